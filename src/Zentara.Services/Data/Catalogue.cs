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
            room.Place = UnitVector.Of(room.Lat, room.Lng);
            var key = Cell(room.Lat, room.Lng);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = [];
            list.Add(room);
        }
    }

    private static (int, int) Cell(double lat, double lng) => ((int)Math.Floor(lat / CellDegrees), (int)Math.Floor(lng / CellDegrees));

    /// <summary>Rooms within <paramref name="miles"/> of the point, nearest first, with their distances (dispose it when written).</summary>
    internal RoomsNear Near(double lat, double lng, double miles)
    {
        var from = UnitVector.Of(lat, lng);
        // A room is in the circle when its chord to the point is short enough: three products
        // decide a room, and the distance follows from the chord for those inside.
        double limit = UnitVector.ChordSquared(Math.Min(miles, Geo.HalfCircumferenceMiles)) * (1 + 1e-12);
        var near = new RoomsNear(Rooms.Count);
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
                        foreach (var room in list) Consider(room);
        }
        near.SortAndMeasure(miles);
        return near;

        void Consider(Room room)
        {
            double chord = from.ChordSquaredTo(room.Place);
            if (chord <= limit) near.Add(room, chord);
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

/// <summary>
/// The rooms of a search with their distances, nearest first, in arrays from the shared pool:
/// a search over the whole catalogue makes no large object for each request.
/// </summary>
internal sealed class RoomsNear : IDisposable
{
    private Room[] _rooms;
    private double[] _miles;

    internal RoomsNear(int capacity)
    {
        _rooms = System.Buffers.ArrayPool<Room>.Shared.Rent(Math.Max(1, capacity));
        _miles = System.Buffers.ArrayPool<double>.Shared.Rent(Math.Max(1, capacity));
    }

    internal int Count { get; private set; }

    internal Room RoomAt(int i) => _rooms[i];

    internal double MilesAt(int i) => _miles[i];

    /// <summary>Adds a room with its squared chord (which orders as the distance does).</summary>
    internal void Add(Room room, double chordSquared)
    {
        _rooms[Count] = room;
        _miles[Count++] = chordSquared;
    }

    /// <summary>Sorts on the chords (plain numbers), turns them into miles and drops what lies beyond the radius.</summary>
    internal void SortAndMeasure(double miles)
    {
        Array.Sort(_miles, _rooms, 0, Count);
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            double d = UnitVector.MilesOfChordSquared(_miles[i]);
            if (d > miles) break;
            _miles[kept] = d;
            _rooms[kept++] = _rooms[i];
        }
        Array.Clear(_rooms, kept, Count - kept);
        Count = kept;
    }

    /// <summary>Keeps the rooms that pass the test, in their order.</summary>
    internal RoomsNear Keep(Func<Room, bool> test)
    {
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            if (!test(_rooms[i])) continue;
            _miles[kept] = _miles[i];
            _rooms[kept++] = _rooms[i];
        }
        Array.Clear(_rooms, kept, Count - kept);
        Count = kept;
        return this;
    }

    public void Dispose()
    {
        if (_rooms.Length == 0) return;
        System.Buffers.ArrayPool<Room>.Shared.Return(_rooms, clearArray: true);
        System.Buffers.ArrayPool<double>.Shared.Return(_miles);
        _rooms = [];
        _miles = [];
        Count = 0;
    }
}
