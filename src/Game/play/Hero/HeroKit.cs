/*
 * Sets up what the hero rigs have in common, so each rig only adds its own effects, skins and
 * animations. A rig calls Begin first to get a builder with bones, slots and the default look,
 * then HeroSkins to add a costume skin per hero through HeroCostumes.Dress. Slot and attachment
 * names are plain strings shared by this class, HeroCostumes and HeroMotion, so the constants here
 * are what holds them together.
 */
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>Which effect slots a rig fills; the others stay empty.</summary>
[Flags]
internal enum HeroFx
{
    /// <summary>
    /// Values are powers of two so that they can be combined and tested one by one: Aura | Tears is
    /// 17, and HasFlag finds both in it.
    /// </summary>
    None = 0,
    Aura = 1,
    Fx1 = 2,
    Fx2 = 4,
    Fx3 = 8,
    /// <summary>
    /// One flag covers two slots, the left and the right tear.
    /// </summary>
    Tears = 16,
}

/// <summary>
/// The cat's skeleton, shared by every rig: one set of bones and slots, the tabby on the default skin, the
/// faces as attachments, costume slots the skins fill and effect slots a rig can use. The origin is between
/// the feet; the cat stands about 580 units tall without a hat.
/// </summary>
internal static class HeroKit
{
    /// <summary>
    /// Begin uses each costume name twice, for the slot and for the attachment it shows at setup.
    /// No such attachment is added to the default look, so a costume slot stays empty until a skin
    /// supplies one.
    /// </summary>
    public const string HatSlot = "hat";
    public const string CapeSlot = "cape";
    public const string RobeSlot = "robe";
    public const string HeldLeftSlot = "held_l";
    public const string HeldRightSlot = "held_r";

    public const string EyesSlot = "eyes";
    public const string MouthSlot = "mouth";
    public const string CheeksSlot = "cheeks";
    /// <summary>
    /// The effect names also serve as attachment names when their flag is set. Begin adds no sprite
    /// for them, so a rig that sets a flag has to attach its own under the same name.
    /// </summary>
    public const string AuraSlot = "aura";
    public const string Fx1Slot = "fx1";
    public const string Fx2Slot = "fx2";
    public const string Fx3Slot = "fx3";
    public const string TearLeftSlot = "tear_l";
    public const string TearRightSlot = "tear_r";

    /// <summary>The slots whose attachments the animations switch; the costume slots are left to the skins.</summary>
    public static readonly string[] ExpressionSlots = [EyesSlot, MouthSlot, CheeksSlot, AuraSlot, Fx1Slot, Fx2Slot, Fx3Slot, TearLeftSlot, TearRightSlot];

    /// <summary>
    /// These are attachment names within the eyes slot, and the mouth names below work the same way
    /// in theirs. A new face needs both a constant here and an entry in the Face calls in Begin.
    /// </summary>
    public const string EyesOpen = "eyes_open";
    public const string EyesClosed = "eyes_closed";
    public const string EyesHappy = "eyes_happy";
    public const string EyesSad = "eyes_sad";
    public const string EyesWide = "eyes_wide";
    public const string EyesTight = "eyes_tight";
    public const string EyesWink = "eyes_wink";
    public const string EyesFocus = "eyes_focus";

    public const string MouthSmile = "mouth_smile";
    public const string MouthOpen = "mouth_open";
    public const string MouthYawn = "mouth_yawn";
    public const string MouthSad = "mouth_sad";
    public const string MouthScream = "mouth_scream";
    public const string MouthWail = "mouth_wail";
    public const string MouthKiss = "mouth_kiss";
    public const string MouthTongue = "mouth_tongue";
    public const string MouthGrin = "mouth_grin";

    /// <summary>Setup alpha of the cheeks' blush; happy poses raise it.</summary>
    public const float Blush = 0.4f;

