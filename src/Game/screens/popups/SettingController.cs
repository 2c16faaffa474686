/*
 * Runs the settings popup: OnActive attaches the handlers and shows the stored state, and OnHidden
 * removes the handlers again, so the two must stay paired. Changes go straight to the audio
 * player, the profile or the scene manager; there is no save step on closing. Keyed texts refresh
 * through LocalizeTexts, while the version line and the on/off labels are composed here and must
 * be rewritten after a change of language. The cloud restore is asynchronous: it subscribes for
 * one answer, and that answer leads either to the conflict dialog or to a message.
 */
using System.Collections;
using Gameplay;
using Pibo.Engine;
using Pibo.Sdks.Ads;
using Pibo.Sdks.Pages;
using Utils;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The settings popup: music, and sound with haptics; the language among seven; feedback, how to play, the
/// terms and privacy pages, the other apps, the redeem dialog, the restore of progress from the cloud save,
/// and, after ten taps on its hidden spot, the advertisement SDK's test screen.
/// </summary>
public partial class SettingController : Controller
{
    public class Data : ZZ.Data { }

    public const int TestSuiteTaps = 10;

    /// <summary>The languages by their index in the panel, as the profile stores them.</summary>
    public static readonly SystemLanguage[] Languages =
    {
        SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.Japanese, SystemLanguage.ChineseSimplified,
        SystemLanguage.French, SystemLanguage.German, SystemLanguage.Korean,
    };

    /// <summary>
    /// The two plain colours serve both the build of the language plates and SetEnableLanguage, so
    /// an unmarked plate looks the same before and after the first choice.
    /// </summary>
    private static readonly Color UnselectedOutline = new(170 / 255f, 139 / 255f, 110 / 255f, 1);
    private static readonly Color UnselectedText = new(1f, 242 / 255f, 226 / 255f, 1);

    public XButton? BackBtn, LanguageBt, SupportBt, HowToPlayBt, MoreAppBt, TermOfUseBt, PolicyBt, OpenApp1Bt, OpenApp2Bt, OpenApp3Bt,
        TestSuiteBt, OpenRedeemBt, CloseLanguageBt, CloseMoreAppBt, EnglishBt, RusianBt, JapanBt, ChineseBt, FrenchBt, GermanBt, KoreanBt,
        RestoreGameProgressBt;
    public XToggle? MusicToggle, SoundToggle;
    public XText? lbVersion, lbSound, lbMusic, messageResultPurchase;
    public GameObject? LanguagePopup, CreditsPopup, AboutPopup, PurchasePopup, MoreAppPopup;
    /// <summary>
    /// The ticks, labels and outlines share the index of Languages: element 5 of each belongs to
    /// German.
    /// </summary>
    public GameObject?[] listTicks = new GameObject?[7];
    /// <summary>The language labels; each sits on a plate that stands for its outline.</summary>
    public Text?[] listTextButton = new Text?[7];
    public Image?[] listOutlines = new Image?[7];

    private Data? _data;
    private int _clickTestSuiteCount;
    /// <summary>
    /// True from the start of a cloud read until its answer; while it is set, further taps on the
    /// restore button are ignored, so the handler is not subscribed twice.
    /// </summary>
    private bool didClickRestorGameProgress;
    /// <summary>
    /// True while the no-saved-game message is up, so that a second one is not stacked on it; the
    /// message's onHidden callback clears it.
    /// </summary>
    private bool displayingNoSyncPopup;
    private readonly CloudConflict _conflict = new();
    /// <summary>
    /// One delegate instance is kept for both subscribing to and unsubscribing from the cloud
    /// helper's event.
    /// </summary>
    private readonly Action<bool> _cloudHandler;

    public SettingController() => _cloudHandler = onCloudDataSyncCompleted;

    /// <summary>A conflict dialog opened from here is up.</summary>
    public bool displayingConflictPopup => _conflict.Showing;

    public override string SceneName() => C.Scenes.Popups.Settings;

