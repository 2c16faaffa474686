using System.Collections;
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using UI;
using ZZ;

namespace Pibo.App;

/// <summary>
/// The scripted session's part at the end of games and in the pause popup: the pause and its replay
/// question, games that cross a rank (the profile is set just at a rank's end first) with the new-rank
/// sequence, the welcome gift and the rank's reward, and the same again in German, with a picture of each.
/// </summary>
internal static class SmokeEndGame
{
    private const float StepWait = 0.12f;

    /// <summary>A move of the session's own: a row-clearing one when asked, else any slide; the turns it made.</summary>
    public delegate int TurnPlayer(GameController game, bool clearing);

    public static IEnumerator Play(TurnPlayer playTurn, Action<string> shoot, Func<bool> timedOut)
    {
        // English: a game from the last experience of rank 2, so its first cleared block brings rank 3 and the welcome gift.
        yield return Replay(timedOut);
        yield return PlayToNewRank(2, playTurn, timedOut);
        yield return RankUp("en", shoot, timedOut, "22-rank-up-en", "23-welcome-gift-en", "24-rank-reward-en");

        // German from here: the screen opens anew, so every label reads in the new language.
        G.ProfileService?.SetLanguage(SystemLanguage.German);
        yield return OpenPlayScreen(timedOut);
        yield return PauseAndConfirm("26-pause-de", "27-yes-no-de", shoot, timedOut);
        yield return PlayToGameOver(playTurn, timedOut);
        yield return new WaitForSecondsRealtime(2.2f);
        shoot("25-game-over-de");

        yield return Replay(timedOut);
        yield return PlayToNewRank(3, playTurn, timedOut);
        yield return RankUp("de", shoot, timedOut, "28-rank-up-de", null, "29-rank-reward-de");
        G.ProfileService?.SetLanguage(SystemLanguage.English);
    }

    /// <summary>The pause button, the pause popup, its replay question answered no, and back to the game.</summary>
    public static IEnumerator PauseAndConfirm(string pauseShot, string questionShot, Action<string> shoot, Func<bool> timedOut)
    {
        if (Screen()?.PauseBt is not { } button) yield break;
        button.OnPointerClick(new PointerEventData());
        yield return new WaitUntil(() => Shown<Pause>() || timedOut());
        yield return new WaitForSecondsRealtime(0.4f);
        shoot(pauseShot);
        if (SceneManager.Top() is not Pause pause) yield break;
        pause.onRestart();
        yield return new WaitUntil(() => Shown<YesNoController>() || timedOut());
        yield return new WaitForSecondsRealtime(0.4f);
        shoot(questionShot);
        (SceneManager.Top() as YesNoController)?.NoBtn?.OnPointerClick(new PointerEventData());
        yield return new WaitUntil(() => Shown<Pause>() || timedOut());
        pause.onClose();
        yield return new WaitUntil(() => Shown<GameplayController>() || timedOut());
    }

    /// <summary>A board with nothing left to slide (the booster tour can leave one) is started again from the pause popup, as a player would.</summary>
    public static IEnumerator RestartFromPause(Func<bool> timedOut)
    {
        if (Screen()?.PauseBt is not { } button) yield break;
        Log.Info("Smoke: nothing to slide on this board; replaying from the pause popup");
        button.OnPointerClick(new PointerEventData());
        yield return new WaitUntil(() => Shown<Pause>() || timedOut());
        if (SceneManager.Top() is not Pause pause) yield break;
        pause.onRestart();
        yield return new WaitUntil(() => Shown<YesNoController>() || timedOut());
        (SceneManager.Top() as YesNoController)?.YesBtn?.OnPointerClick(new PointerEventData());
        yield return new WaitUntil(() => Shown<GameplayController>() || timedOut());
    }

    /// <summary>The experience at the very end of a rank, with no reward left waiting: one more block is a new rank.</summary>
    private static void StartAtTheEndOfRank(int rank)
    {
        if (G.ProfileService is not { } profile) return;
        int missing = RankProcess.ExpNeed(rank) - profile.Exp;
        if (missing > 0) profile.AddExp(missing);
        profile.GetAllRankUnlocked().Clear();
        Log.Info($"Smoke: the next game starts at the end of rank {profile.Rank}");
    }

