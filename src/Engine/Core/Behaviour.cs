using System.Collections;

namespace Pibo.Engine;

/// <summary>
/// A component with the life-cycle calls: Awake when first active, OnEnable/OnDisable with the active
/// and enabled flags, Start before the first Update, then Update, FixedUpdate and LateUpdate each frame,
/// OnDestroy when destroyed after waking, and the application's focus, pause and quit.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;   // toggling before the first frame must not queue the start again
    internal bool IsEnabledLive;   // OnEnable ran and OnDisable has not
    internal int RegistryIndex = -1, UpdateIndex = -1, FixedUpdateIndex = -1, LateUpdateIndex = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (!Awoken || !gameObject.activeInHierarchy) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    public bool isActiveAndEnabled => IsEnabledLive && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Whether this type overrides the per-frame calls; the loop skips the ones it does not.</summary>
    internal readonly BehaviourCalls Calls;

    protected Behaviour() { Calls = BehaviourCalls.For(GetType()); }

    internal void OnAdded()
    {
        World.Register(this);
        if (gameObject.activeInHierarchy) OnObjectActivated();
    }

    internal void OnObjectActivated()
    {
        if (!Awoken)
        {
            Awoken = true;
            Guard(LifeStep.Awake);
            if (IsDestroyed) return;
        }
        if (_enabled && !IsEnabledLive) DoEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (IsEnabledLive) DoDisable();
        Coroutines.StopAll(this);
    }

    private void DoEnable()
    {
        IsEnabledLive = true;
        World.Refresh(this);
        if (Role != 0) TreeVersion.Reshaped(AttachedTransform);
        Guard(LifeStep.OnEnable);
        if (!Started && !StartQueued)
        {
            StartQueued = true;
            World.QueueStart(this);
        }
        else if (!Started) World.PendingStartChanged();
    }

    private void DoDisable()
    {
        IsEnabledLive = false;
        World.Refresh(this);
        if (Role != 0) TreeVersion.Reshaped(AttachedTransform);
        Guard(LifeStep.OnDisable);
    }

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        World.Refresh(this);
        Guard(LifeStep.Start);
    }

    internal override void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (StartQueued && !Started) World.PendingStartChanged();
        Coroutines.StopAll(this);
        if (Awoken) Guard(LifeStep.OnDestroy);
        World.Unregister(this);
        base.DestroyComponent();
    }

    private enum LifeStep { Awake, OnEnable, OnDisable, Start, OnDestroy }

    // Called by step rather than through a delegate: a pooled object is switched on and off all the time,
    // and a delegate made of the method each time was garbage.
    private void Guard(LifeStep step)
    {
        try
        {
            switch (step)
            {
                case LifeStep.Awake: Awake(); break;
                case LifeStep.OnEnable: OnEnable(); break;
                case LifeStep.OnDisable: OnDisable(); break;
                case LifeStep.Start: Start(); break;
                case LifeStep.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{step} of {GetType().Name} on {SafeName()}"); }
    }

    internal string SafeName() { try { return gameObject.name; } catch { return "?"; } }

    /// <summary>Starts a routine on this behaviour; it runs to its first wait before this returns.</summary>
    public Coroutine? StartCoroutine(IEnumerator? routine)
    {
        if (routine is null) return null;
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{SafeName()}' is inactive or destroyed");
            return null;
        }
        return Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls a method after a delay in game time, as a routine on this behaviour.</summary>
    public void Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

/// <summary>Which per-frame calls a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCalls
{
    private static readonly Dictionary<Type, BehaviourCalls> Cache = new();
    public bool Update, FixedUpdate, LateUpdate;

    public static BehaviourCalls For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var calls = new BehaviourCalls
            {
                Update = Overrides(type, "Update"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                LateUpdate = Overrides(type, "LateUpdate"),
            };
            Cache[type] = calls;
            return calls;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
