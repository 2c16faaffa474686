/*
 * Turns the rows cleared in a pass into points, silver, score and level. The turn routine calls
 * comboStep first for the multiplier and scoringStep once the blocks are cleared; the score then
 * runs through announceBestScore, addScore and updateLevel, which may make the hero's skill ready.
 * The streak is kept apart from the combo: it counts scoring passes across turns, while the combo
 * is zeroed when a turn ends and play goes on.
 */
using Pibo.Engine;
using Utils;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;

namespace Gameplay;

// Score, combos and levels: the points of a pass, silver, the block count behind the level, the best-score
// announcements, the hero skill's readiness and the hero's reactions to a scoring streak.
public partial class GameController
{
    /// <summary>Adds the pass's full rows to the combo and gives its multiplier.</summary>
    private int comboStep(int fullRows)
    {
        // A pass without full rows adds nothing and leaves the combo standing. Counts 2 to 9 read
        // table entries 0 to 7; a count of 8 plus 2 rows reaches 10, so it returns to 0 with
        // multiplier 1.
        _comboCount += fullRows;
        if (_comboCount >= 10)
        {
            // The combo wraps round instead of keeping the largest multiplier.
            _comboCount = 0;
            return 1;
        }
        int multiplier = 1;
        if (_comboCount >= 2)
        {
            multiplier = RowCountToCombo[_comboCount - 2];
            if (_comboCount >= 4) _mcAnim?.dance();
        }
        return multiplier;
    }

    public static int calcScoreForBlock(Block block) => block.Size.x;

    private void scoringStep(int multiplier)
    {
        int factor = getScoreMultiplyPerLevel(_level);
        int points = 0;
        foreach (var block in _blockToDestroys)
            if (Object.Alive(block)) points += calcScoreForBlock(block) * multiplier * factor;
        foreach (var block in _affectBlockLightingToDestroys)
            if (Object.Alive(block)) points += calcScoreForBlock(block) * multiplier * factor;
        // Emptied once paid, so these blocks can't be scored again by a later pass.
        _affectBlockLightingToDestroys.Clear();

        // The combo is divided out but the level factor stays: 8 cells × combo 2 × factor 3 = 48
        // points, and 48 / 2 / 4 = 6 silver. The multiplier must not be zero.
        int silver = points / multiplier / 4;
        G.ProfileService?.AddSilver(silver);
        _gameOverData.NumSilver += silver;
        notifCoinUpdate();

        OnUpdateBlockCount?.Invoke(_level, _blockCount, points);
        // Must come before announceBestScore, since addScore leads to updateLevel, which reads
        // this count. The score gained still uses the old level: 48 points at level 5 add 240.
        _blockCount += points;
        int gained = points * _level;
        int newScore = _score + gained;
        announceBestScore(newScore, gained);
    }

    private void announceBestScore(int newScore, int gained)
    {
        int best = G.ProfileService?.BestScore ?? 0;
        int sessionBest = G.ProfileService?.SessionBestScore ?? -1;
        // One announcement at most per pass, the greatest record first; breaking a greater record
        // silences the lesser ones from then on. A best of 0, as with no profile, announces
        // nothing. Each branch must call addScore once, or the points are lost.
        if (newScore > best && !_hasBreakBestScore && best >= 1)
        {
            _hasBreakBestScore = true;
            EffectController?.PlayBestScoreEffect(_score);
            PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBreakHighScore, UserHelper.FormatLocalTime(WallClock.Now));
            PlayerPrefs.Save();
            PlaySound(C.AudioIds.Sound.BreakBestScore);
            addScore(gained);
            _mcAnim?.kiss();
        }
        else if (_dailyBestScore > 0 && _dailyBestScore < newScore && !_hasBreakDailyBestScore && !_hasBreakBestScore)
        {
            _hasBreakDailyBestScore = true;
            PlaySound(C.AudioIds.Sound.BreakBestScore);
            _mcAnim?.dance();
            addScore(gained);
        }
        else if (sessionBest >= 1 && sessionBest < newScore
                 && !_hasBreakSessionBestScore && !_hasBreakDailyBestScore && !_hasBreakBestScore)
        {
            _hasBreakSessionBestScore = true;
            PlaySound(C.AudioIds.Sound.BreakBestScore);
            _mcAnim?.smile();
            addScore(gained);
        }
        else
        {
            addScore(gained);
        }
    }

    private void addScore(int score)
    {
        _score += score;
        notifScoreUpdate();
    }

    private void notifScoreUpdate()
    {
        OnUpdateScore?.Invoke(_score);
        updateLevel();
    }

    private void updateLevel()
    {
        int level = levelFromBlockCount(_blockCount);
        if (level == _level) return;
        _level = level;
        notifChangeLevel(level);
    }

    private void notifChangeLevel(int level)
    {
        int lastReady = _mcAnim?.LastLevelActiveSkill ?? 0;
        // One pass can jump over a multiple, so the distance from the last one is tested too. If
        // the step were 5, going from 4 to 6 would still count, and 5 would be stored, keeping the
        // next one at 10.
        if (level % CharacterSkillPerLevel == 0 || level >= lastReady + CharacterSkillPerLevel)
        {
            if (_mcAnim is not null) _mcAnim.LastLevelActiveSkill = level / CharacterSkillPerLevel * CharacterSkillPerLevel;
            EffectController?.ShowSkill(_mcSkin);
            if (_mcSkin != MainCharacter.Skin.Character_Default)
            {
                if (!UserHelper.HasUseCharacterSkill) DoSecondsAfterInThisGame(showCharacterSkillHelper, 1f);
                else if (!isSkillAvailable)
                {
                    // Starting below zero delays the first reminder: tick needs 20 counted seconds
                    // to reach 15, and 15 for each one after.
                    _countDownToShowTapMePopUp = -5;
                    isSkillAvailable = true;
                    OnShowBoardPopup?.Invoke();
                }
            }
        }
        if (level >= 2) EffectController?.PlayLevelUpEffect(level);
    }

    private void notifCoinUpdate() => OnUpdateCoin?.Invoke();

    /// <summary>After each pass of a player's turn: counts the passes that scored and plays the hero's reactions.</summary>
    private void scoringStreakAfterPass(bool isNewTurn, ref int lastScore)
    {
        if (!isNewTurn) return;
        // lastScore moves on after each pass, so a turn with two scoring passes adds two. A pass
        // without points doesn't end the streak; endOfTurn does, if the whole turn scored nothing.
        if (_score > lastScore)
        {
            _scoringTime++;
            if (_scoringTime >= 10 && _scoringTime <= 19 && !didAnimSmile)
            {
                didAnimSmile = true;
                _mcAnim?.smile();
            }
            else if (_scoringTime >= 20 && _scoringTime <= 29 && !didAnimKissFirstTime)
            {
                didAnimKissFirstTime = true;
                _mcAnim?.kiss();
            }
            else if (_scoringTime >= 30 && _scoringTime <= 39 && !didAnimKissSecondTime)
            {
                didAnimKissSecondTime = true;
                _mcAnim?.kiss();
            }
            // The 61st scoring pass starts the count afresh and lets the three reactions play
            // again.
            if (_scoringTime > 60) endScoringStreak();
        }
        lastScore = _score;
    }

    private void endScoringStreak()
    {
        _scoringTime = 0;
        didAnimSmile = didAnimKissFirstTime = didAnimKissSecondTime = false;
    }
}
