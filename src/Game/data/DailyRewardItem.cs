using Newtonsoft.Json.Linq;

namespace Data;

/// <summary>One day of the daily-reward calendar; day n of a month's streak has the id n - 1.</summary>
public sealed class DailyRewardItem
{
    public DailyRewardItem(int id, int rewardValue, RewardType type, string iconPath, string lockIconPath)
    {
        Id = id;
        RewardValue = rewardValue;
        Type = type;
        IconPath = iconPath;
        LockIconPath = lockIconPath;
    }

    public DailyRewardItem(JToken node) : this(
        ContentJson.Int(node, "id"),
        ContentJson.Int(node, "reward_value"),
        (RewardType)ContentJson.Int(node, "reward_type"),
        ContentJson.String(node, "icon_path"),
        ContentJson.String(node, "locked_icon_path"))
    {
    }

    public int Id { get; }
    public int RewardValue { get; }
    public RewardType Type { get; }
    public string IconPath { get; }
    public string LockIconPath { get; }
}
