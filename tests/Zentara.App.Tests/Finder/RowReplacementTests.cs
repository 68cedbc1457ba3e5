using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Tests.Support;
using static Zentara.App.Service.clsWebShared;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Finder;

/// <summary>
/// A list that replaces the rows on screen without a clear first (the offline count refresh, a
/// second answer while the first is still being built, a refresh before the rows were built):
/// the screen ends with exactly the rows of the last list.
/// </summary>
public sealed class RowReplacementTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-rows-").FullName;
    private readonly MemoryPreferenceStore _prefs = new();

    public void Dispose()
    {
        _server.Dispose();
        DeleteDirectory(_dir);
    }

    /// <summary>The names of every row object still on the list panel, built by any list, top to bottom.</summary>
    private static List<string> RowsOnPanel(ListHarness app) =>
        app.List.CasinoListPanel!.Children
            .Where(c => !c.IsDestroyed && c.GetComponent<CasinoRowView>() != null)
            .OrderBy(c => c.Rect.WorldRect.Y)
            .Select(c => (c.GetComponent<CasinoRowView>()!.CasinoNameText?.Content ?? "").Split(" \n")[0])
            .ToList();

    [Fact]
    public void An_offline_refresh_shows_the_cache_in_place_of_the_rows_shown()
    {
        // A first run caches A, B, C; the next one shows D, E from the service (now the cache), then loses the connection.
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B"), Casino("3", "C")));
        using (var first = Start(_server.BaseUrl, dataDirectory: _dir, prefs: _prefs))
        {
            first.List.OpenNewCasinoList();
            first.WaitForListSettled();
            first.Host.AdvanceSeconds(3);
        }
        _server.On(ListPath, 200, CasinosJson(Casino("4", "D"), Casino("5", "E")));
        using var app = Start(_server.BaseUrl, dataDirectory: _dir, prefs: _prefs);
        app.List.OpenNewCasinoList();
        app.WaitForListSettled();
        Assert.Equal(["D", "E"], RowsOnPanel(app));
        var onlineRows = app.Rows().Select(r => r.GameObject).ToList();

        app.Net.Online = false;
        app.List.RefreshCasinoList();
        app.WaitForListSettled();

        // The rooms last seen, from the cache, in rows of their own: the online rows are gone.
        Assert.Equal(["D", "E"], app.RowNames());
        Assert.Equal(["D", "E"], RowsOnPanel(app));
        Assert.All(onlineRows, row => Assert.True(row.IsDestroyed));
    }

    [Fact]
    public void A_second_answer_while_the_first_is_built_leaves_only_its_own_rows()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B"), Casino("3", "C")));
        using var app = Start(_server.BaseUrl);
        app.List.OpenNewCasinoList();
        app.WaitForListSettled();

        var second = new List<ReturnObject>
        {
            new() { casinoID = "4", managementID = "m1", shortName = "D", gameCount = 1 },
            new() { casinoID = "5", managementID = "m1", shortName = "E", gameCount = 2 },
        };
        var third = new List<ReturnObject> { new() { casinoID = "6", managementID = "m1", shortName = "F", gameCount = 0 } };
        // Two lists in one frame: the rows of the first are not built yet when the second comes.
        app.List.PopulateCasinos(second);
        app.List.PopulateCasinos(third);
        app.Frames(2);

        Assert.Equal(["F"], app.RowNames());
        Assert.Equal(["F"], RowsOnPanel(app));
    }

    [Fact]
    public void A_refresh_before_the_rows_are_built_fetches_the_list_anew()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B"), Casino("3", "C")));
        using var app = Start(_server.BaseUrl);
        app.List.PopulateCasinos([new() { casinoID = "9", managementID = "m1", shortName = "Z", gameCount = 1 }]);
        // Same frame: the refresh stops the row's job, so no row is on the list.
        app.List.RefreshCasinoList();
        app.WaitForListSettled();

        Assert.Equal(["A", "B", "C"], app.RowNames());
        Assert.Single(_server.Requests);
    }
}
