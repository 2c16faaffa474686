using Pibo.Engine;
using Pibo.Engine.Testing;
using Profiling;
using Xunit;
using ZLog;
using ZMBus;

namespace Pibo.Game.Tests;

public sealed class DiagnosticsTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly int _quality = QualitySettings.level;

    public void Dispose()
    {
        Profiler.enabled = false;
        Profiler.logFile = null;
        QualitySettings.SetQualityLevel(_quality);
        _engine.Dispose();
    }

    [Fact]
    public void Coloured_lines_carry_the_tag_a_colon_and_the_text_in_its_markup()
    {
        var log = new LogColor("Tracking");

        log.LogGreen("btn_play_home");
        log.LogYellow("Init");
        log.LogRed("failed");
        log.Log("level: 3");

        Assert.Equal(
            ["Tracking: <color=green>btn_play_home</color>", "Tracking: <color=yellow>Init</color>", "Tracking: <color=red>failed</color>", "Tracking: level: 3"],
            _engine.LogLines.Lines.Select(l => l.Message));
    }

    private sealed class Listener(List<string> heard, string name, Action<Listener>? onEvent = null) : Subscriber
    {
        public void OnEvent(Event e)
        {
            heard.Add(name + " " + e.Data["coins"]);
            onEvent?.Invoke(this);
        }
    }

    [Fact]
    public void A_publish_reaches_the_subscribers_as_they_stood_when_it_began()
    {
        var bus = new MessageBus();
        var heard = new List<string>();
        var coins = new Event(Topic.CoinChange, this, new() { ["coins"] = 5 });
        bus.Publish(coins);

        var twice = new Listener(heard, "twice");
        var leaving = new Listener(heard, "leaving", self => bus.UnSubscribe(Topic.CoinChange, self));
        bus.Subscribe(Topic.CoinChange, leaving);
        bus.Subscribe(Topic.CoinChange, twice);
        bus.Subscribe(Topic.CoinChange, twice);
        bus.Publish(coins);
        Assert.Equal(["leaving 5", "twice 5", "twice 5"], heard);

        heard.Clear();
        bus.UnSubscribe(Topic.CoinChange, twice);
        bus.UnSubscribe(Topic.CoinChange, leaving);
        bus.Publish(coins);
        Assert.Equal(["twice 5"], heard);
    }

    private void PressControlL(bool control = true)
    {
        _engine.Backend.QueueInput(s =>
        {
            if (control) s.KeysHeld.Add(KeyCode.LeftControl);
            s.KeysHeld.Add(KeyCode.L);
            s.KeysPressed.Add(KeyCode.L);
        });
        _engine.Frames();
        _engine.Backend.QueueInput(s => s.KeysHeld.Clear());
    }

    private string ProfilerFile(int number) => Path.Combine(_engine.DataPath, $"profilerData{number}.log");

    [Fact]
    public void Control_L_records_frames_into_numbered_files_of_three_hundred_frames()
    {
        var logger = new GameObject("Profiler").AddComponent<ProfilerDataLogger>();

        PressControlL();
        _engine.Frames(ProfilerDataLogger.FramesPerFile);

        Assert.Equal(1, logger.FileNumber);
        var lines = File.ReadAllLines(ProfilerFile(0));
        // The frame of the key press ends before the profiler hears of a frame.
        Assert.Equal(ProfilerDataLogger.FramesPerFile - 1, lines.Length);
        Assert.Equal("frame 2 16.667 ms", lines[0]);
        Assert.Equal(8 * lines.Length, new FileInfo(ProfilerFile(0) + ".raw").Length);

        _engine.Frames(9);
        Profiler.enabled = false;
        Assert.Equal(10, File.ReadAllLines(ProfilerFile(1)).Length);
    }

    [Fact]
    public void Pressing_again_starts_over_at_file_zero_and_the_profiler_is_kept_on()
    {
        var logger = new GameObject("Profiler").AddComponent<ProfilerDataLogger>();
        PressControlL();
        _engine.Frames(ProfilerDataLogger.FramesPerFile + 5);

        PressControlL();
        Profiler.enabled = false;
        _engine.Frames(3);

        Assert.Equal(0, logger.FileNumber);
        Assert.True(Profiler.enabled, "the logger switches a profiler that was switched off back on");
        _engine.Frames(2);
        Profiler.enabled = false;
        Assert.InRange(File.ReadAllLines(ProfilerFile(0)).Length, 1, 10);
    }

    [Fact]
    public void A_recorded_frame_allocates_nothing()
    {
        new GameObject("Profiler").AddComponent<ProfilerDataLogger>();
        PressControlL();
        // Past the file's first buffer write and flush, which set up the stream's buffers once.
        _engine.Frames(70);

        long most = 0;
        for (int i = 0; i < 100; i++)
        {
            _engine.Frames();
            most = Math.Max(most, GameLoop.LastFrame.AllocatedBytes);
        }

        Assert.Equal(0, most);
        Assert.True(Profiler.FramesWritten > 100);
    }

    [Fact]
    public void L_without_control_records_nothing()
    {
        new GameObject("Profiler").AddComponent<ProfilerDataLogger>();

        PressControlL(control: false);
        _engine.Frames(5);

        Assert.False(Profiler.enabled);
        Assert.False(File.Exists(ProfilerFile(0)));
    }

    /// <summary>Runs frames at a steady rate; rates that are powers of two keep the clock exact.</summary>
    private static void RunAt(int fps, float seconds)
    {
        for (int i = 0; i < fps * seconds; i++) GameLoop.Tick(1f / fps);
    }

    [Fact]
    public void A_steady_frame_rate_stores_the_quality_level_and_ends_the_adaption_at_the_fourth_interval()
    {
        QualitySettings.SetQualityLevel(1);
        var adaption = new GameObject("Quality").AddComponent<QualityAdaption>();

        RunAt(32, 30.5f);
        Assert.Equal(3, adaption.Stability);
        Assert.False(PlayerPrefs.HasKey("quality_settings"));

        RunAt(32, 10f);
        Assert.True(adaption.IsDestroyed);
        Assert.Equal(1, PlayerPrefs.GetInt("quality_settings"));
        Assert.Equal(1, QualitySettings.level);
        AssertDebugBuildLine("Framerate is stable now, removing automatic adaptation.");
    }

    [Fact]
    public void Down_up_down_counts_as_flickering_and_ends_the_adaption_at_the_third_move()
    {
        QualitySettings.SetQualityLevel(1);
        var adaption = new GameObject("Quality").AddComponent<QualityAdaption>();

        // The first interval starts with the first frame; each later phase fills one interval exactly,
        // since the floored average hardly moves once a rate changes within an interval.
        RunAt(16, 10f + 1f / 16);
        Assert.Equal(0, QualitySettings.level);
        Assert.Equal(1, adaption.Flickering);
        RunAt(16, 10f);
        Assert.Equal(1, adaption.Flickering);

        RunAt(64, 10f);
        Assert.Equal(1, QualitySettings.level);
        Assert.Equal(2, adaption.Flickering);
        Assert.False(adaption.IsDestroyed);

        RunAt(16, 10f);
        Assert.Equal(3, adaption.Flickering);
        Assert.True(adaption.IsDestroyed);
        Assert.Equal(0, QualitySettings.level);
        AssertDebugBuildLine("Flickering detected, staying at Low to stabilise.");
        Assert.False(PlayerPrefs.HasKey("quality_settings"));
    }

    // The adaption's progress lines are written by debug builds only; a release build stays quiet.
    private void AssertDebugBuildLine(string line)
    {
#if DEBUG
        Assert.True(_engine.LogLines.Contains(line), "missing: " + line);
#else
        Assert.False(_engine.LogLines.Contains(line), "a release build wrote: " + line);
#endif
    }
}
