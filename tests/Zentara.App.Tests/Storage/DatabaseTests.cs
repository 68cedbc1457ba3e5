/*
 * Exercises DB_Func on real SQLite files in temporary directories, from creating the tables
 * through the favourites, ranking and casino cache to recovery from damage. DB_Func takes its
 * place on disk and its preferences from the static AppPlatform, which the constructor points at
 * this test's own directories and store. A start with no "newinstall" entry begins with empty
 * tables, while a later one keeps the rows. Many tests therefore open a second DB_Func to see what
 * a restart would find.
 */
using SQLite;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Storage;

public sealed class DatabaseTests : IDisposable
{
    private readonly TempDir _data = new();
    private readonly TempDir _assets = new();
    private readonly PlatformState _saved = PlatformState.Save();
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly AppPaths _paths;

    public DatabaseTests()
    {
        _paths = new AppPaths(_data.Path, _assets.Path);
        AppPlatform.Preferences = _prefs;
        AppPlatform.Paths = _paths;
    }

    /// <summary>
    /// The platform state goes back first, then the pooled connections are closed, so that no
    /// database file is still held open when its directory is deleted.
    /// </summary>
    public void Dispose()
    {
        _saved.Restore();
        SQLiteAsyncConnection.ResetPool();
        _data.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// In order of creation, which the first test reads back by rowid from sqlite_master.
    /// </summary>
    private static readonly string[] TableOrder =
        ["Ranked", "Favorites", "Casinos", "Location", "AppSettings", "Messages", "Zipcodes", "Details", "WaitingList", "AddedToWaitingList"];

    /// <summary>
    /// Reads the columns in table order. The table name is joined into the text because an
    /// identifier cannot be bound as a parameter; types are lowered so that their letter case does
    /// not matter in comparisons.
    /// </summary>
    private static List<(string Name, string Type, int Pk)> Columns(SQLiteConnection c, string table) =>
        c.Query<ColumnInfoRow>("PRAGMA table_info(\"" + table + "\")").Select(r => (r.name, r.type.ToLowerInvariant(), r.pk)).ToList();

    private sealed class ColumnInfoRow
    {
        public string name { get; set; } = "";
        public string type { get; set; } = "";
        public int pk { get; set; }
        public int notnull { get; set; }
    }

    private sealed class NameRow
    {
        public string name { get; set; } = "";
        public string sql { get; set; } = "";
    }

    /// <summary>
    /// The assets directory is empty, so copying fails, the error is logged and the tables are
    /// created from the row classes instead. The checks fix the schema down to column order, so
    /// changing a row class means changing them too.
    /// </summary>
    [Fact]
    public void First_start_without_a_packaged_copy_creates_the_ten_empty_tables_with_their_columns()
    {
        using var log = new AppLogCapture();
        var db = new DB_Func();

        Assert.True(File.Exists(Path.Combine(_data.Path, "zentara.db")));
        Assert.Equal(1, _prefs.GetInt("newinstall"));
        Assert.Contains(log.Lines, l => l == "Database not in Persistent path");
        Assert.Contains(log.Lines, l => l.StartsWith("Error loading file: "));
        Assert.Contains(log.Lines, l => l == "Final PATH: " + _data.Path + "/zentara.db");

        // The filter leaves out SQLite's own tables, such as sqlite_sequence, which the
        // autoincrement key of Ranked brings along.
        var tables = db.Cnt.Query<NameRow>("SELECT name, sql FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY rowid");
        Assert.Equal(TableOrder, tables.Select(t => t.name));
        foreach (string table in TableOrder)
            Assert.Equal(0, db.Cnt.ExecuteScalar<int>("SELECT count(*) FROM \"" + table + "\""));
        // Columns outside a primary key must all accept NULL, so a row with values missing can
        // still be stored.
        foreach (string table in TableOrder)
            Assert.DoesNotContain(db.Cnt.Query<ColumnInfoRow>("PRAGMA table_info(\"" + table + "\")"), c => c.pk == 0 && c.notnull != 0);
        Assert.DoesNotContain(tables, t => t.sql.Contains("UNIQUE", StringComparison.OrdinalIgnoreCase));
        // A UNIQUE constraint would also show up here through the index SQLite makes for it.
        Assert.Equal(0, db.Cnt.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE type = 'index'"));

        // Ranked is compared with its key flags: Sakey, with 1, is the primary key. The other
        // tables below are compared by name and type alone.
        Assert.Equal([("Sakey", "integer", 1), ("Average", "integer", 0), ("CasinoID", "varchar", 0), ("CasinoName", "varchar", 0), ("CasinoAddress", "varchar", 0)],
            Columns(db.Cnt, "Ranked"));
        Assert.Contains("autoincrement", tables.Single(t => t.name == "Ranked").sql, StringComparison.OrdinalIgnoreCase);
        Assert.Equal([("ManagementID", "varchar", 0), ("CasinoID", "varchar", 0)], Columns(db.Cnt, "Favorites"));
        Assert.Equal(
            "ManagementID varchar, CasinoID varchar, CasinoImage blob, DateTimeStamp varchar, Distance float, Description varchar, GameCount integer, Lat float, Lng float, EnableGameList integer, EnableTournRegistration integer, EnableWaitListRegistration integer, SmallURL varchar, ShortName varchar, MSG varchar",
            string.Join(", ", Columns(db.Cnt, "Casinos").Select(c => c.Name + " " + c.Type)));
        Assert.Equal(
            "Sakey integer, Latitude float, Longitude float, Provider varchar, LocationName varchar, LocationZip varchar, LastUpdate datetime, NotifiedUser integer",
            string.Join(", ", Columns(db.Cnt, "Location").Select(c => c.Name + " " + c.Type)));
        Assert.DoesNotContain("autoincrement", tables.Single(t => t.name == "Location").sql, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("Sakey integer, SettingName varchar, SettingValue varchar", string.Join(", ", Columns(db.Cnt, "AppSettings").Select(c => c.Name + " " + c.Type)));
        Assert.Equal("Sakey integer, MessageID varchar", string.Join(", ", Columns(db.Cnt, "Messages").Select(c => c.Name + " " + c.Type)));
        Assert.Equal("Zip integer, Latitude float, Longitude float", string.Join(", ", Columns(db.Cnt, "Zipcodes").Select(c => c.Name + " " + c.Type)));
        Assert.Equal(27, Columns(db.Cnt, "Details").Count);
        Assert.Equal("casinoID varchar, gamecount integer, gamecode varchar, gamename varchar, MSG varchar", string.Join(", ", Columns(db.Cnt, "WaitingList").Select(c => c.Name + " " + c.Type)));
        Assert.Equal(
            "casinoID varchar, gamename varchar, gamecode varchar, gamemax varchar, gamemin varchar, mid varchar, toggledUser integer, toggledServer integer, time datetime",
            string.Join(", ", Columns(db.Cnt, "AddedToWaitingList").Select(c => c.Name + " " + c.Type)));
    }

    /// <summary>
    /// The extra table tells a copied file from a newly created one, while favourite 77 shows that
    /// the rows are cleared at the first start. By the second DB_Func "newinstall" is 1, so
    /// favourite 12 stays.
    /// </summary>
    [Fact]
    public void A_packaged_copy_is_copied_in_but_its_rows_never_survive_the_first_start_while_later_opens_keep_rows()
    {
        string packaged = Path.Combine(_assets.Path, "zentara.db");
        using (var seed = new SQLiteConnection(packaged))
        {
            seed.CreateTable<Favorites>();
            seed.Insert(new Favorites { CasinoID = "77", ManagementID = "x" });
            seed.Execute("CREATE TABLE Packaged (v integer)");
        }

        var first = new DB_Func();
        Assert.Equal(1, first.Cnt.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE name = 'Packaged'"));
        Assert.Empty(first.QueryValuations());

        first.AddToFavorites("12", "x");
        var second = new DB_Func();
        Assert.Equal("12", Assert.Single(second.QueryValuations()).CasinoID);
    }

    /// <summary>
    /// The packaged file is made read-only for everyone, and a plain copy on Unix would carry that
    /// mode along. The database must end up readable and writable for its owner alone, and the
    /// insert must work.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_packaged_copy_becomes_a_writable_database_of_the_app_alone()
    {
        string packaged = Path.Combine(_assets.Path, "zentara.db");
        using (var seed = new SQLiteConnection(packaged))
            seed.CreateTable<Favorites>();
        File.SetUnixFileMode(packaged, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var db = new DB_Func();
        db.AddToFavorites("12", "x");

        // As root the read-only mode would not stop SQLite; for the player's own account it would.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db.DatabasePath));
        Assert.Equal("12", Assert.Single(db.QueryValuations()).CasinoID);
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off in the middle, bytes that are not JSON, and valid JSON
    /// that is an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{\"newinstall\": {\"int\": 1}, \"ZipCode\"")]
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_preference_file_is_no_new_install_and_the_database_keeps_its_rows(string damaged)
    {
        // A first run: preferences written, a favourite and a cached room in the database.
        string prefsFile = _data.File("prefs.json");
        using (var store = new JsonPreferenceStore(prefsFile))
        {
            // Has to come before DB_Func is created, as that is when the preferences are
            // consulted.
            AppPlatform.Preferences = store;
            var db = new DB_Func();
            db.AddToFavorites("12", "x");
            db.AddToCasinos(new clsWebShared.ReturnObject { casinoID = "12", managementID = "m", shortName = "Aria" });
        }
        Assert.Contains("newinstall", File.ReadAllText(prefsFile));

        File.WriteAllText(prefsFile, damaged);
        using var log = new AppLogCapture();
        using var next = new JsonPreferenceStore(prefsFile);
        AppPlatform.Preferences = next;
        var reopened = new DB_Func();

        // The unreadable file has no usable "newinstall" entry, yet the rows survive and the entry
        // is 1 again afterwards. The damaged store is thus told apart from the empty one at the
        // end, which does clear the same database.
        Assert.Equal("12", Assert.Single(reopened.QueryValuations()).CasinoID);
        Assert.Equal("Aria", Assert.Single(reopened.QueryCasinos()).ShortName);
        Assert.Equal(1, next.GetInt(PlayerData.NEW_INSTALL));
        Assert.Contains(log.Lines, l => l.Contains("kept the database", StringComparison.Ordinal));

        // A store that was simply empty is a new install: the database starts empty.
        AppPlatform.Preferences = new MemoryPreferenceStore();
        Assert.Empty(new DB_Func().QueryValuations());
    }

    /// <summary>
    /// The first row for a casino wins: the second call for "5" changes neither the name nor the
    /// count of 7. A null ID adds no row, and the description is not stored although it was given.
    /// </summary>
    [Fact]
    public void The_casino_cache_keeps_the_first_values_and_skips_casinos_without_ID()
    {
        var db = new DB_Func();
        db.AddToCasinos(new clsWebShared.ReturnObject
        {
            casinoID = "5", managementID = "m5", distance = 2.5f, gameCount = 7, enableGameList = true,
            enableTournRegistration = false, enableWaitListRegistration = true, lat = 36.1f, lng = -115.2f,
            shortName = "Aria", smallURL = "https://img/5.png", description = "not cached",
        });
        db.AddToCasinos(new clsWebShared.ReturnObject { casinoID = "5", shortName = "Changed", gameCount = 1 });
        db.AddToCasinos(new clsWebShared.ReturnObject { casinoID = null, shortName = "No ID" });
        db.AddToCasinos(new clsWebShared.ReturnObject { casinoID = "6", shortName = "Bellagio" });

        var rows = db.QueryCasinos().ToList();
        Assert.Equal(["5", "6"], rows.Select(r => r.CasinoID));
        var aria = rows[0];
        Assert.Equal(("m5", 2.5f, (int?)7, "Aria", "https://img/5.png"), (aria.ManagementID, aria.Distance, aria.GameCount, aria.ShortName, aria.SmallURL));
        Assert.Equal((true, false, true, 36.1f, -115.2f), (aria.EnableGameList, aria.EnableTournRegistration, aria.EnableWaitListRegistration, aria.Lat, aria.Lng));
        Assert.Null(aria.Description);
        Assert.Null(aria.CasinoImage);
        Assert.Null(aria.DateTimeStamp);
        Assert.Null(aria.MSG);
        // No count in the answer: none in the cache.
        Assert.Null(rows[1].GameCount);
    }

    /// <summary>
    /// A favourite is identified by casino and management ID together, so ("12", "y") is not one.
    /// Adding the same pair twice leaves one row.
    /// </summary>
    [Fact]
    public void Favourites_are_kept_once_and_removing_one_drops_its_view_count()
    {
        var db = new DB_Func();
        db.AddToFavorites("12", "x");
        db.AddToFavorites("12", "x");
        db.AddToFavorites("13", "x");
        db.AddToRanked(new clsWebShared.Ranked { CasinoID = "12", Average = 4, CasinoName = "A", CasinoAddress = "1 Strip" });
        db.AddToRanked(new clsWebShared.Ranked { CasinoID = "13", Average = 2 });

        Assert.Equal(["12", "13"], db.QueryValuations().Select(f => f.CasinoID));
        Assert.True(db.IsFavorite("12", "x"));
        Assert.False(db.IsFavorite("12", "y"));

        // Deleting the favourite also deletes the Ranked row of casino 12, so its count falls from
        // 4 to 0, the value for an unknown casino. Casino 13 keeps its 2.
        db.DeleteFromFavorites("12", "x");
        Assert.Equal(["13"], db.QueryValuations().Select(f => f.CasinoID));
        Assert.Equal(0, db.GetRankedCount("12"));
        Assert.False(db.IsRanked("12"));
        Assert.Equal(2, db.GetRankedCount("13"));
    }

    /// <summary>
    /// Each round reads the count and writes it back plus one, 0 to 1, 1 to 2, 2 to 3, while name
    /// and address are replaced by the latest. One row remains at the end, and the null ID has
    /// added none.
    /// </summary>
    [Fact]
    public void Ranked_rows_are_updated_in_place_and_a_null_casino_is_ignored()
    {
        var db = new DB_Func();
        for (int i = 1; i <= 3; i++)
            db.AddToRanked(new clsWebShared.Ranked { CasinoID = "9", Average = db.GetRankedCount("9") + 1, CasinoName = "Name " + i, CasinoAddress = "Addr " + i });
        db.AddToRanked(new clsWebShared.Ranked { CasinoID = null, Average = 5 });

        var row = Assert.Single(db.Cnt.Table<Ranked>().ToList());
        Assert.Equal((3, "9", "Name 3", "Addr 3"), (row.Average, row.CasinoID, row.CasinoName, row.CasinoAddress));
        Assert.Equal(0, db.GetRankedCount("nobody"));
    }

    /// <summary>
    /// Both texts would change the meaning of a query built by joining strings: "2' --" would match
    /// casino 2, and deleting "1' OR '1'='1" would take every row. As bound values they match only
    /// themselves.
    /// </summary>
    [Fact]
    public void Outside_text_in_a_query_parameter_stays_a_value()
    {
        var db = new DB_Func();
        db.AddToFavorites("1' OR '1'='1", "x");
        db.AddToFavorites("2", "x");

        Assert.False(db.IsFavorite("2' --", "x"));
        db.DeleteFromFavorites("1' OR '1'='1", "x");
        Assert.Equal(["2"], db.QueryValuations().Select(f => f.CasinoID));
    }

    /// <summary>
    /// Two instances are open at once, and each must find the other's row in a table it has not
    /// written to itself.
    /// </summary>
    [Fact]
    public void Two_connections_to_the_one_file_see_each_others_writes()
    {
        var list = new DB_Func();
        var detail = new DB_Func();
        detail.AddToRanked(new clsWebShared.Ranked { CasinoID = "3", Average = 1 });
        list.AddToFavorites("3", "x");

        Assert.Equal(1, list.GetRankedCount("3"));
        Assert.True(detail.IsFavorite("3", "x"));
    }

    /// <summary>
    /// The first file fails at the signature. The second has the right 16-byte signature followed
    /// by 4080 bytes of garbage, 4096 in all, so looking at the signature alone would not find the
    /// damage.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a database", "this is a text file, not SQLite"u8.ToArray() },
        { "a header and garbage", [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Repeat((byte)0xA5, 4096 - 16)] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_SQLite_cannot_open_is_moved_aside_and_a_fresh_database_starts(string what, byte[] content)
    {
        // The text only labels the case in the test results; the discard marks it as used.
        _ = what;
        string path = Path.Combine(_data.Path, "zentara.db");
        File.WriteAllBytes(path, content);
        // Marks this as a later start, so the fresh database comes from the damage and not from a
        // new install.
        _prefs.SetInt("newinstall", 1);
        using var log = new AppLogCapture();

        var db = new DB_Func();

        // The old file is renamed with a UTC-style stamp of eight digits, T, six digits and Z, and
        // its bytes stay unchanged, so its content can still be examined. The error line must name
        // the new path.
        string aside = Assert.Single(Directory.GetFiles(_data.Path, "zentara.db.damaged-*"));
        Assert.Matches(@"zentara\.db\.damaged-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR The database ") && l.Contains(aside));
        // An insert and a read prove that the replacement has its tables and can be used at once.
        db.AddToFavorites("1", "x");
        Assert.Single(db.QueryValuations());
    }
}
