/*
 * Builds vector sprites on demand: Picture and Silhouette both go through Get, which checks the
 * id, looks in Cache and otherwise has Draw paint that id's Recipe into a new VectorArt. Draw
 * works from back to front, because a later shape covers an earlier one. Painter stands between
 * the drawing methods and the art and settles what a locked sticker keeps: Circle, Ellipse, Rect
 * and Poly survive in the shadow tone, while Line and Detail are dropped. All coordinates lie on a
 * 300-unit square whose y grows upward, so the paws sit near y 30 and the ear tips at 250.
 */
using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Gacha;

/// <summary>
/// The forty album stickers, drawn in code: a round badge with the cat in one of its moods, costumes and
/// favourite things, and for each the locked silhouette the album shows until it is won. A sticker is a
/// recipe of fur, eyes, mouth, hat and prop, so every one is its own picture in one shared style.
/// </summary>
public static class StickerArt
{
    /// <summary>
    /// Side of the square canvas in drawing units. The shapes use literal coordinates around the
    /// centre at 150, so changing this alone would not rescale them.
    /// </summary>
    public const float Size = 300;
    /// <summary>
    /// Written by hand, whereas Get bounds ids by Recipes.Length; the two must be changed together
    /// when a recipe is added or removed.
    /// </summary>
    public const int Count = 40;

    /// <summary>
    /// Each value needs a case in EyesOn; one without a case would leave the face without eyes and
    /// raise no error.
    /// </summary>
    private enum Eyes { Open, Happy, Sleepy, Grumpy, Wide, Wink, Stars, Patch }
    private enum Mouth { Smile, Open, Flat, Frown, Tongue, Fish }
    /// <summary>
    /// None and Hood have no case in HatOn. Draw paints the hood separately, because it has to go
    /// behind the head.
    /// </summary>
    private enum Hat { None, Robin, Helmet, Crown, TopHat, Wizard, Chef, Pirate, Bubble, Headband, Party, Beanie, Hood }
    /// <summary>
    /// A prop is drawn by the one pass that has a case for it: Backdrop puts it behind the cat,
    /// Front puts it before the cat. Pumpkin and Ice are in neither, as Draw gives them their own
    /// steps.
    /// </summary>
    private enum Prop
    {
        None, Zzz, Hearts, Question, Box, Yarn, FishSnack, Bowl, Castle, Sunbeam, Bow, Sword, Sceptre, Wand, Staff,
        Bolt, Post, Cloud, Gift, Ice, Bomb, Chain, Butterfly, Goldfish, Silverfish, Wheel, Stars, Rain, Beach,
        Snow, Cake, Pumpkin, Scarf, Planet, Spoon, Ball, Notes, Paws,
    }

    /// <summary>
    /// Stripes defaults to true, so only the plain-coated cats pass a last argument. The flag
    /// affects the head markings alone.
    /// </summary>
    private readonly record struct Recipe(Color Fur, Color Badge, Eyes Eyes, Mouth Mouth, Hat Hat, Prop Prop, bool Stripes = true);

    // Palette: the hero's warm orange tabby and a few coat colours, on pastel badges.
    private static readonly Color Ink = Color.Hex("3B2A20");
    /// <summary>
    /// These fields must stay above Recipes: static initialisers run in textual order, so a recipe
    /// built before its colours were set would hold default Color values.
    /// </summary>
    private static readonly Color Orange = Color.Hex("F39A3D");
    private static readonly Color Ginger = Color.Hex("E9812F");
    private static readonly Color Cream = Color.Hex("FFE3B8");
    private static readonly Color Grey = Color.Hex("A9B0BC");
    private static readonly Color Black = Color.Hex("4A4650");
    private static readonly Color White = Color.Hex("FBF7F2");
    private static readonly Color Brown = Color.Hex("B07A4F");
    private static readonly Color Pink = Color.Hex("F7A1A8");
    private static readonly Color Nose = Color.Hex("E86F7E");
    private static readonly Color Gold = Color.Hex("FFC93C");
    private static readonly Color GoldDeep = Color.Hex("E0A21A");
    private static readonly Color Red = Color.Hex("E2504A");
    private static readonly Color Green = Color.Hex("5BAA4A");
    private static readonly Color GreenLight = Color.Hex("86CF6C");
    private static readonly Color Blue = Color.Hex("4AA3E8");
    private static readonly Color Sky = Color.Hex("BFE6FF");
    private static readonly Color Indigo = Color.Hex("5B4BC4");
    private static readonly Color Steel = Color.Hex("B7C3CF");
    private static readonly Color Cardboard = Color.Hex("C8955C");
    private static readonly Color CardboardDark = Color.Hex("9C6B3A");
    private static readonly Color IceBlue = Color.Hex("BDEFFF");
    private static readonly Color Lilac = Color.Hex("E5D8FF");
    private static readonly Color Mint = Color.Hex("D4F5E2");
    private static readonly Color Peach = Color.Hex("FFE1CC");
    private static readonly Color Lemon = Color.Hex("FFF3B8");
    private static readonly Color Rose = Color.Hex("FFD6E0");
    /// <summary>
    /// Serves both as a badge colour and as the cover that cuts the moon into a crescent in
    /// Backdrop.
    /// </summary>
    private static readonly Color Night = Color.Hex("2E3560");

    /// <summary>The locked look: one dark shape on a grey badge.</summary>
    private static readonly Color Shadow = Color.Hex("7E7A86");
    /// <summary>
    /// Used by Badge directly, without going through the shadow recolouring; otherwise the disc
    /// would take the same tone as the cat and the silhouette would vanish into it.
    /// </summary>
    private static readonly Color LockedBadge = Color.Hex("DAD6DE");

