using System.Runtime;

namespace Pibo.Engine;

/// <summary>
/// Nearly all of the time from the window opening to the first frame went on compiling the methods the start
/// screen runs the first time. The runtime can record which methods a launch compiles and, at the next launch,
/// compile them on a background thread while the main thread still waits for the window (the runtime's
/// multi-core start-up compilation). The record covers the start-up up to the first frame only, so the later
/// launches compile no method ahead that they would not compile anyway.
///
/// The record describes this build's own code, so it is kept beside the program (else in the data folder); a
/// record of another build is ignored by the runtime. Each launch records into a file of its own, a copy of the
/// last record, and puts it in the last record's place in one rename, so launches side by side never read a
/// half-written one.
/// </summary>
public sealed class StartupJit
{
    public const string FileName = "startup.jitprofile";

    private readonly string _folder;
    private readonly string _own;
    private int _stopped;

    private StartupJit(string folder)
    {
        _folder = folder;
        _own = Path.Combine(folder, $"startup.{Environment.ProcessId}.jitprofile");
    }

    /// <summary>The file the next launch compiles from.</summary>
    public string RecordPath => Path.Combine(_folder, FileName);

    /// <summary>
    /// Starts compiling what the last launch recorded, and recording this launch, in the first of the folders
    /// that can be written; null when none can (the launch then compiles as it goes, as without a record).
    /// </summary>
    public static StartupJit? Start(params string[] folders)
    {
        foreach (var folder in folders)
        {
            var jit = new StartupJit(folder);
            try
            {
                if (File.Exists(jit.RecordPath)) File.Copy(jit.RecordPath, jit._own, overwrite: true);
                else File.WriteAllBytes(jit._own, Array.Empty<byte>());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                continue;
            }
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(jit._own));
            return jit;
        }
        return null;
    }

    /// <summary>
    /// Ends the recording, writes it (10-20 ms, so off the main thread) and makes it the record the next
    /// launch compiles from. Only the first call does anything; an error is logged and leaves the last record.
    /// </summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try
        {
            ProfileOptimization.StartProfile(null);
            if (new FileInfo(_own).Length > 0) File.Move(_own, RecordPath, overwrite: true);
            else File.Delete(_own);
            SweepAbandoned();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Start-up: the record of the methods compiled before the first frame could not be kept: {e.Message}");
            Discard();
        }
    }

    /// <summary>For a launch that ends before its first frame: the recording ends and nothing of it is kept.</summary>
    public void Abandon()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        ProfileOptimization.StartProfile(null);
        Discard();
    }

    /// <summary>
    /// A launch killed before its first frame leaves its copy behind; the copies of launches no longer running
    /// are deleted. Only where the system lists its running processes as folders (/proc), so a copy of a launch
    /// still starting is never taken.
    /// </summary>
    private void SweepAbandoned()
    {
        if (!Directory.Exists("/proc/self")) return;
        try
        {
            foreach (var path in Directory.EnumerateFiles(_folder, "startup.*.jitprofile"))
            {
                var middle = Path.GetFileName(path)["startup.".Length..^".jitprofile".Length];
                if (!int.TryParse(middle, System.Globalization.NumberStyles.None, null, out var pid)) continue;
                if (pid == Environment.ProcessId || Directory.Exists($"/proc/{pid}")) continue;
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Start-up: an abandoned copy of the start-up record could not be deleted: {e.Message}");
        }
    }

    private void Discard()
    {
        try { File.Delete(_own); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
