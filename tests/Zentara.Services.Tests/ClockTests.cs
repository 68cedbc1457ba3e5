/*
 * Tests the tournament clocks by moving the fixture's adjustable clock and reading the snapshots
 * the service gives at each time. RoomIds supplies the rooms, Clocks fetches one room's snapshots,
 * and TimeLeft turns a snapshot into seconds remaining. One test compares two moments five seconds
 * apart, the other follows a single clock through 36 hours. The adjustable clock is shared with
 * the other users of the fixture, so both tests restore the start time in a finally block.
 */
using System.Globalization;
using System.Text.Json;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class ClockTests(ServicesFixture f)
{
    private async Task<List<JsonElement>> Clocks(string casinoId)
    {
        var (status, body) = await f.PostForm("/service/getclocksbycasinoid", [("casinoid", casinoId), ("mgmtid", "x")], f.ServiceToken);
        Assert.Equal(200, status);
        return body.EnumerateArray().ToList();
    }

    private async Task<List<string>> RoomIds()
    {
        var (_, body) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "10000")], f.ServiceToken);
        return body.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()!).ToList();
    }

    /// <summary>The time left as the app computes it from one snapshot.</summary>
    private static double TimeLeft(JsonElement c)
    {
        double remaining = double.Parse(c.GetProperty("LevelRemainingSecs").GetString()!, CultureInfo.InvariantCulture);
        // Only state "R" counts down; in the other states the remaining seconds stand as sent.
        if (c.GetProperty("ClockState").GetString() != "R") return remaining;
        var current = DateTime.Parse(c.GetProperty("CurrentTime").GetString()!, CultureInfo.InvariantCulture);
        var web = DateTime.Parse(c.GetProperty("WebTime").GetString()!, CultureInfo.InvariantCulture);
        // The cast and the integer division drop fractions of a second. With 600 seconds
        // remaining, WebTime 7.9 seconds before CurrentTime and an offset of 0, the result is 600
        // - 7 = 593.
        return remaining - (long)(current - web).TotalMilliseconds / 1000 + c.GetProperty("OffsetSecs").GetInt32();
    }

    [Fact]
    public async Task A_snapshot_and_one_five_seconds_later_agree()
    {
        var start = f.Clock.GetUtcNow();
        try
        {
            int compared = 0;
            foreach (string id in await RoomIds())
            {
                f.Clock.Set(start);
                var before = await Clocks(id);
                f.Clock.Set(start.AddSeconds(5));
                var after = await Clocks(id);
                foreach (var b in before)
                {
                    var a = after.FirstOrDefault(x => x.GetProperty("TGSAKey").GetString() == b.GetProperty("TGSAKey").GetString());
                    // A pair is comparable only if the clock ran in the same level at both
                    // moments, and six seconds left keeps the level from ending between them. The
                    // Undefined test must come first: it marks a key not found in the later list,
                    // and GetProperty throws on such an element.
                    if (a.ValueKind == JsonValueKind.Undefined || b.GetProperty("ClockState").GetString() != "R"
                        || a.GetProperty("LevelCurrent").GetString() != b.GetProperty("LevelCurrent").GetString()
                        || a.GetProperty("LevelType").GetString() != b.GetProperty("LevelType").GetString()
                        || TimeLeft(b) < 6) continue;
                    // Precision 0 rounds both sides to whole seconds before comparing.
                    Assert.Equal(TimeLeft(b) - 5, TimeLeft(a), 0);
                    Assert.False(string.IsNullOrEmpty(b.GetProperty("TName").GetString()));
                    Assert.False(string.IsNullOrEmpty(b.GetProperty("BigBlind").GetString()));
                    compared++;
                }
            }
            // Without this count the test would pass even if each pair had been skipped.
            Assert.True(compared > 0, "no running clock at the pinned time");
        }
        finally { f.Clock.Set(start); }
    }

    [Fact]
    public async Task A_day_of_one_clock_goes_through_levels_breaks_a_pause_completion_and_a_stop()
    {
        var start = f.Clock.GetUtcNow();
        try
        {
            string? room = null;
            foreach (string id in await RoomIds())
                if ((await Clocks(id)).Count > 0) { room = id; break; }
            Assert.NotNull(room);
            var states = new HashSet<string>();
            var levels = new HashSet<string>();
            // A room may show several clocks, so the key of its first one ties the samples below
            // to a single tournament.
            string key = (await Clocks(room))[0].GetProperty("TGSAKey").GetString()!;
            // One sample a minute makes 2160 requests, so a state shorter than a minute could fall
            // between two samples.
            for (int minute = 0; minute < 36 * 60; minute += 1)
            {
                f.Clock.Set(start.AddMinutes(minute));
                foreach (var c in await Clocks(room))
                {
                    if (c.GetProperty("TGSAKey").GetString() != key) continue;
                    states.Add(c.GetProperty("ClockState").GetString() + "/" + c.GetProperty("LevelType").GetString());
                    levels.Add(c.GetProperty("LevelCurrent").GetString()!);
                    Assert.True(TimeLeft(c) <= int.Parse(c.GetProperty("LevelTotalSecs").GetString()!, CultureInfo.InvariantCulture));
                }
            }
            // Each listed pair of state and level type must have been seen at least once; further
            // pairs are allowed.
            Assert.Superset(new HashSet<string> { "R/A", "P/A", "R/B", "B/B", "P/C", "S/C" }, states);
            Assert.True(levels.Count >= 20, $"{levels.Count} levels");
        }
        finally { f.Clock.Set(start); }
    }
}
