/*
 * Runs the main menu's life cycle. OnActive refreshes the figures, starts the bubble and updates
 * the hero a frame later; OnShown wires the buttons and starts the entry offers; OnHidden undoes
 * the wiring and stops the tweens. Much of the work is delayed, so callbacks check alive or
 * showing again when they come due. The offers form a chain in which the retention gift waits
 * until the daily reward popup is hidden.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Pibo.Sdks.Pages;
using UI;
using Utils;
using ZTask;
using ZZ;

namespace Scenes;

/// <summary>
/// The screen "Home", the main menu: gold, silver, best score and rank, the hero in the chosen skin with a
/// bubble that pops in and out, the lucky-draw button, and the ways to the play screen, the rating page,
/// settings, statistics, the shop, the wheel and the hero picker. On entry it offers the day's reward and
/// then the retention gift when they are due.
/// </summary>
public class Home : Controller
{
    /// <summary>
    /// Serves twice: as the wait after the screen is shown, and as the pause between the daily
    /// reward closing and the retention gift.
    /// </summary>
    public const float OfferDelay = 0.5f;
    public const float CrossPromoDelay = 1.2f;
    public const float SkinChangeDelay = 0.15f;

    public XButton? PlayBtn, RateBtn, MenuBtn, ScoreBtn, NoAdsBtn, GoldBtn, LuckyDrawBtn, OpenSpecialCharacterBtn;
    public LuckyDrawButton? LuckyDrawBtnUI;
    public XText? GoldText, SliverText, BestScoreText;
    public MainCharacter? mainCharacter;
    public RankProcess? rankProcess;
    public CharacterSelect? CharacterSelect;
    public Template? _changeCharacterEffect;
    public GameObject? boardPopup;

    private Sequence? seq;
    private Tween? _t2;
    /// <summary>
    /// Set when play is tapped and cleared once the play screen reports it is shown; in between,
    /// further requests to play are dropped.
    /// </summary>
    private bool openingMainGameplay;
    /// <summary>
    /// Unlike the button listeners, the picker's two events are not removed in OnHidden. Without
    /// this flag a second OnShown would subscribe again, and one choice would be handled twice.
    /// </summary>
    private bool _heroEventsAdded;
    private bool _shown;

    public bool IsOpeningGameplay => openingMainGameplay;
    public bool IsBubbleLooping => seq is not null && seq.IsActive();

    public override string SceneName() => C.Scenes.Home;

    public override void OnActive(ZZ.Data? data)
    {
        updateData();
        animShowBoardPopup();
        G.ProfileService?.ResetDailyRewardIfAny();
        TaskManager.DoNextFrame(() => { if (alive) updateMC(); });
    }

    public override void OnFocus(bool isFocus)
    {
        if (isFocus) updateData();
    }

    /// <summary>
    /// Adds listeners each time it runs, so it relies on OnHidden having removed the earlier ones;
    /// otherwise one tap would act twice.
    /// </summary>
    public override void OnShown()
    {
        _shown = true;
        rankProcess?.Init(true);
        Listen(PlayBtn, _ => goGamePlay());
        Listen(RateBtn, _ => rate());
        Listen(MenuBtn, _ => open(TrackingManager.ButtonName.BtMenuHome, C.Scenes.Popups.Settings, true, null));
        Listen(ScoreBtn, _ => open(TrackingManager.ButtonName.BtScoreHome, C.Scenes.Statistics, true, null));
        Listen(NoAdsBtn, _ => openShop());
        Listen(GoldBtn, _ => openShop());
        Listen(LuckyDrawBtn, _ => open(TrackingManager.ButtonName.BtLuckyDrawHome, C.Scenes.Popups.LuckyDraw, true, null));
        Listen(OpenSpecialCharacterBtn, _ => CharacterSelect?.Show());
        if (CharacterSelect is not null && !_heroEventsAdded)
        {
            _heroEventsAdded = true;
            CharacterSelect.OnSelectCharacter += onSelectCharacter;
            CharacterSelect.OnWatchAdsTryCharacterSuccess += goGamePlay;
        }
        if (UserHelper.CanShowPromotion())
            _t2 = DOVirtual.DelayedCall(CrossPromoDelay, () => { if (alive && _shown) Views.Open(C.Scenes.Popups.CrossPromo, true); });
        LuckyDrawBtnUI?.OnShown();
        checkAndShowDailyReward(OfferDelay);
    }

    public override void OnHidden()
    {
        _shown = false;
        // Has to name the same buttons that OnShown listens to. A button added there but not here
        // would gather one more listener on each visit.
        foreach (var button in new[] { PlayBtn, RateBtn, MenuBtn, ScoreBtn, NoAdsBtn, GoldBtn, LuckyDrawBtn, OpenSpecialCharacterBtn })
            button?.RemoveAllListeners();
        LuckyDrawBtnUI?.OnHidden();
        _t2?.Kill();
        _t2 = null;
        seq?.Kill(true);
        // With the field cleared, IsBubbleLooping reports false until OnActive starts a new
        // sequence.
        seq = null;
    }

    /// <summary>
    /// Enough for callbacks that only refresh texts or the hero, which is harmless while the screen
    /// is hidden. Opening a popup needs the stricter showing.
    /// </summary>
    private bool alive => this is { IsDestroyed: false };

    // A step of the entry chain or a delayed effect that comes due after the screen was left does nothing.
    private bool showing => alive && _shown;

    private static void Listen(XButton? button, Action<XButton> onClick)
    {
        if (button is not null) button.OnClicked += onClick;
    }

    /// <summary>
    /// Shows zeros when there is no profile. The invariant culture keeps the digits independent of
    /// the device's region, while the best score's wording still comes from the player's language.
    /// </summary>
    private void updateData()
    {
        var profile = G.ProfileService;
        if (GoldText is not null) GoldText.Value = (profile?.Gold ?? 0).ToString(CultureInfo.InvariantCulture);
        if (SliverText is not null) SliverText.Value = (profile?.Silver ?? 0).ToString(CultureInfo.InvariantCulture);
        if (BestScoreText is not null)
            BestScoreText.Value = string.Format(CultureInfo.InvariantCulture, TextHelper.GetTextByKey("gameover.best.text"), profile?.BestScore ?? 0);
        TaskManager.DoNextFrame(() => { if (alive) LuckyDrawBtnUI?.Refresh(); });
    }

    /// <summary>
    /// One cycle lasts 12.1 seconds: 1.5 hidden, 0.3 growing, 5 open, 0.3 shrinking, 5 hidden. From
    /// the second cycle on, the bubble is therefore away for 6.5 seconds between showings. The old
    /// sequence is killed first, as two would fight over the same scale.
    /// </summary>
    private void animShowBoardPopup()
    {
        if (boardPopup is null) return;
        var bubble = boardPopup.transform;
        bubble.localScale = Vector2.Zero;
        seq?.Kill();
        seq = DOTween.Sequence()
            .AppendInterval(1.5f)
            .Append(bubble.DOScale(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(5f)
            .Append(bubble.DOScale(0f, 0.3f).SetEase(Ease.InBack))
            .AppendInterval(5f)
            .SetLoops(-1)
            .SetTarget(bubble);
    }

    private void updateMC()
    {
        if (mainCharacter is null) return;
        // Init is given the default skin, so UpdateSkin has to follow it for the chosen one to
        // show.
        mainCharacter.Init(MainCharacter.Skin.Character_Default);
        mainCharacter.UpdateSkin();
    }

    #region Entry offers

    /// <summary>
    /// The daily reward needs an open count above 1, so it is skipped on a count of 1 even if it is
    /// due, and also before the tutorial is passed. When any condition fails, the chain moves
    /// straight on to the retention gift with the same delay.
    /// </summary>
    private void checkAndShowDailyReward(float delay)
    {
        var profile = G.ProfileService;
        if (profile is not null && profile.NeedShowDailyReward() && UserHelper.GetOpenGameCount() > 1 && profile.HasPassTutorial)
        {
            StartCoroutine(showDailyReward(delay));
            return;
        }
        checkAndShowRetentionGift(delay);
    }

    private IEnumerator showDailyReward(float delay)
    {
        yield return new WaitForSeconds(delay);
        // Leaving the screen during the wait ends the whole chain, the retention gift included.
        if (!showing) yield break;
        var data = new ZZ.Data();
        data.OnHidden = _ =>
        {
            if (!alive) return;
            updateData();
            checkAndShowRetentionGift(OfferDelay);
        };
        // If the popup does not open, its OnHidden cannot carry the chain on, so the gift is
        // checked from here.
        if (!Views.Open(C.Scenes.Popups.DailyReward, true, data)) checkAndShowRetentionGift(OfferDelay);
    }

    /// <summary>
    /// Whether a gift is due is decided before the delay; whether the screen is still shown is
    /// decided after it.
    /// </summary>
    private void checkAndShowRetentionGift(float delay)
    {
        if (!UserHelper.NeedShowRetentionGift()) return;
        TaskManager.DoSecondsAfter(() =>
        {
            if (!showing) return;
            var data = new ZZ.Data();
            data.OnHidden = _ => { if (alive) updateData(); };
            Views.Open(C.Scenes.Popups.RetentionGift, true, data);
        }, delay);
    }

    #endregion

    #region Buttons

    /// <summary>
    /// Reached from the play button and from the picker after a rewarded video. The bubble is
    /// stopped even when the request is then dropped as a repeat.
    /// </summary>
    private void goGamePlay()
    {
        seq?.Kill();
        if (openingMainGameplay) return;
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtPlayHome);
        openingMainGameplay = true;
        var data = new GameplayController.Data { ForcePlayTutorial = false };
        data.OnShown = _ => openingMainGameplay = false;
        SceneManager.Scene(C.Scenes.Gameplay, true, data);
    }

    private static void rate()
    {
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtRateHome);
        PageOpener.Open(C.Link.LinkRateApp);
    }

    private void openShop()
    {
        var data = new Scenes.Popups.Shop.Data();
        data.OnHidden = _ => { if (alive) updateData(); };
        open(TrackingManager.ButtonName.BtShopHome, C.Scenes.Popups.Shop, false, data);
    }

    private static void open(string tap, string scene, bool animated, ZZ.Data? data)
    {
        TrackingManager.TrackTapButton(tap);
        Views.Open(scene, animated, data);
    }

    /// <summary>
    /// Ignores the index because the picker stores the choice in the profile before raising the
    /// event. The effect starts at once and the skin changes 0.15 seconds later, while the effect
    /// is already on the hero.
    /// </summary>
    private void onSelectCharacter(int _)
    {
        if (mainCharacter is not null && _changeCharacterEffect is not null)
            _changeCharacterEffect.Instantiate(mainCharacter.transform);
        TaskManager.DoSecondsAfter(() =>
        {
            if (!alive) return;
            mainCharacter?.UpdateSkin();
            updateData();
        }, SkinChangeDelay);
    }

    #endregion

    /// <summary>
    /// Covers destruction without a preceding OnHidden; after OnHidden both fields are null and
    /// nothing happens here.
    /// </summary>
    protected override void OnDestroy()
    {
        seq?.Kill();
        _t2?.Kill();
    }
}
