/*
 * Draws the costume pieces from vector shapes once, as static sprites, and hands them out through
 * Dress, which picks a set by hero and attaches it to the skin being built. HeroKit.HeroSkins
 * calls Dress for each hero, so rigs share the same sprites. The pieces hang on slots that
 * HeroKit.Begin creates, and the two sides meet only through the slot names in HeroKit. Within a
 * sprite y runs upward and shapes are listed back to front, so moving a call in a chain changes
 * what covers what.
 */
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using static Gameplay.HeroPalette;
using static Gameplay.HeroShapes;

namespace Gameplay;

/// <summary>
/// What each hero wears over the plain tabby: the archer's green cap, cloak and bow; the warrior's helmet and
/// shield; the king's crown, red cape and sceptre; the magician's starry indigo hat, robe and wand; the wizard's
/// teal moon hat, robe and ice staff. Every skin of every rig dresses from here, so a hero looks the same in every pose.
/// </summary>
internal static class HeroCostumes
{
    private static readonly Sprite ArcherCap = Art("archer_cap", 330, 230, new VectorArt()
        .Poly(Leaf, Ink, 6, LeafLight, V(18, 40), V(312, 40), V(300, 96), V(250, 150), V(170, 196), V(80, 166), V(30, 100))
        .RoundedRect(new Rect(8, 22, 314, 42), 21, LeafDark, null, Ink, 6)
        .Poly(Feather, Ink, 4, CapeLight, V(238, 62), V(258, 56), V(294, 120), V(322, 214), V(306, 220), V(270, 132))
        .Polyline(CapeDark, 3, V(250, 62), V(312, 212)));

    private static readonly Sprite ArcherCloak = Art("archer_cloak", 380, 280, new VectorArt()
        .Poly(LeafDark, Ink, 6, Leaf, V(10, 10), V(370, 10), V(270, 270), V(110, 270)));

    private static readonly Sprite ArcherStrap = Art("archer_strap", 300, 290, new VectorArt()
        .Poly(Wood, Ink, 4, null, V(40, 200), V(68, 228), V(262, 80), V(236, 52))
        .RoundedRect(new Rect(134, 120, 36, 32), 6, Gold, null, Ink, 3));

    /// <summary>
    /// The limb is stroked twice along the same arc: ink 22 wide, then wood 12 wide, which leaves a
    /// 5 unit outline on each side. The string has to meet the arc's ends: at 80 degrees the arc is
    /// at x = 20 + 80 * cos 80, about 34, and y = 165 + 158 * sin 80, about 320. Change the arc and
    /// the string's points must follow.
    /// </summary>
    private static readonly Sprite Bow = Art("bow", 120, 330, new VectorArt()
        .Polyline(BowString, 4, V(34, 10), V(34, 320))
        .Polyline(Ink, 22, Arc(V(20, 165), 80, 158, -80, 80, 20))
        .Polyline(Wood, 12, Arc(V(20, 165), 80, 158, -80, 80, 20))
        .RoundedRect(new Rect(88, 138, 26, 54), 8, WoodDark, null, Ink, 3));

    /// <summary>
    /// The plume comes first so that the dome, whose top is at 60 + 140 = 200, hides its root at
    /// 190. The dome is a half ellipse from x 10 to 340, and the wider brim, 4 to 346, covers its
    /// flat lower edge.
    /// </summary>
    private static readonly Sprite Helmet = Art("helmet", 350, 250, new VectorArt()
        .Poly(Feather, Ink, 5, CapeLight, V(148, 190), V(202, 190), V(216, 232), V(175, 246), V(134, 232))
        .Poly(Steel, Ink, 6, SteelLight, Arc(V(175, 60), 165, 140, 0, 180, 24))
        .RoundedRect(new Rect(162, 80, 26, 112), 13, SteelLight, null, Ink, 4)
        .RoundedRect(new Rect(4, 36, 342, 46), 23, SteelDark, null, Ink, 6)
        .Circle(V(44, 59), 6, SteelLight).Circle(V(110, 59), 6, SteelLight)
        .Circle(V(240, 59), 6, SteelLight).Circle(V(306, 59), 6, SteelLight));

