using Dapper;

namespace Zentara.Services.Data;

/// <summary>
/// The card rooms with their games, tournaments and clocks, read once from the database and
/// kept in memory with a grid index on position, so a search by location looks only at the
/// cells the radius touches.
/// </summary>
internal sealed class Catalogue
{
    private const double CellDegrees = 0.5;
    private readonly Dictionary<(int, int), List<Room>> _cells = [];

    internal IReadOnlyList<Room> Rooms { get; }
    internal IReadOnlyDictionary<string, Room> ById { get; }
    internal IReadOnlyList<Advert> Adverts { get; }

    private Catalogue(List<Room> rooms, List<Advert> adverts)
    {
        Rooms = rooms;
        ById = rooms.ToDictionary(r => r.CasinoId);
        Adverts = adverts;
        foreach (var room in rooms)
        {
            var key = Cell(room.Lat, room.Lng);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = [];
            list.Add(room);
        }
    }

    private static (int, int) Cell(double lat, double lng) => ((int)Math.Floor(lat / CellDegrees), (int)Math.Floor(lng / CellDegrees));

    /// <summary>Rooms within <paramref name="miles"/> of the point, nearest first, with their distances.</summary>
    internal List<(Room Room, double Miles)> Near(double lat, double lng, double miles)
    {
        var found = new List<(Room, double)>();
        if (miles >= 3000)
        {
            foreach (var room in Rooms) Consider(room);
        }
        else
        {
            // Degrees that the radius spans (a little more, so the box surely holds the circle).
            double latSpan = miles / 68.7 * 1.01;
            double cos = Math.Max(0.05, Math.Cos(Math.Min(89, Math.Abs(lat) + latSpan) * Math.PI / 180));
            double lngSpan = Math.Min(180, miles / (69.2 * cos) * 1.01);
            var (r0, c0) = Cell(lat - latSpan, lng - lngSpan);
            var (r1, c1) = Cell(lat + latSpan, lng + lngSpan);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    if (_cells.TryGetValue((r, c), out var list))
                        foreach (var room in list)
                            if (Math.Abs(room.Lat - lat) <= latSpan && Math.Abs(room.Lng - lng) <= lngSpan) Consider(room);
        }
        found.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return found;

        void Consider(Room room)
        {
            double d = Geo.Miles(lat, lng, room.Lat, room.Lng);
            if (d <= miles) found.Add((room, d));
        }
    }

    /// <summary>Seeds the database with the demo set when it holds no room, then reads everything.</summary>
    internal static Catalogue Load(Database database, ZipCodes zips, int extraRooms)
    {
        using (var db = database.Open())
        {
            if (db.ExecuteScalar<long>("SELECT COUNT(*) FROM Rooms") == 0) Store(db, DemoSeed.Make(zips));
        }
        List<Room> rooms;
        List<Advert> adverts;
        using (var db = database.Open())
        {
            rooms = db.Query<Room>("SELECT * FROM Rooms ORDER BY CasinoId").ToList();
            var byId = rooms.ToDictionary(r => r.CasinoId);
            foreach (var g in db.Query<RoomGame>("SELECT * FROM RoomGames ORDER BY CasinoId, DisplayOrder"))
                if (byId.TryGetValue(g.CasinoId, out var r)) r.Games.Add(g);
            foreach (var t in db.Query<DailyTournament>("SELECT * FROM DailyTournaments ORDER BY CasinoId, SortOrder"))
                if (byId.TryGetValue(t.CasinoId, out var r)) r.Tournaments.Add(t);
            foreach (var c in db.Query<ClockDefinition>("SELECT * FROM Clocks ORDER BY CasinoId, TGSAKey"))
                if (byId.TryGetValue(c.CasinoId, out var r)) r.Clocks.Add(c);
            adverts = db.Query<Advert>("SELECT * FROM Adverts ORDER BY AdvertId").ToList();
        }
        if (extraRooms > 0)
        {
            // Load-test rooms live in memory only; the database keeps the demo set.
            var extra = DemoSeed.Make(zips, extraRooms);
            var byId = extra.Rooms.Where(r => r.CasinoId.Length > 4).ToDictionary(r => r.CasinoId);
            foreach (var g in extra.Games) if (byId.TryGetValue(g.CasinoId, out var r)) r.Games.Add(g);
            rooms.AddRange(byId.Values);
        }
        foreach (var room in rooms) room.Zone = FindZone(room.TimeZone);
        return new Catalogue(rooms, adverts);
    }

    private static TimeZoneInfo FindZone(string id) =>
        TimeZoneInfo.TryFindSystemTimeZoneById(id, out var zone) ? zone : TimeZoneInfo.Utc;

    private static void Store(System.Data.IDbConnection db, DemoSeed.SeedSet set)
    {
        using var tx = db.BeginTransaction();
        db.Execute("""
            INSERT INTO Rooms VALUES (@CasinoId, @ManagementId, @ShortName, @Lat, @Lng, @Address, @City, @State, @Zipcode,
              @Region, @TimeZone, @Manager, @Phone, @Email, @Web, @Twitter, @Facebook, @Instagram, @Description, @PromoText,
              @TournamentText, @EnableTournRegistration, @EnableWaitListRegistration, @EnableGameList, @EnableTournamentInfo, @Hue, @Size)
            """, set.Rooms, tx);
        db.Execute("INSERT INTO RoomGames VALUES (@CasinoId, @GameCode, @GameName, @GameMin, @GameMax, @GameDesc, @BaseTables, @DisplayOrder)", set.Games, tx);
        db.Execute("INSERT INTO DailyTournaments VALUES (@CasinoId, @TournamentName, @Description, @StartTime, @StartDate, @EndDate, @EntryFee, @Days, @SortOrder)", set.Tournaments, tx);
        db.Execute("""
            INSERT INTO Clocks VALUES (@CasinoId, @TName, @TGSAKey, @StartMinute, @Days, @LevelSeconds, @Levels, @BreakEvery,
              @BreakSeconds, @PauseLevel, @PauseSeconds, @BuyIn, @StartingStack, @MaxEntrants, @Limit)
            """, set.Clocks, tx);
        db.Execute("INSERT INTO Adverts VALUES (@AdvertId, @CasinoId, @Name, @Headline, @Body, @ClickUrl, @Hue)", set.Adverts, tx);
        tx.Commit();
    }
}
