using Profile;

public static partial class G
{
    private static CloudDataHelper? _cloudDataHelper;

    /// <summary>The cloud-save coordinator; null until the late start-up step creates it, so earlier profile saves push nothing.</summary>
    public static CloudDataHelper? CloudDataHelper => _cloudDataHelper;

    /// <summary>The cloud-save step of the second start-up stage; the stage then waits for <see cref="CloudDataHelper.Init"/>.</summary>
    public static CloudDataHelper CreateCloudDataHelper()
    {
        var helper = _cloudDataHelper = new CloudDataHelper();
        global::Profile.ProfileService.PushToCloud = helper.PushDataToCloud;
        return helper;
    }

    /// <summary>Forgets the coordinator, so the next engine run in a test starts without it.</summary>
    internal static void ForgetCloudDataHelper()
    {
        _cloudDataHelper = null;
        global::Profile.ProfileService.PushToCloud = null;
    }
}
