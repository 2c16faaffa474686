using System.Collections;
using System.Globalization;
using System.Numerics;
using Gameplay;
using Profile;
using Pibo.Engine;
using Scenes.Popups;
using ZZ;

namespace Pibo.App;

/// <summary>
/// CI's scripted session in the real window: it lets the game start as a player would, plays the tutorial's
/// move and its two popups, plays a game until the level-up banner and the game's end, and writes a
/// screenshot of each moment worth seeing into a folder; then it replays until <see cref="PlaySeconds"/> of
/// play have passed, so a profile of the run covers real play. Whatever popup the game opens on the way is
/// answered (the ones the script expects as a player would, any other by its declining button), so the
/// session never waits on one. It quits the game when done, or after <see cref="TimeLimitSeconds"/>.
/// </summary>
public sealed class SmokeSession : Behaviour
{
    /// <summary>Seconds of replays after the first game; PIBO_SMOKE_PLAY_SECONDS overrides it.</summary>
    public const float DefaultPlaySeconds = 60f;
    // A session takes about 150 s on a loaded machine; a first game without a level-up replays, so leave room.
    private const float TimeLimitSeconds = 420f;
    private const float StepWait = 0.12f;
    // Turns of row-clearing play in the first game before it is played to its end, when no level-up came.
    private const int MaxClearingTurns = 60;
    private const string LevelUpShot = "07-level-up";

    // The buttons that answer a popup the script does not expect, the declining ones first.
    private static readonly string[] AnswerButtons =
    {
        "Close", "CloseBtn", "No", "NoBtn", "Later", "Local", "Ok", "OK", "OkBtn", "Claim", "ClaimBtn", "Yes", "YesBtn", "Confirm",
    };

    private string _folder = "";
    private float _playSeconds = DefaultPlaySeconds;
    private float _start;
    private readonly List<string> _written = new();
    private readonly HashSet<string> _shot = new();

    /// <summary>Starts the session on a persistent object; the game's own start-up runs as usual.</summary>
    public static SmokeSession Begin(string folder, float playSeconds = DefaultPlaySeconds)
    {
        Directory.CreateDirectory(folder);
        var go = new GameObject("_SmokeSession");
        DontDestroyOnLoad(go);
        var session = go.AddComponent<SmokeSession>();
        session._folder = folder;
        session._playSeconds = playSeconds;
        session.StartCoroutine(session.Play());
        return session;
    }

