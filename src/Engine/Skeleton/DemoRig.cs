/*
 * Builds a small creature with two skins wholly in code and can play it through a repeating show.
 * Create feeds bones, slots, attachments, skins and animations to one builder; the private sprite
 * methods draw the parts as vector art, and Coloured runs once per palette to fill a skin. Parts
 * without palette colours, such as the face, stay outside both skins and are found through the
 * skeleton's fallback to its default skin. Showcase hands Create to a SkeletonAnimation and lets
 * the state's Complete event drive the changes. Parts are joined by name, so slots, attachments
 * and animation keys must agree on spelling.
 */
using System.Numerics;

namespace Pibo.Engine.Skeletal;

/// <summary>
/// A small round creature that proves the skeleton runtime: a squashy body with a sprout on top, two arms, two feet,
/// a face that blinks. Two animations, "idle" (breathing) and "wave", and two skins, "mint" and "berry".
/// The origin is between its feet.
/// </summary>
public static class DemoRig
{
    public const string Name = "demo_creature";
    public const string Idle = "idle";
    public const string Wave = "wave";
    /// <summary>
    /// Doubles as the skin's name and, through the palette, as the ending of its sprite names.
    /// </summary>
    public const string Mint = "mint";
    public const string Berry = "berry";
    /// <summary>
    /// The keys in Create are written in plain seconds, so a new duration here or for the wave
    /// means moving the last keys too, or the loop's end no longer meets its start.
    /// </summary>
    public const float IdleDuration = 2f;
    public const float WaveDuration = 1.2f;
    /// <summary>The size of a rect that holds the creature, with its pivot at the bottom centre.</summary>
    public static readonly Vector2 Size = new(520, 420);

    /// <summary>
    /// Ink and Cheek are the same in both skins, so sprites drawn only with them need no copy per
    /// palette.
    /// </summary>
    private static readonly Color Ink = Color.Hex("3A2E39");
    private static readonly Color Cheek = Color.Hex("FF7F9E");

    private sealed record Palette(string Name, Color Body, Color BodyTop, Color Limb, Color Outline, Color Leaf, Color Stem);

    private static readonly Palette MintColors = new(Mint, Color.Hex("8FE3C4"), Color.Hex("B8F2DC"), Color.Hex("7AD6B3"), Color.Hex("4DB58C"), Color.Hex("5CBF6A"), Color.Hex("3F8F4E"));
    private static readonly Palette BerryColors = new(Berry, Color.Hex("F7A8C8"), Color.Hex("FCD0E1"), Color.Hex("F291B8"), Color.Hex("D5688F"), Color.Hex("9B6AD6"), Color.Hex("6B4A9E"));

