/*
 * Turns a clock record into the value texts of the clock screen, deciding row by row whether a
 * figure appears and how it is written. The screen class first passes the record through
 * ApplyEmptyFigures while storing it, then RedrawViews calls Compute, hides or shows the row
 * objects to match and writes the texts. Compute walks the figures in the order of Rows and stops
 * at the first number it cannot read, which the formatting helpers signal with a private
 * exception. Nothing here keeps state between calls, but ApplyEmptyFigures changes the record it
 * is given.
 */
using System.Globalization;
using Zentara.App.Shell;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Clock;

/// <summary>One figure row of the clock screen: its object, its value text and its label.</summary>
public sealed record ClockFigureRow(string RowName, string ValueTextName, Func<string> Label);

/// <summary>A figure to show: the row and its value.</summary>
public readonly record struct ClockFigure(ClockFigureRow Row, string Value);

/// <summary>
/// The figures of a clock record, in the order of the screen's rows. <see cref="Complete"/> is
/// false when a number figure did not read as a whole number: the drawing ends at that row.
/// </summary>
public sealed record ClockFigureResult(IReadOnlyList<ClockFigure> Shown, bool Complete);

/// <summary>Which figures of a clock record the room publishes, and how each is written.</summary>
public static class ClockFigures
{
    /// <summary>
    /// The label is a delegate, so its text is read from StringValues when asked for, not when this
    /// class is initialised. These fields must stay above Rows: static initialisers run in textual
    /// order, and a row declared below the list would enter it as null.
    /// </summary>
    public static readonly ClockFigureRow Blinds = new("Clock_Blinds", "BlindsText", () => StringValues.Clock_Blinds);
    public static readonly ClockFigureRow Ante = new("Clock_Ante", "AnteText", () => StringValues.Clock_Ante);
    public static readonly ClockFigureRow Limit = new("Clock_Limit", "LimitText", () => StringValues.Clock_Limit);
    public static readonly ClockFigureRow Bringin = new("Clock_Bringin", "BringinText", () => StringValues.Clock_Bringin);
    public static readonly ClockFigureRow NextBreak = new("Clock_Next_Break", "Next_BreakText", () => StringValues.Clock_Next_Break);
    public static readonly ClockFigureRow PrizePool = new("Clock_Current_Prize_Pool", "Current_Prize_PoolText", () => StringValues.Clock_Current_Prize_Pool);
    public static readonly ClockFigureRow NextPrizePayout = new("Clock_NextPrizePayout", "NextPrizePayoutText", () => StringValues.Clock_Next_Place_Pays);
    public static readonly ClockFigureRow NumEntrants = new("Clock_NumEntrants", "NumEntrantsText", () => StringValues.Clock_Entrants);
    public static readonly ClockFigureRow PaidPlaces = new("Clock_Paid_Places", "Paid_PlacesText", () => StringValues.Clock_Places_Paid);
    public static readonly ClockFigureRow UnpaidPlaces = new("Clock_Unpaid_Places", "Unpaid_PlacesText", () => StringValues.Clock_Unpaid_Places);
    public static readonly ClockFigureRow PlayersRemaining = new("Clock_Players_Remaining", "Players_RemainingText", () => StringValues.Clock_Players_Remaining);
    public static readonly ClockFigureRow AverageChips = new("Clock_Average_Chips", "Average_ChipsText", () => StringValues.Clock_Average_Chips);
    public static readonly ClockFigureRow TotalChips = new("Clock_Total_Chips", "Total_ChipsText", () => StringValues.Clock_Total_Chips);
    public static readonly ClockFigureRow ChopValue = new("Clock_Chop_Value", "Chop_ValueText", () => StringValues.Clock_Chop_Value);
    public static readonly ClockFigureRow NextAnte = new("Clock_Next_Ante", "Next_AnteText", () => StringValues.Clock_Next_Ante);
    public static readonly ClockFigureRow NextBlinds = new("Clock_Next_Blinds", "Next_BlindsText", () => StringValues.Clock_Next_Blinds);
    public static readonly ClockFigureRow NextBringin = new("Clock_Next_Bringin", "Next_BringinText", () => StringValues.Clock_Next_Bringin);
    public static readonly ClockFigureRow NextLimits = new("Clock_Next_Limits", "Next_LimitsText", () => StringValues.Clock_Next_Limits);