    /// <summary>Starts a rig with the cat's bones, slots and default look; effect slots start invisible.</summary>
    public static SkeletonDataBuilder Begin(string name, HeroFx fx)
    {
        // White with zero alpha leaves the sprite's colours alone, so an animation needs to raise
        // only the alpha, as HeroMotion.Fade does, to make the effect appear.
        var hidden = new Color(1, 1, 1, 0);
        // Bones are listed parent before child and offsets add up: the head rests at 40 + 230 + 40
        // = 310 and the hat at 560. Legs and effects hang from the root, so moving the hip leaves
        // the feet planted. Slots run back to front: cape behind body, robe over it, hat over the
        // face, arms in front of the head. Each hand sits 118 below its arm bone, the arm's
        // length, so held things follow the paw. Both ears use one sprite, mirrored on the right
        // by scaleX -1.
        var b = new SkeletonDataBuilder(name)
            .Bone("root")
            .Bone("hip", "root", y: 40)
            .Bone("body", "hip")
            .Bone("tail1", "hip", x: 118, y: 26, rotation: 35, length: 125)
            .Bone("tail2", "tail1", x: 125, rotation: 40, length: 120)
            .Bone("chest", "hip", y: 230)
            .Bone("head", "chest", y: 40)
            .Bone("ear_l", "head", x: -100, y: 225, rotation: 12)
            .Bone("ear_r", "head", x: 100, y: 225, rotation: -12)
            .Bone("face", "head", y: 110)
            .Bone("eyes", "face", y: 22)
            .Bone("mouth", "face", y: -48)
            .Bone("hat", "head", y: 250)
            .Bone("tear_l", "face", x: -62, y: -8)
            .Bone("tear_r", "face", x: 62, y: -8)
            .Bone("arm_l", "chest", x: -120, length: 118)
            .Bone("hand_l", "arm_l", y: -118)
            .Bone("arm_r", "chest", x: 120, length: 118)
            .Bone("hand_r", "arm_r", y: -118)
            .Bone("leg_l", "root", x: -72, y: 30)
            .Bone("leg_r", "root", x: 72, y: 30)
            .Bone("aura", "root", y: 330)
            .Bone("fx1", "root", y: 690)
            .Bone("fx2", "root", x: -215, y: 430)
            .Bone("fx3", "root", x: 215, y: 430)
            .Slot(AuraSlot, "aura", fx.HasFlag(HeroFx.Aura) ? AuraSlot : null, hidden)
            .Slot("shadow", "root", "shadow", new Color(1, 1, 1, 0.16f))
            .Slot(CapeSlot, "chest", CapeSlot)
            .Slot("tail1", "tail1", "tail1")
            .Slot("tail2", "tail2", "tail2")
            .Slot("body", "body", "body")
            .Slot(RobeSlot, "body", RobeSlot)
            .Slot("leg_l", "leg_l", "foot")
            .Slot("leg_r", "leg_r", "foot")
            .Slot(HeldLeftSlot, "hand_l", HeldLeftSlot)
            .Slot(HeldRightSlot, "hand_r", HeldRightSlot)
            .Slot("ear_l", "ear_l", "ear")
            .Slot("ear_r", "ear_r", "ear")
            .Slot("head", "head", "head")
            .Slot(CheeksSlot, "face", "cheeks", new Color(1, 1, 1, Blush))
            .Slot(EyesSlot, "eyes", EyesOpen)
            .Slot(MouthSlot, "mouth", MouthSmile)
            .Slot(HatSlot, "hat", HatSlot)
            .Slot(TearLeftSlot, "tear_l", fx.HasFlag(HeroFx.Tears) ? TearLeftSlot : null, hidden)
            .Slot(TearRightSlot, "tear_r", fx.HasFlag(HeroFx.Tears) ? TearRightSlot : null, hidden)
            .Slot("arm_l", "arm_l", "arm")
            .Slot("arm_r", "arm_r", "arm")
            .Slot(Fx1Slot, "fx1", fx.HasFlag(HeroFx.Fx1) ? Fx1Slot : null, hidden)
            .Slot(Fx2Slot, "fx2", fx.HasFlag(HeroFx.Fx2) ? Fx2Slot : null, hidden)
            .Slot(Fx3Slot, "fx3", fx.HasFlag(HeroFx.Fx3) ? Fx3Slot : null, hidden)
            .Attachment("shadow", "shadow", HeroArt.Shadow, y: 8)
            .Attachment("tail1", "tail1", HeroArt.TailBase, x: 62)
            .Attachment("tail2", "tail2", HeroArt.TailTip, x: 60)
            .Attachment("body", "body", HeroArt.Body, y: 130)
            .Attachment("leg_l", "foot", HeroArt.Foot)
            .Attachment("leg_r", "foot", HeroArt.Foot)
            .Attachment("ear_l", "ear", HeroArt.Ear, y: 50)
            .Attachment("ear_r", "ear", HeroArt.Ear, y: 50, scaleX: -1)
            .Attachment("head", "head", HeroArt.Head, y: 120)
            .Attachment(CheeksSlot, "cheeks", HeroArt.Cheeks, y: -20)
            .Attachment("arm_l", "arm", HeroArt.Arm, y: -60)
            .Attachment("arm_r", "arm", HeroArt.Arm, y: -60);
        // The faces share one slot, so showing one replaces another, and they sit on the default
        // look so that they are there whichever hero skin is worn. EyesOpen must stay in the list
        // because the slot starts with it.
        Face(b, EyesSlot, (EyesOpen, HeroArt.EyesOpen), (EyesClosed, HeroArt.EyesClosed), (EyesHappy, HeroArt.EyesHappy),
            (EyesSad, HeroArt.EyesSad), (EyesWide, HeroArt.EyesWide), (EyesTight, HeroArt.EyesTight), (EyesWink, HeroArt.EyesWink),
            (EyesFocus, HeroArt.EyesFocus));
        // MouthSmile is the starting attachment of this slot and must stay registered too.
        Face(b, MouthSlot, (MouthSmile, HeroArt.MouthSmile), (MouthOpen, HeroArt.MouthOpen), (MouthYawn, HeroArt.MouthYawn),
            (MouthSad, HeroArt.MouthSad), (MouthScream, HeroArt.MouthScream), (MouthWail, HeroArt.MouthWail),
            (MouthKiss, HeroArt.MouthKiss), (MouthTongue, HeroArt.MouthTongue), (MouthGrin, HeroArt.MouthGrin));
        // The builder goes back unfinished so that the rig can chain its skins, effect sprites and
        // animations onto it.
        return b;
    }

    /// <summary>One skin per hero, named by the rig's rule, each dressed in that hero's costume.</summary>
    public static SkeletonDataBuilder HeroSkins(this SkeletonDataBuilder b, Func<MainCharacter.Skin, string> skinName)
    {
        // Going through the enum gives a new hero a skin without a change here, though it looks
        // like the plain tabby until HeroCostumes.Dress has a case for it. The name function
        // should give a different name for each hero. The loop variable is fresh on each pass, so
        // the callback dresses the right hero even if the builder runs it later.
        foreach (var hero in Enum.GetValues<MainCharacter.Skin>())
            b.Skin(skinName(hero), s => HeroCostumes.Dress(s, hero));
        return b;
    }

    /// <summary>The skin names every pose skeleton uses: the hero's name as written.</summary>
    public static string AsWritten(MainCharacter.Skin hero) => hero.ToString();

    private static void Face(SkeletonDataBuilder b, string slot, params (string Name, Sprite Sprite)[] faces)
    {
        // Each pair ties a name that animations switch to with the sprite it shows. The builder is
        // changed in place, which is why Begin can ignore a result and carry on with the same one.
        foreach (var (name, sprite) in faces) b.Attachment(slot, name, sprite);
    }
}
