using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Pibo.Sdks.SystemUi;

/// <summary>
/// The desktop's own little windows drawn over the game: a grey system panel with a title, a line of text
/// and up to two buttons, or a short toast. They stand above every scene and survive scene loads, the way
/// the system's dialogs stand above an app. Their words are the system's, in English.
/// </summary>
internal static class SystemOverlay
{
    public const int SortingOrder = 30000;

    private static readonly Color Panel = Color.Hex("F2F2F5");
    private static readonly Color Ink = Color.Hex("1C1C1E");
    private static readonly Color Accent = Color.Hex("0A66D8");
    private static readonly Color Line = Color.Hex("C6C6CC");

    /// <summary>A full-screen overlay object with its own canvas; destroy it to take it down.</summary>
    public static RectTransform Create(string name, bool dim)
    {
        var root = GameObject.CreateUI(name);
        root.rectTransform!.Stretch();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Object.DontDestroyOnLoad(root);
        if (dim)
        {
            var shade = GameObject.CreateUI("Shade", root.transform);
            shade.rectTransform!.Stretch();
            shade.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
        }
        return root.rectTransform;
    }

    /// <summary>A system dialog: title, message and two buttons side by side, the second one the default.</summary>
    public static RectTransform Dialog(RectTransform overlay, string title, string message, string first, Action onFirst, string second, Action onSecond)
    {
        var panel = Box(overlay, "Dialog", new Vector2(0, 0), new Vector2(820, 470), Panel, 36);
        Label(panel, "Title", title, new Vector2(0, 130), new Vector2(740, 130), 44, Ink, FontStyle.Bold);
        Label(panel, "Message", message, new Vector2(0, 10), new Vector2(740, 110), 34, Ink.WithAlpha(0.8f), FontStyle.Normal);
        Box(panel, "Rule", new Vector2(0, -85), new Vector2(820, 3), Line, 0);
        Box(panel, "Divider", new Vector2(0, -160), new Vector2(3, 150), Line, 0);
        ButtonArea(panel, "FirstButton", first, new Vector2(-205, -160), Accent, FontStyle.Normal, onFirst);
        ButtonArea(panel, "SecondButton", second, new Vector2(205, -160), Accent, FontStyle.Bold, onSecond);
        return panel;
    }

    /// <summary>A one-line toast at the bottom of the screen.</summary>
    public static RectTransform Toast(RectTransform overlay, string text)
    {
        var box = Box(overlay, "Toast", new Vector2(0, -760), new Vector2(960, 130), new Color(0.1f, 0.1f, 0.12f, 0.88f), 30);
        Label(box, "Text", text, Vector2.Zero, new Vector2(900, 110), 32, Color.white, FontStyle.Normal);
        return box;
    }

    /// <summary>Takes the overlay down after some real seconds, paused game or not.</summary>
    public static void CloseAfter(GameObject overlay, float realSeconds) => overlay.AddComponent(new Closer { Left = realSeconds });

    private sealed class Closer : Behaviour
    {
        public float Left;

        protected override void Update()
        {
            Left -= Time.unscaledDeltaTime;
            if (Left <= 0) Object.Destroy(gameObject);
        }
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 at, Vector2 size, Color fill, float radius)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        rect.gameObject.AddComponent<Image>().sprite = new Sprite($"system_box_{size.X}x{size.Y}_{fill}", size.X, size.Y,
            new VectorArt().RoundedRect(new Rect(0, 0, size.X, size.Y), radius, fill));
        return rect;
    }

    private static void Label(RectTransform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color colour, FontStyle style)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.color = colour;
        label.alignment = TextAnchor.MiddleCenter;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 20;
        label.resizeTextMaxSize = fontSize;
        label.raycastTarget = false;
    }

    private static void ButtonArea(RectTransform parent, string name, string text, Vector2 at, Color colour, FontStyle style, Action onClick)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = at;
        rect.sizeDelta = new Vector2(400, 150);
        rect.gameObject.AddComponent<Image>().color = Color.clear;
        rect.gameObject.AddComponent<Button>().onClick.AddListener(() =>
        {
            try { onClick(); }
            catch (Exception e) { Log.Exception(e, "System dialog: the answer failed"); }
        });
        Label(rect, "Label", text, Vector2.Zero, new Vector2(380, 120), 40, colour, style);
    }
}
