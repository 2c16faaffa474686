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