    /// <summary>
    /// The blue face has a gold outline, so the dark rim comes from a slightly larger ink shape
    /// laid underneath. Both shapes must keep the same proportions or the rim becomes uneven.
    /// </summary>
    private static readonly Sprite Shield = Art("shield", 190, 220, new VectorArt()
        .Poly(Ink, V(6, 214), V(184, 214), V(184, 118), V(95, 2), V(6, 118))
        .Poly(ShieldBlue, Gold, 8, ShieldBlueLight, V(14, 204), V(176, 204), V(176, 120), V(95, 12), V(14, 120))
        .Ellipse(new Rect(69, 76, 52, 44), Gold, Ink, 3)
        .Circle(V(66, 138), 11, Gold, Ink, 3).Circle(V(86, 152), 11, Gold, Ink, 3)
        .Circle(V(106, 152), 11, Gold, Ink, 3).Circle(V(124, 138), 11, Gold, Ink, 3));

    /// <summary>
    /// The last three balls sit on the points of the crown, for example (115, 149) on the tip at
    /// (115, 150), so they move with the first polygon.
    /// </summary>
    private static readonly Sprite Crown = Art("crown", 230, 160, new VectorArt()
        .Poly(Gold, GoldDark, 5, GoldLight, V(16, 10), V(214, 10), V(220, 124), V(174, 78), V(115, 150), V(56, 78), V(10, 124))
        .RoundedRect(new Rect(16, 10, 198, 36), 8, GoldDark)
        .Circle(V(115, 28), 12, Ruby, Ink, 3)
        .Circle(V(62, 28), 9, Sapphire, Ink, 3)
        .Circle(V(168, 28), 9, Sapphire, Ink, 3)
        .Circle(V(11, 124), 10, GoldLight, GoldDark, 3)
        .Circle(V(115, 149), 10, GoldLight, GoldDark, 3)
        .Circle(V(219, 124), 10, GoldLight, GoldDark, 3));

    /// <summary>
    /// The cape is widest at the bottom, where the ermine hem runs from y 4 to 48. The tails start
    /// at y 12 and are 16 tall, so they end at 28, inside the hem.
    /// </summary>
    private static readonly Sprite RoyalCape = Art("royal_cape", 440, 330, Spotted(new VectorArt()
        .Poly(CapeDark, Ink, 6, Cape, V(10, 20), V(430, 20), V(300, 325), V(140, 325))
        .RoundedRect(new Rect(4, 4, 432, 44), 22, Ermine, null, Ink, 5), 12, 50, 130, 210, 290, 370));

    private static readonly Sprite ErmineCollar = Art("ermine_collar", 280, 80, Spotted(new VectorArt()
        .RoundedRect(new Rect(4, 4, 272, 72), 36, ErmineShade, Ermine, Ink, 5), 22, 50, 110, 170, 230));

    private static readonly Sprite Sceptre = Art("sceptre", 70, 300, new VectorArt()
        .RoundedRect(new Rect(27, 0, 16, 232), 8, Gold, GoldLight, Ink, 4)
        .RoundedRect(new Rect(16, 210, 38, 18), 6, GoldDark, null, Ink, 3)
        .Circle(V(35, 252), 28, Ruby, Ink, 5)
        .Circle(V(26, 262), 8, CapeLight));

    /// <summary>
    /// The cone starts at y 38, inside the brim, and the gold band from 34 to 60 is drawn
    /// afterwards to hide the join.
    /// </summary>
    private static readonly Sprite MagicianHat = Art("magician_hat", 340, 330, new VectorArt()
        .Ellipse(new Rect(4, 6, 332, 64), IndigoDark, Ink, 6)
        .Poly(Indigo, Ink, 6, IndigoLight, V(74, 38), V(266, 38), V(204, 200), V(250, 318), V(160, 226), V(110, 140))
        .RoundedRect(new Rect(76, 34, 188, 26), 10, StarGold, null, Ink, 3)
        .Poly(StarGold, Ink, 3, null, Star(V(132, 112), 24, 10))
        .Poly(StarGold, Ink, 3, null, Star(V(192, 164), 16, 7, turnDegrees: 15))
        .Poly(StarGold, Ink, 2, null, Star(V(222, 270), 11, 5)));

