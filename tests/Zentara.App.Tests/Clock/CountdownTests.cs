/*
 * Checks the countdown class clsCTimer: how it splits seconds, counts down, holds, ends and stops.
 * Tests that need ticks on demand install ManualPlatformTimers before they make the countdown, so
 * the platform timer it starts is a recorded one whose elapsed events the test fires itself. The
 * last test uses the real platform timer instead and waits for one tick from another thread.
 */
using Zentara.App.Clock;

namespace Zentara.App.Tests.Clock;

[Collection(Zentara.App.Tests.Support.AppCollection.Name)] // measures wall time
public class CountdownTests
{
    [Fact]
    public void Constructors_split_the_seconds()
    {
        var t = new clsCTimer(125);
        Assert.Equal((125, 2, 5), (t.TotalSecs, t.Minutes, t.Seconds));
        var u = new clsCTimer(2, 5);
        Assert.Equal(125, u.TotalSecs);
    }

    [Fact]
    public void Running_countdown_ticks_down_once_per_elapsed_event_on_a_one_second_timer()
    {
        using var timers = new ManualPlatformTimers();
        var ticks = new List<(int, int)>();
        var t = new clsCTimer(61);
        t.onTick += (m, s) => ticks.Add((m, s));
        t.Start();
        Assert.Equal(1000, Assert.Single(timers.Created).IntervalMs);
        timers.TickAll();
        timers.TickAll();
        // Handlers get the value after the decrement: 61 drops to 60, reported as (1, 0), then to
        // 59, reported as (0, 59).
        Assert.Equal([(1, 0), (0, 59)], ticks);
        Assert.Equal(59, t.TotalSecs);
        t.Start(); // already running: no second timer
        Assert.Single(timers.Created);
    }

    [Fact]
    public void Held_countdown_reports_unchanged_values()
    {
        using var timers = new ManualPlatformTimers();
        var ticks = new List<(int, int)>();
        var t = new clsCTimer(600);
        t.onTick += (m, s) => ticks.Add((m, s));
        t.StartPaused();
        timers.TickAll();
        timers.TickAll();
        Assert.Equal(600, t.TotalSecs);
        // A held countdown still owns a started timer, so onTick keeps arriving with the same
        // 10:00.
        Assert.Equal([(10, 0), (10, 0)], ticks);
        Assert.True(t.Paused && t.Running);
    }

    [Fact]
    public void A_countdown_loaded_with_zero_ends_at_the_first_tick_and_stops()
    {
        using var timers = new ManualPlatformTimers();
        int ended = 0, ticked = 0;
        var t = new clsCTimer(0);
        t.onTick += (_, _) => ticked++;
        t.onTimeEnded += () => ended++;
        t.Start();
        timers.TickAll();
        timers.TickAll(); // the stopped timer no longer fires
        // At zero the first event raises onTimeEnded in place of onTick, so the tick count stays
        // 0.
        Assert.Equal((1, 0), (ended, ticked));
        Assert.False(t.Running);
        Assert.True(Assert.Single(timers.Created).Disposed);
    }

    [Fact]
    public void A_late_tick_of_a_stopped_timer_changes_nothing()
    {
        using var timers = new ManualPlatformTimers();
        var t = new clsCTimer(10);
        int ticked = 0;
        t.onTick += (_, _) => ticked++;
        t.Start();
        var first = Assert.Single(timers.Created);
        t.Stop();
        // Fired directly because TickAll skips stopped timers; this plays an event already on its
        // way when Stop was called. Stop itself has set TotalSecs to 0.
        first.Elapsed();
        Assert.Equal((0, 0), (ticked, t.TotalSecs));
    }

    [Fact]
    public void Real_platform_timer_ticks_about_once_a_second_on_another_thread()
    {
        var t = new clsCTimer(100);
        int mainThread = Environment.CurrentManagedThreadId;
        int tickThread = -1;
        using var ticked = new ManualResetEventSlim();
        t.onTick += (_, _) => { tickThread = Environment.CurrentManagedThreadId; ticked.Set(); };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        t.Start();
        Assert.True(ticked.Wait(TimeSpan.FromSeconds(5)));
        t.Stop();
        // The lower bound leaves 100 ms of slack under the 1000 ms interval.
        Assert.InRange(watch.ElapsedMilliseconds, 900, 3000);
        Assert.NotEqual(mainThread, tickThread);
    }
}
