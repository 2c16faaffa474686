using System.Numerics;
using Pibo.Engine;
using Utils;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The frame and the parts every popup is built from: a dimmed backdrop, a rounded panel that scales in,
/// title ribbons, labels, pill buttons of the widget kit, a close cross and on/off switches. A popup's
/// builder places them and wires its controller's fields as a scene file would.
/// </summary>
internal static class PopupLayout
{
    public static readonly Vector2 DefaultPanel = new(880, 760);

    private static readonly Color Ink = PopupArt.Ink;
    private static readonly Color ButtonColour = PopupArt.Green;

    /// <summary>Registers a popup scene built by its controller's layout.</summary>
    public static void Register<T>(string sceneName, Action<T, RectTransform> layout) where T : Controller, new() =>
        Register(sceneName, DefaultPanel, layout);

    /// <summary>Registers a popup scene with a panel of the given size.</summary>
    public static void Register<T>(string sceneName, Vector2 panelSize, Action<T, RectTransform> layout) where T : Controller, new() =>
        SceneManagement.Register(sceneName, _ => SceneRoot.Create<T>(sceneName, controller =>
        {
            var canvas = SceneRoot.AddCanvas(controller, "Canvas");
            var backdrop = GameObject.CreateUI("Backdrop", canvas.transform);
            backdrop.rectTransform!.Stretch();
            backdrop.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
            var dim = backdrop.AddComponent<CanvasGroup>();

            var panel = GameObject.CreateUI("Panel", canvas.transform).rectTransform!;
            panel.sizeDelta = panelSize;
            panel.gameObject.AddComponent<Image>().sprite = PopupArt.Panel(panelSize.X, panelSize.Y);
            layout(controller, panel);

            var animation = canvas.gameObject.AddComponent<PopupAnimation>();
            animation._bg = dim;
            animation._panel = panel;
            animation.target = controller;
            controller.Animation = animation;
        }));

    public static Text Label(RectTransform parent, string name, string text, float y, int fontSize)
    {
        var label = Text(parent, name, new Vector2(0, y), new Vector2(800, fontSize * 2.4f), fontSize);
        label.text = text;
        return label;
    }

