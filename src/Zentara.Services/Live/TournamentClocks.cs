/*
 * Works out what each tournament clock of a room shows at a given moment, from the time and the
 * clock's definition alone, with no stored state. For reads the time once and asks Snapshot about
 * each definition. Snapshot lays out the day with Structure, lets RunStart find the run in
 * progress, rounds the time down to the last publication and picks the segment it falls in.
 * Blinds, players and prizes all follow from that segment and the elapsed seconds, so equal inputs
 * give equal figures.
 */
using System.Globalization;
using Zentara.Services.Data;

namespace Zentara.Services.Live;

/// <summary>One published clock snapshot (member names as the app reads them).</summary>
internal sealed class ClockSnapshot
{
    public string TName { get; set; } = "";
    public string TSAKey { get; set; } = "";
    public string TGSAKey { get; set; } = "";
    public string LevelCurrent { get; set; } = "";
    public string LevelTotalSecs { get; set; } = "";
    /// <summary>
    /// Counted at WebTime, not at CurrentTime. With 300 here, WebTime 10:00:00 and CurrentTime
    /// 10:00:07, a running level has 293 seconds left. Never below zero.
    /// </summary>
    public string LevelRemainingSecs { get; set; } = "";
    public string LevelType { get; set; } = "";
    public string ServerTime { get; set; } = "";
    public string NumEntrants { get; set; } = "";
    public string Limit { get; set; } = "";
    public string BringIn { get; set; } = "";
    public string ClockState { get; set; } = "";
    public string TotalPrizePaid { get; set; } = "";
    public string NextPrizePayout { get; set; } = "";
    public string AppVersion { get; set; } = "Zentara Floor Clock 3.1";
    public string WorkstationName { get; set; } = "";
    /// <summary>
    /// Empty rather than "0" while the next level has no ante.
    /// </summary>
    public string NextAnte { get; set; } = "";
    public string NextBlinds { get; set; } = "";
    public string NextLimits { get; set; } = "";
    public string TotalChips { get; set; } = "";
    public string AverageChips { get; set; } = "";
    public string MinsToBreak { get; set; } = "";
    /// <summary>
    /// The prize pool split equally among the remaining players, in whole units.
    /// </summary>
    public string ChopValue { get; set; } = "";
    public string BigBlind { get; set; } = "";
    public string SmallBlind { get; set; } = "";
    /// <summary>
    /// Players who must still bust before the rest are in the prizes; zero once they are.
    /// </summary>
    public string NumUnpaid { get; set; } = "";
    public string NextBringIn { get; set; } = "";
    public string CurrentTime { get; set; } = "";
    public string WebTime { get; set; } = "";
    public string PrizePool { get; set; } = "";
    public string NumRemaining { get; set; } = "";
    public string Ante { get; set; } = "";
    public string NumPaid { get; set; } = "";
    public bool MultiDay { get; set; }
    public bool ShowPlayerStats { get; set; }
    public bool ShowPrizePool { get; set; }
    public bool ShowAverageChips { get; set; }
    public bool ShowChopValue { get; set; }
    public bool ShowNextBlinds { get; set; }
    public bool ShowNextBreak { get; set; }
    public int OffsetSecs { get; set; }
    /// <summary>
    /// Publications since the run began: 90 elapsed seconds give 9.
    /// </summary>
    public int TransNum { get; set; }
    public int Interval { get; set; }
}

