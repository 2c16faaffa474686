using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Textures of sprites by id: vector art rasterised once, image files loaded once, and a grey copy of
/// either made the first time it is drawn grey. Everything is stored premultiplied.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<int, SpriteTexture> _colour = new();
    private readonly Dictionary<int, SpriteTexture> _grey = new();
    private readonly HashSet<int> _failed = new();
    private readonly VectorRasterizer _rasterizer = new();

    public int Count => _colour.Count;

    /// <summary>Makes the sprite's texture (and its grey copy when asked) if it is not there yet.</summary>
    public void Prepare(Sprite sprite, bool grey)
    {
        if (_failed.Contains(sprite.Id)) return;
        if (!_colour.TryGetValue(sprite.Id, out var entry))
        {
            try
            {
                entry = sprite.File is { } file ? LoadFile(file) : _rasterizer.Rasterize(sprite);
                _colour[sprite.Id] = entry;
            }
            catch (Exception e)
            {
                _failed.Add(sprite.Id);
                Log.Error($"Sprite '{sprite.name}' could not be made: {e.Message}");
                return;
            }
        }
        if (grey && !_grey.ContainsKey(sprite.Id)) _grey[sprite.Id] = Greyed(entry);
    }

    /// <summary>The prepared texture; false when the sprite has none (it then draws as a plain rectangle).</summary>
    public bool TryGet(Sprite sprite, bool grey, out SpriteTexture texture) =>
        (grey ? _grey : _colour).TryGetValue(sprite.Id, out texture);

    private static SpriteTexture LoadFile(string file)
    {
        var path = Path.IsPathRooted(file) ? file : Path.Combine(Application.assetsPath, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"no image at {path}");
        var image = RL.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable image");
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref image);
        var texture = Upload(image);
        RL.UnloadImage(image);
        // Image rows run top-down, so the sprite's bottom is at v = 1.
        return new SpriteTexture { Texture = texture, U0 = 0, V0 = 1, U1 = 1, V1 = 0 };
    }

    private static SpriteTexture Greyed(SpriteTexture source)
    {
        var image = RL.LoadImageFromTexture(source.Texture);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        byte* p = (byte*)image.Data;
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++, p += 4)
        {
            byte l = (byte)Math.Min(255, (int)(p[0] * 0.299f + p[1] * 0.587f + p[2] * 0.114f + 0.5f));
            p[0] = p[1] = p[2] = l;
        }
        var grey = source;
        grey.Texture = Upload(image);
        RL.UnloadImage(image);
        return grey;
    }

    private static Texture2D Upload(Raylib_cs.Image image)
    {
        var texture = RL.LoadTextureFromImage(image);
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _colour.Values) RL.UnloadTexture(t.Texture);
        foreach (var t in _grey.Values) RL.UnloadTexture(t.Texture);
        _colour.Clear();
        _grey.Clear();
    }
}
