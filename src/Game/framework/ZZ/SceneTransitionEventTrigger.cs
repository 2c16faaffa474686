using Pibo.Engine;

namespace ZZ;

/// <summary>Colours the transition shield from the opacity the fade clips drive, and hands their end events on.</summary>
public sealed class SceneTransitionEventTrigger : Behaviour, IAnimatedAlpha
{
    public float alpha { get; set; }
    public SceneTransition? target;
    public Image? image;

    // After the clips have been applied this frame, so the frame drawn shows this frame's opacity.
    protected override void LateUpdate()
    {
        if (image is not null) image.color = new Color(0, 0, 0, alpha);
    }

    public void OnFadedOut() => target?.OnFadedOut();

    public void OnFadedIn() => target?.OnFadedIn();
}