/// <summary>
/// Tournament clocks computed from time. A day's run walks its level structure: playing levels
/// (state "R", type "A"), one floor pause (state "P"), breaks after every few levels (state "R",
/// type "B") each held a little at its end for the chip race (state "B"), then the final level's
/// completion (state "P", type "C") and a stopped clock (state "S", type "C") before it leaves
/// the list. The floor workstation publishes every <see cref="SyncSeconds"/> seconds: a snapshot
/// carries the remaining seconds at that moment (<c>WebTime</c>) and the time of the answer
/// (<c>CurrentTime</c>), so snapshots taken at any two moments agree.
/// </summary>
internal sealed class TournamentClocks(TimeProvider clock)
{
    /// <summary>
    /// The last two are the tail that Structure adds after play ends. Snapshot subtracts the same
    /// two from the total to get the playing time, so a change to the tail must be made in both
    /// places.
    /// </summary>
    internal const int SyncSeconds = 10, ChipRaceSeconds = 90, FinalHoldSeconds = 300, StoppedSeconds = 2400;
    internal const string TimeFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>
    /// Indexed by level - 1. Levels past the end of the table repeat its last pair.
    /// </summary>
    private static readonly (int Small, int Big)[] Blinds =
    [
        (25, 50), (50, 100), (75, 150), (100, 200), (150, 300), (200, 400), (300, 600), (400, 800), (500, 1000),
        (600, 1200), (800, 1600), (1000, 2000), (1500, 3000), (2000, 4000), (3000, 6000), (4000, 8000),
        (5000, 10000), (6000, 12000), (8000, 16000), (10000, 20000), (15000, 30000), (20000, 40000),
        (25000, 50000), (30000, 60000), (40000, 80000), (50000, 100000),
    ];

    /// <summary>
    /// Snapshot's switches send any kind without an arm of its own to the stopped state with zero
    /// seconds left, so a new kind needs arms there.
    /// </summary>
    internal enum Kind { Level, Pause, Break, ChipRace, FinalHold, Stopped }

    /// <summary>
    /// Start and Length are seconds of real time, while LevelRemainingAtStart is what the countdown
    /// shows as the segment opens. They differ in a pause, where time passes but the countdown
    /// stands still.
    /// </summary>
    internal readonly record struct Segment(Kind Kind, int Level, double Start, double Length, double LevelRemainingAtStart);

    /// <summary>The segments of one day's run, from its start (seconds after the start).</summary>
    internal static List<Segment> Structure(ClockDefinition d)
    {
        var list = new List<Segment>();
        double t = 0;
        for (int level = 1; level <= d.Levels; level++)
        {
            // The paused level becomes three segments. With 1200-second levels, it counts from
            // 1200 to 600, holds at 600 for the pause, then counts from 600 to 0. The second part
            // is found by subtraction, so both parts add up to the full level.
            if (level == d.PauseLevel && d.PauseSeconds > 0)
            {
                double first = d.LevelSeconds / 2;
                list.Add(new(Kind.Level, level, t, first, d.LevelSeconds)); t += first;
                list.Add(new(Kind.Pause, level, t, d.PauseSeconds, d.LevelSeconds - first)); t += d.PauseSeconds;
                list.Add(new(Kind.Level, level, t, d.LevelSeconds - first, d.LevelSeconds - first)); t += d.LevelSeconds - first;
            }
            else
            {
                list.Add(new(Kind.Level, level, t, d.LevelSeconds, d.LevelSeconds)); t += d.LevelSeconds;
            }
            // The last level gets no break, since the final hold follows it directly. BreakEvery
            // must not be zero.
            if (level % d.BreakEvery == 0 && level < d.Levels)
            {
                list.Add(new(Kind.Break, level, t, d.BreakSeconds, d.BreakSeconds)); t += d.BreakSeconds;
                list.Add(new(Kind.ChipRace, level, t, ChipRaceSeconds, 0)); t += ChipRaceSeconds;
            }
        }
        // Added whatever the number of levels, so the list is never empty and its last segment
        // marks the end of the run.
        list.Add(new(Kind.FinalHold, d.Levels, t, FinalHoldSeconds, 0)); t += FinalHoldSeconds;
        list.Add(new(Kind.Stopped, d.Levels, t, StoppedSeconds, 0));
        return list;
    }

    /// <summary>Snapshots of the room's clocks that are on the floor now.</summary>
    internal List<ClockSnapshot> For(Room room)
    {
        // Read once, so that all the room's snapshots describe the same instant.
        var now = clock.GetUtcNow();
        var result = new List<ClockSnapshot>();
        foreach (var def in room.Clocks)
            if (Snapshot(room, def, now) is { } snap) result.Add(snap);
        return result;
    }

