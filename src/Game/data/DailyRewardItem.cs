using Utils;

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

    public DailyRewardItem(object? node) : this(
        node.parseJsonInt("id"),
        node.parseJsonInt("reward_value"),
        (RewardType)node.parseJsonInt("reward_type"),
        node.parseJsonString("icon_path"),
        node.parseJsonString("locked_icon_path"))
    {
    }

    public int Id { get; }
    public int RewardValue { get; }
    public RewardType Type { get; }
    public string IconPath { get; }
    public string LockIconPath { get; }
}
