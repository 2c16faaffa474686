/*
 * Builds the board's effect objects in code and registers a builder for each under a path that
 * callers later load. Load goes through EnsureRegistered, which registers the whole set when the
 * engine's persistent scene is not the one it last registered for. A builder makes its root with
 * Root, which leaves it inactive, adds pictures, labels, skeletons and tweens through the small
 * helpers at the end, and wakes it with Finish. That order matters: components such as
 * ExplosionEffect look for their siblings in Awake, so whatever they need must be in place before
 * Finish runs.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Utils;
using ZPool;

namespace Gameplay;

/// <summary>
/// The object templates of the board's effects, registered under their resource paths: flashes, score
/// popups, bolts, beams, glows, banners in every language, the praise text, sparks, hint marks, the
/// level-up banner, the booster's bolt and the gift burst. Each builder lays its object out and wires it
/// while it is still inactive, so its components wake up complete.
/// </summary>
public static class EffectTemplates
{
    public const string Folder = "Effects/";
    public const string ClearRow = Folder + "ClearRowEffect";
    public const string ScoreBlock = Folder + "ScoreBlockEffect";
    public const string Highlight = Folder + "HighlightBlockEffect";
    public const string ActLighting = Folder + "ActLightingEffect";
    public const string EndLighting = Folder + "EndLightingEffect";
    public const string StartGame = Folder + "StartGameEffect";
    public const string GameOverText = Folder + "GameOverTextEffect";
    public const string PlusMove = Folder + "PlusMoveEffect";
    public const string Hint = Folder + "HintEffect";
    public const string LevelUp = Folder + "LevelUp";
    public const string LightingBooster = Folder + "LightingBooster";
    public const string Explosion = Folder + "ExplosionEffect";

    /// <summary>
    /// Upper limit for the combo word: BestFit takes the label's size as its maximum, so a long
    /// word may be drawn smaller but not larger.
    /// </summary>
    public const float BannerFontSize = 88;
    /// <summary>The start-of-game banner stands in the upper board, which is still empty when a game starts.</summary>
    public static readonly Vector2 StartGameBannerPosition = new(0, 220);
    /// <summary>
    /// Seconds until the best-score banner is fully transparent; the start of its fade is worked
    /// out backwards from this.
    /// </summary>
    private const float BestScoreLife = 2.8f;

    /// <summary>
    /// The persistent scene the templates were last registered for, null before the first
    /// registration. A different scene makes EnsureRegistered register everything again.
    /// </summary>
    private static Scene? _registeredFor;

    /// <summary>The lightning on a block of 1 to 4 cells.</summary>
    public static string Lighting(int cells) => Folder + "LightingEffect_" + Math.Clamp(cells, 1, EffectRigs.MaxCells);

    /// <summary>The combo banner of a language; languages without their own banner share the English one.</summary>
    public static string Combo(SystemLanguage language) => Folder + "ComboEffect" + Suffix(language);

    public static string BestScore(SystemLanguage language) => Folder + "BestScoreEffect" + Suffix(language);

    /// <summary>
    /// Turns a language into the path ending shared by registration and lookup, so both sides agree
    /// on the key. English gives an empty ending, hence "Effects/ComboEffect"; another variant adds
    /// an underscore and its enum name.
    /// </summary>
    private static string Suffix(SystemLanguage language)
    {
        var variant = BannerWords.VariantOf(language);
        return variant == SystemLanguage.English ? "" : "_" + variant;
    }

    /// <summary>Registers every template once per engine run.</summary>
    public static void EnsureRegistered()
    {
        // Makes repeated calls cheap, so Load can call this before each lookup.
        if (_registeredFor == SceneManagement.PersistentScene) return;
        _registeredFor = SceneManagement.PersistentScene;
        Resources.RegisterTemplate(ClearRow, BuildClearRow);
        Resources.RegisterTemplate(ScoreBlock, BuildScoreBlock);
        // Covers the same range, 1 to MaxCells, that Lighting clamps to, so every path Lighting
        // can return has a builder.
        for (int cells = 1; cells <= EffectRigs.MaxCells; cells++)
        {
            // The builder runs later, and a for loop has one variable shared by all its lambdas.
            // Without this copy each bolt would be built with the value left after the loop,
            // MaxCells + 1.
            int n = cells;
            Resources.RegisterTemplate(Lighting(n), parent => BuildBolt(n, parent));
        }
        Resources.RegisterTemplate(Highlight, BuildHighlight);
        Resources.RegisterTemplate(ActLighting, BuildBeam);
        Resources.RegisterTemplate(EndLighting, BuildEndLighting);
        foreach (var language in BannerWords.Variants)
        {
            var lang = language;
            Resources.RegisterTemplate(Combo(lang), parent => BuildCombo(lang, parent));
            Resources.RegisterTemplate(BestScore(lang), parent => BuildBestScore(lang, parent));
        }
        Resources.RegisterTemplate(StartGame, BuildStartGame);
        Resources.RegisterTemplate(GameOverText, BuildGameOverText);
        Resources.RegisterTemplate(PlusMove, BuildPlusMove);
        Resources.RegisterTemplate(Hint, BuildHint);
        Resources.RegisterTemplate(LevelUp, BuildLevelUp);
        Resources.RegisterTemplate(LightingBooster, BuildLightingBooster);
        Resources.RegisterTemplate(Explosion, BuildExplosion);
    }

    /// <summary>A registered template by path, registering them all first when needed.</summary>
    public static Template? Load(string path)
    {
        EnsureRegistered();
        return Resources.Load<Template>(path);
    }

    /// <summary>Every text the effects can draw, for the font's glyph list.</summary>
    public static IEnumerable<string> Texts()
    {
        foreach (var word in BannerWords.All()) yield return word;
        foreach (var language in BannerWords.Variants)
            foreach (var line in GameOverTextEffect.LinesFor(language)) yield return line;
        // Score, level and similar labels are built empty, so the characters of their numbers are
        // listed here by hand.
        yield return "0123456789!";
    }

    /// <summary>
    /// Anchored to the parent's lower-left corner with its pivot at its own top-left, so its
    /// position names the top-left corner of a strip eight cells wide and one high.
    /// </summary>
    private static GameObject BuildClearRow(Transform? parent)
    {
        var root = Root("ClearRowEffect", parent, new Vector2(8 * EffectArt.Cell, EffectArt.Cell), Vector2.Zero, new Vector2(0, 1));
        // Light enough that the points rising from the row read through it.
        var flash = Picture(root, EffectArt.RowFlash());
        flash.color = Color.white with { a = 0.7f };
        // The fade ends at 0.06 + 0.35 = 0.41 seconds, after the 0.25-second stretch below is
        // done, so the flash is seen at full height before it vanishes.
        flash.DOFade(0, 0.35f).SetDelay(0.06f).SetEase(Ease.InQuad);
        // Starts squashed. As the pivot is on the top edge, the strip grows downward from there to
        // slightly more than a cell.
        root.transform.localScale = new Vector2(1, 0.6f);
        root.transform.DOScaleY(1.12f, 0.25f).SetEase(Ease.OutBack);
        return Finish(root);
    }

    /// <summary>
    /// Both labels start empty and are handed to ScoreBlockEffect, which holds them as its fields.
    /// Poolable marks the popup for reuse through the pool.
    /// </summary>
    private static GameObject BuildScoreBlock(Transform? parent)
    {
        var root = Root("ScoreBlockEffect", parent, new Vector2(260, 90));
        root.AddComponent<Poolable>();
        var popup = root.AddComponent<ScoreBlockEffect>();
        // Created before the score so that it is drawn behind it; the offset of 3 right and 4 down
        // makes it read as a shadow.
        popup._shadow = Label(root, "Shadow", "", 60, EffectArt.Ink.WithAlpha(ScoreBlockEffect.ShadowAlpha), new Vector2(260, 90), new Vector2(3, -4));
        popup._score = Label(root, "Score", "", 60, Color.white, new Vector2(260, 90));
        return Finish(root);
    }

    /// <summary>
    /// The width follows the cell count and so does the rig: three cells give a root three cells
    /// wide and one high, with the three-cell bolt.
    /// </summary>
    private static GameObject BuildBolt(int cells, Transform? parent)
    {
        var root = Root("LightingEffect_" + cells, parent, new Vector2(cells * EffectArt.Cell, EffectArt.Cell));
        Looping(root, EffectRigs.Bolt(cells), EffectRigs.Crackle);
        return Finish(root);
    }

    /// <summary>
    /// No animation is chosen here; the skeleton is handed to HighlightBlockEffect instead.
    /// </summary>
    private static GameObject BuildHighlight(Transform? parent)
    {
        var root = Root("HighlightBlockEffect", parent, new Vector2(EffectArt.Cell, EffectArt.Cell));
        root.AddComponent<HighlightBlockEffect>()._skeleton = Skeleton(root, EffectRigs.Highlight);
        return Finish(root);
    }

    /// <summary>
    /// The pivot is at the middle of the lower edge, so turning or stretching the beam keeps its
    /// foot in place.
    /// </summary>
    private static GameObject BuildBeam(Transform? parent)
    {
        var root = Root("ActLightingEffect", parent, new Vector2(48, EffectArt.BeamLength), Vector2.Zero, new Vector2(0.5f, 0));
        Looping(root, EffectRigs.Beam, EffectRigs.Crackle);
        return Finish(root);
    }

    /// <summary>
    /// Placed from the parent's lower-left corner by its own centre. It grows, turns and fades at
    /// once; the fade ends at 0.25 + 0.5 = 0.75 seconds, just before the turn stops at 0.8.
    /// </summary>
    private static GameObject BuildEndLighting(Transform? parent)
    {
        var root = Root("EndLightingEffect", parent, new Vector2(220, 220), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var burst = Picture(root, EffectArt.StrikeBurst());
        root.transform.localScale = new Vector2(0.3f);
        root.transform.DOScale(1.2f, 0.35f).SetEase(Ease.OutBack);
        root.transform.DOLocalRotate(45, 0.8f);
        burst.DOFade(0, 0.5f).SetDelay(0.25f);
        return Finish(root);
    }

    private static GameObject BuildCombo(SystemLanguage language, Transform? parent)
    {
        var root = Root("ComboEffect" + Suffix(language), parent, new Vector2(700, 300));
        var skeleton = Skeleton(root, EffectRigs.Combo);
        var label = root.AddComponent<SkeletonWordLabel>();
        label._skeleton = skeleton;
        label._word = BestFit(Label(root, "Word", "", BannerFontSize, Color.white, new Vector2(500, 120)));
        label._times = Label(root, "Times", "", 46, EffectArt.Ink, new Vector2(110, 70));
        // Both labels start invisible with their colour kept, so raising the alpha is enough to
        // show them.
        label._word.color = Color.white with { a = 0 };
        label._times.color = EffectArt.Ink with { a = 0 };
        label._words = BannerWords.ComboWords(language);
        label._timesTexts = BannerWords.ComboTimes();
        return Finish(root);
    }

    private static GameObject BuildBestScore(SystemLanguage language, Transform? parent)
    {
        var root = Root("BestScoreEffect" + Suffix(language), parent, new Vector2(700, 320));
        // One group on the root lets a single fade take the plate, word, crown and sparks
        // together.
        var group = root.AddComponent<CanvasGroup>();
        var plate = Child(root, "Plate", new Vector2(0, -20), new Vector2(660, 150));
        Picture(plate, EffectArt.BestPlate());
        BestFit(Label(plate, "Word", BannerWords.BestScoreWord(language), 76, EffectArt.Ink, new Vector2(500, 110)));
        var crown = Child(root, "Crown", new Vector2(0, 110), new Vector2(228, 156));
        Picture(crown, EffectArt.Crown());
        foreach (var (name, at) in new[] { ("SparkLeft", new Vector2(-300, 60)), ("SparkRight", new Vector2(290, -70)) })
        {
            var spark = Child(root, name, at, new Vector2(80, 80));
            Picture(spark, EffectArt.Sparkle(EffectArt.GoldLight));
            spark.transform.DOScale(0.6f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        root.transform.localScale = Vector2.Zero;
        root.transform.DOScale(1, 0.45f).SetEase(Ease.OutBack);
        // Starting at -8 makes the endless yoyo to 8 an even rocking about upright, one second
        // there and back.
        crown.transform.localRotation = -8;
        crown.transform.DOLocalRotate(8, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        // The delay is 2.8 - 0.4 = 2.4 seconds, so the fade finishes exactly at BestScoreLife.
        group.DOFade(0, 0.4f).SetDelay(BestScoreLife - 0.4f);
        return Finish(root);
    }

    /// <summary>
    /// The fixed texts are looked up when the builder runs, while the score label is left empty for
    /// StartGameEffect. That component also receives the three parts' transforms.
    /// </summary>
    private static GameObject BuildStartGame(Transform? parent)
    {
        var root = Root("StartGameEffect", parent, new Vector2(800, 600));
        root.rectTransform!.anchoredPosition = StartGameBannerPosition;
        var effect = root.AddComponent<StartGameEffect>();

        var label = Child(root, "BestScoreLabel", new Vector2(0, 90), new Vector2(520, 100));
        Picture(label, EffectArt.Pill("best_label", 520, 100, EffectArt.Teal, EffectArt.TealLight, EffectArt.TealDeep));
        OneLine(Label(label, "Text", TextHelper.GetTextByKey("gameplay.start.best_score.text"), 54, Color.white, new Vector2(480, 90)));

        var score = Child(root, "BestScoreScore", new Vector2(0, -45), new Vector2(440, 130));
        Picture(score, EffectArt.Pill("best_score", 440, 130, EffectArt.Cream, Color.white, EffectArt.Orange));
        effect._scoreText = Label(score, "Score", "", 84, EffectArt.Ink, new Vector2(400, 120));

        // Created last, so it is drawn over the label and the score, whose areas it overlaps.
        var go = Child(root, "GoLabel", Vector2.Zero, new Vector2(340, 340));
        Picture(go, EffectArt.GoBadge());
        OneLine(Label(go, "Text", TextHelper.GetTextByKey("gameplay.start.go.text"), 78, Color.white, new Vector2(320, 140)));

        effect._bestScoreLabel = label.transform;
        effect._bestScoreScore = score.transform;
        effect._goLabel = go.transform;
        return Finish(root);
    }

    private static GameObject BuildGameOverText(Transform? parent)
    {
        var root = Root("GameOverTextEffect", parent, new Vector2(1000, 220));
        var effect = root.AddComponent<GameOverTextEffect>();
        effect.effectText = OneLine(Label(root, "Text", "", 96, EffectArt.GoldLight, new Vector2(1000, 200)));
        return Finish(root);
    }

    private static GameObject BuildPlusMove(Transform? parent)
    {
        var root = Root("PlusMoveEffect", parent, new Vector2(70, 70));
        Picture(root, EffectArt.Sparkle(EffectArt.Gold));
        // FastBeyond360 allows a whole turn, which would otherwise end where it began and not
        // move. Linear easing keeps the speed even where the loop restarts.
        root.transform.DOLocalRotate(360, 0.8f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
        return Finish(root);
    }

    private static GameObject BuildHint(Transform? parent)
    {
        var root = Root("HintEffect", parent, new Vector2(EffectArt.Cell, EffectArt.Cell));
        var hint = root.AddComponent<HintEffect>();
        hint._skeleton = Skeleton(root, EffectRigs.Hint);
        var arrow = Child(root, "Arrow", Vector2.Zero, new Vector2(100, 80));
        Picture(arrow, EffectArt.HintArrow());
        hint._arrow = arrow;
        return Finish(root);
    }

    /// <summary>
    /// The texts are children of the root, not of the ribbon, so moving or scaling the ribbon
    /// leaves them alone. They start transparent and reach LevelUp wrapped as XText.
    /// </summary>
    private static GameObject BuildLevelUp(Transform? parent)
    {
        var root = Root("LevelUp", parent, new Vector2(900, 320));
        var ribbon = Child(root, "Ribbon", new Vector2(0, 20), new Vector2(760, 170));
        Picture(ribbon, EffectArt.LevelRibbon());
        var level = Label(root, "LevelText", "", 110, EffectArt.GoldLight, new Vector2(860, 150), new Vector2(0, 30));
        var description = OneLine(Label(root, "DescriptionText", "", 42, EffectArt.Cream, new Vector2(860, 70), new Vector2(0, -100)));
        level.color = level.color with { a = 0 };
        description.color = description.color with { a = 0 };
        var banner = root.AddComponent<LevelUp>();
        banner.LevelText = Widget(level);
        banner.DescriptionText = Widget(description);
        return Finish(root);
    }

    private static GameObject BuildLightingBooster(Transform? parent)
    {
        var root = Root("LightingBooster", parent, new Vector2(160, 160));
        Picture(root, EffectArt.LightningBall());
        // Drawn at half scale, so the 160-unit ball first appears 80 units wide.
        root.transform.localScale = new Vector2(0.5f);
        return Finish(root);
    }

    private static GameObject BuildExplosion(Transform? parent)
    {
        var root = Root("ExplosionEffect", parent, new Vector2(EffectArt.Cell, EffectArt.Cell));
        var skeleton = Skeleton(root, EffectRigs.Explosion);
        // The burst must play once: ExplosionEffect destroys the object when the animation
        // completes.
        skeleton.loop = false;
        skeleton.AnimationName = EffectRigs.Explode;
        root.AddComponent<ExplosionEffect>();
        return Finish(root);
    }

    // Objects are built asleep and woken once wired; anchors in the middle put a block's child on its centre.
    private static GameObject Root(string name, Transform? parent, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        // Keeps Awake from running on components added during the build; each builder must
        // therefore end with Finish.
        go.SetActive(false);
        var rect = go.rectTransform!;
        // Equal anchors make a single point, so sizeDelta below is the real size whatever the
        // parent's size.
        rect.anchorMin = rect.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        return go;
    }

    private static GameObject Finish(GameObject root)
    {
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The child is itself active but sleeps under its inactive root, and wakes with it in Finish.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent.transform);
        var rect = go.rectTransform!;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    private static Image Picture(GameObject go, Sprite sprite)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        // Effects lie over the board, so they must not catch touches meant for what is beneath.
        image.raycastTarget = false;
        return image;
    }

    private static Text TextOn(GameObject go, string text, float fontSize, Color colour)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = (int)fontSize;
        label.fontStyle = FontStyle.Bold;
        label.color = colour;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// The text gets its own child object because its parent may already carry an Image.
    /// </summary>
    private static Text Label(GameObject parent, string name, string text, float fontSize, Color colour, Vector2 size, Vector2? position = null) =>
        TextOn(Child(parent, name, position ?? Vector2.Zero, size), text, fontSize, colour);

    // Long words in some languages shrink to fit their plate instead of running over it.
    private static Text BestFit(Text text)
    {
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 28;
        // Reads the size already set by TextOn, so the text can shrink towards 28 but not grow
        // past its design size.
        text.resizeTextMaxSize = text.fontSize;
        return text;
    }

    // A word on a badge stays whole on one line ("スタート！", "ВПЕРЁД!"), shrinking to the badge's width.
    private static Text OneLine(Text text)
    {
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return BestFit(text);
    }

    private static XText Widget(Text text)
    {
        var widget = text.gameObject.AddComponent<XText>();
        widget.Text = text;
        return widget;
    }

    private static SkeletonAnimation Skeleton(GameObject go, SkeletonDataAsset rig)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = rig;
        return skeleton;
    }

    /// <summary>
    /// For effects with no end of their own: the animation repeats for as long as the object lives.
    /// </summary>
    private static void Looping(GameObject go, SkeletonDataAsset rig, string animation)
    {
        var skeleton = Skeleton(go, rig);
        skeleton.loop = true;
        skeleton.AnimationName = animation;
    }
}
