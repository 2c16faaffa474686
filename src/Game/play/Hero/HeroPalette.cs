/*
 * Names the fixed colours for drawing the hero, its costumes and its effects. Color.Hex parses
 * each one from six hex digits when the class is initialised, and the readonly field then shares
 * that value, so an edit here reaches every drawing that reads the field. Ink, Cream, Gold,
 * GoldLight, Teal and TealLight are also names HudArt takes from EffectArt, so code importing both
 * classes statically has to qualify them.
 */
using Pibo.Engine;

namespace Gameplay;

/// <summary>The hero's colours: a warm orange tabby, a soft dark outline, and the costume and effect colours around it.</summary>
internal static class HeroPalette
{
    /// <summary>
    /// A dark brown (74, 47, 35) rather than black, which keeps outlines soft against the orange
    /// fur.
    /// </summary>
    public static readonly Color Ink = Color.Hex("4A2F23");
    public static readonly Color Fur = Color.Hex("F39A3D");
    public static readonly Color FurLight = Color.Hex("FFBE6E");
    public static readonly Color Stripe = Color.Hex("D2702A");
    public static readonly Color Cream = Color.Hex("FFEBCB");
    public static readonly Color Pink = Color.Hex("F7A1A8");
    public static readonly Color Nose = Color.Hex("E86F7E");
    /// <summary>
    /// A colour, unlike the Blush in the rigs' cheek fades, which is a number that HeroKit supplies
    /// as the resting opacity.
    /// </summary>
    public static readonly Color Blush = Color.Hex("FF8FA3");
    public static readonly Color MouthInside = Color.Hex("B8434F");
    /// <summary>
    /// Much lighter than MouthInside (red 255 against 184, green 138 against 67), so the two stay
    /// distinct when drawn together.
    /// </summary>
    public static readonly Color Tongue = Color.Hex("FF8A98");

    public static readonly Color Leaf = Color.Hex("5BAA4A");
    public static readonly Color LeafLight = Color.Hex("86CF6C");
    public static readonly Color LeafDark = Color.Hex("3C7A31");
    public static readonly Color Wood = Color.Hex("A86A3A");
    public static readonly Color WoodDark = Color.Hex("7A4A26");
    public static readonly Color BowString = Color.Hex("FFF3D9");
    public static readonly Color Feather = Color.Hex("E2504A");

    public static readonly Color Steel = Color.Hex("B7C3CF");
    public static readonly Color SteelLight = Color.Hex("E9EFF5");
    public static readonly Color SteelDark = Color.Hex("6F7D8C");
    public static readonly Color ShieldBlue = Color.Hex("3F7FD0");
    public static readonly Color ShieldBlueLight = Color.Hex("6FA8F0");

    public static readonly Color Gold = Color.Hex("F5C542");
    public static readonly Color GoldLight = Color.Hex("FFE68C");
    public static readonly Color GoldDark = Color.Hex("B98A16");
    /// <summary>
    /// Close to Cape, only 10 to 16 steps brighter per channel, so a gem laid straight on the cape
    /// needs an edge to show.
    /// </summary>
    public static readonly Color Ruby = Color.Hex("E2404F");
    public static readonly Color Sapphire = Color.Hex("4AA3E8");
    public static readonly Color Cape = Color.Hex("D8343F");
    public static readonly Color CapeLight = Color.Hex("F0606A");
    public static readonly Color CapeDark = Color.Hex("98202A");
    public static readonly Color Ermine = Color.Hex("FFFFFF");
    /// <summary>
    /// A cool grey, with blue 234 over red 220, that gives form to the pure white Ermine, which has
    /// no lighter tone left.
    /// </summary>
    public static readonly Color ErmineShade = Color.Hex("DCE3EA");
    public static readonly Color ErmineSpot = Color.Hex("2E2A2A");

    public static readonly Color Indigo = Color.Hex("5B4BC4");
    public static readonly Color IndigoLight = Color.Hex("8A7BEA");
    public static readonly Color IndigoDark = Color.Hex("3B2F8F");
    /// <summary>
    /// Differs from Spark only in green, 216 against 224, so the two look nearly alike side by
    /// side.
    /// </summary>
    public static readonly Color StarGold = Color.Hex("FFD84A");

    public static readonly Color Teal = Color.Hex("1F9E9A");
    public static readonly Color TealLight = Color.Hex("4FD0C6");
    public static readonly Color TealDark = Color.Hex("146A6C");
    public static readonly Color Moon = Color.Hex("EEF7FA");
    public static readonly Color Ice = Color.Hex("9EE8FF");
    public static readonly Color IceLight = Color.Hex("E6FAFF");
    public static readonly Color IceDark = Color.Hex("3FA9D6");

    public static readonly Color Spark = Color.Hex("FFE04A");
    public static readonly Color SparkLight = Color.Hex("FFF7C2");
    public static readonly Color SparkDark = Color.Hex("E59A14");
    public static readonly Color TearBlue = Color.Hex("7CC8F4");
    public static readonly Color TearLight = Color.Hex("D8F1FF");
    public static readonly Color HeartPink = Color.Hex("FF5C86");
    public static readonly Color HeartLight = Color.Hex("FF9DB6");
    public static readonly Color NoteViolet = Color.Hex("7A5CE0");
    public static readonly Color Sleep = Color.Hex("7F95C4");
    public static readonly Color Cloud = Color.Hex("9AA5B8");
    public static readonly Color CloudLight = Color.Hex("C9D1DE");
}
