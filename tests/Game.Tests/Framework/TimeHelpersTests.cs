/*
 * Tests the shared time scale and the shifted clock. TimeScaler gives each request an id counted
 * from 1 and puts the product of the live factors into Time.timeScale; TimeHelper adds day and
 * minute offsets to the local clock. Both keep their state in statics, so it is reset before and
 * after every test, around a headless engine that supplies time and clock.
 */
using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public sealed class TimeHelpersTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public TimeHelpersTests()
    {
        // The engine's field initializer has already run at this point, so the resets work on the
        // new engine.
        TimeScaler.Reset();
        TimeHelper.Reset();
    }

    public void Dispose()
    {
        TimeScaler.Reset();
        TimeHelper.Reset();
        _engine.Dispose();
    }

    [Fact]
    public void The_scale_is_the_product_of_live_requests_and_withdrawn_tail_slots_are_trimmed()
    {
        int first = TimeScaler.Register(0.5f);
        int second = TimeScaler.Register(2f);
        Assert.Equal((1, 2), (first, second));
        Assert.Equal(1f, Time.timeScale);

        TimeScaler.Unregister(ref first);
        Assert.Equal(0, first);
        // The freed slot holds infinity as a marker that is left out of the product. It stays so
        // that id 2 still points at its own slot.
        Assert.Equal(new[] { float.PositiveInfinity, 2f }, TimeScaler.Factors);
        Assert.Equal(2f, Time.timeScale);

        TimeScaler.Unregister(ref second);
        // Withdrawing the last slot also trims the marker before it, and an empty list gives a
        // scale of 1.
        Assert.Empty(TimeScaler.Factors);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_withdrawn_middle_slot_stays_as_a_placeholder_and_Change_can_refill_it()
    {
        int pause = TimeScaler.Register(0f);
        int slow = TimeScaler.Register(0.5f);
        Assert.True(TimeScaler.IsPaused());

        // Unregister sets the caller's id to 0, so a copy is needed to reach the slot again.
        int kept = pause;
        TimeScaler.Unregister(ref pause);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(2, TimeScaler.Factors.Count);
        Assert.Equal(3, TimeScaler.Register(1f));

        TimeScaler.Change(kept, 0.5f);
        // The refilled slot counts again: 0.5 × 0.5 × 1 = 0.25. Id 0 stands for no request, so the
        // Change below has no effect.
        Assert.Equal(0.25f, Time.timeScale);
        TimeScaler.Change(0, 7f);
        Assert.Equal(0.25f, Time.timeScale);
        Assert.Equal(2, slow);
    }

    [Fact]
    public void Withdrawing_twice_through_the_same_id_is_harmless()
    {
        int other = TimeScaler.Register(0.5f);
        int id = TimeScaler.Register(0f);
        TimeScaler.Unregister(ref id);
        // The id is 0 by now, so the second call touches nothing and the other request keeps its
        // 0.5.
        TimeScaler.Unregister(ref id);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(1, other);
    }

    [Fact]
    public void An_id_that_was_never_issued_is_an_index_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeScaler.Change(4, 1f));
        int stale = 4;
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeScaler.Unregister(ref stale));
    }

    /// <summary>
    /// The limit itself is not a pause: 0.0001 reads as running. The scale is set without any
    /// request, so the answer depends on Time.timeScale alone.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.00005f, true)]
    [InlineData(0.0001f, false)]
    [InlineData(1f, false)]
    public void IsPaused_below_a_ten_thousandth(float scale, bool paused)
    {
        Time.timeScale = scale;
        Assert.Equal(paused, TimeScaler.IsPaused());
    }

    /// <summary>
    /// The offsets add up with their signs: 1 day and -30 minutes are 1410 minutes, -2 days and 90
    /// minutes are -2790.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, -30, 24 * 60 - 30)]
    [InlineData(-2, 90, -2 * 24 * 60 + 90)]
    public void GetNow_is_the_local_clock_shifted_by_the_offsets(int days, int minutes, int totalMinutes)
    {
        TimeHelper.AddittionDays = days;
        TimeHelper.AddittionMinutes = minutes;
        Assert.Equal(_engine.Clock.Now.AddMinutes(totalMinutes), TimeHelper.GetNow());
    }
}
