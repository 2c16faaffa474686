/*
 * Simulates advertisement loading and showing around one table of units and one queue of notices.
 * Public calls find or create an AdUnit, move its state and post a notice; AdsSdkRunner calls Tick
 * from its Update, which counts down initialisation, then pending loads, then invokes the queued
 * notices. A load goes from Loading to Ready or Failed, a successful show moves Ready to Showing,
 * and Closed returns the unit to NotLoaded. The key must be set before InitializeSdk is called.
 * Reset also drops the event subscribers, so a game has to subscribe again after it.
 */
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Pibo.Sdks.Ads;

/// <summary>
/// The advertisement mediation SDK on the desktop. It becomes ready a few frames after it is started with
/// a well-formed key; a load takes a while and fills at the script's rate; offline a load fails with
/// "no network", unfilled with "no fill". Interstitials and rewarded videos are full-window overlays
/// above every canvas, the banner a strip at the bottom. Every notice reaches the game on the main
/// thread, in the frame after what caused it.
/// </summary>
public static class AdsSdk
{
    public const int KeyLength = 86;

    /// <summary>
    /// One table serves all formats, and ids are compared by exact characters, so case matters.
    /// </summary>
    private static readonly Dictionary<string, AdUnit> Units = new(StringComparer.Ordinal);
    private static readonly Queue<Action> Notices = new();
    private static readonly System.Random Draws = new();
    private static AdsSdkRunner? _runner;
    private static string? _sdkKey;
    /// <summary>
    /// Below zero means no countdown is running; Tick acts only from zero upwards.
    /// </summary>
    private static int _initFramesLeft = -1;

    /// <summary>
    /// Reset puts a new object here, so settings made on a script fetched earlier no longer have
    /// any effect.
    /// </summary>
    public static AdsScript Script { get; private set; } = new();

    /// <summary>Looks up the texts the overlays show, by key; null or an empty answer falls back to English.</summary>
    public static Func<string, string>? Texts { get; set; }

    /// <summary>
    /// Becomes true only in Tick, just before the ready notice is posted, and false again only in
    /// Reset.
    /// </summary>
    public static bool IsInitialized { get; private set; }
    public static IReadOnlyList<string> DataProcessingOptions { get; private set; } = Array.Empty<string>();

    public static event Action? OnSdkInitializedEvent;

    public static event Action<string>? OnBannerLoadedEvent;
    /// <summary>
    /// Passes the unit id, then the failure: an AdErrorCode value or the code a script gave to
    /// FailNextLoad.
    /// </summary>
    public static event Action<string, string>? OnBannerLoadFailedEvent;
    public static event Action<string>? OnBannerClickedEvent;

    public static event Action<string>? OnInterstitialLoadedEvent;
    public static event Action<string, string>? OnInterstitialLoadFailedEvent;
    public static event Action<string, string>? OnInterstitialDisplayFailedEvent;
    public static event Action<string>? OnInterstitialDisplayedEvent;
    public static event Action<string>? OnInterstitialClickedEvent;
    public static event Action<string>? OnInterstitialHiddenEvent;

    public static event Action<string>? OnRewardedAdLoadedEvent;
    public static event Action<string, string>? OnRewardedAdLoadFailedEvent;
    public static event Action<string, string>? OnRewardedAdDisplayFailedEvent;
    public static event Action<string>? OnRewardedAdDisplayedEvent;
    public static event Action<string>? OnRewardedAdClickedEvent;
    public static event Action<string>? OnRewardedAdHiddenEvent;
    public static event Action<string, string, int>? OnRewardedAdReceivedRewardEvent;

    /// <summary>86 letters, digits, underscores and hyphens.</summary>
    public static bool IsWellFormedKey(string? key) =>
        key is { Length: KeyLength } && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Copied to an array, so later changes to the caller's collection do not show here.
    /// </summary>
    public static void SetDataProcessingOptions(IEnumerable<string> options) => DataProcessingOptions = options.ToArray();

    /// <summary>
    /// Stored unchecked; the form is tested when InitializeSdk runs, so a key set afterwards needs
    /// another InitializeSdk call.
    /// </summary>
    public static void SetSdkKey(string key) => _sdkKey = key;

    /// <summary>Starts the SDK; with a well-formed key it reports ready a few frames later, otherwise never.</summary>
    public static void InitializeSdk()
    {
        // Comes before the key check because loads need the runner's Tick even when initialisation
        // does not start; they then fail as not initialised.
        EnsureRunner();
        if (IsInitialized || !IsWellFormedKey(_sdkKey) || Script.NeverInitialize) return;
        // With InitFrames at 3, Tick sees 3, 2, 1 and 0 and reports ready on the fourth call; with
        // 0 it is the first. A second call during the countdown starts it again.
        _initFramesLeft = Math.Max(0, Script.InitFrames);
    }

