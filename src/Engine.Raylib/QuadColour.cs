namespace Pibo.Engine.Raylib;

/// <summary>
/// The colour of the quads to come, as the premultiplied bytes the library takes. Most quads of a frame share
/// their colour with the one before, so a colour is turned into bytes only when it differs from the last one:
/// equal floats give equal bytes (and -0 and +0 both give 0).
/// </summary>
internal struct QuadColour
{
    public byte R, G, B, A;
    private Color _of;
    private bool _known;

    /// <summary>The next <see cref="Set"/> works its bytes out whatever came before.</summary>
    public void Forget() => _known = false;

    public void Set(Color c)
    {
        if (_known && c.r == _of.r && c.g == _of.g && c.b == _of.b && c.a == _of.a) return;
        _known = true;
        _of = c;
        float a = Math.Clamp(c.a, 0, 1);
        R = Byte(c.r * a); G = Byte(c.g * a); B = Byte(c.b * a); A = Byte(a);
    }

    /// <summary>The four bytes in one, red lowest.</summary>
    public readonly uint Packed => R | (uint)G << 8 | (uint)B << 16 | (uint)A << 24;

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
