/*
 * Runs a rating dialog whose single pair of buttons serves two questions in turn. OnActive always
 * starts at the first question and binds the buttons to rate and stepTwo; stepTwo rebinds them to
 * the feedback question and swaps the wording and picture behind a shrink-and-grow of the board.
 * The answer is recorded as negative in OnShown and turned positive only by rate, so every other
 * way out leaves it negative. OnHidden drops the handlers and stops a swap that is still running.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Pibo.Sdks.Pages;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// The two-step rating request. Rating opens the store page; the first "no" turns the dialog into the sad
/// cat asking for feedback, whose yes opens the feedback form and whose no just closes. Being shown already
/// postpones the next request.
/// </summary>
public class Rates : Controller
{
    public class Data : ZZ.Data
    {
        /// <summary>Kept for the opener; the dialog never runs it.</summary>
        public Action? OnClose;
    }

    // The second step's English wording; the table holds it in every language under these keys.
    public const string SadTitleKey = "rate.sad.title", SadContentKey = "rate.sad.content.text", SadYesKey = "rate.sad.yes.button", SadNoKey = "rate.sad.no.button";
    public const string SadTitle = "MeowMeow\u2026";
    public const string SadContent = "Pibo feel sad already!\nPlease give Pibo feedback.";
    public const string SadYes = "Ok,sure";
    public const string SadNo = "No, thanks";
    /// <summary>
    /// Length of one half of the swap; shrinking and growing together take 0.6 s.
    /// </summary>
    public const float SwapSeconds = 0.3f;

    public XButton? NoBtn;
    public XButton? RateBt;
    public XText? TitleText;
    public XText? ContentText;
    public XText? YesButtonText;
    public XText? NoButtonText;
    public Image? IconCat;
    public Sprite? SpriteCatSad;
    public Sprite? SpriteCatHappy;
    public Transform? BoardRate;

    /// <summary>
    /// A null payload in OnActive leaves the former one in place.
    /// </summary>
    private Data? _data;
    /// <summary>
    /// Kept so that OnHidden can stop it; stays null when the second step is shown without a board
    /// to animate.
    /// </summary>
    private Sequence? _swap;

    /// <summary>True once the first "no" has turned the dialog to its second step.</summary>
    public bool IsSecondStep { get; private set; }

    public override string SceneName() => C.Scenes.Popups.Rate;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        if (data is not null) _data = (Data)data;
        showFirstStep();
        // Clearing before adding leaves one handler on each button even when the popup is
        // activated again without having been hidden, and removes handlers left from the second
        // step.
        unbind();
        if (NoBtn is not null) NoBtn.OnClicked += _ => stepTwo();
        if (RateBt is not null) RateBt.OnClicked += _ => rate();
    }

    public override void OnShown()
    {
        PlayerPrefs.SetInt(C.PlayerPrefKeys.Rate.HasShowRate, 1);
        // Recorded on showing rather than on the "no" button, so a dialog left in any other way
        // counts as declined too.
        UserHelper.SetShowRateResult(false);
    }

    public override void OnHidden()
    {
        unbind();
        // The board is also what the popup's own animation scales; a swap cut short must not finish later.
        _swap?.Kill();
        _swap = null;
    }

    private void unbind()
    {
        NoBtn?.RemoveAllListeners();
        RateBt?.RemoveAllListeners();
    }

    private void rate()
    {
        // Overrides the negative result that OnShown recorded.
        UserHelper.SetShowRateResult(true);
        TrackingManager.TrackTapButton("btn_rate_popup");
        PlayerPrefs.SetInt(C.PlayerPrefKeys.Rate.HasRateApp, 1);
        // Saved before the store page takes the player out of the game, so the flag is already
        // written if they do not come back.
        PlayerPrefs.Save();
        PageOpener.Open(C.Link.LinkRateApp);
        SceneManager.Close(false);
    }

    private void stepTwo()
    {
        // The first step's handlers have to go before the new ones are added; otherwise "yes"
        // would open the store page as well as the feedback form, and "no" would start this step
        // again.
        unbind();
        IsSecondStep = true;
        if (NoBtn is not null) NoBtn.OnClicked += _ => SceneManager.Close(false);
        if (RateBt is not null) RateBt.OnClicked += _ =>
        {
            SceneManager.Close(true);
            SceneManager.View(C.Scenes.Popups.Feedback, false, true, null, true);
        };
        // With no board to scale, the wording changes at once.
        if (BoardRate is null)
        {
            showSadStep();
            return;
        }
        // The board shrinks to nothing by 0.3 s, the callback changes texts and picture while it
        // cannot be seen, and it is back at full size at 0.6 s. SetUpdate(true) runs the sequence
        // on unscaled time, so it also plays while the game is paused through its time scale.
        _swap = DOTween.Sequence()
            .Append(BoardRate.DOScale(0f, SwapSeconds).SetEase(Ease.InBack))
            .AppendCallback(showSadStep)
            .Append(BoardRate.DOScale(1f, SwapSeconds).SetEase(Ease.OutBack))
            .SetUpdate(true);
    }

    private void showFirstStep()
    {
        // A dialog reopened after a "no" has to get back everything showSadStep changed, so the
        // two methods must cover the same texts and the same picture.
        IsSecondStep = false;
        TitleText?.Value = TextHelper.GetTextByKey("rate.title");
        ContentText?.Value = TextHelper.GetTextByKey("rate.content.text");
        YesButtonText?.Value = TextHelper.GetTextByKey("rate.yes.button");
        NoButtonText?.Value = TextHelper.GetTextByKey("rate.no.button");
        if (IconCat is not null && SpriteCatHappy is not null) IconCat.sprite = SpriteCatHappy;
    }

    private void showSadStep()
    {
        TitleText?.Value = TextHelper.GetTextByKey(SadTitleKey);
        ContentText?.Value = TextHelper.GetTextByKey(SadContentKey);
        if (IconCat is not null && SpriteCatSad is not null) IconCat.sprite = SpriteCatSad;
        YesButtonText?.Value = TextHelper.GetTextByKey(SadYesKey);
        NoButtonText?.Value = TextHelper.GetTextByKey(SadNoKey);
    }

    public static void Register() => PopupLayout.Register<Rates>(C.Scenes.Popups.Rate, new Vector2(880, 900), (popup, panel) =>
    {
        // The whole panel is the board, so the swap scales ribbon, cat, text and buttons together.
        popup.BoardRate = panel;
        var title = PopupLayout.Ribbon(panel, "TitleText");
        popup.TitleText = title.gameObject.AddComponent(new XText { Text = title });
        popup.SpriteCatHappy = PopupArt.CatFace(false);
        popup.SpriteCatSad = PopupArt.CatFace(true);
        var cat = PopupLayout.Picture(panel, "IconCat", popup.SpriteCatHappy, new Vector2(0, 190));
        popup.IconCat = cat.GetComponent<Image>();
        var content = PopupLayout.Text(panel, "ContentText", new Vector2(0, -40), new Vector2(760, 200), 44);
        // Two messages share this box in every language, so the size may fall from 44 to 28 to fit
        // the longer ones.
        content.resizeTextForBestFit = true;
        content.resizeTextMinSize = 28;
        content.resizeTextMaxSize = 44;
        popup.ContentText = content.gameObject.AddComponent(new XText { Text = content });
        (popup.NoBtn, popup.RateBt) = PopupLayout.ButtonPair(panel, -300, null, null);
        // The button pair is built with null for its label keys because the two steps write the
        // labels through these wrappers.
        popup.NoButtonText = popup.NoBtn.OptText!.gameObject.AddComponent(new XText { Text = popup.NoBtn.OptText });
        popup.YesButtonText = popup.RateBt.OptText!.gameObject.AddComponent(new XText { Text = popup.RateBt.OptText });
    });
}