    private static readonly Sprite MagicianRobe = Robe("magician_robe", Indigo, IndigoLight, StarGold);

    private static readonly Sprite Wand = Art("wand", 80, 230, new VectorArt()
        .RoundedRect(new Rect(34, 0, 12, 176), 6, WoodDark, null, Ink, 3)
        .Poly(StarGold, Ink, 4, SparkLight, Star(V(40, 192), 34, 15)));

    private static readonly Sprite WizardHat = Art("wizard_hat", 360, 320, WizardHatArt());

    private static readonly Sprite WizardRobe = Robe("wizard_robe", Teal, TealLight, Moon);

    /// <summary>
    /// The translucent glow goes first and shares its centre height, 416, with the widest part of
    /// the crystal. The shaft ends at 384, where the wooden collar and the crystal's lower point
    /// cover its top.
    /// </summary>
    private static readonly Sprite IceStaff = Art("ice_staff", 100, 470, new VectorArt()
        .Circle(V(50, 416), 46, Ice.WithAlpha(0.35f))
        .RoundedRect(new Rect(43, 0, 14, 384), 7, Wood, null, Ink, 4)
        .Poly(WoodDark, Ink, 3, null, V(30, 370), V(70, 370), V(62, 390), V(38, 390))
        .Poly(Ice, Ink, 5, IceLight, V(50, 376), V(78, 416), V(50, 462), V(22, 416))
        .Polyline(IceLight, 4, V(40, 416), V(50, 440)));

    /// <summary>Adds the hero's costume pieces to a skin; the plain tabby wears nothing.</summary>
    public static void Dress(SkinBuilder skin, MainCharacter.Skin hero)
    {
        // Each attachment carries the name of its slot, because HeroKit.Begin gives the costume
        // slots that same name as their setup attachment; under another name the piece would not
        // be the one the slot asks for. A hero without a case gets no pieces, which is how the
        // plain tabby stays bare. Offsets are relative to the slot's bone.
        switch (hero)
        {
            // The strap uses the robe slot because that lies over the body, while the cloak's slot
            // lies behind it. The chest bone rests at 40 + 230 = 270, so the cloak's offset of
            // -120 places it at 150.
            case MainCharacter.Skin.Character_Robinhood:
                skin.Attachment(HeroKit.HatSlot, HeroKit.HatSlot, ArcherCap, y: 20)
                    .Attachment(HeroKit.CapeSlot, HeroKit.CapeSlot, ArcherCloak, y: -120)
                    .Attachment(HeroKit.RobeSlot, HeroKit.RobeSlot, ArcherStrap, y: 130)
                    .Attachment(HeroKit.HeldRightSlot, HeroKit.HeldRightSlot, Bow, x: -5, y: 30);
                break;
            case MainCharacter.Skin.Character_Warrior:
                skin.Attachment(HeroKit.HatSlot, HeroKit.HatSlot, Helmet, y: 14)
                    .Attachment(HeroKit.HeldLeftSlot, HeroKit.HeldLeftSlot, Shield, x: 10, y: 20);
                break;
            // The collar also goes in the robe slot, to lie over the body but under the head. That
            // slot follows the body bone at height 40, so 258 puts the collar at 298, just below
            // the head bone at 310.
            case MainCharacter.Skin.Character_King:
                skin.Attachment(HeroKit.HatSlot, HeroKit.HatSlot, Crown, y: 62)
                    .Attachment(HeroKit.CapeSlot, HeroKit.CapeSlot, RoyalCape, y: -115)
                    .Attachment(HeroKit.RobeSlot, HeroKit.RobeSlot, ErmineCollar, y: 258)
                    .Attachment(HeroKit.HeldRightSlot, HeroKit.HeldRightSlot, Sceptre, x: 22, y: 50);
                break;
            case MainCharacter.Skin.Qoli_Magician:
                skin.Attachment(HeroKit.HatSlot, HeroKit.HatSlot, MagicianHat, y: 80)
                    .Attachment(HeroKit.RobeSlot, HeroKit.RobeSlot, MagicianRobe, y: 100)
                    .Attachment(HeroKit.HeldRightSlot, HeroKit.HeldRightSlot, Wand, x: 30, y: 40);
                break;
            // The right hand rests at 270 - 118 = 152, so the staff's offset of 76 places it at
            // 228 above the ground.
            case MainCharacter.Skin.Qoli_Wizard:
                skin.Attachment(HeroKit.HatSlot, HeroKit.HatSlot, WizardHat, y: 78)
                    .Attachment(HeroKit.RobeSlot, HeroKit.RobeSlot, WizardRobe, y: 100)
                    .Attachment(HeroKit.HeldRightSlot, HeroKit.HeldRightSlot, IceStaff, x: 40, y: 76);
                break;
        }
    }

