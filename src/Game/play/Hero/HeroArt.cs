/*
 * Draws the hero's parts and faces as vector sprites, held in static fields that are filled once
 * and shared by whoever reads them. Body parts go straight to Art with a canvas size of their own,
 * while faces go through Eyes or Mouth, which fix one canvas for each kind so that any face can
 * replace another in place. Coordinates are in canvas units with y growing upwards. Shapes are
 * added from back to front, so the order of calls decides what covers what.
 */
using System.Numerics;
using Pibo.Engine;
using static Gameplay.HeroPalette;
using static Gameplay.HeroShapes;

namespace Gameplay;

/// <summary>
/// The cat itself: head, ears, body, paws, feet, tail, and the faces it pulls. Every rig shares these sprites,
/// so each is rasterised once however many skeletons show it.
/// </summary>
internal static class HeroArt
{
    public static readonly Sprite Shadow = Art("shadow", 360, 50, new VectorArt().Ellipse(new Rect(0, 0, 360, 50), Color.black));

    /// <summary>
    /// The markings mirror about x = 170, the middle of the 340 canvas: the x values of a pair add
    /// up to 340, as 42 and 298 do for a whisker. Move both sides together.
    /// </summary>
    public static readonly Sprite Head = Art("head", 340, 300, new VectorArt()
        .Ellipse(new Rect(8, 8, 324, 280), Fur, Ink, 7, FurLight)
        .Poly(Stripe, V(158, 284), V(182, 284), V(170, 236))
        .Poly(Stripe, V(116, 274), V(136, 282), V(142, 244))
        .Poly(Stripe, V(204, 282), V(224, 274), V(198, 244))
        .Poly(Stripe, V(12, 148), V(14, 170), V(50, 160))
        .Poly(Stripe, V(328, 148), V(326, 170), V(290, 160))
        .Ellipse(new Rect(112, 54, 116, 80), Cream)
        .Poly(Nose, Ink, 3, null, V(156, 130), V(184, 130), V(170, 114))
        .Polyline(Ink, 4, V(42, 112), V(110, 104))
        .Polyline(Ink, 4, V(40, 84), V(110, 92))
        .Polyline(Ink, 4, V(230, 104), V(298, 112))
        .Polyline(Ink, 4, V(230, 92), V(300, 84)));

    public static readonly Sprite Ear = Art("ear", 120, 150, new VectorArt()
        .Poly(Fur, Ink, 6, FurLight, V(8, 14), V(112, 14), V(72, 130), V(58, 140), V(44, 128))
        .Poly(Pink, V(30, 26), V(92, 26), V(58, 110)));

    /// <summary>
    /// Side stripes mirror about x = 150, so paired x values add up to 300, as with 58 and 242.
    /// </summary>
    public static readonly Sprite Body = Art("body", 300, 290, new VectorArt()
        .Ellipse(new Rect(6, 6, 288, 278), Fur, Ink, 7, FurLight)
        .Ellipse(new Rect(84, 16, 132, 176), Cream)
        .Poly(Stripe, V(12, 150), V(16, 172), V(58, 156))
        .Poly(Stripe, V(20, 104), V(26, 126), V(62, 112))
        .Poly(Stripe, V(288, 150), V(284, 172), V(242, 156))
        .Poly(Stripe, V(280, 104), V(274, 126), V(238, 112)));

    /// <summary>
    /// The corner radius of 30 is half the 60 width, which makes both ends round. The cream paw
    /// lies at the low end, so the arm hangs down when unturned.
    /// </summary>
    public static readonly Sprite Arm = Art("arm", 72, 156, new VectorArt()
        .RoundedRect(new Rect(6, 6, 60, 144), 30, Fur, FurLight, Ink, 6)
        .Ellipse(new Rect(14, 10, 44, 34), Cream)
        .Polyline(Ink, 3, V(29, 12), V(29, 24))
        .Polyline(Ink, 3, V(43, 12), V(43, 24)));

    public static readonly Sprite Foot = Art("foot", 112, 64, new VectorArt()
        .Ellipse(new Rect(4, 4, 104, 56), Fur, Ink, 6, FurLight)
        .Ellipse(new Rect(26, 8, 60, 26), Cream)
        .Polyline(Ink, 4, V(46, 8), V(46, 20))
        .Polyline(Ink, 4, V(66, 8), V(66, 20)));

