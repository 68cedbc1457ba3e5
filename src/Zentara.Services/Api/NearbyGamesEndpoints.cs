using Zentara.Services.Data;
using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>A game running now in a room of the search circle, with the wait for a new name on its list.</summary>
internal sealed record NearbyGameAnswer(string casinoID, string managementID, string shortName, float distance, float lat, float lng, string gamename,
    string gamecode, int gamemin, int gamemax, int gamecount, int waitlistcount, int? estimatedwait, string reportedat, string servertime);

/// <summary>Games near me: every game with a table running in the rooms within the distance, by estimated wait, then distance.</summary>
internal static class NearbyGamesEndpoints
{
    internal static void Map(IEndpointRouteBuilder app)
    {
        var nearby = app.MapGroup("/service").WithTags("Games near me").RequireAuthorization(Access.Public);

        nearby.Map("/getgamesnearby", (http, p, s) =>
        {
            var (lat, lng, miles) = CatalogueEndpoints.Location(p);
            string game = p.Optional("desc", 80);
            int? min = Stake(p, "min"), max = Stake(p, "max");
            bool anyGame = game is "" or "*";
            var now = s.Floor.Now;
            string serverTime = Stamp(now);
            var near = s.Catalogue.Near(lat, lng, miles);
            var found = new List<NearbyGameAnswer>();
            for (int r = 0; r < near.Count; r++)
            {
                var room = near.RoomAt(r);
                // A room that publishes no game list has no games to show.
                if (!room.EnableGameList) continue;
                // The figures as the room last reported them.
                var reported = s.Floor.ReportedAt(room, now);
                var tables = s.Floor.TablesOf(room, reported);
                Dictionary<(string, int, int), int>? joined = null;
                for (int i = 0; i < room.Games.Count; i++)
                {
                    var g = room.Games[i];
                    if (tables[i] <= 0 || (min is not null && g.GameMin != min) || (max is not null && g.GameMax != max)) continue;
                    if (!anyGame && !string.Equals(g.GameName, game, StringComparison.OrdinalIgnoreCase)) continue;
                    joined ??= s.Accounts.WaitListCounts(room.CasinoId);
                    int waiting = s.Floor.Waiting(room, g, reported) + joined.GetValueOrDefault((g.GameCode, g.GameMin, g.GameMax));
                    found.Add(new NearbyGameAnswer(room.CasinoId, room.ManagementId, room.ShortName, (float)Math.Round(near.MilesAt(r), 2),
                        (float)room.Lat, (float)room.Lng,
                        g.DisplayName, g.GameCode, g.GameMin, g.GameMax, tables[i], waiting, s.Floor.EstimatedWaitMinutes(room, g, reported, waiting),
                        Stamp(reported), serverTime));
                }
            }
            // Fresh figures first (a room silent for more than five minutes never leads); then the
            // shortest wait, a game without an estimate after those with one; then the nearer room.
            var sorted = found.OrderBy(x => now - DateTimeOffset.Parse(x.reportedat, System.Globalization.CultureInfo.InvariantCulture) > TimeSpan.FromSeconds(Live.LiveFloor.StaleSeconds))
                .ThenBy(x => x.estimatedwait ?? int.MaxValue).ThenBy(x => x.distance).ThenBy(x => x.casinoID, StringComparer.Ordinal).ToList();
            return Answers.Ok(sorted);
        }).Parameters("lat", "lon", "mile?", "min?", "max?", "desc?").Produces<List<NearbyGameAnswer>>();
    }

    /// <summary>UTC, to the second: "2026-03-07T04:30:00Z".</summary>
    static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    static int? Stake(RequestParameters p, string name)
    {
        string text = p.Optional(name, 12);
        if (text is "" or "*") return null;
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) && v >= 0
            ? v : throw new BadRequestException($"The parameter \"{name}\" must be a whole number or \"*\".");
    }
}
