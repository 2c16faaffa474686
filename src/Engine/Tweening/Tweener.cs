namespace Pibo.Engine.Tweening;

/// <summary>A tween that animates one value of a target from where it is when it starts.</summary>
public abstract class Tweener : Tween
{
    protected Tweener(float duration, object? target) : base(DOTween.defaultEaseType, register: true)
    {
        LoopDuration = Math.Max(0, duration);
        this.target = target;
    }

    /// <summary>Rounds every animated component to whole units.</summary>
    internal bool Snapping;

    /// <summary>As a new tweener of this length on this target; see <see cref="Tween.Remake"/>.</summary>
    protected void Remake(float duration, object? newTarget)
    {
        Snapping = false;
        Remake(DOTween.defaultEaseType, Math.Max(0, duration), newTarget);
    }
}
