using System.Globalization;
using System.Numerics;
using Utils;
using Pibo.Engine;
using static C.GameplayConfig;

namespace UI;

/// <summary>The level bar: the level, the score, and how far the cleared blocks are towards the next level.</summary>
public class LevelProcess : Behaviour
{
    /// <summary>Blocks a level spans once the table has run out.</summary>
    public const int BlocksPerLevelBeyondTable = 5000;

    public Image? process;
    public Sprite? processBig;
    public Text? textLevel;
    public Text? textScore;

    /// <summary>What the bar shows, for tests and the smoke run.</summary>
    public int ShownLevel { get; private set; } = 1;
    public float ShownFill => process?.fillAmount ?? 0f;
    public string ShownScore => textScore?.text ?? "";

    /// <summary>The block count at which a level (from 1) starts.</summary>
    public static int LevelStart(int level)
    {
        var table = ScoreNeedToUpLevels;
        int n = table.Count;
        if (level < 1) level = 1;
        return level <= n ? table[level - 1] : table[n - 1] + BlocksPerLevelBeyondTable * (level - n);
    }

    /// <summary>The number of blocks a level spans.</summary>
    public static int LevelSpan(int level) => LevelStart(level + 1) - LevelStart(level);

    public void Init()
    {
        UpdateScore(0);
        UpdateProgress(1, LevelSpan(1), 0);
    }

    public void UpdateScore(int score)
    {
        if (textScore is not null) textScore.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateProgress(int level, int target, int progress)
    {
        ShownLevel = level < 2 ? 1 : level;
        if (textLevel is not null)
            textLevel.text = string.Format(CultureInfo.InvariantCulture, LevelFormat(), ShownLevel);
        if (process is not null) process.fillAmount = target > 0 ? (float)progress / target : 0f;
    }

    /// <summary>The level line of the text table, or a plain one when the table has none.</summary>
    public static string LevelFormat() => TextHelper.GetTextByKey("gameplay.level.text") is { Length: > 0 } text ? text : "Level {0}";

    /// <summary>The tall-screen bar: a bigger frame and sprite, its x kept.</summary>
    public void SetBigBoard()
    {
        if (transform is RectTransform own) own.sizeDelta = new Vector2(265, 185);
        if (process is null) return;
        float x = process.transform.localPosition.X;
        if (processBig is not null)
        {
            process.sprite = processBig;
            process.SetNativeSize();
        }
        process.transform.localPosition = new Vector2(x, -1);
    }
}
