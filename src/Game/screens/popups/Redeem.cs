/*
 * Takes a typed code through local checks to the realtime database and turns the answer into a
 * reward or a message. OnActive binds the buttons and subscribes to the answers; onSendClick tries
 * support codes, then the connection, then empty input, and only then sends. One pending flag ties
 * it together: it blocks a second send, and it keeps the subscription alive when the popup is
 * hidden before the answer. In that case the answer itself ends the subscription, through
 * answered.
 */
using System.Globalization;
using System.Numerics;
using Framework;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// The redeem form: a gift code goes to the realtime database, which consumes it and answers with its reward,
/// gold or the removal of advertisements, granted only then. Send stays off while a lookup is under way. A few
/// support codes, deployment settings, show or switch diagnostic values instead.
/// </summary>
public class Redeem : Controller
{
    public class Data : ZZ.Data
    {
        public Action? OnClose;
    }

    public const float FailMessageSeconds = 3f;

    /// <summary>The support codes by their deployment setting, in the order they are compared.</summary>
    public static readonly string[] SupportCodeSettings =
    {
        "redeem_code_debug_on", "redeem_code_level_difficulty", "redeem_code_game_speed", "redeem_code_ad_frequency",
        "redeem_code_debug_off", "redeem_code_debug_state", "redeem_code_install_version",
    };

    public XButton? SendBt, CloseBt;
    public InputField? userCode;
    public XText? message;

    private Data? _data;
    /// <summary>
    /// Set just before a code is sent and cleared by either answer; change it through setPending so
    /// that the Send button follows.
    /// </summary>
    private bool _pending;
    private bool _subscribed;
    private Tween? _clearMessage;
    private readonly Action<string> _success, _fail;

    public Redeem()
    {
        _success = onRedeemSuccess;
        _fail = onRedeemFail;
    }

    /// <summary>A code was sent and no answer has come back yet.</summary>
    public bool IsPending => _pending;

    public override string SceneName() => C.Scenes.Popups.Redeem;

    protected override void OnEnable() => LocalizeTexts.RefreshAll();

    public override void OnActive(ZZ.Data? data)
    {
        // A null payload or one of another type is ignored, and the former one stays.
        if (data is Data payload) _data = payload;
        if (CloseBt is not null) CloseBt.OnClicked += _ => close();
        if (SendBt is not null) SendBt.OnClicked += _ => onSendClick();
        subscribe();
        setPending(false);
    }

    public override void OnShown()
    {
        userCode?.SetTextWithoutNotify("");
        message?.Value = "";
    }

    public override void OnHidden()
    {
        // OnActive adds new lambdas at each activation, so without this they would pile up and one
        // tap would run several handlers.
        CloseBt?.RemoveAllListeners();
        SendBt?.RemoveAllListeners();
        // A lookup under way still gets its answer, so a consumed code is never lost.
        if (!_pending) unsubscribe();
        // Stops a clearing that is still counting, so it cannot blank the message of a later
        // showing.
        _clearMessage?.Kill();
        // Leaving the popup hides the banner for a profile that has advertisements removed;
        // without a profile service nothing is hidden.
        if (G.ProfileService?.IsRemoveAds ?? false) G.AdsService?.HideBanner();
    }

    private void close()
    {
        userCode?.SetTextWithoutNotify("");
        message?.Value = "";
        SceneManager.Close(false);
    }

