/*
 * Builds a UI tree that exercises the engine's text, vector art, tweens, fills, clipping, clicks
 * and skeletal animation on one screen. Build runs once and adds objects from back to front under
 * a single canvas root; rects below that root come from one small helper, which the text helper
 * calls in turn. After Build returns, only the looping tweens, the rig and the button's listener
 * change the picture. The strings handed to the font builder come from the same constants and
 * table the labels use, so an edit there reaches both.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Color = Pibo.Engine.Color;

namespace Pibo.App;

/// <summary>
/// A stand-in first scene until the game's start-up exists: sprites on tweens, a greyed sprite, a radial
/// fill, a clipped strip, a button that counts taps, a skeletal rig cycling its animations, and one
/// greeting per language, so a screenshot shows at a glance that every script and shape draws cleanly.
/// </summary>
internal static class EngineCheckScene
{
    public const string Name = "EngineCheck";

    /// <summary>
    /// Table order is row order, top to bottom. Texts and Build both read this table, so a new
    /// language needs only a new entry here, plus room on the card.
    /// </summary>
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
    /// <summary>
    /// Japanese has no spaces, so this line can wrap only if the text layout breaks between
    /// characters. At size 32, its 34 full-width characters need about 1088 units, so a 420-unit
    /// box takes three lines.
    /// </summary>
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

    /// <summary>
    /// Siblings are added in drawing order, background first, so moving a block of this method can
    /// hide one element behind another.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = GameObject.CreateUI("EngineCheck");
        root.AddComponent<Canvas>();
        root.rectTransform!.Stretch();

        // Position and size are zero because the Stretch call that follows ties the rect to its
        // parent instead.
        var background = Ui("Background", root.transform, Vector2.Zero, Vector2.Zero);
        background.rectTransform!.Stretch();
        background.AddComponent<Image>().sprite = new Sprite("background", 1080, 1920,
            new VectorArt().RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("#F7C98B"), gradientTop: Color.Hex("#8FC9E8")));

        Label(root.transform, "Title", Title, new Vector2(0, 860), new Vector2(1000, 110), 72, FontStyle.Bold, Ink);

        var card = Ui("Card", root.transform, new Vector2(0, 340), new Vector2(980, 900));
        card.AddComponent<Image>().sprite = new Sprite("card", 980, 900,
            new VectorArt().RoundedRect(new Rect(0, 0, 980, 900), 56, Cream, gradientTop: Color.white, stroke: Orange, strokeWidth: 8));
        for (int i = 0; i < Greetings.Length; i++)
        {
            // Rows step down 122 units from 370, measured from the card's middle. The seventh row
            // (i = 6) lands at 370 - 732 = -362 and its greeting ends at -410, inside the card's
            // lower edge at -450; an eighth row at -484 would fall outside.
            float y = 370 - i * 122;
            var (language, greeting) = Greetings[i];
            Label(card.transform, "Language" + i, language, new Vector2(0, y + 28), new Vector2(900, 44), 34, FontStyle.Bold, Orange);
            Label(card.transform, "Greeting" + i, greeting, new Vector2(0, y - 18), new Vector2(900, 60), 46, FontStyle.Normal, Ink);
        }

        // Sprites on tweens: a cat that rocks, a dot that slides inside a clipped strip, a filling dial and bar.
        var cat = Ui("Cat", root.transform, new Vector2(-360, -330), new Vector2(240, 240));
        cat.AddComponent<Image>().sprite = CatSprite();
        // The tween starts from the current angle, so this sets one end of the swing: the cat
        // rocks between -15 and 15, and Yoyo plays each second loop backwards to avoid a jump.
        cat.transform.localRotation = -15;
        cat.transform.DORotate(15, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var greyCat = Ui("GreyCat", root.transform, new Vector2(-360, -560), new Vector2(160, 160));
        var grey = greyCat.AddComponent<Image>();
        grey.sprite = CatSprite();
        // Grey is set on the image and not on the sprite, so the art itself stays in colour.
        grey.Grey = true;
        greyCat.transform.DOScale(1.15f, 0.8f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);

        var dial = Ui("Dial", root.transform, new Vector2(-360, -790), new Vector2(200, 200));
        var dialImage = dial.AddComponent<Image>();
        dialImage.sprite = new Sprite("ring", 200, 200, new VectorArt().Ring(new Vector2(100, 100), 98, 0.62f, Orange));
        dialImage.type = Image.Type.Filled;
        dialImage.fillMethod = FillMethod.Radial360;
        dialImage.fillAmount = 0.1f;
        dialImage.DOFillAmount(0.95f, 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var strip = Ui("Strip", root.transform, new Vector2(-40, -790), new Vector2(300, 120));
        strip.AddComponent<Image>().color = Ink.WithAlpha(0.15f);
        strip.AddComponent<RectMask2D>();
        // The dot's centre travels from -190 to 190 while the strip's edges lie at -150 and 150.
        // With a half width of 55 the dot is cut at both ends, leaving only 15 units of its rect
        // inside, which shows the mask at work.
        var slider = Ui("Slider", strip.transform, new Vector2(-190, 0), new Vector2(110, 110));
        slider.AddComponent<Image>().sprite = new Sprite("dot", 110, 110, new VectorArt().Circle(new Vector2(55, 55), 51, Orange, Ink, 6));
        slider.rectTransform!.DOAnchorPosX(190, 1.6f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);

        // A button that counts its clicks.
        var button = Ui("CheckButton", root.transform, new Vector2(-40, -560), new Vector2(300, 110));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.sprite = new Sprite("button", 300, 110,
            new VectorArt().RoundedRect(new Rect(0, 0, 300, 110), 55, Color.Hex("#5BB56A"), gradientTop: Color.Hex("#9BE3A5"), stroke: Color.Hex("#3E8A4B"), strokeWidth: 6));
        var clicks = Label(button.transform, "Clicks", "Tap me", Vector2.Zero, new Vector2(280, 90), 42, FontStyle.Bold, Color.white);
        // The listener captures this local, so the count lives as long as the button and starts at
        // zero with each Build.
        var count = 0;
        button.AddComponent<Button>().onClick.AddListener(() =>
        {
            count++;
            clicks.text = count == 1 ? "1 tap" : count + " taps";
            // Finishes a punch still running from the previous tap, then the scale is put back to
            // one before the next punch starts. Without this, quick taps would start from a
            // half-punched scale and the button could drift in size.
            button.transform.DOKill(true);
            button.transform.localScale = Vector2.One;
            button.transform.DOPunchScale(new Vector2(0.12f, 0.12f), 0.3f);
        });

        // A skeletal rig cycling its animations and skins.
        var rig = Ui("Rig", root.transform, new Vector2(290, -930), DemoRig.Size * 0.85f);
        // With the pivot at the bottom middle, the anchored position marks the rig's base, so it
        // stands at -930 and grows upwards whatever its height.
        rig.rectTransform!.pivot = new Vector2(0.5f, 0f);
        DemoRig.Showcase(rig.AddComponent<SkeletonAnimation>());

        Label(root.transform, "Wrap", WrapText, new Vector2(290, -250), new Vector2(420, 240), 32, FontStyle.Normal, Ink);
        Label(root.transform, "WrapCjk", WrapTextCjk, new Vector2(290, -440), new Vector2(420, 120), 32, FontStyle.Normal, Ink);
    }

    /// <summary>
    /// Art is drawn in a 300 by 300 space with y upwards, mirrored about x = 150. The ears come
    /// first so that the head's ellipse covers their bases, and the face goes on last. The ring's
    /// arc from 200 to 340 degrees is the lower part of the circle, which makes a smile.
    /// </summary>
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

    private static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, int fontSize, FontStyle style, Color color)
    {
        var label = Ui(name, parent, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        // Labels take no part in hit testing; the button's label covers most of its face, and taps
        // there must reach the button.
        label.raycastTarget = false;
        return label;
    }
}
