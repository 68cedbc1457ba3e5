/*
 * Checks that a tap made offline ends with an alert instead of an endless loading indicator, and
 * that the same tap works once the connection is back. Each test first runs the app online to fill
 * the cache, then starts it offline on the same directory and preferences. It acts, checks the
 * screen and counts the server's requests to prove that nothing was sent, then sets Net.Online and
 * repeats the action. One test covers opening a room in three ways, the other choosing a radius in
 * the distance panel.
 */
using Zentara.App.Detail;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Finder;

/// <summary>
/// Calls that put up the loading indicator, made while the device is offline on a list from the
/// device's cache: the call engine sends nothing and calls nobody back, so the screen itself
/// has to take the indicator down and say why.
/// </summary>
public sealed class OfflineTapTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private const string DetailPath = "/service/getcasinodetailbyid";
    private readonly ScriptedHttpServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-offline-").FullName;
    private readonly MemoryPreferenceStore _prefs = new();

    public OfflineTapTests()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B"), Casino("3", "C")));
        // The answer's name differs from the row's, so the detail shows it only once the answer came.
        _server.On(DetailPath, 200,
            """[{"casinoID":"1","managementID":"m1","shortName":"Alpha Room","physical_address":"1 Main St","city":"Las Vegas","state":"NV","zipcode":"89104"}]""");
        _server.On("/service/getclocksbycasinoid", 200, "[]");
        _server.On("/service/getdailytournamentlistbycasinoid", 200, "[]");
    }

    public void Dispose()
    {
        _server.Dispose();
        DeleteDirectory(_dir);
    }

    /// <summary>A run online saves the list; the next run starts offline and shows it from the cache.</summary>
    private ListHarness OfflineOnCachedList()
    {
        // The online run must be disposed before the offline one starts, so that the second app
        // finds a finished cache. The caller owns the returned app and disposes it.
        using (var online = Start(_server.BaseUrl, dataDirectory: _dir, prefs: _prefs))
        {
            online.OpenNewList();
        }
        var app = Start(_server.BaseUrl, online: false, dataDirectory: _dir, prefs: _prefs);
        app.WaitForListSettled();
        Assert.Equal(["A", "B", "C"], app.RowNames());
        Assert.True(Banner(), "the offline banner");
        return app;
    }

    private static bool Banner() => Helper.IsPanelOn(Helper.Panel(OffLineSensor.BannerName));

    private static bool Shown(string name) => Helper.IsPanelOn(Helper.Panel(name));

    private int Sent(string path) => _server.Requests.Count(r => r.Path == path);

    public enum Way { RowTap, PlayersCard, DetailScreen }

    /// <summary>
    /// Starts the same room at three depths: a real touch on the row, the list's lookup by ID, and
    /// the detail screen called directly with the row's data. The last one bypasses the list, which
    /// is why its outcome offline differs from the other two.
    /// </summary>
    private static void OpenRoom(ListHarness app, Way way, CasinoRowView row)
    {
        var item = row.Item!;
        switch (way)
        {
            case Way.RowTap:
                app.Host.Injector.TapObject(row.GameObject);
                break;
            case Way.PlayersCard:
                app.List.GetDetailsWithCasinoId(item.CasinoID!);
                break;
            case Way.DetailScreen:
                clsCasinoDetail.Instance!.PopulateCasinoDetail(item.Lat, item.Lng, item.NumGames, item, SearchGameType.None);
                break;
        }
    }

    [Theory]
    [InlineData(Way.RowTap)]
    [InlineData(Way.PlayersCard)]
    [InlineData(Way.DetailScreen)]
    public void Offline_a_room_is_not_left_behind_the_loading_indicator_and_online_it_opens(Way way)
    {
        using var app = OfflineOnCachedList();
        // Counted before the tap, so that an equal count afterwards shows that the tap sent no
        // request of any kind.
        int sentBefore = _server.Requests.Count;
        var row = app.Rows()[0];

        OpenRoom(app, way, row);
        app.Frames(3);

        Assert.False(app.LoadingShown, "the loading indicator stays up");
        Assert.True(Banner(), "the offline banner");
        Assert.True(app.AlertShown);
        Assert.Equal(OffLineSensor.OfflineText, app.AlertText);
        Assert.Equal(sentBefore, _server.Requests.Count);
        if (way == Way.DetailScreen)
        {
            // Opened directly, the screen stays with what it has: the row's name.
            Assert.Equal(Screens.CasinoDetail, Helper.ScreenName);
            // "A" is the name in the cached row. "Alpha Room" would mean that an answer from the
            // server had arrived.
            Assert.Equal("A", app.Host.Scene.Find("CasinoDetailTitle")!.GetComponent<Text>()!.Content);
        }
        else
        {
            // Nothing to show of the room: the player stays on the list, which still works.
            Assert.Equal(Screens.CasinoList, Helper.ScreenName);
            Assert.False(Shown("CasinoDetail"));
            Assert.True(Helper.IsPanelOn(app.List.CasinoListCanvasGroup!.GameObject));
            Assert.True(app.List.GetCanGoback());
        }
        // The alert has to go away by itself within 2.5 seconds of app time, and the second
        // attempt then starts without it.
        app.Host.AdvanceSeconds(2.5);
        Assert.False(app.AlertShown);

        app.Net.Online = true;
        // The row from before is used again, so the offline attempt must have left it usable.
        OpenRoom(app, way, row);
        var title = app.Host.Scene.Find("CasinoDetailTitle")!.GetComponent<Text>()!;
        // The title changes from "A" to "Alpha Room" only with the server's answer, so this waits
        // for the answer and not just for the screen.
        app.RunUntil(() => title.Content == "Alpha Room" && !app.LoadingShown, what: "the detail");
        Assert.Equal(Screens.CasinoDetail, Helper.ScreenName);
        Assert.True(Shown("CasinoDetail"));
        Assert.False(Banner());
        // Single also fails on a second request: the two attempts together must have asked for the
        // detail exactly once.
        var detail = _server.Requests.Single(r => r.Path == DetailPath);
        Assert.Contains(new KeyValuePair<string, string>("casinoid", "1"), detail.FormPairs);
    }

    /// <summary>
    /// Goes through the menu as a player would, with frames run after each step so that the next
    /// button can be tapped.
    /// </summary>
    private static DistancePanel OpenDistancePanel(ListHarness app)
    {
        clsBackButton.Instance!.OpenOptions();
        app.Frame();
        // The distance is in the settings.
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuSettings")!);
        app.Frames(2);
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuDistance")!);
        app.Frames(2);
        return app.Host.Scene.Find("DistancePanel")!.GetComponent<DistancePanel>()!;
    }

    [Fact]
    public void Offline_the_distance_panel_keeps_its_radius_and_takes_the_next_choice_online()
    {
        using var app = OfflineOnCachedList();
        var panel = OpenDistancePanel(app);
        // Earlier requests for the list are counted out, so only one caused by the tap on 5 miles
        // would change the number.
        int listsBefore = Sent(ListPath);

        app.Host.Injector.TapObject(app.Host.Scene.Find("5MilesButton")!);
        app.Frames(3);

        Assert.False(panel.checking, "the panel waits for an answer that never comes");
        Assert.True(Helper.IsPanelOn(Helper.Panel("DistancePanel")));
        Assert.Equal(OffLineSensor.OfflineText, app.AlertText);
        Assert.Equal(listsBefore, Sent(ListPath));
        // 10000 is the value for any distance. The refused 5 must show up neither in the search
        // distance nor in the marked button.
        Assert.Equal(10000, clsCasinoList.SearchDistance());
        string[] marked = DistancePanel.ButtonNames
            .Where(n => app.Host.Scene.Find(n)!.GetComponent<Image>()!.Color == DistancePanel.ChosenColor).ToArray();
        // Comparing the whole array also catches a second button left in the chosen colour.
        Assert.Equal(["AnyDistanceButton"], marked);

        app.Host.AdvanceSeconds(2.5);
        app.Net.Online = true;
        app.Host.Injector.TapObject(app.Host.Scene.Find("50MilesButton")!);
        // Online the panel closes by itself once the radius is adopted; only then are the
        // preference and the request checked.
        app.RunUntil(() => !Helper.IsPanelOn(Helper.Panel("DistancePanel")), what: "the radius adopted");
        Assert.Equal(50, app.Prefs.GetInt(PlayerData.MAXDISTANCE));
        Assert.Contains("mile=50", _server.Requests.Last(r => r.Path == ListPath).Body);
    }
}