    /// <summary>
    /// Parents come before their children, as a skeleton links each bone to one already made. Slots
    /// run back to front: arms and sprout precede the body, which covers their joints. Bone keys
    /// are offsets from the setup pose, or factors for scale: arm_r rests at 25 degrees, so wave
    /// keys of 100 and 140 give 125 and 165 relative to the body, the latter nearly straight up.
    /// Eased tracks end on the value they began with, so a loop does not jump. The blink lasts from
    /// 1.55 to 1.7 seconds.
    /// </summary>
    public static SkeletonData Create() =>
        new SkeletonDataBuilder(Name)
            .Bone("root")
            .Bone("foot_l", "root", x: -62, y: 18)
            .Bone("foot_r", "root", x: 62, y: 18)
            .Bone("body", "root", y: 24, length: 270)
            .Bone("arm_l", "body", x: -136, y: 110, rotation: -25, length: 80)
            .Bone("arm_r", "body", x: 136, y: 110, rotation: 25, length: 80)
            .Bone("face", "body", y: 160)
            .Bone("sprout", "body", y: 262, length: 90)
            .Slot("shadow", "root", "shadow", new Color(1, 1, 1, 0.2f))
            .Slot("foot_l", "foot_l", "foot")
            .Slot("foot_r", "foot_r", "foot")
            .Slot("arm_l", "arm_l", "arm")
            .Slot("arm_r", "arm_r", "arm")
            .Slot("sprout", "sprout", "sprout")
            .Slot("body", "body", "body")
            .Slot("belly", "body", "belly", new Color(1, 1, 1, 0.35f))
            .Slot("cheeks", "face", "cheeks", new Color(1, 1, 1, 0.55f))
            .Slot("eyes", "face", "eyes")
            .Slot("mouth", "face", "mouth")
            .Attachment("shadow", "shadow", Shadow(), y: 4)
            .Attachment("belly", "belly", Belly(), y: 80)
            .Attachment("cheeks", "cheeks", Cheeks(), y: -30)
            .Attachment("eyes", "eyes", EyesOpen())
            .Attachment("eyes", "eyes_closed", EyesClosed())
            .Attachment("mouth", "mouth", Mouth(), y: -45)
            .Attachment("mouth", "mouth_open", MouthOpen(), y: -50)
            .Skin(Mint, s => Coloured(s, MintColors))
            .Skin(Berry, s => Coloured(s, BerryColors))
            .Animation(Idle, IdleDuration, a => a
                .Scale("body", 0, 1, 1, Curve.Smooth).Scale("body", 1, 1.035f, 0.965f, Curve.Smooth).Scale("body", 2, 1, 1)
                .Translate("face", 0, 0, 0, Curve.Smooth).Translate("face", 1, 0, -6, Curve.Smooth).Translate("face", 2, 0, 0)
                .Rotate("arm_l", 0, 0, Curve.Smooth).Rotate("arm_l", 1, -6, Curve.Smooth).Rotate("arm_l", 2, 0)
                .Rotate("arm_r", 0, 0, Curve.Smooth).Rotate("arm_r", 1, 6, Curve.Smooth).Rotate("arm_r", 2, 0)
                .Rotate("sprout", 0, 6, Curve.Smooth).Rotate("sprout", 1, -6, Curve.Smooth).Rotate("sprout", 2, 6)
                .Attachment("eyes", 0, "eyes").Attachment("eyes", 1.55f, "eyes_closed").Attachment("eyes", 1.7f, "eyes"))
            .Animation(Wave, WaveDuration, a => a
                .Translate("arm_r", 0, 22, 12)   // out from the shoulder, so the raised arm clears the body
                .Rotate("arm_r", 0, 100, Curve.Smooth).Rotate("arm_r", 0.3f, 140, Curve.Smooth).Rotate("arm_r", 0.6f, 100, Curve.Smooth)
                .Rotate("arm_r", 0.9f, 140, Curve.Smooth).Rotate("arm_r", 1.2f, 100)
                .Rotate("body", 0, -3, Curve.Smooth).Rotate("body", 0.6f, 3, Curve.Smooth).Rotate("body", 1.2f, -3)
                .Rotate("sprout", 0, -10, Curve.Smooth).Rotate("sprout", 0.3f, 10, Curve.Smooth).Rotate("sprout", 0.6f, -10, Curve.Smooth)
                .Rotate("sprout", 0.9f, 10, Curve.Smooth).Rotate("sprout", 1.2f, -10)
                .Alpha("cheeks", 0, 0.55f, Curve.Smooth).Alpha("cheeks", 0.6f, 0.95f, Curve.Smooth).Alpha("cheeks", 1.2f, 0.55f)
                .Attachment("mouth", 0, "mouth_open"))
            .Build();

    /// <summary>
    /// Plays the creature in a loop for a check screen: two breaths, two waves, then the other skin.
    /// The wave crossfades in and out, so this also shows mixing.
    /// </summary>
    public static void Showcase(SkeletonAnimation creature)
    {
        // The quarter-second default serves both idle to wave and wave to idle, as no pair gets
        // its own time here.
        creature.skeletonDataAsset = new SkeletonDataAsset(Name, Create) { defaultMix = 0.25f };
        creature.initialSkinName = Mint;
        creature.AnimationName = null;
        var state = creature.AnimationState;
        int loops = 0;
        state.Complete += entry =>
        {
            // The track test comes first, so completions on other tracks are not counted. On track
            // 0 the first makes loops 1 and returns; the second makes it 2 and goes on to the
            // switch.
            if (entry.TrackIndex != 0 || ++loops < 2) return;
            loops = 0;
            if (entry.Animation.Name == Wave)
            {
                var skeleton = creature.Skeleton;
                // Looks up each slot's attachment again by name: body, limbs and sprout change
                // colour while the pose stays.
                skeleton.SetSkin(skeleton.Skin.Name == Mint ? Berry : Mint);
                state.SetAnimation(0, Idle, true);
            }
            else state.SetAnimation(0, Wave, true);
        };
        // Must loop: the handler waits for a second completion before it moves on. Two idles of 2
        // seconds and two waves of 1.2 make about 6.4 seconds per skin.
        state.SetAnimation(0, Idle, true);
    }

