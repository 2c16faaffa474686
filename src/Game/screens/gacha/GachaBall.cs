using System.Numerics;
using Pibo.Engine;
using Utils;

namespace Gacha;

/// <summary>
/// A capsule in the machine, a circle with a rigid body. While the machine spins it kicks itself upward at
/// its own pace, every 2 to 4 s, so the capsules jump about the bowl.
/// </summary>
public sealed class GachaBall : Behaviour
{
    /// <summary>The machine is drawn at this many canvas units per unit of the capsules' kicks and gravity.</summary>
    public const float UnitsPerMetre = 40f;
    /// <summary>Gravity on the capsules, so a kick lifts one about the bowl's height.</summary>
    public const float GravityScale = 185f;

    public Sprite?[] listColorBall = Array.Empty<Sprite?>();
    public float TimeSpin = 2f;
    public float countTime;
    public bool isEnable;
    public int myColor;

    internal Image? _image;
    internal Rigidbody2D? _body;

    protected override void Awake()
    {
        // Each capsule keeps a pace of its own, from 2 to 4 s.
        TimeSpin += XRandom.Range(0f, TimeSpin);
        _body ??= GetComponent<Rigidbody2D>();
    }

    public void StartSpin()
    {
        isEnable = true;
        countTime = XRandom.Range(0f, TimeSpin);
    }

    public void StopSpin() => isEnable = false;

    /// <summary>Takes a random colour from 0 to 3, whatever it is given, and shows it.</summary>
    public void SetColor(int color)
    {
        myColor = XRandom.Range(0, 4);
        if (_image is not null && myColor < listColorBall.Length && listColorBall[myColor] is { } sprite) _image.sprite = sprite;
    }

    public int GetColor() => myColor;

    protected override void Update()
    {
        if (!isEnable) return;
        countTime += Time.deltaTime;
        if (countTime < TimeSpin) return;
        countTime = 0;
        if (_body is null) return;
        _body.velocity = new Vector2(XRandom.Range(-10, 10), XRandom.Range(20, 40)) * UnitsPerMetre;
    }
}
