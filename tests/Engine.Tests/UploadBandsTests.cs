/*
 * Checks how texture uploads are cut into bands so that a frame sends only a limited number of
 * texels. The tests act as the uploader: while work is left they start a new frame on the budget,
 * ask for the next band that fits, take its texels from the budget and copy the bytes into plain
 * arrays. The result must equal a copy made in one go, with nothing written twice. Whole images
 * with their levels and single cells on a shared page are covered.
 */
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class UploadBandsTests
{
    // Width, height, levels, the frame's budget in texels.
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(7, 5, 1, 8)]
    [InlineData(544, 964, 1, 512 * 256)]
    [InlineData(481, 303, 1, 1000)]
    [InlineData(13, 9, 4, 20)]
    [InlineData(16, 16, 5, 300)]
    [InlineData(5, 3, 3, 1)]
    public void An_image_sent_in_bands_over_frames_ends_identical_to_one_sent_whole(int width, int height, int levels, int budget)
    {
        // The image's levels one after another, as they lie in memory, each texel distinct.
        var sizes = Enumerable.Range(0, levels).Select(l => (W: Math.Max(1, width >> l), H: Math.Max(1, height >> l))).ToArray();
        // Four bytes to a texel. Halving stops at 1, so an image of 5 × 3 has levels of 5 × 3, 2 ×
        // 1 and 1 × 1.
        int bytes = sizes.Sum(s => s.W * s.H * 4);
        // The i / 251 term shifts the pattern as it goes on; without it the bytes would repeat
        // every 256, and a band copied from the wrong place could pass unnoticed.
        var image = Enumerable.Range(0, bytes).Select(i => (byte)(i * 7 + i / 251)).ToArray();
        var texture = sizes.Select(s => new byte[s.W * s.H * 4]).ToArray();
        var written = sizes.Select(s => new int[s.H]).ToArray();

        var bands = new UploadBands(width, height, levels);
        var frame = new UploadBudget(budget);
        int frames = 0;
        while (!bands.Done)
        {
            frame.NewFrame(unlimited: false);
            frames++;
            int sent = 0;
            // The first band of a frame may be one row even if that exceeds the budget. Without
            // this, a row of 5 texels under a budget of 1 would never be sent and the loop would
            // not end.
            while (bands.TryNext(frame.Left, atLeastARow: !frame.Used, out var band))
            {
                // Whatever the bands offer, the budget has to accept, including that one oversized
                // row.
                Assert.True(frame.TryTake(band.Texels));
                sent += band.Texels;
                // A band consists of full rows of its level, so its target starts at Y × Width.
                // Its offset counts bytes from the start of the whole image, across levels.
                Assert.Equal(sizes[band.Level].W, band.Width);
                Array.Copy(image, band.Offset, texture[band.Level], (long)band.Y * band.Width * 4, (long)band.Texels * 4);
                for (int r = band.Y; r < band.Y + band.Rows; r++) written[band.Level][r]++;
            }
            // A frame stays in its budget, but for one row when a row alone is larger.
            Assert.True(sent <= Math.Max(budget, sizes.Max(s => s.W)), $"{sent} texels in a frame");
            Assert.True(sent > 0);
        }
        Assert.Equal(image, texture.SelectMany(t => t).ToArray());
        // Equal content does not rule out a row sent twice, so the writes are counted too.
        Assert.All(written.SelectMany(w => w), n => Assert.Equal(1, n));
        Assert.False(bands.TryNext(long.MaxValue, atLeastARow: true, out _));
        if (bytes / 4 > budget) Assert.True(frames > 1);
    }

    [Fact]
    public void Without_a_limit_the_whole_image_goes_in_one_band_per_level()
    {
        var bands = new UploadBands(100, 40, 2);
        var seen = new List<UploadBands.Band>();
        while (bands.TryNext(long.MaxValue, atLeastARow: true, out var band)) seen.Add(band);
        // The second level starts right behind the first, at byte 100 × 40 × 4 = 16000.
        Assert.Equal(new[] { new UploadBands.Band(0, 0, 100, 40, 0), new UploadBands.Band(1, 0, 50, 20, 100 * 40 * 4) }, seen);
    }

    [Fact]
    public void A_frame_with_uploads_already_in_it_takes_no_band_that_does_not_fit()
    {
        var bands = new UploadBands(64, 64, 1);
        // One texel short of a row. The refusal must not move the position, as the next call still
        // gets the first row.
        Assert.False(bands.TryNext(63, atLeastARow: false, out _));
        Assert.True(bands.TryNext(63, atLeastARow: true, out var one));
        Assert.Equal(1, one.Rows);
        // 202 texels hold three rows of 64; the other 10 are left unused, since rows are not
        // split.
        Assert.True(bands.TryNext(64 * 3 + 10, atLeastARow: false, out var three));
        Assert.Equal((1, 3), (three.Y, three.Rows));
    }

    // Art width, height, the clear border, the frame's budget in texels, the cell's corner on the page.
    [Theory]
    [InlineData(1, 1, 2, 1, 0, 0)]
    [InlineData(7, 5, 2, 8, 3, 1)]
    [InlineData(508, 252, 2, 128 * 256, 0, 0)]
    [InlineData(481, 133, 2, 1000, 17, 9)]
    [InlineData(63, 63, 2, 4096, 40, 3)]
    [InlineData(3, 90, 0, 5, 1, 2)]
    public void A_cell_sent_in_bands_over_frames_ends_identical_to_one_written_whole(int artWidth, int artHeight, int gap, int budget, int cellX, int cellY)
    {
        const int pageWidth = 530, pageHeight = 280;
        var art = Enumerable.Range(0, artWidth * artHeight * 4).Select(i => (byte)(i * 13 + i / 253 + 1)).ToArray();
        // Room given back still holds an older sprite.
        var page = Enumerable.Range(0, pageWidth * pageHeight * 4).Select(i => (byte)(i * 5 + 3)).ToArray();
        var whole = (byte[])page.Clone();
        // The clear border lies on all four sides. A 1 × 1 art with a border of 2 makes a 5 × 5
        // cell, of which 24 texels are only cleared.
        int w = artWidth + 2 * gap, h = artHeight + 2 * gap;
        for (int y = 0; y < h; y++)
            Array.Clear(whole, ((cellY + y) * pageWidth + cellX) * 4, w * 4);
        // Builds the expected page: the cell is cleared first, and then the art goes in, shifted
        // by the border both ways.
        for (int y = 0; y < artHeight; y++)
            Array.Copy(art, y * artWidth * 4, whole, ((cellY + gap + y) * pageWidth + cellX + gap) * 4, artWidth * 4);

        var bands = new CellBands(artWidth, artHeight, gap);
        Assert.Equal((w, h), (bands.Width, bands.Height));
        var frame = new UploadBudget(budget);
        var written = new int[w * h];
        int frames = 0;
        while (!bands.Done)
        {
            frame.NewFrame(unlimited: false);
            frames++;
            int sent = 0, writes = 0;
            while (bands.TryNext(frame.Left, atLeastARow: !frame.Used, out var write))
            {
                Assert.True(frame.TryTake(write.Texels));
                sent += write.Texels;
                writes++;
                // A write is either a clear of limited size or full rows of the art.
                Assert.True(write.Clear ? write.Texels <= bands.ClearTexels : write.Width == artWidth);
                for (int r = 0; r < write.Rows; r++)
                {
                    // Positions in a write are relative to the cell's corner, so the cell's place
                    // on the page is added here. The counters below use the cell's own
                    // coordinates.
                    int to = ((cellY + write.Y + r) * pageWidth + cellX + write.X) * 4;
                    if (write.Clear) Array.Clear(page, to, write.Width * 4);
                    else Array.Copy(art, write.Offset + (long)r * write.Width * 4, page, to, write.Width * 4);
                    for (int x = 0; x < write.Width; x++) written[(write.Y + r) * w + write.X + x]++;
                }
            }
            // A frame stays in its budget, but for its first write when that alone is larger (a row, a strip).
            Assert.True(writes == 1 || sent <= budget, $"{sent} texels in {writes} writes");
            Assert.True(sent > 0);
            // Done (and so drawn from) only once every texel of the cell is written.
            if (!bands.Done) Assert.Contains(0, written);
        }
        // Compares the whole page and not just the cell, so a write that spills over into its
        // surroundings fails as well.
        Assert.Equal(whole, page);
        Assert.All(written, n => Assert.Equal(1, n));
        Assert.False(bands.TryNext(long.MaxValue, atLeastARow: true, out _));
        if (w * h > budget) Assert.True(frames > 1);
    }
}
