/*
 * Holds a running game still and leads out of it. OnActive registers a time-scale request of zero,
 * and each way out gives it back, with OnHidden as the last place that does. Resume closes the
 * popup directly, replay and how-to-play first ask through the YesNo popup, and home may pass
 * through an interstitial whose close event, time-out or failure all meet in onInterstitialClose.
 * The switches are filled from the stored settings before their handlers are attached, and from
 * then on each change is written straight back.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Framework.Service;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;
using ZTask;
using ZZ;
using Object = Pibo.Engine.Object;

namespace Scenes.Popups;

/// <summary>
/// The way from a running game back home. Game time stands still while it is up; every way out lets it
/// run again. It offers resume, a confirmed replay, home (after an interstitial when one is due), the
/// how-to-play game, the feedback form and the music, sound-with-haptics and hint switches.
/// </summary>
public class Pause : Controller
{
    public class Data : ZZ.Data
    {
        public int Score;
    }

    /// <summary>
    /// Seconds of real time between the end of the interstitial and the opening of the home screen.
    /// </summary>
    public const float HomeAfterInterstitial = 0.2f;
    /// <summary>An interstitial that has not closed by then never will; home opens without it.</summary>
    public const float InterstitialCloseTimeout = 45f;

    public Action? OnReplay;
    public Action? OnExit;
    public Action? OnHowToPlay;

    public XButton? CloseBtn, ExitBtn, RestartBtn, SuportBtn, HowToPlayBtn;
    public XToggle? MusicToggle, SoundToggle, HintToggle;
    public Text? lbHint;

    private Data? _data;
    /// <summary>
    /// The id of the time-scale request; a value above zero means that this popup is holding game
    /// time, and -1 means that it is not.
    /// </summary>
    private int _pauseGameTimeScaler = -1;
    /// <summary>
    /// Set only while the way home waits for an interstitial. It doubles as the latch that lets
    /// just the first of close, time-out and failure go on.
    /// </summary>
    private Action<string>? _interstitialClose;
    private Coroutine? _interstitialTimeout;

    public override string SceneName() => C.Scenes.Popups.Pause;

    /// <summary>The id of this popup's time-scale request: positive while game time is stopped.</summary>
    public int TimeScaleRequest => _pauseGameTimeScaler;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        // A null payload leaves the earlier one in place.
        if (data is not null) _data = (Data)data;
        setSwitches();
        // Time stops on activation and not in OnShown, so the game does not run on behind the
        // opening animation.
        pauseGame();
    }

    public override void OnShown()
    {
        // These lambdas are not kept, so they cannot be taken off one by one; OnHidden clears the
        // whole listener list instead.
        if (CloseBtn is not null) CloseBtn.OnClicked += _ => onClose();
        if (ExitBtn is not null) ExitBtn.OnClicked += _ => onExit();
        if (RestartBtn is not null) RestartBtn.OnClicked += _ => onRestart();
        if (SuportBtn is not null) SuportBtn.OnClicked += _ => onSuport();
        if (HowToPlayBtn is not null) HowToPlayBtn.OnClicked += _ => onHowToPlay();
        // Read again before the change handlers are attached, so that setting the switches cannot
        // be taken for a change by the player.
        setSwitches();
        if (MusicToggle is not null) MusicToggle.OnChange += onMusicChanged;
        if (SoundToggle is not null) SoundToggle.OnChange += onSoundChanged;
        if (HintToggle is not null) HintToggle.OnChange += onHintChanged;
    }

    public override void OnHidden()
    {
        CloseBtn?.RemoveAllListeners();
        ExitBtn?.RemoveAllListeners();
        RestartBtn?.RemoveAllListeners();
        SuportBtn?.RemoveAllListeners();
        HowToPlayBtn?.RemoveAllListeners();
        MusicToggle?.RemoveAllListeners();
        SoundToggle?.RemoveAllListeners();
        HintToggle?.RemoveAllListeners();
        // Covers any closing that did not resume by itself. After onClose this is a second call,
        // so resumeGame has to bear being repeated.
        resumeGame();
    }

    private void setSwitches()
    {
        var audio = G.AudioPlayer;
        // Without an audio player both switches show as on.
        if (MusicToggle is not null) MusicToggle.IsOn = audio?.IsEnableMusic ?? true;
        if (SoundToggle is not null) SoundToggle.IsOn = audio?.IsEnableSound ?? true;
        bool hint = UserHelper.EnableHint;
        if (HintToggle is not null) HintToggle.IsOn = hint;
        updateTextButtonHint(hint);
    }

    private void pauseGame()
    {
        // Activation while already paused must not register again: the new id would overwrite the
        // old one, and the first request could then never be given back.
        if (_pauseGameTimeScaler > 0) return;
        _pauseGameTimeScaler = TimeScaler.Register(0);
    }

    /// <summary>
    /// The id goes by reference so that Unregister can reset it, which lets a later pauseGame
    /// register anew.
    /// </summary>
    private void resumeGame() => TimeScaler.Unregister(ref _pauseGameTimeScaler);

    public void onClose()
    {
        resumeGame();
        TrackingManager.TrackTapButton("btn_continue_pause");
        SceneManager.Close(true);
    }

    public void onExit()
    {
        // Tested before anything is changed, so with no home scene the popup simply stays as it
        // is.
        if (!SceneManagement.IsRegistered(C.Scenes.Home))
        {
            Log.Info("Pause: there is no home screen in this build yet; the game goes on");
            return;
        }
        resumeGame();
        // Told once for either route, before the interstitial, so the play screen hears of the
        // exit even if the ad takes long.
        OnExit?.Invoke();
        if (!canShowAds())
        {
            goHome();
            return;
        }
        G.AudioPlayer?.PauseLoopBackgroundMusic();
        _interstitialClose = onInterstitialClose;
        // The close handler and the timer are both in place before the interstitial is shown, so a
        // close reported at once is not missed.
        G.AdsService?.AddInterstitialCloseEvent(_interstitialClose);
        _interstitialTimeout = TaskManager.StartCoroutine(interstitialTimeout());
        // A failing show is treated like a close: onInterstitialClose removes the handler, cancels
        // the timer and goes home with the music resumed.
        try { G.AdsService?.ShowInterstitial(true); }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to show the interstitial on the way home. Error: " + e.Message, true);
            onInterstitialClose("");
        }
    }

    /// <summary>
    /// A missing profile or ads service counts as no ad due, and the player goes straight home.
    /// </summary>
    private static bool canShowAds() => (G.ProfileService?.NeedShowAds ?? false) && (G.AdsService?.IsInterstitialLoaded() ?? false);

    private void onInterstitialClose(string unit)
    {
        // The close and the time-out race; whichever comes first takes the player home.
        if (_interstitialClose is null) return;
        G.AdsService?.RemoveInterstitialCloseEvent(_interstitialClose);
        _interstitialClose = null;
        // When the time-out itself is the caller, the field is already null, so the coroutine does
        // not try to stop itself.
        if (_interstitialTimeout is not null) TaskManager.StopCoroutine(_interstitialTimeout);
        _interstitialTimeout = null;
        // The delay ignores the time scale, so it ends even if something else is still holding
        // game time at zero.
        DOVirtual.DelayedCall(HomeAfterInterstitial, () =>
        {
            G.AudioPlayer?.ResumeLoopBackgroundMusic();
            goHome();
        }, ignoreTimeScale: true);
    }

    // Real time on the persistent runner: the way home must not hang on an interstitial that never reports.
    private IEnumerator interstitialTimeout()
    {
        yield return new WaitForSecondsRealtime(InterstitialCloseTimeout);
        _interstitialTimeout = null;
        UserHelper.DebugLog("The interstitial did not close within " + InterstitialCloseTimeout.ToString(CultureInfo.InvariantCulture) + " s; going home", true);
        onInterstitialClose("timeout");
    }

    private static void goHome() => SceneManager.Scene(C.Scenes.Home, true, null);

    /// <summary>
    /// The work waits for the Yes answer. Time is running again before OnReplay, so the new round
    /// does not begin frozen.
    /// </summary>
    public void onRestart() => confirm("htp.content.text2", "ok", () =>
    {
        clearTrial();
        SceneManager.Close(true);
        resumeGame();
        OnReplay?.Invoke();
    });

    public void onSuport() => SceneManager.View(C.Scenes.Popups.Feedback, false, true, null, true);

    public void onHowToPlay()
    {
        clearTrial();
        confirm("htp.content.text", "htp.start.button", () =>
        {
            OnHowToPlay?.Invoke();
            SceneManager.Close(true);
            // The data of the running game goes before the play scene is opened again with the
            // tutorial forced.
            G.GameDataService?.ClearGameData();
            SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = true });
            resumeGame();
        });
    }

    /// <summary>
    /// Opens the question over this popup with an empty title. No runs a single close, while Yes
    /// leaves the closing to the action passed in.
    /// </summary>
    private static void confirm(string descriptionKey, string yesKey, Action onYes) =>
        SceneManager.View(C.Scenes.Popups.YesNo, false, true, new YesNoController.Data
        {
            Title = "",
            Description = TextHelper.GetTextByKey(descriptionKey),
            Yes = TextHelper.GetTextByKey(yesKey),
            OnYes = onYes,
            OnNo = () => SceneManager.Close(true),
        }, true);

    private static void clearTrial()
    {
        var profile = G.ProfileService;
        // Zero stands for no trial skin, and the profile is written only when there is one to end.
        if (profile is not null && profile.CharacterSkinTrial != 0) profile.SetChacracterSkinTrial(0);
    }

    private void onMusicChanged(bool isOn, XToggle _)
    {
        if (G.AudioPlayer is { } audio) audio.IsEnableMusic = isOn;
    }

    /// <summary>
    /// One switch sets sound and haptics together, while setSwitches reads its position from the
    /// sound setting alone.
    /// </summary>
    private void onSoundChanged(bool isOn, XToggle _) => PopupWidgets.SetSoundAndHaptics(isOn);

    private void onHintChanged(bool isOn, XToggle _)
    {
        UserHelper.SetEnableHint(isOn);
        updateTextButtonHint(isOn);
    }

    /// <summary>
    /// The word beside the hint switch is a separate text, so it must be rewritten whenever the
    /// switch is set from code or by the player.
    /// </summary>
    private void updateTextButtonHint(bool isOn)
    {
        if (lbHint is not null) lbHint.text = TextHelper.GetTextByKey(isOn ? "menu.on.button" : "menu.off.button");
    }

    public static void Register() => PopupLayout.Register<Pause>(C.Scenes.Popups.Pause, new Vector2(880, 1320), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "pause.title");
        // The resume button takes the place of a close cross: it is stored in CloseBtn and runs
        // onClose.
        popup.CloseBtn = PopupLayout.PillButton(panel, "CloseBtn", new Vector2(0, 420), new Vector2(600, 140), PopupArt.Green, 56);
        PopupLayout.Keyed(popup.CloseBtn.OptText!, "pause.resume.button");

        popup.RestartBtn = PopupLayout.PillButton(panel, "RestartBtn", new Vector2(-160, 250), new Vector2(290, 120), PopupArt.Orange, 44);
        PopupLayout.Keyed(popup.RestartBtn.OptText!, "pause.restart.button");
        popup.ExitBtn = PopupLayout.PillButton(panel, "ExitBtn", new Vector2(160, 250), new Vector2(290, 120), PopupArt.Plum, 44);
        PopupLayout.Keyed(popup.ExitBtn.OptText!, "pause.home.button");

        popup.MusicToggle = SwitchRow(panel, "Music", "music", "menu.music.text", 90, out _);
        popup.SoundToggle = SwitchRow(panel, "Sound", "sound", "menu.sound.text", -40, out _);
        // Only this row is needed afterwards, to hold the on or off word; the other two discard
        // it.
        popup.HintToggle = SwitchRow(panel, "Hint", "hint", "menu.hint.text", -170, out var hintRow);
        popup.lbHint = PopupLayout.Text(hintRow, "lbHint", new Vector2(120, 0), new Vector2(150, 60), 36, PopupArt.PlumDeep, bold: true);

        popup.HowToPlayBtn = PopupLayout.PillButton(panel, "HowToPlayBtn", new Vector2(0, -340), new Vector2(600, 120), PopupArt.Plum, 44);
        PopupLayout.Keyed(popup.HowToPlayBtn.OptText!, "menu.howtoplay.button");
        popup.SuportBtn = PopupLayout.PillButton(panel, "SuportBtn", new Vector2(0, -490), new Vector2(600, 120), PopupArt.Grey, 44);
        PopupLayout.Keyed(popup.SuportBtn.OptText!, "menu.support.button");
    });

    /// <summary>
    /// Builds one line with icon, label and switch, placed relative to the row's centre, so y alone
    /// moves the line. The callers use 90, -40 and -170, which leaves 20 between rows 110 high.
    /// </summary>
    private static XToggle SwitchRow(RectTransform panel, string name, string icon, string key, float y, out RectTransform row)
    {
        row = GameObject.CreateUI(name + "Row", panel).rectTransform!;
        row.anchoredPosition = new Vector2(0, y);
        row.sizeDelta = new Vector2(640, 110);
        PopupLayout.Picture(row, name + "Icon", PopupArt.SwitchIcon(icon), new Vector2(-270, 0));
        var label = PopupLayout.Text(row, name + "Label", new Vector2(-60, 0), new Vector2(300, 80), 46, PopupArt.Ink, bold: true);
        label.alignment = TextAnchor.MiddleLeft;
        PopupLayout.Keyed(label, key);
        return PopupLayout.Switch(row, name + "Toggle", new Vector2(240, 0));
    }
}
