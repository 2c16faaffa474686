using Pibo.Engine;
using ZPool;

namespace Gameplay;

/// <summary>A small pooled effect that goes back to its pool by itself when its timer runs out.</summary>
public abstract class Effect : Behaviour
{
    public enum Type { COLLECT_GOLD = 0, COLLECT_SILVER = 1, GENERATE_SILVER_FISH = 2, GENERATE_GOLD_FISH = 3, GENERATE_HEART = 4 }

    public bool AutoDestroy = true;
    public float Duration = 1f;
    internal Type _type;
    protected float _timer;

    public Type EffectType => _type;
    /// <summary>Seconds left before the object goes back to its pool; 0 when not armed.</summary>
    public float TimeLeft => _timer;

    /// <summary>Arms the timer with <see cref="Duration"/>, or disarms it when <see cref="AutoDestroy"/> is off.</summary>
    public virtual void Init() => _timer = AutoDestroy ? Duration : 0f;

    public virtual void DoDestroy() => Assets.Destroy(gameObject);

    protected override void Update()
    {
        if (_timer <= 0f) return;
        _timer -= Time.deltaTime;
        if (_timer > 0f) return;
        _timer = 0f;
        DoDestroy();
    }
}