    public override void OnActive(ZZ.Data? data)
    {
        // Opening without a payload, or with one of another type, leaves the earlier value in
        // place.
        if (data is Data payload) _data = payload;
        writeVersion();
        _clickTestSuiteCount = 0;
        wire(BackBtn, onClose);
        wire(LanguageBt, onChangeLang);
        wire(SupportBt, onSupportClicked);
        wire(HowToPlayBt, onHowToPlay);
        wire(MoreAppBt, onMoreAppClicked);
        wire(TermOfUseBt, onTermOfUseClicked);
        wire(PolicyBt, onPrivacyPolicyClicked);
        wire(OpenApp1Bt, onOpenApp1Click);
        wire(OpenApp2Bt, onOpenApp2Click);
        wire(OpenApp3Bt, onOpenApp3Click);
        wire(TestSuiteBt, onTestSuiteClick);
        wire(OpenRedeemBt, onOpenRedeemClick);
        wire(CloseLanguageBt, onLanguagePopupClosed);
        wire(CloseMoreAppBt, onCloseMoreAppClicked);
        wire(EnglishBt, onEnglishClick);
        wire(RusianBt, onRusianClick);
        wire(JapanBt, onJapaneseClick);
        wire(ChineseBt, onChineseClick);
        wire(FrenchBt, onFrenchClick);
        wire(GermanBt, onGermanClick);
        wire(KoreanBt, onKoreanClick);
        wire(RestoreGameProgressBt, onRestoreGameProgressClicked);

        var audio = G.AudioPlayer;
        if (MusicToggle is not null)
        {
            // The stored value is set before the handler is attached, so filling in the switch
            // cannot run onMusicChanged and write the setting back. Without an audio player the
            // switch shows on. The sound switch below follows the same order.
            MusicToggle.IsOn = audio?.IsEnableMusic ?? true;
            MusicToggle.OnChange += onMusicChanged;
        }
        if (SoundToggle is not null)
        {
            SoundToggle.IsOn = audio?.IsEnableSound ?? true;
            SoundToggle.OnChange += onSoundChanged;
        }
        updateTextButtonMusic();
        updateTextButtonSound();
        MoreAppBt?.gameObject.SetActive(false);
        if (LayoutHelper.IsSpecialResolution() && CloseMoreAppBt?.transform is { } close)
            close.localPosition = close.localPosition with { Y = close.localPosition.Y - 100 };
        updateAllTextLocalize();
    }

    /// <summary>
    /// Every handler attached in OnActive is dropped here. Without this, a second opening would add
    /// a second set, and one tap on an entry would act twice. A button newly wired in OnActive must
    /// be added to this list too.
    /// </summary>
    public override void OnHidden()
    {
        foreach (var button in new[] { BackBtn, LanguageBt, SupportBt, HowToPlayBt, MoreAppBt, TermOfUseBt, PolicyBt, OpenApp1Bt, OpenApp2Bt, OpenApp3Bt,
                     TestSuiteBt, OpenRedeemBt, CloseLanguageBt, CloseMoreAppBt, EnglishBt, RusianBt, JapanBt, ChineseBt, FrenchBt, GermanBt, KoreanBt,
                     RestoreGameProgressBt })
            button?.RemoveAllListeners();
        MusicToggle?.RemoveAllListeners();
        SoundToggle?.RemoveAllListeners();
    }

    /// <summary>
    /// Adapts a handler without arguments to the button's event and skips a button that was not
    /// built. The lambda is not kept, so it cannot be unsubscribed singly; RemoveAllListeners is
    /// the way to detach it.
    /// </summary>
    private static void wire(XButton? button, Action handler)
    {
        if (button is not null) button.OnClicked += _ => handler();
    }

    private void writeVersion() => lbVersion?.Value = TextHelper.GetTextByKey("version") + " " + Application.version;

    #region Switches

    private void onMusicChanged(bool isOn, XToggle _)
    {
        if (G.AudioPlayer is { } audio) audio.IsEnableMusic = isOn;
        // The label is read back from the toggle's IsOn and not from the argument, so the toggle
        // must already hold its new value when it raises OnChange.
        updateTextButtonMusic();
    }

    private void onSoundChanged(bool isOn, XToggle _)
    {
        // One switch drives two settings: haptics follow the sound.
        PopupWidgets.SetSoundAndHaptics(isOn);
        updateTextButtonSound();
    }

    /// <summary>
    /// The ?? binds tighter than the conditional, so this reads as (IsOn ?? true) ? on : off; with
    /// no toggle the label says on.
    /// </summary>
    private void updateTextButtonMusic() => lbMusic?.Value = TextHelper.GetTextByKey(MusicToggle?.IsOn ?? true ? "menu.on.button" : "menu.off.button");