    /// <summary>The eighteen rows in screen order.</summary>
    public static readonly IReadOnlyList<ClockFigureRow> Rows =
    [
        Blinds, Ante, Limit, Bringin, NextBreak, PrizePool, NextPrizePayout, NumEntrants, PaidPlaces,
        UnpaidPlaces, PlayersRemaining, AverageChips, TotalChips, ChopValue, NextAnte, NextBlinds, NextBringin, NextLimits,
    ];

    /// <summary>Neither absent, empty nor "0".</summary>
    public static bool IsSet(string? figure) => !string.IsNullOrEmpty(figure) && figure != "0";

    /// <summary>Empty figures become "0" before a record is used; a refreshed record also gets it for both blinds.</summary>
    public static void ApplyEmptyFigures(ReturnObject item, bool includeBlinds)
    {
        // Replaces only the exact empty text; null and blanks pass through unchanged. IsSet treats
        // null, "" and "0" alike, so the change does not decide whether a row is shown.
        static string? Zero(string? v) => v == "" ? "0" : v;
        item.Ante = Zero(item.Ante);
        item.Limit = Zero(item.Limit);
        item.BringIn = Zero(item.BringIn);
        item.MinsToBreak = Zero(item.MinsToBreak);
        item.NextPrizePayout = Zero(item.NextPrizePayout);
        item.NumEntrants = Zero(item.NumEntrants);
        item.NumPaid = Zero(item.NumPaid);
        item.NumUnpaid = Zero(item.NumUnpaid);
        item.NumRemaining = Zero(item.NumRemaining);
        item.TotalChips = Zero(item.TotalChips);
        item.ChopValue = Zero(item.ChopValue);
        item.NextAnte = Zero(item.NextAnte);
        item.NextBringIn = Zero(item.NextBringIn);
        item.NextLimits = Zero(item.NextLimits);
        item.AverageChips = Zero(item.AverageChips);
        // TakeRecord passes true only for a refreshed record. The difference shows in the blinds
        // row, which is drawn unconditionally: an empty BigBlind in a first record leaves nothing
        // after the dash, while a refreshed one goes through Number as "0".
        if (includeBlinds)
        {
            item.BigBlind = Zero(item.BigBlind);
            item.NextBlinds = Zero(item.NextBlinds);
        }
    }

    /// <summary>
    /// Carries a failed parse out of the nested value delegates to Compute, the one place that
    /// catches it. Being private, it cannot be confused with an exception thrown by Helper.
    /// </summary>
    sealed class NotAWholeNumber : Exception;

    /// <summary>A whole number with the culture's group separators; the empty text stays empty.</summary>
    static string Number(string? figure)
    {
        // Only the blinds row can bring an empty figure here, since the others are tested with
        // IsSet first; a missing blind therefore prints as nothing and does not end the drawing.
        if (string.IsNullOrEmpty(figure)) return "";
        // The parse is only a check, and the original text is what gets formatted. Blanks around
        // the number and a leading sign pass; "12.5", a text with group separators or a value
        // above 2147483647 throws.
        if (!int.TryParse(figure, NumberStyles.Integer, CultureInfo.CurrentCulture, out _)) throw new NotAWholeNumber();
        return Helper.FormatNumber(figure) ?? "";
    }

    static string Minutes(string figure)
    {
        if (!int.TryParse(figure, NumberStyles.Integer, CultureInfo.CurrentCulture, out int whole)) throw new NotAWholeNumber();
        // The figure keeps its own text and only the ending depends on the value: "1" gives "1
        // minute", "5" gives "5 minutes".
        return figure + " minute" + (whole < 2 ? "" : "s");
    }

