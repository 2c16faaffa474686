/*
 * Runs the capsule machine's view, from the tap on the draw button until the result board comes
 * down. OnSpinButtonClick calls settleDraw, which takes the price and fixes the outcome, then
 * playTimeline, whose callbacks run StartSpin, StopSpin, GetBallForUser and FinishSpin; the result
 * goes on through AnimGetSticker, AnimShowSticker and ShowIconNew. Those steps read the outcome
 * from _drawnId, isGenerateNewSticker and _goldHeldBack, so settleDraw has to come first. isSpin
 * blocks another draw until resetBoard clears it. GachaScene fills the public fields when it lays
 * the view out, and OnShown and OnHidden attach and drop the button handlers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using Utils;
using ZZ;
using static C.GameplayConfig;

namespace Gacha;

/// <summary>
/// The view "Gacha": a capsule machine that turns 600 silver into a sticker of the album. A draw is settled
/// the moment it is tapped, price, sticker or repeat gold and the counters in one save, so leaving or quitting
/// mid-draw loses nothing; the coin, the jumping capsules and the opening capsule only show what was drawn.
/// </summary>
public class GachaMachine : Controller
{
    /// <summary>
    /// Pairs a sticker id from the bundle's record with the template FinishSpin instantiates. With
    /// a null Template the board still comes up, only without a picture.
    /// </summary>
    public sealed class StickerInfo
    {
        public int Id;
        public Template? Template;
    }

    public Text? Title;
    public XButton? ButtonSpin, ButtonBack, ButtonStickerCollect, ShopBt;
    public Image? imgButtonSpin;
    public Text? lbSliverFish, lbGoldFish, lb1000Sliver;
    public List<GachaBall> listGachaBall = new();
    public Template? BallForUser;
    public RectTransform? Body;
    /// <summary>
    /// Capsules dropped into the tray and not yet opened. GetBallForUser adds to it; AnimGetSticker
    /// and StopShow destroy the capsules and empty it.
    /// </summary>
    public List<GachaBall> listBallForUser = new();
    public Sprite?[] listColorBall = Array.Empty<Sprite?>();
    public GameObject? BoardGetSticker, BgAnimGetSticker, LightAnimGetSticker, BallAnimGetSticker, NewIconSticker;
    public Text? lbMessage;
    public SkeletonAnimation? AnimFirework, AnimParticle;
    public List<StickerInfo> Stickers = new();
    public RectTransform? StickerPanel;
    public GameObject? ObjStart, ObjEnd;
    public EffectCoinBezierMove? effectCoinBezierMove;
    public LightManager? LightManager;
    public Template? RewardCardTemplate;
    public RectTransform? GiftBlockEffectParent;
    public GameObject? GiftBlockEffectTargetMove;
    /// <summary>Where the dropped capsule appears, in <see cref="Body"/>'s space.</summary>
    public Vector2 DropPoint;
    /// <summary>Shown instead of the machine when the bundle's data could not be read; then nothing can be drawn.</summary>
    public GameObject? Unavailable;
    /// <summary>The machine under the result board, put away while the board covers it whole.</summary>
    public GameObject? MachineLayer;

    /// <summary>
    /// True from a settled tap until resetBoard, so it covers the result board as well as the
    /// spinning.
    /// </summary>
    public bool isSpin;
    public bool IsSpinFinish;
    /// <summary>
    /// Outcome of the last settled draw: true for a new sticker, false for a repeat. ShowIconNew
    /// chooses the badge or the gold card by it.
    /// </summary>
    public bool isGenerateNewSticker;
    private GameObject? _currentSticker;
    /// <summary>
    /// Shared by the album and the shop, so that only one of them opens at a time; the popup's
    /// OnHidden callback clears it.
    /// </summary>
    private bool _isOpenPopup;

    private int _drawnId;
    /// <summary>
    /// Gold already in the profile but left out of the shown balance until the repeat's card has
    /// landed.
    /// </summary>
    private int _goldHeldBack;
    /// <summary>
    /// The show from tap to FinishSpin. It is null when no such show runs, and OnActive and
    /// OnHidden tell a running show from an idle machine or an open board by that.
    /// </summary>
    private Sequence? _timeline;
    /// <summary>
    /// The result sequence started last, first the rising capsule and then the sticker's reveal,
    /// kept so that resetBoard can cancel its pending callbacks.
    /// </summary>
    private Sequence? _reveal;

    /// <summary>The sticker of the last draw.</summary>
    public int DrawnStickerId => _drawnId;

    public override string SceneName() => C.Scenes.GachaMachine;

    /// <summary>
    /// Brings the view to a consistent state on return. If isSpin is set with no timeline, the show
    /// had already reached the result board, which is taken down here.
    /// </summary>
    public override void OnActive(ZZ.Data? data)
    {
        // A machine left mid-draw (the draw was already settled) comes back idle.
        if (isSpin && _timeline is null) resetBoard();
        // Read after the reset above, which clears isSpin; gold is held back only if a show is
        // still running.
        _goldHeldBack = isSpin ? _goldHeldBack : 0;
        updateText();
        if (!isSpin && lb1000Sliver is not null) lb1000Sliver.text = "0";
    }

    public override void OnShown()
    {
        // These handlers are added on each showing and removed in OnHidden. Without that pairing a
        // second visit would run each handler twice per tap.
        if (ButtonSpin is not null) ButtonSpin.OnClicked += OnSpinButtonClick;
        if (ButtonBack is not null) ButtonBack.OnClicked += OnButtonBackClick;
        if (ButtonStickerCollect is not null) ButtonStickerCollect.OnClicked += OnButtonStickerCollectClick;
        if (ShopBt is not null) ShopBt.OnClicked += openShop;
        G.AdsService?.SetAutoLoadAndShowBanner(false);
        G.AdsService?.HideBanner();
    }

    public override void OnHidden()
    {
        ButtonSpin?.RemoveAllListeners();
        ButtonBack?.RemoveAllListeners();
        ButtonStickerCollect?.RemoveAllListeners();
        ShopBt?.RemoveAllListeners();
        // Only a show before the result board is stopped here. Once the timeline has completed
        // this is skipped, and OnActive clears the board on the next visit.
        if (_timeline is not null)
        {
            // The draw is settled; only its show stops.
            _timeline.Kill();
            _timeline = null;
            StopShow();
        }
        G.AdsService?.SetAutoLoadAndShowBanner(G.ProfileService?.NeedShowAds ?? false);
        G.CloudDataHelper?.PushDataToCloud();
    }

    #region Draw

    public void OnSpinButtonClick(XButton? _ = null)
    {
        // A tap is ignored while a draw or its board is up, and while the notice for an unreadable
        // record is showing.
        if (isSpin || Unavailable is { activeSelf: true }) return;
        var profile = G.ProfileService;
        if (profile is null) return;
        // A balance equal to the price is enough; only less than the price is refused.
        if (profile.Silver < CostPerDrawGacha)
        {
            MessageBoxes.Show(TextHelper.GetTextByKey("gacha.not.enough.silver"), TextHelper.GetTextByKey("gacha.not_enough_fishes"), useOkButton: true);
            return;
        }
        // Nothing on screen has changed yet, so a draw that could not be settled leaves the
        // machine idle and ready for another tap.
        if (!settleDraw()) return;

        // The way out and the album button are taken away for the length of the show;
        // AnimShowSticker or resetBoard gives them back.
        if (ButtonBack is not null) ButtonBack.Enable = false;
        ButtonBack?.gameObject.SetActive(false);
        ButtonStickerCollect?.gameObject.SetActive(false);
        updateText();
        isSpin = true;
        IsSpinFinish = false;
        playTimeline();
    }

    /// <summary>Charges the draw and settles its result in one save, before any of the show.</summary>
    private bool settleDraw()
    {
        var profile = G.ProfileService!;
        var content = G.DataService?.StickerData ?? new List<Data.Sticker>();
        // The candidates depend on the run of repeats: with 44 in a row all of the content is
        // still in play, with 45 only unowned stickers are, as long as the album has a gap.
        var candidates = GachaDraw.Candidates(content, profile.IsStickerUnlocked, profile.CurrentStickers.Count, profile.NumberOfGachaFailed);
        // The pick is null when the content list is empty. The return comes before the charge, so
        // the player pays nothing.
        if (GachaDraw.Pick(candidates) is not int id)
        {
            UserHelper.DebugLog("Gacha: no sticker to draw; nothing was charged", true);
            return false;
        }
        // _drawnId and the counters are touched only after this call returns, so an exception
        // leaves the previous outcome in place and no show starts.
        try
        {
            isGenerateNewSticker = profile.CommitGachaDraw(CostPerDrawGacha, id, GachaDraw.RepeatGold);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Gacha: the draw could not be charged. Error: " + e.Message, true);
            return false;
        }
        _drawnId = id;
        if (isGenerateNewSticker)
        {
            PlayerPrefs.SetInt(C.PlayerPrefKeys.Gacha.IDNewSticker, id);
            // A new sticker ends the run of repeats, which sends the next draw back to the full
            // content.
            profile.ResetNumberOfGachaFailed();
            _goldHeldBack = 0;
        }
        else
        {
            profile.AddNumberOfGachaFailed();
            TrackingManager.TrackResourceEarn("gacha", GachaDraw.RepeatGold, 0);
            // The repeat's gold is kept but shown only when its card has flown to the balance.
            _goldHeldBack = GachaDraw.RepeatGold;
        }
        UserHelper.DebugLog($"Gacha: drew sticker {id} ({(isGenerateNewSticker ? "new" : "repeat")})", true);
        return true;
    }

    /// <summary>
    /// Builds the show on one clock, in seconds from the tap: knob turned by 0.5, capsules jumping
    /// from 1.5 to 5.0, knob back from 6.0 to 6.2, capsule dropped at 6.2, result at 8.2. The
    /// inserted times are absolute, so changing one step does not move the others.
    /// </summary>
    private void playTimeline()
    {
        var knob = imgButtonSpin?.transform;
        var sequence = DOTween.Sequence();
        sequence.AppendInterval(0.2f);
        if (knob is not null) sequence.Append(knob.DOLocalRotate(-90, 0.3f).SetEase(Ease.Linear));
        else sequence.AppendInterval(0.3f);
        sequence.InsertCallback(0.5f, flyCoin);
        sequence.InsertCallback(1.5f, StartSpin);
        sequence.InsertCallback(5.0f, StopSpin);
        if (knob is not null) sequence.Insert(6.0f, knob.DOLocalRotate(0, 0.2f).SetEase(Ease.Linear));
        sequence.InsertCallback(6.2f, GetBallForUser);
        sequence.InsertCallback(8.2f, FinishSpin);
        // Clearing the field tells OnHidden and OnActive that there is no longer a running show to
        // stop.
        sequence.OnComplete(() => _timeline = null);
        _timeline = sequence;
    }

    private void flyCoin()
    {
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.FishRaise);
        if (effectCoinBezierMove is null || ObjStart is null || ObjEnd is null) return;
        // The start is passed as a position and the end as an object; GachaScene sets them to the
        // silver icon and a point on the machine's body.
        effectCoinBezierMove.JumpToTarget(1000, ObjStart.transform.position, ObjEnd, 0);
    }

    public void StartSpin()
    {
        foreach (var ball in listGachaBall) ball.StartSpin();
        LightManager?.SetStartSpin();
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.StickerShaking);
    }

    /// <summary>
    /// Ends the kicks, not the motion: capsules in the air still fall under gravity. The shaking
    /// sound begun in StartSpin is stopped here too.
    /// </summary>
    public void StopSpin()
    {
        foreach (var ball in listGachaBall) ball.StopSpin();
        LightManager?.SetStopSpin();
        G.AudioPlayer?.StopSound(C.AudioIds.Sound.StickerShaking);
    }

    /// <summary>The capsule that drops into the tray.</summary>
    public void GetBallForUser()
    {
        if (BallForUser is not null && Body is not null)
        {
            var go = BallForUser.Instantiate(Body);
            go.transform.SetParent(Body, false);
            if (go.transform is RectTransform rt) rt.anchoredPosition = DropPoint;
            var ball = go.GetComponent<GachaBall>();
            if (ball is not null)
            {
                ball.StopSpin();
                // The sprites have to be set before SetColor, which looks its picture up in this
                // list. The 0 passed next has no effect on the colour, which is random.
                ball.listColorBall = listColorBall;
                ball.SetColor(0);
                listBallForUser.Add(ball);
            }
        }
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.StickerDrop);
    }

    /// <summary>The show reaches the result it was given at the tap.</summary>
    public void FinishSpin()
    {
        IsSpinFinish = true;
        // resetBoard only hides the board, so the last draw's picture is still under StickerPanel
        // and has to go before the new one is added.
        if (_currentSticker is not null) Pibo.Engine.Object.Destroy(_currentSticker);
        _currentSticker = null;
        var info = Stickers.Find(s => s.Id == _drawnId);
        try { G.DataService?.GetStickerById(_drawnId); }
        catch (InvalidOperationException e) { UserHelper.DebugLog("Gacha: " + e.Message, true); }
        if (info?.Template is { } template && StickerPanel is not null)
        {
            _currentSticker = template.Instantiate(StickerPanel);
            _currentSticker.transform.SetParent(StickerPanel, false);
            // Made now but kept inactive at scale zero; AnimShowSticker turns it on and grows it
            // once the capsule has opened.
            _currentSticker.transform.localScale = Vector2.Zero;
            _currentSticker.SetActive(false);
        }
        AnimGetSticker();
    }

    #endregion

    #region Result

    /// <summary>
    /// Opens the result board. The capsule rises for 2 s while the backdrop fades in over the same
    /// 2 s, then AnimShowSticker takes over.
    /// </summary>
    public void AnimGetSticker()
    {
        int colour = 0;
        foreach (var ball in listBallForUser)
        {
            // The board's capsule takes the colour of the one in the tray, read before that one is
            // destroyed. With an empty tray it falls back to colour 0.
            colour = ball.GetColor();
            Pibo.Engine.Object.Destroy(ball.gameObject);
        }
        listBallForUser.Clear();
        var capsule = BallAnimGetSticker;
        if (capsule?.GetComponent<Image>() is { } capsuleImage && colour < listColorBall.Length) capsuleImage.sprite = listColorBall[colour];
        BoardGetSticker?.SetActive(true);
        BgAnimGetSticker?.SetActive(true);
        if (LightAnimGetSticker is not null)
        {
            LightAnimGetSticker.transform.localScale = Vector2.Zero;
            LightAnimGetSticker.SetActive(true);
        }
        if (BgAnimGetSticker?.GetComponent<Image>() is { } background)
        {
            background.color = background.color.WithAlpha(0);
            // The machine is put away only when the fade is complete; earlier it would vanish
            // behind a half-transparent board.
            background.DOFade(1, 2f).OnComplete(() => MachineLayer?.SetActive(false));
        }
        if (capsule is null)
        {
            AnimShowSticker();
            return;
        }
        capsule.SetActive(true);
        capsule.transform.DOLocalRotate(0, 2f).SetEase(Ease.OutExpo);
        var rise = DOTween.Sequence();
        rise.Append(capsule.transform.DOLocalMoveY(0, 2f).SetEase(Ease.OutExpo));
        // Scaled to zero rather than deactivated, so the capsule disappears in the same step that
        // brings in the sticker; resetBoard sets the scale back to one.
        rise.AppendCallback(() => capsule.transform.localScale = Vector2.Zero);
        rise.AppendCallback(AnimShowSticker);
        _reveal = rise;
    }

    /// <summary>
    /// The buttons return first, so the player may leave the board before the reveal ends. The
    /// badge or card follows after 0.4 s (0.3 growing, 0.1 waiting) and the first-time message at
    /// about 2.4 s; resetBoard cancels whichever is still pending.
    /// </summary>
    public void AnimShowSticker()
    {
        if (ButtonBack is not null) ButtonBack.Enable = true;
        ButtonBack?.gameObject.SetActive(true);
        ButtonStickerCollect?.gameObject.SetActive(true);
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.StickerCollectPopup);
        if (_currentSticker is not null)
        {
            _currentSticker.SetActive(true);
            _currentSticker.transform.DOScale(0.9f, 0.3f).SetEase(Ease.OutBack);
        }
        // With no rays to animate, the outcome is shown at once and no sequence is made.
        if (LightAnimGetSticker is null)
        {
            ShowIconNew();
            return;
        }
        LightAnimGetSticker.SetActive(true);
        var sequence = DOTween.Sequence();
        sequence.Append(LightAnimGetSticker.transform.DOScale(1.5f, 0.3f).SetEase(Ease.OutBack));
        sequence.AppendInterval(0.1f);
        sequence.AppendCallback(ShowIconNew);
        sequence.AppendInterval(2f);
        sequence.AppendCallback(animHideBoardGetSticker);
        _reveal = sequence;
    }

    public void ShowIconNew()
    {
        string key;
        if (isGenerateNewSticker)
        {
            if (NewIconSticker is not null)
            {
                NewIconSticker.transform.localScale = Vector2.Zero;
                NewIconSticker.SetActive(true);
                NewIconSticker.transform.DOScale(0.7f, 0.3f).SetEase(Ease.OutBack);
            }
            key = "gacha.you_get_a_new_Pibo sticker";
        }
        else
        {
            // The gold was added when the draw was settled; its card now brings it to the balance.
            StartCoroutine(rewardCardFlight());
            key = "gacha.you_get_a_Pibo sticker";
        }
        if (lbMessage is not null)
        {
            lbMessage.text = TextHelper.GetTextByKey(key);
            lbMessage.gameObject.SetActive(true);
        }
        AnimParticle?.gameObject.SetActive(true);
        // The confetti loops for as long as the board is up, while the firework below plays once.
        if (AnimParticle is not null) AnimParticle.AnimationState.SetAnimation(0, GachaRigs.Drift, true);
        if (AnimFirework is not null)
        {
            AnimFirework.gameObject.SetActive(true);
            AnimFirework.AnimationState.SetAnimation(0, GachaRigs.GetSticker, false);
        }
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.Firework);
    }

    /// <summary>
    /// Flies a gold card to the balance, then releases the held-back gold. The wait equals the
    /// card's lifetime, 2m + 0.9 s, so the number rises as the card vanishes; if m were 0.5 that
    /// would be 1.9 s. The wait also runs when there is no card template, so the balance still
    /// catches up.
    /// </summary>
    private IEnumerator rewardCardFlight()
    {
        float m = MoveGiftFromOldStickerTargetInSeconds;
        if (RewardCardTemplate is not null && GiftBlockEffectParent is not null)
        {
            var card = RewardCardTemplate.Instantiate(GiftBlockEffectParent);
            card.transform.SetParent(GiftBlockEffectParent, false);
            card.transform.localPosition = Vector2.Zero;
            card.GetComponent<GiftBlockEffect>()?.Init(new Reward(GachaDraw.RepeatGold, RewardType.Gold));
            var t = card.transform;
            t.DOLocalMove(new Vector2(XRandom.Range(-100, 100), XRandom.Range(-300, 300)), m);
            // This move uses world positions because the gold icon sits under another parent; the
            // scatter before it is local to the card's own parent.
            if (GiftBlockEffectTargetMove is not null) t.DOMove(GiftBlockEffectTargetMove.transform.position, m).SetDelay(m);
            t.DOScale(0.64f, m + 0.3f).SetDelay(m + 0.3f);
            t.DOScale(0.84f, 0.3f).SetDelay(m + 0.6f);
            t.DOScale(0.64f, 0.3f).SetDelay(m + 0.9f);
            Pibo.Engine.Object.Destroy(card, 2 * m + 0.9f);
        }
        yield return new WaitForSeconds(2 * m + 0.9f);
        _goldHeldBack = 0;
        updateText();
    }

    /// <summary>After the first sticker of a player past the tutorial, a word on where stickers go.</summary>
    private void animHideBoardGetSticker()
    {
        // Returning before the flag is written keeps the message for a later draw, after the
        // tutorial. The board itself stays up whichever way this goes.
        if (!(G.ProfileService?.HasPassTutorial ?? false)) return;
        if (PlayerPrefs.GetInt(C.PlayerPrefKeys.Gacha.FirstTimeGetSticker, 0) != 0) return;
        PlayerPrefs.SetInt(C.PlayerPrefKeys.Gacha.FirstTimeGetSticker, 1);
        PlayerPrefs.Save();
        MessageBoxes.Show("", TextHelper.GetTextByKey("gacha.first_time"), useOkButton: true);
    }

    #endregion

    #region Buttons

    /// <summary>
    /// Has two uses: with the result board up it only returns to the machine, otherwise it closes
    /// the view.
    /// </summary>
    public void OnButtonBackClick(XButton? _ = null)
    {
        if (BoardGetSticker is null || !BoardGetSticker.activeSelf)
        {
            G.AdsService?.ShowBanner();
            SceneManager.Close(true);
            return;
        }
        resetBoard();
    }

    /// <summary>Takes the result board down; only then can the next draw start.</summary>
    private void resetBoard()
    {
        // Killed before anything is hidden, since a pending callback could otherwise show the
        // badge or start the reward card on a board already taken down.
        _reveal?.Kill();
        _reveal = null;
        MachineLayer?.SetActive(true);
        // The fade's completion hides MachineLayer, so a fade still running has to be stopped or
        // the machine would disappear again.
        BgAnimGetSticker?.GetComponent<Image>()?.DOKill();
        if (lb1000Sliver is not null) lb1000Sliver.text = "0";
        foreach (var go in new[] { BoardGetSticker, BgAnimGetSticker, LightAnimGetSticker, NewIconSticker, AnimFirework?.gameObject, AnimParticle?.gameObject, lbMessage?.gameObject })
            go?.SetActive(false);
        if (BallAnimGetSticker is not null)
        {
            // Puts the capsule back where its next rise begins. The position has to match the one
            // given in GachaScene.LayBoard.
            BallAnimGetSticker.transform.DOKill();
            BallAnimGetSticker.transform.localScale = Vector2.One;
            BallAnimGetSticker.transform.localPosition = new Vector2(1, -683);
        }
        if (ButtonBack is not null) ButtonBack.Enable = true;
        ButtonBack?.gameObject.SetActive(true);
        ButtonStickerCollect?.gameObject.SetActive(true);
        isSpin = false;
    }

    /// <summary>Stops the show of a settled draw: capsules still, lights off, knob back.</summary>
    private void StopShow()
    {
        foreach (var ball in listGachaBall) ball.StopSpin();
        LightManager?.SetStopSpin();
        G.AudioPlayer?.StopSound(C.AudioIds.Sound.StickerShaking);
        if (imgButtonSpin is not null) imgButtonSpin.transform.localRotation = 0;
        foreach (var ball in listBallForUser) Pibo.Engine.Object.Destroy(ball.gameObject);
        listBallForUser.Clear();
        // The card will not fly after a stopped show, so the full balance is to be shown from now
        // on.
        _goldHeldBack = 0;
        resetBoard();
    }

    public void OnButtonStickerCollectClick(XButton? _ = null)
    {
        if (_isOpenPopup) return;
        _isOpenPopup = true;
        TrackingManager.TrackTapButton("btn_list_sticker_gacha");
        SceneManager.View(C.Scenes.StickerCollection, true, true, new ZZ.Data { OnHidden = _ => _isOpenPopup = false }, true);
    }

    private void openShop(XButton _)
    {
        if (_isOpenPopup) return;
        _isOpenPopup = true;
        SceneManager.View(C.Scenes.Popups.Shop, false, true, new Shop.Data
        {
            OnShown = _ => { },
            OnHidden = _ =>
            {
                _isOpenPopup = false;
                // The balances are read again because they may have changed while the shop was
                // open.
                updateText();
            },
        }, true);
    }

    #endregion

    private void updateText()
    {
        var profile = G.ProfileService;
        if (lbSliverFish is not null) lbSliverFish.text = (profile?.Silver ?? 0).ToString(CultureInfo.InvariantCulture);
        // With 120 gold and a repeat worth 1, the profile holds 121 while this shows 120, until
        // rewardCardFlight clears the held-back amount.
        if (lbGoldFish is not null) lbGoldFish.text = ((profile?.Gold ?? 0) - _goldHeldBack).ToString(CultureInfo.InvariantCulture);
    }
}
