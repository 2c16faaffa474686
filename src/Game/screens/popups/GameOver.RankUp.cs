using System.Collections;
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;
using ZZ;
using static C.GameplayConfig;

namespace Scenes.Popups;

// The new-rank sequence and its chain of reward popups: the welcome gift first, then one popup per new
// rank, each granted when it closes.
public partial class GameOver
{
    /// <summary>Where the rank bar stands, top left, when it is not in the middle for a rank-up.</summary>
    public static readonly Vector2 RankBarHome = new(-346, 817);
    public const float ClaimBackdropAlpha = 0.83f;
    /// <summary>A reward popup that has not shown by then will not: the chain goes on and its rank stays pending.</summary>
    public const float RewardOpenFailSafeSeconds = 3f;

    /// <summary>True while the rank-up sequence or its reward chain runs.</summary>
    public bool IsRankingUp { get; private set; }

    /// <summary>Starts the reward chain on its own; nothing in the game calls it.</summary>
    public void ShowRewards() => StartCoroutine(rewardChain());

    private IEnumerator rankUpSequence()
    {
        IsRankingUp = true;
        if (BgClaimReward is not null)
        {
            BgClaimReward.color = BgClaimReward.color.WithAlpha(0);
            BgClaimReward.gameObject.SetActive(true);
        }
        yield return new WaitForSeconds(0.5f);
        BgClaimReward?.DOFade(ClaimBackdropAlpha, 0.5f);
        yield return new WaitForSeconds(0.5f);
        rankProcess?.transform.DOLocalMove(Vector2.Zero, 0.3f);
        yield return new WaitForSeconds(0.3f);
        rankProcess?.UpdateRank();
        yield return new WaitForSeconds(0.7f);
        if (EffectFireworkNewRank is not null)
        {
            EffectFireworkNewRank.gameObject.SetActive(true);
            EffectFireworkNewRank.AnimationState.SetAnimation(0, PopupRigs.RankBurstAnimation, false);
        }
        yield return new WaitForSeconds(1.4f);
        rankProcess?.transform.DOLocalMove(RankBarHome, 1f);
        yield return new WaitForSeconds(1.4f);
        EffectLightNewRank?.transform.DOScale(1f, 0.3f);
        StartCoroutine(rewardChain());
        yield return new WaitForSeconds(2.5f);
        EffectLightNewRank?.transform.DOScale(0f, 0.3f);
        BgClaimReward?.DOFade(0, 0.3f);
        yield return new WaitForSeconds(0.5f);
        BgClaimReward?.gameObject.SetActive(false);
    }

    private IEnumerator rewardChain()
    {
        IsRankingUp = true;
        var profile = G.ProfileService;
        if (UserHelper.NeedShowWelcomeGift)
        {
            var welcome = new RewardReceive.RewardReceiveData
            {
                Title = TextHelper.GetTextByKey("gameover.wellcomegift"),
                ButtonTitle = TextHelper.GetTextByKey("newreward.claim.button"),
                Reward = WelComeGift,
            };
            // Marked only as it is granted: a game closed in between shows the gift again.
            yield return showReward(welcome, shown => grantWelcomeGift());
        }
        var ranks = profile is null ? new List<int>() : new List<int>(profile.GetAllRankUnlocked());
        foreach (int rank in ranks)
        {
            TrackingManager.TrackRankProgression(rank);
            var data = new RewardReceive.RewardReceiveData
            {
                Title = TextHelper.GetTextByKey("newrank.title") + ": " + rank.ToString(CultureInfo.InvariantCulture),
                ButtonTitle = TextHelper.GetTextByKey("omc.continue.button"),
                Reward = rewardForRank(rank),
            };
            data.OnShown = _ => UserHelper.ClaimedFirstTimeReward();
            yield return showReward(data, shown => claimRank(rank, shown));
        }
        IsRankingUp = false;
        runTryCharacterCheck();
    }

    private static Reward? rewardForRank(int rank)
    {
        try { return G.ProfileService?.GetRewardForRank(rank); }
        catch (Exception e)
        {
            UserHelper.DebugLog("GameOver: no reward for rank " + rank + ". Error: " + e.Message, true);
            return null;
        }
    }

    /// <summary>Opens one reward popup and waits, a frame at a time, until it has closed and been granted.</summary>
    private IEnumerator showReward(RewardReceive.RewardReceiveData data, Action<Reward> grant)
    {
        if (data.Reward is null) yield break;
        bool shown = false, closed = false;
        var opener = data.OnShown;
        data.OnShown = controller =>
        {
            shown = true;
            opener?.Invoke(controller);
        };
        data.OnHidden = _ =>
        {
            closed = true;
            try { grant(data.Reward!); }
            catch (Exception e) { UserHelper.DebugLog("GameOver: failed to grant a reward. Error: " + e.Message, true); }
        };
        SceneManager.View(C.Scenes.Popups.RewardReceive, false, true, data, true);
        float waited = 0;
        while (!closed)
        {
            waited += Time.unscaledDeltaTime;
            if (!shown && waited > RewardOpenFailSafeSeconds && SceneManager.Top() is not RewardReceive)
            {
                UserHelper.DebugLog("GameOver: the reward popup did not open; its reward stays for later", true);
                yield break;
            }
            yield return null;
        }
    }

    private static void grantWelcomeGift()
    {
        UserHelper.ClaimedWelcomeGift();
        G.ProfileService?.ClaimReward(WelComeGift);
    }

    /// <summary>Grants what the popup showed: a rank's own reward, or the gold shown in place of an owned hero.</summary>
    private static void claimRank(int rank, Reward shown)
    {
        var profile = G.ProfileService;
        if (profile is null) return;
        var own = profile.GetRewardForRank(rank);
        if (shown != own) profile.ClaimRewardForRankInstead(rank, shown);
        else profile.ClaimRewardForRank(rank);
    }
}
