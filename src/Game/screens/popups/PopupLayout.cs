using System.Numerics;
using Pibo.Engine;
using Utils;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The plain frame of the popups the board opens: a dimmed backdrop, a rounded panel that scales in, a
/// title, a line of text and a row of buttons. The popups' own looks come with the screens.
/// </summary>
internal static class PopupLayout
{
    private static readonly Color Panel = Color.Hex("FFF6E8");
    private static readonly Color Edge = Color.Hex("F39A3D");
    private static readonly Color Ink = Color.Hex("3B2A20");
    private static readonly Color ButtonColour = Color.Hex("5BB56A");

    /// <summary>Registers a popup scene built by its controller's layout.</summary>
    public static void Register<T>(string sceneName, Action<T, RectTransform> layout) where T : Controller, new() =>
        SceneManagement.Register(sceneName, _ => SceneRoot.Create<T>(sceneName, controller =>
        {
            var canvas = SceneRoot.AddCanvas(controller, "Canvas");
            var backdrop = GameObject.CreateUI("Backdrop", canvas.transform);
            backdrop.rectTransform!.Stretch();
            backdrop.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
            var dim = backdrop.AddComponent<CanvasGroup>();

            var panel = GameObject.CreateUI("Panel", canvas.transform).rectTransform!;
            panel.sizeDelta = new Vector2(880, 760);
            panel.gameObject.AddComponent<Image>().sprite = new Sprite("popup_panel", 880, 760,
                new VectorArt().RoundedRect(new Rect(0, 0, 880, 760), 56, Panel, gradientTop: Color.white, stroke: Edge, strokeWidth: 10));
            layout(controller, panel);

            var animation = canvas.gameObject.AddComponent<PopupAnimation>();
            animation._bg = dim;
            animation._panel = panel;
            animation.target = controller;
            controller.Animation = animation;
        }));

    public static Text Label(RectTransform parent, string name, string text, float y, int fontSize)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchoredPosition = new Vector2(0, y);
        rect.sizeDelta = new Vector2(800, fontSize * 2.4f);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Ink;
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
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("popup_disc_" + (int)diameter + "_" + fill, diameter, diameter,
            new VectorArt().Circle(new Vector2(diameter / 2, diameter / 2), diameter / 2 - 4, fill, Ink.WithAlpha(0.3f), 6));
        return rect;
    }
}
