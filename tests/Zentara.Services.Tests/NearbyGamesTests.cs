/*
 * Checks the nearby games search against two other sources: the room search for range and
 * distance, and the simulated floor for tables, waiting names and report times. Rows are expected
 * in two groups, rooms with a fresh report first and silent rooms after them, each group ordered
 * by wait and then distance. The helpers Wait and Stale read those sort keys from a row. The tests
 * share the fixture's clock, so a test that moves it has to set it back.
 */
using System.Text.Json;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class NearbyGamesTests(ServicesFixture fx)
{
    /// <summary>
    /// Gives null when the member is absent or is not a number, so that callers can tell a missing
    /// estimate from a wait of zero.
    /// </summary>
    static int? Wait(JsonElement g) => g.TryGetProperty("estimatedwait", out var e) && e.ValueKind == JsonValueKind.Number ? e.GetInt32() : null;

    /// <summary>
    /// An asterisk means any value and switches off the matching check in the loop below.
    /// </summary>
    [Theory]
    // miles, game, min, max
    [InlineData("25", "*", "*", "*")]
    [InlineData("10000", "NL Holdem", "*", "*")]
    [InlineData("50", "*", "1", "3")]
    public async Task Games_near_me_are_the_running_games_of_the_rooms_in_range_by_wait_then_distance(string miles, string game, string min, string max)
    {
        // Las Vegas, 20:30 there: the demo rooms are busy.
        var (status, body) = await fx.PostForm("/service/getgamesnearby",
            [("lat", "36.17"), ("lon", "-115.14"), ("mile", miles), ("desc", game), ("min", min), ("max", max)]);
        Assert.Equal(200, status);
        var games = body.EnumerateArray().ToList();
        Assert.NotEmpty(games);
        var (_, rooms) = await fx.PostForm("/service/getcasinolistbylocation", [("lat", "36.17"), ("lon", "-115.14"), ("mile", miles)]);
        // Keyed by casino ID for the lookups below; ToDictionary throws if the room search lists a
        // room twice.
        var inRange = rooms.EnumerateArray().ToDictionary(r => r.GetProperty("casinoID").GetString()!, r => r.GetProperty("distance").GetDouble());
        for (int i = 0; i < games.Count; i++)
        {
            var g = games[i];
            string id = g.GetProperty("casinoID").GetString()!;
            Assert.True(inRange.TryGetValue(id, out double distance), id + " is not in range");
            // Distances are compared to two decimals, since both calls deliver them as
            // floating-point numbers.
            Assert.Equal(distance, g.GetProperty("distance").GetDouble(), 2);
            Assert.True(g.GetProperty("gamecount").GetInt32() > 0);
            Assert.NotNull(Wait(g));
            // The name carries its limits in front, as in "2-5 NL Holdem", so the game is matched
            // at the end, after a space.
            if (game != "*") Assert.EndsWith(" " + game, g.GetProperty("gamename").GetString());
            if (min != "*") Assert.Equal((int.Parse(min), int.Parse(max)), (g.GetProperty("gamemin").GetInt32(), g.GetProperty("gamemax").GetInt32()));
            if (i == 0) continue;
            var p = games[i - 1];
            // Where the two groups meet, the earlier row must be the fresh one. The wait may drop
            // again at that point, so the order check below is skipped.
            if (Stale(p) != Stale(g)) { Assert.False(Stale(p), $"row {i}: a silent room before a fresh one"); continue; }
            // Two rows waiting 15 minutes at 8 and 12 miles are in order; 12 before 8 is not.
            // Equal distances pass.
            Assert.True(Wait(p) < Wait(g) || (Wait(p) == Wait(g) && p.GetProperty("distance").GetDouble() <= g.GetProperty("distance").GetDouble()),
                $"row {i} out of order");
        }
        // The figures are the floor's at the time the room last reported them, and say so.
        var floor = fx.Handle.Context.Floor;
        // Ten rows are enough to compare with the floor; the order was checked for the full list
        // above.
        foreach (var g in games.Take(10))
        {
            var room = fx.Handle.Context.Catalogue.Rooms.Single(r => r.CasinoId == g.GetProperty("casinoID").GetString());
            var reported = DateTimeOffset.Parse(g.GetProperty("reportedat").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            var server = DateTimeOffset.Parse(g.GetProperty("servertime").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(fx.Clock.GetUtcNow(), server);
            // The floor is asked with the server time of the answer, and its result is then the
            // moment for which the table count is recomputed.
            Assert.Equal(floor.ReportedAt(room, server), reported);
            var roomGame = room.Games.Single(x => x.DisplayName == g.GetProperty("gamename").GetString());
            Assert.Equal(floor.Tables(room, roomGame, reported), g.GetProperty("gamecount").GetInt32());
            // Players who joined through the services are counted on top of the simulated names,
            // so the answer may be higher than the floor's figure but not lower.
            Assert.True(floor.Waiting(room, roomGame, reported) <= g.GetProperty("waitlistcount").GetInt32());
        }
    }

    /// <summary>
    /// A room counts as silent when its report is more than five minutes older than the server
    /// time; exactly five minutes is still fresh.
    /// </summary>
    static bool Stale(JsonElement g) =>
        DateTimeOffset.Parse(g.GetProperty("servertime").GetString()!, System.Globalization.CultureInfo.InvariantCulture)
        - DateTimeOffset.Parse(g.GetProperty("reportedat").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > TimeSpan.FromMinutes(5);

    [Fact]
    public async Task A_room_gone_silent_ages_and_never_comes_first()
    {
        var floor = fx.Handle.Context.Floor;
        var rooms = fx.Handle.Context.Catalogue.Rooms;
        // Rooms report every minute; about one room-hour in twenty they fall silent.
        var at = fx.Clock.GetUtcNow();
        // The age of each room's latest report. A negative one would mean a report from the
        // future, which the range below rules out.
        var ages = rooms.Select(r => at - floor.ReportedAt(r, at)).ToList();
        Assert.All(ages, a => Assert.InRange(a, TimeSpan.Zero, TimeSpan.FromHours(1)));
        Assert.Contains(ages, a => a < TimeSpan.FromMinutes(1));

        // The same hours over a week: a share of the rooms is silent in each, and such rooms are listed after every fresh one.
        int silentSeen = 0;
        // Tries up to 48 hourly moments and stops at the first one where the answer lists a silent
        // room.
        for (int h = 0; h < 48 && silentSeen == 0; h++)
        {
            var when = at.AddHours(h).AddMinutes(20);
            // Asks the floor directly first, which saves a request for hours in which no room is
            // silent.
            if (!rooms.Any(r => when - floor.ReportedAt(r, when) > TimeSpan.FromMinutes(5))) continue;
            fx.Clock.Set(when);
            try
            {
                var (status, body) = await fx.PostForm("/service/getgamesnearby", [("lat", "36.17"), ("lon", "-115.14"), ("mile", "10000")]);
                Assert.Equal(200, status);
                var list = body.EnumerateArray().ToList();
                int firstStale = list.FindIndex(Stale);
                // A silent room may have no game in the answer, and then this hour proves nothing.
                // The finally block still runs on continue and resets the clock.
                if (firstStale < 0) continue;
                silentSeen++;
                Assert.True(firstStale > 0, "a silent room came first");
                // From the first silent row on, each row must be silent, so no fresh room can
                // follow one.
                Assert.All(list.Skip(firstStale), g => Assert.True(Stale(g)));
            }
            finally
            {
                // Other tests use the same clock, so it goes back even when an assertion fails.
                fx.Clock.Set(at);
            }
        }
        // The loop ends at the first hit, so the count is 1 or 0; 0 means that the order was never
        // put to the test.
        Assert.Equal(1, silentSeen);
    }

    [Theory]
    [InlineData("lat", "north")]
    [InlineData("min", "two")]
    public async Task Bad_parameters_get_400(string name, string value)
    {
        // The last entry replaces the good latitude when name is "lat" and adds a field when it is
        // "min", so each row has one bad value.
        var fields = new Dictionary<string, string> { ["lat"] = "36.17", ["lon"] = "-115.14", [name] = value };
        var (status, body) = await fx.PostForm("/service/getgamesnearby", fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(400, status);
        Assert.Contains(name, body.GetProperty("ErrorMsg").GetString());
    }

    [Fact]
    public async Task The_call_is_in_the_services_document()
    {
        using var doc = JsonDocument.Parse(await fx.Http.GetStringAsync("/openapi/v1.json"));
        var path = doc.RootElement.GetProperty("paths").GetProperty("/service/getgamesnearby");
        // The document has to describe the call for both verbs.
        Assert.True(path.TryGetProperty("get", out _) && path.TryGetProperty("post", out _));
    }
}
