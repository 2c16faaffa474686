using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Pibo.Sdks;

/// <summary>
/// The platform's own windows on the desktop (the store's purchase dialog, the leaderboard): a modal
/// overlay above every screen of the game, which catches every tap while it is up. The words on them come
/// from <see cref="Texts"/>, which the game points at its text table, so they read in the player's language.
/// </summary>
public static class StandInUi
{
    /// <summary>Above the game's screens, popups, loading overlay and scene fades.</summary>
    public const int SortingOrder = 2000;

    public static readonly Color Panel = Color.Hex("FFFFFF");
    public static readonly Color Ink = Color.Hex("202124");
    public static readonly Color Muted = Color.Hex("5F6368");
    public static readonly Color Accent = Color.Hex("1A73E8");
    public static readonly Color Danger = Color.Hex("C5221F");
    public static readonly Color Highlight = Color.Hex("E8F0FE");

    /// <summary>A text by key in the player's language; null or empty falls back to the stand-in's own word.</summary>
    public static Func<string, string?>? Texts { get; set; }

    public static string Text(string key, string fallback)
    {
        try { return Texts?.Invoke(key) is { Length: > 0 } text ? text : fallback; }
        catch (Exception e)
        {
            Log.Warning("Stand-in window: text " + key + " failed: " + e.Message);
            return fallback;
        }
    }

    public static bool IsOpen(string objectName) => GameObject.Find(objectName) is not null;

    public static void Close(string objectName)
    {
        if (GameObject.Find(objectName) is { } open) Pibo.Engine.Object.DestroyImmediate(open);
    }

    /// <summary>A dimmed full-screen overlay with a white panel in the middle; persists across scene loads.</summary>
    public static (GameObject Root, RectTransform Panel) Overlay(string name, Vector2 panelSize)
    {
        var root = GameObject.CreateUI(name);
        root.rectTransform!.Stretch();
        Pibo.Engine.Object.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var backdrop = GameObject.CreateUI("Backdrop", root.rectTransform);
        backdrop.rectTransform!.Stretch();
        backdrop.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        var panel = Box(root.rectTransform, "Panel", Vector2.Zero, panelSize, Panel, 28);
        return (root, panel);
    }

    public static RectTransform Box(RectTransform parent, string name, Vector2 position, Vector2 size, Color fill, float radius)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("standin_" + name + "_" + (int)size.X + "x" + (int)size.Y + "_" + fill.Name, size.X, size.Y,
            new VectorArt().RoundedRect(new Rect(0, 0, size.X, size.Y), radius, fill));
        return rect;
    }

    public static Text Label(RectTransform parent, string name, string text, Vector2 position, Vector2 size, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A filled button with a centred label; a failing click is logged, never thrown into the frame.</summary>
    public static Button Button(RectTransform parent, string name, string text, Vector2 position, Vector2 size, Color fill, Color ink, Action onClick)
    {
        var rect = Box(parent, name, position, size, fill, size.Y / 2);
        var button = Clickable(rect, name, onClick);
        Label(rect, "Label", text, Vector2.Zero, size - new Vector2(24, 8), 40, ink);
        return button;
    }

    /// <summary>A round button with a drawn cross, so it needs no glyph of any font.</summary>
    public static Button CloseButton(RectTransform parent, Vector2 position, Action onClick)
    {
        var rect = GameObject.CreateUI("Close", parent).rectTransform!;
        rect.anchoredPosition = position;
        rect.sizeDelta = new Vector2(100, 100);
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("standin_close", 100, 100, new VectorArt()
            .Circle(new Vector2(50, 50), 48, Color.Hex("F1F3F4"))
            .Polyline(Ink, 8, new Vector2(32, 32), new Vector2(68, 68))
            .Polyline(Ink, 8, new Vector2(32, 68), new Vector2(68, 32)));
        return Clickable(rect, "Close", onClick);
    }

    private static Button Clickable(RectTransform rect, string name, Action onClick)
    {
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() =>
        {
            try { onClick(); }
            catch (Exception e) { Log.Exception(e, "Stand-in window: " + name + " failed"); }
        });
        return button;
    }

    /// <summary>A one-line toast at the bottom that takes no taps and goes after some real seconds, paused game or not.</summary>
    public static void Toast(string objectName, string text, float seconds)
    {
        Close(objectName);
        var root = GameObject.CreateUI(objectName);
        root.rectTransform!.Stretch();
        Pibo.Engine.Object.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var box = Box(root.rectTransform, "Toast", new Vector2(0, -760), new Vector2(960, 120), new Color(0.12f, 0.12f, 0.14f, 0.9f), 30);
        box.GetComponent<Image>()!.raycastTarget = false;
        Label(box, "Text", text, Vector2.Zero, new Vector2(900, 100), 34, Color.white);
        root.AddComponent(new ToastCloser { Left = seconds });
    }

    private sealed class ToastCloser : Behaviour
    {
        public float Left;

        protected override void Update()
        {
            Left -= Time.unscaledDeltaTime;
            if (Left <= 0) Pibo.Engine.Object.Destroy(gameObject);
        }
    }
}