    public static readonly Sprite TailBase = Art("tail1", 150, 52, new VectorArt()
        .RoundedRect(new Rect(4, 4, 142, 44), 22, Fur, FurLight, Ink, 6)
        .Poly(Stripe, V(60, 8), V(74, 8), V(70, 44), V(56, 44))
        .Poly(Stripe, V(104, 8), V(118, 8), V(114, 44), V(100, 44)));

    /// <summary>
    /// Height, corner radius and outline match TailBase so that the two pieces read as one tail.
    /// The dark end cap comes last and stops at x = 136, flush with the fur beneath it.
    /// </summary>
    public static readonly Sprite TailTip = Art("tail2", 140, 52, new VectorArt()
        .RoundedRect(new Rect(4, 4, 132, 44), 22, Fur, FurLight, Ink, 6)
        .Poly(Stripe, V(44, 8), V(58, 8), V(54, 44), V(40, 44))
        .RoundedRect(new Rect(88, 4, 48, 44), 22, Stripe, null, Ink, 6));

    public static readonly Sprite Cheeks = Art("cheeks", 260, 40, new VectorArt()
        .Ellipse(new Rect(6, 4, 58, 32), Blush)
        .Ellipse(new Rect(196, 4, 58, 32), Blush));

    // Eyes: one sprite for both, 124 apart, so a face change is one attachment key.
    public static readonly Sprite EyesOpen = Eyes("eyes_open", (a, x, side) => OpenEye(a, x, 0));
    public static readonly Sprite EyesClosed = Eyes("eyes_closed", (a, x, side) =>
        a.Polyline(Ink, 7, V(x - 24, 50), V(x - 12, 44), V(x, 42), V(x + 12, 44), V(x + 24, 50)));
    /// <summary>
    /// The middle is higher than the ends, 58 against 38, so the line arches; EyesClosed sags
    /// instead, from 50 to 42.
    /// </summary>
    public static readonly Sprite EyesHappy = Eyes("eyes_happy", (a, x, side) =>
        a.Polyline(Ink, 7, V(x - 24, 38), V(x - 14, 52), V(x, 58), V(x + 14, 52), V(x + 24, 38)));
    public static readonly Sprite EyesSad = Eyes("eyes_sad", (a, x, side) =>
    {
        // The fur-coloured block from y = 58 to 74 hides the top of the eye, which reaches 66, and
        // forms a drooping lid. It has to follow the eye and come before the lid line at 60.
        a.Ellipse(new Rect(x - 19, 18, 38, 48), Ink)
            .Circle(V(x + 6, 48), 7, Color.white)
            .Poly(FurLight, V(x - 26, 58), V(x + 26, 58), V(x + 26, 74), V(x - 26, 74))
            .Polyline(Ink, 5, V(x - 22, 60), V(x + 22, 60));
        // Brows rise towards the middle of the face.
        a.Polyline(Ink, 5, V(x - 24 * side, 92), V(x + 20 * side, 80));
    });
    public static readonly Sprite EyesWide = Eyes("eyes_wide", (a, x, side) =>
        a.Circle(V(x, 46), 28, Color.white, Ink, 5)
            .Circle(V(x, 44), 10, Ink)
            .Polyline(Ink, 5, V(x - 22, 86), V(x, 94), V(x + 22, 86)));
    /// <summary>
    /// Multiplying by side points both tips outwards: the left eye runs from x = 80 to 42 and back,
    /// the right one from 160 to 198.
    /// </summary>
    public static readonly Sprite EyesTight = Eyes("eyes_tight", (a, x, side) =>
        a.Ellipse(new Rect(x - 30, 10, 60, 22), TearLight)
            .Polyline(Ink, 7, V(x - 22 * side, 66), V(x + 16 * side, 48), V(x - 22 * side, 32)));
    public static readonly Sprite EyesWink = Eyes("eyes_wink", (a, x, side) =>
    {
        // The left eye stays open and the right one winks. Its arc repeats the points of
        // EyesHappy, so change both together.
        if (side < 0) OpenEye(a, x, 0);
        else a.Polyline(Ink, 7, V(x - 24, 38), V(x - 14, 52), V(x, 58), V(x + 14, 52), V(x + 24, 38));
    });
    public static readonly Sprite EyesFocus = Eyes("eyes_focus", (a, x, side) =>
    {
        // Lowering the eye by 4 brings its top from 78 to 74, just under the inner end of the brow
        // at 78.
        OpenEye(a, x, -4);
        // Brows dip towards the middle: a determined look.
        a.Polyline(Ink, 6, V(x - 26 * side, 78), V(x + 22 * side, 92));
    });