    /// <summary>
    /// Position is identity: id 1 is index 0 and id 40 is index 39. Inserting or reordering a row
    /// changes the picture behind each id that moves, so new stickers belong at the end.
    /// </summary>
    private static readonly Recipe[] Recipes =
    {
        new(Orange, Lilac, Eyes.Sleepy, Mouth.Flat, Hat.None, Prop.Zzz),            // 1 Sleepy Pibo
        new(Orange, Lemon, Eyes.Happy, Mouth.Open, Hat.None, Prop.Hearts),           // 2 Happy Pibo
        new(Orange, Sky, Eyes.Wide, Mouth.Smile, Hat.None, Prop.Question),           // 3 Curious Pibo
        new(Grey, Peach, Eyes.Grumpy, Mouth.Frown, Hat.None, Prop.None),             // 4 Grumpy Pibo
        new(Orange, Mint, Eyes.Wide, Mouth.Tongue, Hat.None, Prop.FishSnack),        // 5 Hungry Pibo
        new(Black, Lilac, Eyes.Wink, Mouth.Smile, Hat.Hood, Prop.Paws, false),       // 6 Sneaky Pibo
        new(Orange, Sky, Eyes.Open, Mouth.Smile, Hat.None, Prop.Box),                // 7 Pibo in a Box
        new(Cream, Rose, Eyes.Happy, Mouth.Smile, Hat.None, Prop.Yarn, false),       // 8 Yarn Ball
        new(Orange, Mint, Eyes.Happy, Mouth.Fish, Hat.None, Prop.None),              // 9 Fish Snack
        new(White, Sky, Eyes.Open, Mouth.Tongue, Hat.None, Prop.Bowl, false),        // 10 Milk Bowl
        new(Orange, Lemon, Eyes.Open, Mouth.Open, Hat.Crown, Prop.Castle),           // 11 Cardboard Castle
        new(Ginger, Lemon, Eyes.Sleepy, Mouth.Smile, Hat.None, Prop.Sunbeam),        // 12 Sunbeam Nap
        new(Orange, Mint, Eyes.Open, Mouth.Smile, Hat.Robin, Prop.Bow),              // 13 Robin Hood Pibo
        new(Orange, Peach, Eyes.Grumpy, Mouth.Flat, Hat.Helmet, Prop.Sword),         // 14 Warrior Pibo
        new(Orange, Rose, Eyes.Happy, Mouth.Smile, Hat.Crown, Prop.Sceptre),         // 15 King Pibo
        new(Grey, Lilac, Eyes.Wink, Mouth.Smile, Hat.TopHat, Prop.Wand),             // 16 Magician Qoli
        new(White, Lilac, Eyes.Open, Mouth.Flat, Hat.Wizard, Prop.Staff, false),     // 17 Wizard Qoli
        new(Orange, Lemon, Eyes.Wide, Mouth.Open, Hat.None, Prop.Bolt),              // 18 Lightning Paw
        new(Brown, Peach, Eyes.Happy, Mouth.Tongue, Hat.None, Prop.Post),            // 19 Scratch Post
        new(Cream, Sky, Eyes.Sleepy, Mouth.Smile, Hat.None, Prop.Cloud, false),      // 20 Purr Cloud
        new(Orange, Rose, Eyes.Wide, Mouth.Open, Hat.None, Prop.Gift),               // 21 Gift Block
        new(White, IceBlue, Eyes.Grumpy, Mouth.Frown, Hat.None, Prop.Ice, false),    // 22 Ice Block
        new(Black, Peach, Eyes.Wide, Mouth.Frown, Hat.None, Prop.Bomb, false),       // 23 Bomb Block
        new(Grey, Lilac, Eyes.Grumpy, Mouth.Flat, Hat.None, Prop.Chain),             // 24 Shackled Block
        new(Orange, Mint, Eyes.Wide, Mouth.Smile, Hat.None, Prop.Butterfly),         // 25 Butterfly Chase
        new(Ginger, Sky, Eyes.Happy, Mouth.Tongue, Hat.None, Prop.Goldfish),         // 26 Goldfish
        new(Grey, Mint, Eyes.Open, Mouth.Smile, Hat.None, Prop.Silverfish),          // 27 Silverfish
        new(Orange, Lemon, Eyes.Stars, Mouth.Open, Hat.None, Prop.Wheel),            // 28 Lucky Wheel
        new(Black, Night, Eyes.Open, Mouth.Smile, Hat.None, Prop.Stars, false),      // 29 Starry Night
        new(Grey, Sky, Eyes.Sleepy, Mouth.Frown, Hat.None, Prop.Rain),               // 30 Rainy Window
        new(Orange, Sky, Eyes.Happy, Mouth.Open, Hat.None, Prop.Beach),              // 31 Beach Day
        new(White, IceBlue, Eyes.Happy, Mouth.Smile, Hat.Beanie, Prop.Snow, false),  // 32 Snow Day
        new(Orange, Rose, Eyes.Happy, Mouth.Open, Hat.Party, Prop.Cake),             // 33 Birthday Cake
        new(Black, Peach, Eyes.Wink, Mouth.Open, Hat.None, Prop.Pumpkin, false),     // 34 Pumpkin Pibo
        new(Ginger, Rose, Eyes.Sleepy, Mouth.Smile, Hat.None, Prop.Scarf),           // 35 Cosy Scarf
        new(Orange, Night, Eyes.Wide, Mouth.Open, Hat.Bubble, Prop.Planet),          // 36 Space Pibo
        new(Brown, Sky, Eyes.Patch, Mouth.Smile, Hat.Pirate, Prop.None),             // 37 Pirate Pibo
        new(Cream, Peach, Eyes.Happy, Mouth.Tongue, Hat.Chef, Prop.Spoon, false),    // 38 Chef Pibo
        new(Orange, Mint, Eyes.Open, Mouth.Open, Hat.Headband, Prop.Ball),           // 39 Sporty Pibo
        new(Ginger, Lilac, Eyes.Happy, Mouth.Open, Hat.None, Prop.Notes),            // 40 Dancing Pibo
    };

    /// <summary>
    /// Keyed by id and locked state, so the two looks of one sticker are separate entries and the
    /// cache holds at most two per recipe. Entries are not removed, and callers asking for the same
    /// key share one Sprite instance. A plain Dictionary has no locking, so calls must not run
    /// concurrently.
    /// </summary>
    private static readonly Dictionary<(int, bool), Sprite> Cache = new();

