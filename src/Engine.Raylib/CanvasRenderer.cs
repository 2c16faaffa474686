using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Draws a frame's draw list into the window: sprites as textured quads or fill fans under their full
/// transform, text glyph by glyph from the font atlases, clips as nested scissor rectangles. The whole
/// frame blends premultiplied. Steady frames allocate nothing.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly FontLibrary _fonts;
    private readonly SpriteTextures _textures;
    private readonly TextLayout _layout = new();
    private const int MaxWantedTexts = 4096;
    /// <summary>
    /// How long a frame in play waits for new glyphs before it draws without the texts that need them. None:
    /// a few glyphs take a worker a fraction of a millisecond, but a wait on this loaded machine overshot to
    /// 0.7 ms, so a new text in play shows a frame later instead.
    /// </summary>
    public const double GlyphWaitMs = 0;
    private const int FetchAhead = 6;
    // Each text asked for at a size, with the faces its glyphs come from (a bit per face).
    private readonly Dictionary<(string Text, FontStyle Style, int EmPixels), int> _wantedTexts = new();
    private int _facesDrawn;
    private bool _screenOpened;
    private PixelRect[] _clips = new PixelRect[16];
    private int _clipCount;
    private PixelRect _base;
    private Matrix3x2 _m;
    private Rect _rect;
    private SpriteTexture _tex;
    private QuadColour _paint;

    /// <summary>While set, the frame drawn is also written down primitive by primitive.</summary>
    internal FrameDump? Dump { get; set; }

    /// <summary>The shader the frame is drawn with (see <see cref="QuadShader"/>); none: the library's own.</summary>
    internal Shader Shader { get; set; }

    public CanvasRenderer(FontLibrary fonts, SpriteTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
        SceneManagement.sceneLoaded += (_, _) => _screenOpened = true;
    }

    /// <summary>Makes missing textures and font atlases. Runs before the frame starts drawing.</summary>
    public void Prepare(DrawList list, in CanvasView view)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int collections = GC.CollectionCount(0), glyphActivity = FontAtlas.Activity;
        long glyphWait = FontAtlas.WaitedTicks, glyphsPut = FontAtlas.GlyphsPut;
        FontAtlas.ClearWork();
        // Work a frame left to start after it was shown (drawn without the window's loop) starts now.
        WorkerStarts.StartAll();
        _textures.BeginPrepare();
        var items = list.Items;
        if (_uses.Length < items.Length) _uses = new SpriteTextures.Use?[Math.Max(items.Length, _uses.Length * 2)];
        _usesFor = null;
        var owners = list.Owners();
        bool holds = false;
        for (int i = 0; i < items.Length; i++)
        {
            // Sprites and their textures' records lie all over the heap: ask for those a few commands on.
            // Each sprite leads to its record and that to its entry: those are asked for once the one before has come.
            if (i + FetchAhead < items.Length) Prefetch.Line(items[i + FetchAhead].Sprite);
            if (i + FetchAhead / 2 < items.Length) SpriteTextures.FetchAhead(items[i + FetchAhead / 2].Sprite, items[i + 1 < items.Length ? i + 1 : i].Sprite);
            ref readonly var c = ref items[i];
            _uses[i] = null;
            if (c.Kind == DrawCommandKind.Sprite && c.Sprite is { } sprite && sprite.Width > 0 && sprite.Height > 0)
            {
                var owner = owners.At(i);
                holds |= owner is ArtHold;
                _uses[i] = _textures.Prepare(sprite, c.Grey, TextureDetail.OnScreen(c, view.Scale), view.Scale, owner, TextureDetail.Largest(c, view.Scale));
            }
            else if (c.Kind == DrawCommandKind.Text && !string.IsNullOrEmpty(c.Text) && c.FontSize > 0)
                WantText(c, view);
        }
        _fonts.Drawn(_facesDrawn);
        _facesDrawn = 0;
        // When a screen opens, the glyphs of faces nothing drew while the last one was open go.
        if (_screenOpened)
        {
            _screenOpened = false;
            if (_fonts.ReleaseUnused()) _wantedTexts.Clear();
        }
        long sprites = System.Diagnostics.Stopwatch.GetTimestamp();
        // New glyphs are waited for while a screen opens; in play a text with one waits a frame or two instead.
        _fonts.BuildPending(_textures.Opening ? long.MaxValue
            : sprites + (long)(GlyphWaitMs / 1000 * System.Diagnostics.Stopwatch.Frequency));
        _fonts.LetFilesGo(Pibo.Engine.Time.UnscaledTimeAsDouble, _textures.Opening);
        long glyphs = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_textures.MaySpare) GlyphPage.MakeSpare();
        _textures.EndPrepare(othersWorked: FontAtlas.Activity != glyphActivity);
        if (holds) NoteHolds(list, items);
        long textures = System.Diagnostics.Stopwatch.GetTimestamp();
        LastSpritesMs = Ms(started, sprites);
        LastGlyphsMs = Ms(sprites, glyphs);
        LastTexturesMs = Ms(glyphs, textures);
        LastCollections = GC.CollectionCount(0) - collections;
        LastDidWork = _textures.LastDidWork || FontAtlas.Activity != glyphActivity;
        _lastGlyphWaitMs = Ms(0, FontAtlas.WaitedTicks - glyphWait);
        _lastGlyphsPut = FontAtlas.GlyphsPut - glyphsPut;
        _usesFor = list;
        _usesCount = items.Length;
    }

    private readonly List<(ArtHold Hold, bool Waiting)> _holdsDrawn = new();

    /// <summary>Tells each art hold drawn whether any of its sprites is still being made (and so not drawn yet).</summary>
    private void NoteHolds(DrawList list, ReadOnlySpan<DrawCommand> items)
    {
        var owners = list.Owners();
        for (int i = 0; i < items.Length; i++)
        {
            if (owners.At(i) is not ArtHold hold) continue;
            bool waiting = _uses[i] is { } use && SpriteTextures.Waiting(use, items[i].Grey);
            int k = 0;
            while (k < _holdsDrawn.Count && _holdsDrawn[k].Hold != hold) k++;
            if (k == _holdsDrawn.Count) _holdsDrawn.Add((hold, waiting));
            else if (waiting) _holdsDrawn[k] = (hold, true);
        }
        foreach (var (hold, waiting) in _holdsDrawn) hold.Prepared(waiting);
        _holdsDrawn.Clear();
    }

    /// <summary>The last preparation's parts: the sprites' look-ups, the glyphs made, the textures made or freed.</summary>
    public double LastSpritesMs { get; private set; }
    public double LastGlyphsMs { get; private set; }
    public double LastTexturesMs { get; private set; }
    /// <summary>What the last preparation put on textures, in words, and the collections of the managed heap that fell in it.</summary>
    public string LastTextureWork => _textures.LastWork + string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "; glyphs waited for {0:0.00} ms, {1} put on pages (placing {3:0.00} ms, {4} pages taken; {5} levels sent, {6} texels, {7:0.00} ms); {2} heap collections",
        _lastGlyphWaitMs, _lastGlyphsPut, LastCollections, Ms(0, FontAtlas.PlaceTicks), FontAtlas.PagesMade, FontAtlas.LevelsSent, FontAtlas.SentTexels, Ms(0, FontAtlas.SendTicks));
    private double _lastGlyphWaitMs;
    private long _lastGlyphsPut;
    public int LastCollections { get; private set; }
    /// <summary>True when the last preparation made, put or freed a texture or glyphs (not only looked them up).</summary>
    public bool LastDidWork { get; private set; }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    // What Prepare found for each sprite of the list, so drawing it does not look each one up again. Sprites
    // prepared this frame are never freed before it is drawn.
    private SpriteTextures.Use?[] _uses = new SpriteTextures.Use?[256];
    private DrawList? _usesFor;
    private int _usesCount, _item;

    private void WantText(in DrawCommand c, in CanvasView view)
    {
        var m = c.Transform;
        float emPx = c.FontSize * view.Scale * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var text = c.Text!;
        // Glyphs once made stay made while their face is in use: a text already asked for at this size needs
        // no second look.
        var key = (text, c.FontStyle, (int)MathF.Ceiling(emPx));
        if (_wantedTexts.TryGetValue(key, out int faces))
        {
            _facesDrawn |= faces;
            return;
        }
        if (_wantedTexts.Count >= MaxWantedTexts) _wantedTexts.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = FontCodepoints.CodepointAt(text, i, out int w);
            i += w - 1;
            if (cp <= 0x20) continue;
            var glyph = _fonts.Resolve(cp, c.FontStyle);
            faces |= 1 << glyph.Face.Index;
            FontLibrary.WantEmPixels(glyph, emPx);
        }
        _wantedTexts[key] = faces;
        _facesDrawn |= faces;
    }

    public void Draw(DrawList list, in CanvasView view)
    {
        var toWindow = view.CanvasToWindow;
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (Shader.Id != 0) RL.BeginShaderMode(Shader);
        _base = view.CanvasPixels;
        _clipCount = 0;
        Dump?.View(view, list.Background);
        Scissor(_base);

        // A clear inside the canvas's scissor paints the background far cheaper than a blended quad.
        var background = list.Background;
        RL.ClearBackground(new Raylib_cs.Color(QuadColour.Byte(background.r), QuadColour.Byte(background.g), QuadColour.Byte(background.b), (byte)255));

        // Everything is quads: one primitive run for the frame, a texture bound only when it changes and a
        // colour set once a quad, so a quad costs the library nine calls, not fifteen.
        Rlgl.Begin(DrawMode.Quads);
        _bound = uint.MaxValue;
        _colourSet = false;
        _nextRun = 0;
        var items = list.Items;
        if (_usesFor != list || _usesCount != items.Length) _usesCount = 0;
        // What lies under a later opaque quad over the whole canvas was prepared (its textures stay in use) but is
        // not drawn; its texts keep their places among the laid-out ones, so none is laid out again when it shows.
        // Quads wholly under a later opaque panel are not drawn either (the board under a popup's sheet).
        int first = _panels.Find(items, toWindow, _base, _panelDrawn ??= PanelDrawn);
        _paint.Forget();
        for (int i = 0; i < first; i++)
            if (items[i].Kind == DrawCommandKind.Text && TakesRun(items[i])) NextRun();
        for (int i = first; i < items.Length; i++)
        {
            if (i + FetchAhead < _usesCount) Prefetch.Line(_uses[i + FetchAhead]);
            // Each use leads to its entry, asked for once the use has come.
            if (i + FetchAhead / 2 < _usesCount && _uses[i + FetchAhead / 2] is { } soon) Prefetch.Line(soon.Entry);
            ref readonly var c = ref items[i];
            _item = i;
            switch (c.Kind)
            {
                case DrawCommandKind.Sprite: DrawSprite(c, c.Transform * toWindow); break;
                case DrawCommandKind.Text: DrawText(c, c.Transform * toWindow); break;
                case DrawCommandKind.PushClip: PushClip(view.ToWindow(c.Clip)); break;
                case DrawCommandKind.PopClip: PopClip(); break;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndScissorMode();
        if (Shader.Id != 0) RL.EndShaderMode();
        RL.EndBlendMode();
    }

    private readonly PanelCover _panels = new();
    private Func<int, bool>? _panelDrawn;

    /// <summary>True when the sprite of command <paramref name="i"/> has its texture, so it is drawn and covers what it should.</summary>
    private bool PanelDrawn(int i)
    {
        ref readonly var c = ref _usesFor is { } list && i < _usesCount ? ref list.Items[i] : ref Unprepared;
        if (c.Sprite is null) return false;
        var use = _uses[i];
        return use is not null ? SpriteTextures.TryGet(use, c.Grey, out _) : false;
    }

    private static readonly DrawCommand Unprepared = default;

    private uint _bound;
    private bool _colourSet;
    private uint _colour;

    private void Bind(uint texture)
    {
        if (texture == _bound) return;
        _bound = texture;
        Rlgl.SetTexture(texture);
    }

    /// <summary>The colour of the vertices to come; the library keeps it until changed.</summary>
    private void UseColour()
    {
        uint packed = _paint.Packed;
        if (_colourSet && packed == _colour) return;
        _colourSet = true;
        _colour = packed;
        RlglVertices.Color4ub(_paint.R, _paint.G, _paint.B, _paint.A);
    }

    private static SpriteTexture White => new()
    {
        Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 },
        U0 = 0, V0 = 0, U1 = 1, V1 = 1,
    };

    private void DrawSprite(in DrawCommand c, in Matrix3x2 m)
    {
        var color = c.Grey ? Desaturate(c.Color) : c.Color;
        if (color.a <= 0 || c.Fill <= 0 || c.Rect.width == 0 || c.Rect.height == 0) return;
        if (c.Sprite is { } sprite)
        {
            if (sprite.Width <= 0 || sprite.Height <= 0) return;
            var use = _item < _usesCount ? _uses[_item] : null;
            if (use is not null ? !SpriteTextures.TryGet(use, c.Grey, out _tex) : !_textures.TryGet(sprite, c.Grey, out _tex))
            {
                if (use is not null ? SpriteTextures.Waiting(use, c.Grey) : _textures.Waiting(sprite, c.Grey)) return;
                _tex = White;
            }
        }
        else _tex = White;
        _m = m;
        _rect = c.Rect;
        // The whole quad's corners, once for the later panels (whether they hide it, the bands around them) and
        // for its vertices.
        bool later = _panels.After(_item);
        PanelCover.Box under = default;
        if (later || c.Fill >= 1f) _corners = PanelCover.Corners.Of(m, c.Rect, _tex.PadX, _tex.PadY);
        bool panelsAfter = later && PanelCover.Bounds(_corners, out under);
        if (panelsAfter && _panels.Hides(_item, under)) return;
        SetColor(color);
        if (_panels.Count > 0 && _panels.Hole(_item, c, m, out var hole))
        {
            // Around the part under a panel: the strips left and right of it, then below and above it.
            Piece(0, 0, hole.x, 1);
            Piece(hole.xMax, 0, 1, 1);
            Piece(hole.x, 0, hole.xMax, hole.y);
            Piece(hole.x, hole.yMax, hole.xMax, 1);
            return;
        }
        if (c.Fill >= 1f)
        {
            if (panelsAfter && _panels.Bands(_item, under, Clipped, _bands, out int bands))
            {
                // The whole quad once through each band around the part a later panel hides: fewer pixels blended.
                for (int k = 0; k < bands; k++)
                {
                    Scissor(_bands[k]);
                    WholeQuad();
                }
                Scissor(Clipped);
                return;
            }
            WholeQuad();
            return;
        }
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxPoints];
        int n = FillGeometry.Build(c.FillMethod, c.Fill, c.FillOrigin, c.FillClockwise, fan);
        if (n < 3) return;
        // Triangles go in as quads with a repeated corner: the batcher resets the texture whenever the
        // primitive kind changes, so everything textured stays on quads.
        Bind(_tex.Texture.Id);
        UseColour();
        for (int k = 1; k + 1 < n; k++)
        {
            Dump?.Quad(_tex.Texture, _paint.R, _paint.G, _paint.B, _paint.A);
            Vertex(fan[0]); Vertex(fan[k]); Vertex(fan[k + 1]); Vertex(fan[k + 1]);
        }
    }

    private void Piece(float x0, float y0, float x1, float y1)
    {
        if (x1 > x0 && y1 > y0) Quad(x0, y0, x1, y1);
    }

    // The whole quad's corners in window pixels, as DrawSprite worked them out.
    private PanelCover.Corners _corners;

    /// <summary>The whole quad, its rectangle grown by the texture's clear border, from the corners worked out for it.</summary>
    private void WholeQuad()
    {
        Dump?.Quad(_tex.Texture, _paint.R, _paint.G, _paint.B, _paint.A);
        Bind(_tex.Texture.Id);
        UseColour();
        float x0 = -_tex.PadX, y0 = -_tex.PadY, x1 = 1 + _tex.PadX, y1 = 1 + _tex.PadY;
        Send(_corners.LeftTop, x0, y1);
        Send(_corners.LeftBottom, x0, y0);
        Send(_corners.RightBottom, x1, y0);
        Send(_corners.RightTop, x1, y1);
    }

    /// <summary>A quad over part of the sprite, given in the sprite's unit square (y up).</summary>
    private void Quad(float x0, float y0, float x1, float y1)
    {
        Dump?.Quad(_tex.Texture, _paint.R, _paint.G, _paint.B, _paint.A);
        Bind(_tex.Texture.Id);
        UseColour();
        Vertex(new Vector2(x0, y1));
        Vertex(new Vector2(x0, y0));
        Vertex(new Vector2(x1, y0));
        Vertex(new Vector2(x1, y1));
    }

    private void Vertex(Vector2 f)
    {
        var local = new Vector2(_rect.x + f.X * _rect.width, _rect.y + f.Y * _rect.height);
        Send(Vector2.Transform(local, _m), f.X, f.Y);
    }

    /// <summary>A vertex at window point <paramref name="p"/>, where the sprite's unit square has (<paramref name="fx"/>, <paramref name="fy"/>).</summary>
    private void Send(Vector2 p, float fx, float fy)
    {
        float u = _tex.U0 + fx * (_tex.U1 - _tex.U0), v = _tex.V0 + fy * (_tex.V1 - _tex.V0);
        Dump?.Corner(p, u, v);
        RlglVertices.TexCoord2f(u, v);
        RlglVertices.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in DrawCommand c, in Matrix3x2 m)
    {
        if (!TakesRun(c)) return;
        var text = c.Text!;
        var color = c.Grey ? Desaturate(c.Color) : c.Color;
        float fs = c.FontSize;
        float spacing = c.LineSpacing > 0 ? c.LineSpacing : 1f;
        var rect = c.Rect;
        SetColor(color);
        _m = m;
        float emPx = fs * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var key = new TextKey(text, c.FontStyle, fs, spacing, c.Wrap, c.Alignment, rect, emPx, FontAtlas.Generation);
        var run = NextRun();
        if (Dump is not null || !run.Key.Equals(key)) LayOut(run, key, c, text);
        if (run.Waiting) return;
        var quads = run.Quads;
        for (int i = 0; i < run.Count; i++)
        {
            ref readonly var q = ref quads[i];
            Bind(q.Texture);
            UseColour();
            GlyphVertex(q.X0, q.Y1, q.U0, q.VTop);
            GlyphVertex(q.X0, q.Y0, q.U0, q.VBottom);
            GlyphVertex(q.X1, q.Y0, q.U1, q.VBottom);
            GlyphVertex(q.X1, q.Y1, q.U1, q.VTop);
        }
    }

    /// <summary>True for a text that is drawn, and so holds the next of the laid-out runs (greying keeps alpha).</summary>
    private static bool TakesRun(in DrawCommand c) => !string.IsNullOrEmpty(c.Text) && c.FontSize > 0 && c.Color.a > 0;

    /// <summary>What a text's glyph quads depend on, besides its transform and colour.</summary>
    private readonly record struct TextKey(string Text, FontStyle Style, float Size, float Spacing, bool Wrap, TextAnchor Alignment, Rect Rect, float EmPixels, int Generation);

    /// <summary>One glyph's quad in the text's own space, with its atlas texture and texture corners.</summary>
    private struct GlyphQuad
    {
        public uint Texture;
        public float X0, Y0, X1, Y1, U0, U1, VTop, VBottom;
    }

    /// <summary>A text's glyph quads as laid out the last time a text was drawn in this place of the frame.</summary>
    private sealed class TextRun
    {
        public TextKey Key;
        public GlyphQuad[] Quads = new GlyphQuad[16];
        public int Count;
        /// <summary>A glyph of the text is still being made: it is not drawn until then.</summary>
        public bool Waiting;
    }

    // Texts come in the same order frame after frame, so the n-th text of a frame is most often the n-th of the
    // last one: its layout and glyph look-ups are kept in place and done again only when something differs.
    private readonly List<TextRun> _runs = new();
    private int _nextRun;

    private TextRun NextRun()
    {
        if (_nextRun == _runs.Count) _runs.Add(new TextRun());
        return _runs[_nextRun++];
    }

    private void LayOut(TextRun run, in TextKey key, in DrawCommand c, string text)
    {
        run.Key = default;
        run.Count = 0;
        run.Waiting = false;
        float fs = key.Size, spacing = key.Spacing, emPx = key.EmPixels;
        var rect = key.Rect;
        _layout.Run(_fonts, text, c.FontStyle, c.Wrap && rect.width > 0 ? rect.width / fs : 0);
        float block = TextLayout.BlockHeightEm(_layout.LineCount, spacing) * fs;
        float top = c.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.yMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.yMin + block,
            _ => rect.center.Y + block / 2,
        };
        int column = c.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
            _ => 2,
        };
        for (int li = 0; li < _layout.LineCount; li++)
        {
            ref readonly var line = ref _layout[li];
            float baseline = top - (TextLayout.BaselineEm + li * TextLayout.LineBoxEm * spacing) * fs;
            float width = line.Width * fs;
            float pen = column == 0 ? rect.xMin : column == 1 ? rect.center.X - width / 2 : rect.xMax - width;
            if (Dump is { } dump) DumpLine(dump, c, text, line.Start, line.End, pen, baseline, fs, emPx);
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = FontCodepoints.CodepointAt(text, i, out int w);
                i += w - 1;
                float advance = _fonts.AdvanceEm(cp, c.FontStyle) * fs;
                if (cp > 0x20)
                {
                    var glyph = _fonts.Resolve(cp, c.FontStyle);
                    var face = glyph.Face;
                    if (face.Making(glyph.Codepoint)) run.Waiting = true;
                    if (face.TryGlyph(glyph.Codepoint, emPx * face.LineEm, out var atlas, out var box) && box.Width > 0)
                        Glyph(run, atlas, box, pen, baseline, fs);
                }
                pen += advance;
            }
        }
        run.Key = key;
    }

    /// <summary>A line of text as one text primitive: its font, sizes and top-left in window pixels.</summary>
    private void DumpLine(FrameDump dump, in DrawCommand c, string text, int start, int end, float pen, float baseline, float fs, float emPx)
    {
        FontFace? face = null;
        for (int i = start; i < end && face is null; i++)
        {
            int cp = FontCodepoints.CodepointAt(text, i, out _);
            if (cp > 0x20) face = _fonts.Resolve(cp, c.FontStyle).Face;
        }
        if (face is null) return;
        float linePx = emPx * face.LineEm;
        int atlas = linePx > face.Text.PixelSize * FontLibrary.Leeway
            ? Math.Min(FontLibrary.MaxPixelSize, ((int)MathF.Ceiling(linePx) + FontLibrary.PixelStep - 1) / FontLibrary.PixelStep * FontLibrary.PixelStep)
            : face.Text.PixelSize;
        float ascent = face.Text.AscentPx * fs * face.Text.EmPerPixel;
        var topLeft = Vector2.Transform(new Vector2(pen, baseline + ascent), _m);
        float degrees = MathF.Atan2(_m.M12, _m.M11) * 180 / MathF.PI;
        dump.Text(c.FontStyle, face.Name, atlas, linePx, topLeft, MathF.Abs(degrees) < 1e-3f ? 0 : degrees, _paint.R, _paint.G, _paint.B, _paint.A, text[start..end]);
    }

    private static void Glyph(TextRun run, FontAtlas face, in GlyphBox box, float pen, float baseline, float fontSize)
    {
        float k = fontSize * face.EmPerPixel;
        float pad = face.Padding;
        float x0 = pen + (box.OffsetX - pad) * k;
        float x1 = x0 + (box.Width + 2 * pad) * k;
        float y1 = baseline + (face.AscentPx - box.OffsetY + pad) * k;
        float y0 = y1 - (box.Height + 2 * pad) * k;
        float tw = box.PageSize, th = box.PageSize;
        float u0 = (box.X - pad) / tw, u1 = (box.X + box.Width + pad) / tw;
        float vTop = (box.Y - pad) / th, vBottom = (box.Y + box.Height + pad) / th;
        if (run.Count == run.Quads.Length) Array.Resize(ref run.Quads, run.Quads.Length * 2);
        run.Quads[run.Count++] = new GlyphQuad { Texture = box.TextureId, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, U0 = u0, U1 = u1, VTop = vTop, VBottom = vBottom };
    }

    private void GlyphVertex(float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), _m);
        RlglVertices.TexCoord2f(u, v);
        RlglVertices.Vertex2f(p.X, p.Y);
    }

    private void PushClip(PixelRect r)
    {
        r = r.Intersect(Clipped);
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount++] = r;
        Scissor(r);
    }

    private void PopClip()
    {
        if (_clipCount > 0) _clipCount--;
        Scissor(Clipped);
    }

    /// <summary>The scissor in force: the innermost clip, or the canvas.</summary>
    private PixelRect Clipped => _clipCount > 0 ? _clips[_clipCount - 1] : _base;
    private readonly PixelRect[] _bands = new PixelRect[4];

    private void Scissor(PixelRect r)
    {
        Dump?.Scissor(r);
        // The scissor ends the library's batch, and with it the texture bound.
        RL.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        _bound = uint.MaxValue;
    }

    private void SetColor(Color c) => _paint.Set(c);

    private static Color Desaturate(Color c)
    {
        float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Color(l, l, l, c.a);
    }
}
