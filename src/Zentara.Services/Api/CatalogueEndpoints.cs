/*
 * Answers searches over all rooms: casino lists by place, running game or tournament, and the game
 * names and limits to search with. A list call reads its parameters, takes the rooms in range from
 * Near, narrows them with Keep and hands them to CasinoListWriter, which writes the JSON and
 * disposes the room set. One reading of the floor's clock serves both the filter and the writer,
 * so a room's game count belongs to the moment it was matched. CasinoListEntry describes that JSON
 * for the OpenAPI schema and is the base of the detail record, which Fill completes.
 */
using System.Globalization;
using Zentara.Services.Data;
using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>A casino of a list answer.</summary>
internal class CasinoListEntry
{
    /// <summary>
    /// These property names are the JSON names. CasinoListWriter writes the same names by hand, so
    /// a change here must be made there too, or the schema and the list answers part ways.
    /// </summary>
    public string casinoID { get; set; } = "";
    public string managementID { get; set; } = "";
    public string shortName { get; set; } = "";
    public float distance { get; set; }
    /// <summary>
    /// Answers.Json leaves out a null count but writes 0, so the two read differently to the
    /// caller.
    /// </summary>
    public int? gameCount { get; set; }
    public string smallURL { get; set; } = "";
    public float lat { get; set; }
    public float lng { get; set; }
    public bool enableTournRegistration { get; set; }
    public bool enableWaitListRegistration { get; set; }
    public bool enableGameList { get; set; }
    public string description { get; set; } = "";
    /// <summary>
    /// Fill does not touch this, so it stays false, the same value CasinoListWriter writes.
    /// </summary>
    public bool hiddenFromList { get; set; }
}

/// <summary>The main service's catalogue: casino lists by location, game and tournament; game and limit lists.</summary>
internal static class CatalogueEndpoints
{
    /// <summary>
    /// Serves as the default when "mile" is left out and as the point where the limit ends: 9999
    /// still limits, 10000 does not.
    /// </summary>
    internal const double AnyDistance = 10000;

