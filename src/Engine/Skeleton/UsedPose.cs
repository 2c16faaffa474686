namespace Pibo.Engine.Skeletal;

/// <summary>
/// The position, turn and scale a matrix was last worked out from, bit for bit: a -0 or a NaN is a change to
/// the product exactly when its bits changed, which comparing the floats would miss or see every time.
/// </summary>
internal struct UsedPose
{
    private int _x, _y, _rotation, _scaleX, _scaleY;
    private bool _worked;

    /// <summary>Notes the pose a matrix is worked out from now; true when it differs from the last one, or there was none.</summary>
    public bool Renew(float x, float y, float rotation, float scaleX, float scaleY)
    {
        int bx = Bits(x), by = Bits(y), br = Bits(rotation), bsx = Bits(scaleX), bsy = Bits(scaleY);
        bool same = _worked && bx == _x && by == _y && br == _rotation && bsx == _scaleX && bsy == _scaleY;
        _worked = true;
        _x = bx; _y = by; _rotation = br; _scaleX = bsx; _scaleY = bsy;
        return !same;
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
