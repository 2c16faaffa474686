using Pibo.Engine;
using Utils;

namespace Entrances;

/// <summary>
/// Fills the start screen's bar over the minimum wait, holding just short of full until the game is ready;
/// once the start-up has read the text table, writes the screen's labels again in the player's language.
/// </summary>
public class StartLoadingBar : Behaviour
{
    private const float HeldFill = 0.95f;

    private Image? _fill;
    private DebugBuild? _startUp;
    private SystemLanguage _textsLanguage = SystemLanguage.Unknown;

    public void Setup(Image fill, DebugBuild startUp)
    {
        _fill = fill;
        _startUp = startUp;
    }

    protected override void Update()
    {
        // A first launch takes the desktop's language a little after the table is read.
        var language = TextHelper.CurrentLanguage();
        if (language != _textsLanguage && language != SystemLanguage.Unknown && G.DataService is { } content
            && (TextHelper.TableFor(content, language) ?? content.TextEN).ContainsKey(StartScene.LoadingKey))
        {
            _textsLanguage = language;
            foreach (var label in GetComponentsInChildren<LocalizeText>(true)) label.Refesh();
        }
        if (_fill is null) return;
        float target = Time.timeSinceLevelLoad / DebugBuild.StartScreenSeconds;
        float limit = _startUp is { IsGameReady: true } ? 1f : HeldFill;
        _fill.fillAmount = Math.Clamp(target, 0f, limit);
    }
}
