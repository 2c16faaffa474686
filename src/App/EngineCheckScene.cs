using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Pibo.App;

/// <summary>
/// A stand-in first scene until the game's start-up exists: vector shapes (gradients, strokes, polygons,
/// lines, arcs), a turning and a greyed sprite, a radial and a horizontal fill, a clipped strip, and one
/// greeting per language, so a screenshot shows at a glance that every script and shape draws cleanly.
/// </summary>
internal static class EngineCheckScene
{
    public const string Name = "EngineCheck";

    private static readonly (string Language, string Greeting)[] Greetings =
    {
        ("English", "Pibo the cat says hello!"),
        ("日本語", "ねこのピボがこんにちはと言っています。"),
        ("Русский", "Кот Пибо передаёт всем привет!"),
        ("简体中文", "小猫皮波向你问好！"),
        ("Français", "Pibo le chat vous dit « bonjour » !"),
        ("Deutsch", "Pibo, der Kater, sagt: „Grüß dich!“"),
        ("한국어", "고양이 피보가 안녕하세요라고 인사해요!"),
    };

    private const string Title = "Pibo · engine check";
    private const string WrapText = "Slide the blocks, fill a row and watch it clear. Pibo keeps the score while you plan the next move.";
    private const string WrapTextCjk = "ブロックをすべらせて横一列をそろえると消えます。次の一手を考えよう！";

    private static readonly Color Ink = Color.Hex("#3B2A20");
    private static readonly Color Cream = Color.Hex("#FFF6E8");
    private static readonly Color Orange = Color.Hex("#F39A3D");

    /// <summary>Every text the scene draws, for the font builder.</summary>
    public static IEnumerable<string> Texts()
    {
        yield return Title;
        yield return WrapText;
        yield return WrapTextCjk;
        foreach (var (language, greeting) in Greetings) { yield return language; yield return greeting; }
    }

    public static void Build(Scene scene)
    {
        var root = GameObject.CreateUI("EngineCheck");
        root.AddComponent<Canvas>();
        root.rectTransform!.Stretch();

        var background = Ui("Background", root.transform, Vector2.Zero, Vector2.Zero);
        background.rectTransform!.Stretch();
        background.AddComponent<CheckImage>().sprite = new Sprite("background", 1080, 1920,
            new VectorArt().RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("#F7C98B"), gradientTop: Color.Hex("#8FC9E8")));

        Label(root.transform, "Title", Title, new Vector2(0, 860), new Vector2(1000, 110), 72, FontStyle.Bold, Ink);

        var card = Ui("Card", root.transform, new Vector2(0, 300), new Vector2(980, 960));
        card.AddComponent<CheckImage>().sprite = new Sprite("card", 980, 960,
            new VectorArt().RoundedRect(new Rect(0, 0, 980, 960), 56, Cream, gradientTop: Color.white, stroke: Orange, strokeWidth: 8));
        for (int i = 0; i < Greetings.Length; i++)
        {
            float y = 390 - i * 130;
            var (language, greeting) = Greetings[i];
            Label(card.transform, "Language" + i, language, new Vector2(0, y + 30), new Vector2(900, 44), 34, FontStyle.Bold, Orange);
            Label(card.transform, "Greeting" + i, greeting, new Vector2(0, y - 18), new Vector2(900, 60), 46, FontStyle.Normal, Ink);
        }

        var cat = Ui("Cat", root.transform, new Vector2(-330, -420), new Vector2(300, 300));
        cat.AddComponent<CheckImage>().sprite = CatSprite();
        cat.AddComponent<Spinner>();
        var greyCat = Ui("GreyCat", root.transform, new Vector2(-330, -760), new Vector2(220, 220));
        var grey = greyCat.AddComponent<CheckImage>();
        grey.sprite = CatSprite();
        grey.grey = true;

        var ring = new Sprite("ring", 240, 240, new VectorArt().Ring(new Vector2(120, 120), 118, 0.62f, Orange));
        var dial = Ui("Dial", root.transform, new Vector2(40, -420), new Vector2(240, 240));
        var dialImage = dial.AddComponent<CheckImage>();
        dialImage.sprite = ring;
        dialImage.fillMethod = FillMethod.Radial360;
        dial.AddComponent<FillSweep>();