    /// <summary>The picture of a sticker id from 1 to 40; null for any other id.</summary>
    public static Sprite? Picture(int id) => Get(id, locked: false);

    /// <summary>The locked silhouette of a sticker id from 1 to 40; null for any other id.</summary>
    public static Sprite? Silhouette(int id) => Get(id, locked: true);

    private static Sprite? Get(int id, bool locked)
    {
        // Tested before the cache and the array, so 0, negative ids and ids past the last recipe
        // return null and store nothing.
        if (id < 1 || id > Recipes.Length) return null;
        if (Cache.TryGetValue((id, locked), out var sprite)) return sprite;
        var art = new VectorArt();
        // Painter is a struct, but its copies hold the same VectorArt reference, so what the
        // helpers paint all lands in this art.
        Draw(new Painter(art, locked), Recipes[id - 1]);
        // The name differs by state as well as id: 7 gives sticker_7 for the picture and
        // sticker_locked_7 for the silhouette.
        sprite = new Sprite((locked ? "sticker_locked_" : "sticker_") + id, Size, Size, art);
        Cache[(id, locked)] = sprite;
        return sprite;
    }

    /// <summary>Paints into the art; locked, every colour but the badge's becomes the one shadow tone and outlines go.</summary>
    private readonly struct Painter
    {
        private readonly VectorArt _art;
        public readonly bool Locked;

        public Painter(VectorArt art, bool locked) { _art = art; Locked = locked; }

        /// <summary>
        /// Keeps only whether the colour is visible at all. A partly clear fill becomes solid
        /// shadow, as with the goldfish bowl at alpha 0.9, while a fully clear one stays clear.
        /// Without this, overlapping translucent parts would show through one another in the
        /// silhouette.
        /// </summary>
        private Color C(Color c) => Locked ? Shadow.WithAlpha(c.a > 0 ? 1 : 0) : c;

        /// <summary>
        /// With the outline removed when locked, neighbouring shapes merge into one flat tone; an
        /// ink stroke would draw the parts apart again.
        /// </summary>
        public void Circle(float x, float y, float r, Color fill, Color? stroke = null, float width = 0) =>
            _art.Circle(new Vector2(x, y), r, C(fill), Locked ? null : stroke, Locked ? 0 : width);

        /// <summary>
        /// Takes the centre and full width and height, unlike Rect, which takes the corner with the
        /// smallest x and y. The body at (150, 62) sized 150 by 96 thus spans x 75 to 225 and y 14
        /// to 110.
        /// </summary>
        public void Ellipse(float x, float y, float w, float h, Color fill, Color? stroke = null, float width = 0) =>
            _art.Ellipse(new Rect(x - w / 2, y - h / 2, w, h), C(fill), Locked ? null : stroke, Locked ? 0 : width);

        public void Rect(float x, float y, float w, float h, float radius, Color fill, Color? stroke = null, float width = 0) =>
            _art.RoundedRect(new Rect(x, y, w, h), radius, C(fill), null, Locked ? null : stroke, Locked ? 0 : width);

        /// <summary>
        /// Takes no outline, so a shape that needs one, such as an ear, is followed by a separate
        /// Line call.
        /// </summary>
        public void Poly(Color fill, params Vector2[] points) => _art.Polygon(C(fill), points);

        /// <summary>A line drawn only in the picture: a silhouette has no inner lines.</summary>
        public void Line(Color color, float width, params Vector2[] points)
        {
            if (!Locked) _art.Polyline(color, width, points);
        }

        /// <summary>A detail drawn only in the picture (eyes, mouth, patterns).</summary>
        public void Detail(Action<VectorArt> draw)
        {
            // The callback gets the raw art and its colours are not converted. That works because
            // it runs only for the unlocked picture; anything that must show in the silhouette has
            // to use the shape methods instead. A prop made wholly of details leaves no trace
            // there: stickers 1 and 3 lock to the same bare cat.
            if (!Locked) draw(_art);
        }

        public void Badge(Color badge)
        {
            // These three discs go straight to the art so that they keep their own colours when
            // locked. The rim disc is centred at y 150 and the white one at 152, so the rim shows
            // 6 units at the bottom but only 2 at the top, which reads as a soft drop shadow.
            _art.Circle(new Vector2(150, 150), 148, Locked ? Shadow.WithAlpha(0.35f) : Ink.WithAlpha(0.25f));
            _art.Circle(new Vector2(150, 152), 144, Color.white);
            // Radius 132 inside 144 leaves a white border 12 units wide, the sticker's paper edge.
            _art.Circle(new Vector2(150, 152), 132, Locked ? LockedBadge : badge);
        }
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// The order of calls is the depth order. Each step paints over those before it, so moving one
    /// changes what hides what.
    /// </summary>
    private static void Draw(Painter p, Recipe r)
    {
        p.Badge(r.Badge);
        Backdrop(p, r.Prop);
        // Goes before the head so that the cat rests on top of the pumpkin, which takes the place
        // of the body.
        if (r.Prop == Prop.Pumpkin) Pumpkin(p);
        Body(p, r);
        // Must come after the body and before the head: the hood covers the shoulders, and the
        // head then leaves only its rim showing.
        if (r.Hat == Hat.Hood) Hood(p);
        Head(p, r);
        // Ice postpones the face to the last step, where it is painted just before the block that
        // covers it.
        if (r.Prop != Prop.Ice) Face(p, r);
        HatOn(p, r.Hat);
        Front(p, r.Prop);
        // The face has to precede the cube, because the pane is partly clear and tints what lies
        // under it.
        if (r.Prop == Prop.Ice) { Face(p, r); IceCube(p); }
    }

    private static void Body(Painter p, Recipe r)
    {
        // Box, castle and pumpkin stand where the body would be, and the ice block shows only a
        // head, so painting a body would let its edges stick out around them.
        if (r.Prop is Prop.Box or Prop.Castle or Prop.Pumpkin or Prop.Ice) return;
        p.Ellipse(150, 62, 150, 96, r.Fur, Ink, 5);
        // The belly patch is a detail, so it is absent from the silhouette, where it would have
        // the same tone as the body anyway.
        p.Detail(a => a.Ellipse(new Rect(112, 26, 76, 64), Lighter(r.Fur)));
        // Paws.
        p.Ellipse(118, 30, 42, 26, r.Fur, Ink, 4);
        p.Ellipse(182, 30, 42, 26, r.Fur, Ink, 4);
    }

    private static void Head(Painter p, Recipe r)
    {
        // Ears, then the head over them.
        p.Poly(r.Fur, P(76, 176), P(104, 250), P(132, 200));
        p.Poly(r.Fur, P(168, 200), P(196, 250), P(224, 176));
        // These are open paths that leave the base of each ear without a line. The head ellipse,
        // painted next, covers the bases, so ear and head look joined.
        p.Line(Ink, 5, P(76, 176), P(104, 250), P(132, 200));
        p.Line(Ink, 5, P(168, 200), P(196, 250), P(224, 176));
        p.Detail(a => a.Polygon(Pink, P(92, 184), P(105, 230), P(122, 200)).Polygon(Pink, P(178, 200), P(195, 230), P(208, 184)));
        // Spans x 62 to 238 and y 77 to 223. The hats and face parts are placed by literal
        // coordinates to fit this ellipse, so resizing it means moving them too.
        p.Ellipse(150, 150, 176, 146, r.Fur, Ink, 6);
        // Three wedges point down from the forehead and one points inward from each side. They are
        // shaded from the fur colour, so a new coat needs no stripe colour of its own.
        if (r.Stripes)
            p.Detail(a => a
                .Polygon(Darker(r.Fur), P(140, 222), P(150, 196), P(160, 222))
                .Polygon(Darker(r.Fur), P(114, 214), P(128, 194), P(132, 218))
                .Polygon(Darker(r.Fur), P(168, 218), P(172, 194), P(186, 214))
                .Polygon(Darker(r.Fur), P(64, 160), P(90, 152), P(66, 146))
                .Polygon(Darker(r.Fur), P(236, 160), P(234, 146), P(210, 152)));
        // Muzzle and cheeks.
        p.Detail(a => a
            .Ellipse(new Rect(112, 100, 76, 50), Lighter(r.Fur))
            .Ellipse(new Rect(80, 112, 30, 18), Pink.WithAlpha(0.7f))
            .Ellipse(new Rect(190, 112, 30, 18), Pink.WithAlpha(0.7f)));
    }

    private static void Face(Painter p, Recipe r)
    {
        // The whole face is one detail, so no expression reaches the silhouette. The nose and
        // mouth are painted after the eyes, then the whiskers over the muzzle.
        p.Detail(a =>
        {
            EyesOn(a, r.Eyes);
            a.Polygon(Nose, P(141, 136), P(159, 136), P(150, 126));
            MouthOn(a, r.Mouth);
            // Whiskers.
            a.Polyline(Ink, 3, P(104, 128), P(64, 136));
            a.Polyline(Ink, 3, P(104, 120), P(62, 116));
            a.Polyline(Ink, 3, P(196, 128), P(236, 136));
            a.Polyline(Ink, 3, P(196, 120), P(238, 116));
        });
    }

    private static void EyesOn(VectorArt a, Eyes eyes)
    {
        switch (eyes)
        {
            case Eyes.Open:
                OpenEye(a, 118, 160, 13); OpenEye(a, 182, 160, 13);
                break;
            case Eyes.Wide:
                // Besides the larger radius, the centres move 2 units outward each, which keeps a
                // gap of 32 between the eyes instead of letting them crowd the nose.
                OpenEye(a, 116, 160, 18); OpenEye(a, 184, 160, 18);
                break;
            case Eyes.Happy:
                // With y upward, the middle point at 168 is above the ends at 154, so the closed
                // eye arches like a laugh. Sleepy does the reverse and dips in the middle.
                a.Polyline(Ink, 6, P(104, 154), P(118, 168), P(132, 154));
                a.Polyline(Ink, 6, P(168, 154), P(182, 168), P(196, 154));
                break;
            case Eyes.Sleepy:
                a.Polyline(Ink, 6, P(104, 162), P(118, 154), P(132, 162));
                a.Polyline(Ink, 6, P(168, 162), P(182, 154), P(196, 162));
                break;
            case Eyes.Grumpy:
                // Set 4 units lower than open eyes to make room for the brows, which slope down
                // towards the nose from 178 to 166.
                OpenEye(a, 118, 156, 13); OpenEye(a, 182, 156, 13);
                a.Polyline(Ink, 6, P(100, 178), P(134, 166));
                a.Polyline(Ink, 6, P(166, 166), P(200, 178));
                break;
            case Eyes.Wink:
                OpenEye(a, 118, 160, 14);
                a.Polyline(Ink, 6, P(168, 158), P(182, 166), P(196, 158));
                break;
            case Eyes.Stars:
                Star(a, 118, 160, 18, Gold); Star(a, 182, 160, 18, Gold);
                break;
            case Eyes.Patch:
                OpenEye(a, 118, 160, 13);
                a.Circle(P(182, 160), 20, Ink);
                // The strap runs from the forehead across the patch to the side of the head. It
                // shares the patch's ink colour, so the two read as one piece.
                a.Polyline(Ink, 5, P(140, 196), P(182, 170), P(232, 146));
                break;
        }
    }

    /// <summary>
    /// The highlight scales with the eye and stays inside it: at radius 13 it is about 4.6 wide in
    /// radius and sits 4.6 right and 4.6 up, reaching roughly 11 from the centre.
    /// </summary>
    private static void OpenEye(VectorArt a, float x, float y, float r) =>
        a.Circle(P(x, y), r, Ink).Circle(P(x + r * 0.35f, y + r * 0.35f), r * 0.35f, Color.white);

    private static void MouthOn(VectorArt a, Mouth mouth)
    {
        switch (mouth)
        {
            case Mouth.Smile:
                // Five points that dip twice and rise at the middle under the nose give the cat's
                // double-curved mouth. Tongue and Fish start from the same line and add their part
                // over it.
                a.Polyline(Ink, 4, P(134, 120), P(142, 112), P(150, 120), P(158, 112), P(166, 120));
                break;
            case Mouth.Open:
                a.Ellipse(new Rect(136, 96, 28, 26), Color.Hex("B8434F"), Ink, 3);
                a.Ellipse(new Rect(142, 96, 16, 12), Color.Hex("FF8A98"));
                break;
            case Mouth.Flat:
                a.Polyline(Ink, 4, P(138, 116), P(162, 116));
                break;
            case Mouth.Frown:
                a.Polyline(Ink, 4, P(136, 108), P(150, 118), P(164, 108));
                break;
            case Mouth.Tongue:
                a.Polyline(Ink, 4, P(134, 120), P(142, 112), P(150, 120), P(158, 112), P(166, 120));
                a.Ellipse(new Rect(143, 98, 16, 18), Color.Hex("FF8A98"), Ink, 2);
                break;
            case Mouth.Fish:
                a.Polyline(Ink, 4, P(134, 120), P(142, 112), P(150, 120), P(158, 112), P(166, 120));
                // Painted after the mouth line so that the fish covers its middle and looks held
                // in the mouth.
                Fish(a, 150, 100, 0.8f, Blue, flip: false);
                break;
        }
    }

    /// <summary>
    /// Runs after the face, so a low brim or guard covers the fur and eyes rather than the reverse.
    /// None falls through the switch and paints nothing.
    /// </summary>
    private static void HatOn(Painter p, Hat hat)
    {
        switch (hat)
        {
            case Hat.Robin:
                p.Poly(Green, P(84, 206), P(216, 206), P(160, 262), P(130, 256));
                p.Poly(Color.Hex("3C7A31"), P(84, 206), P(216, 206), P(216, 216), P(84, 216));
                p.Poly(Red, P(178, 232), P(236, 274), P(186, 242));
                break;
            case Hat.Helmet:
                p.Ellipse(150, 206, 164, 92, Steel, Ink, 5);
                p.Rect(70, 188, 160, 18, 6, Color.Hex("6F7D8C"));
                // The nose guard spans x 144 to 156, between the eyes, whose inner edges are at
                // 131 and 169 in the warrior's grumpy look, so it hides neither.
                p.Rect(144, 150, 12, 50, 4, Color.Hex("6F7D8C"));
                break;
            case Hat.Crown:
                p.Poly(Gold, P(100, 204), P(200, 204), P(212, 262), P(182, 232), P(150, 268), P(118, 232), P(88, 262));
                p.Line(GoldDeep, 4, P(100, 204), P(200, 204));
                p.Detail(a => a.Circle(P(150, 222), 9, Red).Circle(P(118, 216), 6, Blue).Circle(P(182, 216), 6, Blue));
                break;
            case Hat.TopHat:
                p.Rect(84, 200, 132, 16, 6, Black, Ink, 3);
                p.Rect(108, 214, 84, 64, 8, Black, Ink, 3);
                p.Detail(a => a.RoundedRect(new Rect(108, 216, 84, 14), 2, Red));
                break;
            case Hat.Wizard:
                p.Poly(Indigo, P(82, 204), P(218, 204), P(164, 290), P(150, 296));
                p.Detail(a => { Star(a, 146, 236, 12, Gold); Star(a, 176, 216, 8, Gold); });
                break;
            case Hat.Chef:
                p.Rect(104, 200, 92, 30, 8, Color.white, Ink, 4);
                p.Circle(118, 240, 24, Color.white, Ink, 4);
                p.Circle(150, 252, 28, Color.white, Ink, 4);
                p.Circle(182, 240, 24, Color.white, Ink, 4);
                // An outline-free white slab laid over the band after the puffs: it wipes out the
                // puff outlines that cross the band, whose own border stays visible around it.
                p.Rect(106, 202, 88, 30, 8, Color.white);
                break;
            case Hat.Pirate:
                p.Poly(Black, P(70, 204), P(230, 204), P(200, 252), P(150, 266), P(100, 252));
                p.Detail(a => a.Circle(P(150, 232), 11, Color.white).Polyline(Color.white, 4, P(136, 216), P(164, 246)).Polyline(Color.white, 4, P(136, 246), P(164, 216)));
                break;
            case Hat.Bubble:
                // Being a detail, the bubble is missing from the silhouette; as a filled shape it
                // would turn into a solid disc over the whole head.
                p.Detail(a => a.Ring(P(150, 156), 112, 0.92f, Color.Hex("DDF4FF")).Circle(P(104, 214), 12, Color.white.WithAlpha(0.8f)));
                break;
            case Hat.Headband:
                p.Rect(66, 182, 168, 20, 8, Red);
                p.Detail(a => a.RoundedRect(new Rect(66, 188, 168, 6), 3, Color.white));
                break;
            case Hat.Party:
                p.Poly(Blue, P(118, 214), P(182, 214), P(150, 290));
                p.Detail(a => a.Circle(P(150, 292), 10, Gold).Circle(P(140, 236), 6, Gold).Circle(P(160, 254), 6, Red));
                break;
            case Hat.Beanie:
                p.Ellipse(150, 214, 150, 76, Red, Ink, 4);
                p.Rect(78, 196, 144, 22, 10, Color.white, Ink, 3);
                p.Circle(150, 256, 16, Color.white, Ink, 3);
                break;
        }
    }

    private static void Hood(Painter p)
    {
        // At 216 by 196 it is wider and taller than the head's 176 by 146, so about 20 units show
        // at each side once the head is painted over it.
        p.Ellipse(150, 160, 216, 196, Color.Hex("3A3550"));
    }

    /// <summary>
    /// Paints only the props that belong behind the cat. Any other value matches no case, and Draw
    /// still calls this for every recipe.
    /// </summary>
    private static void Backdrop(Painter p, Prop prop)
    {
        switch (prop)
        {
            case Prop.Sunbeam:
                for (int i = 0; i < 8; i++)
                {
                    // Each ray is a wedge 16 degrees wide, 8 either side of a multiple of 45: ray
                    // 1 runs from 37 to 53 degrees. At length 130 from the badge centre, the tips
                    // stay within the coloured disc of radius 132.
                    float a0 = (i * 45 - 8) * MathF.PI / 180, a1 = (i * 45 + 8) * MathF.PI / 180;
                    p.Poly(Color.Hex("FFE68C"), P(150, 152), P(150 + 130 * MathF.Cos(a0), 152 + 130 * MathF.Sin(a0)), P(150 + 130 * MathF.Cos(a1), 152 + 130 * MathF.Sin(a1)));
                }
                break;
            case Prop.Wheel:
                for (int i = 0; i < 8; i++)
                {
                    // Each wedge ends where the next begins, and eight of 45 degrees close the
                    // circle. The count is even, so the two colours still alternate where the last
                    // wedge meets the first. Locked, they merge into one dark shape.
                    float a0 = i * 45 * MathF.PI / 180, a1 = (i + 1) * 45 * MathF.PI / 180;
                    p.Poly(i % 2 == 0 ? Color.Hex("FFB38A") : Color.Hex("9ED7F5"), P(150, 160), P(150 + 120 * MathF.Cos(a0), 160 + 120 * MathF.Sin(a0)), P(150 + 120 * MathF.Cos(a1), 160 + 120 * MathF.Sin(a1)));
                }
                break;
            case Prop.Stars:
                p.Detail(a =>
                {
                    // The second disc hides most of the first and leaves a crescent. It relies on
                    // being the same colour as the badge: with another badge colour, the covering
                    // disc would become visible.
                    a.Circle(P(226, 226), 26, Color.Hex("FFF3B8")).Circle(P(238, 236), 22, Night);
                    Star(a, 60, 210, 10, Gold); Star(a, 86, 250, 7, Gold); Star(a, 236, 170, 8, Gold); Star(a, 210, 262, 6, Gold);
                });
                break;
            case Prop.Rain:
                // The pane is an ordinary shape and stays in the silhouette as a dark block, while
                // its bars and the raindrops are dropped.
                p.Rect(40, 60, 220, 200, 12, Color.Hex("8FB7D9"), Ink, 5);
                p.Line(Ink, 5, P(150, 60), P(150, 260));
                p.Line(Ink, 5, P(40, 160), P(260, 160));
                p.Detail(a =>
                {
                    foreach (var (x, y) in new[] { (60f, 230f), (96f, 190f), (212f, 236f), (238f, 196f), (70f, 120f), (230f, 110f) })
                        a.Polygon(Color.white.WithAlpha(0.85f), P(x, y + 12), P(x - 5, y), P(x + 5, y));
                });
                break;
            case Prop.Beach:
                p.Detail(a =>
                {
                    a.Circle(P(226, 232), 24, Gold);
                    a.Polygon(Color.Hex("5BC0EB"), P(20, 40), P(280, 40), P(280, 100), P(20, 100));
                    a.Polyline(Color.white, 4, P(30, 100), P(60, 110), P(90, 100), P(120, 110), P(150, 100), P(180, 110), P(210, 100), P(240, 110), P(270, 100));
                });
                break;
            case Prop.Snow:
                p.Detail(a =>
                {
                    foreach (var (x, y) in new[] { (58f, 220f), (236f, 238f), (250f, 150f), (46f, 130f), (90f, 258f) }) Flake(a, x, y, 10);
                });
                break;
            case Prop.Planet:
                p.Detail(a =>
                {
                    a.Circle(P(236, 236), 24, Color.Hex("F2607A")).Ring(P(236, 236), 40, 0.85f, Color.Hex("FFD27A"), 160, 380);
                    Star(a, 58, 230, 8, Gold); Star(a, 70, 90, 6, Gold); Star(a, 246, 120, 7, Color.white);
                });
                break;
            case Prop.Cloud:
                // Painted before the body, it reaches from x 46 to 254 and so shows on both sides
                // of the 150-unit-wide body, as if the cat lay in it.
                CloudShape(p, 150, 52, 1.3f, Color.white);
                break;
        }
    }

    /// <summary>
    /// Runs last for all but the ice sticker, so these props overlap the cat's face, hat and paws.
    /// Values without a case paint nothing.
    /// </summary>
    private static void Front(Painter p, Prop prop)
    {
        switch (prop)
        {
            case Prop.Zzz:
                p.Detail(a =>
                {
                    a.Polyline(Indigo, 5, P(204, 226), P(226, 226), P(204, 204), P(226, 204));
                    a.Polyline(Indigo, 4, P(234, 258), P(250, 258), P(234, 242), P(250, 242));
                });
                break;
            case Prop.Hearts:
                Heart(p, 60, 220, 18); Heart(p, 238, 236, 14); Heart(p, 246, 180, 10);
                break;
            case Prop.Question:
                p.Detail(a =>
                {
                    a.Polyline(Indigo, 8, P(214, 244), P(220, 262), P(240, 266), P(252, 252), P(246, 238), P(232, 230), P(232, 214));
                    a.Circle(P(232, 198), 6, Indigo);
                });
                break;
            case Prop.Box:
                // The front wall rises to y 130 and covers the lower part of the head, so the cat
                // peers over the edge. The flaps start from the same height and lean outward.
                p.Rect(56, 20, 188, 110, 6, Cardboard, Ink, 5);
                p.Poly(CardboardDark, P(56, 130), P(30, 168), P(86, 168), P(100, 130));
                p.Poly(CardboardDark, P(200, 130), P(214, 168), P(270, 168), P(244, 130));
                p.Detail(a => a.Polyline(CardboardDark, 4, P(120, 76), P(180, 76)));
                break;
            case Prop.Yarn:
                p.Circle(232, 70, 40, Color.Hex("E86FA0"), Ink, 4);
                p.Detail(a => a
                    .Polyline(Color.Hex("FFB3D1"), 4, P(198, 80), P(232, 108), P(266, 80))
                    .Polyline(Color.Hex("FFB3D1"), 4, P(202, 56), P(232, 100), P(258, 46))
                    .Polyline(Color.Hex("E86FA0"), 4, P(194, 52), P(160, 30), P(120, 36)));
                break;
            case Prop.FishSnack:
                p.Detail(a => Fish(a, 234, 70, 1.1f, Blue, flip: true));
                break;
            case Prop.Bowl:
                // The milk ellipse that follows is centred on y 70, the top edge of this bowl, and
                // covers that straight edge to give a round rim.
                p.Poly(Blue, P(180, 70), P(280, 70), P(262, 30), P(198, 30));
                p.Ellipse(230, 70, 100, 22, Color.white, Ink, 4);
                break;
            case Prop.Castle:
                p.Rect(50, 20, 200, 104, 4, Cardboard, Ink, 5);
                // Five battlements 32 wide at steps of 42 leave gaps of 10, and the last ends at
                // 50 + 4 * 42 + 32 = 250, flush with the wall's right edge.
                for (int i = 0; i < 5; i++) p.Rect(50 + i * 42, 120, 32, 26, 3, Cardboard, Ink, 4);
                p.Rect(130, 20, 40, 60, 18, CardboardDark);
                break;
            case Prop.Bow:
                // The arc runs on past 360 to 470 so that it sweeps through the right side. Read
                // as degrees, its ends fall near (221, 47) and (221, 153), close to the ends of
                // the string.
                p.Detail(a => a.Ring(P(240, 100), 56, 0.86f, Color.Hex("A86A3A"), 250, 470).Polyline(Color.Hex("FFF3D9"), 3, P(225, 46), P(225, 154)));
                break;
            case Prop.Sword:
                p.Rect(232, 40, 14, 140, 4, Steel, Ink, 3);
                p.Rect(214, 52, 50, 12, 4, GoldDeep);
                break;
            case Prop.Sceptre:
                p.Rect(236, 30, 12, 130, 4, GoldDeep);
                p.Circle(242, 168, 18, Red, Ink, 3);
                break;
            case Prop.Wand:
                p.Rect(226, 50, 12, 110, 4, Black);
                // Only the rod is a shape, so the silhouette shows a plain stick without the
                // stars.
                p.Detail(a => { Star(a, 238, 178, 14, Gold); Star(a, 260, 206, 7, Gold); });
                break;
            case Prop.Staff:
                p.Rect(240, 24, 12, 170, 4, Color.Hex("A86A3A"));
                p.Circle(246, 200, 18, Color.Hex("79E6C8"), Ink, 3);
                break;
            case Prop.Bolt:
                p.Poly(Gold, P(232, 220), P(256, 220), P(240, 170), P(262, 170), P(214, 84), P(228, 150), P(206, 150));
                break;
            case Prop.Post:
                p.Rect(226, 20, 40, 200, 8, Color.Hex("E8C99A"), Ink, 4);
                p.Detail(a =>
                {
                    // Six slanted rope marks 30 units apart climb from y 40 to 202, staying within
                    // the post, which spans 20 to 220.
                    for (int i = 0; i < 6; i++) a.Polyline(Color.Hex("B8916A"), 3, P(228, 40 + i * 30), P(264, 52 + i * 30));
                });
                break;
            case Prop.Gift:
                p.Rect(198, 24, 80, 72, 6, Color.Hex("F2607A"), Ink, 4);
                p.Rect(230, 24, 16, 72, 2, Gold);
                p.Rect(198, 54, 80, 14, 2, Gold);
                break;
            case Prop.Bomb:
                p.Circle(232, 70, 40, Color.Hex("3E4A5C"), Ink, 4);
                p.Rect(222, 104, 20, 16, 3, Steel);
                p.Detail(a => { a.Polyline(Color.Hex("A86A3A"), 4, P(232, 120), P(244, 140), P(256, 140)); Star(a, 262, 146, 10, Gold); });
                break;
            case Prop.Chain:
                // Links 46 wide at steps of 44 overlap by 2, so the chain has no gaps, and
                // alternate links sit 6 higher. The row spans x 17 to 283.
                for (int i = 0; i < 6; i++) p.Ellipse(40 + i * 44, 54 + (i % 2) * 6, 46, 28, Steel, Color.Hex("6F7D8C"), 5);
                break;
            case Prop.Butterfly:
                p.Poly(Color.Hex("8E6BD8"), P(236, 226), P(206, 252), P(206, 206));
                p.Poly(Color.Hex("B89CFF"), P(236, 226), P(266, 252), P(266, 206));
                p.Rect(233, 206, 6, 40, 3, Ink);
                break;
            case Prop.Goldfish:
                p.Circle(236, 80, 46, Sky.WithAlpha(0.9f), Ink, 4);
                // At scale 0.9 the tail corners lie about 40 units from the centre, inside the
                // bowl's radius of 46.
                p.Detail(a => Fish(a, 236, 80, 0.9f, Color.Hex("F39A3D"), flip: true));
                break;
            case Prop.Silverfish:
                p.Detail(a => Fish(a, 232, 66, 1.1f, Color.Hex("C9D3E6"), flip: true));
                break;
            case Prop.Cake:
                p.Rect(196, 24, 86, 56, 8, Color.Hex("FFD6E0"), Ink, 4);
                // The icing overlaps the top of the cake and ends at y 82, exactly where the
                // candle starts; the flame hangs 2 units above the candle.
                p.Rect(196, 66, 86, 16, 6, Color.white);
                p.Rect(234, 82, 8, 26, 2, Blue);
                p.Detail(a => a.Polygon(Gold, P(238, 126), P(232, 110), P(244, 110)));
                break;
            case Prop.Scarf:
                // Covers y 76 to 106, over the chin, which is why the scarf has to be painted
                // after the head.
                p.Rect(84, 76, 132, 30, 14, Red, Ink, 4);
                p.Rect(170, 24, 30, 70, 10, Red, Ink, 4);
                p.Detail(a => a.RoundedRect(new Rect(170, 40, 30, 8), 2, Color.white).RoundedRect(new Rect(100, 86, 100, 8), 2, Color.white));
                break;
            case Prop.Spoon:
                p.Rect(232, 30, 12, 110, 4, Steel, Ink, 3);
                p.Ellipse(238, 154, 36, 46, Steel, Ink, 3);
                break;
            case Prop.Ball:
                p.Circle(238, 64, 38, Color.white, Ink, 4);
                p.Detail(a => a.Polygon(Ink, P(238, 76), P(250, 66), P(246, 52), P(230, 52), P(226, 66)));
                break;
            case Prop.Notes:
                p.Detail(a =>
                {
                    a.Circle(P(60, 216), 10, Indigo).Polyline(Indigo, 4, P(68, 216), P(68, 254), P(84, 246));
                    a.Circle(P(228, 230), 10, Indigo).Circle(P(256, 222), 10, Indigo).Polyline(Indigo, 4, P(236, 230), P(236, 264), P(264, 256), P(264, 222));
                });
                break;
            case Prop.Paws:
                p.Detail(a =>
                {
                    // Each print is a pad with three smaller toes above it, all placed relative to
                    // the pad's centre, so a new print needs only one more pair.
                    foreach (var (x, y) in new[] { (48f, 70f), (72f, 110f), (246f, 90f), (232f, 130f) })
                        a.Circle(P(x, y), 9, Color.Hex("8E6BD8")).Circle(P(x - 9, y + 11), 4, Color.Hex("8E6BD8")).Circle(P(x, y + 14), 4, Color.Hex("8E6BD8")).Circle(P(x + 9, y + 11), 4, Color.Hex("8E6BD8"));
                });
                break;
        }
    }

    private static void Pumpkin(Painter p)
    {
        // Reaches y 141, well above the bottom of the head at 77, so the head overlaps it and no
        // gap appears in the absence of a body.
        p.Ellipse(150, 76, 230, 130, Color.Hex("F28C28"), Ink, 5);
        p.Detail(a => a.Polyline(Color.Hex("C96A12"), 4, P(110, 20), P(104, 76), P(110, 136)).Polyline(Color.Hex("C96A12"), 4, P(190, 20), P(196, 76), P(190, 136)));
        p.Poly(Green, P(40, 110), P(64, 128), P(54, 96));
    }

    private static void IceCube(Painter p)
    {
        p.Detail(a => a
            .RoundedRect(new Rect(50, 40, 200, 196), 24, Color.Hex("BDEFFF").WithAlpha(0.55f), null, Color.Hex("3FA9D6"), 6)
            .Polygon(Color.white.WithAlpha(0.8f), P(70, 200), P(92, 220), P(80, 180))
            .Polygon(Color.white.WithAlpha(0.6f), P(210, 70), P(228, 84), P(226, 60)));
        // The tinted pane above is a detail and is skipped when locked, so this solid block
        // replaces it. The white is only a visible colour for Painter to turn into shadow; the ear
        // tips at 250 still rise above its top at 236.
        if (p.Locked) p.Rect(50, 40, 200, 196, 24, Color.white);
    }

    /// <summary>
    /// All offsets and radii scale with s around (x, y). The flat base has a corner radius of half
    /// its height, so its ends are fully round, and a single fill without outlines hides the seams.
    /// </summary>
    private static void CloudShape(Painter p, float x, float y, float s, Color fill)
    {
        p.Circle(x - 50 * s, y, 30 * s, fill);
        p.Circle(x, y + 14 * s, 42 * s, fill);
        p.Circle(x + 50 * s, y, 30 * s, fill);
        p.Rect(x - 80 * s, y - 30 * s, 160 * s, 36 * s, 18 * s, fill);
    }

    /// <summary>
    /// Two lobes overlap at the middle and a triangle forms the point. For r 18 the lobes have
    /// radius 10.8 and sit 9 to each side, and the tip is 23.4 below the centre. It goes through
    /// Painter, so hearts remain in silhouettes.
    /// </summary>
    private static void Heart(Painter p, float x, float y, float r)
    {
        p.Circle(x - r * 0.5f, y, r * 0.6f, Color.Hex("F2607A"));
        p.Circle(x + r * 0.5f, y, r * 0.6f, Color.Hex("F2607A"));
        p.Poly(Color.Hex("F2607A"), P(x - r * 1.05f, y - r * 0.15f), P(x, y - r * 1.3f), P(x + r * 1.05f, y - r * 0.15f));
    }

    private static void Fish(VectorArt a, float x, float y, float s, Color fill, bool flip)
    {
        float d = flip ? -1 : 1;
        a.Ellipse(new Rect(x - 26 * s, y - 14 * s, 52 * s, 28 * s), fill, Ink, 3);
        if (flip) a.Polygon(fill, P(x + 22 * s, y), P(x + 42 * s, y - 16 * s), P(x + 42 * s, y + 16 * s));
        else a.Polygon(fill, P(x - 22 * s, y), P(x - 42 * s, y + 16 * s), P(x - 42 * s, y - 16 * s));
        a.Circle(P(x - 12 * s * d, y + 3 * s), 4 * s, Ink);
    }

    private static void Star(VectorArt a, float x, float y, float r, Color fill)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starting at 90 degrees puts the first tip straight up; ten steps of 36 degrees go
            // once round.
            float angle = (90 + i * 36) * MathF.PI / 180;
            // Even points are the tips and odd ones the notches: a star of radius 18 has its
            // notches at 8.1.
            float rr = i % 2 == 0 ? r : r * 0.45f;
            points[i] = P(x + rr * MathF.Cos(angle), y + rr * MathF.Sin(angle));
        }
        a.Polygon(fill, points);
    }

    private static void Flake(VectorArt a, float x, float y, float r)
    {
        for (int i = 0; i < 3; i++)
        {
            // Each stroke runs through the centre in both directions, so three at 0, 60 and 120
            // degrees give six arms, each r long.
            float angle = i * 60 * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            a.Polyline(Color.white, 3, P(x, y) - d, P(x, y) + d);
        }
    }

    /// <summary>
    /// Moves 45 percent of the way to white, so the belly and muzzle follow whatever fur colour a
    /// recipe names.
    /// </summary>
    private static Color Lighter(Color c) => Color.Lerp(c, Color.white, 0.45f);
    /// <summary>
    /// Blends towards the outline ink rather than black, which keeps the stripes in the same warm
    /// range as the lines.
    /// </summary>
    private static Color Darker(Color c) => Color.Lerp(c, Ink, 0.3f);
}
