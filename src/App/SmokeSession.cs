using System.Collections;
using System.Numerics;
using Gameplay;
using Profile;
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
                if (Game() is { State: GameController.GameState.Ready, IsBusy: false } game)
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

        // A new game with the king for the play screen's boosters, the hero's skill and the other visuals.
        int games = 1;
        G.ProfileService?.SetCurrentChacracterSkin((int)MainCharacter.Skin.Character_King);
        if (SceneManager.Top() is GameOver first)
        {
            first.Replay();
            games++;
        }
        yield return BoosterTour(timedOut);

        // More games until a minute of play has passed, replayed from the game-over popup as a player would.
        while (!timedOut() && Time.unscaledTime - playStart < PlaySeconds)
        {
            if (SmokeAds.CloseFinishedInterstitial()) { }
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

    /// <summary>The boosters still locked, each explaining its lock in a bubble: in English, then in Russian.</summary>
    private IEnumerator LockBubbles(GameplayController screen, ProfileService profile)
    {
        var locked = new[] { screen.LightingBt, screen.ScratchingBt, screen.PurringBt }
            .Where(b => b is not null && !profile.IsBoosterUnlocked((int)b.typeBooster)).ToList();
        if (locked.Count == 0) yield break;
        Press(locked[0]);
        yield return new WaitForSecondsRealtime(0.5f);
        Shoot("40-booster-locked-en");
        profile.SetLanguage(SystemLanguage.Russian);
        Press(locked[^1]);
        yield return new WaitForSecondsRealtime(0.5f);
        Shoot("41-booster-locked-ru");
        profile.SetLanguage(SystemLanguage.English);
        locked[^1]!.HideLockPopup();
    }

    /// <summary>
    /// The bombs' gusts and an ice cover, the booster bar empty and full, each booster used, the king's skill
    /// and a reward in the gift holder, with a picture of each.
    /// </summary>
    private IEnumerator BoosterTour(Func<bool> timedOut)
    {
        yield return new WaitUntil(() => Game() is { State: GameController.GameState.Ready, IsBusy: false } || timedOut());
        if (Screen() is not { } screen || Game() is not { } game || G.ProfileService is not { } profile) yield break;
        CloseTips(game);
        yield return new WaitForSecondsRealtime(0.5f);
        yield return LockBubbles(screen, profile);

        var plain = game.getAvailableBlocks();
        if (plain.Count >= 4 && screen.EffectController is { } effects)
        {
            effects.ShowBomAutoExplosion(new List<Vector2> { EffectSpace.AimPoint(plain[0]) }, plain.GetRange(1, 3), null);
            yield return new WaitForSeconds(0.8f);
            Shoot("42-bomb-gusts");
            yield return new WaitForSeconds(0.9f);
            plain[1].SetBlockIce();
            yield return new WaitForSeconds(1.0f);
            Shoot("43-ice-cover");
        }
        profile.ClaimReward(new C.GameplayConfig.Reward(0, C.GameplayConfig.RewardType.Thunderball));
        profile.SetAmountBooster(UI.BoosterType.Lightning, 0);
        profile.ClaimReward(new C.GameplayConfig.Reward(2, C.GameplayConfig.RewardType.Scratching));
        profile.ClaimReward(new C.GameplayConfig.Reward(2, C.GameplayConfig.RewardType.Purring));
        foreach (var button in new[] { screen.LightingBt, screen.ScratchingBt, screen.PurringBt }) button?.UpdateData();
        yield return new WaitForSecondsRealtime(0.3f);
        Shoot("44-boosters-empty-and-full");

        foreach (var (type, wait, shot) in new[]
        {
            (UI.BoosterType.Purring, 0.45f, "45-butterflies"), (UI.BoosterType.Scratching, 1.9f, "46-mid-scratch"),
            (UI.BoosterType.Lightning, 2.0f, "47-lightning-bolt"),
        })
        {
            if (type == UI.BoosterType.Lightning) profile.SetAmountBooster(UI.BoosterType.Lightning, 1);
            yield return new WaitUntil(() => game is { State: GameController.GameState.Ready, IsBusy: false } || timedOut());
            if (!screen.TryPlayBooster(type))
            {
                // Nothing on this board to act on: the visual alone, on blocks still there, for its picture.
                Log.Info("Smoke: the " + type + " booster has nothing to act on; its visual plays alone");
                var blocks = game.getAvailableBlocks();
                if (type == UI.BoosterType.Purring && blocks.Count > 1) screen.EffectController?.ShowPurringBooster(blocks.GetRange(0, 2), null);
            }
            yield return new WaitForSeconds(wait);
            Shoot(shot);
        }

        yield return new WaitUntil(() => game is { State: GameController.GameState.Ready, IsBusy: false } || timedOut());
        if (Hero() is { } hero)
        {
            hero.SetState(MainCharacter.CharacterState.Action1, true);
            game.isSkillAvailable = true;
            game.TapHeroSkill();
            yield return new WaitForSeconds(2.28f);
            Shoot("48-skill-orb");
        }

        if (screen.GiftHolder is { } holder)
        {
            holder.Show();
            yield return new WaitForSecondsRealtime(0.6f);
            holder.SetRewards(new List<C.GameplayConfig.Reward> { new(3, C.GameplayConfig.RewardType.Thunderball) });
            yield return new WaitForSecondsRealtime(0.7f);
            Shoot("49-card-in-holder");
            holder.Hide();
        }
    }

    /// <summary>A tap on a booster button, as the pointer gives it.</summary>
    private static void Press(UI.ButtonBooster? button) =>
        button?.GetComponent<XButton>()?.OnPointerClick(new PointerEventData { position = new Vector2(540, 200) });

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