    private void updateTextButtonSound() => lbSound?.Value = TextHelper.GetTextByKey(SoundToggle?.IsOn ?? true ? "menu.on.button" : "menu.off.button");

    private void updateAllTextLocalize()
    {
        LocalizeTexts.RefreshAll();
        // RefreshAll is followed by these two calls because the state labels carry no key and have
        // to be looked up here.
        updateTextButtonMusic();
        updateTextButtonSound();
    }

    #endregion

    #region Language

    private void onChangeLang()
    {
        LanguagePopup?.SetActive(true);
        // IndexOf gives -1 for a language outside the seven, and Max turns that into 0, so English
        // is marked; German gives 5 and is marked as it is.
        SetEnableLanguage(Math.Max(0, Array.IndexOf(Languages, TextHelper.CurrentLanguage())));
    }

    /// <summary>Marks one language: its tick shows and its label turns white on black; the others go back to the plain look.</summary>
    public void SetEnableLanguage(int index)
    {
        // Each plate is set on every call, so the earlier mark goes without being remembered. An
        // index outside 0 to 6 would leave no language marked. The length and null checks let a
        // shorter or partly filled array pass.
        for (int i = 0; i < Languages.Length; i++)
        {
            bool selected = i == index;
            if (i < listTicks.Length) listTicks[i]?.SetActive(selected);
            if (i < listOutlines.Length && listOutlines[i] is { } outline) outline.color = selected ? Color.black : UnselectedOutline;
            if (i < listTextButton.Length && listTextButton[i] is { } label) label.color = selected ? Color.white : UnselectedText;
        }
    }

    private void onLanguagePopupClosed() => LanguagePopup?.SetActive(false);

    /// <summary>
    /// The number each handler passes is a position in Languages, from 0 for English to 6 for
    /// Korean.
    /// </summary>
    private void onEnglishClick() => chooseLanguage(0);
    private void onRusianClick() => chooseLanguage(1);
    private void onJapaneseClick() => chooseLanguage(2);
    private void onChineseClick() => chooseLanguage(3);
    private void onFrenchClick() => chooseLanguage(4);
    private void onGermanClick() => chooseLanguage(5);
    private void onKoreanClick() => chooseLanguage(6);

    /// <summary>
    /// Marks the plate, stores the language, and only then looks the texts up again; rewriting them
    /// first would still use the old language. The panel stays open, so the player sees the result
    /// and can choose again.
    /// </summary>
    private void chooseLanguage(int index)
    {
        SetEnableLanguage(index);
        G.ProfileService?.SetLanguage(Languages[index]);
        writeVersion();
        updateAllTextLocalize();
        // The local notification data is refreshed in a coroutine, so the choice does not wait for
        // it; without a data service this step is skipped.
        if (G.DataService is { } content) StartCoroutine(content.RefeshDataLocalPushNotification());
    }

    #endregion

    #region Entries

    private void onClose() => SceneManager.Close(false);

    private void onSupportClicked() => SceneManager.View(C.Scenes.Popups.Feedback, false, true, null, true);

    private void onHowToPlay()
    {
        // With no saved game, or no game data service, nothing can be lost and the tutorial starts
        // at once. Otherwise the player is asked first, because a yes clears the saved game.
        if (!(G.GameDataService?.HasSaved ?? false))
        {
            playTutorial();
            return;
        }
        SceneManager.View(C.Scenes.Popups.YesNo, false, true, new YesNoController.Data
        {
            Title = "",
            Description = TextHelper.GetTextByKey("htp.content.text"),
            Yes = TextHelper.GetTextByKey("htp.start.button"),
            OnYes = () =>
            {
                // The question is closed before the data is cleared and the gameplay scene is
                // requested, so the dialog does not stay open into the change of scene.
                SceneManager.Close(true);
                G.GameDataService?.ClearGameData();
                playTutorial();
            },
            OnNo = () => SceneManager.Close(true),
        }, true);
    }

