using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>Where one glyph sits in a face's atlas and how it is placed against the pen, in atlas pixels.</summary>
internal struct GlyphBox
{
    public float OffsetX, OffsetY, X, Y, Width, Height;
}

/// <summary>
/// One font file: its metrics for layout, and an atlas texture of the characters assigned to it, rasterised
/// at <see cref="PixelSize"/> (the line height in pixels, as the rasteriser counts it).
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly HashSet<int> _assigned = new();
    private readonly Dictionary<int, int> _slots = new();
    private GlyphBox[] _boxes = Array.Empty<GlyphBox>();
    private Font _font;
    private bool _hasAtlas;

    public FontFace(string name, string path)
    {
        Name = name;
        Path = path;
        File = new TrueTypeFile(path);
        LineEm = (File.Ascent - File.Descent) / (float)File.UnitsPerEm;
    }

    public string Name { get; }
    public string Path { get; }
    public TrueTypeFile File { get; }
    /// <summary>Ascent plus descent in ems: the rasteriser scales this span to the pixel size.</summary>
    public float LineEm { get; }
    public int PixelSize { get; private set; }
    /// <summary>The ascent in atlas pixels, truncated the way the rasteriser does when it places glyphs.</summary>
    public float AscentPx { get; private set; }
    public float Padding { get; private set; }
    public uint TextureId => _hasAtlas ? _font.Texture.Id : 0;
    public float TextureWidth => _font.Texture.Width;
    public float TextureHeight => _font.Texture.Height;
    /// <summary>True when characters were assigned or a larger size asked for since the atlas was built.</summary>
    public bool NeedsBuild { get; private set; }
    public int WantedPixelSize { get; private set; }

    /// <summary>Ems per atlas pixel: multiply by the font size to get canvas units per atlas pixel.</summary>
    public float EmPerPixel => LineEm / PixelSize;

    public void Assign(int codepoint)
    {
        if (_assigned.Add(codepoint)) NeedsBuild = true;
    }

    public void Want(int pixelSize)
    {
        if (pixelSize <= WantedPixelSize) return;
        WantedPixelSize = pixelSize;
        if (pixelSize > PixelSize) NeedsBuild = true;
    }

    public bool TryGlyph(int codepoint, out GlyphBox box)
    {
        if (_slots.TryGetValue(codepoint, out int slot)) { box = _boxes[slot]; return true; }
        box = default;
        return false;
    }

    /// <summary>Rasterises the assigned characters into a new atlas. Needs the window's graphics context.</summary>
    public void Build()
    {
        NeedsBuild = false;
        PixelSize = Math.Max(PixelSize, WantedPixelSize);
        Unload();
        if (_assigned.Count == 0) return;
        var codepoints = new int[_assigned.Count];
        _assigned.CopyTo(codepoints);
        Array.Sort(codepoints);
        var font = RL.LoadFontEx(Path, PixelSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Error($"Fonts: {Name} could not be rasterised from {Path}");
            return;
        }
        font.Texture = Premultiplied(font.Texture);
        _font = font;
        _hasAtlas = true;
        Padding = font.GlyphPadding;
        float scale = PixelSize / (float)(File.Ascent - File.Descent);
        AscentPx = (int)(File.Ascent * scale);
        if (_boxes.Length < font.GlyphCount) _boxes = new GlyphBox[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            _slots[g.Value] = i;
            _boxes[i] = new GlyphBox { OffsetX = g.OffsetX, OffsetY = g.OffsetY, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height };
        }
    }

    // The whole frame blends premultiplied, so the atlas (white with coverage in alpha) gets coverage in
    // its colour too; mipmaps keep small text from shimmering.
    private static Texture2D Premultiplied(Texture2D atlas)
    {
        var image = RL.LoadImageFromTexture(atlas);
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            byte* p = (byte*)image.Data;
            int n = image.Width * image.Height;
            for (int i = 0; i < n; i++) p[i * 2] = p[i * 2 + 1];
        }
        else
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageAlphaPremultiply(ref image);
        }
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.UnloadTexture(atlas);
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Text is mostly drawn smaller than the atlas; leaning to the sharper mip level keeps it crisp.
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, -50);
        return texture;
    }

    private void Unload()
    {
        if (_hasAtlas) RL.UnloadFont(_font);
        _hasAtlas = false;
        _font = default;
        _slots.Clear();
    }

    public void Dispose() => Unload();
}
