using Pibo.Engine;

namespace Entrances;

/// <summary>Fills the start screen's bar over the minimum wait, holding just short of full until the game is ready.</summary>
public class StartLoadingBar : Behaviour
{
    private const float HeldFill = 0.95f;

    private Image? _fill;
    private DebugBuild? _startUp;

    public void Setup(Image fill, DebugBuild startUp)
    {
        _fill = fill;
        _startUp = startUp;
    }

    protected override void Update()
    {
        if (_fill is null) return;
        float target = Time.timeSinceLevelLoad / DebugBuild.StartScreenSeconds;
        float limit = _startUp is { IsGameReady: true } ? 1f : HeldFill;
        _fill.fillAmount = Math.Clamp(target, 0f, limit);
    }
}
