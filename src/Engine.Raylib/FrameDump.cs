using System.Globalization;
using System.Numerics;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// One drawn frame written out primitive by primitive, in window pixels and drawing order, with the
/// sprite textures it used beside it as tex&lt;ID&gt;.png: "V" the view, "S" a scissor, "Q" a textured quad
/// (texture, four corners with their texture coordinates, colour), "T" one line of text (font, atlas and
/// line height in pixels, top-left, rotation, colour, text). A plain program can redraw the frame from it,
/// which is how the renderer's cost is compared with drawing the same picture by hand.
/// </summary>
internal sealed class FrameDump
{
    private static readonly CultureInfo Ic = CultureInfo.InvariantCulture;
    private readonly StringBuilder _lines = new();
    private readonly Dictionary<uint, Raylib_cs.Texture2D> _textures = new();
    private readonly Vector2[] _corners = new Vector2[4], _uvs = new Vector2[4];
    private int _corner;
    private Raylib_cs.Texture2D _texture;
    private (byte R, byte G, byte B, byte A) _colour;

    public void View(in CanvasView view, Color background) =>
        _lines.Append(Ic, $"V {view.WindowWidth} {view.WindowHeight} {view.Scale:0.######} {view.OffsetX:0.###} {view.OffsetY:0.###} {Byte(background.r)} {Byte(background.g)} {Byte(background.b)}\n");

    public void Scissor(PixelRect r) => _lines.Append(Ic, $"S {r.X} {r.Y} {r.Width} {r.Height}\n");

    /// <summary>The next four corners form a quad of this texture and colour (premultiplied bytes).</summary>
    public void Quad(in Raylib_cs.Texture2D texture, byte r, byte g, byte b, byte a)
    {
        _texture = texture;
        _colour = (r, g, b, a);
        _corner = 0;
        if (texture.Id != Raylib_cs.Rlgl.GetTextureIdDefault()) _textures.TryAdd(texture.Id, texture);
    }

    public void Corner(Vector2 window, float u, float v)
    {
        if (_corner >= 4) return;
        _corners[_corner] = window;
        _uvs[_corner] = new Vector2(u, v);
        if (++_corner < 4) return;
        _lines.Append(Ic, $"Q {_texture.Id} {_texture.Width} {_texture.Height}");
        for (int k = 0; k < 4; k++) _lines.Append(Ic, $" {_corners[k].X:0.###} {_corners[k].Y:0.###} {_uvs[k].X:0.######} {_uvs[k].Y:0.######}");
        _lines.Append(Ic, $" {_colour.R} {_colour.G} {_colour.B} {_colour.A}\n");
    }

    public void Text(FontStyle style, string font, int atlasPixels, float linePixels, Vector2 topLeft, float degrees, byte r, byte g, byte b, byte a, string text) =>
        _lines.Append(Ic, $"T {style} {font} {atlasPixels} {linePixels:0.###} {topLeft.X:0.###} {topLeft.Y:0.###} {degrees:0.###} {r} {g} {b} {a} |{text}\n");

    /// <summary>Writes dump.txt and the textures into the folder. Needs the graphics context.</summary>
    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "dump.txt"), _lines.ToString());
        foreach (var (id, texture) in _textures)
        {
            var image = RL.LoadImageFromTexture(texture);
            RL.ExportImage(image, Path.Combine(folder, $"tex{id}.png"));
            RL.UnloadImage(image);
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
