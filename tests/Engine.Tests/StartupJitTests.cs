using Xunit;

namespace Pibo.Engine.Tests;

public class StartupJitTests
{
    private struct NeverCompiled;

    // Something compiled while the recording runs, so the record has a method in it.
    private static int CompileSomething<T>() where T : struct => typeof(T).Name.Length + default(T).GetHashCode();

    private static string[] LeftOver(string folder) =>
        Directory.GetFiles(folder, "startup.*.jitprofile").Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void A_launch_records_into_its_own_file_and_hands_the_record_on_whole()
    {
        var root = Directory.CreateTempSubdirectory("startup-jit-");
        try
        {
            // The program's folder cannot be written (a folder under a file): the data folder takes the record.
            var blocked = Path.Combine(root.FullName, "file");
            File.WriteAllText(blocked, "");
            var data = Directory.CreateDirectory(Path.Combine(root.FullName, "data")).FullName;

            var first = StartupJit.Start(Path.Combine(blocked, "bin"), data);
            Assert.NotNull(first);
            Assert.Equal(Path.Combine(data, StartupJit.FileName), first.RecordPath);
            Assert.Single(LeftOver(data));
            Assert.False(File.Exists(first.RecordPath));
            CompileSomething<NeverCompiled>();
            first.Stop();
            first.Stop();
            Assert.Empty(LeftOver(data));
            // The runtime records only where it can compile on a second core.
            if (Environment.ProcessorCount > 1) Assert.True(new FileInfo(first.RecordPath).Length > 0);
            if (!File.Exists(first.RecordPath)) return;
            var record = File.ReadAllBytes(first.RecordPath);

            // The next launch reads a copy; the last record stays in place, untouched, until it is replaced.
            var second = StartupJit.Start(data)!;
            var own = Assert.Single(LeftOver(data));
            Assert.Equal(record, File.ReadAllBytes(Path.Combine(data, own)));
            Assert.Equal(record, File.ReadAllBytes(second.RecordPath));
            second.Stop();
            Assert.Empty(LeftOver(data));
            Assert.True(File.Exists(second.RecordPath));

            // A launch that ends before its first frame keeps nothing of its recording.
            var before = File.ReadAllBytes(second.RecordPath);
            var third = StartupJit.Start(data)!;
            third.Abandon();
            third.Stop();
            Assert.Empty(LeftOver(data));
            Assert.Equal(before, File.ReadAllBytes(third.RecordPath));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void Copies_left_by_launches_no_longer_running_are_swept_after_the_first_frame()
    {
        if (!Directory.Exists("/proc/1")) return;
        var root = Directory.CreateTempSubdirectory("startup-jit-");
        try
        {
            var data = root.FullName;
            // A killed launch (no such process), one still starting (process 1 always runs), and names that
            // are not a launch's copy.
            string[] kept = ["startup.1.jitprofile", "startup.x1.jitprofile", "startup.+5.jitprofile", "other.9.jitprofile"];
            foreach (var name in kept.Append("startup.999999999.jitprofile")) File.WriteAllText(Path.Combine(data, name), "x");

            var jit = StartupJit.Start(data)!;
            Assert.Equal(6, Directory.GetFiles(data).Length);
            CompileSomething<NeverCompiled>();
            jit.Stop();

            var left = Directory.GetFiles(data).Select(Path.GetFileName).Where(n => n != StartupJit.FileName).Order();
            Assert.Equal(kept.Order(), left);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void No_writable_folder_means_no_recording()
    {
        var root = Directory.CreateTempSubdirectory("startup-jit-");
        try
        {
            var blocked = Path.Combine(root.FullName, "file");
            File.WriteAllText(blocked, "");
            Assert.Null(StartupJit.Start(Path.Combine(blocked, "a"), Path.Combine(blocked, "b")));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
