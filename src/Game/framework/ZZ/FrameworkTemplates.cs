using Pibo.Engine;

namespace ZZ;

/// <summary>
/// The framework's own object templates: the transition shield and the dimming shield of popups. They are
/// registered the first time they are needed, unless the game has registered its own under the same path.
/// </summary>
public static class FrameworkTemplates
{
    public const string SceneTransitionPath = "SceneTransition";
    public const string ShieldPath = "Shield";

    /// <summary>Above every scene's canvases, the loading overlay's and a tab bar's included.</summary>
    public const int TransitionSortingOrder = 1000;

    public static Template? Load(string path)
    {
        var template = Resources.Load<Template>(path);
        if (template is not null) return template;
        switch (path)
        {
            case SceneTransitionPath: Resources.RegisterTemplate(path, BuildSceneTransition); break;
            case ShieldPath: Resources.RegisterTemplate(path, BuildShield); break;
            default: return null;
        }
        return Resources.Load<Template>(path);
    }

    private static GameObject BuildShield(Transform? parent)
    {
        var go = GameObject.CreateUI(ShieldPath, parent);
        go.AddComponent<Image>().color = SceneManager.ShieldColor;
        return go;
    }

    /// <summary>
    /// A full-screen black image on a canvas above everything, which catches taps while active, with a
    /// 1 s "FadeOut" clip (clear to black) and a 1 s "FadeIn" clip (black to clear) that end in the
    /// shield's fade events.
    /// </summary>
    private static GameObject BuildSceneTransition(Transform? parent)
    {
        var go = GameObject.CreateUI(SceneTransitionPath, parent);
        go.rectTransform!.Stretch();
        go.AddComponent<Canvas>().sortingOrder = TransitionSortingOrder;
        var image = go.AddComponent<Image>();
        image.color = Color.clear;
        // The clips are applied before the trigger colours the image, so each frame shows its own opacity.
        var animation = go.AddComponent<LegacyAnimation>();
        var trigger = go.AddComponent<SceneTransitionEventTrigger>();
        var transition = go.AddComponent<SceneTransition>();
        trigger.image = image;
        trigger.target = transition;
        animation.AddClip(new LegacyAnimationClip(transition.m_FadeOutAnimName, 1f)
            .AddCurve(go.transform, AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(1f, 1f))
            .AddEvent(1f, trigger.OnFadedOut));
        animation.AddClip(new LegacyAnimationClip(transition.m_FadeInAnimName, 1f)
            .AddCurve(go.transform, AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(1f, 0f))
            .AddEvent(1f, trigger.OnFadedIn));
        transition.m_ShieldAnimation = animation;
        return go;
    }
}
