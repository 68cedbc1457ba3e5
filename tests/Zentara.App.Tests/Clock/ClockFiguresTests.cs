/*
 * Checks how a clock record becomes the figures on the clock screen: which rows are shown, in
 * which order and with what text. Most tests go through Shown, which first fills in empty figures
 * and then computes the rows, keyed by the name of their value text. The row order and the early
 * stop are checked on Compute directly. Expected texts hold en-US separators and currency, so the
 * culture is switched for each test and put back afterwards.
 */
using System.Globalization;
using Zentara.App.Clock;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Clock;

public class ClockFiguresTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public ClockFiguresTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose() => CultureInfo.CurrentCulture = previous;

    /// <summary>
    /// ApplyEmptyFigures changes the record itself and must come before Compute. A hidden row is
    /// simply absent from the result, so tests look for a missing key. Two shown rows with one
    /// value text name would make ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> Shown(ReturnObject item, bool refreshed = false)
    {
        ClockFigures.ApplyEmptyFigures(item, refreshed);
        var result = ClockFigures.Compute(item);
        Assert.True(result.Complete);
        return result.Shown.ToDictionary(f => f.Row.ValueTextName, f => f.Value);
    }

    /// <summary>
    /// An empty big blind stays empty when the clock is first shown, but reads as 0 after a
    /// refresh.
    /// </summary>
    [Theory]
    [InlineData(false, "1,000 - ")]
    [InlineData(true, "1,000 - 0")]
    public void Blinds_with_an_empty_big_blind(bool refreshed, string expected)
        => Assert.Equal(expected, Shown(new ReturnObject { SmallBlind = "1000", BigBlind = "" }, refreshed)["BlindsText"]);

    [Fact]
    public void Blinds_with_group_separators_and_an_empty_ante_hidden()
    {
        // Blinds are read as numbers and grouped, whereas the limit is passed on as text, so
        // "2000/4000" gets no separators.
        var shown = Shown(new ReturnObject { SmallBlind = "1000", BigBlind = "2000", Ante = "", Limit = "2000/4000" });
        Assert.Equal("1,000 - 2,000", shown["BlindsText"]);
        Assert.False(shown.ContainsKey("AnteText"));
        Assert.Equal("2000/4000", shown["LimitText"]);
    }

    /// <summary>
    /// One minute takes the singular, and zero hides the row, which GetValueOrDefault turns into
    /// null.
    /// </summary>
    [Theory]
    [InlineData("1", "1 minute")]
    [InlineData("12", "12 minutes")]
    [InlineData("0", null)]
    public void Next_break(string mins, string? expected)
    {
        var shown = Shown(new ReturnObject { SmallBlind = "1", BigBlind = "2", MinsToBreak = mins });
        Assert.Equal(expected, shown.GetValueOrDefault("Next_BreakText"));
    }

    /// <summary>
    /// A single flag governs both prize rows, even when the record carries values for them.
    /// </summary>
    [Theory]
    [InlineData(true, "$12,500.00")]
    [InlineData(false, null)]
    public void Prize_pool_only_when_published(bool show, string? expected)
    {
        var shown = Shown(new ReturnObject { PrizePool = "12500", NextPrizePayout = "900", ShowPrizePool = show });
        Assert.Equal(expected, shown.GetValueOrDefault("Current_Prize_PoolText"));
        Assert.Equal(show, shown.ContainsKey("NextPrizePayoutText"));
    }

    [Fact]
    public void Average_chips_are_rounded_down_and_groups_follow_their_flags()
    {
        // The average is cut, not rounded to nearest, which would give 15,235. NumEntrants has a
        // value but stays hidden because its group's flag is off.
        var shown = Shown(new ReturnObject
        {
            ShowAverageChips = true, AverageChips = "15234.75", TotalChips = "1523475",
            ShowPlayerStats = false, NumEntrants = "120",
            ShowNextBlinds = true, NextBlinds = "1500/3000", NextAnte = "3000",
        });
        Assert.Equal("15,234", shown["Average_ChipsText"]);
        Assert.Equal("1,523,475", shown["Total_ChipsText"]);
        Assert.False(shown.ContainsKey("NumEntrantsText"));
        Assert.Equal("1500/3000", shown["Next_BlindsText"]);
        Assert.Equal("3,000", shown["Next_AnteText"]);
    }

    [Fact]
    public void All_eighteen_rows_in_table_order()
    {
        // Every figure has a value and every flag is on, so no row has a reason to be hidden and
        // the result must match the table name for name.
        var item = new ReturnObject
        {
            SmallBlind = "1", BigBlind = "2", Ante = "3", Limit = "L", BringIn = "4", MinsToBreak = "5",
            ShowPrizePool = true, PrizePool = "6", NextPrizePayout = "7",
            ShowPlayerStats = true, NumEntrants = "8", NumPaid = "9", NumUnpaid = "10", NumRemaining = "11",
            ShowAverageChips = true, AverageChips = "12", TotalChips = "13", ShowChopValue = true, ChopValue = "14",
            ShowNextBlinds = true, NextAnte = "15", NextBlinds = "NB", NextBringIn = "16", NextLimits = "NL",
        };
        var result = ClockFigures.Compute(item);
        Assert.Equal(ClockFigures.Rows.Select(r => r.RowName), result.Shown.Select(f => f.Row.RowName));
        Assert.Equal(18, ClockFigures.Rows.Select(r => r.ValueTextName).Distinct().Count());
    }

    [Fact]
    public void A_number_figure_that_is_not_whole_ends_the_drawing_at_its_row()
    {
        // "x7" cannot be read as a number, so Compute stops there and keeps the rows before it.
        // MinsToBreak is valid but comes later in the table, so it is not shown.
        var result = ClockFigures.Compute(new ReturnObject { SmallBlind = "1", BigBlind = "2", Ante = "5", BringIn = "x7", MinsToBreak = "9" });
        Assert.False(result.Complete);
        Assert.Equal(["BlindsText", "AnteText"], result.Shown.Select(f => f.Row.ValueTextName));
    }

    /// <summary>
    /// Each underscore becomes a space.
    /// </summary>
    [Fact]
    public void Clock_names_lose_their_underscores()
        => Assert.Equal("Daily Deepstack Event", ClockFigures.DisplayName("Daily_Deepstack_Event"));
}
