/*
 * Lays out the capsule machine's view in code and hands its parts to GachaMachine. RegisterScript
 * ties Build to the scene's name; Build reads the bundle's record, registers the templates the
 * layout loads, and creates the machine with Lay. Lay calls LayMachine, LayBoard and LayBar, then
 * adds the flying effects and the closed notice, and that order is also the drawing order. A null
 * record still gives a complete view, but with no capsules or stickers and with the notice
 * showing.
 */
using System.Numerics;
using Gacha;
using Gameplay;
using Newtonsoft.Json.Linq;
using Pibo.Engine;
using Utils;
using Scenes.Popups;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>
/// The code of the bundled scene "Gacha": lays out <see cref="GachaMachine"/>, the machine drawn in code.
/// The bundle's "gacha_machine" record says where the capsules start and which stickers the machine carries;
/// when it cannot be read the machine says it is resting and takes no draw, so nothing is charged.
/// </summary>
public static class GachaScene
{
    public const string ArtAsset = "gacha_machine";
    public const string CapsuleTemplate = StickerTemplates.Folder + "GachaBall";
    private static readonly Color Ink = GachaArt.Ink;

    /// <summary>The inner radius of the bowl the capsules stay in.</summary>
    public const float BowlInside = 300;
    private static readonly Vector2 BowlCentre = new(0, 250);
    private static readonly Vector2 BodyCentre = new(0, -330);

    /// <summary>Makes the scene buildable once a bundle that carries it is loaded.</summary>
    public static void RegisterScript() => AssetBundle.RegisterSceneScript(C.Scenes.GachaMachine, Build);

    /// <summary>What the bundle's record holds; null when it is missing or damaged.</summary>
    internal sealed record MachineRecord(List<Vector2> Capsules, List<int> Stickers);

