/*
 * Checks that a tick of the thread-pool platform timer wakes a headless window loop that has
 * nothing left to draw.
 */
using Zentara.App.Platform;
using Zentara.Engine;
using Zentara.Engine.Headless;

namespace Zentara.App.Tests.Clock;

/// <summary>The clock's one-second countdown ticks on a worker: each tick wakes a window loop that sleeps.</summary>
public sealed class TimerWakeTests
{
    [Fact]
    public void A_thread_pool_timer_tick_wakes_an_idle_window_loop()
    {
        using var host = HeadlessHost.Create();
        host.RunFrames(5);
        // Infinity means no frame is due, so the wake awaited below has to come from the timer.
        Assert.Equal(double.PositiveInfinity, host.SecondsUntilNextFrame());
        using var woken = new ManualResetEventSlim();
        host.WakeRequested += woken.Set;

        int ticks = 0;
        using var timer = PlatformTimer.ThreadPool(30, () => Interlocked.Increment(ref ticks));
        timer.Start();
        Assert.True(woken.Wait(TimeSpan.FromSeconds(10)), "no tick woke the loop");
        Assert.True(Volatile.Read(ref ticks) >= 1);
        // After the wake a frame is due at once.
        Assert.Equal(0, host.SecondsUntilNextFrame());
    }
}
