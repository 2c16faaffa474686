namespace Pibo.Engine.Tweening;

/// <summary>A tween with nothing to animate: a delayed call, or a callback placed on a sequence.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(float duration, bool register) : base(Ease.Linear, register)
    {
        LoopDuration = Math.Max(0, duration);
    }

    protected override void Startup() { }
    protected override void Render(int loop, double position) { }
    protected override void RenderStart() { }
}
