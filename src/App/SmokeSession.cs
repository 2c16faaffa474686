using System.Collections;
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using ZZ;

namespace Pibo.App;

/// <summary>
/// CI's scripted session in the real window: it lets the game start as a player would, makes the tutorial's
/// move, plays turns until the game ends, and writes a screenshot of each moment worth seeing into a folder;
/// then it replays until <see cref="PlaySeconds"/> of play have passed, so a profile of the run covers a
/// minute of real play. It quits the game when done, or after <see cref="TimeLimitSeconds"/> whatever happened.
/// </summary>
public sealed class SmokeSession : Behaviour
{
    private const float TimeLimitSeconds = 240f;
    private const float PlaySeconds = 60f;
    private const float StepWait = 0.12f;

    private string _folder = "";
    private static float _giftAnswered = float.NegativeInfinity;
    private readonly List<string> _written = new();

    /// <summary>Starts the session on a persistent object; the game's own start-up runs as usual.</summary>
    public static SmokeSession Begin(string folder)
    {
        Directory.CreateDirectory(folder);
        var go = new GameObject("_SmokeSession");
        DontDestroyOnLoad(go);
        var session = go.AddComponent<SmokeSession>();
        session._folder = folder;
        session.StartCoroutine(session.Play());
        return session;
    }

