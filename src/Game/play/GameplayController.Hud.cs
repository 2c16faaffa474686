using Pibo.Engine;
using UI;
using Utils;
using ZZ;
using static C.GameplayConfig;

using Object = Pibo.Engine.Object;

namespace Gameplay;

// The HUD's taps and the gift and booster events, as far as the play screen needs them today; the offers,
// the gift holder's flow and the booster bar fill these in with their own screens.
public partial class GameplayController
{
    /// <summary>The pause button: the pause popup over a running game, its replay the pause replay.</summary>
    private void onPause(XButton _)
    {
        var game = GameController;
        if (game is null || (game.TutorialController?.CanPlay ?? false) || _isOpenPopup || game.IsGameNotReady() || _isGameover || _isOMC) return;
        _isOpenPopup = true;
        TrackingManager.TrackTapButton("btn_pause_gameplay");
        var data = new Scenes.Popups.Pause.Data { Score = game.GetScore() };
        data.OnShown = controller =>
        {
            if (controller is Scenes.Popups.Pause pause) pause.OnReplay = ReplayFromPause;
            G.GameDataService?.SaveGame();
        };
        data.OnHidden = _ => _isOpenPopup = false;
        SceneManager.View(C.Scenes.Popups.Pause, false, true, data, false);
    }

    private void onShop(XButton _) { }

    private void openGacha(XButton _) { }

    private void openDiscount(XButton _) { }

    private void goLuckyDraw(XButton _) { }

    /// <summary>Gift blocks claimed with a video: their rewards are granted at once.</summary>
    private void claimGiftBlocks(List<Block> giftBlocks)
    {
        foreach (var block in giftBlocks)
            if (Object.Alive(block) && block.GetGiftData() is Reward reward) grant(reward);
        onUpdateCoin();
    }

    private void claimGiftBlocks(List<Reward> rewards)
    {
        foreach (var reward in rewards) grant(reward);
        _rewards.Clear();
        onUpdateCoin();
    }

    private static void grant(Reward reward)
    {
        try { G.ProfileService?.ClaimReward(reward); }
        catch (Exception e) { UserHelper.DebugLog("Failed to grant a gift reward. Error: " + e.Message, true); }
    }

    /// <summary>Gold of 1 or 2 from a cleared gift block needs no video: it is granted at once and reported as earned.</summary>
    private void claimFreeGoldGiftBlocks(Block giftBlock)
    {
        if (giftBlock.GetGiftData() is not Reward reward) return;
        GiftHolder?.Hide();
        if (reward.Type == RewardType.Gold) TrackingManager.TrackResourceEarn("block_gift_gameplay", reward.Amount, 0);
        grant(reward);
        onUpdateCoin();
        updateBooster();
    }

    /// <summary>Gift blocks kept for later go into the holder.</summary>
    private void saveGiftBlocks(List<Block> giftBlocks)
    {
        foreach (var block in giftBlocks)
            if (Object.Alive(block) && block.GetGiftData() is Reward reward) _rewards.Add(reward);
    }

    private void onGiftBlockShow() { }

    private void hideBlockRewards(bool hide)
    {
        if (GameController is not null) GameController.isShowingGiftBlockRewards = !hide;
    }

    private void onTutorialCompleted() => refreshBoosterTutorialFlags();

    private void onShowBoosterHelper() { }

    private void onShowBoosterNotif(BoosterType type)
    {
        foreach (var button in Boosters())
            if (button.Type == type) button.TurnOnAlert();
    }

    private void turnOffBoosterHelper()
    {
        if (GameController?._backer is { } backer) backer.gameObject.SetActive(false);
        GameController?._hand?.SetActive(false);
    }

    private void onUseBooster(BoosterType type) => TryPlayBooster(type);

    private void onBoosterDisableClicked(BoosterType type) { }

    /// <summary>A booster button: refused mid-turn, at the end of a game, or when the booster would find nothing to act on.</summary>
    public bool TryPlayBooster(BoosterType type)
    {
        var game = GameController;
        if (game is null || _isOMC || _isGameover || game.State == GameController.GameState.Waiting || !game.CanPlayBooster(type)) return false;
        UserHelper.UseBooster();
        G.ProfileService?.ConsumeBooster(type, 1);
        game.PlayBooster(type);
        return true;
    }
}
