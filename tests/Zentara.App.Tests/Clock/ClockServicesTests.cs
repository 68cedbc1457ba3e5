using System.Globalization;
using Zentara.App.Clock;
using Zentara.App.Tests.Detail;
using Zentara.App.Tests.Support;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Clock;

public sealed class ClockServicesTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static double Seconds(string display)
    {
        var parts = display.Split(" : ");
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    /// <summary>What the service's clock says is left now.</summary>
    static double TruthLeft(ReturnObject r)
    {
        double remaining = double.Parse(r.LevelRemainingSecs!, CultureInfo.InvariantCulture);
        if (r.ClockState != "R") return remaining;
        var elapsed = DateTime.Parse(r.CurrentTime!, CultureInfo.InvariantCulture) - DateTime.Parse(r.WebTime!, CultureInfo.InvariantCulture);
        return Math.Max(0, remaining - Math.Truncate(elapsed.TotalSeconds) + r.OffsetSecs);
    }

    [Fact]
    public async Task A_clock_kept_on_screen_ten_minutes_ticks_once_a_second_and_stays_within_a_second_of_the_service()
    {
        using var timers = new ManualPlatformTimers();
        // A Wednesday afternoon: the demo rooms run their tournaments from the late morning on.
        await using var app = await DetailServicesFixture.StartAsync(new DateTimeOffset(2026, 3, 11, 20, 0, 0, TimeSpan.Zero));

        // Find a running clock in a playing level among the rooms, moving the day on until one runs.
        var rooms = app.Rooms().Take(8).Select(r => r.casinoID!).ToList();
        string? casino = null;
        ReturnObject? chosen = null;
        for (int hour = 0; hour < 24 && chosen == null; hour += 2)
        {
            foreach (var id in rooms)
            {
                chosen = app.Clocks(id).FirstOrDefault(c => c.ClockState == "R" && c.LevelType == "A"
                    && double.Parse(c.LevelRemainingSecs!, CultureInfo.InvariantCulture) > 120);
                if (chosen != null) { casino = id; break; }
            }
            if (chosen == null) app.Time.Advance(TimeSpan.FromHours(2));
        }
        Assert.NotNull(chosen);

        var clock = app.Scene.Clock;
        app.Scene.Detail.CasinoID = casino!;
        app.Scene.Detail.ManagementID = "x";
        clock.AddClockButton(chosen);
        Assert.True(app.Scene.RunUntil(() => clock.cTimer != null && app.Scene.Text("ClockTimeUpdate").Length > 0));

        clsCTimer? counted = null;
        int ticks = 0;
        void Count(int m, int s) => Interlocked.Increment(ref ticks);
        int worstDrift = 0, compared = 0, secondsWithOneTimer = 0;
        ReturnObject? lastTruth = null;
        double lastTruthChange = -100;
        const int Steps = 10; // frames a second

        for (int second = 1; second <= 600; second++)
        {
            for (int f = 0; f < Steps; f++)
            {
                app.Time.Advance(TimeSpan.FromSeconds(1.0 / Steps));
                app.Scene.Host.AdvanceSeconds(1.0 / Steps, 1.0 / Steps);
                // An answer on its way is waited for in real time, with the clocks standing still.
                Assert.True(app.Scene.RunUntil(() => clock.RequestsInFlight == 0));
            }

            // A second has passed: the platform timer fires once.
            if (!ReferenceEquals(counted, clock.cTimer))
            {
                if (counted != null) counted.onTick -= Count;
                counted = clock.cTimer;
                if (counted != null) counted.onTick += Count;
            }
            int live = timers.Created.Count(t => t.Started && !t.Disposed);
            Assert.InRange(live, 0, 1);
            if (live == 1) secondsWithOneTimer++;
            timers.TickAll();

            if (second % 10 == 0)
            {
                var truth = app.Clocks(casino!).Single(c => c.TName == chosen.TName && c.TGSAKey == chosen.TGSAKey);
                if (lastTruth == null || truth.LevelCurrent != lastTruth.LevelCurrent || truth.ClockState != lastTruth.ClockState
                    || truth.LevelType != lastTruth.LevelType)
                    lastTruthChange = second;
                lastTruth = truth;
                // Right after the floor moves to another level or state the app catches up at its next poll.
                if (second - lastTruthChange > 7)
                {
                    app.Scene.Frames(0);
                    int drift = (int)Math.Abs(Seconds(clock.TimeDisplay) - TruthLeft(truth));
                    worstDrift = Math.Max(worstDrift, drift);
                    compared++;
                }
            }
        }

        output.WriteLine($"clock {chosen.TName}: {compared} comparisons, worst drift {worstDrift} s, {ticks} ticks in {secondsWithOneTimer} s with a countdown, level {app.Scene.Text("ClockLevel")}, status {app.Scene.Text("ClockStatus")}");
        Assert.True(compared >= 40, "compared " + compared);
        Assert.InRange(worstDrift, 0, 1);
        // One tick handler call per second in which a countdown ran.
        Assert.InRange(ticks, secondsWithOneTimer - 1, secondsWithOneTimer);
        Assert.True(secondsWithOneTimer >= 590, "seconds with a countdown " + secondsWithOneTimer);
    }
}
