using SQLite;
using Zentara.App.Platform;
using Zentara.App.Shell;

namespace Zentara.App.Storage;

/// <summary>
/// One connection to the app's database "zentara.db" in the data directory, with the queries
/// the screens use. Several instances may be open on the one file at once.
/// </summary>
public sealed class DB_Func
{
    /// <summary>The open connection.</summary>
    public SQLiteConnection Cnt { get; }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Opens the database in <see cref="AppPlatform.Paths"/>.</summary>
    public DB_Func() : this(AppPlatform.Paths) { }

    public DB_Func(AppPaths paths)
    {
        DatabasePath = paths.DataDirectory + "/" + AppPaths.DatabaseFileName;
        if (!File.Exists(DatabasePath))
        {
            AppLog.Log("Database not in Persistent path");
            CopyPackaged(Path.Combine(paths.PackagedAssetsDirectory, AppPaths.DatabaseFileName), DatabasePath);
        }
        Cnt = OpenChecked(DatabasePath);
        AppLog.Info("Final PATH: " + DatabasePath);

        int newInstall = AppPlatform.Preferences.GetInt(PlayerData.NEW_INSTALL);
        CreateTables();
        if (newInstall == 0)
        {
            // Preferences lost to a damaged file say nothing about the install: the player's rows stay.
            if (AppPlatform.Preferences is JsonPreferenceStore { StartedFromUnreadableFile: true })
                AppLog.Error("The preferences were unreadable, not a new install: kept the database " + DatabasePath);
            else
                ClearDatabase();
            AppPlatform.Preferences.SetInt(PlayerData.NEW_INSTALL, 1);
        }
    }

    /// <summary>The app's ten tables, in the order they are created and emptied.</summary>
    private static readonly Type[] TableTypes =
    [
        typeof(Ranked), typeof(Favorites), typeof(Casinos), typeof(DB_Location), typeof(DB_Settings),
        typeof(DB_Messages), typeof(Zipcodes), typeof(Details), typeof(WaitingList), typeof(AddedToWaitingList),
    ];

    public bool CreateTables()
    {
        foreach (var table in TableTypes)
            Cnt.CreateTable(table);
        return true;
    }

    public void ClearDatabase()
    {
        foreach (var table in TableTypes)
            Cnt.DeleteAll(Cnt.GetMapping(table));
    }

    /// <summary>Caches one casino of a list answer; a casino already cached keeps its first values.</summary>
    public void AddToCasinos(Casinos casino)
    {
        AppLog.Log("AddToCasinos ");
        if (casino?.CasinoID == null || IsCasino(casino.CasinoID))
            return;
        Cnt.Insert(casino);
    }

    /// <summary>The cached casinos in the order they were written.</summary>
    public IEnumerable<Casinos> QueryCasinos() =>
        Cnt.Query<Casinos>("SELECT MANAGEMENTID, CASINOID, DATETIMESTAMP, CASINOIMAGE, DISTANCE, DESCRIPTION, GAMECOUNT, LAT, LNG, EnableTournRegistration, EnableWaitListRegistration, ENABLEGAMELIST, SMALLURL, SHORTNAME, MSG FROM CASINOS ORDER BY rowid");

    /// <summary>
    /// Makes <paramref name="rows"/> the whole offline cache, in their order (a casino listed
    /// twice keeps its first row), in one transaction: a write that fails or is cut off leaves
    /// the previous cache as it was.
    /// </summary>
    public void ReplaceCasinos(IReadOnlyList<Casinos> rows) => ReplaceCasinos(Cnt, rows);

    /// <summary><see cref="ReplaceCasinos(IReadOnlyList{Casinos})"/> through a connection of its own (for a worker thread).</summary>
    public static void ReplaceCasinos(string databasePath, IReadOnlyList<Casinos> rows)
    {
        using var connection = Open(databasePath);
        ReplaceCasinos(connection, rows);
    }

