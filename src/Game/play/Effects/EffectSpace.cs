using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// Where effects aim. The canvas is the world: 1080 × 1920 layout units, origin bottom-left. Points given in
/// the camera's world units (200 layout units each, origin at the screen's centre) are turned into it here.
/// </summary>
public static class EffectSpace
{
    public const float LayoutUnitsPerWorldUnit = 200f;

    /// <summary>A point given in world units from the screen's centre.</summary>
    public static Vector2 FromWorldUnits(float x, float y) =>
        RectTransform.RootSize * 0.5f + new Vector2(x, y) * LayoutUnitsPerWorldUnit;

    /// <summary>
    /// A block's aim point: its world position plus half its width and half a cell up, which is the
    /// centre of the block.
    /// </summary>
    public static Vector2 AimPoint(Block block) =>
        block.transform.position + new Vector2(block.Size.x * Block.GameSizePerUnit * 0.5f, Block.GameSizePerUnit * 0.5f);

    /// <summary>A block's centre in board units: its anchored corner plus half its width and half a cell up.</summary>
    public static Vector2 BoardCentre(Block block) =>
        block.AnchorPosition + new Vector2(block.Size.x * Block.GameSizePerUnit * 0.5f, Block.GameSizePerUnit * 0.5f);
}