    /// <summary>The replay seconds from the environment's text, or the default when it is absent or unreadable.</summary>
    public static float PlaySecondsFrom(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 ? seconds : DefaultPlaySeconds;

    private bool TimedOut => Time.unscaledTime - _start > TimeLimitSeconds;

    /// <summary>True from the first game's start to the end of the session's play, the stretch a profile reports apart.</summary>
    public static bool Playing { get; private set; }

    private static readonly Dictionary<(string?, Pibo.Sdks.Ads.AdFormat?, bool), string> Labels = new();
    /// <summary>How a frame's label ends when the session wrote a screenshot in it.</summary>
    public const string ScreenshotLabel = " + screenshot";
    // The frame in which the session last wrote a screenshot: drawing it again and encoding it is the session's own work.
    private static int _shotFrame = -1;

    /// <summary>
    /// While the session plays, what a frame shows: the screen on top and any advertisement over it, and whether
    /// the session wrote a screenshot in it; else null.
    /// </summary>
    public static string? PlayingLabel()
    {
        if (!Playing) return null;
        var key = (SceneManager.Top()?.SceneName(), Pibo.Sdks.Ads.AdsSdk.ShowingUnit?.Format, _shotFrame == Time.frameCount);
        if (!Labels.TryGetValue(key, out var label))
            Labels[key] = label = (key.Item1 ?? "none") + (key.Item2 is { } ad ? " + " + ad : "") + (key.Item3 ? ScreenshotLabel : "");
        return label;
    }

    private IEnumerator Play()
    {
        _start = Time.unscaledTime;

        if (SmokeHome.Wanted)
        {
            yield return SmokeHome.Play(Shoot, () => TimedOut, PlayTurn);
            Log.Info($"Smoke: the home session wrote {_written.Count} screenshots in {_folder}");
            Application.Quit();
            yield break;
        }

        yield return new WaitForSecondsRealtime(0.6f);
        Shoot("01-start-screen");

        yield return Await(() => Screen() is { GameController.TutorialController.IsHandShown: true });
        yield return new WaitForSecondsRealtime(0.8f);
        Shoot("02-tutorial-hand");

        // The tutorial's move is the one move that completes a row.
        if (Game() is { } tutorialGame && FindRowMove(tutorialGame) is { } guided)
        {
            Move(tutorialGame, guided.Target, guided.DeltaX);
            yield return new WaitForSecondsRealtime(0.25f);
            Shoot("03-row-clearing");
            yield return Await(() => SceneManager.Top() is TutorialComplete && !SceneManager.ActiveShield());
            yield return new WaitForSecondsRealtime(0.6f);
            Shoot("04-tutorial-complete");
            if (SceneManager.Top() is TutorialComplete done) Press(done, "Ok");
            yield return Await(() => SceneManager.Top() is RewardReceive && !SceneManager.ActiveShield(), expectPopups: true);
            yield return new WaitForSecondsRealtime(0.6f);
            Shoot("05-first-reward");
            if (SceneManager.Top() is RewardReceive reward) Press(reward, "Claim");
        }
        else Log.Warning("Smoke: no tutorial move found");

        // The tutorial's game goes on as the first real game, once a video is loaded: its end then passes
        // through the continue offer.
        yield return Await(() => SceneManager.Top() is GameplayController && !SceneManager.ActiveShield()
                                 && Game() is { State: GameController.GameState.Ready, IsBusy: false });
        yield return Await(() => G.AdsService?.IsRewardedAdLoaded() == true);
        yield return new WaitForSecondsRealtime(0.5f);
        Shoot("06-hero-idle");
        // A weekly reminder falls due while the player is at the board.
        G.LocalNotificationService?.SetupAllNotifications();
        if (Pibo.Sdks.Notifications.ReminderPlugin.Instance.DeliverNow(0))
        {
            yield return new WaitForSecondsRealtime(0.4f);
            Shoot("06-reminder-toast");
        }
        yield return LockBubble();
        if (_playSeconds > 0) yield return SmokeEndGame.PauseAndConfirm("20-pause-en", "21-yes-no-en", Shoot, () => TimedOut);

        // The first game: rows cleared until the level-up banner has been seen, then played to its end.
        float playStart = Time.unscaledTime;
        Playing = true;
        int turns = 0;
        while (!TimedOut && SceneManager.Top() is not GameOver and not OMC)
        {
            if (LevelUpDue)
            {
                yield return new WaitForSecondsRealtime(0.6f);
                Shoot(LevelUpShot);
                continue;
            }
            HandleUnexpectedPopup();
            var game = Game();
            if (game is null || game.State != GameController.GameState.Ready || game.IsBusy)
            {
                if (!_shot.Contains("07-hero") && Hero() is { State: MainCharacter.CharacterState.Panic })
                    ShootMoment("07-hero-panic", "07-hero");
                yield return null;
                continue;
            }
            CloseTips(game);
            bool clearing = !_shot.Contains(LevelUpShot) && turns < MaxClearingTurns;
            turns += PlayTurn(game, clearing);
            if (!_shot.Contains("07-hero") && Hero() is { State: not MainCharacter.CharacterState.Idle } scared && turns > 4)
            {
                yield return new WaitForSecondsRealtime(0.3f);
                ShootMoment("07-hero-" + scared.State.ToString().ToLowerInvariant(), "07-hero");
            }
            yield return new WaitForSecondsRealtime(StepWait);
        }
        yield return Await(() => SceneManager.Top() is GameOver or OMC, expectPopups: true);
        yield return new WaitForSecondsRealtime(1.2f);
        if (SceneManager.Top() is OMC offer)
        {
            Shoot("07-continue-offer");
            offer.Continue();
            yield return SmokeAds.WatchVideo(Shoot, () => TimedOut);
            // The continue clears the rows; play on until the board ends again.
            while (!TimedOut && SceneManager.Top() is not GameOver && !SmokeAds.IsInterstitialShowing)
            {
                if (LevelUpDue)
                {
                    yield return new WaitForSecondsRealtime(0.6f);
                    Shoot(LevelUpShot);
                    continue;
                }
                if (HandleUnexpectedPopup()) { }
                else if (Game() is { State: GameController.GameState.Ready, IsBusy: false } game)
                {
                    if (SmokeAds.IsBannerShowing && !_shot.Contains("12-banner")) Shoot("12-banner");
                    turns += PlayTurn(game, clearing: false);
                    yield return new WaitForSecondsRealtime(StepWait);
                    continue;
                }
                yield return null;
            }
            if (SmokeAds.IsInterstitialShowing) yield return SmokeAds.CloseInterstitial(Shoot, () => TimedOut);
            yield return Await(() => SceneManager.Top() is GameOver, expectPopups: true);
            yield return new WaitForSecondsRealtime(1.2f);
        }
        Shoot("12-game-over");
        if (!_shot.Contains(LevelUpShot)) Log.Info("Smoke: the first game ended before a level-up; replaying until one comes");
        // The tour of the end of a game and the pause popup, with languages of its own, belongs to the long run.
        if (_playSeconds > 0) yield return SmokeEndGame.Play(PlayTurn, Shoot, () => TimedOut);
        // The short runs tour the boosters, the king's skill and the other visuals of the board, in their language.
        else
        {
            G.ProfileService?.SetCurrentChacracterSkin((int)MainCharacter.Skin.Character_King);
            if (SceneManager.Top() is GameOver first) first.Replay();
            yield return BoosterTour();
        }

        // More games until the play time has passed and a level-up has been seen, replayed from the game-over
        // popup as a player would.
        int games = 1;
        while (!TimedOut && (Time.unscaledTime - playStart < _playSeconds || !_shot.Contains(LevelUpShot)))
        {
            if (LevelUpDue)
            {
                yield return new WaitForSecondsRealtime(0.6f);
                Shoot(LevelUpShot);
                continue;
            }
            if (SmokeAds.CloseFinishedInterstitial()) { }
            else if (SmokeAds.IsInterstitialShowing) { }
            else if (SceneManager.Top() is OMC more) more.Close();
            else if (SceneManager.Top() is GameOver over) { over.Replay(); games++; }
            else if (HandleUnexpectedPopup()) { }
            else if (Game() is { State: GameController.GameState.Ready, IsBusy: false } game)
            {
                CloseTips(game);
                // Later games are played to last: a row-clearing move whenever there is one.
                int played = PlayTurn(game, clearing: true);
                if (played == 0) yield return SmokeEndGame.RestartFromPause(() => TimedOut);
                turns += played;
                yield return new WaitForSecondsRealtime(StepWait);
                continue;
            }
            yield return null;
        }
        Playing = false;
        yield return SmokeAds.ShootDebugger(Shoot);
        if (TimedOut) Log.Warning($"Smoke: stopped at the time limit of {TimeLimitSeconds:0} s");
        Log.Info($"Smoke: {games} games, {turns} turns in {Time.unscaledTime - playStart:0} s of play, {_written.Count} screenshots in {_folder}");
        Application.Quit();
    }

    /// <summary>
    /// Waits for the condition, answering every popup on the way that is not the one awaited, so no popup
    /// can hold the session; ends at the time limit whatever happens.
    /// </summary>
    /// <summary>A booster still locked explains its lock in a bubble, in the player's language.</summary>
    private IEnumerator LockBubble()
    {
        if (Screen() is not { } screen || G.ProfileService is not { } profile) yield break;
        var locked = new[] { screen.LightingBt, screen.ScratchingBt, screen.PurringBt }
            .FirstOrDefault(b => b is not null && !profile.IsBoosterUnlocked((int)b.typeBooster));
        if (locked is null) yield break;
        PressBooster(locked);
        yield return new WaitForSecondsRealtime(0.5f);
        Shoot("40-booster-locked");
        locked.HideLockPopup();
    }

    /// <summary>
    /// The bombs' gusts and an ice cover, the booster bar empty and full, each booster used, the king's skill
    /// and a reward in the gift holder, with a picture of each.
    /// </summary>
    private IEnumerator BoosterTour()
    {
        yield return new WaitUntil(() => Game() is { State: GameController.GameState.Ready, IsBusy: false } || TimedOut);
        if (Screen() is not { } screen || Game() is not { } game || G.ProfileService is not { } profile) yield break;
        // The tips of the first games lie over the board until they can be closed.
        yield return Await(() => game.TipController is not { } tips || !tips.gameObject.activeInHierarchy || tips.CanClose);
        CloseTips(game);
        yield return new WaitForSecondsRealtime(0.8f);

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
            yield return new WaitUntil(() => game is { State: GameController.GameState.Ready, IsBusy: false } || TimedOut);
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

        yield return new WaitUntil(() => game is { State: GameController.GameState.Ready, IsBusy: false } || TimedOut);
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
    private static void PressBooster(UI.ButtonBooster? button) =>
        button?.GetComponent<XButton>()?.OnPointerClick(new PointerEventData { position = new Vector2(540, 200) });

    private IEnumerator Await(Func<bool> condition, bool expectPopups = false)
    {
        while (!condition() && !TimedOut)
        {
            if (!expectPopups) HandleUnexpectedPopup();
            yield return null;
        }
    }

    /// <summary>
    /// Answers the popup on top when it is one the script does not wait for: an advertisement is closed with its
    /// button, any other popup gets its first declining button (the gift offer is kept for later), and one with
    /// no known button is closed. True when it acted.
    /// </summary>
    private static bool HandleUnexpectedPopup()
    {
        // An interstitial is closed with its own button once that appears; until then it is waited out.
        if (SmokeAds.CloseFinishedInterstitial() || SmokeAds.IsInterstitialShowing) return true;
        if (SceneManager.ActiveShield() || SceneManager.Top() is not { } top) return false;
        if (top is GameplayController or GameOver or OMC) return false;
        string name = top.SceneName();
        if (name is C.Scenes.Gameplay or C.Scenes.Home or C.Scenes.Loading) return false;
        foreach (var button in AnswerButtons)
        {
            if (!Press(top, button)) continue;
            Log.Info($"Smoke: answered the popup \"{name}\" with {button}");
            return true;
        }
        Log.Warning($"Smoke: the popup \"{name}\" has no button the session knows; closing it");
        SceneManager.Close(true);
        return true;
    }

    /// <summary>Presses the named active button of a screen as a tap would; false when there is none.</summary>
    private static bool Press(Controller screen, string buttonName)
    {
        var target = FindActive(screen.transform, buttonName);
        if (target is null) return false;
        var tap = new PointerEventData { position = Vector2.Zero };
        if (target.GetComponent<XButton>() is { } widget)
        {
            widget.OnPointerDown(tap);
            widget.OnPointerClick(tap);
            return true;
        }
        if (target.GetComponent<Button>() is { } button)
        {
            button.OnPointerClick(tap);
            return true;
        }
        return false;
    }

    private static GameObject? FindActive(Transform root, string name)
    {
        if (!root.gameObject.activeInHierarchy) return null;
        if (root.gameObject.name == name) return root.gameObject;
        foreach (var child in root.Children)
            if (FindActive(child, name) is { } found) return found;
        return null;
    }

    /// <summary>The level-up banner is up and has not been photographed yet.</summary>
    private bool LevelUpDue =>
        !_shot.Contains(LevelUpShot) && Screen()?.gameObject.GetComponentInChildren<LevelUp>() is { } banner && banner.isActiveAndEnabled;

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

    /// <summary>Writes the frame as NAME.png into the folder.</summary>
    private void Shoot(string name) => ShootMoment(name, name);

    /// <summary>Writes the frame as NAME.png and marks the moment as taken, so it is not taken again.</summary>
    private void ShootMoment(string name, string moment)
    {
        _shot.Add(moment);
        _shotFrame = Time.frameCount;
        var path = Path.Combine(_folder, name + ".png");
        if (GameLoop.Backend.SaveScreenshot(path)) _written.Add(path);
        else Log.Warning("Smoke: could not write " + path);
    }
}
