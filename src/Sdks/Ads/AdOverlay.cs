/*
 * Builds an advertisement's interface in its constructor and then runs it from elapsed time. The
 * owner calls Tick with real seconds; Tick adds them up and hands the total to Show, which derives
 * the bar, texts and buttons from it and reports the reward. The close button and the scripted run
 * both end in Close, which releases the input hold, destroys the objects and notifies AdsSdk
 * before the Closed subscribers. The unit's format decides which nullable parts exist, and Show
 * tests the same format before using them.
 */
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Pibo.Sdks.Ads;

/// <summary>
/// A full-screen advertisement over every canvas; what lies beneath takes no taps. A tap on the
/// advertisement is a click. An interstitial counts down its close button in real time; a rewarded video
/// runs with a progress bar, earns its reward at the end and can be closed at any time.
/// </summary>
internal sealed class AdOverlay
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 CornerSize = new(340, 100);
    private static readonly Vector2 Corner = new(330, 850);
    private const float BarWidth = 900;

    private readonly GameObject _root;
    /// <summary>
    /// Set only for units that are not rewarded; the reward text, bar fill and ball are set only
    /// for rewarded ones.
    /// </summary>
    private readonly Text? _countdown;
    private readonly Button _close;
    private readonly Text? _rewardText;
    private readonly RectTransform? _barFill;
    private readonly RectTransform? _ball;
    private float _elapsed;
    private bool _rewarded;
    private bool _closed;
    /// <summary>
    /// Makes the first Tick the only one that consults the script's automatic actions.
    /// </summary>
    private bool _scriptedTurnDone;

    public AdOverlay(RectTransform canvas, AdUnit unit)
    {
        // Assigned first, because the Show call at the end of the constructor already reads it.
        Unit = unit;
        bool rewarded = unit.Format == AdFormat.Rewarded;
        _root = GameObject.CreateUI("AdOverlay", canvas);
        _root.rectTransform!.Stretch();
        _root.AddComponent<Image>().color = AdArt.Backdrop;
        // The root covers the whole canvas and receives the clicks. The decorative images and
        // labels above it have raycasts off, so tapping them counts as well; only the close button
        // takes its own taps.
        _root.AddComponent<Button>().onClick.AddListener(() => AdsSdk.NotifyClicked(Unit));
        // Paired with ReleaseOverlay in Close; without that call the hold would outlast the
        // overlay.
        EventSystem.current.HoldForOverlay();

        AdArt.Label(_root.transform, "AdLabel", new Vector2(-330, 880), new Vector2(360, 60), 36, AdArt.Muted, TextAnchor.MiddleLeft).text =
            AdsSdk.Text("ads.label", "Advertisement");
        var card = Card(_root.transform, "AdCard").rectTransform;
        AdArt.Label(card, "AdTitle", new Vector2(0, -300), new Vector2(800, 90), 60, AdArt.Backdrop).text =
            AdsSdk.Text("ads.sample.title", "Sample advertisement");
        AdArt.Label(card, "AdBody", new Vector2(0, -410), new Vector2(800, 110), 40, AdArt.Bar).text =
            AdsSdk.Text("ads.sample.body", "A real advertisement would play here.");
        var cta = AdArt.Box(_root.transform, "AdCallToAction", Centre, new Vector2(0, -640), new Vector2(780, 110));
        var ctaImage = cta.gameObject.AddComponent<Image>();
        ctaImage.sprite = AdArt.Pill(780, 110, AdArt.Accent);
        ctaImage.raycastTarget = false;
        var ctaLabel = AdArt.Label(cta, "Label", Vector2.Zero, new Vector2(720, 90), 46, AdArt.Backdrop);
        ctaLabel.horizontalOverflow = HorizontalWrapMode.Overflow;
        ctaLabel.text = AdsSdk.Text("ads.cta", "Tap to learn more");

        _close = AdArt.PillButton(_root.transform, "AdCloseButton", Centre, Corner, CornerSize, AdsSdk.Text("ads.close", "Close"), Close);
        if (rewarded)
        {
            _ball = AdArt.Box(card, "AdVideoBall", Centre, Vector2.Zero, new Vector2(110, 110));
            var ball = _ball.gameObject.AddComponent<Image>();
            ball.sprite = AdArt.Disc(110, AdArt.Accent);
            ball.raycastTarget = false;
            _rewardText = AdArt.Label(_root.transform, "AdRewardText", new Vector2(0, -770), new Vector2(900, 70), 44, AdArt.Ink);
            var bar = AdArt.Box(_root.transform, "AdRewardBar", Centre, new Vector2(0, -850), new Vector2(BarWidth, 30));
            var barImage = bar.gameObject.AddComponent<Image>();
            barImage.color = AdArt.Bar;
            barImage.raycastTarget = false;
            _barFill = AdArt.Box(bar, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 30));
            // Anchor and pivot are both at the left edge, so the fill grows rightwards as Show
            // widens it from 0 to 900.
            _barFill.pivot = new Vector2(0, 0.5f);
            var fill = _barFill.gameObject.AddComponent<Image>();
            fill.color = AdArt.Accent;
            fill.raycastTarget = false;
        }
        else
        {
            // Wider than the button it gives way to, on one line: the text shrinks rather than wraps.
            _countdown = AdArt.Label(_root.transform, "AdCountdown", Corner - new Vector2(60, 0), CornerSize + new Vector2(120, 0), 44, AdArt.Ink,
                TextAnchor.MiddleRight);
            _countdown.horizontalOverflow = HorizontalWrapMode.Overflow;
            _close.gameObject.SetActive(false);
        }
        // Sets the texts and buttons before the first Tick; an interstitial with a countdown of
        // zero can be closed at once.
        Show(0);
    }

    /// <summary>The sample advertisement's picture, laid out as the overlay shows it.</summary>
    internal static Image Card(Transform parent, string name)
    {
        var card = AdArt.Box(parent, name, Centre, new Vector2(0, 60), new Vector2(880, 1100));
        var image = card.gameObject.AddComponent<Image>();
        image.sprite = AdArt.Card(880, 1100);
        image.raycastTarget = false;
        return image;
    }

    public AdUnit Unit { get; }
    public bool IsRewardEarned => _rewarded;
    public event Action? Closed;

    /// <summary>
    /// The scripted actions wait for the first Tick instead of running in the constructor, so the
    /// creator can subscribe to Closed before the overlay closes itself.
    /// </summary>
    public void Tick(float realSeconds)
    {
        if (_closed) return;
        if (!_scriptedTurnDone)
        {
            _scriptedTurnDone = true;
            var script = AdsSdk.Script;
            if (Unit.Format == AdFormat.Rewarded && script.AutoWatch)
            {
                // Jumps to the end of the video so that Show reports the reward before Close: with
                // 15 seconds, elapsed becomes 15 and progress 1.
                _elapsed = script.RewardedSeconds;
                Show(_elapsed);
                Close();
                return;
            }
            // Also reached by a rewarded unit when AutoWatch is off; it then closes at zero
            // progress, without a reward.
            if (script.AutoClose)
            {
                Close();
                return;
            }
        }
        _elapsed += realSeconds;
        Show(_elapsed);
    }

    /// <summary>The close button: the overlay goes; a rewarded video closed before its end earns nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set before the notifications, so a handler that calls Close again returns at once and
        // the input hold is released only one time.
        _closed = true;
        EventSystem.current.ReleaseOverlay();
        Object.Destroy(_root);
        // AdsSdk hears of the closing before the Closed subscribers do. IsRewardEarned keeps its
        // value, so they can still read it.
        AdsSdk.Closed(Unit);
        Closed?.Invoke();
    }

    /// <summary>
    /// Works from the total time, not from a step, so Tick can jump straight to any moment.
    /// </summary>
    private void Show(float elapsed)
    {
        var script = AdsSdk.Script;
        if (Unit.Format == AdFormat.Rewarded)
        {
            // The floor of 0.01 keeps the division below from dividing by zero.
            float length = Math.Max(0.01f, script.RewardedSeconds);
            float progress = Math.Clamp(elapsed / length, 0, 1);
            // The flag limits the reward to one notification, although progress stays at 1 on
            // every later Tick.
            if (progress >= 1 && !_rewarded)
            {
                _rewarded = true;
                AdsSdk.NotifyReward(Unit);
            }
            _barFill!.sizeDelta = new Vector2(BarWidth * progress, 30);
            // Rounded up, so a started second still counts: with a length of 15 and 12.4 elapsed,
            // 2.6 shows as 3.
            int left = (int)Math.Ceiling(length - elapsed);
            _rewardText!.text = _rewarded
                ? AdsSdk.Text("ads.reward_earned", "Reward earned!")
                : string.Format(CultureInfo.InvariantCulture, AdsSdk.Text("ads.reward_in", "Reward in {0} s"), Math.Max(1, left));
            // A ball bouncing across the picture stands for the video.
            float phase = elapsed / 2f % 1f;
            // A triangle wave with a two-second cycle: phase 0 gives -320, 0.25 gives 0, 0.5 gives
            // 320, and then it runs back.
            float x = -320 + 640 * (phase < 0.5f ? phase * 2 : 2 - phase * 2);
            // The absolute sine makes one bounce per second: height 60 at whole seconds, 320
            // halfway between.
            _ball!.anchoredPosition = new Vector2(x, 60 + 260 * MathF.Abs(MathF.Sin(elapsed * MathF.PI)));
            return;
        }
        // Rounded up, so the button waits for the full countdown: with 5 seconds, 4.1 elapsed
        // still shows 1, and 5 gives 0. The countdown and the button swap on the same test, so
        // exactly one is active.
        int secondsLeft = (int)Math.Ceiling(script.InterstitialCountdownSeconds - elapsed);
        bool canClose = secondsLeft <= 0;
        _countdown!.gameObject.SetActive(!canClose);
        _close.gameObject.SetActive(canClose);
        if (!canClose)
            _countdown.text = string.Format(CultureInfo.InvariantCulture, AdsSdk.Text("ads.close_in", "Close in {0}"), secondsLeft);
    }
}
