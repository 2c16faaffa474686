/*
 * Show and Hide take one of two routes. With animation, Begin arms a clip and Update advances it
 * frame by frame until it reports OnShown or OnHidden; without, JumpToEnd poses the object on the
 * clip's last frame and the report follows within the same call. Both routes share the playing
 * flag, and OnEnable resets the clock reading from which Update measures its first step.
 */
using Pibo.Engine;

namespace ZZ;

/// <summary>
/// Plays the scene's "Show" and "Hide" clips, stepped by hand from the real-time clock so they keep their
/// length while the game is paused. Completion is reported the frame after a clip reaches its end.
/// </summary>
public sealed class SceneLegacyAnimation : SceneAnimation
{
    public string m_ShowAnimName = "Show";
    public string m_HideAnimName = "Hide";
    private float m_TimeAtLastFrame;
    private float m_DeltaTime;
    private float m_AccumTime;
    private LegacyAnimationState? m_CurrState;
    private bool m_IsPlaying;
    private bool m_IsEndAnim;
    private string m_CurrClipName = "";
    private LegacyAnimation? m_Animation;

    protected override void Awake()
    {
        if (!Application.isPlaying) return;
        var time = SceneManager.SceneAnimationTime;
        if (time <= 0f) return;
        // Speed is clip seconds per real second: a 0.5 s clip with a scene time of 0.2 s gets 2.5,
        // so Update covers it in 0.2 s.
        foreach (var name in new[] { m_ShowAnimName, m_HideAnimName })
            if (Clips[name] is { } state) state.speed = state.length / time;
    }

    // A scene hidden for a while must not count its time away as one long frame.
    protected override void OnEnable() => m_TimeAtLastFrame = Time.realtimeSinceStartup;

    public override void HideBeforeShowing()
    {
        var clips = Clips;
        if (clips[m_ShowAnimName] is not { } state) return;
        clips.Play(m_ShowAnimName);
        state.time = 0f;
        // Sampling applies the Show clip's first frame now, so the pose is set before Stop ends
        // playback.
        clips.Sample();
        clips.Stop();
    }

    public override void Show(bool hasAnimation)
    {
        if (hasAnimation) Begin(m_ShowAnimName);
        else
        {
            JumpToEnd(m_ShowAnimName);
            OnShown();
        }
    }

    public override void Hide(bool hasAnimation)
    {
        if (hasAnimation) Begin(m_HideAnimName);
        else
        {
            JumpToEnd(m_HideAnimName);
            OnHidden();
        }
    }

    private void JumpToEnd(string clipName)
    {
        var clips = Clips;
        if (clips[clipName] is not { } state) return;
        // Cancels a clip still running, so Update cannot report its end later.
        m_IsPlaying = false;
        clips.Play(clipName);
        state.time = state.length;
        clips.Sample();
        clips.Stop();
    }

    private void Begin(string clipName)
    {
        var clips = Clips;
        clips.Stop();
        m_CurrClipName = clipName;
        m_AccumTime = 0f;
        m_CurrState = clips[clipName];
        // A missing clip still counts as playing: Update takes its length as 0, ends it on the
        // next step and reports one frame later.
        if (m_CurrState is not null)
        {
            m_CurrState.weight = 1f;
            m_CurrState.wrapMode = WrapMode.Once;
            m_CurrState.normalizedTime = 0f;
            m_CurrState.enabled = true;
        }
        m_IsPlaying = true;
        m_IsEndAnim = false;
    }

    protected override void Update()
    {
        var now = Time.realtimeSinceStartup;
        m_DeltaTime = now - m_TimeAtLastFrame;
        // Updated even while idle, so a clip's first step never includes the idle time before it.
        m_TimeAtLastFrame = now;
        if (!m_IsPlaying) return;
        if (m_IsEndAnim)
        {
            if (m_CurrState is not null) m_CurrState.enabled = false;
            // Cleared before the callbacks, because clearing it afterwards would stop a clip they
            // had begun.
            m_IsPlaying = false;
            if (m_CurrClipName == m_ShowAnimName) OnShown();
            if (m_CurrClipName == m_HideAnimName) OnHidden();
            return;
        }
        var state = m_CurrState;
        var length = state?.length ?? 0f;
        m_AccumTime += m_DeltaTime * (state?.speed ?? 1f);
        // The small tolerance absorbs float rounding in the sum: a 0.5 s clip ends from about
        // 0.499995.
        if (m_AccumTime >= length - length * 1e-5f)
        {
            m_AccumTime = length;
            m_IsEndAnim = true;
        }
        if (state is not null) state.normalizedTime = length > 0f ? m_AccumTime / length : 1f;
    }

    private LegacyAnimation Clips => m_Animation ??= GetComponent<LegacyAnimation>() ?? gameObject.AddComponent<LegacyAnimation>();
}
