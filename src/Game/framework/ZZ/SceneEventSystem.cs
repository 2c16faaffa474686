using Pibo.Engine;

namespace ZZ;

/// <summary>
/// A scene's input event system. The engine has one pointer dispatcher for the whole game; this component
/// stands for a scene's own share of it: pointer dispatch runs while at least one of these is enabled.
/// The scene manager keeps exactly one alive once a screen is open, handing it from screen to screen.
/// </summary>
public sealed class SceneEventSystem : Behaviour
{
    private static int _enabledCount;

    /// <summary>How many are switched on now.</summary>
    public static int EnabledCount => _enabledCount;

    protected override void OnEnable()
    {
        _enabledCount++;
        EventSystem.current.enabled = true;
    }

    protected override void OnDisable()
    {
        _enabledCount = Math.Max(0, _enabledCount - 1);
        if (_enabledCount == 0) EventSystem.current.enabled = false;
    }
}
