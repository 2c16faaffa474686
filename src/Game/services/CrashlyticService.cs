using Framework.Interface;
using Utils;

namespace Framework.Service;

/// <summary>
/// Crash reporting. Messages are kept once the reporter has started; the crash back-end stand-in will
/// send them on. A failure here is logged locally without upload, so it cannot come back this way.
/// </summary>
public class CrashlyticService : BaseService, ICrashlyticService
{
    private readonly List<string> _log = new();
    private bool _started;

    public IReadOnlyList<string> Messages => _log;

    public void LogMessage(string message)
    {
        try
        {
            if (_started) _log.Add(message);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Crashlytics LogMessage failed. " + e.Message);
        }
    }

    public void completedResolveDependencies() => _started = true;
}
