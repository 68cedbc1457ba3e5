using System.Globalization;
using Zentara.App.Clock;
using Zentara.App.Platform;
using Zentara.App.Tests.Clock;
using Zentara.App.Tests.Detail;
using Zentara.App.Tests.Support;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Beyond;

/// <summary>A countdown across a stall: the process stopped or the machine asleep while it ran.</summary>
public sealed class ClockStallTests
{
    /// <summary>Monotonic milliseconds the test moves itself.</summary>
    sealed class ManualMonotonic : IDisposable
    {
        readonly IDisposable scope = AppScope.Begin();
        long ms = 1_000_000;
        public ManualMonotonic() => PlatformTimer.NowMs = () => Interlocked.Read(ref ms);
        public void Advance(double seconds) => Interlocked.Add(ref ms, (long)(seconds * 1000));
        public void Dispose() => scope.Dispose();
    }

    [Theory]
    // start, held, seconds stalled, ticks after the stall, count after catching up, count after the ticks
    [InlineData(300, false, 60.0, 0, 240, 240)]
    [InlineData(300, false, 60.4, 1, 240, 240)]   // the held-up tick right after catching up does not count a second twice
    [InlineData(300, false, 1.0, 0, 300, 300)]    // one second's slack: the tick still to come takes it
    [InlineData(300, true, 60.0, 1, 300, 300)]    // a held clock holds
    [InlineData(30, false, 90.0, 1, 0, -1)]       // a stall past the end: 0, and the next tick ends the level
    public void A_countdown_catches_up_with_the_seconds_a_stall_took(int start, bool held, double stalled, int ticksAfter,
        int caughtUp, int afterTicks)
    {
        using var time = new ManualMonotonic();
        using var timers = new ManualPlatformTimers();
        var t = new clsCTimer(start);
        var shown = new List<int>();
        int ended = 0;
        t.onTick += (m, s) => shown.Add(m * 60 + s);
        t.onTimeEnded += () => ended++;
        if (held) t.StartPaused(); else t.Start();

        time.Advance(stalled);
        int skipped = t.CatchUp();
        Assert.Equal(start - caughtUp, skipped);
        Assert.Equal(caughtUp, t.TotalSecs);
        if (skipped > 0) Assert.Equal(caughtUp, shown[^1]);
        for (int i = 0; i < ticksAfter; i++) timers.TickAll();
        Assert.Equal(afterTicks < 0 ? 1 : 0, ended);
        if (afterTicks >= 0) Assert.Equal(afterTicks, t.TotalSecs);
    }

    [Fact]
    public void A_tick_after_a_stall_catches_up_by_itself_and_ordinary_ticks_count_one_each()
    {
        using var time = new ManualMonotonic();
        using var timers = new ManualPlatformTimers();
        var t = new clsCTimer(600);
        t.Start();
        for (int i = 0; i < 5; i++) { time.Advance(1.0); timers.TickAll(); }
        Assert.Equal(595, t.TotalSecs);
        // A timer that fires early or late by a little keeps to one a second.
        time.Advance(0.97); timers.TickAll();
        time.Advance(1.05); timers.TickAll();
        Assert.Equal(593, t.TotalSecs);
        // Stopped for 45 s: the one tick on resuming moves the count on by all of them.
        time.Advance(45.0); timers.TickAll();
        Assert.InRange(t.TotalSecs, 547, 548);
        // The frame loop hears of the seconds the tick caught up (it logs them), once.
        Assert.InRange(t.CatchUp(), 44, 45);
        Assert.Equal(0, t.CatchUp());
        time.Advance(1.0); timers.TickAll();
        Assert.InRange(t.TotalSecs, 546, 547);
        // A refresh sets the time anew: the count is measured from there.
        t.SetTime(100);
        time.Advance(10.2);
        Assert.Equal(10, t.CatchUp());
        Assert.Equal(90, t.TotalSecs);
    }

    static double Seconds(string display)
    {
        var parts = display.Split(" : ");
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    static double TruthLeft(ReturnObject r)
    {
        double remaining = double.Parse(r.LevelRemainingSecs!, CultureInfo.InvariantCulture);
        if (r.ClockState != "R") return remaining;
        var elapsed = DateTime.Parse(r.CurrentTime!, CultureInfo.InvariantCulture) - DateTime.Parse(r.WebTime!, CultureInfo.InvariantCulture);
        return Math.Max(0, remaining - Math.Truncate(elapsed.TotalSeconds) + r.OffsetSecs);
    }

    [Fact]
    public async Task The_first_frame_after_a_stall_shows_the_services_time_left_before_any_refresh()
    {
        using var timers = new ManualPlatformTimers();
        await using var app = await DetailServicesFixture.StartAsync(new DateTimeOffset(2026, 3, 11, 20, 0, 0, TimeSpan.Zero));
        long ms = 5_000_000;
        PlatformTimer.NowMs = () => Interlocked.Read(ref ms);

        var rooms = app.Rooms().Take(8).Select(r => r.casinoID!).ToList();
        string? casino = null;
        ReturnObject? chosen = null;
        for (int hour = 0; hour < 24 && chosen == null; hour += 2)
        {
            foreach (var id in rooms)
            {
                chosen = app.Clocks(id).FirstOrDefault(c => c.ClockState == "R" && c.LevelType == "A"
                    && double.Parse(c.LevelRemainingSecs!, CultureInfo.InvariantCulture) > 240);
                if (chosen != null) { casino = id; break; }
            }
            if (chosen == null) app.Time.Advance(TimeSpan.FromHours(2));
        }
        Assert.NotNull(chosen);

        var clock = app.Scene.Clock;
        app.Scene.Detail.CasinoID = casino!;
        app.Scene.Detail.ManagementID = "x";
        clock.AddClockButton(chosen);
        Assert.True(app.Scene.RunUntil(() => clock.cTimer != null && app.Scene.Text("ClockTimeUpdate").Length > 0 && clock.RequestsInFlight == 0));
        double before = Seconds(app.Scene.Text("ClockTimeUpdate"));

        // Stopped for 60 s: the services' time, the monotonic clock and the engine's all move on; no tick, no answer yet.
        app.Time.Advance(TimeSpan.FromSeconds(60));
        Interlocked.Add(ref ms, 60_000);
        app.Scene.Host.AdvanceSeconds(1 / 60.0, 1 / 60.0);

        var truth = app.Clocks(casino!).Single(c => c.TName == chosen!.TName && c.TGSAKey == chosen.TGSAKey);
        double shown = Seconds(app.Scene.Text("ClockTimeUpdate"));
        Assert.InRange(before - shown, 58, 61);
        Assert.InRange(Math.Abs(shown - TruthLeft(truth)), 0, 1);
    }
}
