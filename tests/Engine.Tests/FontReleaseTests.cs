using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// A face nothing drew while a whole screen was open lets its glyphs and its mapped file go as the next opens;
/// a face with no glyph work lets its file go a while after a screen has opened.
/// </summary>
public class FontReleaseTests
{
    private static unsafe bool Map(FontFace face) => face.TryFileData(out _, out _);

    private static unsafe byte[] Head(FontFace face, int count)
    {
        Assert.True(face.TryFileData(out byte* data, out int size));
        Assert.True(size >= count);
        return new ReadOnlySpan<byte>(data, count).ToArray();
    }

    [Fact]
    public void A_face_quiet_for_a_while_after_an_opening_lets_its_file_go_and_maps_it_again_for_the_next_glyph()
    {
        using var fonts = TestFonts.Open();
        var latin = fonts.Resolve('A', FontStyle.Normal).Face;
        var bold = fonts.Resolve('A', FontStyle.Bold).Face;
        var before = Head(latin, 4096);
        Assert.True(Map(bold));

        fonts.LetFilesGo(10, opening: true);
        fonts.LetFilesGo(10.5, opening: false);
        Assert.True(latin.FileBytes > 0 && bold.FileBytes > 0);
        fonts.LetFilesGo(10 + FontLibrary.FileKeptSeconds, opening: false);
        WorkerStarts.StartAll();
        Assert.Equal(0, latin.FileBytes);
        Assert.Equal(0, bold.FileBytes);
        // Mapped again for the next glyph: the same bytes.
        Assert.Equal(before, Head(latin, 4096));
        Assert.Equal(File.ReadAllBytes(latin.Path).AsSpan(0, 4096).ToArray(), before);
        // Glyph work in play keeps it for a while again.
        latin.Want('B', 20);
        fonts.LetFilesGo(20, opening: false);
        Assert.True(latin.FileBytes > 0);
    }

    [Theory]
    [InlineData(20f, false, 5.0)]   // a glyph wanted for the text atlas, long after the opening
    [InlineData(100f, false, 5.0)]  // a glyph wanted for a display atlas
    [InlineData(0f, true, 5.0)]     // nothing wanted, but a screen is opening
    [InlineData(0f, false, 1.9)]    // nothing wanted, the opening not long over
    public void A_face_keeps_its_file_while_it_may_still_need_it(float wantLinePixels, bool opening, double secondsAfterOpening)
    {
        using var fonts = TestFonts.Open();
        var latin = fonts.Resolve('A', FontStyle.Normal).Face;
        var bold = fonts.Resolve('A', FontStyle.Bold).Face;
        Assert.NotSame(latin, bold);
        Assert.True(Map(latin) && Map(bold));
        fonts.LetFilesGo(100, opening: true);
        if (wantLinePixels > 0) bold.Want('B', wantLinePixels);

        fonts.LetFilesGo(100 + secondsAfterOpening, opening);
        WorkerStarts.StartAll();
        Assert.Equal(new FileInfo(bold.Path).Length, bold.FileBytes);
        Assert.True(Head(bold, 4).SequenceEqual(File.ReadAllBytes(bold.Path).Take(4)));
        // The face with nothing to do goes unless a screen is opening or the opening was not long ago.
        Assert.Equal(opening || secondsAfterOpening < FontLibrary.FileKeptSeconds ? new FileInfo(latin.Path).Length : 0, latin.FileBytes);
    }

    // How a frame of play asks for glyphs: (line height in window pixels, glyph) for each ask.
    public static TheoryData<string, (float Line, char Glyph)[], bool> PlayAsks => new()
    {
        { "text atlas", new[] { (20f, 'A') }, false },
        { "display atlas", new[] { (100f, 'A') }, false },
        // Both atlases of the face start a job in the same frame: one mapping serves both.
        { "both atlases", new[] { (20f, 'A'), (100f, 'g') }, false },
        { "text atlas after the file was let go", new[] { (20f, 'A') }, true },
        { "both atlases after the file was let go", new[] { (20f, 'Q'), (64f, 'Q') }, true },
    };

    [Theory]
    [MemberData(nameof(PlayAsks))]
    public void Glyph_jobs_map_the_file_on_their_worker_never_on_the_thread_that_builds(string ask, (float Line, char Glyph)[] asks, bool letGoFirst)
    {
        using var fonts = TestFonts.Open();
        var bold = fonts.Resolve('A', FontStyle.Bold).Face;
        if (letGoFirst) MapAndLetGo(fonts, bold);
        var before = bold.Mappings;

        foreach (var (line, glyph) in asks) bold.Want(glyph, line);
        // A frame of play: the jobs are started after the frame and not waited for.
        bold.Build(deadline: 0);
        var jobs = bold.Atlases.Select(a => a.Rasterising).OfType<Task<nint>>().ToArray();
        Assert.Equal(asks.Length, jobs.Length);
        foreach (var job in jobs) Assert.True(Rasterised(job) != 0, ask);

        var after = bold.Mappings;
        Assert.Equal((before.All + 1, before.OnOpener), after);
        Assert.Equal(new FileInfo(bold.Path).Length, bold.FileBytes);
    }