    private IEnumerator Play()
    {
        float start = Time.unscaledTime;
        bool timedOut() => Time.unscaledTime - start > TimeLimitSeconds;

        yield return new WaitForSecondsRealtime(0.6f);
        Shoot("01-start-screen");

        yield return new WaitUntil(() => Screen() is { GameController.TutorialController.IsHandShown: true } || timedOut());
        yield return new WaitForSecondsRealtime(0.8f);
        Shoot("02-tutorial-hand");

        // The tutorial's move is the one move that completes a row.
        if (Game() is { } tutorialGame && FindRowMove(tutorialGame) is { } guided)
        {
            Move(tutorialGame, guided.Target, guided.DeltaX);
            yield return new WaitForSecondsRealtime(0.25f);
            Shoot("03-row-clearing");
        }
        else Log.Warning("Smoke: no tutorial move found");

        // From here a played-through tutorial: a fresh game, as a returning player gets it.
        G.ProfileService?.PassTutorial(true);
        // A video is loaded by now, so the game's end passes through the continue offer.
        yield return new WaitUntil(() => G.AdsService?.IsRewardedAdLoaded() == true || timedOut());
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = false });
        yield return new WaitUntil(() => Game() is { State: GameController.GameState.Ready, IsBusy: false } || timedOut());
        yield return new WaitForSecondsRealtime(0.5f);
        Shoot("04-hero-idle");
        // A weekly reminder falls due while the player is at the board.
        G.LocalNotificationService?.SetupAllNotifications();
        if (Pibo.Sdks.Notifications.ReminderPlugin.Instance.DeliverNow(0))
        {
            yield return new WaitForSecondsRealtime(0.4f);
            Shoot("04-reminder-toast");
        }
        yield return SmokeEndGame.PauseAndConfirm("20-pause-en", "21-yes-no-en", Shoot, timedOut);

        float playStart = Time.unscaledTime;
        bool heroShot = false;
        int turns = 0;
        while (!timedOut() && SceneManager.Top() is not GameOver && SceneManager.Top() is not OMC)
        {
            if (SaidNoToGift()) { yield return null; continue; }
            var game = Game();
            if (game is null || game.State != GameController.GameState.Ready || game.IsBusy)
            {
                if (!heroShot && Hero() is { } hero && hero.State is MainCharacter.CharacterState.Panic)
                {
                    Shoot("05-hero-panic");
                    heroShot = true;
                }
                yield return null;
                continue;
            }
            CloseTips(game);
            turns += PlayTurn(game, clearing: turns < 3);
            if (!heroShot && Hero() is { State: not MainCharacter.CharacterState.Idle } scared && turns > 4)
            {
                yield return new WaitForSecondsRealtime(0.3f);
                Shoot("05-hero-" + scared.State.ToString().ToLowerInvariant());
                heroShot = true;
            }
            yield return new WaitForSecondsRealtime(StepWait);
        }
        yield return new WaitUntil(() => SceneManager.Top() is GameOver or OMC || timedOut());
        yield return new WaitForSecondsRealtime(1.2f);
        if (SceneManager.Top() is OMC offer)
        {
            Shoot("06-continue-offer");
            offer.Continue();
            yield return SmokeAds.WatchVideo(Shoot, timedOut);
            // The continue clears the rows; play on until the board ends again.
            while (!timedOut() && SceneManager.Top() is not GameOver && !SmokeAds.IsInterstitialShowing)
            {
                if (SaidNoToGift()) { }
                else if (Game() is { State: GameController.GameState.Ready, IsBusy: false } game)
                {
                    if (SmokeAds.IsBannerShowing && !_written.Exists(p => p.EndsWith("12-banner.png", StringComparison.Ordinal))) Shoot("12-banner");
                    turns += PlayTurn(game, clearing: false);
                    yield return new WaitForSecondsRealtime(StepWait);
                    continue;
                }
                yield return null;
            }
            if (SmokeAds.IsInterstitialShowing) yield return SmokeAds.CloseInterstitial(Shoot, timedOut);
            yield return new WaitUntil(() => SceneManager.Top() is GameOver || timedOut());
            yield return new WaitForSecondsRealtime(1.2f);
        }
        Shoot("07-game-over");
        yield return SmokeEndGame.Play(PlayTurn, Shoot, timedOut);

        // More games until a minute of play has passed, replayed from the game-over popup as a player would.
        int games = 1;
        while (!timedOut() && Time.unscaledTime - playStart < PlaySeconds)
        {
            if (SaidNoToGift() || SmokeAds.CloseFinishedInterstitial()) { }
            else if (SmokeAds.IsInterstitialShowing) { }
            else if (SceneManager.Top() is OMC more) more.Close();
            else if (SceneManager.Top() is GameOver over) { over.Replay(); games++; }
            else if (Game() is { State: GameController.GameState.Ready, IsBusy: false } game)
            {
                CloseTips(game);
                // Later games are played to last: a row-clearing move whenever there is one.
                turns += PlayTurn(game, clearing: true);
                yield return new WaitForSecondsRealtime(StepWait);
                continue;
            }
            yield return null;
        }
        yield return SmokeAds.ShootDebugger(Shoot);
        Log.Info($"Smoke: {games} games, {turns} turns in {Time.unscaledTime - playStart:0} s of play, {_written.Count} screenshots in {_folder}");
        Application.Quit();
    }

    /// <summary>One move: a row-clearing one when asked and there is one, else any legal slide.</summary>
    private static int PlayTurn(GameController game, bool clearing)
    {
        var move = clearing ? FindRowMove(game) : null;
        if (move is not null) Move(game, move.Target, move.DeltaX);
        else if (!MoveAnyway(game))
        {
            Log.Warning("Smoke: no legal move");
            return 0;
        }
        return 1;
    }

    /// <summary>
    /// A gift block reached the top: the game offers it for a video. The session keeps its own order of
    /// videos, so it says no thanks, as a player may; true when it did.
    /// </summary>
    private static bool SaidNoToGift()
    {
        if (SceneManager.Top() is not ClaimGiftPopups gift || gift.NoBtn is not { } no) return false;
        // While it closes it is still on top: answered once, it is waited out.
        if (SceneManager.ActiveShield() || Time.unscaledTime - _giftAnswered < 1f) return true;
        _giftAnswered = Time.unscaledTime;
        no.OnPointerClick(new PointerEventData());
        Log.Info("Smoke: said no thanks to the gift");
        return true;
    }

    /// <summary>The tips overlay of the second game is closed with its close button once it can be.</summary>
    private static void CloseTips(GameController game)
    {
        if (game.TipController is { CanClose: true, CloseBtn: { } close } tips && tips.gameObject.activeInHierarchy)
        {
            close.OnPointerClick(new PointerEventData { position = new Vector2(940, 1760) });
            Log.Info("Smoke: closed the tips");
        }
    }

    private static GameplayController? Screen() => SceneManager.GetController(C.Scenes.Gameplay) as GameplayController;

    private static GameController? Game() => Screen()?.GameController;

    private static MainCharacter? Hero() => Screen()?.gameObject.GetComponentInChildren<MainCharacter>();

    private static Hint.HintData? FindRowMove(GameController game)
    {
        if (game.Hint is not { } hint) return null;
        Hint.HintData? found = null;
        var search = hint.GetHint(game.getAvailableBlocks(), data => found ??= data);
        while (search.MoveNext()) { }
        return found;
    }

    /// <summary>Any slide that the board takes as a turn.</summary>
    private static bool MoveAnyway(GameController game)
    {
        foreach (var block in game.getAvailableBlocks())
        {
            foreach (int delta in new[] { 1, -1, 2, -2 })
            {
                Move(game, block, delta);
                if (game.State == GameController.GameState.Waiting) return true;
            }
        }
        return false;
    }

    private static void Move(GameController game, Block block, int deltaX)
    {
        var data = new PointerEventData { position = new Vector2(540, 900) };
        game.onBeginDrag(block, data);
        data.position = new Vector2(540 + deltaX * Block.GameSizePerUnit, 900);
        game.onDrag(block, data);
        game.onEndDrag(block, data);
    }

    private void Shoot(string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        if (GameLoop.Backend.SaveScreenshot(path)) _written.Add(path);
        else Log.Warning("Smoke: could not write " + path);
    }
}
