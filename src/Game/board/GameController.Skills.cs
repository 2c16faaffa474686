/*
 * Runs the hero's skill after a tap, shows the overlay that teaches the tap, and empties the board
 * into the vacuum. onActiveSkill closes the overlay and starts a routine chosen by skin. Both
 * kinds of skill hold the game in Waiting: the electric one hands over to a settling turn, which
 * makes the board ready again, while the freeze one leaves the blocks where they are and sets
 * Ready itself.
 */
using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;
using static C.GameplayConfig;
using BlockType = Gameplay.Block.BlockType;
using EngineRandom = Pibo.Engine.Random;
using Object = Pibo.Engine.Object;

namespace Gameplay;

// Hero skills on the board, the skill helper that teaches the tap, and the vacuum at the end of a game.
public partial class GameController
{
    private const float VacuumRowDelay = 0.2f;
    private const float VacuumJitter = 0.2f;
    private const int HeroLayerOrder = 9999;

    private void onActiveSkill()
    {
        if (_gameState == GameState.Waiting || _mcAnim is null || !_mcAnim.IsActive) return;
        _countDownToShowTapMePopUp = 0;
        isSkillAvailable = false;
        disableCharacterSkillHelper();
        if (_mcSkin == MainCharacter.Skin.Character_Default) return;
        UserHelper.UseCharacterSkill();
        switch (_mcSkin)
        {
            case MainCharacter.Skin.Character_Robinhood: StartCoroutine(counted(playElectricSkill(1))); break;
            case MainCharacter.Skin.Character_Warrior: StartCoroutine(counted(playElectricSkill(2))); break;
            case MainCharacter.Skin.Character_King: StartCoroutine(counted(playElectricSkill(3))); break;
            case MainCharacter.Skin.Qoli_Magician: StartCoroutine(counted(playFreezeSkill(1))); break;
            case MainCharacter.Skin.Qoli_Wizard: StartCoroutine(counted(playFreezeSkill(2))); break;
        }
    }

    /// <summary>The hero's skill button; what a tap on the hero does.</summary>
    public void TapHeroSkill() => onActiveSkill();

    private IEnumerator playElectricSkill(int loop)
    {
        EffectController?.RemoveHintEffectIfAny();
        _gameState = GameState.Waiting;
        var candidates = getAvailableBlocks();
        if (candidates.Count >= loop)
        {
            _needCheckGiftAndBomBlock = true;
            // Shuffled indices give different targets, so no block is struck twice. With fewer
            // candidates than strikes nothing is struck, but the settling turn below still runs
            // and takes the game out of Waiting.
            var order = Random.ShuffledIndices(candidates.Count);
            for (int i = 0; i < loop; i++)
            {
                var target = candidates[order[i]];
                target.Type = BlockType.Lighting;
                _blocks.Remove(target);
                _lightingType = 2;
                _hasShackleBlockBooster = target.IsShackleBlock;
                StartCoroutine(checkLightingBlock(new List<Block> { target }, null, 2));
            }
            yield return new WaitForSeconds(DestroyBlockInSeconds + ElectricSkillInSeconds * 2f);
        }
        if (_hasShackleBlockBooster && canBreakBlocks()) yield return new WaitForSeconds(PurringBoosterInSeconds * 1.2f);
        fillBlocksInBoard();
        // Not a player's turn, so no row rises as a matter of course and the streak isn't counted;
        // the turn still tops the board up if no move is left.
        StartCoroutine(checkDropBlockAndNewTurn(false, false));
        if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
    }

    private IEnumerator playFreezeSkill(int freeze)
    {
        EffectController?.RemoveHintEffectIfAny();
        _gameState = GameState.Waiting;
        // Replaces what is left of an earlier freeze instead of adding to it. While the count is
        // above zero a turn brings in no row, and endOfTurn takes one off: with 2, two turns pass
        // without a rise and the second ends the effect.
        _freezeCount = freeze;
        EffectController?.PlayFreezeSkill();
        yield return new WaitForSeconds(FreezeSkillInSeconds);
        _gameState = GameState.Ready;
        if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
    }

    private void showCharacterSkillHelper()
    {
        if (_backer is null) return;
        _backer.gameObject.SetActive(true);
        _backer.DOFade(0.7f, 0.4f).OnComplete(() =>
        {
            // The hero's own Canvas lifts it above the dimmed backdrop. The test avoids adding a
            // second one if the helper is shown again.
            if (_mcAnim is not null && _mcAnim.gameObject.GetComponent<Canvas>() is null)
            {
                var layer = _mcAnim.gameObject.AddComponent<Canvas>();
                layer.overrideSorting = true;
                layer.sortingOrder = HeroLayerOrder;
            }
            _hand?.SetActive(true);
        });
    }

    private void disableCharacterSkillHelper()
    {
        if (_backer is null || !_backer.gameObject.activeSelf) return;
        _backer.gameObject.SetActive(false);
        // Back to transparent, so the next showing fades in from nothing.
        _backer.color = _backer.color with { a = 0f };
        _hand?.SetActive(false);
        var layer = _mcAnim?.gameObject.GetComponent<Canvas>();
        // Returns the hero to its usual drawing order and lets the next showing add a new Canvas.
        if (layer is not null) Object.DestroyImmediate(layer);
    }

    /// <summary>Sends every visible block into the vacuum, top row first; the hidden row stays.</summary>
    public void VacuumCleanAllBlock()
    {
        float delay = 0f;
        for (int y = TopRow; y >= 1; y--)
        {
            // The top row leaves after 0.2 s give or take 0.2, so between 0 and 0.4 s, and the
            // next between 0.2 and 0.6 s; neighbouring rows overlap. The clamp keeps a delay from
            // falling below zero.
            delay += VacuumRowDelay;
            travel(y, _rowScratch);
            foreach (var block in _rowScratch)
                block.MoveToVacuum(Math.Max(delay + EngineRandom.Range(-VacuumJitter, VacuumJitter), 0f));
        }
    }
}