    /// <summary>
    /// Returns null when no run of this clock is on the floor at the given time. The definition
    /// needs at least one level, because the blinds are looked up by level - 1.
    /// </summary>
    internal static ClockSnapshot? Snapshot(Room room, ClockDefinition def, DateTimeOffset now)
    {
        var structure = Structure(def);
        double total = structure[^1].Start + structure[^1].Length;
        DateTimeOffset? start = RunStart(room.Zone, def, now, total);
        if (start is not { } s) return null;

        // The workstation's last publication, never before the run began.
        long nowUnix = now.ToUnixTimeSeconds();
        var published = DateTimeOffset.FromUnixTimeSeconds(nowUnix - nowUnix % SyncSeconds);
        if (published < s) published = s;
        double elapsed = (published - s).TotalSeconds;
        // Segments are in order of start without gaps, so the last one already begun is the
        // current one. On a boundary the later segment wins.
        int index = structure.FindLastIndex(seg => seg.Start <= elapsed);
        var seg = structure[Math.Max(0, index)];
        double into = elapsed - seg.Start;
        // A pause keeps its countdown frozen; a chip race, the final hold and a stopped clock show
        // zero.
        double remaining = seg.Kind switch
        {
            Kind.Level or Kind.Break => seg.LevelRemainingAtStart - into,
            Kind.Pause => seg.LevelRemainingAtStart,
            _ => 0,
        };
        (string state, string type) = seg.Kind switch
        {
            Kind.Level => ("R", "A"),
            Kind.Pause => ("P", "A"),
            Kind.Break => ("R", "B"),
            Kind.ChipRace => ("B", "B"),
            Kind.FinalHold => ("P", "C"),
            _ => ("S", "C"),
        };
        int level = seg.Level;
        var (small, big) = Blinds[Math.Min(level - 1, Blinds.Length - 1)];
        var (nextSmall, nextBig) = Blinds[Math.Min(level, Blinds.Length - 1)];
        // Antes begin at level 4 and equal the big blind. At level 3 the ante is 0 and the next
        // one is 200.
        int ante = level >= 4 ? big : 0, nextAnte = level + 1 >= 4 ? nextBig : 0;

        // Field size for the day; players bust steadily as the run goes on.
        ulong dayNoise = LiveFloor.Noise(def.TGSAKey, "entrants", s.ToUnixTimeSeconds() / 86400);
        // Between half the maximum and the maximum: 50 to 100 for a maximum of 100. The noise is
        // keyed by the day of the start, so the field stays the same throughout the run.
        int entrants = def.MaxEntrants / 2 + (int)(dayNoise % (ulong)(def.MaxEntrants / 2 + 1));
        double progress = Math.Clamp(elapsed / (total - FinalHoldSeconds - StoppedSeconds), 0, 1);
        // The field shrinks in a straight line to 3% at the end of play: 200 entrants leave 103
        // halfway. At least two stay until the final hold, when one is left.
        int remainingPlayers = seg.Kind is Kind.FinalHold or Kind.Stopped ? 1 : Math.Max(2, (int)Math.Round(entrants * (1 - 0.97 * progress)));
        int prizePool = (int)(entrants * def.BuyIn * 0.9);
        // The top 15%, rounded up: 50 entrants give 8 paid places.
        int paid = Math.Max(1, (int)Math.Ceiling(entrants * 0.15));
        long totalChips = (long)entrants * def.StartingStack;
        // Grows with each paid player who busts, up to just under half the pool. With a pool of
        // 90000, 15 places and one player left, it is 42000.
        int paidOut = remainingPlayers < paid ? (int)(prizePool * 0.5 * (paid - remainingPlayers) / paid) : 0;
        // The average prize, scaled by 0.8 before the money and 1.5 once in it: 4800, then 9000,
        // for a pool of 90000 and 15 places.
        int nextPayout = (int)(prizePool / (double)paid * (remainingPlayers <= paid ? 1.5 : 0.8));
        int minsToBreak = MinutesToBreak(structure, elapsed);

        var local = TimeZoneInfo.ConvertTime(now, room.Zone);
        var localPublished = TimeZoneInfo.ConvertTime(published, room.Zone);
        var inv = CultureInfo.InvariantCulture;
        return new ClockSnapshot
        {
            TName = def.TName,
            TSAKey = room.CasinoId,
            TGSAKey = def.TGSAKey,
            LevelCurrent = level.ToString(inv),
            LevelTotalSecs = (seg.Kind is Kind.Break or Kind.ChipRace ? def.BreakSeconds : def.LevelSeconds).ToString(inv),
            LevelRemainingSecs = Math.Max(0, Math.Round(remaining)).ToString(inv),
            LevelType = type,
            ClockState = state,
            ServerTime = local.ToString(TimeFormat, inv),
            CurrentTime = local.ToString(TimeFormat, inv),
            WebTime = localPublished.ToString(TimeFormat, inv),
            NumEntrants = entrants.ToString(inv),
            NumRemaining = remainingPlayers.ToString(inv),
            NumPaid = paid.ToString(inv),
            NumUnpaid = Math.Max(0, remainingPlayers - paid).ToString(inv),
            Limit = def.Limit,
            BringIn = "",
            NextBringIn = "",
            NextLimits = "",
            SmallBlind = small.ToString(inv),
            BigBlind = big.ToString(inv),
            Ante = ante == 0 ? "" : ante.ToString(inv),
            NextBlinds = $"{nextSmall}/{nextBig}",
            NextAnte = nextAnte == 0 ? "" : nextAnte.ToString(inv),
            MinsToBreak = minsToBreak.ToString(inv),
            PrizePool = prizePool.ToString(inv),
            TotalPrizePaid = paidOut.ToString(inv),
            NextPrizePayout = nextPayout.ToString(inv),
            TotalChips = totalChips.ToString(inv),
            AverageChips = (totalChips / remainingPlayers).ToString(inv),
            ChopValue = (prizePool / Math.Max(1, remainingPlayers)).ToString(inv),
            WorkstationName = "Floor-" + room.CasinoId,
            ShowPlayerStats = true,
            ShowPrizePool = true,
            ShowAverageChips = true,
            ShowChopValue = remainingPlayers <= 9,
            ShowNextBlinds = true,
            ShowNextBreak = true,
            MultiDay = false,
            OffsetSecs = 0,
            TransNum = (int)(elapsed / SyncSeconds),
            Interval = SyncSeconds,
        };
    }

