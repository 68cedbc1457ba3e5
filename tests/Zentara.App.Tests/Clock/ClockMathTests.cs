/*
 * Pins the clock's arithmetic and its refresh decisions without a scene or a timer. The time tests
 * follow one chain: elapsed whole seconds, time left, then minutes and seconds for the display and
 * a whole number to load into the countdown. The refresh table covers ClockRefreshRules.Decide,
 * which turns the service's state and the local countdown's state into pause, unpause, start and a
 * status text.
 */
using Zentara.App.Clock;

namespace Zentara.App.Tests.Clock;

public class ClockMathTests
{
    /// <summary>
    /// An arbitrary base time; only its distance from the current time enters the results.
    /// </summary>
    static readonly DateTime Web = new(2026, 1, 1, 10, 0, 0);

    /// <summary>
    /// Only a running clock loses the elapsed time: 600 - 30 = 570, or 574 with an offset of 4,
    /// while P and B stay at 600.
    /// </summary>
    [Theory]
    // remaining, elapsed ms, state, offset, time left, display, countdown load
    [InlineData(600, 30_000, "R", 0, 570, "09 : 30", 570)]
    [InlineData(600, 30_000, "P", 0, 600, "10 : 00", 600)]
    [InlineData(600, 30_000, "B", 0, 600, "10 : 00", 600)]
    [InlineData(20, 45_000, "R", 0, 0, "00 : 00", 0)]
    [InlineData(2000, 999_500, "R", 0, 1001, "16 : 41", 1001)]   // 999.5 s counts as 999
    [InlineData(600, 30_000, "R", 4, 574, "09 : 34", 574)]
    [InlineData(90.6, 0, "R", 0, 90.6, "01 : 30", 91)]
    [InlineData(7200, 0, "P", 0, 7200, "120 : 00", 7200)]
    [InlineData(600, -1_500, "R", 0, 601, "10 : 01", 601)]      // toward zero: -1.5 s is -1 s
    public void Time_left_display_and_countdown_load(double remaining, int elapsedMs, string state, double offset,
        double expectedLeft, string expectedDisplay, int expectedLoad)
    {
        var current = Web.AddMilliseconds(elapsedMs);
        // TimeLeft may go below zero: 20 s with 45 s elapsed gives -25, which is clamped here
        // before it is split.
        double left = Math.Max(0, ClockMath.TimeLeft(current, Web, remaining, state, offset));
        Assert.Equal(expectedLeft, left, 6);
        // The display cuts the fraction where the load rounds it, so 90.6 shows 01 : 30 but loads
        // 91. Minutes are not folded into hours: 7200 s is 120 minutes.
        var (m, s) = ClockMath.Split(left);
        Assert.Equal(expectedDisplay, ClockMath.FormatDisplay(m, s));
        // The unclamped value goes in on purpose, as AdjustedSeconds has to bring -25 up to 0
        // itself.
        Assert.Equal(expectedLoad, ClockMath.AdjustedSeconds(ClockMath.TimeLeft(current, Web, remaining, state, offset)));
    }

    [Theory]
    [InlineData(90.5, 90)]
    [InlineData(91.5, 92)]
    [InlineData(-3, 0)]
    [InlineData(0.4, 0)]
    public void Countdown_load_rounds_halves_to_even_and_never_below_zero(double left, int expected)
        => Assert.Equal(expected, ClockMath.AdjustedSeconds(left));

    [Fact]
    public void Tick_display_pads_each_part_to_two_digits()
    {
        Assert.Equal("05 : 07", ClockMath.FormatDisplay(5, 7));
        Assert.Equal("100 : 59", ClockMath.FormatDisplay(100, 59));
    }

    /// <summary>
    /// Decide takes its wording as arguments, so any four distinct texts will do.
    /// </summary>
    const string Run = "RUNNING", Pau = "PAUSED", Brk = "BREAK", Lc = "LEVEL COMPLETE";

    /// <summary>
    /// With state R and no countdown running, 900 s to load gives a start but 0 s an unpause. A
    /// paused countdown resumes on level types B and C but starts afresh on A. States S and B leave
    /// a running countdown alone.
    /// </summary>
    [Theory]
    // state, paused, running, load, level type -> pause, unpause, start, status ("" = unchanged)
    [InlineData("P", false, true, 300, "C", true, false, false, Lc)]
    [InlineData("P", false, true, 300, "A", true, false, false, Pau)]
    [InlineData("P", true, true, 300, "A", false, false, false, "")]
    [InlineData("R", true, true, 300, "B", false, true, false, Brk)]
    [InlineData("R", true, true, 300, "C", false, true, false, Lc)]
    [InlineData("R", true, true, 300, "A", false, false, true, Run)]
    [InlineData("R", false, false, 900, "A", false, false, true, Run)]
    [InlineData("R", false, false, 900, "B", false, false, true, Brk)]
    [InlineData("R", false, false, 900, "C", false, false, true, "")]
    [InlineData("R", false, false, 0, "A", false, true, false, Run)]
    [InlineData("R", false, true, 300, "B", false, false, false, Brk)]
    [InlineData("R", false, true, 300, "A", false, true, false, Run)]
    [InlineData("R", false, true, 300, "C", false, false, false, "")]
    [InlineData("S", false, true, 300, "A", false, false, false, "")]
    [InlineData("B", false, true, 300, "B", false, false, false, "")]
    public void Refresh_table(string state, bool paused, bool running, int load, string levelType,
        bool pause, bool unpause, bool start, string status)
    {
        var action = ClockRefreshRules.Decide(state, paused, running, load, levelType, Run, Pau, Brk, Lc);
        // The comparison covers all four parts at once and relies on ClockRefreshAction comparing
        // by value.
        Assert.Equal(new ClockRefreshAction(pause, unpause, start, status == "" ? null : status), action);
    }

    [Fact]
    public void Elapsed_span_is_truncated_toward_zero_in_whole_seconds()
    {
        // 999.9999 s counts as 999. On the negative side -0.999 s becomes 0, where rounding down
        // would give -1.
        Assert.Equal(999, ClockMath.ElapsedSeconds(Web.AddMilliseconds(999_999.9), Web));
        Assert.Equal(0, ClockMath.ElapsedSeconds(Web.AddMilliseconds(-999), Web));
    }
}
