using System.Numerics;
using Pibo.Engine;
using ZPool;

/// <summary>A picture, loaded by resource path through the asset cache or given directly.</summary>
public class XImage : Behaviour
{
    private Image? _image;
    private RectTransform? _rectTransform;
    private Vector2 _originalSize;

    public Image? Image { get => _image; set => _image = value; }
    /// <summary>The rectangle whose size <see cref="GetOriginalSize"/> records.</summary>
    public RectTransform? RectTransform { get => _rectTransform; set => _rectTransform = value; }

    /// <summary>A null or empty path clears the picture; a path that names no sprite shows none.</summary>
    public string? ImagePath
    {
        set
        {
            if (_image is null) return;
            _image.sprite = string.IsNullOrEmpty(value) ? null : Assets.GetAsset<Sprite>(value);
        }
    }

    /// <summary>Shows the sprite; a null sprite leaves the current picture.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (sprite is null || _image is null) return;
        _image.sprite = sprite;
    }

    public void SetNativeSize() => _image?.SetNativeSize();

    public void GetOriginalSize()
    {
        if (_rectTransform is not null) _originalSize = _rectTransform.rect.size;
    }

    public void SetOriginalSize()
    {
        if (_rectTransform is null || _image?.gameObject.rectTransform is not { } own) return;
        own.SetSizeWithCurrentAnchors(true, _originalSize.X);
        own.SetSizeWithCurrentAnchors(false, _originalSize.Y);
    }

    public void SetAlpha(float alpha)
    {
        if (_image is not null) _image.color = _image.color with { a = alpha };
    }
}
