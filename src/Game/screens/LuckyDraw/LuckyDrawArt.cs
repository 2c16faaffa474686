/*
 * Draws the lucky draw's art from vector shapes: the big wheel, pointer, bulbs, prize pictures and
 * one animated skeleton. Each sprite drawn here goes through MetaArt.Cached under a text key, so
 * every variant needs a key of its own. SlotAngle and OnCircle give the big wheel and the small
 * icon wheel the same slot layout. BuildIconRig names its animations after ButtonState members,
 * and LuckyDraw and LuckyDrawButton start them by that name.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Scenes.Popups;
using UI;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>
/// The lucky draw's pictures: the wheel of eight coloured slots, the pointer, the bulbs, the prizes keyed
/// by their ids, and the skeleton of the lucky-draw icon and of the wheel's watch button, whose
/// animations carry the names of <see cref="LuckyDrawButton.ButtonState"/>.
/// </summary>
public static class LuckyDrawArt
{
    public const float WheelRadius = 400;
    public const float SlotRadius = 285;
    /// <summary>
    /// Several things depend on eight: the colour table, the 22.5 degree half slots of the icon and
    /// the one-digit prize ids. Changing the count means revisiting them all.
    /// </summary>
    public const int SlotCount = 8;
    public const int BulbCount = 16;
    /// <summary>
    /// Larger than WheelRadius by 40, so a circle of this radius runs outside the wheel's rim.
    /// </summary>
    public const float BulbRadius = 440;

    /// <summary>
    /// Indexed by slot number, so it needs at least SlotCount entries.
    /// </summary>
    private static readonly Color[] SlotColours =
    {
        Color.Hex("F2607A"), Color.Hex("FFC93C"), Color.Hex("79E6C8"), Color.Hex("8E6BD8"),
        Color.Hex("7FC8F8"), Color.Hex("F39A3D"), Color.Hex("5BB56A"), Color.Hex("FF8FC8"),
    };

    /// <summary>Where slot i sits on the wheel, clockwise from the top: its angle counter-clockwise from up.</summary>
    public static float SlotAngle(int i) => -360f / SlotCount * i;

    /// <summary>
    /// Turns an angle counter-clockwise from up into an offset with Y pointing up, the reverse of
    /// LuckyDraw.AngleFromTop apart from whole turns. Slot 2 has angle -90: the sine is -1, so the
    /// result is (radius, 0), straight to the right.
    /// </summary>
    public static Vector2 OnCircle(float angleFromUp, float radius)
    {
        float a = angleFromUp * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }

    public static Sprite Wheel() => MetaArt.Cached("lucky_wheel", WheelRadius * 2, WheelRadius * 2, () =>
    {
        var c = new Vector2(WheelRadius, WheelRadius);
        var art = new VectorArt().Circle(c, WheelRadius, PopupArt.PlumDeep);
        // The slices end at radius 372, leaving 28 units for the golden rims.
        float inner = WheelRadius - 28;
        for (int i = 0; i < SlotCount; i++)
        {
            // Half a slot, 22.5 degrees, to each side of its middle: slot 0 runs from -22.5 to
            // 22.5 and slot 1 from -67.5 to -22.5, so neighbours share an edge and slot 0 is
            // centred at the top.
            float from = SlotAngle(i) - 180f / SlotCount, to = SlotAngle(i) + 180f / SlotCount;
            // The centre, then the arc counter-clockwise: a pie slice, wound as polygons want.
            var points = new List<Vector2> { c };
            // Nine points make eight chords of 5.625 degrees each, enough for the outer edge to
            // look round.
            for (int s = 0; s <= 8; s++) points.Add(c + OnCircle(from + (to - from) * s / 8f, inner));
            art.Polygon(SlotColours[i], points.ToArray());
            // Only the edge at from gets a line; the other edge is the next slot's business, so
            // each border is drawn once.
            art.Polyline(Color.white.WithAlpha(0.8f), 6, c, c + OnCircle(from, inner));
        }
        // Rims and hub come last: the hub covers the middle, where all slices and dividers meet in
        // a point.
        return art
            .Ring(c, WheelRadius, 0.93f, PopupArt.GoldDeep)
            .Ring(c, WheelRadius - 10, 0.97f, PopupArt.GoldLight)
            .Circle(c, 70, PopupArt.Gold, PopupArt.GoldDeep, 8)
            .Circle(c, 30, PopupArt.GoldLight);
    });

    /// <summary>
    /// The triangle's first corner, at Y 0, is its lowest, so the pointer aims down at the slot on
    /// top of the wheel. The circles are drawn over its wide upper end.
    /// </summary>
    public static Sprite Pointer() => MetaArt.Cached("lucky_pointer", 110, 140, () => new VectorArt()
        .Polygon(PopupArt.OrangeDeep, new(55, 0), new(104, 96), new(6, 96))
        .Circle(new Vector2(55, 92), 46, PopupArt.Orange, PopupArt.OrangeDeep, 6)
        .Circle(new Vector2(55, 92), 18, Color.white));

    /// <summary>
    /// Both flags are part of the key because both change a lit bulb. An unlit one ignores yellow,
    /// so its two entries look alike.
    /// </summary>
    public static Sprite Bulb(bool lit, bool yellow) => MetaArt.Cached($"lucky_bulb_{lit}_{yellow}", 40, 40, () =>
    {
        var colour = yellow ? PopupArt.Gold : Color.white;
        // The faint outer circle is the glow; radius 19 keeps it just inside the 40 unit picture.
        return lit
            ? new VectorArt().Circle(new Vector2(20, 20), 19, colour.WithAlpha(0.35f)).Circle(new Vector2(20, 20), 12, colour, PopupArt.GoldDeep, 2)
            : new VectorArt().Circle(new Vector2(20, 20), 11, Color.Hex("6D5F98"), Color.Hex("4A3F73"), 2);
    });

    /// <summary>The prize pictures by id: gold piles growing with the prize, then the boosters.</summary>
    public static Sprite Prize(string id) => id switch
    {
        "luckydraw001" => PopupArt.CoinPile(0),
        "luckydraw002" => PopupArt.CoinPile(1),
        "luckydraw003" => PopupArt.CoinPile(2),
        "luckydraw004" => PopupArt.CoinPile(3),
        "luckydraw005" or "luckydraw006" => PopupArt.Thunderball(),
        "luckydraw007" => PopupArt.Purring(),
        "luckydraw008" => PopupArt.Scratching(),
        _ => PopupArt.Present(),
    };

    /// <summary>
    /// Gives luckydraw001 to luckydraw008, the ids that Prize knows. The fixed two zeros suit
    /// one-digit numbers only.
    /// </summary>
    public static readonly string[] PrizeIds = Enumerable.Range(1, SlotCount).Select(i => "luckydraw00" + i).ToArray();

    /// <summary>
    /// Gives every id a key of its own, even luckydraw005 and luckydraw006, which share a picture.
    /// Calling it asks for all the prize sprites at once.
    /// </summary>
    public static XStaticImage.SpriteKey[] PrizeKeys() => PrizeIds.Select(id => new XStaticImage.SpriteKey(Prize(id), id)).ToArray();

    // --- the icon and watch-button skeleton ----------------------------------------------------

    public static readonly SkeletonDataAsset IconRig = new("lucky_draw_icon", BuildIconRig);

    private static Sprite IconWheel(bool on) => MetaArt.Cached("lucky_icon_wheel_" + on, 150, 150, () =>
    {
        var c = new Vector2(75, 75);
        var art = new VectorArt().Circle(c, 72, on ? PopupArt.PlumDeep : MetaArt.GreyDeep);
        for (int i = 0; i < SlotCount; i++)
        {
            // 22.5 is written out here, while Wheel derives it from SlotCount.
            float from = SlotAngle(i) - 22.5f, to = SlotAngle(i) + 22.5f;
            // The grey version alternates two shades by even and odd slots; as the count is even,
            // slots 7 and 0 differ as well.
            var colour = on ? SlotColours[i] : (i % 2 == 0 ? PopupArt.Grey : Color.Hex("CFC8C0"));
            // At this small size two chords per slice are enough, so one middle point replaces the
            // nine used on the big wheel.
            art.Polygon(colour, c, c + OnCircle(from, 62), c + OnCircle((from + to) / 2, 62), c + OnCircle(to, 62));
        }
        return art.Circle(c, 18, on ? PopupArt.Gold : PopupArt.Grey, Color.white, 4);
    });

    /// <summary>
    /// The kind is read by its parts: a "_off" ending makes the fill grey, a "gift" start picks the
    /// parcel shape. So "gift_off" is a parcel on grey, and "video" is the other shape on green.
    /// </summary>
    private static Sprite Badge(string kind) => MetaArt.Cached("lucky_badge_" + kind, 76, 76, () =>
    {
        bool off = kind.EndsWith("_off", StringComparison.Ordinal);
        var fill = off ? MetaArt.GreyDeep : kind.StartsWith("gift", StringComparison.Ordinal) ? PopupArt.Coral : PopupArt.Green;
        var art = new VectorArt().Circle(new Vector2(38, 38), 35, fill, Color.white, 5);
        // The parcel's ribbon is painted in the badge's fill colour, so it looks cut out of the
        // white box.
        return kind.StartsWith("gift", StringComparison.Ordinal)
            ? art.RoundedRect(new Rect(20, 16, 36, 30), 5, Color.white).RoundedRect(new Rect(16, 42, 44, 14), 5, Color.white).RoundedRect(new Rect(34, 16, 8, 40), 2, fill)
            : art.RoundedRect(new Rect(16, 26, 30, 26), 6, Color.white).Polygon(Color.white, new(48, 39), new(62, 28), new(62, 50));
    });

    /// <summary>
    /// A corner radius of 65, half the height of 130, makes the ends full half circles.
    /// </summary>
    private static Sprite ButtonBack(bool on) => MetaArt.Cached("lucky_button_" + on, 360, 130, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 360, 130), 65, on ? PopupArt.Green : PopupArt.Grey, on ? Color.Hex("8ED69A") : Color.Hex("CFC8C0"), PopupArt.Ink.WithAlpha(0.3f), 6));

    private static SkeletonData BuildIconRig()
    {
        // One skeleton serves both the round icon and the wide button; each animation hides the
        // part it does not use. Slots are listed back to front, so the badge lies over the wheel
        // and the button.
        var rig = new SkeletonDataBuilder("lucky_draw_icon")
            .Bone("root").Bone("wheel", "root").Bone("badge", "root", x: 48, y: -48).Bone("button", "root")
            .Slot("button", "button").Slot("wheel", "wheel").Slot("badge", "badge")
            .Attachment("wheel", "wheel_on", IconWheel(true)).Attachment("wheel", "wheel_off", IconWheel(false))
            .Attachment("button", "button_on", ButtonBack(true)).Attachment("button", "button_off", ButtonBack(false));
        // The attachment names are the kind strings themselves, so the badge names passed to Icon
        // and Button below must come from this list.
        foreach (var kind in new[] { "video", "video_off", "gift", "gift_off" }) rig.Attachment("badge", kind, Badge(kind));

        // Length of every animation in seconds. Moving parts end on the values they began with, so
        // the repeat shows no jump.
        const float Loop = 1.6f;
        void Icon(LuckyDrawButton.ButtonState state, string wheel, string badge, bool spin, bool hop) => rig.Animation(state.ToString(), Loop, a =>
        {
            // The opening keys set the pictures and the badge's place even where nothing moves, so
            // a switch from another animation does not leave its pose behind. A null attachment
            // hides the button.
            a.Attachment("button", 0, null).Attachment("wheel", 0, wheel).Attachment("badge", 0, badge)
             .Translate("badge", 0, 48, -48).Translate("wheel", 0, 0, 0);
            // The wheel does not go round: it rocks to -20 degrees at 0.8 s and back by 1.6 s. The
            // still version keys 0 to cancel an earlier tilt.
            if (spin) a.Rotate("wheel", 0, 0, Curve.Smooth).Rotate("wheel", Loop / 2, -20, Curve.Smooth).Rotate("wheel", Loop, 0);
            else a.Rotate("wheel", 0, 0);
            // The hop starts at 0.96 s, peaks 18 units higher at 1.2 s and lands at 1.44 s, before
            // the loop restarts.
            if (hop) a.Translate("badge", Loop * 0.6f, 48, -48, Curve.EaseOut).Translate("badge", Loop * 0.75f, 48, -30, Curve.Smooth).Translate("badge", Loop * 0.9f, 48, -48);
            a.Scale("badge", 0, 1, 1, Curve.Smooth).Scale("badge", Loop / 2, spin ? 1.15f : 1, spin ? 1.15f : 1, Curve.Smooth).Scale("badge", Loop, 1, 1);
        });
        // The counterpart of Icon: the wheel is hidden and the badge is keyed at 0, 0 instead of
        // 48, -48.
        void Button(LuckyDrawButton.ButtonState state, bool on, string badge) => rig.Animation(state.ToString(), Loop, a =>
        {
            a.Attachment("wheel", 0, null).Attachment("button", 0, on ? "button_on" : "button_off").Attachment("badge", 0, badge)
             .Translate("badge", 0, 0, 0).Rotate("wheel", 0, 0);
            a.Scale("button", 0, 1, 1, Curve.Smooth).Scale("button", Loop / 2, on ? 1.06f : 1, on ? 1.06f : 1, Curve.Smooth).Scale("button", Loop, 1, 1);
            // Badge and button are separate children of root, so the badge's swell to 1.12 is not
            // multiplied by the button's 1.06. Disabled versions key a steady 1.
            a.Scale("badge", 0, 1, 1, Curve.Smooth).Scale("badge", Loop / 2, on ? 1.12f : 1, on ? 1.12f : 1, Curve.Smooth).Scale("badge", Loop, 1, 1);
        });

        // Together these calls cover all seven ButtonState members. A new member needs a call here
        // too, or playing it would ask for an animation the skeleton lacks.
        Button(LuckyDrawButton.ButtonState.Button_free_gift, true, "gift");
        Button(LuckyDrawButton.ButtonState.Button_free_gift_disable, false, "gift_off");
        Button(LuckyDrawButton.ButtonState.Button_watch_video, true, "video");
        Button(LuckyDrawButton.ButtonState.Button_watch_video_disable, false, "video_off");
        Icon(LuckyDrawButton.ButtonState.icon_luckydraw_dissible, "wheel_off", "video_off", spin: false, hop: false);
        Icon(LuckyDrawButton.ButtonState.icon_luckydraw_free, "wheel_on", "gift", spin: true, hop: true);
        Icon(LuckyDrawButton.ButtonState.icon_luckydraw_watch_video, "wheel_on", "video", spin: true, hop: false);
        return rig.Build();
    }
}
