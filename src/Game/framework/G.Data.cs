using Profile;

public static partial class G
{
    private static ProfileService? _profileService;

    public static ProfileService? ProfileService => _profileService;

    /// <summary>The profile step: the file is loaded now; the stage then waits for <see cref="ProfileService.Init"/>.</summary>
    public static ProfileService CreateProfileService() => _profileService = new ProfileService();

    /// <summary>Forgets the services, so the next engine run in a test starts without them.</summary>
    internal static void ForgetDataServices() => _profileService = null;
}
