using System.Text.Json;
using Zentara.Services.Live;

namespace Zentara.Services.Tests;

/// <summary>The estimated wait of a new name on a list, against the waits the live simulation itself makes.</summary>
[Collection(ServicesCollection.Name)]
public sealed class EstimatedWaitTests(ServicesFixture fx, Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    // tables, names ahead, minutes
    [InlineData(0, 4, null)]
    [InlineData(1, 0, 15)]
    [InlineData(3, 5, 30)]
    [InlineData(2, 2, 23)]   // 22.5 rounds up
    public void The_estimate_is_the_seats_needed_over_the_rate_the_tables_free_them(int tables, int waiting, int? minutes)
        => Assert.Equal(minutes, SeatModel.EstimateMinutes(_ => tables, new DateTimeOffset(2026, 3, 4, 20, 2, 30, TimeSpan.Zero), waiting));

    [Fact]
    public void The_estimate_follows_the_tables_to_come()
    {
        var at = new DateTimeOffset(2026, 3, 4, 20, 0, 0, TimeSpan.Zero);
        // Two tables for five minutes free 2/3 of a seat; one table then frees the other 7/3 in 35 min.
        Assert.Equal(40, SeatModel.EstimateMinutes(t => t < at.AddMinutes(5) ? 2 : 1, at, 2));
        // Tables closing for good: never reached.
        Assert.Null(SeatModel.EstimateMinutes(t => t < at.AddMinutes(5) ? 1 : 0, at, 3));
    }

    [Fact]
    public void Over_a_thousand_simulated_players_the_estimate_is_unbiased_and_its_error_is_what_the_docs_say()
    {
        var floor = fx.Handle.Context.Floor;
        var rooms = fx.Handle.Context.Catalogue.Rooms;
        // Players joining every 37 minutes over a week, each at the next room and game in turn.
        var start = new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero);
        var errors = new List<double>();
        double estimatedSum = 0, waitedSum = 0;
        int joined = 0, neverCalled = 0, i = 0;
        for (var at = start; joined < 1200; at = at.AddMinutes(37), i++)
        {
            var room = rooms[i % rooms.Count];
            if (room.Games.Count == 0) continue;
            var game = room.Games[(i / rooms.Count) % room.Games.Count];
            int waiting = floor.Waiting(room, game, at);
            int? estimate = floor.EstimatedWaitMinutes(room, game, at, waiting);
            if (estimate == null) continue;
            joined++;
            double? waited = floor.SimulatedWaitSeconds(room, game, at, waiting);
            if (waited == null) { neverCalled++; continue; }
            double minutes = waited.Value / 60;
            estimatedSum += estimate.Value;
            waitedSum += minutes;
            errors.Add(Math.Abs(estimate.Value - minutes));
        }
        errors.Sort();
        double mae = errors.Average(), median = errors[errors.Count / 2], p90 = errors[(int)(errors.Count * 0.9)];
        double bias = (estimatedSum - waitedSum) / errors.Count;
        output.WriteLine($"{joined} players, {neverCalled} not called within {SeatModel.LongestWaitHours} h; mean wait {waitedSum / errors.Count:0.0} min, " +
            $"mean estimate {estimatedSum / errors.Count:0.0} min; absolute error mean {mae:0.0} min, median {median:0.0}, 90th percentile {p90:0.0}; bias {bias:+0.0;-0.0} min");

        Assert.True(joined >= 1000);
        Assert.True(neverCalled <= joined / 100, "not called: " + neverCalled);
        // Calibrated: on average the estimate neither promises too little nor too much.
        Assert.InRange(bias, -0.1 * waitedSum / errors.Count, 0.1 * waitedSum / errors.Count);
        // Seats come at random: a single wait is off by about its own square root; the mean error stays within half the mean wait.
        Assert.True(mae < 0.5 * waitedSum / errors.Count, $"mean absolute error {mae:0.0} min");
    }

    [Fact]
    public async Task Each_live_game_carries_its_estimate_and_the_members_it_had()
    {
        var room = fx.Handle.Context.Catalogue.Rooms.First(r => r.EnableGameList && r.Games.Count > 0);
        var (status, body) = await fx.PostForm("/service/games", [("casino", room.CasinoId + "|x"), ("apikey", "abcdefghijk")]);
        Assert.Equal(200, status);
        var json = Zentara.Services.LiveGamesEnvelope.Decipher(body.GetProperty("z").GetString()!, fx.Handle.Secrets.LiveGamesKey());
        var games = JsonDocument.Parse(json).RootElement.EnumerateArray().ToList();
        Assert.NotEmpty(games);
        foreach (var g in games)
        {
            int tables = g.GetProperty("gamecount").GetInt32(), waiting = g.GetProperty("waitlistcount").GetInt32();
            int? estimate = g.TryGetProperty("estimatedwait", out var e) && e.ValueKind == JsonValueKind.Number ? e.GetInt32() : null;
            Assert.Equal(tables > 0, estimate != null);
            if (estimate != null) Assert.InRange(estimate.Value, 15.0 * (waiting + 1) / (tables + 2) - 1, 12 * 60);
            foreach (var member in new[] { "gamename", "gamecode", "gamemin", "gamemax", "gamedesc", "displayorder", "game", "count" })
                Assert.True(g.TryGetProperty(member, out _), member);
        }
    }
}
