using System.Collections;
using Framework.Interface;
using Pibo.Engine;
using Pibo.Sdks.Cloud;
using Utils;

namespace Framework.Service;

/// <summary>
/// Crash reporting. Lines reach the crash reporter only once the back-end's check has ended; earlier ones
/// stay local. A failure of the reporter is written locally without upload, so it cannot come back here.
/// </summary>
public class CrashlyticService : BaseService, ICrashlyticService
{
    public bool IsInitialized { get; private set; }

    public override IEnumerator Initialize()
    {
        CrashReporter.Install();
        yield return WaitForEndOfFrame.Instance;
    }

    public void LogMessage(string message)
    {
        if (!IsInitialized) return;
        try
        {
            CrashReporter.Log(message);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("CrashlyticService: the crash reporter failed to log: " + e.Message);
        }
    }

    public void completedResolveDependencies()
    {
        // Written before the flag is set, so this line stays local.
        UserHelper.DebugLog("CrashlyticService enableInitialized", true);
        IsInitialized = true;
    }
}
