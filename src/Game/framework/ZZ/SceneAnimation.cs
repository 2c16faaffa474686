using Pibo.Engine;

namespace ZZ;

/// <summary>
/// Moves a scene into view or out of it and reports to the scene manager when done. Without animation a
/// call sets the end pose and reports before it returns; with animation it reports once, when the motion ends.
/// </summary>
public class SceneAnimation : Behaviour
{
    public Controller? target;

    /// <summary>Puts the scene in its hidden pose before a delayed animated show.</summary>
    public virtual void HideBeforeShowing() { }

    public virtual void Show(bool hasAnimation) => OnShown();

    public virtual void Hide(bool hasAnimation) => OnHidden();

    public void OnShown()
    {
        if (target is not null) SceneManager.OnShown(target);
    }

    public void OnHidden()
    {
        if (target is not null) SceneManager.OnHidden(target);
    }

    /// <summary>The framework's animation time when one is set, else the kind's own duration.</summary>
    protected static float AnimationTimeOr(float ownSeconds) =>
        SceneManager.SceneAnimationTime > 0f ? SceneManager.SceneAnimationTime : ownSeconds;
}
