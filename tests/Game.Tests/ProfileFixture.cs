using Pibo.Engine;
using Pibo.Engine.Testing;
using Profile;
using Utils;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless engine with a save-file key and the profile service made the way the start-up makes it.
/// Clears every static join the profile and the settings values offer, so no test leaks into the next.
/// </summary>
public sealed class ProfileFixture : IDisposable
{
    private readonly PersistenceFixture _persistence = new();

    public HeadlessEngine Engine => _persistence.Engine;
    public MemorySettingsStore Settings => Engine.Settings;
    public string ProfilePath => C.FilePaths.Profile;

    /// <summary>Creates and initialises the profile service, as the first start-up stage does.</summary>
    public ProfileService CreateProfile()
    {
        var profile = G.CreateProfileService();
        var init = profile.Init();
        while (init.MoveNext()) { }
        return profile;
    }

    /// <summary>A loaded profile at the given rank, reached by experience without queuing rewards.</summary>
    public ProfileService CreateProfileAtRank(int rank)
    {
        var profile = CreateProfile();
        if (rank > 1) profile.SetExp(C.GameplayConfig.ExpNeedToUnlockNextRank[rank - 1] + 1);
        return profile;
    }

    public void SetNow(DateTime now) => Engine.Clock.Now = now;

    public void Dispose()
    {
        G.ForgetDataServices();
        ProfileService.PushToCloud = null;
        ProfileService.SendScoreToLeaderboard = null;
        UserHelper.CrashReporterLog = null;
        UserHelper.IsInterstitialLoaded = null;
        TextHelper.Reset();
        _persistence.Dispose();
    }
}