    internal static void Map(IEndpointRouteBuilder app)
    {
        var catalogue = app.MapGroup("/service").WithTags("Catalogue").RequireAuthorization(Access.Public);

        catalogue.Map("/getcasinolistbylocation", (http, p, s) =>
        {
            var (lat, lng, miles) = Location(p);
            var now = s.Floor.Now;
            string baseUrl = Endpoint.BaseUrl(http);
            return new CasinoListWriter(s.Catalogue.Near(lat, lng, miles), s, now, baseUrl);
        }).Parameters("lat", "lon", "mile?").Produces<List<CasinoListEntry>>();

        catalogue.Map("/getgamelist", (http, p, s) =>
        {
            // Most offered names come first, counted over catalogue entries and not running
            // tables; a room with one name at two stakes counts twice. Equal counts keep catalogue
            // order because the sort is stable. Names differing only in case stay separate.
            var names = s.Catalogue.Rooms.SelectMany(r => r.Games).GroupBy(g => g.GameName)
                .OrderByDescending(g => g.Count()).Select(g => new GameNameAnswer(g.Key)).ToList();
            return Answers.Ok(names);
        }).Produces<List<GameNameAnswer>>();

        catalogue.Map("/getgamelimitlist", (http, p, s) =>
        {
            // Pairs are compared as a whole and sorted as numbers, so 2-5 in ten rooms appears
            // once and the order runs 1-2, 1-3, 2-5, 10-20.
            var limits = s.Catalogue.Rooms.SelectMany(r => r.Games).Select(g => (g.GameMin, g.GameMax)).Distinct()
                .OrderBy(x => x.GameMin).ThenBy(x => x.GameMax).Select(x => new GameLimitAnswer(x.GameMin, x.GameMax)).ToList();
            return Answers.Ok(limits);
        }).Produces<List<GameLimitAnswer>>();

        catalogue.Map("/getcasinolistbygame", (http, p, s) =>
        {
            var (lat, lng, miles) = Location(p);
            string game = p.Optional("desc", 80);
            // Null means any stake; RunsNow then skips that test.
            int? min = Stake(p, "min"), max = Stake(p, "max");
            bool anyGame = game is "" or "*";
            // A game asked for by its shown name ("2-5 NL Holdem") is that game at those stakes.
            var shown = ShownName(game);
            var now = s.Floor.Now;
            string baseUrl = Endpoint.BaseUrl(http);
            // The live-games answer of a room that publishes no game list is empty: such a room is no match.
            var found = s.Catalogue.Near(lat, lng, miles)
                .Keep(room => room.EnableGameList && RunsNow(room, s.Floor.TablesOf(room, now), anyGame ? null : game, shown, min, max));
            return new CasinoListWriter(found, s, now, baseUrl);
        }).Parameters("lat", "lon", "mile?", "min?", "max?", "desc?").Produces<List<CasinoListEntry>>();

        catalogue.Map("/getcasinolistbytournament", (http, p, s) =>
        {
            var (lat, lng, miles) = Location(p);
            string dateText = p.Required("date", 20);
            // The slash forms read the month before the day. The result has no time of day, which
            // InSeason relies on to include the last day.
            if (!DateTime.TryParseExact(dateText, ["MM/dd/yyyy", "M/d/yyyy", "yyyy-MM-dd"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                throw new BadRequestException("The parameter \"date\" must be a date written MM/dd/yyyy.");
            string op = p.Optional("operator", 10);
            if (op == "") op = "lteq";
            // Must stay ahead of Compare, which treats any operator it does not know as "lteq".
            if (op is not ("lteq" or "lt" or "gteq" or "gt" or "eq"))
                throw new BadRequestException("The parameter \"operator\" must be one of lteq, lt, gteq, gt, eq.");
            string buyinText = p.Optional("buyin", 20);
            double? buyin = null;
            if (buyinText is not ("" or "*"))
            {
                // The invariant culture makes the point the decimal sign, and the Float style
                // takes no thousands separators, so "1,000" is refused. Zero and one million are
                // both allowed.
                if (!double.TryParse(buyinText, NumberStyles.Float, CultureInfo.InvariantCulture, out double b) || b < 0 || b > 1_000_000)
                    throw new BadRequestException("The parameter \"buyin\" must be an amount or \"*\".");
                buyin = b;
            }
            var now = s.Floor.Now;
            string baseUrl = Endpoint.BaseUrl(http);
            // A single tournament has to pass all three tests: a cheap one on Monday and a dear
            // one on Tuesday do not make the room a match for a cheap Tuesday.
            var found = s.Catalogue.Near(lat, lng, miles)
                .Keep(room => room.Tournaments.Any(t => t.RunsOn(date.DayOfWeek) && InSeason(t, date) && Compare(t.EntryFee, op, buyin)));
            // The game counts in this answer are those of now, not of the date searched for.
            return new CasinoListWriter(found, s, now, baseUrl);
        }).Parameters("lat", "lon", "mile?", "date", "operator?", "buyin?").Produces<List<CasinoListEntry>>();
    }

    /// <summary>True when one of the room's games fits (any game when <paramref name="game"/> is null) and has tables running.</summary>
    private static bool RunsNow(Room room, int[] tables, string? game, (int Min, int Max, string Name)? shown, int? min, int? max)
    {
        // The two lists run in parallel: tables[i] is the table count of games[i], so the array
        // must come from TablesOf for this same room.
        var games = room.Games;
        for (int i = 0; i < games.Count; i++)
        {
            var g = games[i];
            // Stakes are matched exactly and not as a range: min=2 finds a 2-5 game but neither
            // 1-3 nor 5-10.
            if (tables[i] <= 0 || (min is not null && g.GameMin != min) || (max is not null && g.GameMax != max))
                continue;
            // "NL Holdem" fits that game at any stakes by its name; "2-5 NL Holdem" fits through
            // the parsed form, at 2-5 only. A min or max sent along must hold as well.
            if (game is null || string.Equals(g.GameName, game, StringComparison.OrdinalIgnoreCase)
                || (shown is { } n && g.GameMin == n.Min && g.GameMax == n.Max && string.Equals(g.GameName, n.Name, StringComparison.OrdinalIgnoreCase)))
                return true;
        }
        return false;
    }

    /// <summary>The stakes and the game of a shown game name ("2-5 NL Holdem"); null for any other text.</summary>
    internal static (int Min, int Max, string Name)? ShownName(string text)
    {
        int space = text.IndexOf(' '), dash = text.IndexOf('-');
        // The first dash has to come before the first space: "2-5 NL Holdem" has them at 1 and 3,
        // while "Omaha Hi-Lo" has its dash after the space and gives null.
        if (space <= 0 || dash <= 0 || dash > space) return null;
        // NumberStyles.None takes digits only, so signs and empty parts such as "2- Holdem" give
        // null; the text is then compared only as a plain game name.
        return int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int lo)
            && int.TryParse(text.AsSpan(dash + 1, space - dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int hi)
            ? (lo, hi, text[(space + 1)..])
            : null;
    }

    /// <summary>"lat", "lon" and "mile" of a location search; 10000 miles means any distance.</summary>
    internal static (double Lat, double Lng, double Miles) Location(RequestParameters p)
    {
        double lat = p.RequiredNumber("lat", -90, 90);
        double lng = p.RequiredNumber("lon", -180, 180);
        double miles = p.Get("mile") is null or "" ? AnyDistance : p.RequiredNumber("mile", 0, 1_000_000);
        // Infinity excludes no finite distance, so 10000 and 25000 give the same rooms.
        if (miles >= AnyDistance) miles = double.PositiveInfinity;
        return (lat, lng, miles);
    }

    private static int? Stake(RequestParameters p, string name)
    {
        string text = p.Optional(name, 12);
        if (text is "" or "*") return null;
        // Zero is a real stake, not a wildcard; a negative number is refused like any other bad
        // text.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0
            ? v : throw new BadRequestException($"The parameter \"{name}\" must be a whole number or \"*\".");
    }

    /// <summary>
    /// Both ends of the season are included. An empty or unreadable start or end leaves that side
    /// open.
    /// </summary>
    private static bool InSeason(DailyTournament t, DateTime date) =>
        (!DateTime.TryParseExact(t.StartDate, "MM/dd/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var from) || date >= from)
        && (!DateTime.TryParseExact(t.EndDate, "MM/dd/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var to) || date <= to);

    /// <summary>
    /// Without a bound each fee fits, whatever the operator. "eq" allows half a cent for
    /// floating-point error: 50.004 equals 50, 50.01 does not.
    /// </summary>
    private static bool Compare(double fee, string op, double? bound) => bound is not { } b || op switch
    {
        "lt" => fee < b, "gteq" => fee >= b, "gt" => fee > b, "eq" => Math.Abs(fee - b) < 0.005, _ => fee <= b,
    };

    /// <summary>
    /// Sets the members shared by list and detail answers and returns the caller's own type, so a
    /// CasinoDetailEntry can be filled further without a cast.
    /// </summary>
    internal static T Fill<T>(T e, Room room, double miles, ServicesContext s, DateTimeOffset now, string baseUrl) where T : CasinoListEntry
    {
        e.casinoID = room.CasinoId;
        e.managementID = room.ManagementId;
        e.shortName = room.ShortName;
        // Rounded to hundredths before the cast, so 12.3456 becomes 12.35;
        // CasinoListWriter.Distance writes the same rounding.
        e.distance = (float)Math.Round(miles, 2);
        e.gameCount = s.Floor.RunningGames(room, now);
        e.smallURL = $"{baseUrl}/media/casinos/{room.CasinoId}/small.png";
        e.lat = (float)room.Lat;
        e.lng = (float)room.Lng;
        e.enableTournRegistration = room.EnableTournRegistration;
        e.enableWaitListRegistration = room.EnableWaitListRegistration;
        e.enableGameList = room.EnableGameList;
        e.description = room.Description;
        return e;
    }
}
