using System.Runtime.InteropServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The calling thread's own CPU time, switches and page faults, for a profile's report of a slow stretch:
/// a stretch that took long while the thread ran little was held up (waiting, or not given a core), not
/// busy. Linux only; elsewhere every figure reads 0 and <see cref="Available"/> is false.
/// </summary>
internal static partial class ThreadTimes
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static bool Available => !_unavailable;

    /// <summary>One reading: CPU microseconds (user and system, from the thread's own clock), switches the thread asked for (it waited), switches forced on it, minor page faults.</summary>
    public readonly record struct Reading(long CpuMicroseconds, long Waits, long Preempted, long Faults)
    {
        public static Reading operator -(Reading a, Reading b) =>
            new(a.CpuMicroseconds - b.CpuMicroseconds, a.Waits - b.Waits, a.Preempted - b.Preempted, a.Faults - b.Faults);
    }

    public static unsafe Reading Now()
    {
        if (_unavailable) return default;
        Usage u;
        TimeSpec t;
        try
        {
            // The usage's CPU times move in scheduler ticks; the thread's clock is exact.
            if (getrusage(RusageThread, &u) != 0 || clock_gettime(ThreadCpuClock, &t) != 0) return default;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return default;
        }
        long cpu = t.Seconds * 1_000_000 + t.Nanoseconds / 1000;
        return new Reading(cpu, u.VoluntarySwitches, u.InvoluntarySwitches, u.MinorFaults);
    }

    /// <summary>The thread's CPU clock alone, in nanoseconds (0 where it cannot be read): cheaper than <see cref="Now"/>.</summary>
    public static unsafe long CpuNanoseconds()
    {
        if (_unavailable) return 0;
        TimeSpec t;
        try
        {
            if (clock_gettime(ThreadCpuClock, &t) != 0) return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return 0;
        }
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    private const int RusageThread = 1, ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults, Swaps,
            BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [LibraryImport("libc")]
    private static unsafe partial int getrusage(int who, Usage* usage);

    [LibraryImport("libc")]
    private static unsafe partial int clock_gettime(int clock, TimeSpec* time);
}
