/*
 * Builds two scenes wholly in code, a full screen and a popup, with their artwork drawn as vector
 * shapes. Register ties each scene name to a factory, and SceneRoot hands the new DemoController
 * to the matching Build method. Those methods name the controller and hang a canvas with images,
 * texts and buttons under it through the Ui, Label and Pill helpers. The screen's button asks
 * SceneManager for the popup by name, so both names must be registered before the first scene is
 * shown.
 */
using System.Numerics;
using Pibo.Engine;
using Utils;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Pibo.SceneDemo;

/// <summary>Two throwaway scenes: a screen with a button, and a popup that scales in over it.</summary>
internal static class DemoScenes
{
    public const string Screen = "DemoHome";
    public const string Popup = "DemoPopup";

    private static readonly Color Ink = Color.Hex("#3B2A20");
    private static readonly Color Cream = Color.Hex("#FFF6E8");
    private static readonly Color Orange = Color.Hex("#F39A3D");
    private static readonly Color Green = Color.Hex("#5BB56A");

    /// <summary>
    /// Captions are read by fixed index: 0 to 3 by the screen, 4 to 8 by the popup, so an entry
    /// inserted in the middle shifts the later ones. The demo's program passes the whole array to
    /// FontCodepoints before it creates the window; text typed straight into a Label call would
    /// miss that step.
    /// </summary>
    public static readonly string[] Texts =
    {
        "Pibo", "Home screen", "Slide the blocks, fill a row and watch it clear.", "Open popup",
        "Settings", "A popup over the screen:", "it scales in with an overshoot", "while its backdrop dims.", "Close",
    };

    public static void Register()
    {
        SceneManagement.Register(Screen, _ => SceneRoot.Create<DemoController>(Screen, BuildScreen));
        SceneManagement.Register(Popup, _ => SceneRoot.Create<DemoController>(Popup, BuildPopup));
    }

    private static void BuildScreen(DemoController controller)
    {
        // SceneName returns this field, which stays empty until it is set here.
        controller.Name = Screen;
        var canvas = SceneRoot.AddCanvas(controller, "Canvas");
        var background = Ui("Background", canvas.transform, Vector2.Zero, Vector2.Zero);
        background.rectTransform!.Stretch();
        background.AddComponent<Image>().sprite = new Sprite("demo_bg", 1080, 1920,
            new VectorArt().RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("#F7C98B"), gradientTop: Color.Hex("#8FC9E8")));

        Label(canvas.transform, "Title", Texts[0], new Vector2(0, 700), new Vector2(900, 200), 150, FontStyle.Bold, Ink);
        Label(canvas.transform, "Subtitle", Texts[1], new Vector2(0, 560), new Vector2(900, 80), 56, FontStyle.Normal, Ink);

        var board = Ui("Board", canvas.transform, new Vector2(0, -40), new Vector2(860, 860));
        var art = new VectorArt().RoundedRect(new Rect(0, 0, 860, 860), 40, Cream, stroke: Orange, strokeWidth: 8);
        var colours = new[] { Color.Hex("#E76F51"), Color.Hex("#2A9D8F"), Color.Hex("#E9C46A"), Color.Hex("#8E7DBE") };
        for (int row = 0; row < 6; row++)
        {
            // Spreads the bars without randomness: rows 0 to 5 start at columns 0, 3, 1, 4, 2, 0
            // and span 1, 2, 3, 1, 2, 3 cells, so no bar goes past the fifth column.
            int x = (row * 3) % 5;
            int width = 1 + (row * 7) % 3;
            // Cells are 130 apart with a gap of 10. Row 1, at column 3 and 2 cells wide, starts at
            // 430 and is 250 wide, ending at 680 inside the 860 board.
            art.RoundedRect(new Rect(40 + x * 130, 40 + row * 130, width * 130 - 10, 120), 20, colours[row % colours.Length]);
        }
        board.AddComponent<Image>().sprite = new Sprite("demo_board", 860, 860, art);
        Label(canvas.transform, "Hint", Texts[2], new Vector2(0, -560), new Vector2(940, 80), 40, FontStyle.Normal, Ink);

        var button = Ui("OpenPopup", canvas.transform, new Vector2(0, -720), new Vector2(520, 140));
        button.AddComponent<Image>().sprite = Pill("demo_open", 520, 140, Green);
        button.AddComponent<Button>().onClick.AddListener(() => SceneManager.View(Popup, false, true, null, true));
        Label(button.transform, "Label", Texts[3], Vector2.Zero, new Vector2(500, 120), 56, FontStyle.Bold, Color.white);
    }

    private static void BuildPopup(DemoController controller)
    {
        controller.Name = Popup;
        var canvas = SceneRoot.AddCanvas(controller, "Canvas");
        var backdrop = Ui("Backdrop", canvas.transform, Vector2.Zero, Vector2.Zero);
        backdrop.rectTransform!.Stretch();
        backdrop.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
        var dim = backdrop.AddComponent<CanvasGroup>();

        // Title, lines and close button are children of the panel and not of the canvas, so they
        // move and scale with the one transform the animation is given.
        var panel = Ui("Panel", canvas.transform, new Vector2(0, 40), new Vector2(880, 900));
        panel.AddComponent<Image>().sprite = new Sprite("demo_panel", 880, 900,
            new VectorArt().RoundedRect(new Rect(0, 0, 880, 900), 56, Cream, gradientTop: Color.white, stroke: Orange, strokeWidth: 10));
        Label(panel.transform, "Title", Texts[4], new Vector2(0, 330), new Vector2(800, 120), 84, FontStyle.Bold, Orange);
        // Takes Texts[5] to Texts[7] and steps down by 90, which puts the lines at y 150, 60 and
        // -30.
        for (int i = 0; i < 3; i++)
            Label(panel.transform, "Line" + i, Texts[5 + i], new Vector2(0, 150 - i * 90), new Vector2(800, 80), 46, FontStyle.Normal, Ink);

        var close = Ui("Close", panel.transform, new Vector2(0, -310), new Vector2(420, 130));
        close.AddComponent<Image>().sprite = Pill("demo_close", 420, 130, Orange);
        close.AddComponent<Button>().onClick.AddListener(() => SceneManager.Close(true));
        Label(close.transform, "Label", Texts[8], Vector2.Zero, new Vector2(400, 110), 56, FontStyle.Bold, Color.white);

        // The link goes both ways: the animation gets the backdrop's group, the panel and its
        // controller, and the controller gets the animation.
        var animation = canvas.gameObject.AddComponent<PopupAnimation>();
        animation._bg = dim;
        animation._panel = panel.transform;
        animation.target = controller;
        controller.Animation = animation;
    }

    /// <summary>
    /// A corner radius of half the height makes the ends full half circles, for example 70 on the
    /// 140 high button.
    /// </summary>
    private static Sprite Pill(string name, float w, float h, Color fill) =>
        new(name, w, h, new VectorArt().RoundedRect(new Rect(0, 0, w, h), h / 2, fill, stroke: Ink.WithAlpha(0.35f), strokeWidth: 6));

    /// <summary>
    /// Callers that stretch the element afterwards pass zero for position and size.
    /// </summary>
    private static GameObject Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.anchoredPosition = position;
        go.rectTransform.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// The caption is centred in its box and takes no raycasts, so a click on a button's text
    /// reaches the button beneath it.
    /// </summary>
    private static void Label(Transform parent, string name, string text, Vector2 position, Vector2 size, int fontSize, FontStyle style, Color color)
    {
        var label = Ui(name, parent, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
    }
}
