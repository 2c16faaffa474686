using Pibo.Engine;

namespace ZZ;

/// <summary>
/// Plays named keyframed clips over real time, so fades and scene animations keep their length while the
/// game is paused. One clip plays at a time: playing one stops the others.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly List<LegacyAnimationState> _states = new();

    public LegacyAnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].name == name) return _states[i];
            return null;
        }
    }

    public void AddClip(LegacyAnimationClip clip)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].name == clip.name) { _states[i] = new LegacyAnimationState(clip); return; }
        _states.Add(new LegacyAnimationState(clip));
    }

    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].Playing && _states[i].enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name] is { Playing: true, enabled: true };

    /// <summary>Starts the clip from where its state stands and stops the others; a clip already playing goes on.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Warning($"LegacyAnimation: no clip '{name}' on {gameObject.name}");
            return false;
        }
        if (state.Playing && state.enabled) return true;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i] != state) StopState(_states[i]);
        state.enabled = true;
        state.Playing = true;
        state.PlayedFrame = Time.frameCount;
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    public void Stop(string name)
    {
        if (this[name] is { } state) StopState(state);
    }

    /// <summary>Applies every enabled clip at its current time, at once.</summary>
    public void Sample()
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].enabled) _states[i].clip.Sample(_states[i].time);
    }

    protected override void LateUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        for (int i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            if (!state.enabled) continue;
            if (state.Playing && state.PlayedFrame != Time.frameCount && Advance(state, dt)) continue;
            state.clip.Sample(state.time);
        }
    }

    /// <summary>Moves a playing state on; true when it ended and has already been applied and stopped.</summary>
    private static bool Advance(LegacyAnimationState state, float dt)
    {
        var from = state.time;
        var to = from + dt * state.speed;
        var length = state.length;
        // Float sums of frame times land a hair short of the clip's end; that is the end.
        bool reachesEnd = to >= length - length * 1e-5f;
        switch (state.wrapMode)
        {
            case WrapMode.Once when reachesEnd:
                state.time = length;
                state.clip.Sample(length);
                StopState(state);
                state.clip.FireEvents(from, length);
                return true;
            case WrapMode.ClampForever:
                state.time = reachesEnd ? length : to;
                if (state.time > from) state.clip.FireEvents(from, state.time);
                return false;
            case WrapMode.Loop when reachesEnd && length > 0f:
                state.clip.FireEvents(from, length);
                state.time = (to - length) % length;
                return false;
            default:
                state.time = to;
                if (to > from) state.clip.FireEvents(from, to);
                return false;
        }
    }

    private static void StopState(LegacyAnimationState state)
    {
        state.enabled = false;
        state.Playing = false;
        state.time = 0f;
    }
}
