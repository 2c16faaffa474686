/*
 * Registers a builder for each visual under its resource path and assembles the object in code
 * when that builder runs. Load registers first and then asks Resources for the template. Builders
 * share one course: a sleeping object is made, components and tweens are added and wired, and
 * Finish wakes it. Plain visuals go through Picture, Burst or Glow, while those that carry a
 * behaviour component have builders of their own. The only state kept here is the scene for which
 * registration was last done.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using ZPool;

namespace Gameplay;

/// <summary>
/// The object templates of the booster, skill, ice-bomb and reward visuals, registered under their resource
/// paths: the paw, scratches, glows and bursts, the butterflies, gusts and light streaks, the skill orbs and
/// the freeze slab, the reward card and the pooled fish. Each builder wires its object while it sleeps.
/// </summary>
public static class BoosterTemplates
{
    public const string Folder = EffectTemplates.Folder;
    public const string Claw = Folder + "ScratchingBooster";
    public const string ScratchStreak = Folder + "ScratchingLaunch";
    public const string ScratchBurst = Folder + "ScratchingExplosive";
    public const string ScratchGlow = Folder + "ScratchingGlow";
    public const string Butterfly = Folder + "PurringMoveEffect";
    public const string PurrGlow = Folder + "PurringGlow";
    public const string PurrBurst = Folder + "PurringExplosive";
    public const string IceGust = Folder + "AirIceMove";
    public const string LightStreak = Folder + "LightStreaks";
    public const string Flakes = Folder + "BomSnowFlakes";
    public const string ElectricOrb = Folder + "ElectricSkillMove";
    public const string FreezeOrb = Folder + "FreezeSkillMove";
    public const string FreezeSlab = Folder + "FreezeSlab";
    public const string FreezeBreak = Folder + "FreezeSkillBreak";
    public const string Card = Folder + "GiftBlockRewardEffect";
    public const string Fish2 = Folder + "GenerateFishEffect2";

    public const float CardAmountSize = 44;

    /// <summary>
    /// The persistent scene that the templates were last registered for; null until the first
    /// registration.
    /// </summary>
    private static Scene? _registeredFor;

    /// <summary>The pooled fish flight that shows the type.</summary>
    public static string Fish(Effect.Type type) => Folder + "GenerateFishEffect_" + type;

    /// <summary>
    /// Can be called again at little cost: it returns at once while the persistent scene is the one
    /// already served, and registers the whole set anew when that scene has been replaced. Code
    /// that loads one of these paths straight from Resources must call this first; Load does it by
    /// itself.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (_registeredFor == SceneManagement.PersistentScene) return;
        _registeredFor = SceneManagement.PersistentScene;
        Resources.RegisterTemplate(Claw, BuildClaw);
        Resources.RegisterTemplate(ScratchStreak, p => Picture("ScratchingLaunch", p, BoosterArt.ScratchStreak(), Pulse));
        // The three numbers are the starting scale, the final scale and the length in seconds; see
        // Burst for how the length is divided.
        Resources.RegisterTemplate(ScratchBurst, p => Burst("ScratchingExplosive", p, BoosterArt.ScratchBurst(), 0.25f, 1.1f, 0.6f));
        Resources.RegisterTemplate(ScratchGlow, p => Glow("ScratchingGlow", p, BoosterRigs.ScratchGlow));
        Resources.RegisterTemplate(Butterfly, BuildButterfly);
        Resources.RegisterTemplate(PurrGlow, p => Glow("PurringGlow", p, BoosterRigs.PurrGlow));
        Resources.RegisterTemplate(PurrBurst, p => Burst("PurringExplosive", p, BoosterArt.PurrBurst(), 0.3f, 1f, 0.55f));
        Resources.RegisterTemplate(IceGust, p => Picture("AirIceMove", p, BoosterArt.IceGust(), Spin));
        Resources.RegisterTemplate(LightStreak, p => Picture("LightStreaks", p, BoosterArt.LightStreak(), Pulse));
        // Uses the cover's flake rig, so the clip to play must be named by
        // CoverRigs.FreezeFlakesAnimation or CoverRigs.DestroyFlakesAnimation.
        Resources.RegisterTemplate(Flakes, p => Glow("BomSnowFlakes", p, CoverRigs.Flakes));
        Resources.RegisterTemplate(ElectricOrb, p => BuildOrb("ElectricSkillMove", p, BoosterRigs.ElectricOrb));
        Resources.RegisterTemplate(FreezeOrb, p => BuildOrb("FreezeSkillMove", p, BoosterRigs.FreezeOrb));
        Resources.RegisterTemplate(FreezeSlab, BuildFreezeSlab);
        Resources.RegisterTemplate(FreezeBreak, BuildFreezeBreak);
        Resources.RegisterTemplate(Card, BuildCard);
        // Registers one template per enum value, so a new effect type gets a path without a change
        // here; its picture is then the default one in BuildFish unless a case is added there.
        foreach (var type in Enum.GetValues<Effect.Type>())
        {
            // Each lambda keeps its own type, since the builder runs later than this loop pass.
            var t = type;
            Resources.RegisterTemplate(Fish(t), p => BuildFish(t, p));
        }
        Resources.RegisterTemplate(Fish2, BuildFish2);
    }

    public static Template? Load(string path)
    {
        EnsureRegistered();
        return Resources.Load<Template>(path);
    }

    /// <summary>Every text the card can draw, for the font's glyph list.</summary>
    public static IEnumerable<string> Texts()
    {
        // One string holding the characters themselves, not whole amounts. If the card's amount
        // should ever contain another character, it has to be added here to reach the glyph list.
        yield return "x0123456789";
    }

    /// <summary>
    /// Sets the rig but no animation name, so the paw's clip has to be chosen by whoever uses the
    /// object.
    /// </summary>
    private static GameObject BuildClaw(Transform? parent)
    {
        var root = Root("ScratchingBooster", parent, new Vector2(260, 260));
        var skeleton = root.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = BoosterRigs.Claw;
        return Finish(root);
    }

    /// <summary>
    /// The jump sits on the root and the skeleton on a child, so the flight along the curve and the
    /// flapping act on separate transforms. No clip is chosen here, which leaves the colour of the
    /// butterfly to the code that plays it.
    /// </summary>
    private static GameObject BuildButterfly(Transform? parent)
    {
        var root = Root("PurringMoveEffect", parent, new Vector2(120, 100));
        var jump = root.AddComponent<BezierJump>();
        var look = GameObject.CreateUI("Butterfly", root.transform);
        look.rectTransform!.sizeDelta = new Vector2(120, 100);
        var anim = look.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = BoosterRigs.Butterfly;
        var move = root.AddComponent<PurringMoveEffect>();
        move.BezierJump = jump;
        move.ButterflyAnim = anim;
        return Finish(root);
    }

    private static GameObject BuildOrb(string name, Transform? parent, SkeletonDataAsset rig)
    {
        var root = Root(name, parent, new Vector2(160, 160));
        var jump = root.AddComponent<BezierJump>();
        var look = GameObject.CreateUI("Anim", root.transform);
        look.rectTransform!.sizeDelta = new Vector2(160, 160);
        var anim = look.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = rig;
        anim.loop = true;
        anim.AnimationName = BoosterRigs.Spin;
        // Only the child is put to sleep, and Finish wakes only the root. The orb therefore stays
        // unseen, with its looping clip already chosen, until something activates the object
        // handed over as Anim.
        look.SetActive(false);
        var orb = root.AddComponent<SkillMoveEffect>();
        orb.BezierJump = jump;
        orb.Anim = look;
        return Finish(root);
    }

    private static GameObject BuildFreezeSlab(Transform? parent)
    {
        var root = Root("FreezeSlab", parent, new Vector2(1010, 96));
        var slab = Image(root, BoosterArt.FreezeSlab());
        // The flat starting scale must be set before the tween begins, because the tween runs from
        // the current scale. OutBack carries the slab a little past full size before it settles at
        // 1.
        root.transform.localScale = new Vector2(0.6f, 0.2f);
        root.transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        // Clears only the alpha, so the slab fades in over 0.2 s with its colours unchanged and is
        // opaque before the 0.35 s growth ends.
        slab.color = Color.white with { a = 0 };
        slab.DOFade(1f, 0.2f);
        foreach (var (name, x) in new[] { ("SparkLeft", -380f), ("SparkRight", 300f) })
        {
            var spark = GameObject.CreateUI(name, root.transform);
            spark.rectTransform!.anchoredPosition = new Vector2(x, 30);
            spark.rectTransform!.sizeDelta = new Vector2(60, 60);
            Image(spark, BoosterArt.OrbSpark(true));
            // Minus one loop means endless: each spark shrinks to half size and back, 0.6 s each
            // way, for as long as the object lives.
            spark.transform.DOScale(0.5f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        return Finish(root);
    }

    /// <summary>
    /// Plays one burst from tweens started during the build. The flash is gone after 0.8 s (0.2
    /// delay plus 0.6 fade) and the shards after 1.1 s (0.6 plus 0.5), so an owner that removes the
    /// object should wait at least that long.
    /// </summary>
    private static GameObject BuildFreezeBreak(Transform? parent)
    {
        var root = Root("FreezeSkillBreak", parent, new Vector2(1010, 200));
        var flash = GameObject.CreateUI("Flash", root.transform);
        flash.rectTransform!.sizeDelta = new Vector2(220, 220);
        var flashImage = Image(flash, BoosterArt.FrostFlash());
        flash.transform.localScale = new Vector2(0.4f);
        flash.transform.DOScale(1.6f, 0.5f).SetEase(Ease.OutQuad);
        flashImage.DOFade(0f, 0.6f).SetDelay(0.2f);
        for (int i = 0; i < 8; i++)
        {
            var shard = GameObject.CreateUI("Shard" + i, root.transform);
            shard.rectTransform!.sizeDelta = new Vector2(44, 46);
            // Spreads the eight shards evenly from -420 to 420. This has to come before the move
            // tween below, which adds its offset to the position the shard has by then.
            shard.rectTransform!.anchoredPosition = new Vector2(-420 + i * 120, 0);
            var image = Image(shard, BoosterArt.IceShard());
            float side = i < 4 ? -1 : 1;
            // The left four fly left and the right four fly right, while the remainder by 3 varies
            // the height. Shard 5, for example, starts at x 180 and moves 40 + 12 * 5 = 100 to the
            // right and 120 + 30 * 2 = 180 up.
            shard.transform.DOLocalMove(shard.transform.localPosition + new Vector2(side * (40 + 12 * i), 120 + 30 * (i % 3)), 0.7f).SetEase(Ease.OutQuad);
            // The angle takes the shard's side as its sign, so the two halves spin in opposite
            // directions. FastBeyond360 keeps the full 200 degrees instead of taking the shorter
            // way round.
            shard.transform.DOLocalRotate(side * 200, 0.9f, RotateMode.FastBeyond360);
            image.DOFade(0f, 0.5f).SetDelay(0.6f);
        }
        return Finish(root);
    }

    private static GameObject BuildCard(Transform? parent)
    {
        var root = Root("GiftBlockRewardEffect", parent, new Vector2(170, 200));
        Image(root, BoosterArt.Card());
        var icon = GameObject.CreateUI("Icon", root.transform);
        icon.rectTransform!.anchoredPosition = new Vector2(0, 30);
        icon.rectTransform!.sizeDelta = new Vector2(120, 120);
        // Gold is only the first picture; the effect is given the whole sprite table below and can
        // swap it.
        var iconImage = Image(icon, BoosterArt.RewardIcon(C.GameplayConfig.RewardType.Gold));
        var amount = GameObject.CreateUI("Amount", root.transform);
        amount.rectTransform!.anchoredPosition = new Vector2(0, -60);
        amount.rectTransform!.sizeDelta = new Vector2(150, 56);
        var text = amount.AddComponent<Text>();
        text.fontSize = (int)CardAmountSize;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        var card = root.AddComponent<GiftBlockEffect>();
        card._icon = iconImage;
        card._amount = text;
        var types = Enum.GetValues<C.GameplayConfig.RewardType>();
        // The table is indexed by the enum's numeric value but sized by the number of members, so
        // the reward types must be numbered from 0 without gaps. A value equal to or above the
        // count would throw in the loop below.
        card._sprites = new Sprite?[types.Length];
        foreach (var type in types) card._sprites[(int)type] = BoosterArt.RewardIcon(type);
        return Finish(root);
    }

    private static GameObject BuildFish(Effect.Type type, Transform? parent)
    {
        var root = Root("GenerateFishEffect_" + type, parent, new Vector2(96, 96));
        root.AddComponent<Poolable>();
        var jump = root.AddComponent<BezierJump>();
        // Silver and gold coins, the gold fish and the heart have their own pictures; the
        // remaining types fall back to the plain fish.
        var sprite = type switch
        {
            Effect.Type.COLLECT_GOLD => BoosterArt.CoinIcon(true),
            Effect.Type.COLLECT_SILVER => BoosterArt.CoinIcon(false),
            Effect.Type.GENERATE_GOLD_FISH => BoosterArt.Fish(true),
            Effect.Type.GENERATE_HEART => BoosterArt.HeartIcon(),
            _ => BoosterArt.Fish(false),
        };
        var icon = GameObject.CreateUI("Icon", root.transform);
        // The icon takes the picture's own size, while the root stays 96 by 96 whatever the type.
        icon.rectTransform!.sizeDelta = sprite.size;
        var fish = root.AddComponent<GenerateFishEffect>();
        fish._type = type;
        fish.BezierJump = jump;
        fish.Icon = Image(icon, sprite);
        return Finish(root);
    }

    /// <summary>
    /// Unlike BuildFish, the picture lies on the root itself, so there is no icon child and moving
    /// or scaling the root acts on the picture directly.
    /// </summary>
    private static GameObject BuildFish2(Transform? parent)
    {
        var root = Root("GenerateFishEffect2", parent, new Vector2(96, 68));
        root.AddComponent<Poolable>();
        Image(root, BoosterArt.Fish(true));
        var fish = root.AddComponent<GenerateFishEffect2>();
        fish._type = Effect.Type.GENERATE_GOLD_FISH;
        fish.BezierJump = root.AddComponent<BezierJump>();
        return Finish(root);
    }

    /// <summary>A glow or burst that lies over a block: it fills the block and draws a skeleton from its centre.</summary>
    private static GameObject Glow(string name, Transform? parent, SkeletonDataAsset rig)
    {
        // Does not use Root, because that fixes a centred size; here the rectangle has to stretch
        // with its parent block.
        var root = GameObject.CreateUI(name, parent);
        root.SetActive(false);
        root.rectTransform!.Stretch();
        root.AddComponent<SkeletonAnimation>().skeletonDataAsset = rig;
        return Finish(root);
    }

    /// <summary>
    /// The object takes the sprite's size. The motion is optional and is applied while the object
    /// still sleeps, so its tween is in place before Finish.
    /// </summary>
    private static GameObject Picture(string name, Transform? parent, Sprite sprite, Action<GameObject>? motion)
    {
        var root = Root(name, parent, sprite.size);
        Image(root, sprite);
        motion?.Invoke(root);
        return Finish(root);
    }

    /// <summary>
    /// Divides the given length: growth takes the first 60 percent, the fade takes the second half,
    /// and the 30 degree turn lasts throughout. With 0.6 s the picture reaches full scale at 0.36 s
    /// and fades from 0.3 s to 0.6 s, so the two overlap a little.
    /// </summary>
    private static GameObject Burst(string name, Transform? parent, Sprite sprite, float from, float to, float seconds)
    {
        var root = Root(name, parent, sprite.size);
        var image = Image(root, sprite);
        root.transform.localScale = new Vector2(from);
        root.transform.DOScale(to, seconds * 0.6f).SetEase(Ease.OutBack);
        root.transform.DOLocalRotate(30, seconds);
        image.DOFade(0f, seconds * 0.5f).SetDelay(seconds * 0.5f);
        return Finish(root);
    }

    /// <summary>
    /// Swings endlessly between normal scale and a narrower, taller one, 0.12 s each way.
    /// </summary>
    private static void Pulse(GameObject go) =>
        go.transform.DOScale(new Vector2(0.85f, 1.12f), 0.12f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

    /// <summary>
    /// Changes scale only and applies no rotation: the picture swings between normal and a wider,
    /// flatter shape, 0.2 s each way.
    /// </summary>
    private static void Spin(GameObject go) =>
        go.transform.DOScale(new Vector2(1.1f, 0.92f), 0.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

    /// <summary>
    /// Puts the object to sleep before anything is added, so components do not become active until
    /// their fields are set. The anchors coincide at the centre, which makes sizeDelta the actual
    /// size.
    /// </summary>
    private static GameObject Root(string name, Transform? parent, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.SetActive(false);
        var rect = go.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Must be the last step of a builder: waking the object earlier would start components whose
    /// references are still missing.
    /// </summary>
    private static GameObject Finish(GameObject root)
    {
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Adds the picture and turns off raycasts, so the effect does not catch touches meant for the
    /// board below it. The component is returned for callers that fade it or hand it to a
    /// behaviour.
    /// </summary>
    private static Image Image(GameObject go, Sprite sprite)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }
}