    /// <summary>
    /// HeroFxArt adds the same prefix, so names from both classes end up side by side under
    /// "hero/".
    /// </summary>
    private static Sprite Art(string name, float width, float height, VectorArt art) => new("hero/" + name, width, height, art);

    /// <summary>Ermine: little black tails along a white trim.</summary>
    private static VectorArt Spotted(VectorArt art, float y, params float[] xs)
    {
        // Each tail is a triangle 12 wide and 16 tall with its point down: x 50 and y 12 give (44,
        // 28), (56, 28) and (50, 12). The result of Poly is dropped, so this relies on Poly
        // changing the art it is called on.
        foreach (var x in xs) art.Poly(ErmineSpot, V(x - 6, y + 16), V(x + 6, y + 16), V(x, y));
        return art;
    }

    /// <summary>
    /// One cut serves both robes and only the colours differ, so a change here alters the magician
    /// and the wizard together. The narrow edge at y 214 is the neck, and the trim triangle forms a
    /// collar that runs down to a point at y 150.
    /// </summary>
    private static Sprite Robe(string name, Color fill, Color light, Color trim) => Art(name, 300, 220, new VectorArt()
        .Poly(fill, Ink, 6, light, V(20, 14), V(280, 14), V(244, 214), V(56, 214))
        .Poly(trim, Ink, 3, null, V(120, 214), V(180, 214), V(150, 150))
        .Poly(trim, Ink, 2, null, Star(V(90, 80), 13, 6))
        .Poly(trim, Ink, 2, null, Star(V(206, 120), 11, 5, turnDegrees: 20))
        .Poly(trim, Ink, 2, null, Star(V(160, 48), 9, 4)));

    private static VectorArt WizardHatArt()
    {
        // The crescent is a moon disc partly painted over, not a real cut-out, so the covering
        // disc needs a colour close to the hat's shade at that spot. Mixing 32% of the light teal
        // into the base gives it; if the cone's colours change, this mix must change too.
        var carve = Color.Lerp(Teal, TealLight, 0.32f);
        // The covering disc is about 19 units off the moon's centre, which leaves a crescent about
        // 30 - (26 - 19) = 23 thick at its fattest. It has to follow the moon directly and has no
        // outline, which would show up as a ring on the hat.
        return new VectorArt()
            .Ellipse(new Rect(2, 6, 356, 60), TealDark, Ink, 6)
            .Poly(Teal, Ink, 6, TealLight, V(84, 36), V(276, 36), V(232, 170), V(120, 304), V(150, 170))
            .RoundedRect(new Rect(86, 32, 188, 24), 10, Moon, null, Ink, 3)
            .Circle(V(204, 112), 30, Moon, Ink, 4)
            .Circle(V(220, 122), 26, carve)
            .Poly(Moon, Ink, 2, null, Star(V(136, 90), 12, 5));
    }
}
