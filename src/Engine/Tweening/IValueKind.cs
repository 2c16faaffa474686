/*
 * Converts float, int, Vector2 and Color values to and from a Vector4, through stateless structs
 * that DOTween passes to ValueTweener as type arguments.
 */
using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>Maps an animated value type to the four lanes the value tweener works in.</summary>
internal interface IValueKind<T>
{
    Vector4 ToLanes(T value);
    T FromLanes(Vector4 lanes);
}

internal readonly struct FloatKind : IValueKind<float>
{
    public Vector4 ToLanes(float value) => new(value, 0, 0, 0);
    public float FromLanes(Vector4 lanes) => lanes.X;
}

internal readonly struct IntKind : IValueKind<int>
{
    public Vector4 ToLanes(int value) => new(value, 0, 0, 0);
    /// <summary>
    /// Rounds instead of truncating, so 2.9 gives 3; an exact half goes to the even neighbour, 2.5
    /// to 2.
    /// </summary>
    public int FromLanes(Vector4 lanes) => (int)MathF.Round(lanes.X);
}

internal readonly struct Vector2Kind : IValueKind<Vector2>
{
    public Vector4 ToLanes(Vector2 value) => new(value, 0, 0);
    public Vector2 FromLanes(Vector4 lanes) => new(lanes.X, lanes.Y);
}

internal readonly struct ColorKind : IValueKind<Color>
{
    public Vector4 ToLanes(Color value) => new(value.r, value.g, value.b, value.a);
    /// <summary>
    /// Reads the lanes in the order ToLanes fills them; changing one alone would swap channels.
    /// </summary>
    public Color FromLanes(Vector4 lanes) => new(lanes.X, lanes.Y, lanes.Z, lanes.W);
}
