using System.Collections.Concurrent;
using Zentara.Services.Data;

namespace Zentara.Services.Live;

/// <summary>
/// Tables running and players waiting per game, as a function of time: busier in the evening,
/// quiet in the early morning, with a steady wobble. Counts hold for whole slots (tables five
/// minutes, waiting players two), so two snapshots a few seconds apart agree.
/// </summary>
internal sealed class LiveFloor(TimeProvider clock)
{
    internal const int TableSlotSeconds = 300, WaitSlotSeconds = 120;

    internal DateTimeOffset Now => clock.GetUtcNow();

    internal int Tables(Room room, RoomGame game, DateTimeOffset at)
    {
        long slot = at.ToUnixTimeSeconds() / TableSlotSeconds;
        // The hour of the slot's start, so the count holds for the whole slot.
        double hour = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(slot * TableSlotSeconds), room.Zone).TimeOfDay.TotalHours;
        // 0.25 at 6 am, 1.0 at 9 pm.
        double busy = Math.Clamp(0.625 + 0.375 * Math.Cos((hour - 21) / 24 * 2 * Math.PI), 0.25, 1.0);
        int wobble = (int)(Noise(room.CasinoId, game.GameCode + game.GameMin, slot) % 3) - 1;
        return Math.Max(0, (int)Math.Round(game.BaseTables * busy) + wobble + (game.BaseTables > 0 && busy > 0.8 ? 1 : 0));
    }

    internal int Waiting(Room room, RoomGame game, DateTimeOffset at)
    {
        int tables = Tables(room, game, at);
        long slot = at.ToUnixTimeSeconds() / WaitSlotSeconds;
        int spread = tables == 0 ? 3 : 4 + 3 * tables;
        return (int)(Noise(room.CasinoId, "w" + game.GameCode + game.GameMin, slot) % (ulong)spread);
    }

    /// <summary>Minutes a name added to the game's list at <paramref name="at"/> is expected to wait (null: no table runs).</summary>
    internal int? EstimatedWaitMinutes(Room room, RoomGame game, DateTimeOffset at, int waiting)
        => SeatModel.EstimateMinutes(t => Tables(room, game, t), at, waiting);

    /// <summary>What the simulation makes such a name wait, in seconds (null: not called within its horizon).</summary>
    internal double? SimulatedWaitSeconds(Room room, RoomGame game, DateTimeOffset at, int waiting)
        => SeatModel.SimulatedWaitSeconds(t => Tables(room, game, t), room.CasinoId, game.GameCode + game.GameMin, at, waiting);

    internal const int ReportSeconds = 60, StaleSeconds = 300;

    /// <summary>
    /// When the room's floor system last reported its figures: once a minute (at a phase of the
    /// room's own), except in the hours it falls silent (about one room-hour in twenty), when the
    /// last report is the one before the hour began.
    /// </summary>
    internal DateTimeOffset ReportedAt(Room room, DateTimeOffset at)
    {
        long now = at.ToUnixTimeSeconds();
        long phase = (long)(Noise(room.CasinoId, "report", 0) % ReportSeconds);
        long hour = now / 3600;
        long until = Noise(room.CasinoId, "silent", hour) % 20 == 0 ? hour * 3600 : now;
        long last = (until - phase) / ReportSeconds * ReportSeconds + phase;
        if (last > until) last -= ReportSeconds;
        return DateTimeOffset.FromUnixTimeSeconds(last);
    }

    /// <summary>Number of cash games with at least one table running.</summary>
    internal int RunningGames(Room room, DateTimeOffset at)
    {
        long slot = at.ToUnixTimeSeconds() / TableSlotSeconds;
        // Kept on the room for its slot: list answers read it for every room they hold.
        if (room.RunningGames is { } known && known.Slot == slot) return known.Count;
        int n = 0;
        foreach (int tables in TablesOf(room, at)) if (tables > 0) n++;
        room.RunningGames = new SlotCount(slot, n);
        return n;
    }

    /// <summary>
    /// The tables of each of the room's games (in the room's order) for the slot of
    /// <paramref name="at"/>, worked out once per slot: the list, the searches and the live-games
    /// answer read the same counts.
    /// </summary>
    internal int[] TablesOf(Room room, DateTimeOffset at)
    {
        long slot = at.ToUnixTimeSeconds() / TableSlotSeconds;
        if (_tables.TryGetValue(room.CasinoId, out var known) && known.Slot == slot && known.Tables.Length == room.Games.Count)
            return known.Tables;
        var tables = new int[room.Games.Count];
        for (int i = 0; i < tables.Length; i++) tables[i] = Tables(room, room.Games[i], at);
        _tables[room.CasinoId] = (slot, tables);
        return tables;
    }

    // Tables per game per room for the current slot: list answers and searches read them for every room they hold.
    private readonly ConcurrentDictionary<string, (long Slot, int[] Tables)> _tables = new();

    /// <summary>A stable pseudo-random number for the key and the slot (the same in every process).</summary>
    internal static ulong Noise(string a, string b, long slot)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in a) h = (h ^ ch) * 1099511628211UL;
        h = (h ^ '|') * 1099511628211UL;
        foreach (char ch in b) h = (h ^ ch) * 1099511628211UL;
        h ^= (ulong)slot * 0x9E3779B97F4A7C15UL;
        h ^= h >> 30; h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 27; h *= 0x94D049BB133111EBUL;
        return h ^ (h >> 31);
    }
}
