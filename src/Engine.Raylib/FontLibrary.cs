namespace Pibo.Engine.Raylib;

/// <summary>A character resolved to the face that draws it, with its advance in ems.</summary>
internal readonly struct GlyphRef
{
    public GlyphRef(FontFace face, int codepoint, float advanceEm) { Face = face; Codepoint = codepoint; AdvanceEm = advanceEm; }
    public FontFace Face { get; }
    /// <summary>The character actually drawn: the requested one, or the stand-in for one no font has.</summary>
    public int Codepoint { get; }
    public float AdvanceEm { get; }
}

/// <summary>
/// The game's fonts: picks a face per character by script (DejaVu Sans for Latin and Cyrillic, Droid Sans
/// Fallback for Japanese and Chinese, Nanum Gothic for Korean, each falling back to the others), and makes
/// each glyph in its face's atlases the first time it is drawn at a size.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>
    /// Every character is rasterised at the text size; display atlases grow in steps up to the cap as
    /// larger text is drawn.
    /// </summary>
    public const int PixelStep = 16, TextPixelSize = 32, MaxPixelSize = 128;
    /// <summary>Text drawn up to this much larger than its atlas still looks sharp enough.</summary>
    public const float Leeway = 1.15f;
    private const int Missing = '?';

    private readonly FontFace[] _faces;
    // Preference orders by script: [default, han and kana, hangul], regular then bold.
    private readonly FontFace[][] _regular, _bold;
    private readonly Dictionary<int, GlyphRef> _regularMap = new(), _boldMap = new();

    private FontLibrary(FontFace[] faces, FontFace[][] regular, FontFace[][] bold)
    {
        _faces = faces; _regular = regular; _bold = bold;
        for (int i = 0; i < faces.Length; i++) faces[i].Index = i;
        _drawnInScreen = new int[faces.Length];
        // The registry's stock ranges hold a few characters no font has; only a drawn one is worth a warning.
        foreach (var cp in FontCodepoints.ToArray())
        {
            Resolve(cp, FontStyle.Normal, warn: false);
            Resolve(cp, FontStyle.Bold, warn: false);
        }
    }

    /// <summary>Opens the font files in the folder; throws when one is missing or unreadable.</summary>
    public static FontLibrary Open(string fontsFolder)
    {
        FontFace Face(string file) => new(Path.GetFileNameWithoutExtension(file), Path.Combine(fontsFolder, file));
        var sans = Face("DejaVuSans.ttf");
        var sansBold = Face("DejaVuSans-Bold.ttf");
        var cjk = Face("DroidSansFallbackFull.ttf");
        var hangul = Face("NanumGothic.ttf");
        var hangulBold = Face("NanumGothicBold.ttf");
        return new FontLibrary(
            new[] { sans, sansBold, cjk, hangul, hangulBold },
            new[] { new[] { sans, cjk, hangul }, new[] { cjk, hangul, sans }, new[] { hangul, cjk, sans } },
            new[] { new[] { sansBold, cjk, hangulBold }, new[] { cjk, hangulBold, sansBold }, new[] { hangulBold, cjk, sansBold } });
    }

    internal IReadOnlyList<FontFace> Faces => _faces;

    // The screen (counted in screens opened) in which each face was last drawn.
    private readonly int[] _drawnInScreen;
    private int _screen;

    /// <summary>Notes the faces (a bit per <see cref="FontFace.Index"/>) that texts of this frame were drawn with.</summary>
    internal void Drawn(int faces)
    {
        for (int i = 0; faces != 0; i++, faces >>= 1)
            if ((faces & 1) != 0) _drawnInScreen[i] = _screen;
    }

    /// <summary>
    /// Called as a screen opens: the glyphs of every face that nothing drew while the last screen was open
    /// go, with the face's mapped file (a language left behind keeps no pages); they are made again when
    /// drawn. True when any went, so the caller asks for its texts' glyphs again.
    /// </summary>
    internal bool ReleaseUnused()
    {
        bool any = false;
        for (int i = 0; i < _faces.Length; i++)
            if (_drawnInScreen[i] < _screen && _faces[i].HoldsGlyphs)
            {
                _faces[i].ReleaseGlyphs();
                Log.Info($"Fonts: the glyphs of {_faces[i].Name} went, nothing has drawn with it for a screen");
                any = true;
            }
        _screen++;
        return any;
    }

    /// <summary>The face and advance for a character; a character no face has resolves to '?'.</summary>
    internal GlyphRef Resolve(int codepoint, FontStyle style, bool warn = true)
    {
        var map = style == FontStyle.Bold ? _boldMap : _regularMap;
        if (map.TryGetValue(codepoint, out var hit)) return hit;
        var order = (style == FontStyle.Bold ? _bold : _regular)[Script(codepoint)];
        GlyphRef found = default;
        bool ok = false;
        foreach (var face in order)
        {
            if (!face.File.HasGlyph(codepoint)) continue;
            found = new GlyphRef(face, codepoint, face.File.AdvanceEm(codepoint));
            ok = true;
            break;
        }
        if (!ok)
        {
            if (codepoint == Missing) throw new InvalidOperationException("no font has '?'");
            found = Resolve(Missing, style);
            if (warn) Log.Warning($"Fonts: no font has U+{codepoint:X4}; it draws as '?'");
        }
        map[codepoint] = found;
        return found;
    }

    /// <summary>Advance of a character in ems; spaces and tabs advance, other control characters do not.</summary>
    internal float AdvanceEm(int codepoint, FontStyle style)
    {
        if (codepoint == '\t') codepoint = ' ';
        else if (codepoint < 0x20) return 0;
        return Resolve(codepoint, style).AdvanceEm;
    }

    /// <summary>
    /// Makes the glyphs asked for since the last call, on workers, waiting for them until the deadline (a
    /// stopwatch time; by default until done). Needs the graphics context.
    /// </summary>
    public void BuildPending(long deadline = long.MaxValue)
    {
        // Level sends wait for the C heap's lock while it is trimmed: in play they go in a later frame.
        FontAtlas.SendBudget.NewFrame(unlimited: deadline == long.MaxValue, held: NativeHeap.Running);
        if (!FontAtlas.AnyPending) return;
        FontAtlas.AnyPending = false;
        foreach (var face in _faces)
        {
            if (!face.NeedsBuild) continue;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            int made = face.Build(deadline);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // The first glyphs of a screen are worth a line; a digit or two more in play are not.
            if (made >= 16 || ms >= 1) Log.Info($"Fonts: {made} glyphs of {face.Name} made in {ms:0.0} ms");
        }
    }

    /// <summary>Seconds a face keeps its mapped file after its last glyph work, once a screen's opening is over.</summary>
    public const double FileKeptSeconds = 2;

    // The frame time each face last had glyph work, or was in a screen's opening.
    private double[]? _busyAt;

    /// <summary>
    /// Once a frame: the mapped file of a face with no glyph work for <see cref="FileKeptSeconds"/> outside a
    /// screen's opening goes (see <see cref="FontFace.LetFileGo"/>). Kept while a screen opens, when most
    /// glyphs are made, and for a while after glyph work in play, which comes in runs (a title growing).
    /// </summary>
    internal void LetFilesGo(double now, bool opening)
    {
        _busyAt ??= new double[_faces.Length];
        for (int i = 0; i < _faces.Length; i++)
        {
            var face = _faces[i];
            if (opening || face.NeedsBuild) _busyAt[i] = now;
            else if (face.FileBytes > 0 && now - _busyAt[i] >= FileKeptSeconds) face.LetFileGo();
        }
    }

    /// <summary>Asks for a glyph sharp enough for text whose em is this many window pixels.</summary>
    internal static void WantEmPixels(in GlyphRef glyph, float emPixels) => glyph.Face.Want(glyph.Codepoint, emPixels * glyph.Face.LineEm);

    /// <summary>0 for most scripts, 1 for Chinese characters and kana, 2 for Hangul.</summary>
    internal static int Script(int c)
    {
        if (c is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF) return 2;
        if (c is >= 0x2E80 and <= 0x2FFF or >= 0x3000 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF) return 1;
        return 0;
    }

    /// <summary>The glyph pages and font data held now, one line per atlas, for a profile's report.</summary>
    public string Inventory()
    {
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        long tex = 0, copies = 0, files = 0;
        int pages = 0;
        foreach (var f in _faces)
        {
            files += f.FileBytes;
            foreach (var a in f.Atlases)
            {
                if (a.Display && a.GlyphCount > 0) sb.AppendFormat(ic, "    {0} {1} px: {2} glyphs on shared pages\n", f.Name, a.PixelSize, a.GlyphCount);
                if (a.Pages.Count == 0) continue;
                long t = 0, c = 0;
                foreach (var p in a.Pages) { t += p.TextureBytes; c += p.CopyBytes; pages++; }
                tex += t; copies += c;
                sb.AppendFormat(ic, "    {0} {1} px: {2} glyphs on {3} page(s) of {4}, last filled to {5}; texture {6:0.00} MB, copy {7:0.00} MB\n",
                    f.Name, a.PixelSize, a.GlyphCount, a.Pages.Count, a.Pages[0].Size, a.Pages[^1].UsedHeight, t / 1048576.0, c / 1048576.0);
            }
            var (mapped, onMain) = f.Mappings;
            if (f.FileBytes > 0 || mapped > 0)
                sb.AppendFormat(ic, "    {0} file mapped {1:0.00} MB; mapped {2} times, {3} of them on the main thread\n", f.Name, f.FileBytes / 1048576.0, mapped, onMain);
        }
        foreach (var (page, rows, users) in FontAtlas.DisplayPages.Pages)
        {
            tex += page.TextureBytes; copies += page.CopyBytes; pages++;
            sb.AppendFormat(ic, "    shared page of {0}: {1} display atlases, filled to {2}; texture {3:0.00} MB, copy {4:0.00} MB\n",
                page.Size, users, rows, page.TextureBytes / 1048576.0, page.CopyBytes / 1048576.0);
        }
        sb.Insert(0, string.Format(ic, "  glyph pages       {0} pages, textures {1:0.0} MB, copies {2:0.0} MB; font files mapped {3:0.0} MB\n", pages, tex / 1048576.0, copies / 1048576.0, files / 1048576.0));
        return sb.ToString();
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
        GlyphPage.FreeSpare();
    }
}
