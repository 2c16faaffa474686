using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>Where one glyph sits in a face's atlas and how it is placed against the pen, in atlas pixels.</summary>
internal struct GlyphBox
{
    public float OffsetX, OffsetY, X, Y, Width, Height;
}

/// <summary>
/// One rasterised set of characters of a font file: an atlas texture at <see cref="PixelSize"/> (the line
/// height in pixels, as the rasteriser counts it) and where each glyph lies in it.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Clear texels around each glyph, so neither filtering nor smaller mip levels bleed a neighbour in.</summary>
    public const int GlyphPadding = 4;

    private readonly Dictionary<int, int> _slots = new();
    private GlyphBox[] _boxes = Array.Empty<GlyphBox>();
    private Texture2D _texture;
    private bool _hasTexture;

    public FontAtlas(float lineEm) => LineEm = lineEm;

    public float LineEm { get; }
    public int PixelSize { get; private set; }
    /// <summary>The ascent in atlas pixels, truncated the way the rasteriser does when it places glyphs.</summary>
    public float AscentPx { get; private set; }
    public float Padding { get; private set; }
    public uint TextureId => _hasTexture ? _texture.Id : 0;
    public float TextureWidth => _texture.Width;
    public float TextureHeight => _texture.Height;
    /// <summary>Ems per atlas pixel: multiply by the font size to get canvas units per atlas pixel.</summary>
    public float EmPerPixel => LineEm / PixelSize;

    public bool TryGlyph(int codepoint, out GlyphBox box)
    {
        if (_slots.TryGetValue(codepoint, out int slot)) { box = _boxes[slot]; return true; }
        box = default;
        return false;
    }

    /// <summary>Rasterises the characters into a new atlas, replacing the old one. Needs the graphics context.</summary>
    public void Build(FontFace face, HashSet<int> characters, int pixelSize)
    {
        Unload();
        PixelSize = pixelSize;
        if (characters.Count == 0) return;
        var codepoints = new int[characters.Count];
        characters.CopyTo(codepoints);
        Array.Sort(codepoints);
        int fileSize = 0;
        byte* file = RL.LoadFileData(face.Path, ref fileSize);
        if (file == null || fileSize == 0)
        {
            Log.Error($"Fonts: {face.Name} could not be read from {face.Path}");
            return;
        }
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints) glyphs = RL.LoadFontData(file, fileSize, pixelSize, cps, codepoints.Length, FontType.Default);
        RL.UnloadFileData(file);
        if (glyphs == null)
        {
            Log.Error($"Fonts: {face.Name} could not be rasterised from {face.Path}");
            return;
        }
        try
        {
            int n = codepoints.Length;
            var sizes = new (int, int)[n];
            for (int i = 0; i < n; i++) sizes[i] = Bitmap(glyphs[i].Image, out _) ? (glyphs[i].Image.Width, glyphs[i].Image.Height) : (0, 0);
            var at = new (int X, int Y)[n];
            var (width, height) = ShelfPacker.Pack(sizes, GlyphPadding, at);
            Padding = GlyphPadding;
            float scale = pixelSize / (float)(face.File.Ascent - face.File.Descent);
            AscentPx = (int)(face.File.Ascent * scale);
            if (_boxes.Length < n) _boxes = new GlyphBox[n];
            // White with the coverage in alpha, premultiplied: both channels carry the coverage.
            byte* pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
            for (int i = 0; i < n; i++)
            {
                var g = glyphs[i];
                var (w, h) = sizes[i];
                var (x0, y0) = at[i];
                if (Bitmap(g.Image, out byte* src))
                {
                    for (int y = 0; y < h; y++)
                    {
                        byte* row = pixels + ((y0 + y) * width + x0) * 2;
                        for (int x = 0; x < w; x++) row[x * 2] = row[x * 2 + 1] = src[y * w + x];
                    }
                }
                _slots[g.Value] = i;
                _boxes[i] = new GlyphBox { OffsetX = g.OffsetX, OffsetY = g.OffsetY, X = x0, Y = y0, Width = w, Height = h };
            }
            var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            // Text is mostly drawn smaller than the atlas; leaning to the sharper mip level keeps it crisp.
            Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, -50);
            _texture = texture;
            _hasTexture = texture.Id != 0;
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            NativeHeap.Trim();
        }
    }

    /// <summary>The glyph's one-byte coverage bitmap, when it has one (a space has none).</summary>
    private static bool Bitmap(in Raylib_cs.Image image, out byte* data)
    {
        data = (byte*)image.Data;
        return data != null && image.Width > 0 && image.Height > 0 && image.Format == PixelFormat.UncompressedGrayscale;
    }

    private void Unload()
    {
        if (_hasTexture) RL.UnloadTexture(_texture);
        _hasTexture = false;
        _texture = default;
        _slots.Clear();
    }

    public void Dispose() => Unload();
}

