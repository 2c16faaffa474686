/*
 * Builds the start-up screen in code and creates the object that runs the start-up. Register files
 * Build under the scene's name, so it has to run before GameStart.Begin loads the scene by that
 * name. Build lays out the picture, bar and labels under one root through Ui and Label, then
 * creates DebugBuild on an object of its own and hands it its sound data. StartLoadingBar goes on
 * the root last, because it links the two: it reads the start-up's readiness and drives the fill
 * image.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Color = Pibo.Engine.Color;

namespace Entrances;

/// <summary>
/// The first scene: the start screen (the game's name, Pibo rocking gently, a loading bar that fills over
/// the start-up's minimum wait) and the start-up object with the clip table.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    public const string Title = "Pibo";
    public const string Tagline = "Slide the blocks, clear the rows!";
    public const string LoadingText = "Loading…";
    // The table is read during the start-up, so the labels open in English and take the player's language then.
    public const string TaglineKey = "start.tagline";
    /// <summary>
    /// Also a probe: StartLoadingBar rewrites the labels only once the text table contains this
    /// key, so a table without it leaves the screen in English.
    /// </summary>
    public const string LoadingKey = "start.loading";

    private static readonly Color Ink = Color.Hex("#3B2A20");
    private static readonly Color Cream = Color.Hex("#FFF6E8");
    private static readonly Color Orange = Color.Hex("#F39A3D");

    /// <summary>Every text the screen draws, for the font builder.</summary>
    public static IEnumerable<string> Texts()
    {
        // Must be kept in step with the literals Build passes to Label, since the font builder
        // learns the characters from here, the single "…" character included.
        yield return Title;
        yield return Tagline;
        yield return LoadingText;
        yield return "v" + Application.version;
    }

    public static void Register() => SceneManagement.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var root = GameObject.CreateUI("StartScreen");
        root.AddComponent<Canvas>();
        root.rectTransform!.Stretch();

        var background = Ui("Background", root.transform, Vector2.Zero, Vector2.Zero);
        background.rectTransform!.Stretch();
        var backgroundImage = background.AddComponent<Image>();
        // A corner radius of 0 keeps the rectangle square, so the gradient reaches the corners of
        // the screen.
        backgroundImage.sprite = new Sprite("start_background", 1080, 1920,
            new VectorArt().RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("#F7C98B"), gradientTop: Color.Hex("#8FC9E8")));
        backgroundImage.raycastTarget = false;

        Label(root.transform, "Title", Title, new Vector2(0, 560), new Vector2(900, 240), 200, FontStyle.Bold, Ink);
        Label(root.transform, "Tagline", Tagline, new Vector2(0, 400), new Vector2(960, 80), 48, FontStyle.Normal, Ink, TaglineKey);

        var cat = Ui("Cat", root.transform, new Vector2(0, 20), new Vector2(480, 480));
        var catImage = cat.AddComponent<Image>();
        catImage.sprite = CatSprite();
        catImage.raycastTarget = false;
        // The tween starts from the current angle, so starting at -6 makes the swing even: 1.4
        // seconds to +6, 1.4 back, repeated without end because the loop count is -1.
        cat.transform.localRotation = -6;
        cat.transform.DORotate(6, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var track = Ui("LoadingTrack", root.transform, new Vector2(0, -460), new Vector2(720, 56));
        var trackImage = track.AddComponent<Image>();
        trackImage.sprite = new Sprite("start_bar_track", 720, 56,
            new VectorArt().RoundedRect(new Rect(0, 0, 720, 56), 28, Cream, stroke: Ink, strokeWidth: 5));
        trackImage.raycastTarget = false;
        // Centred in the 720 by 56 track, the 700 by 38 fill leaves a margin of 10 at each end and
        // 9 above and below, which keeps the outline visible.
        var fill = Ui("LoadingFill", track.transform, Vector2.Zero, new Vector2(700, 38));
        var fillImage = fill.AddComponent<Image>();
        fillImage.sprite = new Sprite("start_bar_fill", 700, 38,
            new VectorArt().RoundedRect(new Rect(0, 0, 700, 38), 19, Orange, gradientTop: Color.Hex("#FFC27A")));
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        // Starts empty; from here on StartLoadingBar.Update sets the amount each frame.
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;
        Label(root.transform, "LoadingLabel", LoadingText, new Vector2(0, -540), new Vector2(720, 70), 44, FontStyle.Bold, Ink, LoadingKey);
        Label(root.transform, "Version", "v" + Application.version, new Vector2(0, -880), new Vector2(400, 60), 34, FontStyle.Normal, Ink.WithAlpha(0.6f));

        var startUp = new GameObject("DebugBuild").AddComponent<DebugBuild>();
        // The clips are made on a worker: the start screen shows without waiting for them, and they are taken
        // where the start-up hands the sounds to the player.
        bool audible = AudioSource.Device.IsReady;
        // The device state is read before the task starts, so the worker gets a fixed value and
        // does not query the audio device itself.
        startUp._superData.AudioData.Making = Task.Run(() => SoundBank.CreateClipData(audible));
        startUp._superData.AudioData.RegularAudioIds.AddRange(SoundBank.RegularAudioIds);
        // It sits on the root because it looks for LocalizeText among its own children, which must
        // therefore include the labels.
        root.AddComponent<StartLoadingBar>().Setup(fillImage, startUp);
    }

    private static Sprite CatSprite()
    {
        // Shapes are painted in order, with y growing upwards: the ears come first so that the
        // face, reaching up to y 240, covers their bases and leaves the tips at 290 showing. Left
        // and right mirror each other around x 150.
        var fur = Orange;
        var art = new VectorArt()
            .Polygon(fur, new Vector2(40, 170), new Vector2(80, 290), new Vector2(135, 200))
            .Polygon(fur, new Vector2(165, 200), new Vector2(220, 290), new Vector2(260, 170))
            .Polygon(Color.Hex("#FFB0A0"), new Vector2(62, 185), new Vector2(84, 258), new Vector2(115, 205))
            .Polygon(Color.Hex("#FFB0A0"), new Vector2(185, 205), new Vector2(216, 258), new Vector2(238, 185))
            .Ellipse(new Rect(20, 20, 260, 220), fur, Ink, 6, Color.Hex("#FFC27A"))
            .Circle(new Vector2(105, 140), 18, Ink)
            .Circle(new Vector2(195, 140), 18, Ink)
            .Circle(new Vector2(111, 147), 6, Color.white)
            .Circle(new Vector2(201, 147), 6, Color.white)
            .Circle(new Vector2(150, 112), 8, Color.Hex("#E0665A"))
            .Ring(new Vector2(150, 100), 30, 0.75f, Ink, 200, 340)
            .Polyline(Ink, 4, new Vector2(30, 110), new Vector2(95, 100))
            .Polyline(Ink, 4, new Vector2(30, 85), new Vector2(95, 92))
            .Polyline(Ink, 4, new Vector2(205, 100), new Vector2(270, 110))
            .Polyline(Ink, 4, new Vector2(205, 92), new Vector2(270, 85));
        return new Sprite("start_cat", 300, 300, art);
    }

    private static GameObject Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform!;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Without a key the text stays as given, as for the title and the version; with one,
    /// LocalizeText can replace it later.
    /// </summary>
    private static void Label(Transform parent, string name, string text, Vector2 position, Vector2 size, int fontSize, FontStyle style, Color color, string? key = null)
    {
        var label = Ui(name, parent, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        if (key is not null)
        {
            // Longer translations shrink to their one line instead of spilling out of it.
            label.resizeTextForBestFit = true;
            label.resizeTextMaxSize = fontSize;
            // Multiplying before dividing keeps the integer result near two thirds: 48 gives 32
            // and 44 gives 29.
            label.resizeTextMinSize = fontSize * 2 / 3;
            label.gameObject.AddComponent(new LocalizeText { KeyText = key });
        }
        label.fontStyle = style;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
    }
}
