/*
 * Checks when DelaySaver calls its Save action, using simulated time instead of real waiting.
 * xUnit builds a new instance for each test, so the counter starts at zero and Dispose tears the
 * engine down. A test asks for a save, then moves the clock, drops focus or shuts the loop down,
 * and reads the counter.
 */
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;
using ZUserData;

namespace Pibo.Game.Tests;

public sealed class DelaySaverTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly DelaySaver _saver;
    private int _saves;

    public DelaySaverTests()
    {
        _saver = new GameObject("ZDelaySaver_ProfileData").AddComponent<DelaySaver>();
        _saver.Save = () => _saves++;
    }

    public void Dispose() => _engine.Dispose();

    private void ChangeThenWaitTheDelay()
    {
        _saver.DelaySave();
        // The extra 0.1 s carries the clock past the deadline, so no check hangs on a frame
        // landing exactly on it.
        _engine.Seconds(DelaySaver.DelayInSeconds + 0.1f);
    }

    private void LoseFocus()
    {
        _engine.Backend.HasFocus = false;
        _engine.Frames();
    }

    [Fact]
    public void Ten_changes_within_a_minute_give_one_save_sixty_seconds_after_the_first()
    {
        // The calls come at 0, 5, up to 45 s, and the loop ends at 50 s. The checks at 59.9 s and
        // 60.1 s show that later calls do not restart the wait; counted from the last one it would
        // end at 105 s.
        for (int i = 0; i < 10; i++)
        {
            _saver.DelaySave();
            _engine.Seconds(5);
        }
        _engine.Seconds(9.9f);
        Assert.Equal(0, _saves);

        _engine.Seconds(0.2f);
        Assert.Equal(1, _saves);
        _engine.Seconds(120);
        Assert.Equal(1, _saves);

        ChangeThenWaitTheDelay();
        Assert.Equal(2, _saves);
    }

    [Fact]
    public void The_wait_is_in_game_time_and_stands_still_while_paused_until_focus_is_lost()
    {
        _saver.DelaySave();
        _engine.Seconds(30);
        Time.timeScale = 0;
        _engine.Seconds(120);
        Assert.Equal(0, _saves);

        LoseFocus();
        Assert.Equal(1, _saves);
        Time.timeScale = 1;
        // Longer than the whole delay, so a wait that had outlived the focus save would show up as
        // a second save.
        _engine.Seconds(90);
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void Losing_focus_saves_once_even_with_nothing_pending_and_regaining_it_does_nothing()
    {
        LoseFocus();
        Assert.Equal(1, _saves);

        _engine.Backend.HasFocus = true;
        _engine.Seconds(70);
        Assert.Equal(1, _saves);
        Assert.False(_saver.IsSavePending);
    }

    [Fact]
    public void Quitting_saves_at_once_in_place_of_the_pending_wait()
    {
        _saver.DelaySave();
        _engine.Seconds(10);
        GameLoop.Shutdown();

        Assert.Equal(1, _saves);
        Assert.False(_saver.IsSavePending);
    }

    [Fact]
    public void A_cancelled_wait_never_saves_and_the_next_change_starts_a_new_one()
    {
        _saver.DelaySave();
        _engine.Seconds(30);
        _saver.CancelCurrentDelaySaveIfAny();
        _engine.Seconds(60);
        Assert.Equal(0, _saves);

        ChangeThenWaitTheDelay();
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void The_saver_and_its_pending_wait_survive_a_scene_switch()
    {
        SceneManagement.Register("Home", _ => new GameObject("HomeRoot"));
        _saver.DelaySave();
        _engine.Seconds(20);
        SceneManagement.LoadScene("Home");
        // 20 s before the switch and 40.1 s after it make 60.1 s, so the time already waited must
        // still count.
        _engine.Seconds(40.1f);

        Assert.False(_saver.IsDestroyed);
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void A_failing_save_is_logged_and_does_not_block_later_waits()
    {
        // Counting before the throw makes the counter show attempts, failed ones included.
        _saver.Save = () => { _saves++; throw new IOException("disk full"); };
        ChangeThenWaitTheDelay();
        Assert.True(_engine.LogLines.Contains("DelaySaver: Failed to save. Error: disk full"));

        ChangeThenWaitTheDelay();
        Assert.Equal(2, _saves);
    }
}
