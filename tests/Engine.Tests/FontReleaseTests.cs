using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>A face nothing drew while a whole screen was open lets its glyphs and its mapped file go as the next opens.</summary>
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
    public void A_face_with_no_glyph_wanted_lets_its_file_go_and_maps_it_again_for_the_next_glyph()
    {
        using var fonts = Open();
        var latin = fonts.Resolve('A', FontStyle.Normal).Face;
        var bold = fonts.Resolve('A', FontStyle.Bold).Face;
        // Nothing mapped yet: nothing to let go.
        Assert.True(fonts.LetFilesGo());
        var before = Head(latin, 4096);
        Assert.True(Map(bold));

        Assert.True(fonts.LetFilesGo());
        WorkerStarts.StartAll();
        Assert.Equal(0, latin.FileBytes);
        Assert.Equal(0, bold.FileBytes);
        // Mapped again for the next glyph: the same bytes.
        Assert.Equal(before, Head(latin, 4096));
        Assert.Equal(new FileInfo(latin.Path).Length, latin.FileBytes);
        Assert.Equal(File.ReadAllBytes(latin.Path).AsSpan(0, 4096).ToArray(), before);
    }

    [Theory]
    [InlineData(20f)]   // a glyph for the text atlas
    [InlineData(100f)]  // a glyph for a display atlas
    public void A_face_keeps_its_file_while_a_glyph_of_it_is_wanted(float linePixels)
    {
        using var fonts = Open();
        var latin = fonts.Resolve('A', FontStyle.Normal).Face;
        var bold = fonts.Resolve('A', FontStyle.Bold).Face;
        Assert.NotSame(latin, bold);
        Assert.True(Map(latin) && Map(bold));
        bold.Want('B', linePixels);

        Assert.False(fonts.LetFilesGo());
        WorkerStarts.StartAll();
        Assert.Equal(0, latin.FileBytes);
        Assert.Equal(new FileInfo(bold.Path).Length, bold.FileBytes);
        Assert.True(Head(bold, 4).SequenceEqual(File.ReadAllBytes(bold.Path).Take(4)));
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
