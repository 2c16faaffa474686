using System.Collections;
using System.Globalization;
using Pibo.Engine;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The end of a game: the score counts up, a best score is hailed, and replay starts the next game through
/// the play screen's action. It has no close button and ignores the back key; the way home is the pause popup.
/// </summary>
public class GameOver : Controller
{
    public class GameOverData : ZZ.Data
    {
        public int Score;
        public bool IsBreakBestScore;
        public int BlockCount;
        public int Level;
    }

    private const float CountUpSeconds = 0.8f;

    public Action? OnReplay;

    public Text? ScoreText;
    public Text? BestText;
    public Text? LevelText;

    private GameOverData? _data;
    private bool _listening;

    /// <summary>The score the popup shows now.</summary>
    public int ShownScore { get; private set; }

    public override string SceneName() => C.Scenes.Popups.GameOver;

    public override void OnActive(ZZ.Data? data)
    {
        if (data is not null) _data = (GameOverData)data;
        ShownScore = 0;
        if (ScoreText is not null) ScoreText.text = "0";
        if (BestText is not null) BestText.gameObject.SetActive(_data?.IsBreakBestScore ?? false);
        if (LevelText is not null)
            LevelText.text = string.Format(CultureInfo.InvariantCulture, UI.LevelProcess.LevelFormat(), Math.Max(1, _data?.Level ?? 1));
    }

    public override void OnShown()
    {
        _listening = true;
        StartCoroutine(countUp(_data?.Score ?? 0));
    }

    public override void OnHidden()
    {
        _listening = false;
        StopAllCoroutines();
    }

    /// <summary>The replay button; the play screen closes the popup and starts the new game.</summary>
    public void Replay()
    {
        if (_listening) OnReplay?.Invoke();
    }

    private IEnumerator countUp(int score)
    {
        float t = 0;
        while (t < CountUpSeconds)
        {
            t += Time.unscaledDeltaTime;
            show((int)(score * Math.Min(1f, t / CountUpSeconds)));
            yield return null;
        }
        show(score);
    }

    private void show(int score)
    {
        ShownScore = score;
        if (ScoreText is not null) ScoreText.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public static void Register() => PopupLayout.Register<GameOver>(C.Scenes.Popups.GameOver, (popup, panel) =>
    {
        PopupLayout.Label(panel, "Title", "Game over", 280, 72);
        popup.LevelText = PopupLayout.Label(panel, "Level", "", 185, 44);
        popup.ScoreText = PopupLayout.Label(panel, "Score", "0", 60, 120);
        popup.ScoreText.color = Color.Hex("E8465A");
        popup.BestText = PopupLayout.Label(panel, "NewBest", "New best score!", -80, 52);
        popup.BestText.color = Color.Hex("F39A3D");
        PopupLayout.Button(panel, "ReplayBtn", "Replay", 0, popup.Replay);
    });
}