    #region Banner

    /// <summary>Creates the unit's banner anew, replacing the one shown, and loads it; it shows once loaded and asked for.</summary>
    public static void CreateBanner(string unitId, BannerPosition position)
    {
        var unit = Unit(unitId, AdFormat.Banner);
        _runner?.Banners.Replace(unit, position);
        // StartLoad ignores a unit that is Loading or Ready, so the state is cleared first to
        // force a new load. Going through the setter also takes a pending load off LoadingCount.
        unit.State = AdUnitState.NotLoaded;
        StartLoad(unit);
    }

    /// <summary>The banners' texts again in the game's language, after the player changed it.</summary>
    public static void RefreshTexts() => _runner?.Banners.RefreshTexts();

    public static void SetBannerBackgroundColor(string unitId, Color color) => _runner?.Banners.SetBackground(unitId, color);
    /// <summary>
    /// Records the wish on an existing strip; an id without one is ignored. The strip appears at
    /// once if the unit is Ready, otherwise on the runner's step after the load fills.
    /// </summary>
    public static void ShowBanner(string unitId) => _runner?.Banners.SetWanted(unitId, true);
    public static void HideBanner(string unitId) => _runner?.Banners.SetWanted(unitId, false);

    /// <summary>Whether the unit's banner is on the screen now.</summary>
    public static bool IsBannerShowing(string unitId) => _runner?.Banners.IsShowing(unitId) == true;

    #endregion

    #region Interstitial and rewarded video

    public static void LoadInterstitial(string unitId) => StartLoad(Unit(unitId, AdFormat.Interstitial));
    public static bool IsInterstitialReady(string unitId) => IsReady(unitId);
    public static void ShowInterstitial(string unitId) => Show(Unit(unitId, AdFormat.Interstitial));

    public static void LoadRewardedAd(string unitId) => StartLoad(Unit(unitId, AdFormat.Rewarded));
    public static bool IsRewardedAdReady(string unitId) => IsReady(unitId);
    public static void ShowRewardedAd(string unitId) => Show(Unit(unitId, AdFormat.Rewarded));

    /// <summary>The full-screen advertisement on the screen now, if any.</summary>
    public static AdUnit? ShowingUnit => _runner?.Overlay?.Unit;

    /// <summary>
    /// Only looks the unit up, so asking about an unknown id does not create it.
    /// </summary>
    private static bool IsReady(string unitId) => Units.TryGetValue(unitId, out var unit) && unit.State == AdUnitState.Ready;

    /// <summary>
    /// The first matching reason wins: a scripted failure, not initialised, not ready, then another
    /// advertisement on the screen. Taking the scripted failure uses it up.
    /// </summary>
    private static void Show(AdUnit unit)
    {
        EnsureRunner();
        var failure = Script.TakeShowFailure(unit.Format)
            ?? (!IsInitialized ? AdErrorCode.NotInitialized
                : unit.State != AdUnitState.Ready ? AdErrorCode.NotReady
                : ShowingUnit is not null ? AdErrorCode.AlreadyShowing : null);
        if (failure is not null)
        {
            // A failed show costs a ready unit its advertisement, unless another is on the screen.
            // If A is Showing and B is Ready, showing B fails but B stays Ready for a later try.
            if (unit.State == AdUnitState.Ready && ShowingUnit is null) unit.State = AdUnitState.NotLoaded;
            unit.LastError = failure;
            Post(() => (unit.Format == AdFormat.Rewarded ? OnRewardedAdDisplayFailedEvent : OnInterstitialDisplayFailedEvent)?.Invoke(unit.Id, failure));
            return;
        }
        // Set before the overlay exists, so that the NotLoaded written by Closed comes later and
        // is not overwritten.
        unit.State = AdUnitState.Showing;
        unit.Shows++;
        _runner!.ShowOverlay(unit);
        Post(() => (unit.Format == AdFormat.Rewarded ? OnRewardedAdDisplayedEvent : OnInterstitialDisplayedEvent)?.Invoke(unit.Id));
    }

    #endregion

    /// <summary>The SDK's own test screen: its state and every unit's.</summary>
    public static void ShowMediationDebugger()
    {
        EnsureRunner();
        _runner!.ShowDebugger();
    }

    public static bool IsDebuggerShowing => _runner?.IsDebuggerShowing == true;

    /// <summary>Every unit the SDK has been asked about, in first-use order.</summary>
    public static IEnumerable<AdUnit> AllUnits => Units.Values;

