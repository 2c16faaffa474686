namespace Data;

/// <summary>What one day of the daily-reward calendar gives.</summary>
public enum RewardType
{
    Free = 0,
    Silver = 1,
    Gold = 2,
    ThunderballBooster = 3,
    PurringBooster = 4,
    ScratchingBooster = 5,
    Combo1 = 6,
    Combo2 = 7,
    Combo3 = 8,
    Combo4 = 9,
}
