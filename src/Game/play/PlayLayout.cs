using System.Numerics;

namespace Gameplay;

/// <summary>
/// Where the play screen's widgets stand on the 1080 × 1920 canvas, shared by the screen's scene and the
/// effect hub's stand-in anchors: the booster bar and the gift box between the next-row strip and the
/// banner, the gift holder in the top bar, the counters above the board.
/// </summary>
public static class PlayLayout
{
    /// <summary>The centre line of the booster bar: above the 170-unit banner, below the next-row strip.</summary>
    public const float BarY = 219;
    public static readonly Vector2 BoosterSize = new(220, 92);
    public static readonly Vector2 LightingButton = new(190, BarY);
    public static readonly Vector2 ScratchingButton = new(430, BarY);
    public static readonly Vector2 PurringButton = new(670, BarY);
    public static readonly Vector2 GiftBox = new(915, BarY);
    /// <summary>The gift holder's left edge and middle; it slides open to the right over the board's top row.</summary>
    public static readonly Vector2 GiftHolder = new(70, 1466);
    public static readonly Vector2 GiftHolderCentre = GiftHolder + new Vector2(201, 0);
    /// <summary>The round buttons of the top bar, beside the pause button; the shop's sits on the gold counter.</summary>
    public static readonly Vector2 LuckyDrawButton = new(225, 1840);
    /// <summary>The lucky-draw widget is made for the home screen; the top bar shows it at this size.</summary>
    public const float LuckyDrawScale = 0.55f;
    public static readonly Vector2 GachaButton = new(345, 1845);
    public static readonly Vector2 DiscountButton = new(465, 1845);
    public static readonly Vector2 ShopButton = new(1022, 1845);
    public static readonly Vector2 SilverCounter = new(604, 1845);
    public static readonly Vector2 GoldCounter = new(854, 1845);
    /// <summary>The middle of the board, where a cleared gift's card waits.</summary>
    public static readonly Vector2 BoardCentre = BoardBuilder.BoardOrigin + new Vector2(BoardBuilder.BoardWidth, BoardBuilder.BoardHeight) * 0.5f;
    /// <summary>The middle of the next-row strip, which the freeze covers.</summary>
    public static readonly Vector2 NextRowStrip = BoardBuilder.BoardOrigin + new Vector2(BoardBuilder.BoardWidth / 2, -40);
}