    /// <summary>
    /// Turns the record's JSON into capsule positions and sticker ids, or null. For example
    /// {"capsules":[{"x":0,"y":-100}],"stickers":[3]} gives one capsule and one sticker. Blank text
    /// and empty lists give null without a log line, while damage caught below is logged first.
    /// </summary>
    internal static MachineRecord? ReadRecord(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var root = JObject.Parse(json);
            var capsules = new List<Vector2>();
            // A missing list or coordinate is thrown as InvalidDataException, so it ends in the
            // same handler as broken JSON: one bad capsule rejects the whole record.
            foreach (var c in (JArray?)root["capsules"] ?? throw new InvalidDataException("no capsules"))
                capsules.Add(new Vector2((float?)c["x"] ?? throw new InvalidDataException("a capsule without x"), (float?)c["y"] ?? throw new InvalidDataException("a capsule without y")));
            var stickers = new List<int>();
            foreach (var s in (JArray?)root["stickers"] ?? throw new InvalidDataException("no stickers")) stickers.Add((int)s);
            if (capsules.Count == 0 || stickers.Count == 0) return null;
            return new MachineRecord(capsules, stickers);
        }
        catch (Exception e) when (e is InvalidDataException or Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            UserHelper.DebugLog("Gacha: the bundle's machine record is damaged (" + e.Message + "); the machine stays closed", true);
            return null;
        }
    }

    private static void Build(Scene scene, AssetBundle bundle)
    {
        var record = ReadRecord(bundle.LoadAsset(ArtAsset)?.text);
        // ReadRecord returns null both for absent and for damaged data; asking for the asset again
        // tells the two apart, so that absence gets a log line of its own.
        if (record is null && bundle.LoadAsset(ArtAsset) is null)
            UserHelper.DebugLog("Gacha: the bundle has no machine record; the machine stays closed", true);
        // Registration has to come before Lay, which loads the sticker, card and capsule templates
        // by name.
        StickerTemplates.EnsureRegistered();
        BoosterTemplates.EnsureRegistered();
        RegisterCapsule();
        SceneRoot.Create<GachaMachine>(C.Scenes.GachaMachine, machine => Lay(machine, record));
    }

    /// <summary>
    /// Builds the canvas from back to front. The machine and its backdrop go into one layer, while
    /// the board, the bar, the effects and the notice hang on the canvas itself and stay when that
    /// layer is switched off.
    /// </summary>
    private static void Lay(GachaMachine machine, MachineRecord? record)
    {
        var canvas = SceneRoot.AddCanvas(machine, "Canvas", 10);
        var root = canvas.transform;
        // The machine and its backdrop go while the opaque result board covers them: nothing hidden is drawn.
        var layer = MetaKit.Box(root, "MachineLayer", Vector2.Zero, Vector2.Zero);
        layer.Stretch();
        machine.MachineLayer = layer.gameObject;
        var background = GameObject.CreateUI("Background", layer);
        background.rectTransform!.Stretch();
        background.AddComponent<Image>().sprite = GachaArt.Backdrop();

        // Four sprites, to match the colours 0 to 3 that GachaBall.SetColor picks. They have to
        // exist before LayMachine, which gives this same array to the capsules.
        machine.listColorBall = new Sprite?[4];
        for (int i = 0; i < 4; i++) machine.listColorBall[i] = GachaArt.Capsule(i);

        var title = MetaKit.Fit(MetaKit.Label(layer, "Title", new Vector2(0, 720), new Vector2(900, 120), 76, Ink, bold: true));
        title.text = TextHelper.GetTextByKey("gacha.title");
        machine.Title = title;

        LayMachine(machine, layer, record);
        LayBoard(machine, root);
        LayBar(machine, root);

        // The coin, the reward cards and the celebrations fly over everything.
        var effects = MetaKit.Box(root, "Effects", Vector2.Zero, new Vector2(1080, 1920));
        var coin = MetaKit.Picture(effects, "Coin", GachaArt.Coin(), Vector2.Zero, new Vector2(90, 90));
        // The picture starts switched off, so no coin lies in the middle of the screen before the
        // first flight.
        coin.enabled = false;
        var flight = coin.gameObject.AddComponent<EffectCoinBezierMove>();
        flight._image = coin;
        flight.sliverFish = GachaArt.Trail();
        flight.BezierJump = coin.gameObject.AddComponent<BezierJump>();
        // The label exists only once LayMachine has run, which is why the effects are set up after
        // it.
        flight.lb1000Sliver = machine.lb1000Sliver;
        var slotSparkle = PopupRigs.Graphic(effects, "CoinFirework", GachaRigs.Firework, Vector2.Zero, new Vector2(10, 10));
        flight.AnimFirework = slotSparkle;
        machine.effectCoinBezierMove = flight;
        machine.GiftBlockEffectParent = MetaKit.Box(effects, "RewardCards", new Vector2(0, 150), new Vector2(10, 10));
        machine.RewardCardTemplate = Resources.Load<Template>(BoosterTemplates.Card);

        // Copied as a world position, because the sparkle hangs under the effects box and ObjEnd
        // under the machine's body.
        if (machine.ObjEnd is not null) slotSparkle.transform.position = machine.ObjEnd.transform.position;

        // Added last, so it covers the rest. Its active state does more than show the message:
        // GachaMachine.OnSpinButtonClick refuses to draw while it is on.
        var closed = MetaKit.Box(root, "Unavailable", new Vector2(0, 150), new Vector2(820, 360));
        closed.gameObject.AddComponent<Image>().sprite = GachaArt.Pill(820, 360, GachaArt.Cream);
        var note = MetaKit.Fit(MetaKit.Label(closed, "Message", Vector2.Zero, new Vector2(720, 300), 52, Ink));
        note.text = TextHelper.GetTextByKey("gacha.unavailable");
        closed.gameObject.SetActive(record is null);
        machine.Unavailable = closed.gameObject;
    }

    /// <summary>
    /// Lays the bowl with its capsules, then the body with window, lights, knob and tray, then the
    /// draw button and the sticker list. The root passed in is the machine layer, so the lot is
    /// hidden with it.
    /// </summary>
    private static void LayMachine(GachaMachine machine, Transform root, MachineRecord? record)
    {
        var bowl = MetaKit.Picture(root, "Bowl", GachaArt.Bowl(), BowlCentre);
        var inside = MetaKit.Box(bowl.transform, "Capsules", Vector2.Zero, new Vector2(BowlInside * 2, BowlInside * 2));
        // An edge collider is only a line, so it can hold the capsules inside; a solid circle
        // would push them out.
        var wall = inside.gameObject.AddComponent<EdgeCollider2D>();
        wall.points = Circle(BowlInside, 48);
        wall.sharedMaterial = new PhysicsMaterial2D(0.4f, 0.3f);
        if (record is not null)
        {
            var capsule = Resources.Load<Template>(CapsuleTemplate)!;
            for (int i = 0; i < record.Capsules.Count; i++)
            {
                var go = capsule.Instantiate(inside);
                go.transform.SetParent(inside, false);
                // The bowl's centre is the origin of this space, so the record's positions are
                // offsets from it.
                go.rectTransform!.anchoredPosition = Clamp(record.Capsules[i]);
                var ball = go.GetComponent<GachaBall>()!;
                // Set before SetColor, which takes its sprite from this list. The index passed
                // there does not decide the colour.
                ball.listColorBall = machine.listColorBall;
                ball.SetColor(i);
                machine.listGachaBall.Add(ball);
            }
        }
        // Added after the capsules so that the gloss is drawn over them.
        MetaKit.Picture(bowl.transform, "Shine", GachaArt.BowlShine(), Vector2.Zero);

        var body = MetaKit.Picture(root, "MachineBody", GachaArt.Body(), BodyCentre);
        var bt = body.transform;
        var window = MetaKit.Fit(MetaKit.Label(bt, "lb1000Sliver", new Vector2(-154, 85), new Vector2(200, 110), 70, GachaArt.GoldLight, bold: true));
        window.text = "0";
        machine.lb1000Sliver = window;
        // Invisible marker for the end of the coin's flight; the coin's sparkle is placed on it as
        // well.
        machine.ObjEnd = MetaKit.Box(bt, "ObjEnd", new Vector2(-155, -38), new Vector2(20, 20)).gameObject;

        var leds = MetaKit.Box(bt, "Leds", new Vector2(0, 260), new Vector2(640, 80));
        var lights = body.gameObject.AddComponent<LightManager>();
        // Six lights 100 units apart, from -250 to 250. Each has an unlit picture that stays and a
        // lit one above it, which starts hidden and goes to LightManager; listLed has to have room
        // for six.
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector2(-250 + i * 100, 0);
            MetaKit.Picture(leds, "Led" + i, GachaArt.Led(false), at);
            var lit = MetaKit.Picture(leds, "Lit" + i, GachaArt.Led(true), at);
            lit.gameObject.SetActive(false);
            lights.listLed[i] = lit.gameObject;
        }
        machine.LightManager = lights;

        var knob = MetaKit.Picture(bt, "Knob", GachaArt.Knob(), new Vector2(150, 0));
        machine.imgButtonSpin = knob;

        // The tray the won capsule drops into, with its own floor and sides.
        var tray = MetaKit.Box(bt, "Body", new Vector2(0, -195), new Vector2(272, 126));
        var floor = tray.gameObject.AddComponent<EdgeCollider2D>();
        // Left side, floor and right side of the 272 by 126 tray, open at the top. The floor is at
        // -63, half the height, and the sides rise to 80, so a capsule dropped at height 60 starts
        // between them.
        floor.points = new[] { new Vector2(-136, 80), new Vector2(-136, -63), new Vector2(136, -63), new Vector2(136, 80) };
        floor.sharedMaterial = new PhysicsMaterial2D(0.35f, 0.4f);
        machine.Body = tray;
        machine.DropPoint = new Vector2(0, 60);
        machine.BallForUser = Resources.Load<Template>(CapsuleTemplate);

        machine.ButtonSpin = MetaKit.Button(root, "ButtonSpin", GachaArt.DrawButton(), new Vector2(0, -760));
        machine.ButtonSpin.OptText = MetaKit.Fit(MetaKit.Label(machine.ButtonSpin.transform, "Label", new Vector2(0, 4), new Vector2(480, 120), 58, Color.white, bold: true));
        // The price is put into the translated text here, so the label follows CostPerDrawGacha:
        // at 600, "{0}" becomes "600".
        machine.ButtonSpin.Text = TextHelper.GetTextByKey("gacha.draw.button").Replace("{0}", C.GameplayConfig.CostPerDrawGacha.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // With no record the list is empty, and the loop below adds nothing.
        var stickers = record?.Stickers ?? new List<int>();
        foreach (var id in stickers)
        {
            machine.Stickers.Add(new GachaMachine.StickerInfo { Id = id, Template = StickerTemplates.Get(id) });
            // Drawn now, while the machine loads, so the result board has nothing to draw up mid-show.
            StickerArt.Picture(id);
        }
    }

    /// <summary>
    /// Builds the result board, its children again from back to front: backdrop, rays, confetti,
    /// capsule, sticker, badge, message, firework. GachaMachine switches the parts on one after
    /// another during the reveal.
    /// </summary>
    private static void LayBoard(GachaMachine machine, Transform root)
    {
        var board = MetaKit.Box(root, "BoardGetSticker", Vector2.Zero, new Vector2(1080, 1920));
        var shade = MetaKit.Picture(board, "BgAnimGetSticker", GachaArt.Board(), Vector2.Zero, new Vector2(1080, 1920));
        shade.rectTransform.Stretch();
        // The backdrop takes the taps, so the draw button and anything else beneath the board
        // cannot be pressed through it.
        shade.raycastTarget = true;
        var rays = MetaKit.Picture(board, "LightAnimGetSticker", GachaArt.Rays(), new Vector2(0, 150), new Vector2(760, 760));
        rays.gameObject.AddComponent<Rotator>().Speed = 20;
        machine.AnimParticle = PopupRigs.Graphic(board, "AnimParticle", GachaRigs.Particle, Vector2.Zero, new Vector2(10, 10));
        // The start of the capsule's rise. GachaMachine.resetBoard returns it to the same (1,
        // -683), so the two have to change together.
        var ball = MetaKit.Picture(board, "BallAnimGetSticker", GachaArt.Capsule(0), new Vector2(1, -683), new Vector2(300, 300));
        ball.transform.localRotation = 200;
        machine.StickerPanel = MetaKit.Box(board, "StickerPanel", new Vector2(0, 150), new Vector2(300, 300));
        // Multiplies with the scale the sticker grows to: 0.9 in AnimShowSticker times 1.2 here
        // shows it at 1.08.
        machine.StickerPanel.localScale = new Vector2(1.2f, 1.2f);
        var badge = MetaKit.Picture(board, "NewIconSticker", GachaArt.NewBadge(), new Vector2(220, 400));
        var word = MetaKit.Fit(MetaKit.Label(badge.transform, "Label", new Vector2(0, 3), new Vector2(160, 70), 48, Color.white, bold: true));
        word.text = TextHelper.GetTextByKey("gacha.new");
        var message = MetaKit.Fit(MetaKit.Label(board, "lbMessage", new Vector2(0, -330), new Vector2(920, 220), 56, Color.white, bold: true));
        machine.lbMessage = message;
        machine.AnimFirework = PopupRigs.Graphic(board, "AnimFirework", GachaRigs.Firework, new Vector2(0, 150), new Vector2(10, 10));

        machine.BoardGetSticker = board.gameObject;
        machine.BgAnimGetSticker = shade.gameObject;
        machine.LightAnimGetSticker = rays.gameObject;
        machine.BallAnimGetSticker = ball.gameObject;
        machine.NewIconSticker = badge.gameObject;
        // The parts start inactive, not just the board, so that opening the board does not show
        // the badge, message or celebrations before their turn.
        foreach (var go in new GameObject[] { board.gameObject, shade.gameObject, rays.gameObject, ball.gameObject, badge.gameObject, message.gameObject, machine.AnimFirework.gameObject, machine.AnimParticle.gameObject })
            go.SetActive(false);
    }

    /// <summary>
    /// Lays the buttons and balances on the canvas after the board, so they stay visible and can be
    /// tapped while it is up; the back button is what takes the board down.
    /// </summary>
    private static void LayBar(GachaMachine machine, Transform root)
    {
        machine.ButtonBack = MetaKit.Button(root, "ButtonBack", GachaArt.RoundButton(GachaArt.Orange), new Vector2(-450, 860), new Vector2(120, 120));
        MetaKit.Picture(machine.ButtonBack.transform, "Arrow", GachaArt.BackArrow(), new Vector2(0, 3), new Vector2(70, 70));

        var silver = MetaKit.Picture(root, "Silver", GachaArt.Pill(300, 96, Color.white), new Vector2(-40, 860), new Vector2(300, 96));
        var silverIcon = MetaKit.Picture(silver.transform, "Icon", BoosterArt.Fish(false), new Vector2(-110, 0), new Vector2(84, 84));
        machine.lbSliverFish = MetaKit.Fit(MetaKit.Label(silver.transform, "lbSliverFish", new Vector2(36, 0), new Vector2(200, 80), 50, Ink, bold: true));
        // The silver icon is where the coin's flight starts.
        machine.ObjStart = silverIcon.gameObject;

        var gold = MetaKit.Picture(root, "Gold", GachaArt.Pill(280, 96, Color.white), new Vector2(290, 860), new Vector2(280, 96));
        var goldIcon = MetaKit.Picture(gold.transform, "Icon", BoosterArt.Fish(true), new Vector2(-100, 0), new Vector2(84, 84));
        machine.lbGoldFish = MetaKit.Fit(MetaKit.Label(gold.transform, "lbGoldFish", new Vector2(30, 0), new Vector2(170, 80), 50, Ink, bold: true));
        // The gold icon is the target of a repeat's reward card.
        machine.GiftBlockEffectTargetMove = goldIcon.gameObject;
        machine.ShopBt = MetaKit.Button(root, "ShopBt", GachaArt.RoundButton(GachaArt.Green), new Vector2(470, 860), new Vector2(90, 90));
        MetaKit.Picture(machine.ShopBt.transform, "Plus", GachaArt.Plus(), new Vector2(0, 3), new Vector2(48, 48));

        machine.ButtonStickerCollect = MetaKit.Button(root, "ButtonStickerCollect", GachaArt.RoundButton(GachaArt.Plum), new Vector2(-420, -760), new Vector2(150, 150));
        MetaKit.Picture(machine.ButtonStickerCollect.transform, "Album", GachaArt.Album(), new Vector2(0, 4), new Vector2(96, 96));
    }

    /// <summary>The capsule template: a picture on a circle with a rigid body.</summary>
    private static void RegisterCapsule()
    {
        // Build may run more than once, so a template that is already there is kept.
        if (Resources.Load<Template>(CapsuleTemplate) is not null) return;
        Resources.RegisterTemplate(CapsuleTemplate, parent =>
        {
            var go = GameObject.CreateUI("GachaBall", parent);
            // The picture's size and the collider's radius below come from the same constant, so
            // capsules touch where they are seen to touch.
            go.rectTransform!.sizeDelta = new Vector2(GachaArt.CapsuleRadius * 2, GachaArt.CapsuleRadius * 2);
            var image = go.AddComponent<Image>();
            image.sprite = GachaArt.Capsule(0);
            // Capsules take no taps, so they cannot block what lies under them.
            image.raycastTarget = false;
            var body = go.AddComponent<Rigidbody2D>();
            body.gravityScale = GachaBall.GravityScale;
            body.linearDamping = 0.3f;
            body.angularDamping = 0.8f;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = GachaArt.CapsuleRadius;
            circle.sharedMaterial = new PhysicsMaterial2D(0.45f, 0.3f);
            // Added after the rigid body, so GachaBall.Awake can find it whether it runs before or
            // after _body is set below. _image has no such fallback, and SetColor shows nothing
            // without it.
            var ball = go.AddComponent<GachaBall>();
            ball._image = image;
            ball._body = body;
            return go;
        });
    }

    // A capsule placed outside the bowl would start on the wrong side of its wall.
    private static Vector2 Clamp(Vector2 at)
    {
        // Leaves room for the capsule's own radius and 2 units more. If the radius were 40, the
        // limit would be 258 and a capsule at (0, -300) would move to (0, -258). Only the distance
        // changes, not the direction.
        float limit = BowlInside - GachaArt.CapsuleRadius - 2;
        return at.Length() > limit ? Vector2.Normalize(at) * limit : at;
    }

    /// <summary>
    /// Points of a closed ring: 48 segments need 49 points, the last falling on the first, or the
    /// wall would have a gap. Between points the straight edges run slightly inside the true
    /// circle, by about 0.64 at radius 300, which the 2 units in Clamp cover.
    /// </summary>
    private static Vector2[] Circle(float radius, int segments)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2 * MathF.PI / segments;
            points[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return points;
    }
}
