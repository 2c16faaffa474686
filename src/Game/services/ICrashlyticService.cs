namespace Framework.Interface;

/// <summary>Crash reporting: log lines reach the crash reporter once the cloud back-end's check has ended.</summary>
public interface ICrashlyticService : IService
{
    void LogMessage(string message);
    void completedResolveDependencies();
}
