using System.Collections;
using System.Globalization;
using Pibo.Engine;
using Utils;
using ZUserData;

namespace Profile;

/// <summary>
/// Keeps one copy of the player's progress in the cloud. Builds and pushes the record, caches what pulls
/// bring, tells when the cloud copy comes from another device and applies the side the player chose.
/// There is no merging: one side wins whole.
/// </summary>
public sealed class CloudDataHelper
{
    private const string UnknownDeviceId = "None";

    private readonly Dictionary<string, CloudData> _cloudProfileCaches = new(StringComparer.Ordinal);
    private ISync? _sync;
    private bool _isReceiceData;
    // The record of the push under way: it joins the cache once written, so a push that fails cannot
    // stand in for what the cloud really holds.
    private CloudData? _pushingRecord;

    /// <summary>The one saved game that holds the record.</summary>
    public static string getCurrentProfileName => "profile_game.puzzle.quomblevard.extend";

    /// <summary>Raised with true after a successful pull, once the tutorial has been passed.</summary>
    public event Action<bool>? OnReceiveDataCompleted;

    /// <summary>
    /// Raised at the end of every pull that started, true when it went through and false when the listing
    /// failed or found no saved game, so a screen waiting on a pull always gets its answer.
    /// </summary>
    public event Action<bool>? OnPullFinished;

    /// <summary>This device's side of the last conflict found.</summary>
    public CloudData? CurrentProfile { get; private set; }

    /// <summary>The cloud's side of the last conflict found.</summary>
    public CloudData? CloudProfile { get; private set; }

    private static ProfileService profileService => G.ProfileService ?? throw new InvalidOperationException("There is no player profile yet.");

