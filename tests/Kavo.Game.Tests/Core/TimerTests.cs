/*
 * Pins down how TimerController counts down and fires its timers, one simulated frame at a time.
 * The constructor makes the controller that the static TimerController.Timer call registers with,
 * and each Tick then takes the frame's time off every live timer in whole milliseconds. Listeners
 * count their calls in captured locals, which the tests read between ticks.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Core;

public sealed class TimerTests : GameTestBase
{
    private readonly TimerController _controller;

    public TimerTests()
    {
        _controller = new GameObject(Host, "timers").AddComponent<TimerController>();
        Tick(); // starts the ticking routine, whose first frame only waits
    }

    /// <summary>Ticks until the timer fires; returns on which tick it did (0 when it did not within the limit).</summary>
    private int TicksUntilFired(Kavo.Core.Timer timer, ref int fired, int limit = 1000)
    {
        // The listener raises the same variable that is passed by reference, so a firing is seen
        // right after the tick that caused it.
        for (var tick = 1; tick <= limit; tick++)
        {
            Tick();
            if (fired > 0)
            {
                return tick;
            }
        }

        return 0;
    }

    /// <summary>
    /// A frame of 16.67 ms counts as 17 ms. After 294 ticks 4998 ms are gone and 2 ms remain, so
    /// tick 295 fires, earlier than the 300 frames that five seconds last.
    /// </summary>
    [Fact]
    public void A_five_second_timer_at_60_fps_fires_on_its_295th_tick()
    {
        var fired = 0;
        var timer = TimerController.Timer(TimeSpan.FromSeconds(5)).Subscribe(() => fired++);

        Assert.Equal(295, TicksUntilFired(timer, ref fired));
        Tick(10);
        Assert.Equal(1, fired);
        Assert.DoesNotContain(timer, _controller.timers);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-250)]
    public void A_zero_or_negative_interval_fires_on_the_first_tick(int milliseconds)
    {
        var fired = 0;
        var timer = TimerController.Timer(TimeSpan.FromMilliseconds(milliseconds)).Subscribe(() => fired++);

        Assert.Equal(1, TicksUntilFired(timer, ref fired));
    }

    [Fact]
    public void A_disposed_timer_never_fires_and_disposing_twice_is_harmless()
    {
        var fired = 0;
        var timer = TimerController.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(() => fired++);
        // Two ticks take 34 of the 100 ms, so the timer is disposed while still running; the 30
        // ticks below would otherwise be more than enough to fire it.
        Tick(2);
        timer.Dispose();
        timer.Dispose();

        Tick(30);

        Assert.Equal(0, fired);
        Assert.True(timer.IsDeleted);
        Assert.Empty(_controller.timers);
    }

    [Fact]
    public void Timers_stand_still_at_time_scale_zero()
    {
        var fired = 0;
        var timer = TimerController.Timer(TimeSpan.FromSeconds(0.05)).Subscribe(() => fired++);
        Host.Time.TimeScale = 0f;

        Tick(100);
        Assert.Equal(0, fired);
        // Interval is the time still left, so an unchanged value shows that the frames at scale
        // zero took nothing off.
        Assert.Equal(TimeSpan.FromSeconds(0.05), timer.Interval);

        Host.Time.TimeScale = 1f;
        // Three ticks of 17 ms make 51 ms, enough for the 50 ms timer, and the fourth shows that
        // it fires only once.
        Tick(4);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_timer_does_not_fire_again()
    {
        var calls = 0;
        var other = 0;
        TimerController.Timer(TimeSpan.Zero).Subscribe(() =>
        {
            calls++;
            throw new InvalidOperationException("listener broke");
        });
        // Due on the sixth tick (102 ms), long after the first listener has thrown, so it also
        // proves that the ticking routine survived the exception.
        TimerController.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(() => other++);

        Tick(20);

        Assert.Equal(1, calls);
        Assert.Equal(1, other);
        Assert.Contains("Timer error: listener broke", Logs.Messages);
    }

    [Fact]
    public void A_listener_added_after_firing_is_never_called()
    {
        var fired = 0;
        var timer = TimerController.Timer(TimeSpan.Zero);
        Tick();
        timer.Subscribe(() => fired++);
        Tick(3);

        Assert.Equal(0, fired);
    }

    /// <summary>
    /// The child is appended while the pass is under way and still fires in that same Tick, so the
    /// pass must reach timers added during it. Subscribe returns the timer, which allows the
    /// chained calls.
    /// </summary>
    [Fact]
    public void Listeners_run_in_order_and_a_timer_made_by_a_listener_is_ticked_in_the_same_pass()
    {
        var order = new List<string>();
        TimerController.Timer(TimeSpan.Zero)
            .Subscribe(() => order.Add("a"))
            .Subscribe(() =>
            {
                order.Add("b");
                TimerController.Timer(TimeSpan.Zero).Subscribe(() => order.Add("child"));
            });

        Tick();

        Assert.Equal(["a", "b", "child"], order);
    }

    [Fact]
    public void Without_a_controller_a_timer_is_returned_but_never_ticks()
    {
        Component.Destroy(_controller);
        // Destroy only marks the component; the flush carries it out, so the controller is gone
        // before the timer is made.
        Host.FlushDestroyed();
        var fired = 0;

        var timer = TimerController.Timer(TimeSpan.Zero).Subscribe(() => fired++);
        Tick(5);

        Assert.NotNull(timer);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_second_controller_destroys_itself()
    {
        var second = new GameObject(Host, "more timers").AddComponent<TimerController>();
        Host.FlushDestroyed();

        Assert.False(second.IsAlive);
        // The first controller keeps the static Instance, so timers already running on it are not
        // orphaned.
        Assert.Same(_controller, TimerController.Instance);
    }

    /// <summary>
    /// Rounding halves to even would give 16 for the first row and 0 for the third. In the last row
    /// the tick rounds to nothing, so the timer makes no progress.
    /// </summary>
    [Theory]
    [InlineData(0.0165, 17)] // 16.5 ms: halves round away from zero
    [InlineData(0.0164, 16)]
    [InlineData(0.0005, 1)]
    [InlineData(0.0004, 0)]
    public void Each_tick_counts_whole_milliseconds(double seconds, int expectedMs)
    {
        var timer = new Kavo.Core.Timer(TimeSpan.FromSeconds(1));
        timer.DoTick(seconds);
        Assert.Equal(TimeSpan.FromMilliseconds(1000 - expectedMs), timer.Interval);
    }
}
