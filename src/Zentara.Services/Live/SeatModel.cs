namespace Zentara.Services.Live;

/// <summary>
/// Seats opening at a game's tables, and the wait of a new name on its list. Every table running
/// frees a seat at random moments, on average once every <see cref="MinutesPerSeat"/> minutes
/// (a player leaving, a table breaking up into others), independently of the others; each free
/// seat calls the top name of the list. The simulation draws, for every table running and every
/// <see cref="StepSeconds"/>-second step, whether a seat opens, from the same stable noise as the
/// rest of the floor, with the table count of the moment (which moves with the hour).
/// </summary>
internal static class SeatModel
{
    internal const double MinutesPerSeat = 15;
    internal const int StepSeconds = 10;
    /// <summary>A simulated wait longer than this ends the walk (the name is counted as still waiting).</summary>
    internal const int LongestWaitHours = 12;

    static readonly ulong Threshold = (ulong)(ulong.MaxValue * (StepSeconds / (MinutesPerSeat * 60)));

    /// <summary>
    /// Minutes a name added at <paramref name="at"/> with <paramref name="waiting"/> names ahead is
    /// expected to wait: the moment the seats the tables are expected to free (each one every
    /// <see cref="MinutesPerSeat"/> minutes, with the floor's table count of each slot to come)
    /// reach waiting + 1. Null when no table runs now (no seat to wait for yet) or the seats are
    /// not reached within <see cref="LongestWaitHours"/> hours.
    /// </summary>
    internal static int? EstimateMinutes(Func<DateTimeOffset, int> tablesAt, DateTimeOffset at, int waiting)
    {
        if (tablesAt(at) <= 0) return null;
        double needed = waiting + 1, seconds = 0;
        long slot = at.ToUnixTimeSeconds() / LiveFloor.TableSlotSeconds;
        double slotLeft = (slot + 1) * LiveFloor.TableSlotSeconds - at.ToUnixTimeSeconds();
        var moment = at;
        while (seconds < LongestWaitHours * 3600)
        {
            double rate = tablesAt(moment) / (MinutesPerSeat * 60);
            if (rate * slotLeft >= needed)
                return (int)Math.Round((seconds + needed / rate) / 60, MidpointRounding.AwayFromZero);
            needed -= rate * slotLeft;
            seconds += slotLeft;
            moment = DateTimeOffset.FromUnixTimeSeconds(++slot * LiveFloor.TableSlotSeconds);
            slotLeft = LiveFloor.TableSlotSeconds;
        }
        return null;
    }

    /// <summary>Whether table <paramref name="table"/> of the game frees a seat in the step.</summary>
    internal static bool SeatOpens(string casinoId, string gameKey, int table, long step)
        => LiveFloor.Noise(casinoId, "seat|" + gameKey + "|" + table, step) < Threshold;

    /// <summary>
    /// Seconds the simulation keeps a name added at <paramref name="at"/> with
    /// <paramref name="waiting"/> names ahead before its seat opens; null when it is not called
    /// within <see cref="LongestWaitHours"/> hours.
    /// </summary>
    internal static double? SimulatedWaitSeconds(Func<DateTimeOffset, int> tablesAt, string casinoId, string gameKey,
        DateTimeOffset at, int waiting)
    {
        long first = at.ToUnixTimeSeconds() / StepSeconds + 1;
        long last = first + LongestWaitHours * 3600 / StepSeconds;
        int seatsNeeded = waiting + 1;
        int tables = 0;
        for (long step = first; step <= last; step++)
        {
            // Table counts hold for whole slots: read once a slot.
            if (step == first || step * StepSeconds % LiveFloor.TableSlotSeconds == 0)
                tables = tablesAt(DateTimeOffset.FromUnixTimeSeconds(step * StepSeconds));
            for (int t = 0; t < tables; t++)
            {
                if (!SeatOpens(casinoId, gameKey, t, step)) continue;
                if (--seatsNeeded == 0) return step * StepSeconds - at.ToUnixTimeSeconds();
            }
        }
        return null;
    }
}
