using System.Collections;
using Pibo.Engine;
using Profile;
using Scenes.Popups;
using Utils;
using ZTask;
using ZZ;

namespace Gameplay;

// The one-second timer and the board's prompts: idle hint, tutorial callbacks, focus, booster purchase,
// and the choice between this device's progress and the cloud's.
public partial class GameController
{
    private const int TapMeReminderSeconds = 15;
    private static readonly WaitForSeconds OneSecond = new(1f);

    public void startTimer()
    {
        runTimer = true;
        _timer?.Begin(timer());
    }

    public void stopTimer() => runTimer = false;

    private IEnumerator timer()
    {
        while (runTimer)
        {
            tick();
            yield return OneSecond;
        }
    }

    private void tick()
    {
        _gameDurationInSeconds += 1;
        if (_gameState != GameState.Ready) return;
        if (_isFocus && !isHoldingBlock) Hint?.TakeTime(1);
        if (!isSkillAvailable) return;
        _countDownToShowTapMePopUp += 1;
        if (_countDownToShowTapMePopUp < TapMeReminderSeconds) return;
        _countDownToShowTapMePopUp = 0;
        if (_level > 2) OnShowBoardPopup?.Invoke();
    }

    // A release the board never heard of (the block went back to its pool while held) must not stop the hint for good.
    private bool isHoldingBlock => _heldBlock is not null && Input.GetMouseButton(0);

    public void OnFocus(bool isFocus)
    {
        _isFocus = isFocus;
        if (!isFocus) Hint?.ResetTime();
    }

    public void OnBuyBoosterComplete() => StartCoroutine(delayIdleCharacter(2f));

    private IEnumerator delayIdleCharacter(float delay)
    {
        yield return new WaitForSeconds(delay);
        _mcAnim?.SetState(MainCharacter.CharacterState.Idle);
    }

    private void onShowHint()
    {
        _mcAnim?.SetState(MainCharacter.CharacterState.Yawning);
        if (!UserHelper.EnableHint || Hint is null) return;
        try { StartCoroutine(searchHint(Hint)); }
        catch (Exception) { Log.Info("hint not found"); }
    }

    private IEnumerator searchHint(Hint hint)
    {
        int found = 0;
        yield return hint.GetHint(_blocks, data =>
        {
            found++;
            EffectController?.ShowHintEffect(data.Target, data.DeltaX);
        });
        if (found == 0) Log.Info("hint not found");
    }

    private void notifTutorialCompleted() => OnTutorialCompleted?.Invoke();

    private void onTutorialPhase1Completed(Block block) => onEndDrag(block, null);

    private void onShowTutorialHighlight(Block block, int col) => Highlight?.Show(block, col);

    /// <summary>Watches the next cloud reads for a conflict; the tutorial arms it when its reward popup closes.</summary>
    internal void ArmCloudConflictCheck()
    {
        var cloud = G.CloudDataHelper;
        if (cloud is null) return;
        cloud.OnReceiveDataCompleted -= _cloudHandler;
        cloud.OnReceiveDataCompleted += _cloudHandler;
    }

    private void onCloudDataSyncCompleted(bool completed)
    {
        var cloud = G.CloudDataHelper;
        if (cloud is null || !cloud.IsConflict() || displayingConflictPopup) return;
        cloud.OnReceiveDataCompleted -= _cloudHandler;
        _cloudConflict.Open();
    }
}
