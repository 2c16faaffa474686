using Pibo.Engine;

namespace Utils;

/// <summary>The play screen's tall-screen adjustment: as <see cref="LayoutHelper"/>, with this phone platform's amounts.</summary>
public class MainGameplayLayoutHelper : Behaviour
{
    // Amounts for the other phone platform, kept with the scene's values; nothing reads them here.
    public float IOsPaddingX { get; set; }
    public float IOsPaddingY { get; set; }
    public float AndroidPaddingX { get; set; }
    public float AndroidPaddingY { get; set; }
    public float IOsAdditionRectX { get; set; }
    public float IOsAdditionRectY { get; set; }
    public float IOsAdditionScale { get; set; }
    public float AndroidAdditionRectX { get; set; }
    public float AndroidAdditionRectY { get; set; }
    public float AndroidAdditionScale { get; set; }

    private RectTransform? _rectTransform;
    private bool _paddingYApplied;

    public static bool IsSpecialResolution() => LayoutHelper.IsSpecialResolution();

    public static bool IsIpad() => LayoutHelper.IsIpad();

    protected override void Awake()
    {
        _rectTransform = gameObject.rectTransform;
        _paddingYApplied = LayoutHelper.Adjust(_rectTransform, AndroidPaddingX, AndroidPaddingY,
            AndroidAdditionRectX, AndroidAdditionRectY, AndroidAdditionScale);
    }

    public void disablePaddingY() => _paddingYApplied = LayoutHelper.RemovePaddingY(_rectTransform, AndroidPaddingY, _paddingYApplied);
}
