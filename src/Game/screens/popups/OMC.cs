/*
 * Runs the offer to continue a lost game, from the first digit to one of two reports. OnActive
 * resets the texts and the video flag, OnShown starts the countdown coroutine, and OnHidden stops
 * it. Continue hands two callbacks to the rewarded-video helper, whose answer ends in OnContinue
 * or OnClose; the countdown and the close button end in OnClose. The owner must set both actions,
 * since the popup never closes itself.
 */
using System.Collections;
using System.Globalization;
using Data;
using Pibo.Engine;
using Utils;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The one more chance: the score and a countdown from 5 in real seconds. Watching a video continues the
/// game; closing, a failed video or the end of the countdown end it. The popup decides nothing: it reports
/// through its two actions, and the play screen closes it.
/// </summary>
public class OMC : Controller
{
    public class Data : ZZ.Data
    {
        public int Score;
        public bool UseGold;
    }

    public const string FirstDigit = "5";
    private const int CountdownFrom = 5;

    public Action? OnContinue;
    public Action<int>? OnClose;

    public Text? Score;
    public Text? CountdownText;

    /// <summary>The score line when the text table has none.</summary>
    private const string ScoreFormat = "Score: {0}";

    private Data? _data;
    /// <summary>
    /// Set once the player asks for the video; the countdown then runs out without reporting a
    /// close, leaving the outcome to the video callbacks.
    /// </summary>
    private bool _watchAds;
    /// <summary>
    /// True between OnShown and OnHidden. The two public button methods check it, so clicks during
    /// the opening or closing animation do nothing.
    /// </summary>
    private bool _listening;
    private Coroutine? _countdown;
    private readonly WaitForSecondsRealtime _oneSecond = new(1f);

    public override string SceneName() => C.Scenes.Popups.OMC;

    public override void OnActive(ZZ.Data? data)
    {
        // A null payload keeps the one from before; if there never was one, the score reads 0.
        if (data is not null) _data = (Data)data;
        _watchAds = false;
        if (Score is not null)
            Score.text = string.Format(CultureInfo.InvariantCulture, TextOr("omc.score", ScoreFormat), _data?.Score ?? 0);
        if (CountdownText is not null) CountdownText.text = FirstDigit;
    }

    /// <summary>Shown and listening: the countdown runs.</summary>
    public bool IsShown => _listening;

    /// <summary>
    /// A missing text and an empty one both fail the length pattern and give the fallback.
    /// </summary>
    internal static string TextOr(string key, string fallback) => TextHelper.GetTextByKey(key) is { Length: > 0 } text ? text : fallback;

    public override void OnShown()
    {
        _listening = true;
        // Stops a countdown that is still running, so two never write digits at once.
        if (_countdown is not null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(countdown());
    }

    public override void OnHidden()
    {
        _listening = false;
        if (_countdown is not null) StopCoroutine(_countdown);
        _countdown = null;
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (_listening) close();
    }

    /// <summary>Either continue button: asks for the video.</summary>
    public void Continue()
    {
        if (!_listening) return;
        _watchAds = true;
        var helper = AdsRewardHelper.Instance;
        if (helper is not null)
        {
            // The callbacks are assigned, not added, and before the video is asked for, so an
            // answer given during the call still arrives.
            helper.OnWatchAdsSuccess = onWatchAdsSuccess;
            helper.OnWatchAdsFailed = onWatchAdsFailed;
            helper.ShowVideoAds();
        }
        else Log.Warning("OMC: no rewarded-video helper; the continue does nothing");
        TrackingManager.TrackTapButton("btn_one_more_chance");
    }

    private IEnumerator countdown()
    {
        // OnActive has already written 5, so the loop writes 4, 3, 2, 1, 0, one a second. The
        // extra wait after it keeps 0 visible for a second, which makes six seconds before the
        // close.
        for (int digit = CountdownFrom - 1; digit >= 0; digit--)
        {
            yield return _oneSecond;
            if (CountdownText is not null) CountdownText.text = digit.ToString(CultureInfo.InvariantCulture);
        }
        yield return _oneSecond;
        // Cleared before close, so that hiding the popup in response does not stop a coroutine
        // that is already ending.
        _countdown = null;
        if (!_watchAds) close();
    }

    private void onWatchAdsSuccess()
    {
        AdsRewardHelper.Instance?.ClearAllEvents();
        OnContinue?.Invoke();
    }

    private void onWatchAdsFailed()
    {
        AdsRewardHelper.Instance?.ClearAllEvents();
        close();
    }

    private void close() => OnClose?.Invoke(_data?.Score ?? 0);

    public static void Register() => PopupLayout.Register<OMC>(C.Scenes.Popups.OMC, (popup, panel) =>
    {
        PopupLayout.Label(panel, "Title", TextHelper.GetTextByKey("omc.title"), 280, 68);
        popup.Score = PopupLayout.Label(panel, "Score", "", 170, 52);
        var ring = PopupLayout.Disc(panel, "CountdownRing", 0, 10, 220, Color.Hex("F39A3D"));
        popup.CountdownText = PopupLayout.Label(ring, "CountdownText", FirstDigit, 0, 110);
        popup.CountdownText.color = Color.white;
        PopupLayout.Button(panel, "CloseBtn", TextHelper.GetTextByKey("common.no_thanks.button"), -190, popup.Close);
        PopupLayout.Button(panel, "ContinueBtn", TextHelper.GetTextByKey("omc.continue.button"), 190, popup.Continue);
        var icon = PopupLayout.Disc(panel, "IconContinueBtn", 330, 10, 120, Color.Hex("5BB56A"));
        var play = GameObject.CreateUI("Play", icon).AddComponent<Image>();
        play.rectTransform!.sizeDelta = new System.Numerics.Vector2(60, 60);
        play.sprite = new Sprite("popup_play", 60, 60, new VectorArt().Polygon(Color.white, new(14, 6), new(14, 54), new(54, 30)));
        // Keeps the triangle out of hit testing, so the click belongs to the disc that carries the
        // button.
        play.raycastTarget = false;
        icon.gameObject.AddComponent<Button>().onClick.AddListener(popup.Continue);
    });
}