    private static void ReplaceCasinos(SQLiteConnection connection, IReadOnlyList<Casinos> rows)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unique = rows.Where(r => r.CasinoID != null && seen.Add(r.CasinoID)).ToList();
        connection.RunInTransaction(() =>
        {
            connection.DeleteAll<Casinos>();
            connection.InsertAll(unique, runInTransaction: false);
        });
    }

    public IEnumerable<Favorites> QueryValuations() =>
        Cnt.Query<Favorites>("SELECT MANAGEMENTID, CASINOID FROM FAVORITES");

    public void AddToFavorites(string CasinoID, string ManagementID)
    {
        if (IsFavorite(CasinoID, ManagementID))
            return;
        Cnt.Insert(new Favorites { CasinoID = CasinoID, ManagementID = ManagementID });
    }

    /// <summary>Removes the favourite and, with it, the casino's view count.</summary>
    public void DeleteFromFavorites(string CasinoID, string ManagementID)
    {
        Cnt.Execute("DELETE FROM RANKED WHERE CASINOID = ?", CasinoID);
        Cnt.Execute("DELETE FROM Favorites WHERE CasinoID = ? AND ManagementID = ?", CasinoID, ManagementID);
    }

    /// <summary>Inserts the casino's count row, or updates the first one it has.</summary>
    public void AddToRanked(Ranked rank)
    {
        if (rank?.CasinoID == null)
            return;
        if (!IsRanked(rank.CasinoID))
        {
            Cnt.Insert(new Ranked
            {
                Average = rank.Average,
                CasinoID = rank.CasinoID,
                CasinoName = rank.CasinoName,
                CasinoAddress = rank.CasinoAddress,
            });
            return;
        }
        var first = Cnt.Query<Ranked>("SELECT * FROM RANKED WHERE CASINOID = ?", rank.CasinoID)[0];
        AppLog.Log("RANKED UPDATE rank.CasinoAddress; " + rank.CasinoAddress);
        Cnt.Update(new Ranked
        {
            Sakey = first.Sakey,
            Average = rank.Average,
            CasinoID = rank.CasinoID,
            CasinoName = rank.CasinoName,
            CasinoAddress = rank.CasinoAddress,
        });
    }

    public int GetRankedCount(string CasinoID) =>
        Cnt.Query<Ranked>("SELECT * FROM RANKED WHERE CasinoID = ?", CasinoID).FirstOrDefault()?.Average ?? 0;

    public bool IsCasino(string CasinoID) =>
        Cnt.Query<Casinos>("SELECT * FROM CASINOS WHERE CasinoID = ?", CasinoID).Count > 0;

    public bool IsFavorite(string CasinoID, string ManagementID) =>
        Cnt.Query<Favorites>("SELECT * FROM Favorites WHERE CasinoID = ? AND ManagementID = ?", CasinoID, ManagementID).Count > 0;

    public bool IsRanked(string CasinoID) =>
        Cnt.Query<Ranked>("SELECT * FROM RANKED WHERE CASINOID = ?", CasinoID).Count > 0;

    // ---- Opening -------------------------------------------------------------------------

    private static void CopyPackaged(string packaged, string target)
    {
        string tmp = target + ".copying";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copied under another name and renamed, so the open below never sees half a file.
            File.Copy(packaged, tmp, overwrite: true);
            // The packaged copy is read-only and the copy takes its mode; the app writes to its own.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            else
                File.SetAttributes(tmp, File.GetAttributes(tmp) & ~FileAttributes.ReadOnly);
            File.Move(tmp, target, overwrite: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Log("Error loading file: " + ex.Message);
            TryDelete(tmp);
        }
    }

    /// <summary>
    /// Opens the file; a file SQLite cannot read as a database is moved aside (with its journal)
    /// as "zentara.db.damaged-&lt;UTC time&gt;" and a fresh database takes its place.
    /// </summary>
    private static SQLiteConnection OpenChecked(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var connection = Open(path);
        string? problem = Probe(connection);
        if (problem == null)
            return connection;

        connection.Dispose();
        string aside = AppPaths.DamagedName(path, DateTimeOffset.UtcNow);
        File.Move(path, aside);
        foreach (string suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix, overwrite: true);
        }
        AppLog.Error("The database " + path + " cannot be opened (" + problem + "); moved it to " + aside + " and started a fresh database");
        return Open(path);
    }

    private static SQLiteConnection Open(string path) =>
        new(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex, storeDateTimeAsTicks: false))
        {
            // The cache writer's transaction holds the file for as long as a big list takes; the others wait for it.
            BusyTimeout = TimeSpan.FromSeconds(5),
        };

    /// <summary>Null when the file reads as a sound database; else what is wrong.</summary>
    private static string? Probe(SQLiteConnection connection)
    {
        try
        {
            // Reading the schema fails on a file that is not a database; quick_check finds damaged pages.
            connection.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master");
            string check = connection.ExecuteScalar<string>("PRAGMA quick_check");
            return check == "ok" ? null : check;
        }
        catch (SQLiteException ex) when (ex.Result is SQLite3.Result.NonDBFile or SQLite3.Result.Corrupt or SQLite3.Result.CannotOpen)
        {
            return ex.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
