/*
 * Checks that the list shown online reaches the database file complete and in order, whatever
 * happens around the write. Two tests go through the app: a run online fills the cache, a later
 * run does the same under disturbance, and a last run offline shows what the file holds. Two
 * others call CasinoCacheWriter directly and use DB_Func to read the result, one with a competing
 * write and one against the clock. The runs of a test share its temporary directory and preference
 * store, which is what carries data from one run to the next.
 */
using System.Diagnostics;
using SQLite;
using Xunit.Abstractions;
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Finder;

/// <summary>The offline cache of the list, written into the real database file and read by the next offline start.</summary>
[Collection(AppCollection.Name)] // measures wall time
public sealed class OfflineCacheTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty directory
    /// and preferences of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-cache-").FullName;
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly ITestOutputHelper _output;

    public OfflineCacheTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _server.Dispose();
        // Closes the pooled connections first, as an open database file can keep the directory
        // from being deleted.
        SQLiteAsyncConnection.ResetPool();
        DeleteDirectory(_dir);
    }

    /// <summary>Rooms nearest first, as the service sends them.</summary>
    private static object[] Rooms(string prefix, int count) =>
        Enumerable.Range(1, count).Select(i => Casino(prefix + i, prefix + " Room " + i, distance: i * 7.5f, games: i % 5)).ToArray();

    /// <summary>
    /// With the connection off, the names can only come from the database in the shared directory.
    /// </summary>
    private List<string> OfflineStartRows()
    {
        using var offline = Start(_server.BaseUrl, online: false, dataDirectory: _dir, prefs: _prefs);
        offline.WaitForListSettled();
        return offline.RowNames();
    }

    public enum Leave { Refresh, NewList, CardRooms }

    [Theory]
    [InlineData(Leave.Refresh)]
    [InlineData(Leave.NewList)]
    [InlineData(Leave.CardRooms)]
    public void The_whole_last_list_is_cached_even_when_the_player_moves_on_at_once_and_comes_back_nearest_first(Leave leave)
    {
        // Five old rooms fill the cache first, so a write that was lost or only partly replaced
        // them would show "Old" names at the end.
        _server.On(ListPath, 200, CasinosJson(Rooms("Old", 5)));
        using (var earlier = Start(_server.BaseUrl, dataDirectory: _dir, prefs: _prefs))
            earlier.OpenNewList();

        _server.On(ListPath, 200, CasinosJson(Rooms("New", 40)));
        List<string> shown;
        using (var app = Start(_server.BaseUrl, dataDirectory: _dir, prefs: _prefs))
        {
            app.OpenNewList();
            // Taken before the player leaves, because each way of leaving may change the rows on
            // screen.
            shown = app.RowNames();
            app.Host.AdvanceSeconds(2.5);
            switch (leave)
            {
                case Leave.Refresh:
                    app.List.RefreshCasinoList();
                    break;
                case Leave.NewList:
                    // The new search fails on purpose: it brings no rooms that could overwrite the
                    // cache under test.
                    _server.On(ListPath, 500, "");
                    app.List.OpenNewCasinoList();
                    break;
                case Leave.CardRooms:
                    app.List.clickedSearch = true;
                    app.List.OpenCasinoList();
                    break;
            }
            // The app is disposed two frames after the player moved on, so the write cannot count
            // on a long run of further frames.
            app.Frames(2);
        }

        Assert.Equal(Enumerable.Range(1, 40).Select(i => "New Room " + i), shown);
        Assert.Equal(shown, OfflineStartRows());
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_previous_cache_whole()
    {
        _server.On(ListPath, 200, CasinosJson(Rooms("Old", 3)));
        using (var earlier = Start(_server.BaseUrl, dataDirectory: _dir, prefs: _prefs))
            earlier.OpenNewList();

        // The database itself refuses one room of the next list, as a full disk or a cut-off write would.
        string file = Path.Combine(_dir, AppPaths.DatabaseFileName);
        // The trigger is stored in the database file, so it also fires for the app's own
        // connections after this one closes. ABORT undoes only the failing insert, so the old
        // rooms come back only if the writer rolls back its whole transaction.
        using (var c = new SQLiteConnection(file))
            c.Execute("CREATE TRIGGER refuse BEFORE INSERT ON Casinos WHEN NEW.CasinoID = 'New2' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        _server.On(ListPath, 200, CasinosJson(Rooms("New", 4)));
        using (var app = Start(_server.BaseUrl, dataDirectory: _dir, prefs: _prefs))
        {
            app.OpenNewList();
            // The log is read only after the write has ended. Wait would rethrow an exception from
            // the task, so this also shows that the failure is handled inside it.
            Assert.True(app.List.PendingCacheWrite.Wait(TimeSpan.FromSeconds(10)));
            Assert.Contains(app.Log, l => l.Contains("Offline cache not written", StringComparison.Ordinal));
        }

        Assert.Equal(["Old Room 1", "Old Room 2", "Old Room 3"], OfflineStartRows());
    }

    [Fact]
    public void A_star_tapped_while_a_long_cache_write_runs_is_kept_as_well()
    {
        AppPlatform.Paths = new AppPaths(_dir).EnsureCreated();
        var saved = PlatformState.Save();
        try
        {
            AppPlatform.Preferences = _prefs;
            var db = new DB_Func();
            // The number of rows and the 200-character addresses make the write last long enough
            // for the star to fall into it.
            var rows = Enumerable.Range(0, 100_000).Select(i => new Casinos { CasinoID = "c" + i, ShortName = "Room " + i, SmallURL = new string('u', 200) }).ToList();
            var write = new CasinoCacheWriter(db.DatabasePath).Save(rows);
            // The frame loop's own connection writes while the worker's transaction holds the file.
            Thread.Sleep(30);
            // Read before the star is written, because that call may have to wait until the write
            // is over. If the write had already ended, the test fails instead of passing without
            // an overlap.
            bool overlapped = !write.IsCompleted;
            var watch = Stopwatch.StartNew();
            db.AddToFavorites("12", "x");
            _output.WriteLine($"the star waited {watch.ElapsedMilliseconds} ms; the write ended {(write.IsCompleted ? "before" : "after")} it");

            Assert.True(write.Wait(TimeSpan.FromSeconds(20)));
            Assert.True(overlapped, "the write ended before the star; nothing was shown");
            Assert.Equal("12", Assert.Single(db.QueryValuations()).CasinoID);
            Assert.Equal(100_000, db.QueryCasinos().Count());
        }
        finally
        {
            saved.Restore();
        }
    }

    [Fact]
    public void Ten_thousand_rooms_are_written_off_the_callers_thread_within_a_second_in_their_order()
    {
        AppPlatform.Paths = new AppPaths(_dir).EnsureCreated();
        var saved = PlatformState.Save();
        try
        {
            AppPlatform.Preferences = _prefs;
            var db = new DB_Func();
            // This row must vanish: if the write added rooms instead of replacing them, the
            // sequence of IDs below would not match.
            db.ReplaceCasinos([new Casinos { CasinoID = "old", ShortName = "Old" }]);
            var rows = Enumerable.Range(0, 10_000).Select(i => new Casinos
            {
                CasinoID = "c" + i, ManagementID = "m", ShortName = "Room " + i, Distance = i * 0.1f, GameCount = i % 9,
                SmallURL = "https://img.example/" + i + ".png", Lat = 36.1f, Lng = -115.1f,
            }).ToList();
            var writer = new CasinoCacheWriter(db.DatabasePath);

            var watch = Stopwatch.StartNew();
            var write = writer.Save(rows);
            // Measures only the call to Save, which should return before the work is done; the
            // second reading covers the call and the write together.
            var handedOver = watch.Elapsed;
            Assert.True(write.Wait(TimeSpan.FromSeconds(10)));
            var written = watch.Elapsed;

            _output.WriteLine($"10,000 rooms: handed over in {handedOver.TotalMilliseconds:F1} ms, written in {written.TotalMilliseconds:F0} ms");
            Assert.True(handedOver < TimeSpan.FromMilliseconds(50), "the caller waited " + handedOver);
            Assert.True(written < TimeSpan.FromSeconds(1), "the write took " + written);
            var cached = db.QueryCasinos().ToList();
            Assert.Equal(rows.Select(r => r.CasinoID), cached.Select(r => r.CasinoID));
            // 9999 is 9 times 1111, so the last room has a game count of 0, which must come back
            // as 0 and not as null.
            Assert.Equal(("Room 9999", (int?)0), (cached[^1].ShortName, cached[^1].GameCount));
        }
        finally
        {
            saved.Restore();
        }
    }
}
