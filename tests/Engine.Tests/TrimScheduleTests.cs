using Pibo.Engine.Raylib;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>When the C heap's free pages are handed back: spaced out for freed memory, once soon after each screen opens.</summary>
public class TrimScheduleTests
{
    /// <summary>
    /// A script of steps at times in milliseconds: "F500" memory freed, "O500" a screen opened, "S500+" / "S500-"
    /// a poll that starts a trim / starts none, "R500-" a poll while a trim is still running.
    /// </summary>
    [Theory]
    [InlineData("S0-")]                                              // nothing freed, nothing to do
    [InlineData("F0 S0+ S1-")]                                       // one trim per request
    [InlineData("F0 S0+ F500 S500- S1999- S2000+")]                 // freed memory waits for the spacing
    [InlineData("F0 S0+ O100 S599- S600+")]                          // a screen's opening does not wait for it
    [InlineData("F0 S0+ O100 S600+ F700 S700- S2599- S2600+")]       // and the spacing counts from the opening's trim
    [InlineData("O0 S500+ S600- F600 S2499- S2500+")]                // one trim per opening
    [InlineData("O0 O300 S500- S799- S800+")]                        // a second screen opening starts the wait again
    [InlineData("O0 R500- R900- S950+")]                             // a running trim is waited for
    [InlineData("F0 R0- S10+")]
    [InlineData("F0 O0 S0+ S400- S500+")]                            // a trim at the opening itself comes before its art was let go
    public void Trims_start_when_the_script_says(string script)
    {
        var schedule = new TrimSchedule();
        foreach (var step in script.Split(' '))
        {
            char kind = step[0];
            bool? expected = step[^1] switch { '+' => true, '-' => false, _ => null };
            long at = long.Parse(expected is null ? step[1..] : step[1..^1]);
            switch (kind)
            {
                case 'F': schedule.Freed(); break;
                case 'O': schedule.ScreenOpened(at); break;
                case 'S': Assert.True(expected == schedule.Start(at, running: false), step); break;
                case 'R': Assert.True(expected == schedule.Start(at, running: true), step); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    [Fact]
    public void The_texture_store_has_the_heap_trimmed_after_every_screen_that_opens()
    {
        using var engine = new HeadlessEngine();
        var store = new SpriteTextures();
        try
        {
            SceneManagement.Register("Home", _ => UiKit.Canvas("Home"));
            SceneManagement.Register("Shop", _ => UiKit.Canvas("Shop"));
            var schedule = NativeHeap.Schedule;
            long now = Environment.TickCount64;
            foreach (var (scene, mode) in new[] { ("Home", LoadSceneMode.Single), ("Shop", LoadSceneMode.Additive), ("Home", LoadSceneMode.Single) })
            {
                // Whatever was pending is taken as started (an opening's trim too: another test's store may
                // have seen a screen open just before).
                schedule.Freed();
                schedule.Start(now + (long)(TrimSchedule.AfterOpenedSeconds * 1000), running: false);
                Assert.False(schedule.OpeningDue);
                SceneManagement.LoadScene(scene, mode);
                Assert.True(schedule.OpeningDue, scene);
                Assert.False(schedule.Start(now, running: false));
                Assert.True(schedule.Start(Environment.TickCount64 + (long)(TrimSchedule.AfterOpenedSeconds * 1000), running: false));
                Assert.False(schedule.OpeningDue);
            }
        }
        finally { store.Dispose(); }
    }
}
