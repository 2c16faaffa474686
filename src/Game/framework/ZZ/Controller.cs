using Pibo.Engine;

namespace ZZ;

/// <summary>
/// The logic of one screen, popup, view or overlay, on the root of its scene beside its
/// <see cref="ControllerSupporter"/>. The scene manager drives it through the virtual calls below.
/// </summary>
public abstract class Controller : Behaviour, IController
{
    public ControllerSupporter? Supporter;
    public SceneAnimation? Animation;

    /// <summary>How the scene was last opened.</summary>
    public SceneData SceneData { get; internal set; }

    public abstract string SceneName();

    /// <summary>On each opening, before showing starts, with the opener's payload.</summary>
    public virtual void OnActive(Data? data) { }

    /// <summary>True when opened or back on top of the stack; false when covered, closed or cleared away.</summary>
    public virtual void OnFocus(bool isFocus) { }

    public virtual void OnShown() { }

    public virtual void OnHidden() { }

    /// <summary>The system back key, while this is the top of the stack and no shield is up.</summary>
    public virtual void OnKeyBack() { }

    /// <summary>On every registered controller when any scene's controller has registered.</summary>
    public virtual void OnAnySceneLoaded(Controller controller) { }

    /// <summary>On every registered controller after any scene has been opened by a command.</summary>
    public virtual void OnAnySceneActivated(Controller controller) { }

    public virtual void Show(bool hasAnimation)
    {
        if (HasAnimation) Animation!.Show(hasAnimation);
        else SceneManager.OnShown(this);
    }

    public virtual void Hide(bool hasAnimation)
    {
        if (HasAnimation) Animation!.Hide(hasAnimation);
        else SceneManager.OnHidden(this);
    }

    /// <summary>Puts the scene in its hidden pose while an animated show waits to start.</summary>
    public void HideBeforeShowing()
    {
        if (HasAnimation) Animation!.HideBeforeShowing();
    }

    private bool HasAnimation => Animation is { IsDestroyed: false };
}
