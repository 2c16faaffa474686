using System.Collections;
using Gameplay;
using Pibo.Engine;
using Pibo.Sdks.Ads;
using Scenes;
using Scenes.Popups;
using UI;
using Utils;
using ZZ;

namespace Pibo.App;

/// <summary>
/// The scripted session of a launch that opens the home screen (CI runs it on the data folder the first
/// session left, dated back so Home can be drawn): the day's reward with days already claimed, Home, the
/// hero picker on an owned and a locked hero, statistics by week and year, the wheel mid-spin and its prize,
/// the button counting down, then the same in Japanese, and finally a game started from Home and the way
/// back through the pause popup, with a picture of each.
/// </summary>
internal static class SmokeHome
{
    public const string Variable = "PIBO_SMOKE_HOME";
    private const int LuckySeed = 0;

    /// <summary>True when this run is the home screen's session.</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>
    /// Until the first screen opens, the engine's draws are reseeded each frame so the start-up's first-screen
    /// draw comes out for Home: this launch is arranged to open it.
    /// </summary>
    public static IEnumerator ArrangeHomeLaunch(Func<bool> timedOut)
    {
        int seed = SeedWithLowDraws();
        while (!timedOut() && SceneManager.CurrentSceneName is not (C.Scenes.Home or C.Scenes.Gameplay))
        {
            Pibo.Engine.Random.InitState(seed);
            yield return null;
        }
    }

    // A seed whose first draws of 0 to 99 all stay below 20, whatever else draws in the same frame first.
    private static int SeedWithLowDraws()
    {
        for (int seed = LuckySeed; ; seed++)
        {
            var random = new System.Random(seed);
            if (Enumerable.Range(0, 6).All(_ => random.Next(0, 100) <= 19)) return seed;
        }
    }

    public static IEnumerator Play(Action<string> shoot, Func<bool> timedOut, SmokeEndGame.TurnPlayer playTurn)
    {
        yield return ArrangeHomeLaunch(timedOut);
        if (SceneManager.CurrentSceneName != C.Scenes.Home)
        {
            Log.Warning("Smoke: the launch did not open Home");
            yield break;
        }
        // Shorter videos: the session watches four of them.
        AdsSdk.Script.RewardedSeconds = 4;
        ClaimedDaysBefore(6);

        yield return Daily("30-daily-calendar-en", "31-daily-receive-en", shoot, timedOut);
        yield return Screens("en", shoot, timedOut);
        yield return Wheel("en", twoSpins: true, shoot, timedOut);
        yield return HomeCountdown("37-home-lucky-countdown-en", shoot, timedOut);

        // Japanese from here: Home opens anew, so every label reads in the new language.
        G.ProfileService?.SetLanguage(SystemLanguage.Japanese);
        SceneManager.Scene(C.Scenes.Home, true, null);
        yield return WaitShown<Home>(timedOut);
        Views.Open(C.Scenes.Popups.DailyReward, true);
        yield return WaitShown<DailyReward>(timedOut);
        yield return new WaitForSecondsRealtime(1.2f);
        shoot("40-daily-calendar-ja");
        SceneManager.Close(false);
        yield return WaitShown<Home>(timedOut);
        yield return Screens("ja", shoot, timedOut);
        // The debug offset of the lucky draw's clock skips the rest of the wait.
        TimeHelper.AddittionMinutes = 3;
        (SceneManager.Top() as Home)?.LuckyDrawBtnUI?.Refresh();
        yield return Wheel("ja", twoSpins: false, shoot, timedOut);
        TimeHelper.AddittionMinutes = 0;
        LuckyDrawCooldown.Stamp();
        (SceneManager.Top() as Home)?.LuckyDrawBtnUI?.Refresh();
        yield return HomeCountdown("37-home-lucky-countdown-ja", shoot, timedOut);
        G.ProfileService?.SetLanguage(SystemLanguage.English);

        yield return PlayFromHome(shoot, timedOut, playTurn);
    }

    /// <summary>The profile as claims up to day <paramref name="lastId"/> + 1 of this month, the last yesterday, left it.</summary>
    private static void ClaimedDaysBefore(int lastId)
    {
        if (G.ProfileService is not { } profile) return;
        var clock = WallClock.Source;
        var yesterday = clock.Now.AddDays(-1);
        if (yesterday.Month != clock.Now.Month) return;   // the first of a month starts a new calendar anyway
        WallClock.Source = new FixedWallClock(yesterday);
        try { profile.ClaimDailyReward(lastId); }
        finally { WallClock.Source = clock; }
    }

    private static IEnumerator Daily(string calendarShot, string receiveShot, Action<string> shoot, Func<bool> timedOut)
    {
        // The day's reward opens by itself on entry.
        yield return WaitShown<DailyReward>(timedOut);
        yield return new WaitForSecondsRealtime(1.2f);
        shoot(calendarShot);
        if (SceneManager.Top() is not DailyReward daily) yield break;
        Tap(daily.ClaimRewardBtn);
        yield return new WaitUntil(() => daily.ReceiveDialog?.activeSelf == true || timedOut());
        yield return new WaitForSecondsRealtime(0.3f);
        shoot(receiveShot);
        Tap(daily.DialogClaimBtn);
        yield return WaitShown<Home>(timedOut);
    }