    /// <summary>
    /// An unknown id reads as NotLoaded and is not added to the table.
    /// </summary>
    public static AdUnitState StateOf(string unitId) => Units.TryGetValue(unitId, out var unit) ? unit.State : AdUnitState.NotLoaded;

    /// <summary>Forgets everything: not initialised, no units, no overlays, a fresh script.</summary>
    public static void Reset()
    {
        // Destroyed at once rather than later, so the old runner does not go on stepping the state
        // cleared below.
        if (Object.Alive(_runner)) Object.DestroyImmediate(_runner!.gameObject);
        _runner = null;
        // Must run before the table is cleared, as it needs the units. Someone may still hold a
        // forgotten unit; were it still counted, leaving Loading would take LoadingCount from 0 to
        // -1.
        AdUnit.ForgetAll(Units.Values);
        Units.Clear();
        Notices.Clear();
        _sdkKey = null;
        _initFramesLeft = -1;
        IsInitialized = false;
        DataProcessingOptions = Array.Empty<string>();
        // A new script reads the fill rate from the environment again and holds no scripted
        // failures or held closes.
        Script = new AdsScript();
        Texts = null;
        OnSdkInitializedEvent = null;
        OnBannerLoadedEvent = null; OnBannerLoadFailedEvent = null; OnBannerClickedEvent = null;
        OnInterstitialLoadedEvent = null; OnInterstitialLoadFailedEvent = null; OnInterstitialDisplayFailedEvent = null;
        OnInterstitialDisplayedEvent = null; OnInterstitialClickedEvent = null; OnInterstitialHiddenEvent = null;
        OnRewardedAdLoadedEvent = null; OnRewardedAdLoadFailedEvent = null; OnRewardedAdDisplayFailedEvent = null;
        OnRewardedAdDisplayedEvent = null; OnRewardedAdClickedEvent = null; OnRewardedAdHiddenEvent = null;
        OnRewardedAdReceivedRewardEvent = null;
    }

    /// <summary>
    /// A missing lookup, a null or empty answer and an exception all end in the English text, so a
    /// failing lookup does not stop an overlay from being built.
    /// </summary>
    internal static string Text(string key, string english)
    {
        try { return Texts?.Invoke(key) is { Length: > 0 } text ? text : english; }
        catch (Exception e)
        {
            Log.Warning("Ads SDK: text " + key + " could not be looked up (" + e.Message + ")");
            return english;
        }
    }

    #region Frames

    /// <summary>Advances initialisation and pending loads by real time, then hands out this frame's notices.</summary>
    internal static void Tick(float realSeconds)
    {
        // Runs before the loads, so a load ending in the same Tick already counts as initialised.
        // The decrement from 0 to -1 makes this branch run once per countdown.
        if (_initFramesLeft >= 0 && _initFramesLeft-- == 0)
        {
            IsInitialized = true;
            Post(() => OnSdkInitializedEvent?.Invoke());
        }
        if (AdUnit.LoadingCount > 0)
        {
            // FinishLoad only changes the unit and posts a notice. Handlers run after this loop,
            // so a handler that asks for a new unit does not change the table while it is being
            // enumerated.
            foreach (var unit in Units.Values)
            {
                if (unit.State != AdUnitState.Loading) continue;
                unit.LoadLeft -= realSeconds;
                if (unit.LoadLeft <= 0) FinishLoad(unit);
            }
        }
        // The count is taken once, after the loads: their notices go out in this Tick, while those
        // posted by a handler wait for the next. A handler that keeps causing notices therefore
        // cannot hold up the frame.
        for (int count = Notices.Count; count > 0; count--)
        {
            var notice = Notices.Dequeue();
            // An exception is logged and the next notice still runs, though later subscribers of
            // the same event miss this one.
            try { notice(); }
            catch (Exception e) { Log.Exception(e, "Ads SDK: a notice handler failed"); }
        }
    }

    internal static void FillNow(AdFormat format, string unitId)
    {
        EnsureRunner();
        var unit = Unit(unitId, format);
        // A Loading unit passes, and leaving that state ends its timed load. A scripted load
        // failure is not used up here and waits for the next timed load of the format.
        if (unit.State is AdUnitState.Ready or AdUnitState.Showing) return;
        unit.Loads++;
        unit.State = AdUnitState.Ready;
        unit.LastError = null;
        Post(() => LoadedEvent(unit.Format)?.Invoke(unit.Id));
    }

    /// <summary>
    /// Only a Ready unit changes; a pending load or a showing advertisement carries on.
    /// </summary>
    internal static void Expire(string unitId)
    {
        if (Units.TryGetValue(unitId, out var unit) && unit.State == AdUnitState.Ready) unit.State = AdUnitState.NotLoaded;
    }