        var bar = Ui("Bar", root.transform, new Vector2(330, -420), new Vector2(260, 60));
        var barImage = bar.AddComponent<CheckImage>();
        barImage.sprite = new Sprite("bar", 260, 60, new VectorArt().RoundedRect(new Rect(0, 0, 260, 60), 30, Color.Hex("#5BB56A"), gradientTop: Color.Hex("#9BE3A5")));
        barImage.fillMethod = FillMethod.Horizontal;
        bar.AddComponent<FillSweep>();

        var strip = Ui("Strip", root.transform, new Vector2(330, -560), new Vector2(280, 120));
        strip.AddComponent<CheckImage>().color = Ink.WithAlpha(0.15f);
        strip.AddComponent<CheckClip>();
        var slider = Ui("Slider", strip.transform, Vector2.Zero, new Vector2(120, 120));
        slider.AddComponent<CheckImage>().sprite = new Sprite("dot", 120, 120, new VectorArt().Circle(new Vector2(60, 60), 56, Orange, Ink, 6));
        slider.AddComponent<Slide>();

        Label(root.transform, "Wrap", WrapText, new Vector2(210, -715), new Vector2(560, 170), 34, FontStyle.Normal, Ink);
        Label(root.transform, "WrapCjk", WrapTextCjk, new Vector2(210, -865), new Vector2(560, 90), 34, FontStyle.Normal, Ink);
    }

    private static Sprite CatSprite()
    {
        var fur = Color.Hex("#F39A3D");
        var art = new VectorArt()
            .Polygon(fur, new Vector2(40, 170), new Vector2(80, 290), new Vector2(135, 200))
            .Polygon(fur, new Vector2(165, 200), new Vector2(220, 290), new Vector2(260, 170))
            .Ellipse(new Rect(20, 20, 260, 220), fur, Ink, 6, Color.Hex("#FFC27A"))
            .Circle(new Vector2(105, 140), 18, Ink)
            .Circle(new Vector2(195, 140), 18, Ink)
            .Ring(new Vector2(150, 100), 30, 0.75f, Ink, 200, 340)
            .Polyline(Ink, 4, new Vector2(30, 110), new Vector2(95, 100))
            .Polyline(Ink, 4, new Vector2(205, 100), new Vector2(270, 110));
        return new Sprite("cat", 300, 300, art);
    }

    private static GameObject Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform!;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    private static void Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, FontStyle style, Color color)
    {
        var label = Ui(name, parent, position, size).AddComponent<CheckLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.style = style;
        label.color = color;
    }

    private sealed class CheckImage : Graphic
    {
        public Sprite? sprite;
        public bool grey;
        public FillMethod fillMethod;
        public float fillAmount = 1f;

        public override void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha)
        {
            if (gameObject.rectTransform is not { } rt) return;
            ref var c = ref list.Add(DrawCommandKind.Sprite);
            c.Sprite = sprite;
            c.Transform = world;
            c.Rect = rt.rect;
            c.Color = color.WithAlpha(color.a * alpha);
            c.Grey = grey;
            c.Fill = fillAmount;
            c.FillMethod = fillMethod;
            c.FillClockwise = true;
        }
    }

    private sealed class CheckLabel : Graphic
    {
        public string text = "";
        public float fontSize = 40;
        public FontStyle style;

        public override void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha)
        {
            if (gameObject.rectTransform is not { } rt) return;
            list.AddText(text, world, rt.rect, color.WithAlpha(color.a * alpha), fontSize, TextAnchor.MiddleCenter, style);
        }
    }

    private sealed class CheckClip : Behaviour, IClipper
    {
        public Rect? ClipRect => gameObject.rectTransform?.WorldRect();
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.localRotation = MathF.Sin(Time.time * 1.5f) * 20f;
    }

    private sealed class FillSweep : Behaviour
    {
        protected override void Update()
        {
            if (GetComponent<CheckImage>() is { } image) image.fillAmount = 0.15f + 0.7f * (0.5f + 0.5f * MathF.Sin(Time.time));
        }
    }

    private sealed class Slide : Behaviour
    {
        protected override void Update()
        {
            if (gameObject.rectTransform is { } rt) rt.anchoredPosition = new Vector2(MathF.Sin(Time.time * 2f) * 150f, 0);
        }
    }
}
