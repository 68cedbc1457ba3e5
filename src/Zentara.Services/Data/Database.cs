/*
 * Hands out connections to one SQLite file and creates its tables. The static constructor
 * registers the native provider before the first connection is made, the instance constructor
 * turns a directory into a connection string, and Open and ReleaseConnections both work from that
 * string. CreateSchema has to run before code that queries the tables; its IF NOT EXISTS
 * statements leave existing tables and rows alone, so it can run at each start.
 */
using Dapper;
using Microsoft.Data.Sqlite;

namespace Zentara.Services.Data;

/// <summary>The services' SQLite file: connections and the schema, made at start when absent.</summary>
internal sealed class Database
{
    internal const string FileName = "zentara-services.db";
    /// <summary>
    /// The pool is found by this text, so ReleaseConnections clears the right pool only while it
    /// uses the same string as Open.
    /// </summary>
    private readonly string _connectionString;

    // The native SQLite is the pinned e_sqlite3 build; no bundle sets the provider for us.
    static Database() => SQLitePCL.raw.SetProvider(new SQLitePCL.SQLite3Provider_e_sqlite3());

    /// <summary>
    /// Touches no disk. The directory must exist before Open, because SQLite creates a missing file
    /// but not a missing folder.
    /// </summary>
    internal Database(string directory)
    {
        Path = System.IO.Path.Combine(directory, FileName);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = true, DefaultTimeout = 10 }.ToString();
    }

    internal string Path { get; }

    /// <summary>
    /// The caller owns the connection and must dispose it, which gives it back to the pool.
    /// </summary>
    internal SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Both settings belong to the connection and not to the file, so they are set at each
        // open. The first makes SQLite enforce the REFERENCES clauses, so a game row for an
        // unknown room is rejected; the second waits up to 5000 ms for a lock before reporting the
        // database busy.
        connection.Execute("PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000;");
        return connection;
    }

    /// <summary>Closes the pooled connections, so the file can be moved and opened anew.</summary>
    internal void ReleaseConnections()
    {
        // Never opened: it only carries the connection string that names the pool.
        using var connection = new SqliteConnection(_connectionString);
        // Idle connections close at once, but one still in use closes only when its holder
        // disposes it, so the file is free after that.
        SqliteConnection.ClearPool(connection);
    }

    internal void CreateSchema()
    {
        bool isNew = !File.Exists(Path);
        using var db = Open();
        // WAL lets readers go on while one connection writes. The mode is stored in the file and
        // brings the -wal and -shm files beside it.
        db.Execute("PRAGMA journal_mode = WAL;");
        db.Execute(Schema);
        // Done while db is still open, because SQLite removes the -wal and -shm files when the
        // last connection closes.
        SecureFiles.Restrict(Path);
        SecureFiles.Restrict(Path + "-wal");
        SecureFiles.Restrict(Path + "-shm");
    }

    /// <summary>
    /// Catalogue.Store inserts by position without column lists, so the order and number of columns
    /// in the five catalogue tables must match its VALUES. A column added here does not reach a
    /// table that already exists. Limit is quoted because it is an SQL keyword. The composite keys
    /// set the limits per user: one card for a room, and one wait list entry for a game at given
    /// stakes in a room.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS Rooms (
            CasinoId TEXT PRIMARY KEY, ManagementId TEXT NOT NULL, ShortName TEXT NOT NULL,
            Lat REAL NOT NULL, Lng REAL NOT NULL, Address TEXT NOT NULL, City TEXT NOT NULL, State TEXT NOT NULL,
            Zipcode TEXT NOT NULL, Region TEXT NOT NULL, TimeZone TEXT NOT NULL, Manager TEXT NOT NULL,
            Phone TEXT NOT NULL, Email TEXT NOT NULL, Web TEXT NOT NULL, Twitter TEXT NOT NULL, Facebook TEXT NOT NULL,
            Instagram TEXT NOT NULL, Description TEXT NOT NULL, PromoText TEXT NOT NULL, TournamentText TEXT NOT NULL,
            EnableTournRegistration INTEGER NOT NULL, EnableWaitListRegistration INTEGER NOT NULL,
            EnableGameList INTEGER NOT NULL, EnableTournamentInfo INTEGER NOT NULL, Hue INTEGER NOT NULL, Size INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS RoomGames (
            CasinoId TEXT NOT NULL REFERENCES Rooms(CasinoId), GameCode TEXT NOT NULL, GameName TEXT NOT NULL,
            GameMin INTEGER NOT NULL, GameMax INTEGER NOT NULL, GameDesc TEXT NOT NULL, BaseTables INTEGER NOT NULL,
            DisplayOrder INTEGER NOT NULL, PRIMARY KEY (CasinoId, GameCode, GameMin, GameMax));
        CREATE TABLE IF NOT EXISTS DailyTournaments (
            CasinoId TEXT NOT NULL REFERENCES Rooms(CasinoId), TournamentName TEXT NOT NULL, Description TEXT NOT NULL,
            StartTime TEXT NOT NULL, StartDate TEXT NOT NULL, EndDate TEXT NOT NULL, EntryFee REAL NOT NULL,
            Days INTEGER NOT NULL, SortOrder INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS Clocks (
            CasinoId TEXT NOT NULL REFERENCES Rooms(CasinoId), TName TEXT NOT NULL, TGSAKey TEXT NOT NULL PRIMARY KEY,
            StartMinute INTEGER NOT NULL, Days INTEGER NOT NULL, LevelSeconds INTEGER NOT NULL, Levels INTEGER NOT NULL,
            BreakEvery INTEGER NOT NULL, BreakSeconds INTEGER NOT NULL, PauseLevel INTEGER NOT NULL, PauseSeconds INTEGER NOT NULL,
            BuyIn INTEGER NOT NULL, StartingStack INTEGER NOT NULL, MaxEntrants INTEGER NOT NULL, "Limit" TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS Adverts (
            AdvertId INTEGER PRIMARY KEY, CasinoId TEXT NOT NULL, Name TEXT NOT NULL, Headline TEXT NOT NULL,
            Body TEXT NOT NULL, ClickUrl TEXT NOT NULL, Hue INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS Accounts (
            UserId INTEGER PRIMARY KEY AUTOINCREMENT, Email TEXT NOT NULL UNIQUE, FirstName TEXT NOT NULL,
            LastName TEXT NOT NULL, PasswordHash TEXT NOT NULL, TokenEpoch INTEGER NOT NULL DEFAULT 0,
            CreatedUtc TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS RefreshTokens (
            TokenHash TEXT PRIMARY KEY, UserId INTEGER NOT NULL REFERENCES Accounts(UserId), DeviceId TEXT NOT NULL,
            ExpiresUtc INTEGER NOT NULL, Used INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS PasswordResets (
            TokenHash TEXT PRIMARY KEY, UserId INTEGER NOT NULL REFERENCES Accounts(UserId),
            ExpiresUtc INTEGER NOT NULL, Used INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS Favourites (
            UserId INTEGER NOT NULL REFERENCES Accounts(UserId), CasinoId TEXT NOT NULL, AddedUtc INTEGER NOT NULL,
            PRIMARY KEY (UserId, CasinoId));
        CREATE TABLE IF NOT EXISTS PlayerCards (
            UserId INTEGER NOT NULL REFERENCES Accounts(UserId), CasinoId TEXT NOT NULL, PlayerId TEXT NOT NULL,
            LastName TEXT NOT NULL, LinkedUtc INTEGER NOT NULL, PRIMARY KEY (UserId, CasinoId));
        CREATE TABLE IF NOT EXISTS WaitList (
            UserId INTEGER NOT NULL REFERENCES Accounts(UserId), CasinoId TEXT NOT NULL, GameCode TEXT NOT NULL,
            GameMin INTEGER NOT NULL, GameMax INTEGER NOT NULL, GameName TEXT NOT NULL, EntryUtc INTEGER NOT NULL,
            PRIMARY KEY (UserId, CasinoId, GameCode, GameMin, GameMax));
        """;
}