    private static void StartLoad(AdUnit unit)
    {
        EnsureRunner();
        // Repeated requests neither restart the timer nor post a notice; only NotLoaded and Failed
        // units go on.
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing) return;
        unit.State = AdUnitState.Loading;
        unit.Loads++;
        // Fixed at the start, so changing LoadSeconds later affects only new loads. With 1.5
        // seconds and frames of 0.5, the third Tick reaches 0 and finishes the load.
        unit.LoadLeft = Math.Max(0, Script.LoadSeconds);
    }

    /// <summary>
    /// A scripted failure belongs to a format, not a unit, so the first load of that format to
    /// finish takes it, even when offline.
    /// </summary>
    private static void FinishLoad(AdUnit unit)
    {
        // NextDouble gives 0 up to but not including 1. A rate of 1 therefore always passes the
        // draw, 0 never does, and 0.25 fails draws from 0.25 upwards, about three in four.
        var failure = Script.TakeLoadFailure(unit.Format)
            ?? (!IsInitialized ? AdErrorCode.NotInitialized
                : Application.internetReachability == NetworkReachability.NotReachable ? AdErrorCode.NoNetwork
                : Draws.NextDouble() >= Script.FillRate ? AdErrorCode.NoFill : null);
        if (failure is not null)
        {
            unit.State = AdUnitState.Failed;
            unit.LastError = failure;
            Post(() => LoadFailedEvent(unit.Format)?.Invoke(unit.Id, failure));
            return;
        }
        unit.State = AdUnitState.Ready;
        unit.LastError = null;
        Post(() => LoadedEvent(unit.Format)?.Invoke(unit.Id));
    }

    /// <summary>
    /// Called inside the posted notice, so it picks up the subscribers present at delivery. A
    /// format not named here is reported as rewarded.
    /// </summary>
    private static Action<string>? LoadedEvent(AdFormat format) => format switch
    {
        AdFormat.Banner => OnBannerLoadedEvent,
        AdFormat.Interstitial => OnInterstitialLoadedEvent,
        _ => OnRewardedAdLoadedEvent,
    };

    private static Action<string, string>? LoadFailedEvent(AdFormat format) => format switch
    {
        AdFormat.Banner => OnBannerLoadFailedEvent,
        AdFormat.Interstitial => OnInterstitialLoadFailedEvent,
        _ => OnRewardedAdLoadFailedEvent,
    };

    internal static void NotifyClicked(AdUnit unit) => Post(() =>
        (unit.Format switch
        {
            AdFormat.Banner => OnBannerClickedEvent,
            AdFormat.Interstitial => OnInterstitialClickedEvent,
            _ => OnRewardedAdClickedEvent,
        })?.Invoke(unit.Id));

    /// <summary>
    /// The reward is always named "reward" with amount 1; deciding whether it was earned is left to
    /// the caller.
    /// </summary>
    internal static void NotifyReward(AdUnit unit) => Post(() => OnRewardedAdReceivedRewardEvent?.Invoke(unit.Id, "reward", 1));

    /// <summary>The overlay has gone; its hidden notice follows, unless the script holds it.</summary>
    internal static void Closed(AdUnit unit)
    {
        // Set even when the notice is held, so the unit can load again before the game hears that
        // it was hidden.
        unit.State = AdUnitState.NotLoaded;
        if (Script.HoldClose)
        {
            // ReleaseClose later passes the held units to NotifyHidden.
            Script.HeldCloses.Add(unit);
            return;
        }
        NotifyHidden(unit);
    }

    internal static void NotifyHidden(AdUnit unit) => Post(() =>
        (unit.Format == AdFormat.Rewarded ? OnRewardedAdHiddenEvent : OnInterstitialHiddenEvent)?.Invoke(unit.Id));

    /// <summary>
    /// Notices read their event when they run, so a handler added after posting but before delivery
    /// is still called.
    /// </summary>
    private static void Post(Action notice) => Notices.Enqueue(notice);

    /// <summary>
    /// The format counts only when the id is first used; later calls get the same unit with its
    /// first format.
    /// </summary>
    private static AdUnit Unit(string unitId, AdFormat format)
    {
        if (!Units.TryGetValue(unitId, out var unit)) Units[unitId] = unit = new AdUnit(unitId, format);
        return unit;
    }

    /// <summary>
    /// Tests whether the object is alive, not just null, so a destroyed runner is replaced. The new
    /// one starts without banners or an overlay.
    /// </summary>
    private static void EnsureRunner()
    {
        if (Object.Alive(_runner)) return;
        _runner = AdsSdkRunner.Create();
    }

    #endregion
}
