/*
 * Collects an address and a message, checks them and hands one JSON record to the database
 * service. The popup has two views, the form with its community strip and the thank-you, and
 * OnActive always starts on the form. Sending runs checkFeedback; a failure flashes the wrong
 * boxes through alert and keeps the form, a success swaps the views and saves. The box colours
 * read in OnActive are the resting colours for the flash and for the clean-up in OnHidden. The
 * close button, the OK button and the back key all leave through close.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Newtonsoft.Json;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Pibo.Sdks.Pages;
using Utils;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The feedback form: an e-mail address and a message, checked, then stored in the realtime database as one
/// JSON record with the device's description under a random title. A wrong field flashes red and says why.
/// </summary>
public class FeedbackController : Controller
{
    public class Data : ZZ.Data
    {
        public Action? OnClose;
    }

    /// <summary>
    /// Counted in characters as typed, so spaces and line breaks count too.
    /// </summary>
    public const int MinimumMessageLength = 10;
    private static readonly Color Alert = new(1f, 0.45f, 0.45f, 1f);

    public XButton? CloseBtn, SendBtn, OkBtn, ComunityBtn, GetTokenBtn;
    public InputField? Email, Content;
    public XText? EmailPlaceholder, FeedbackPlaceholder;
    public GameObject? FeedbackPopup, CommunityPanel, ThankYouPopup;

    /// <summary>
    /// Resting colours of the two boxes, read at each opening; the flash returns to them and
    /// OnHidden restores them.
    /// </summary>
    private Color _contentColor = Color.white, _emailColor = Color.white;
    private int _clickGetTokenCount;
    /// <summary>
    /// Kept non-null, with an empty Data as fallback, so close needs no check of it.
    /// </summary>
    private Data _data = new();

    public override string SceneName() => C.Scenes.Popups.Feedback;

    /// <summary>
    /// Adds the button handlers without clearing earlier ones, so it relies on OnHidden having run
    /// since the last activation; otherwise one click would act twice.
    /// </summary>
    public override void OnActive(ZZ.Data? data)
    {
        if (CloseBtn is not null) CloseBtn.OnClicked += _ => close();
        if (OkBtn is not null) OkBtn.OnClicked += _ => close();
        if (SendBtn is not null) SendBtn.OnClicked += _ => onSendClicked();
        if (ComunityBtn is not null) ComunityBtn.OnClicked += _ => PageOpener.Open(C.Link.LinkFanpage);
        if (GetTokenBtn is not null) GetTokenBtn.OnClicked += _ => onGetToken();
        Email?.SetTextWithoutNotify("");
        Content?.SetTextWithoutNotify("");
        // The colour must be read while the box is at rest. OnHidden puts it back for that reason:
        // a colour read in mid-flash would become the new normal.
        if (Email?.targetGraphic is { } emailBox) _emailColor = emailBox.color;
        if (Content?.targetGraphic is { } contentBox) _contentColor = contentBox.color;
        EmailPlaceholder?.Value = TextHelper.GetTextByKey("email_placeholder");
        FeedbackPlaceholder?.Value = TextHelper.GetTextByKey("feedback_placeholder");
        // A sent message leaves the thank-you view up, so the form view is restored at each
        // opening.
        ThankYouPopup?.SetActive(false);
        FeedbackPopup?.SetActive(true);
        CommunityPanel?.SetActive(true);
        _data = data as Data ?? new Data();
        _clickGetTokenCount = 0;
    }

    public override void OnHidden()
    {
        foreach (var button in new[] { CloseBtn, OkBtn, SendBtn, ComunityBtn, GetTokenBtn }) button?.RemoveAllListeners();
        // The kill goes first, since a tween still running could paint over the restored colour.
        if (Email?.targetGraphic is { } emailBox) { emailBox.DOKill(); emailBox.color = _emailColor; }
        if (Content?.targetGraphic is { } contentBox) { contentBox.DOKill(); contentBox.color = _contentColor; }
    }

    public override void OnKeyBack() => close();

    /// <summary>
    /// Does nothing more when a check fails. Otherwise the views are swapped first and the record
    /// handed over last; nothing here waits for the save.
    /// </summary>
    public void onSendClicked()
    {
        if (!checkFeedback()) return;
        FeedbackPopup?.SetActive(false);
        CommunityPanel?.SetActive(false);
        ThankYouPopup?.SetActive(true);
        // The draw is padded to seven digits, so 42 gives the title User0000042.
        G.RealtimeDatabaseService?.SaveFeedbackData(Title(XRandom.Range(0, 1000000)), Record(Email?.text ?? "", Content?.text ?? ""));
    }

    /// <summary>Both checks always run, so both warnings show at once.</summary>
    private bool checkFeedback()
    {
        bool emailOk = IsEmail(Email?.text);
        if (!emailOk)
        {
            EmailPlaceholder?.Value = TextHelper.GetTextByKey("email_invalid");
            // Once the flash ends the warning gives way to the usual hint with three dots added;
            // the typed address is not touched.
            alert(Email, _emailColor, () => EmailPlaceholder?.Value = TextHelper.GetTextByKey("email_placeholder") + "...");
        }
        bool messageOk = IsLongEnough(Content?.text);
        if (!messageOk)
        {
            FeedbackPlaceholder?.Value = TextHelper.GetTextByKey("feedback_invalid");
            // Copied before the flash starts, so the callback can put back exactly what was
            // rejected, for example a message of five characters.
            var typed = Content?.text ?? "";
            alert(Content, _contentColor, () =>
            {
                // Typing during the flash is undone; an empty field asks for a little more.
                if (typed.Length > 0) Content?.SetTextWithoutNotify(typed);
                else FeedbackPlaceholder?.Value = TextHelper.GetTextByKey("menu.support.feedback_mistake.text");
            });
        }
        return emailOk && messageOk;
    }

    /// <summary>
    /// Only the presence of an at sign is tested; null counts as no address.
    /// </summary>
    public static bool IsEmail(string? text) => text?.Contains('@') ?? false;

    /// <summary>
    /// Null counts as length 0; nine characters fail and ten pass.
    /// </summary>
    public static bool IsLongEnough(string? text) => (text?.Length ?? 0) >= MinimumMessageLength;

    /// <summary>The record's title: "User" and a draw of seven digits.</summary>
    public static string Title(int draw) => string.Format(CultureInfo.InvariantCulture, "User{0:0000000}", draw);

    /// <summary>The record: eight string members in a fixed order, escaped as JSON, so any text stays intact.</summary>
    public static string Record(string email, string feedback)
    {
        // The names are the keys of the stored record, so they are written exactly as spelled
        // here. Two values are less plain than their names: deviceModel joins the processor
        // architecture and the runtime identifier with a space, and deviceType is a constant.
        return JsonMembers.WriteTexts(
            ("Email", email),
            ("Feedback", feedback),
            ("versionApp", Application.version),
            ("flatform", Application.platform.ToString()),
            ("OSVersion", RuntimeInformation.OSDescription),
            ("deviceModel", RuntimeInformation.ProcessArchitecture + " " + RuntimeInformation.RuntimeIdentifier),
            ("deviceName", Environment.MachineName),
            ("deviceType", "Desktop"));
    }

    /// <summary>Three red flashes of the field's box, on real time so they also run over the paused game.</summary>
    private static void alert(InputField? field, Color normal, Action done)
    {
        // With no box to flash, the closing step runs at once, so the caller's placeholder or text
        // is still settled.
        if (field?.targetGraphic is not { } box)
        {
            done();
            return;
        }
        // A second press during a flash starts over from the resting colour instead of from a
        // half-red one.
        box.DOKill();
        box.color = normal;
        var flash = DOTween.Sequence().SetUpdate(true);
        // Each round takes 0.1 s to red and 0.1 s back, so the three last 0.6 s and end on the
        // resting colour.
        for (int i = 0; i < 3; i++)
        {
            flash.Append(box.DOColor(Alert, 0.1f));
            flash.Append(box.DOColor(normal, 0.1f));
        }
        // Appended after the last round, so the field's text changes only when the flashing is
        // over.
        flash.AppendCallback(() => done());
    }

    /// <summary>
    /// Clicks one to nine only count. The tenth resets the count and writes the stored token into
    /// the message field, so another ten are needed to repeat it; OnActive also resets the count.
    /// </summary>
    private void onGetToken()
    {
        if (++_clickGetTokenCount <= 9) return;
        _clickGetTokenCount = 0;
        // A missing entry reads as an empty string, which then shows as the words Invalid Token.
        var token = PlayerPrefs.GetString(C.PlayerPrefKeys.InstanceIdToken, "");
        Content?.SetTextWithoutNotify(string.IsNullOrEmpty(token) ? "Invalid Token" : token);
    }

    /// <summary>
    /// The opener's callback runs before the scene is asked to close.
    /// </summary>
    private void close()
    {
        _data.OnClose?.Invoke();
        SceneManager.Close(false);
    }

    public static void Register() => PopupLayout.Register<FeedbackController>(C.Scenes.Popups.Feedback, new Vector2(920, 1300), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "feedback.title");
        popup.CloseBtn = PopupLayout.CloseButton(panel, "CloseBtn");

        var form = GameObject.CreateUI("FeedbackPopup", panel).rectTransform!;
        // The form is as large as the panel, so positions inside it match positions on the panel,
        // and hiding this one object hides all the fields and the send button.
        form.sizeDelta = panel.sizeDelta;
        (popup.Email, popup.EmailPlaceholder) = Field(form, "Email", new Vector2(0, 390), new Vector2(780, 110), multiLine: false);
        (popup.Content, popup.FeedbackPlaceholder) = Field(form, "Content", new Vector2(0, 40), new Vector2(780, 520), multiLine: true);
        popup.SendBtn = PopupLayout.PillButton(form, "SendBtn", new Vector2(0, -330), new Vector2(420, 130), PopupArt.Green, 50);
        PopupLayout.Keyed(popup.SendBtn.OptText!, "feedback.send.button");
        // The hidden token button sits in the form's bottom left corner.
        var token = GameObject.CreateUI("GetTokenBtn", form).rectTransform!;
        token.anchoredPosition = new Vector2(-390, -330);
        token.sizeDelta = new Vector2(110, 110);
        var tokenImage = token.gameObject.AddComponent<Image>();
        // Almost fully transparent: the button has an image to work with, but the player sees
        // nothing there.
        tokenImage.color = Color.white.WithAlpha(0.001f);
        popup.GetTokenBtn = token.gameObject.AddComponent(new XButton { OptButton = token.gameObject.AddComponent<Button>(), OptImage = tokenImage, IsSoundEnable = false });
        popup.FeedbackPopup = form.gameObject;

        // A child of the panel and not of the form, which is why sending has to hide it
        // separately.
        var community = GameObject.CreateUI("CommunityPanel", panel).rectTransform!;
        community.anchoredPosition = new Vector2(0, -520);
        community.sizeDelta = new Vector2(780, 110);
        popup.ComunityBtn = PopupLayout.PillButton(community, "ComunityBtn", Vector2.Zero, new Vector2(520, 100), PopupArt.Plum, 36);
        PopupLayout.Keyed(popup.ComunityBtn.OptText!, "feedback.community.button");
        popup.CommunityPanel = community.gameObject;

        var thanks = GameObject.CreateUI("ThankYouPopup", panel).rectTransform!;
        thanks.sizeDelta = panel.sizeDelta;
        PopupLayout.Picture(thanks, "Cat", PopupArt.CatFace(false), new Vector2(0, 200));
        PopupLayout.Keyed(PopupLayout.Text(thanks, "Thanks", new Vector2(0, -60), new Vector2(760, 200), 46, PopupArt.Ink), "feedback.thanks.text");
        popup.OkBtn = PopupLayout.PillButton(thanks, "OkBtn", new Vector2(0, -330), new Vector2(400, 130), PopupArt.Green, 50);
        PopupLayout.Keyed(popup.OkBtn.OptText!, "ok");
        // Built hidden, as it covers the same area as the form; onSendClicked shows it.
        thanks.gameObject.SetActive(false);
        popup.ThankYouPopup = thanks.gameObject;
    });

    /// <summary>An entry box with its label, placeholder and caret.</summary>
    internal static (InputField Field, XText Placeholder) Field(RectTransform parent, string name, Vector2 at, Vector2 size, bool multiLine)
    {
        // The box's image is the graphic that the warning flash tints; the typed text and the hint
        // are its children.
        var box = GameObject.CreateUI(name, parent).rectTransform!;
        box.anchoredPosition = at;
        box.sizeDelta = size;
        var image = box.gameObject.AddComponent<Image>();
        image.sprite = PopupArt.Pill(size.X, size.Y, Color.white);
        // Replaces the pill set just above, so only single-line boxes keep the pill shape.
        if (multiLine) image.sprite = ShopArt.Row(size.X, size.Y);
        var field = box.gameObject.AddComponent<InputField>();
        // The box's colour is driven by the warning flash, so the field's own state tinting is
        // switched off.
        field.transition = Selectable.Transition.None;
        field.lineType = multiLine ? InputField.LineType.MultiLineNewline : InputField.LineType.SingleLine;
        field.characterLimit = multiLine ? 1000 : 120;
        field.caretColor = PopupArt.Ink;
        var textSize = size - new Vector2(60, multiLine ? 50 : 30);
        var text = PopupLayout.Text(box, "Text", Vector2.Zero, textSize, 40, PopupArt.Ink);
        text.alignment = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        text.horizontalOverflow = multiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        var hint = PopupLayout.Text(box, "Placeholder", Vector2.Zero, textSize, 40, PopupArt.Grey);
        // Same size, place and alignment as the text, so the hint stands where typing will begin.
        hint.alignment = text.alignment;
        field.textComponent = text;
        field.placeholder = hint;
        // The hint is returned in its XText form because the controller rewrites it for warnings.
        return (field, PopupWidgets.Keep(hint));
    }
}
