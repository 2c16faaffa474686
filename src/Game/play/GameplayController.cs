using Data;
using Pibo.Engine;
using UI;
using Utils;
using ZTask;
using ZZ;

namespace Gameplay;

/// <summary>
/// The play screen, as far as the board needs it today: it sets the board up when opened, starts the game
/// when shown, saves through the saved-game service, stores a passed best score, sweeps the board when a
/// game is lost and records the finished game. The HUD, the continue offer and the game-over popups come
/// with the play screen; until then a lost game is recorded and a new one starts.
/// </summary>
public class GameplayController : Controller
{
    /// <summary>Opens the play screen; the tutorial can be asked for even with a saved game.</summary>
    public class Data : ZZ.Data
    {
        public bool ForcePlayTutorial;
    }

    private const float ContinueOfferDelay = 3.2f;
    private const float GameOverTextDelay = 2.2f;
    private const float ReplayDelay = 2.5f;

    public GameController? GameController;
    private bool _forcePlayTutorial;
    private bool _isGameOver;
    private bool _isShowingOneMoreChance;
    private readonly Action<GameData> _onSaveGameData;

    public GameplayController() => _onSaveGameData = onSaveGameData;

    public override string SceneName() => C.Scenes.Gameplay;

    public override void OnActive(ZZ.Data? data)
    {
        _forcePlayTutorial = (data as Data)?.ForcePlayTutorial ?? false;
        _isGameOver = false;
        if (G.GameDataService is { } saved) saved.OnSaving = _onSaveGameData;
        GameController?.Setup(_forcePlayTutorial);
    }

    public override void OnShown()
    {
        var game = GameController;
        if (game is null) return;
        game.OnUpdateScore += onUpdateScore;
        game.OnGameOver += onGameOver;
        game.OnOMC += onOneMoreChance;
        game.Init();
        game.startTimer();
    }

    public override void OnHidden()
    {
        var game = GameController;
        if (G.GameDataService is { } saved && saved.OnSaving == _onSaveGameData) saved.OnSaving = null;
        if (game is null) return;
        game.OnUpdateScore -= onUpdateScore;
        game.OnGameOver -= onGameOver;
        game.OnOMC -= onOneMoreChance;
        game.stopTimer();
    }

    public override void OnFocus(bool isFocus) => GameController?.OnFocus(isFocus);

    /// <summary>A booster button: refused mid-turn or when the booster would find nothing to act on.</summary>
    public bool TryPlayBooster(BoosterType type)
    {
        var game = GameController;
        if (game is null || game.State == GameController.GameState.Waiting || !game.CanPlayBooster(type)) return false;
        UserHelper.UseBooster();
        G.ProfileService?.ConsumeBooster(type, 1);
        game.PlayBooster(type);
        return true;
    }

    private void onSaveGameData(GameData gameData)
    {
        if (_isGameOver)
        {
            gameData.HasSaved = false;
            G.GameDataService?.save();
            return;
        }
        if (_isShowingOneMoreChance) return;
        GameController?.SaveGame(gameData);
    }

    private void onUpdateScore(int score)
    {
        var profile = G.ProfileService;
        if (profile is not null && score > profile.BestScore) profile.SetBestScore(score);
    }

    private void onOneMoreChance(int score, bool paidWithGold)
    {
        _isShowingOneMoreChance = true;
        GameController?.VacuumCleanAllBlock();
        // The one-more-chance popup comes with the play screen; until then the offer is declined.
        TaskManager.DoSecondsAfter(() =>
        {
            _isShowingOneMoreChance = false;
            G.GameDataService?.ClearGameData();
            endGame();
        }, ContinueOfferDelay);
    }

    private void onGameOver(int score, bool sweep)
    {
        if (sweep) GameController?.VacuumCleanAllBlock();
        TaskManager.DoSecondsAfter(endGame, GameOverTextDelay);
    }

    private void endGame()
    {
        if (!Pibo.Engine.Object.Alive(this) || GameController is null) return;
        _isGameOver = true;
        GameController.TrackGameOverDetail();
        TaskManager.DoSecondsAfter(replay, ReplayDelay);
    }

    private void replay()
    {
        if (!Pibo.Engine.Object.Alive(this) || GameController is null || !_isGameOver) return;
        _isGameOver = false;
        GameController.Restart();
    }
}
