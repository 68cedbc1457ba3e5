using System.Text.Json;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class NearbyGamesTests(ServicesFixture fx)
{
    static int? Wait(JsonElement g) => g.TryGetProperty("estimatedwait", out var e) && e.ValueKind == JsonValueKind.Number ? e.GetInt32() : null;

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
        var inRange = rooms.EnumerateArray().ToDictionary(r => r.GetProperty("casinoID").GetString()!, r => r.GetProperty("distance").GetDouble());
        for (int i = 0; i < games.Count; i++)
        {
            var g = games[i];
            string id = g.GetProperty("casinoID").GetString()!;
            Assert.True(inRange.TryGetValue(id, out double distance), id + " is not in range");
            Assert.Equal(distance, g.GetProperty("distance").GetDouble(), 2);
            Assert.True(g.GetProperty("gamecount").GetInt32() > 0);
            Assert.NotNull(Wait(g));
            if (game != "*") Assert.EndsWith(" " + game, g.GetProperty("gamename").GetString());
            if (min != "*") Assert.Equal((int.Parse(min), int.Parse(max)), (g.GetProperty("gamemin").GetInt32(), g.GetProperty("gamemax").GetInt32()));
            if (i == 0) continue;
            var p = games[i - 1];
            Assert.True(Wait(p) < Wait(g) || (Wait(p) == Wait(g) && p.GetProperty("distance").GetDouble() <= g.GetProperty("distance").GetDouble()),
                $"row {i} out of order");
        }
        // The same figures as the room's own live games.
        var first = games[0];
        var (_, live) = await fx.PostForm("/service/games", [("casino", first.GetProperty("casinoID").GetString() + "|x"), ("apikey", "abcdefghijk")]);
        var json = Zentara.Services.LiveGamesEnvelope.Decipher(live.GetProperty("z").GetString()!, fx.Handle.Secrets.LiveGamesKey());
        var same = JsonDocument.Parse(json).RootElement.EnumerateArray().Single(x => x.GetProperty("gamename").GetString() == first.GetProperty("gamename").GetString());
        Assert.Equal((same.GetProperty("gamecount").GetInt32(), same.GetProperty("waitlistcount").GetInt32(), Wait(same)),
            (first.GetProperty("gamecount").GetInt32(), first.GetProperty("waitlistcount").GetInt32(), Wait(first)));
    }

    [Theory]
    [InlineData("lat", "north")]
    [InlineData("min", "two")]
    public async Task Bad_parameters_get_400(string name, string value)
    {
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
        Assert.True(path.TryGetProperty("get", out _) && path.TryGetProperty("post", out _));
    }
}
