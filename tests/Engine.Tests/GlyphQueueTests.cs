using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>Glyphs asked for while they are being made are not made a second time.</summary>
public class GlyphQueueTests
{
    // (first line height, glyph, second line height, glyph, glyphs then queued for the atlas the second asks of)
    public static TheoryData<float, char, float, char, int> Asks => new()
    {
        // A title growing in play: the same glyph at each new size while its atlas is still making it.
        { 60, 'N', 62, 'N', 0 },
        { 49, 'N', 64, 'N', 0 },
        // A new glyph for the same atlas is queued, the one on its way is not.
        { 60, 'N', 61, 'B', 1 },
        // A size past what the atlas serves starts a larger one, which makes its own copy.
        { 50, 'N', 100, 'N', 1 },
        // Digits come all ten at once; a second digit asked for meanwhile adds none.
        { 20, '3', 21, '7', 0 },
        { 60, '3', 64, '7', 0 },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void A_glyph_asked_for_while_it_is_made_is_not_queued_again(float firstLine, char first, float secondLine, char second, int queued)
    {
        using var fonts = TestFonts.Open();
        var face = fonts.Resolve(first, FontStyle.Bold).Face;
        face.Want(first, firstLine);
        // A frame of play: the glyphs are started on a worker and the frame goes on without them.
        face.Build(deadline: 0);
        Assert.True(face.Making(first));
        Assert.All(face.Atlases, a => Assert.Equal(0, a.Queued));

        face.Want(second, secondLine);
        Assert.Equal(queued, LastAsked(face, secondLine).Queued);
        Assert.True(face.Making(second));
    }

    // The atlas a line of that height asks of: the text atlas, or the largest display atlas.
    private static FontAtlas LastAsked(FontFace face, float line) =>
        line <= FontLibrary.TextPixelSize * FontLibrary.Leeway ? face.Text : face.Atlases.Last();
}
