using Data;
using Profile;

public static partial class G
{
    private static GameDataService? _gameDataService;
    private static ProfileService? _profileService;

    public static GameDataService? GameDataService => _gameDataService;
    public static ProfileService? ProfileService => _profileService;

    /// <summary>The saved-game step of the first start-up stage: its own persistent object, the file loaded.</summary>
    public static GameDataService CreateGameDataService() => _gameDataService = global::Data.GameDataService.CreateIns();

    /// <summary>The profile step: the file is loaded now; the stage then waits for <see cref="ProfileService.Init"/>.</summary>
    public static ProfileService CreateProfileService() => _profileService = new ProfileService();

    /// <summary>Forgets both services, so the next engine run in a test starts without them.</summary>
    internal static void ForgetDataServices()
    {
        _gameDataService = null;
        _profileService = null;
    }
}