    public static readonly Sprite MouthSmile = Mouth("mouth_smile", a => Smile(a));
    /// <summary>
    /// The sweep from 0 to -180 takes the lower half of the oval, flat side up at y = 62; MouthWail
    /// sweeps to 180 for the upper half, flat side down.
    /// </summary>
    public static readonly Sprite MouthOpen = Mouth("mouth_open", a => a
        .Poly(MouthInside, Ink, 4, null, Arc(V(60, 62), 30, 38, 0, -180, 14))
        .Ellipse(new Rect(44, 26, 32, 18), Tongue));
    public static readonly Sprite MouthYawn = Mouth("mouth_yawn", a => a
        .Ellipse(new Rect(34, 2, 52, 70), MouthInside, Ink, 5)
        .Ellipse(new Rect(44, 8, 32, 22), Tongue));
    public static readonly Sprite MouthSad = Mouth("mouth_sad", a => a
        .Polyline(Ink, 5, V(34, 36), V(46, 46), V(60, 50), V(74, 46), V(86, 36))
        .Polyline(Ink, 4, V(60, 72), V(60, 50)));
    public static readonly Sprite MouthScream = Mouth("mouth_scream", a => a
        .Ellipse(new Rect(40, 8, 40, 54), MouthInside, Ink, 5)
        .Ellipse(new Rect(48, 12, 24, 14), Tongue));
    public static readonly Sprite MouthWail = Mouth("mouth_wail", a => a
        .Poly(MouthInside, Ink, 4, null, Arc(V(60, 24), 34, 40, 0, 180, 14))
        .Ellipse(new Rect(46, 26, 28, 14), Tongue));
    public static readonly Sprite MouthKiss = Mouth("mouth_kiss", a => a
        .Ellipse(new Rect(46, 30, 28, 24), Nose, Ink, 4)
        .Polyline(Ink, 4, V(60, 72), V(60, 56)));
    public static readonly Sprite MouthTongue = Mouth("mouth_tongue", a =>
    {
        // The tongue is drawn before the smile so that the lip line crosses over its top.
        a.RoundedRect(new Rect(48, 14, 24, 40), 12, Tongue, null, Ink, 3).Polyline(Nose, 3, V(60, 20), V(60, 40));
        Smile(a);
    });
    public static readonly Sprite MouthGrin = Mouth("mouth_grin", a =>
    {
        Smile(a);
        // The fang follows the smile, as its upper edge at y = 50 must cover the lip line it hangs
        // from.
        a.Poly(Color.white, Ink, 2, null, V(38, 50), V(48, 50), V(43, 36));
    });

    private static Sprite Art(string name, float width, float height, VectorArt art) => new("hero/" + name, width, height, art);

    /// <summary>
    /// Calls the drawer twice on one canvas, with side -1 for the eye at x = 58 and 1 for the one
    /// at 182. Subtracting a multiple of side therefore moves towards the middle at 120: x - 24 *
    /// side gives 82 and 158.
    /// </summary>
    private static Sprite Eyes(string name, Action<VectorArt, float, float> eye)
    {
        var art = new VectorArt();
        eye(art, 58, -1);
        eye(art, 182, 1);
        return Art(name, 240, 100, art);
    }

    private static Sprite Mouth(string name, Action<VectorArt> draw)
    {
        var art = new VectorArt();
        draw(art);
        return Art(name, 120, 80, art);
    }

    private static void OpenEye(VectorArt a, float x, float dy) =>
        a.Ellipse(new Rect(x - 22, 18 + dy, 44, 60), Ink)
            .Circle(V(x + 8, 60 + dy), 9, Color.white)
            .Circle(V(x - 8, 34 + dy), 4, Color.white);

    /// <summary>
    /// The upright stroke from 72 to 58 meets the middle peak of the lip line; other mouths also
    /// start a stroke at (60, 72), which keeps the join below the nose in one place.
    /// </summary>
    private static void Smile(VectorArt a) => a
        .Polyline(Ink, 5, V(24, 60), V(34, 50), V(46, 48), V(60, 58), V(74, 48), V(86, 50), V(96, 60))
        .Polyline(Ink, 4, V(60, 72), V(60, 58));
}