    [Fact]
    public void A_glyph_made_after_the_file_was_let_go_has_the_same_bytes()
    {
        using var fresh = TestFonts.Open();
        using var again = TestFonts.Open();
        // Rasterised from a file mapped for the first time, and from one let go and mapped again.
        var first = Rasterise(fresh, letGoFirst: false);
        var second = Rasterise(again, letGoFirst: true);
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++) Assert.True(first[i].SequenceEqual(second[i]), $"glyph {i} differs");
    }

    /// <summary>The file mapped, then let go as in play once the face has had nothing to do for long enough.</summary>
    private static void MapAndLetGo(FontLibrary fonts, FontFace face)
    {
        Assert.True(Map(face));
        fonts.LetFilesGo(10, opening: true);
        fonts.LetFilesGo(10 + FontLibrary.FileKeptSeconds, opening: false);
        WorkerStarts.StartAll();
        Assert.Equal(0, face.FileBytes);
    }

    /// <summary>Starts the job if it waits for the frame's end and waits for it on this thread: the library's glyph array.</summary>
    private static nint Rasterised(Task<nint> job)
    {
        WorkerStarts.Ensure(job);
        ((IAsyncResult)job).AsyncWaitHandle.WaitOne();
        Assert.True(job.IsCompletedSuccessfully);
        return job.Result;
    }

    private static readonly (float Line, char Glyph)[] Sample = [(20f, 'A'), (20f, 'g'), (20f, '@'), (100f, 'W'), (100f, 'y')];

    /// <summary>Each glyph of the sample as the rasteriser gave it: its placing and size, then its coverage.</summary>
    private static unsafe byte[][] Rasterise(FontLibrary fonts, bool letGoFirst)
    {
        var face = fonts.Resolve('A', FontStyle.Normal).Face;
        if (letGoFirst) MapAndLetGo(fonts, face);
        foreach (var (line, glyph) in Sample) face.Want(glyph, line);
        face.Build(deadline: 0);
        var glyphs = new List<byte[]>();
        foreach (var atlas in face.Atlases)
        {
            if (atlas.Rasterising is not { } job) continue;
            var infos = (Raylib_cs.GlyphInfo*)Rasterised(job);
            Assert.True(infos != null);
            int count = Sample.Count(s => s.Line > FontLibrary.TextPixelSize * FontLibrary.Leeway == atlas.Display);
            for (int i = 0; i < count; i++)
            {
                var g = infos[i];
                var bytes = new List<byte>();
                foreach (int v in new[] { g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height, (int)g.Image.Format })
                    bytes.AddRange(BitConverter.GetBytes(v));
                if (g.Image.Data != null) bytes.AddRange(new ReadOnlySpan<byte>((byte*)g.Image.Data, g.Image.Width * g.Image.Height).ToArray());
                glyphs.Add(bytes.ToArray());
            }
        }
        Assert.Equal(Sample.Length, glyphs.Count);
        return glyphs.ToArray();
    }

    [Fact]
    public void Only_faces_left_undrawn_for_a_whole_screen_go_and_come_back_when_drawn()
    {
        using var fonts = TestFonts.Open();
        var latin = fonts.Resolve('A', FontStyle.Normal).Face;
        var japanese = fonts.Resolve(0x65E5, FontStyle.Normal).Face;
        Assert.NotSame(latin, japanese);
        Assert.True(Map(latin) && Map(japanese));

        // The first screen opens: nothing has had a screen to be drawn in yet.
        fonts.Drawn(1 << latin.Index | 1 << japanese.Index);
        Assert.False(fonts.ReleaseUnused());
        // While that screen is open only Latin text is drawn; the next screen opening lets the Japanese face go.
        fonts.Drawn(1 << latin.Index);
        Assert.True(fonts.ReleaseUnused());
        Assert.True(latin.HoldsGlyphs);
        Assert.False(japanese.HoldsGlyphs);
        Assert.Equal(0, japanese.FileBytes);

        // Drawn again (a Japanese text on the new screen), the face maps its file again and is kept.
        Assert.True(Map(japanese));
        fonts.Drawn(1 << latin.Index | 1 << japanese.Index);
        Assert.False(fonts.ReleaseUnused());
        Assert.True(japanese.HoldsGlyphs);
    }
}
