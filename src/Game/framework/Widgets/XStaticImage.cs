using Pibo.Engine;

/// <summary>A picture chosen by key from a fixed set of sprites.</summary>
public class XStaticImage : Behaviour
{
    /// <summary>A sprite and the key that picks it.</summary>
    public sealed record SpriteKey(Sprite? Sprite, string Key);

    private Image? _img;
    private SpriteKey[] _spriteKeys = Array.Empty<SpriteKey>();

    public Image? Img { get => _img; set => _img = value; }
    public SpriteKey[] SpriteKeys { get => _spriteKeys; set => _spriteKeys = value ?? Array.Empty<SpriteKey>(); }

    /// <summary>Shows the sprite of the first entry with exactly this key; an unknown key is the caller's mistake.</summary>
    public void Set(string key)
    {
        foreach (var entry in _spriteKeys)
        {
            if (!string.Equals(entry.Key, key, StringComparison.Ordinal)) continue;
            if (_img is not null) _img.sprite = entry.Sprite;
            return;
        }
        throw new InvalidOperationException($"XStaticImage on '{gameObject.name}' has no sprite for the key '{key}'");
    }

    public void SetNativeSize() => _img?.SetNativeSize();
}
