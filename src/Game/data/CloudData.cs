namespace Profile;

/// <summary>
/// The cloud copy of the player's progress: the main profile values, the purchase settings that travel
/// with them, the id of the device that wrote it and when. Its JSON keys are these fields, in this order.
/// </summary>
public class CloudData
{
    public string DeviceId = "";
    /// <summary>Unix time in whole seconds, UTC.</summary>
    public long TimeStamp;
    public int Gold;
    public int Silver;
    public int BestScore;
    public int Rank;
    public float Exp;
    public List<int> Stickers = new();
    public List<int> Characters = new();
    public List<int> UnlockBoosters = new();
    public int Booster1;
    /// <summary>Purring boosters.</summary>
    public int Booster2;
    /// <summary>Scratching boosters.</summary>
    public int Booster3;
    public bool HasPassTutorial;
    public string PrefLastTimeBuySubscriptionIAP = "";
    public int PrefHasSubscriptionIAP;
    public int PrefRemoveAdsSubscriptionIAP;
    public string PrefLastTimeBuyBundle1IAP = "";
    public int PrefRemoveAdsBundleIAP;
    public int PrefTotalGameCount;
    public int PrefTotalOpenGameCount;
    public int CurrentCharacterSkin;
}