    private static IEnumerator Screens(string language, Action<string> shoot, Func<bool> timedOut)
    {
        if (SceneManager.Top() is not Home home) yield break;
        yield return new WaitForSecondsRealtime(2.2f);   // the bubble has popped in
        shoot("32-home-" + language);

        Tap(home.OpenSpecialCharacterBtn);
        yield return new WaitForSecondsRealtime(CharacterSelect.SlideSeconds + 0.5f);
        shoot("33-picker-owned-" + language);
        home.CharacterSelect?.SnapScroll?.GoToScreen((int)MainCharacter.Skin.Character_King);
        yield return new WaitForSecondsRealtime(1.2f);
        shoot("34-picker-locked-" + language);
        Tap(home.CharacterSelect?.CloseBt);
        yield return new WaitForSecondsRealtime(CharacterSelect.SlideSeconds + 0.2f);

        Tap(home.ScoreBtn);
        yield return WaitShown<Statistics>(timedOut);
        yield return new WaitForSecondsRealtime(0.8f);
        shoot("35-statistics-week-" + language);
        if (SceneManager.Top() is Statistics statistics)
        {
            Tap(statistics.YearButton);
            yield return new WaitForSecondsRealtime(0.8f);
            shoot("36-statistics-year-" + language);
            Tap(statistics.CloseButton);
        }
        yield return WaitShown<Home>(timedOut);
    }

    /// <summary>The wheel from Home's button: a video, the wheel mid-spin, the prize; a second spin ends the cycle.</summary>
    private static IEnumerator Wheel(string language, bool twoSpins, Action<string> shoot, Func<bool> timedOut)
    {
        if (SceneManager.Top() is not Home home) yield break;
        yield return new WaitUntil(() => home.LuckyDrawBtn?.Enable == true || timedOut());
        Tap(home.LuckyDrawBtn);
        yield return WaitShown<LuckyDraw>(timedOut);
        if (SceneManager.Top() is not LuckyDraw wheel) yield break;
        for (int spin = 0; spin < (twoSpins ? 2 : 1); spin++)
        {
            if (spin > 0)
            {
                yield return new WaitUntil(() => G.AdsService?.IsRewardedAdLoaded() == true || timedOut());
                Tap(wheel.WatchAdBtn);
            }
            yield return SmokeAds.WatchVideo(_ => { }, timedOut);
            yield return new WaitUntil(() => wheel.IsSpinning || timedOut());
            yield return new WaitForSecondsRealtime(4f);
            if (spin == 0) shoot("38-wheel-spinning-" + language);
            yield return WaitShown<LuckyDrawReward>(timedOut, 30);
            yield return new WaitForSecondsRealtime(2.8f);   // the no-thanks button has faded in
            if (spin == 0) shoot("39-lucky-prize-" + language);
            Tap((SceneManager.Top() as LuckyDrawReward)?.CloseBtn);
            yield return WaitShown<LuckyDraw>(timedOut);
        }
        yield return new WaitForSecondsRealtime(1.2f);
        if (twoSpins) shoot("3a-wheel-countdown-" + language);
        Tap(wheel.CloseBtn);
        yield return WaitShown<Home>(timedOut);
    }

    private static IEnumerator HomeCountdown(string shot, Action<string> shoot, Func<bool> timedOut)
    {
        yield return new WaitForSecondsRealtime(1.5f);
        if (SceneManager.Top() is Home { LuckyDrawBtnUI: { NeedCountdown: false } })
            Log.Warning("Smoke: the lucky-draw button is not counting down");
        shoot(shot);
    }

    /// <summary>Play from Home, a few turns, then the pause popup's way home.</summary>
    private static IEnumerator PlayFromHome(Action<string> shoot, Func<bool> timedOut, SmokeEndGame.TurnPlayer playTurn)
    {
        if (SceneManager.Top() is not Home home) yield break;
        Tap(home.PlayBtn);
        yield return new WaitUntil(() => SceneManager.GetController(C.Scenes.Gameplay) is GameplayController
            { GameController: { State: GameController.GameState.Ready, IsBusy: false } } || timedOut());
        for (int turn = 0; turn < 3 && !timedOut(); turn++)
        {
            if (SceneManager.GetController(C.Scenes.Gameplay) is GameplayController { GameController: { State: GameController.GameState.Ready, IsBusy: false } game })
                playTurn(game, clearing: true);
            yield return new WaitForSecondsRealtime(0.8f);
        }
        shoot("48-played-from-home");
        // The pause button waits for the board to be still.
        for (int attempt = 0; attempt < 10 && SceneManager.Top() is not Pause && !timedOut(); attempt++)
        {
            yield return new WaitUntil(() => SceneManager.GetController(C.Scenes.Gameplay) is GameplayController
                { GameController: { State: GameController.GameState.Ready, IsBusy: false } } || timedOut());
            (SceneManager.GetController(C.Scenes.Gameplay) as GameplayController)?.PauseBt?.OnPointerClick(new PointerEventData());
            yield return new WaitForSecondsRealtime(0.6f);
        }
        yield return WaitShown<Pause>(timedOut);
        Tap((SceneManager.Top() as Pause)?.ExitBtn);
        // A due interstitial may come first; its close button then leads on.
        float until = Time.unscaledTime + 20;
        while (!timedOut() && Time.unscaledTime < until && SceneManager.Top() is not Home)
        {
            SmokeAds.CloseFinishedInterstitial();
            yield return null;
        }
        yield return new WaitForSecondsRealtime(1.5f);
        shoot("49-home-from-pause");
    }

    private static IEnumerator WaitShown<T>(Func<bool> timedOut, float seconds = 10) where T : Controller
    {
        float until = Time.unscaledTime + seconds;
        yield return new WaitUntil(() => (SceneManager.Top() is T && !SceneManager.ActiveShield()) || timedOut() || Time.unscaledTime > until);
        if (SceneManager.Top() is not T) Log.Warning($"Smoke: {typeof(T).Name} was not shown");
    }

    private static void Tap(XButton? button) => button?.OnPointerClick(new PointerEventData());
}