    static string Chips(string figure)
    {
        if (!double.TryParse(figure, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out double value))
            throw new NotAWholeNumber();
        // Narrowing to float keeps about seven significant digits, so large values can shift
        // before the floor: 16777217 becomes 16777216.
        float single = (float)value;
        // Written and read back in the same culture, so the sign survives Number's check. A
        // floored value beyond the int range still throws there.
        return Number(((long)Math.Floor(single)).ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// Expects a non-null record and does not touch the screen. Keep the calls below in the order
    /// of Rows, because a failure cuts off everything after it.
    /// </summary>
    public static ClockFigureResult Compute(ReturnObject item)
    {
        var shown = new List<ClockFigure>(Rows.Count);
        void Add(ClockFigureRow row, bool when, Func<string> value)
        {
            // The value is computed only for a row that is shown, so unreadable text in a hidden
            // figure does no harm. It is also computed before the row is added, so a failing row
            // is itself left out.
            if (when) shown.Add(new ClockFigure(row, value()));
        }
        try
        {
            Add(Blinds, true, () => Number(item.SmallBlind) + " - " + Number(item.BigBlind));
            Add(Ante, IsSet(item.Ante), () => Number(item.Ante));
            // Shown as the service wrote it, without a number check, so a text such as "100/200"
            // does not end the drawing.
            Add(Limit, IsSet(item.Limit), () => item.Limit!);
            Add(Bringin, IsSet(item.BringIn), () => Number(item.BringIn));
            Add(NextBreak, IsSet(item.MinsToBreak), () => Minutes(item.MinsToBreak!));
            // Prize figures bypass Number, so a text that is not a whole number does not raise
            // NotAWholeNumber here.
            Add(PrizePool, item.ShowPrizePool && IsSet(item.PrizePool), () => Helper.FormatCurrency(item.PrizePool));
            Add(NextPrizePayout, item.ShowPrizePool && IsSet(item.NextPrizePayout), () => Helper.FormatCurrency(item.NextPrizePayout));
            Add(NumEntrants, item.ShowPlayerStats && IsSet(item.NumEntrants), () => Number(item.NumEntrants));
            Add(PaidPlaces, item.ShowPlayerStats && IsSet(item.NumPaid), () => Number(item.NumPaid));
            Add(UnpaidPlaces, item.ShowPlayerStats && IsSet(item.NumUnpaid), () => Number(item.NumUnpaid));
            Add(PlayersRemaining, item.ShowPlayerStats && IsSet(item.NumRemaining), () => Number(item.NumRemaining));
            // An average may have a fraction, which Number would reject; Chips floors it first.
            Add(AverageChips, item.ShowAverageChips && IsSet(item.AverageChips), () => Chips(item.AverageChips!));
            Add(TotalChips, item.ShowAverageChips && IsSet(item.TotalChips), () => Number(item.TotalChips));
            Add(ChopValue, item.ShowChopValue && IsSet(item.ChopValue), () => Number(item.ChopValue));
            Add(NextAnte, item.ShowNextBlinds && IsSet(item.NextAnte), () => Number(item.NextAnte));
            Add(NextBlinds, item.ShowNextBlinds && IsSet(item.NextBlinds), () => item.NextBlinds!);
            Add(NextBringin, item.ShowNextBlinds && IsSet(item.NextBringIn), () => Number(item.NextBringIn));
            Add(NextLimits, item.ShowNextBlinds && IsSet(item.NextLimits), () => item.NextLimits!);
            return new ClockFigureResult(shown, true);
        }
        catch (NotAWholeNumber)
        {
            AppLog.Log("RedrawViews: a figure is not a whole number; the rows after it stay hidden");
            // Rows gathered before the failure are kept: an unreadable Ante leaves just the
            // blinds. With Complete false, RedrawViews also leaves the level text as it was.
            return new ClockFigureResult(shown, false);
        }
    }

    /// <summary>A clock's name as listed and titled: every "_" becomes a space.</summary>
    public static string DisplayName(string? tName) => (tName ?? "").Replace('_', ' ');
}
