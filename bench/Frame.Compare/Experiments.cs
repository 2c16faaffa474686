using System.Diagnostics;
using Pibo.Engine;

namespace Pibo.Frame.Compare;

/// <summary>
/// The changes <c>--toggle NAME</c> can switch on and off inside one run, every <c>--every N</c> frames. The
/// same frame in the same minutes and the same heap, so the spread between runs drops out and a change of a
/// few microseconds a frame shows.
///
/// To measure a change, give it a switch of its own (an internal static field of the assembly it lives in,
/// true for the change, read where the change decides; the assembly lets Frame.Compare see its internals) and
/// add one line to <see cref="All"/>: its name and what switching does. When no <c>--toggle</c> is given the
/// bench calls none of these, and the game's frame is the code as it stands.
/// </summary>
internal static class Experiments
{
    /// <summary>Name, what it is, and what to do when it is switched on (true) or off (false).</summary>
    public static readonly Dictionary<string, (string About, Action<bool> Switch)> All = new()
    {
        ["behaviour-lines"] = ("the update pass asks for four lines of each behaviour ahead, not two", on => World.FetchesFourLines = on),
        ["copy-runs"] = ("the UI walk copies kept nodes that follow one another in one run, not node by node", on => UiFrame.CopiesRuns = on),
        ["idle-starts"] = ("the start pass skips a queue in which nothing changed since the last pass", on => World.SkipsIdleStarts = on),
        ["full-strength"] = ("an animation posing at full strength with nothing to mix from skips its setup pose", on => Pibo.Engine.Skeletal.AnimationState.SkipsSetupAtFullStrength = on),
        ["still-spans"] = ("a track whose time stays in a span where its animation poses alike is not posed again", on => Pibo.Engine.Skeletal.AnimationState.HoldsStillSpans = on),
        ["keep-largest"] = ("a skeleton keeps the growth table of the animation it draws", on => Pibo.Engine.Skeletal.SkeletonAnimation.KeepsLargest = on),
        ["order-version"] = ("a skeleton compares its draw order only when the list's change count moved", on => Pibo.Engine.Skeletal.Skeleton.FollowsOrderVersion = on),
        ["counting-order"] = ("a skeleton drawn in its slots' own order reads shared counting indices, not its own copy", on => Pibo.Engine.Skeletal.Skeleton.SharesCountingOrder = on),
        ["hot-lines"] = ("a skeleton's fetch of its hot objects first asks for the lines of its own addresses past the first few", on => HotSet.FetchesOwnLines = on),
        ["idle-polls"] = ("the SDK dispatcher passes by polls that say they have nothing to do in the frame", on => Pibo.Sdks.SdkDispatcher.SkipsIdlePolls = on),
        ["idle-answers"] = ("a stand-in's answer queue with nothing due and nothing to run first returns at once", on => Pibo.Sdks.AnswerQueue.SkipsIdleFrames = on),
        ["up-keys"] = ("keys that are up are not asked whether they were pressed", on => Pibo.Engine.Raylib.KeyPoll.SkipsUpKeys = on),
        ["idle-update"] = ("idle-polls, idle-answers and up-keys together", on =>
            Pibo.Sdks.SdkDispatcher.SkipsIdlePolls = Pibo.Sdks.AnswerQueue.SkipsIdleFrames = Pibo.Engine.Raylib.KeyPoll.SkipsUpKeys = on),
        ["same"] = ("nothing changes: on and off differ by the noise alone", _ => { }),
        ["spin10"] = ("the bench spins 10 us in the game's update when on: a known cost, to see what a run resolves", on => SpinUs = on ? 10 : 0),
        ["spin100"] = ("the same with 100 us", on => SpinUs = on ? 100 : 0),
    };

    /// <summary>Microseconds the bench spends in the game's update, right after its input (0 but for <c>spin10</c>).</summary>
    public static int SpinUs;

    /// <summary>Spins <see cref="SpinUs"/>; called from the game's frame only while an experiment is toggled.</summary>
    public static void Spin()
    {
        if (SpinUs <= 0) return;
        long until = Stopwatch.GetTimestamp() + SpinUs * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(1);
    }
}

/// <summary>
/// The window as the game loop sees it, reading the main thread's CPU clock as the drawing starts and ends, so
/// a toggled run can tell the update's CPU from the drawing's. Only a toggled run goes through it.
/// </summary>
internal sealed class TimedBackend(IBackend inner, Func<double> threadCpuMs) : IBackend
{
    public double RenderStartCpuMs { get; private set; }
    public double RenderEndCpuMs { get; private set; }

    public void Render(DrawList list)
    {
        RenderStartCpuMs = threadCpuMs();
        inner.Render(list);
        RenderEndCpuMs = threadCpuMs();
    }

    public void PollInput(InputState input) => inner.PollInput(input);
    public ITextMeasurer TextMeasurer => inner.TextMeasurer;
    public IAudioDevice Audio => inner.Audio;
    public bool QuitRequested => inner.QuitRequested;
    public bool HasFocus => inner.HasFocus;
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
}