    /// <summary>Sets the back-end up when cloud save is on; when it is off there is none for the whole run.</summary>
    public IEnumerator Init(ISync? backEnd = null)
    {
        if (!UserHelper.IsUseCloudSave) yield break;
        _sync = backEnd ?? new AndroidSync();
        _sync.OnReceiveData += onReceiveData;
        _sync.OnReceiveDataCompleted += onReceiveDataCompleted;
        _sync.OnPushCompleted += onPushCompleted;
        _isReceiceData = false;
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Starts a pull of every saved game; false when none started.</summary>
    public bool CheckSyncData()
    {
        if (!UserHelper.IsUseCloudSave || _sync is null) return false;
        UserHelper.DebugLog("CheckSyncData", true);
        try
        {
            return _sync.Pull();
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to pull data from cloud. Error: " + e.Message, true);
            return false;
        }
    }

    /// <summary>
    /// Pushes the local progress; true only when the back-end took the record. Nothing goes out while cloud
    /// save is off, before this device's id is known, or while the tutorial has not been passed.
    /// </summary>
    public bool PushDataToCloud()
    {
        if (!UserHelper.IsUseCloudSave || !IsKnownDeviceId(getDeviceId())) return false;
        UserHelper.DebugLog("PushDataToCloud", true);
        try
        {
            // A profile still in its tutorial is a new install: the cloud is first compared after the
            // tutorial, and pushing before that would write the fresh profile over the player's progress.
            if (!profileService.HasPassTutorial)
            {
                UserHelper.DebugLog("Cloud push held back until the tutorial has been passed");
                return false;
            }
            var data = buildCurrentData();
            var json = JsonService.ToJson(data, false);
            UserHelper.DebugLog("Data: " + json);
            if (_sync is null) throw new InvalidOperationException("cloud save was off at start-up, so there is no back-end this run");
            if (!_sync.Push(getCurrentProfileName, json)) return false;
            _pushingRecord = data;
            return true;
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to Push data to cloud. Error: " + e.Message, true);
            return false;
        }
    }

    /// <summary>
    /// True when the record in the cloud comes from another device; then <see cref="CurrentProfile"/> and
    /// <see cref="CloudProfile"/> hold the two sides. A pull that brought data but no record pushes the
    /// local one.
    /// </summary>
    public bool IsConflict()
    {
        if (!UserHelper.IsUseCloudSave || !_isReceiceData) return false;
        try
        {
            var cloud = getCloudData(getCurrentProfileName);
            if (cloud is null)
            {
                PushDataToCloud();
                return false;
            }
            if (getDeviceId() == cloud.DeviceId) return false;
            showConflict(buildCurrentData(), cloud);
            return true;
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to check cloud conflict. Error: " + e.Message, true);
            return false;
        }
    }

    /// <summary>Makes the chosen record this device's progress and pushes it as this device's.</summary>
    public void ApplyProfile(CloudData data)
    {
        if (!UserHelper.IsUseCloudSave) return;
        applyCloudToLocal(data);
    }

    private void applyCloudToLocal(CloudData data)
    {
        try
        {
            // The settings go first: the profile's save pushes at once, and that push must already carry
            // them, since the push asked for right after it finds the back-end still busy with it.
            applyPrefs(data);
            profileService.SyncCloudData(toProfileData(data));
            PushDataToCloud();
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to apply cloud data. Error: " + e.Message, true);
        }
    }

    /// <summary>Deletes every cached saved game other than the record, once the record is known.</summary>
    internal void cleanData()
    {
        Log.Info("Debug: cleanData");
        if (_sync is null || !_cloudProfileCaches.ContainsKey(getCurrentProfileName)) return;
        foreach (var name in new List<string>(_cloudProfileCaches.Keys))
        {
            if (name == getCurrentProfileName) continue;
            Log.Info("Debug: clean " + name);
            _sync.Delete(name);
            _cloudProfileCaches.Remove(name);
        }
    }

    /// <summary>The newest cached record under another name than the record's; the first one on a tie.</summary>
    internal CloudData? getLastCloudData()
    {
        CloudData? last = null;
        foreach (var (name, data) in _cloudProfileCaches)
            if (name != getCurrentProfileName && (last is null || data.TimeStamp > last.TimeStamp)) last = data;
        return last;
    }

    internal static void applyPrefs(CloudData cloudData) =>
        UserHelper.SyncCloudData(cloudData.PrefLastTimeBuySubscriptionIAP, cloudData.PrefHasSubscriptionIAP,
            cloudData.PrefRemoveAdsSubscriptionIAP, cloudData.PrefLastTimeBuyBundle1IAP, cloudData.PrefRemoveAdsBundleIAP);

    private static CloudData buildCurrentData()
    {
        var profile = profileService;
        return new CloudData
        {
            DeviceId = getDeviceId(),
            TimeStamp = new DateTimeOffset(WallClock.UtcNow).ToUnixTimeSeconds(),
            Gold = profile.Gold,
            Silver = profile.Silver,
            BestScore = profile.BestScore,
            Rank = profile.Rank,
            Exp = profile.Exp,
            Stickers = getStickerIds(),
            Characters = new List<int>(profile.CharacterUnlocked),
            UnlockBoosters = new List<int>(profile.UnlockBoosters),
            Booster1 = profile.AmountSkillLightning,
            Booster2 = profile.AmountSkillPurring,
            Booster3 = profile.AmountSkillScratching,
            HasPassTutorial = profile.HasPassTutorial,
            PrefLastTimeBuySubscriptionIAP = PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP, UserHelper.DefaultDate),
            PrefHasSubscriptionIAP = PlayerPrefs.GetInt(C.PlayerPrefKeys.HasSubscriptionIAP, 0),
            PrefRemoveAdsSubscriptionIAP = PlayerPrefs.GetInt(C.PlayerPrefKeys.RemoveAdsSubscriptionIAP, 0),
            PrefLastTimeBuyBundle1IAP = PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuyBundle1IAP, UserHelper.DefaultDate),
            PrefRemoveAdsBundleIAP = PlayerPrefs.GetInt(C.PlayerPrefKeys.RemoveAdsBundleIAP, 0),
            PrefTotalGameCount = UserHelper.GetGameCount(),
            PrefTotalOpenGameCount = UserHelper.GetOpenGameCount(),
            CurrentCharacterSkin = profile.CurrentCharacterSkin,
        };
    }

    private CloudData? getCloudData(string name) => _cloudProfileCaches.GetValueOrDefault(name);

    private static string getDeviceId() => UserHelper.AppsflyerId;

    private static bool IsKnownDeviceId(string? id) => !string.IsNullOrEmpty(id) && id != UnknownDeviceId;

    private static List<int> getStickerIds()
    {
        var ids = new List<int>();
        foreach (var sticker in profileService.CurrentStickers) ids.Add(sticker.Id);
        return ids;
    }

    // The profile takes a record in its own shape; only the fields a cloud record carries are read from it.
    private static ProfileData toProfileData(CloudData cloud)
    {
        var data = new ProfileData
        {
            Gold = cloud.Gold,
            Silver = cloud.Silver,
            ListCharacterUnlocked = new List<int>(cloud.Characters),
            UnlockBoosters = new List<int>(cloud.UnlockBoosters),
            AmountSkillLightning = cloud.Booster1,
            AmountSkillPurring = cloud.Booster2,
            AmountSkillScratching = cloud.Booster3,
            HasPassTutorial = cloud.HasPassTutorial,
            Rank = cloud.Rank,
            Exp = cloud.Exp,
            BestScore = cloud.BestScore,
            CurrentCharacterSkin = cloud.CurrentCharacterSkin,
        };
        foreach (var id in cloud.Stickers) data.Stickers.Add(new ProfileData.Sticker(id));
        return data;
    }

    private void showConflict(CloudData currentProfile, CloudData otherProfile)
    {
        Log.Info("Debug: Resolve conflict");
        CurrentProfile = currentProfile;
        CloudProfile = otherProfile;
    }

    private void onReceiveData(string name, string text)
    {
        UserHelper.DebugLog("onReceiveData: " + name + " " + text);
        if (!string.IsNullOrEmpty(text)) _isReceiceData = true;
        if (Parse(text) is not { } data) return;
        if (!_cloudProfileCaches.TryGetValue(name, out var cached) || cached.TimeStamp < data.TimeStamp)
            _cloudProfileCaches[name] = data;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Debug: receive profile {0} data {1}", name, text));
    }

    private void onPushCompleted(string name, bool written)
    {
        var record = _pushingRecord;
        _pushingRecord = null;
        if (written && record is not null && name == getCurrentProfileName) _cloudProfileCaches[name] = record;
    }

    private void onReceiveDataCompleted(bool completed)
    {
        Raise(OnPullFinished, completed);
        if (!TutorialPassed()) return;
        Log.Info("Debug: onReceiveDataCompleted. " + (completed ? "True" : "False"));
        if (completed) Raise(OnReceiveDataCompleted, true);
    }

    private static bool TutorialPassed()
    {
        try { return profileService.HasPassTutorial; }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to read the tutorial flag. Error: " + e.Message, true);
            return false;
        }
    }

    /// <summary>A record, or null for a text that is not one: empty, not JSON, or without the device that wrote it.</summary>
    private static CloudData? Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        CloudData? data;
        try { data = JsonService.ToObject<CloudData>(text); }
        catch (Exception) { return null; }
        if (data is null || string.IsNullOrEmpty(data.DeviceId)) return null;
        data.Stickers ??= new List<int>();
        data.Characters ??= new List<int>();
        data.UnlockBoosters ??= new List<int>();
        data.PrefLastTimeBuySubscriptionIAP ??= UserHelper.DefaultDate;
        data.PrefLastTimeBuyBundle1IAP ??= UserHelper.DefaultDate;
        return data;
    }

    // Each screen's handler is called on its own, so one that fails does not keep the others from their answer.
    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<bool>)handler)(value); }
            catch (Exception e) { UserHelper.DebugLog("Failed to handle cloud data. Error: " + e.Message, true); }
        }
    }
}