    private static void playTutorial() =>
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = true });

    private void onTermOfUseClicked() => PageOpener.Open(C.Link.LinkTermOfUse);

    private void onPrivacyPolicyClicked() => PageOpener.Open(C.Link.LinkPrivacyPolicy);

    private void onMoreAppClicked()
    {
        TrackingManager.TrackOpenScreen("scr_more_app");
        MoreAppPopup?.SetActive(true);
        updateAllTextLocalize();
    }

    private void onCloseMoreAppClicked() => MoreAppPopup?.SetActive(false);

    private void onOpenApp1Click()
    {
        TrackingManager.TrackMoreAppQoliXClick();
        PageOpener.Open(C.Link.LinkQoliX);
    }

    private void onOpenApp2Click()
    {
        TrackingManager.TrackMoreAppGostrelClick();
        PageOpener.Open(C.Link.LinkGostrelApp);
    }

    private void onOpenApp3Click()
    {
        TrackingManager.TrackMoreAppFivelClick();
        PageOpener.Open(C.Link.LinkFivelApp);
    }

    private void onTestSuiteClick()
    {
        // Taps 1 to 9 return here. The tenth makes the count 10, which is no longer <= 9, so it
        // resets the count and opens the screen; ten more are then needed. No time limit applies:
        // the count otherwise restarts only when the popup opens.
        if (++_clickTestSuiteCount <= TestSuiteTaps - 1) return;
        _clickTestSuiteCount = 0;
        AdsSdk.ShowMediationDebugger();
    }

    private void onOpenRedeemClick() =>
        SceneManager.View(C.Scenes.Popups.Redeem, false, true, new Redeem.Data { OnShown = _ => { }, OnHidden = _ => { } }, true);

    // Scene-bound entries of the credits, about and purchase panels.
    public void onCreditsClicked() => CreditsPopup?.SetActive(true);
    public void onAboutCloseClicked() => AboutPopup?.SetActive(false);
    public void onWallpapersClicked() { }

    public void onRestorePurchaseClicked()
    {
        PurchasePopup?.SetActive(true);
        // The message is looked up at each opening, so it follows the current language although
        // the text has no key.
        messageResultPurchase?.Value = TextHelper.GetTextByKey("setting.no.purchase.restore");
    }

    #endregion

    #region Cloud restore

    /// <summary>
    /// Asks the cloud helper for a read and leaves the outcome to onCloudDataSyncCompleted. Without
    /// a helper the player is told at once, and the guard flag is not touched.
    /// </summary>
    private void onRestoreGameProgressClicked()
    {
        if (didClickRestorGameProgress) return;
        var cloud = G.CloudDataHelper;
        if (cloud is null)
        {
            showNoSavedGame();
            return;
        }
        didClickRestorGameProgress = true;
        // Subscribing comes before CheckSyncData, and so does setting the flag: an answer raised
        // during that call is then still received, and the handler's own reset is not overwritten
        // afterwards.
        cloud.OnReceiveDataCompleted += _cloudHandler;
        if (cloud.CheckSyncData()) return;
        // No read started (cloud save off, or not signed in yet), so no answer would ever come: say so at once.
        cloud.OnReceiveDataCompleted -= _cloudHandler;
        didClickRestorGameProgress = false;
        showNoSavedGame();
    }

    /// <summary>
    /// Receives the one answer to a restore. Its argument is not used; what counts is whether the
    /// helper reports a conflict, which opens the dialog where the conflict is settled. At the end
    /// it clears the flag and unsubscribes itself, so later reads do not bring up dialogs here and
    /// the button works again.
    /// </summary>
    private void onCloudDataSyncCompleted(bool _)
    {
        var cloud = G.CloudDataHelper;
        if (cloud is not null && cloud.IsConflict() && !_conflict.Showing) _conflict.Open();
        else showNoSavedGame();
        didClickRestorGameProgress = false;
        if (cloud is not null) cloud.OnReceiveDataCompleted -= _cloudHandler;
    }

    /// <summary>
    /// Shared by the three ways a restore can end without a conflict dialog: no cloud helper, no
    /// read started, or an answer that does not open one.
    /// </summary>
    private void showNoSavedGame()
    {
        if (displayingNoSyncPopup) return;
        displayingNoSyncPopup = true;
        MessageBoxes.Show(TextHelper.GetTextByKey("setting.no_saved_game.title"), TextHelper.GetTextByKey("luckydraw.pleasetryagain"), useOkButton: false, onHidden: () => displayingNoSyncPopup = false);
    }

    #endregion
}
