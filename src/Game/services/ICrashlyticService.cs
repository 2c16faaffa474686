namespace Framework.Interface;

/// <summary>Crash reporting: messages appended to the crash log once the reporter has started.</summary>
public interface ICrashlyticService : IService
{
    void LogMessage(string message);
    void completedResolveDependencies();
}
