namespace UI;

/// <summary>The boosters; the numbers are also the profile's booster ids.</summary>
public enum BoosterType
{
    None = 0,
    Lightning = 1,
    Scratching = 2,
    Purring = 3,
}