/// <summary>
/// One font file: its metrics for layout, and two atlases of the characters assigned to it. The text atlas
/// holds every assigned character at <see cref="FontLibrary.TextPixelSize"/>; the display atlas holds only
/// the characters drawn larger than that allows, at the largest size asked for, so a big title or score
/// does not blow every character of every language up to its size.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly HashSet<int> _assigned = new(), _large = new(), _heldBack = new();
    private bool _textDirty, _displayDirty, _inUse;
    private int _displayWanted;

    public FontFace(string name, string path, bool heldBack = false)
    {
        _inUse = !heldBack;
        Name = name;
        Path = path;
        File = new TrueTypeFile(path);
        LineEm = (File.Ascent - File.Descent) / (float)File.UnitsPerEm;
        Text = new FontAtlas(LineEm);
        Display = new FontAtlas(LineEm);
    }

    public string Name { get; }
    public string Path { get; }
    public TrueTypeFile File { get; }
    /// <summary>Ascent plus descent in ems: the rasteriser scales this span to the pixel size.</summary>
    public float LineEm { get; }
    public FontAtlas Text { get; }
    public FontAtlas Display { get; }
    /// <summary>True when characters or a larger display size were asked for since the atlases were built.</summary>
    public bool NeedsBuild => _textDirty || _displayDirty;

    /// <summary>
    /// A character that resolves to this face. An eager face puts it in its text atlas at once; a face held
    /// back (the Chinese, Japanese and Korean ones, which an English player never sees) only remembers it
    /// until its first character is drawn, and then builds everything remembered in one go.
    /// </summary>
    public void Assign(int codepoint)
    {
        if (!_inUse) _heldBack.Add(codepoint);
        else if (_assigned.Add(codepoint)) _textDirty = true;
    }

    /// <summary>A character of this face is about to be drawn.</summary>
    public void Use(int codepoint)
    {
        if (!_inUse)
        {
            _inUse = true;
            foreach (var c in _heldBack) _assigned.Add(c);
            _heldBack.Clear();
            _textDirty = _assigned.Count > 0;
        }
        if (_assigned.Add(codepoint)) _textDirty = true;
    }

    /// <summary>Asks for the character in the display atlas at this line height in pixels (at least).</summary>
    public void WantLarge(int codepoint, int pixelSize)
    {
        if (_large.Add(codepoint)) _displayDirty = true;
        // Large numbers count up digit by digit; taking all ten at once saves a rebuild per new digit.
        if (codepoint is >= '0' and <= '9')
            for (int d = '0'; d <= '9'; d++)
                if (File.HasGlyph(d) && _large.Add(d)) _displayDirty = true;
        if (pixelSize > _displayWanted)
        {
            _displayWanted = pixelSize;
            if (pixelSize > Display.PixelSize) _displayDirty = true;
        }
    }

    /// <summary>The atlas to draw with at this line height in window pixels, and the glyph in it.</summary>
    public bool TryGlyph(int codepoint, float linePixels, out FontAtlas atlas, out GlyphBox box)
    {
        atlas = Display;
        if (linePixels > Text.PixelSize * FontLibrary.Leeway && Display.TryGlyph(codepoint, out box)) return true;
        atlas = Text;
        return Text.TryGlyph(codepoint, out box);
    }

    /// <summary>Rebuilds what changed. Needs the window's graphics context.</summary>
    public void Build(int textPixelSize)
    {
        if (_textDirty) Text.Build(this, _assigned, textPixelSize);
        if (_displayDirty) Display.Build(this, _large, Math.Max(Display.PixelSize, _displayWanted));
        _textDirty = _displayDirty = false;
    }

    public void Dispose()
    {
        Text.Dispose();
        Display.Dispose();
    }
}
