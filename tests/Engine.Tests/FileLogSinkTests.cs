/*
 * Covers the log file's life across runs and its behaviour when the disk refuses writes. Opening a
 * sink on a path moves the earlier log aside, keeping one previous run. Write failures never
 * surface to the caller: lines are dropped, one notice goes to standard error, and the number lost
 * is logged once writing works again. The failure tests pass a stream in directly, either a device
 * that is always full or a fake that can be switched.
 */
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class FileLogSinkTests
{
    [Fact]
    public void A_new_run_keeps_the_previous_runs_log_beside_its_own()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "pibo.log");
        // The sink is disposed at the end of each pass, so one run's file is closed before the
        // next run opens the same path.
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var sink = new FileLogSink(path);
            sink.Write(LogLevel.Info, run + " run");
            sink.Write(LogLevel.Warning, "something odd");
        }

        Assert.Equal("third run\n[Warning] something odd\n", File.ReadAllText(path));
        Assert.Equal("second run\n[Warning] something odd\n", File.ReadAllText(Path.Combine(engine.DataPath, "pibo.previous.log")));
        // After three runs only two files remain: the second run's log has replaced the first's.
        Assert.Equal(2, Directory.GetFiles(engine.DataPath, "pibo*.log").Length);
    }

    /// <summary>On a full disk every line fails: none of it reaches the game, not even at the end of the run.</summary>
    [Fact]
    public void A_full_disk_drops_lines_says_so_once_and_never_throws()
    {
        // This device exists on Linux and fails each write as if the disk were full; elsewhere the
        // test ends here without checking anything.
        if (!File.Exists("/dev/full")) return;
        var stderr = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the old writer is put back in the finally
        // block even when an assertion or the sink throws.
        Console.SetError(stderr);
        try
        {
            // With no buffer each write reaches the device at once, so failures show up line by
            // line instead of at a later flush.
            var sink = new FileLogSink(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
            for (int i = 0; i < 5; i++) sink.Write(LogLevel.Info, "line " + i);
            sink.Dispose();
            // A second Dispose must be harmless too, and must not add another notice.
            sink.Dispose();
        }
        finally
        {
            Console.SetError(old);
        }
        var said = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("pibo: the log file cannot be written (", Assert.Single(said));
    }

    [Fact]
    public void Lines_lost_while_writing_failed_are_counted_once_writing_works_again()
    {
        using var engine = new HeadlessEngine();
        var stream = new FlakyStream();
        var old = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            var sink = new FileLogSink(stream);
            sink.Write(LogLevel.Info, "kept");
            stream.Full = true;
            sink.Write(LogLevel.Info, "lost 1");
            sink.Write(LogLevel.Error, "lost 2");
            stream.Full = false;
            // The first write to succeed after the gap puts the count before its own line: two
            // lines were lost, so the warning says 2 and "back" follows it.
            sink.Write(LogLevel.Info, "back");
            sink.Dispose();
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Equal("kept\n[Warning] 2 log lines before this one could not be written\nback\n", System.Text.Encoding.UTF8.GetString(stream.Written.ToArray()));
    }

    /// <summary>A stream that refuses writes while it is full, as a disk out of space does.</summary>
    private sealed class FlakyStream : Stream
    {
        public MemoryStream Written { get; } = new();
        public bool Full { get; set; }
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            Written.Write(buffer, offset, count);
        }
        /// <summary>
        /// Both overloads are overridden so that the switch holds whichever one the writer calls.
        /// Each throws before storing anything, so a refused line leaves no partial bytes in
        /// Written.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            Written.Write(buffer);
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Written.Length;
        public override long Position { get => Written.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
