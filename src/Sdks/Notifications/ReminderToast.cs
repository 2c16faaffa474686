/*
 * Shows reminders one after another on a banner built in code when first needed. Show gets the
 * toast from Ensure, queues the reminder and raises the card if it is down. From then on Update
 * lowers the card when its time is up and raises it again for the next in the queue. The card's
 * active flag decides who starts a reminder: Show while it is down, Update while it is up.
 */
using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Pibo.Sdks.Notifications;

/// <summary>
/// The desktop's notification banner: a card at the top of the window, above everything the game draws,
/// showing one delivered reminder at a time for a few seconds of real time. It takes no taps.
/// </summary>
public sealed class ReminderToast : Behaviour
{
    public const string ObjectName = "_ReminderToast";
    public const int SortingOrder = 32000;
    private const float Width = 1000f, Height = 230f, Margin = 36f;

    private static ReminderToast? _instance;
    private readonly Queue<(string Title, string Text, float Seconds)> _queue = new();
    private Text? _title;
    private Text? _text;
    private GameObject? _card;
    private float _hideAt;

    /// <summary>The title and text on show, or null while no reminder is up.</summary>
    public static (string Title, string Text)? Showing =>
        _instance is { _card.activeSelf: true } t ? (t._title!.text, t._text!.text) : null;

    /// <summary>
    /// The reminder on show has already left the queue, so three sent in a row to an idle toast
    /// give 2.
    /// </summary>
    public static int Queued => _instance?._queue.Count ?? 0;

    public static void Show(string title, string text, float seconds)
    {
        var toast = Ensure();
        toast._queue.Enqueue((title, text, seconds));
        // While a card is up the new reminder only waits; showing it now would cut short the one
        // being read.
        if (!toast._card!.activeSelf) toast.ShowNext();
    }

    /// <summary>
    /// Drops the reference, so the next Show builds a new toast with an empty queue.
    /// </summary>
    internal static void Reset() => _instance = null;

    protected override void Update()
    {
        // Unscaled time keeps the banner's duration independent of the game's time scale.
        if (_card is null || !_card.activeSelf || Time.unscaledTime < _hideAt) return;
        _card.SetActive(false);
        if (_queue.Count > 0) ShowNext();
    }

    /// <summary>
    /// Needs a non-empty queue, since Dequeue throws on an empty one: Show has just added an entry,
    /// and Update checks the count first.
    /// </summary>
    private void ShowNext()
    {
        var (title, text, seconds) = _queue.Dequeue();
        _title!.text = title;
        _text!.text = text;
        _card!.SetActive(true);
        _hideAt = Time.unscaledTime + seconds;
    }

    private static ReminderToast Ensure()
    {
        // A toast whose object is destroyed, or is about to be, is replaced by a new one;
        // reminders still queued on the old one do not carry over.
        if (_instance is { IsDestroyed: false } live && !live.gameObject.IsDestroyPending) return live;
        var root = GameObject.CreateUI(ObjectName);
        Pibo.Engine.Object.DontDestroyOnLoad(root);
        root.rectTransform!.Stretch();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var toast = root.AddComponent<ReminderToast>();

        var card = GameObject.CreateUI("Card", root.transform).rectTransform!;
        // Anchors and pivot all sit at the top centre, so the negative y below hangs the card's
        // top edge 36 units under the window's.
        card.anchorMin = card.anchorMax = card.pivot = new Vector2(0.5f, 1f);
        card.anchoredPosition = new Vector2(0, -Margin);
        card.sizeDelta = new Vector2(Width, Height);
        card.gameObject.AddComponent<Image>().sprite = new Sprite("reminder_toast", Width, Height,
            new VectorArt().RoundedRect(new Rect(0, 0, Width, Height), 40, Color.Hex("FFFDF8"), gradientTop: Color.white,
                stroke: Color.Hex("F39A3D"), strokeWidth: 6));
        card.gameObject.GetComponent<Image>()!.raycastTarget = false;

        var bell = GameObject.CreateUI("Icon", card).rectTransform!;
        bell.anchorMin = bell.anchorMax = new Vector2(0f, 0.5f);
        bell.anchoredPosition = new Vector2(100, 0);
        bell.sizeDelta = new Vector2(120, 120);
        var icon = bell.gameObject.AddComponent<Image>();
        icon.sprite = new Sprite("reminder_toast_icon", 120, 120,
            new VectorArt().Circle(new Vector2(60, 60), 56, Color.Hex("F39A3D"), Color.Hex("FFFFFF"), 6)
                .Circle(new Vector2(60, 98), 6, Color.white)
                .Circle(new Vector2(60, 28), 8, Color.white)
                .Circle(new Vector2(60, 70), 24, Color.white)
                .Polygon(Color.white, new Vector2(30, 42), new Vector2(90, 42), new Vector2(84, 70), new Vector2(36, 70))
                .RoundedRect(new Rect(24, 34, 72, 12), 6, Color.white));
        icon.raycastTarget = false;

        toast._title = Label(card, "Title", 54, 52, FontStyle.Bold);
        toast._text = Label(card, "Text", -38, 38, FontStyle.Normal);
        toast._card = card.gameObject;
        // The card starts down, which is what makes the first Show call ShowNext.
        card.gameObject.SetActive(false);
        _instance = toast;
        return toast;
    }

    private static Text Label(RectTransform card, string name, float y, int size, FontStyle style)
    {
        var rect = GameObject.CreateUI(name, card).rectTransform!;
        rect.anchoredPosition = new Vector2(90, y);
        // The text gets 760 of the card's 1000 units, leaving room for the icon; a size of 52
        // gives a box 119.6 high.
        rect.sizeDelta = new Vector2(Width - 240, size * 2.3f);
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleLeft;
        label.color = Color.Hex("3B2A20");
        label.resizeTextForBestFit = true;
        // Long text shrinks to fit, down to half size: 26 for the title and 19 for the text.
        label.resizeTextMinSize = size / 2;
        label.resizeTextMaxSize = size;
        label.raycastTarget = false;
        return label;
    }
}
