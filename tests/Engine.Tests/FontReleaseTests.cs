using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>A face nothing drew while a whole screen was open lets its glyphs and its mapped file go as the next opens.</summary>
public class FontReleaseTests
{
    private static unsafe bool Map(FontFace face) => face.TryFileData(out _, out _);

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