    /// <summary>A centred label of the given box; long texts wrap inside it.</summary>
    public static Text Text(RectTransform parent, string name, Vector2 at, Vector2 size, int fontSize, Color? colour = null, bool bold = false)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = colour ?? Ink;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(RectTransform parent, string name, string text, float x, Action onClick)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = new Vector2(x, -250);
        rect.sizeDelta = new Vector2(340, 120);
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("popup_button", 340, 120,
            new VectorArt().RoundedRect(new Rect(0, 0, 340, 120), 60, ButtonColour, stroke: Ink.WithAlpha(0.3f), strokeWidth: 6));
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() =>
        {
            try { onClick(); }
            catch (Exception e) { Log.Exception(e, "Popup: button " + name + " failed"); }
        });
        var label = Label(rect, "Label", text, 0, 44);
        label.color = Color.white;
        label.rectTransform!.sizeDelta = new Vector2(320, 100);
        return button;
    }

    /// <summary>A round badge, for countdowns and icon buttons.</summary>
    public static RectTransform Disc(RectTransform parent, string name, float x, float y, float diameter, Color fill)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(diameter, diameter);
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("popup_disc_" + (int)diameter + "_" + fill.Name, diameter, diameter,
            new VectorArt().Circle(new Vector2(diameter / 2, diameter / 2), diameter / 2 - 4, fill, Ink.WithAlpha(0.3f), 6));
        return rect;
    }

    /// <summary>The ribbon across the panel's top with the popup's title on it.</summary>
    public static Text Ribbon(RectTransform panel, string name, float width = 760)
    {
        float top = panel.sizeDelta.Y / 2;
        var ribbon = Picture(panel, name + "Ribbon", PopupArt.Ribbon(width), new Vector2(0, top - 10));
        // One line only: the box is too low for two, so a long title shrinks instead of wrapping.
        var title = Text(ribbon, name, new Vector2(0, 8), new Vector2(width - 160, 76), 56, Color.white, bold: true);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 30;
        title.resizeTextMaxSize = 56;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        return title;
    }

    /// <summary>A pill button of the widget kit with a white label; listeners are the controller's to add.</summary>
    public static XButton PillButton(RectTransform parent, string name, Vector2 at, Vector2 size, Color fill, int fontSize = 48)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = PopupArt.Pill(size.X, size.Y, fill);
        var button = rect.gameObject.AddComponent<Button>();
        // One line: a long label shrinks rather than wrapping inside the pill.
        var label = Text(rect, "Label", new Vector2(0, 4), new Vector2(size.X - 40, Math.Min(size.Y - 16, fontSize * 1.5f)), fontSize, Color.white, bold: true);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 24;
        label.resizeTextMaxSize = fontSize;
        return rect.gameObject.AddComponent(new XButton { OptButton = button, OptImage = image, OptText = label });
    }

    /// <summary>A grey "no" and a green "yes" side by side; a null key leaves that label to the controller.</summary>
    public static (XButton No, XButton Yes) ButtonPair(RectTransform panel, float y, string? noKey, string? yesKey)
    {
        var no = PillButton(panel, "NoBtn", new Vector2(-195, y), new Vector2(330, 130), PopupArt.Grey);
        var yes = PillButton(panel, "YesBtn", new Vector2(195, y), new Vector2(330, 130), PopupArt.Green);
        if (noKey is not null) Keyed(no.OptText!, noKey);
        if (yesKey is not null) Keyed(yes.OptText!, yesKey);
        return (no, yes);
    }

    /// <summary>The round close cross at a panel's top right.</summary>
    public static XButton CloseButton(RectTransform panel, string name)
    {
        var at = panel.sizeDelta / 2 - new Vector2(40, 40);
        var rect = Picture(panel, name, PopupArt.CloseCross(), at);
        // A picture takes no taps; the cross must.
        rect.GetComponent<Image>()!.raycastTarget = true;
        var button = rect.gameObject.AddComponent<Button>();
        return rect.gameObject.AddComponent(new XButton { OptButton = button, OptImage = rect.GetComponent<Image>() });
    }

    /// <summary>An on/off switch of the widget kit.</summary>
    public static XToggle Switch(RectTransform parent, string name, Vector2 at)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = new Vector2(170, 84);
        var track = rect.gameObject.AddComponent<Image>();
        track.sprite = PopupArt.SwitchTrack(true);
        var toggle = rect.gameObject.AddComponent<Toggle>();
        toggle.isOn = true;
        return rect.gameObject.AddComponent(new XToggle
        {
            Toggle = toggle, OptImage = track, Icon = track,
            SpriteOn = PopupArt.SwitchTrack(true), SpriteOff = PopupArt.SwitchTrack(false),
        });
    }

    /// <summary>An image of a sprite at its own size.</summary>
    public static RectTransform Picture(RectTransform parent, string name, Sprite sprite, Vector2 at)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = sprite.size;
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return rect;
    }

    /// <summary>Pins an element to its parent's top edge, <paramref name="y"/> below it (negative is down).</summary>
    public static void AnchorTop(RectTransform? rect, float y)
    {
        if (rect is null) return;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1);
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
    }

    /// <summary>Pins an element to its parent's bottom edge, <paramref name="y"/> above it.</summary>
    public static void AnchorBottom(RectTransform? rect, float y)
    {
        if (rect is null) return;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0);
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
    }

    /// <summary>Gives a label its text key: the text now, and again whenever the popup refreshes its texts.</summary>
    public static Text Keyed(Text label, string key)
    {
        label.gameObject.AddComponent(new LocalizeText { KeyText = key });
        label.text = TextHelper.GetTextByKey(key);
        return label;
    }

    /// <summary>Writes every keyed label of a popup again in the player's language, which may have changed since the popup was built.</summary>
    public static void RefreshTexts(Component root)
    {
        foreach (var label in root.GetComponentsInChildren<LocalizeText>(true)) label.Refesh();
    }

    /// <summary>A currency counter: the fish and its amount.</summary>
    public static Text Counter(RectTransform parent, string name, bool gold, Vector2 at)
    {
        var plate = Picture(parent, name + "Plate", PopupArt.Pill(250, 90, PopupArt.PlumDeep), at);
        Picture(plate, name + "Icon", PopupArt.Fish(gold), new Vector2(-88, 0)).localScale = new Vector2(0.8f);
        return Text(plate, name, new Vector2(30, 2), new Vector2(160, 80), 46, Color.white, bold: true);
    }
}
