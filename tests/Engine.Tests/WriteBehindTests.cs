/*
 * Exercises AtomicFile with WriteBehind on, over a fresh temporary folder and a log sink for each
 * test. The constructor switches the static flag on and Dispose restores it, so tests must call
 * Flush before they look at files or log lines.
 */
using System.Text;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>Saves written from a worker: the last write of each file wins, nothing is lost by quitting, a failure is said once.</summary>
public sealed class WriteBehindTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pibo-writebehind-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public WriteBehindTests()
    {
        Directory.CreateDirectory(_folder);
        Log.AddSink(_log);
        AtomicFile.WriteBehind = true;
    }

    /// <summary>
    /// Flush comes first: a write still pending would otherwise race with the deletion of its
    /// folder.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.Flush();
        AtomicFile.WriteBehind = false;
        Log.RemoveSink(_log);
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Every_file_ends_with_its_last_write_once_flushed()
    {
        var a = Path.Combine(_folder, "a.json");
        var b = Path.Combine(_folder, "sub", "b.json");
        for (int i = 0; i <= 200; i++)
        {
            AtomicFile.WriteAllText(a, "a" + i);
            // The last multiple of 3 up to 200 is 198, hence "b198" below. The test never creates
            // "sub"; the write has to.
            if (i % 3 == 0) AtomicFile.WriteAllText(b, "b" + i);
        }
        AtomicFile.Flush();
        Assert.Equal("a200", File.ReadAllText(a));
        Assert.Equal("b198", File.ReadAllText(b));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failing_file_is_said_once_and_its_recovery_once()
    {
        // A folder where the file should be: every write of it fails until the folder goes.
        var path = Path.Combine(_folder, "blocked.json");
        // The folder takes the ".tmp" name, while blocked.json itself stays free. Flushing in each
        // pass makes three separate failures, which must still give one warning.
        Directory.CreateDirectory(path + ".tmp");
        for (int i = 0; i < 3; i++)
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("x" + i));
            AtomicFile.Flush();
        }
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("blocked.json could not be written"));
        Directory.Delete(path + ".tmp");
        AtomicFile.WriteAllText(path, "ok");
        AtomicFile.Flush();
        Assert.Equal("ok", File.ReadAllText(path));
        Assert.Single(_log.Lines, l => l.Message.Contains("blocked.json saved again"));
    }
}