    private static void Coloured(SkinBuilder skin, Palette p)
    {
        // Both skins use the same attachment names, which lets a switch find the counterpart; only
        // the sprites' names differ.
        skin.Attachment("body", "body", Body(p), y: 135)
            .Attachment("arm_l", "arm", Limb(p, "arm", 60, 100), y: -40)
            .Attachment("arm_r", "arm", Limb(p, "arm", 60, 100), y: -40)
            .Attachment("foot_l", "foot", Limb(p, "foot", 96, 50))
            .Attachment("foot_r", "foot", Limb(p, "foot", 96, 50))
            .Attachment("sprout", "sprout", Sprout(p), y: 40);
    }

    /// <summary>
    /// Gives names such as demo_creature/body_mint; w and h span the space the art's coordinates
    /// are in.
    /// </summary>
    private static Sprite Art(string name, float w, float h, VectorArt art) => new($"{Name}/{name}", w, h, art);

    private static Sprite Body(Palette p) =>
        Art($"body_{p.Name}", 300, 270, new VectorArt().Ellipse(new Rect(4, 4, 292, 262), p.Body, p.Outline, 8, p.BodyTop));

    /// <summary>
    /// The inset of 3 is half the outline's 6, leaving room for a stroke centred on the edge; a 60
    /// by 100 arm gets a 54 by 94 ellipse.
    /// </summary>
    private static Sprite Limb(Palette p, string part, float w, float h) =>
        Art($"{part}_{p.Name}", w, h, new VectorArt().Ellipse(new Rect(3, 3, w - 6, h - 6), p.Limb, p.Outline, 6));

    private static Sprite Sprout(Palette p) =>
        Art($"sprout_{p.Name}", 90, 90, new VectorArt()
            .Polyline(p.Stem, 8, new Vector2(45, 0), new Vector2(45, 44))
            .Polygon(p.Leaf, new Vector2(45, 38), new Vector2(45, 48), new Vector2(28, 74), new Vector2(8, 72), new Vector2(22, 48))
            .Polygon(p.Leaf, new Vector2(45, 38), new Vector2(66, 48), new Vector2(82, 72), new Vector2(62, 74), new Vector2(45, 48)));

    /// <summary>
    /// Drawn opaque, like the belly and cheeks; the see-through look comes from the alpha of their
    /// slots.
    /// </summary>
    private static Sprite Shadow() => Art("shadow", 340, 44, new VectorArt().Ellipse(new Rect(0, 0, 340, 44), Color.black));

    private static Sprite Belly() => Art("belly", 170, 120, new VectorArt().Ellipse(new Rect(0, 0, 170, 120), Color.white));

    private static Sprite Cheeks() =>
        Art("cheeks", 230, 30, new VectorArt().Ellipse(new Rect(0, 0, 50, 30), Cheek).Ellipse(new Rect(180, 0, 50, 30), Cheek));

    private static Sprite EyesOpen() =>
        Art("eyes", 150, 60, new VectorArt()
            .Ellipse(new Rect(15, 8, 30, 44), Ink).Ellipse(new Rect(105, 8, 30, 44), Ink)
            .Circle(new Vector2(36, 40), 6, Color.white).Circle(new Vector2(126, 40), 6, Color.white));

    /// <summary>
    /// Same canvas and same eye centres, x 30 and 120, as the open eyes, so a blink does not shift
    /// the face.
    /// </summary>
    private static Sprite EyesClosed() =>
        Art("eyes_closed", 150, 60, new VectorArt()
            .Polyline(Ink, 6, new Vector2(14, 32), new Vector2(22, 24), new Vector2(30, 22), new Vector2(38, 24), new Vector2(46, 32))
            .Polyline(Ink, 6, new Vector2(104, 32), new Vector2(112, 24), new Vector2(120, 22), new Vector2(128, 24), new Vector2(136, 32)));

    private static Sprite Mouth() =>
        Art("mouth", 60, 30, new VectorArt()
            .Polyline(Ink, 5, new Vector2(8, 22), new Vector2(18, 12), new Vector2(30, 9), new Vector2(42, 12), new Vector2(52, 22)));

    /// <summary>
    /// Ten units taller than the closed mouth and attached 5 lower, so when placed by their centres
    /// both share a top edge.
    /// </summary>
    private static Sprite MouthOpen() =>
        Art("mouth_open", 60, 40, new VectorArt()
            .Ellipse(new Rect(10, 4, 40, 32), Color.Hex("C2415A"), Ink, 4)
            .Ellipse(new Rect(20, 6, 20, 12), Cheek));
}