    public void onSendClick()
    {
        // Guards the method itself, since it is public and can be called without the button.
        if (_pending) return;
        var code = userCode?.text ?? "";
        // Support codes come first, so they are answered without a connection and are not sent to
        // the database. Null means the text is no support code and goes on to the next checks.
        if (SupportAnswer(code) is { } answer)
        {
            message?.Value = answer;
            return;
        }
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            message?.Value = TextHelper.GetTextByKey("noads.network_unavailable");
            return;
        }
        if (code.Length == 0)
        {
            message?.Value = TextHelper.GetTextByKey("popup.redeem.inputcode");
            return;
        }
        if (G.RealtimeDatabaseService is not { } db) return;
        // Set before the call, so an answer that arrives inside Redeem can clear it; in the other
        // order Send would stay off after such an answer.
        setPending(true);
        db.Redeem(code);
    }

    /// <summary>The line a support code answers with, after its effect; null for any other text.</summary>
    public static string? SupportAnswer(string code)
    {
        // Stays -1 when nothing matches, which leads to the null answer. The search stops at the
        // first match, so of two settings holding the same code the earlier one wins. A setting
        // that is missing or empty matches nothing, so empty input is not taken for a support
        // code.
        int at = -1;
        for (int i = 0; i < SupportCodeSettings.Length && at < 0; i++)
            if (DeploymentSettings.Get(SupportCodeSettings[i]) is { Length: > 0 } value && value == code) at = i;
        var inv = CultureInfo.InvariantCulture;
        // The cases are positions in SupportCodeSettings: "redeem_code_debug_off" is entry 4 and
        // so case 4. Inserting or moving an entry there means renumbering here.
        switch (at)
        {
            case 0:
                UserHelper.SetEnableDebugMode(true);
                return string.Format(inv, "EnableDebugMode: {0}", UserHelper.EnableDebugMode);
            case 1: return string.Format(inv, "AdditionLevelDifficuty: {0}", UserHelper.AdditionLevelDifficuty);
            case 2: return string.Format(inv, "GameSpeedRatio: {0}", UserHelper.GameSpeedRatio);
            case 3: return string.Format(inv, "Ad Frequency: {0}", UserHelper.EnableAdFrequence);
            case 4:
                UserHelper.SetEnableDebugMode(false);
                return string.Format(inv, "EnableDebugMode: {0}", UserHelper.EnableDebugMode);
            case 5: return string.Format(inv, "EnableDebugMode: {0}", UserHelper.EnableDebugMode);
            case 6: return "Install version: " + UserHelper.InstalVersion + ", Group: " + UserHelper.ABTestingGroup;
            default: return null;
        }
    }

    /// <summary>The code was consumed: its reward is granted now.</summary>
    private void onRedeemSuccess(string value)
    {
        // Comes first so that each outcome below, including an unreadable reward, ends the wait.
        answered();
        var profile = G.ProfileService;
        // The answer's text selects the reward: "removeads" removes advertisements, a whole number
        // such as "250" adds 250 gold, and any other text grants nothing and is shown inside the
        // message. Only the last case leaves the typed code in the field.
        if (value == "removeads")
        {
            profile?.SetRemoveAds(true);
            profile?.SetRedeemRemoveAds(true);
            G.AdsService?.HideBanner();
            message?.Value = TextHelper.GetTextByKey("popup.redeem.removeads");
        }
        else if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int gold))
        {
            profile?.AddGold(gold);
            message?.Value = SubscriptionButton.Format(TextHelper.GetTextByKey("popup.redeem.success"), gold);
        }
        else
        {
            message?.Value = SubscriptionButton.Format(TextHelper.GetTextByKey("popup.redeem.cannot.get.gold"), value);
            return;
        }
        userCode?.SetTextWithoutNotify("");
    }

    private void onRedeemFail(string text)
    {
        answered();
        message?.Value = text;
        // Without this, a failure at 0 s and another at 2 s would let the first timer blank the
        // second message at 3 s, after one second instead of three.
        _clearMessage?.Kill();
        _clearMessage = DOVirtual.DelayedCall(FailMessageSeconds, () => message?.Value = "", ignoreTimeScale: true);
    }

    private void subscribe()
    {
        // After a hide with a lookup under way the handlers are still attached, so reopening must
        // not add them again, or one answer would grant its reward twice. Without a database the
        // flag stays false and the next activation tries again.
        if (_subscribed || G.RealtimeDatabaseService is not { } db) return;
        db.OnRedeemSuccess += _success;
        db.OnRedeemFail += _fail;
        _subscribed = true;
    }

    private void unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (G.RealtimeDatabaseService is not { } db) return;
        db.OnRedeemSuccess -= _success;
        db.OnRedeemFail -= _fail;
    }

    private void answered()
    {
        setPending(false);
        // Finishes what OnHidden put off: a popup hidden during the lookup is inactive now and no
        // longer needs the events. A visible one stays subscribed for the next code.
        if (!gameObject.activeInHierarchy) unsubscribe();
    }

    private void setPending(bool pending)
    {
        _pending = pending;
        if (SendBt is not null) SendBt.Enable = !pending;
    }

    public static void Register() => PopupLayout.Register<Redeem>(C.Scenes.Popups.Redeem, new Vector2(880, 760), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "setting.redeem.button");
        popup.CloseBt = PopupLayout.CloseButton(panel, "CloseBt");
        var (field, hint) = FeedbackController.Field(panel, "userCode", new Vector2(0, 150), new Vector2(740, 120), multiLine: false);
        field.characterLimit = 64;
        hint.Value = TextHelper.GetTextByKey("popup.redeem.inputcode");
        hint.gameObject.AddComponent(new LocalizeText { KeyText = "popup.redeem.inputcode" });
        popup.userCode = field;
        var line = PopupLayout.Text(panel, "message", new Vector2(0, -20), new Vector2(760, 150), 36, PopupArt.PlumDeep, bold: true);
        // The line also shows text sent by the database, whose length is not known here, so the
        // size may fall from 36 to 22 to fit.
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = 22;
        line.resizeTextMaxSize = 36;
        popup.message = PopupWidgets.Keep(line);
        popup.SendBt = PopupLayout.PillButton(panel, "SendBt", new Vector2(0, -230), new Vector2(420, 130), PopupArt.Green, 50);
        PopupLayout.Keyed(popup.SendBt.OptText!, "popup.redeem.button");
    });
}