    /// <summary>
    /// Games from the end of a rank until one ends in the next rank: a game whose board ends before it clears a
    /// block gains nothing, and its game-over popup has no rank-up to wait for.
    /// </summary>
    private static IEnumerator PlayToNewRank(int rank, TurnPlayer playTurn, Func<bool> timedOut)
    {
        const int MaxGames = 4;
        for (int game = 1; ; game++)
        {
            StartAtTheEndOfRank(rank);
            yield return PlayToGameOver(playTurn, timedOut);
            if (timedOut() || G.ProfileService is not { } profile || profile.Rank > rank || game == MaxGames) yield break;
            Log.Info($"Smoke: the game ended still in rank {rank}; another game for the new rank");
            yield return Replay(timedOut);
        }
    }

    /// <summary>Plays until the game-over popup is up: a few clearing moves, then any; the continue is declined, the rest answered.</summary>
    private static IEnumerator PlayToGameOver(TurnPlayer playTurn, Func<bool> timedOut)
    {
        int turns = 0;
        while (!timedOut() && !Shown<GameOver>())
        {
            if (SmokeAds.CloseFinishedInterstitial() || SmokeAds.IsInterstitialShowing || SceneManager.ActiveShield())
            {
                yield return null;
                continue;
            }
            switch (SceneManager.Top())
            {
                case OMC offer:
                    offer.Close();
                    break;
                case RequestPermission question:
                    question.NoBtn?.OnPointerClick(new PointerEventData());
                    break;
                case GameplayController when Game() is { State: GameController.GameState.Ready, IsBusy: false } game:
                    turns += playTurn(game, clearing: turns < 4);
                    yield return new WaitForSecondsRealtime(StepWait);
                    continue;
                case GameplayController or null:
                    break;
                case var other:
                    Log.Info($"Smoke: closed the popup \"{other.SceneName()}\" on the way to the game's end");
                    SceneManager.Close(true);
                    break;
            }
            yield return null;
        }
    }

    /// <summary>The new-rank sequence mid-way, then each reward popup of the chain, claimed.</summary>
    private static IEnumerator RankUp(string language, Action<string> shoot, Func<bool> timedOut, string sequenceShot, string? welcomeShot, string rewardShot)
    {
        yield return new WaitUntil(() => SceneManager.Top() is GameOver { IsRankingUp: true } || timedOut());
        yield return new WaitForSecondsRealtime(2.2f);
        shoot(sequenceShot);
        var shots = new Queue<string>(welcomeShot is null ? new[] { rewardShot } : new[] { welcomeShot, rewardShot });
        while (!timedOut() && (SceneManager.Top() is RewardReceive || SceneManager.Top() is GameOver { IsRankingUp: true }))
        {
            if (!Shown<RewardReceive>())
            {
                yield return null;
                continue;
            }
            yield return new WaitForSecondsRealtime(0.6f);
            if (shots.Count > 0) shoot(shots.Dequeue());
            (SceneManager.Top() as RewardReceive)?.Claim();
            yield return new WaitUntil(() => !SceneManager.ActiveShield() || timedOut());
        }
        if (shots.Count > 0) Log.Warning($"Smoke: the {language} rank-up showed fewer reward popups than expected");
    }

    private static IEnumerator Replay(Func<bool> timedOut)
    {
        yield return new WaitUntil(() => Shown<GameOver>() || timedOut());
        (SceneManager.Top() as GameOver)?.Replay();
        yield return new WaitUntil(() => Shown<GameplayController>() && Game() is { State: GameController.GameState.Ready, IsBusy: false } || timedOut());
    }

    private static IEnumerator OpenPlayScreen(Func<bool> timedOut)
    {
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = false });
        yield return new WaitUntil(() => Shown<GameplayController>() && Game() is { State: GameController.GameState.Ready, IsBusy: false } || timedOut());
        yield return new WaitForSecondsRealtime(0.5f);
    }

    private static bool Shown<T>() where T : Controller => SceneManager.Top() is T && !SceneManager.ActiveShield();

    private static GameplayController? Screen() => SceneManager.GetController(C.Scenes.Gameplay) as GameplayController;

    private static GameController? Game() => Screen()?.GameController;
}
