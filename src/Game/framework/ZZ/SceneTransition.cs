using Pibo.Engine;

namespace ZZ;

/// <summary>
/// The one full-screen shield above every scene: it fades to black and back around a screen switch, and,
/// held at the first frame of its fade-out, blocks taps while a view opens or the top of the stack closes.
/// </summary>
public sealed class SceneTransition : Behaviour
{
    public enum State
    {
        SHIELD_OFF = 0,
        SHIELD_ON = 1,
        SHIELD_FADE_IN = 2,
        SHIELD_FADE_OUT = 3,
        SCENE_LOADING = 4,
    }

    public LegacyAnimation? m_ShieldAnimation;
    public string m_FadeInAnimName = "FadeIn";
    public string m_FadeOutAnimName = "FadeOut";
    public string m_SceneName = "";
    public bool m_ClearAll;
    private bool m_Active;
    private State m_State = State.SHIELD_OFF;

    public State CurrentState => m_State;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    public bool Active
    {
        get => m_Active;
        set
        {
            m_Active = value;
            if (!IsDestroyed) gameObject.SetActive(value);
        }
    }

    public void LoadScene(string sceneName, bool clearAll)
    {
        m_SceneName = sceneName;
        m_ClearAll = clearAll;
        FadeOutScene();
    }

    public void FadeOutScene()
    {
        if (IsDestroyed) return;
        Active = true;
        if (Clip(m_FadeOutAnimName) is { } clip) clip.speed = 1f / SceneManager.SceneFadeTime;
        m_ShieldAnimation?.Play(m_FadeOutAnimName);
        m_State = State.SHIELD_FADE_OUT;
    }

    public void FadeInScene()
    {
        if (IsDestroyed) return;
        Active = true;
        var clip = Clip(m_FadeInAnimName);
        if (clip is not null) clip.speed = 1f / SceneManager.SceneFadeTime;
        m_ShieldAnimation?.Play(m_FadeInAnimName);
        if (clip is not null) clip.time = 0f;
        m_ShieldAnimation?.Sample();
        m_State = State.SHIELD_FADE_IN;
    }

    /// <summary>Shows the fade-out's first frame and catches every tap; only from off.</summary>
    public void ShieldOn()
    {
        if (m_State != State.SHIELD_OFF) return;
        m_State = State.SHIELD_ON;
        Active = true;
        if (m_ShieldAnimation is null) return;
        if (Clip(m_FadeOutAnimName) is { } clip) clip.time = 0f;
        m_ShieldAnimation.Play(m_FadeOutAnimName);
        m_ShieldAnimation.Sample();
        m_ShieldAnimation.Stop();
    }

    public void ShieldOff()
    {
        if (m_State != State.SHIELD_ON) return;
        m_State = State.SHIELD_OFF;
        Active = false;
    }

    public void OnFadedOut()
    {
        m_State = State.SCENE_LOADING;
        SceneManager.OnFadedOut(m_SceneName, m_ClearAll);
    }

    public void OnFadedIn()
    {
        m_State = State.SHIELD_OFF;
        Active = false;
        SceneManager.OnFadedIn(m_SceneName);
    }

    private LegacyAnimationState? Clip(string name) => m_ShieldAnimation?[name];
}