    /// <summary>
    /// Whole minutes, rounded down, to the next break that has not begun: 150 seconds give 2. Zero
    /// means under a minute or no break left. During a break it already counts to the following
    /// one.
    /// </summary>
    private static int MinutesToBreak(List<Segment> structure, double elapsed)
    {
        foreach (var seg in structure)
            if (seg.Kind == Kind.Break && seg.Start >= elapsed) return (int)((seg.Start - elapsed) / 60);
        return 0;
    }

    /// <summary>Start (UTC) of the run that is on the floor at <paramref name="now"/>, if any.</summary>
    internal static DateTimeOffset? RunStart(TimeZoneInfo zone, ClockDefinition def, DateTimeOffset now, double totalSeconds)
    {
        var localNow = TimeZoneInfo.ConvertTime(now, zone);
        // Yesterday is tried too, for runs that pass midnight: at 01:30 on Saturday, a run begun
        // on Friday at 19:00 is found on the second pass.
        for (int back = 0; back <= 1; back++)
        {
            var day = localNow.Date.AddDays(-back);
            // Bit 0 is Sunday and bit 6 Saturday. The day tested is the one the run starts on, not
            // the current one.
            if ((def.Days & (1 << (int)day.DayOfWeek)) == 0) continue;
            var localStart = day.AddMinutes(def.StartMinute);
            // The offset is the zone's at the start itself, which may differ from the present one
            // if daylight saving changes during the run.
            var start = new DateTimeOffset(localStart, zone.GetUtcOffset(localStart));
            // The end is exclusive: once exactly totalSeconds have passed, the clock is off the
            // floor.
            if (now >= start && (now - start).TotalSeconds < totalSeconds) return start;
        }
        return null;
    }
}
