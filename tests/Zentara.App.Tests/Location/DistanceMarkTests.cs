/*
 * Checks that the distance panel marks the radius the app really searches with. The radius lives
 * in the MAXDISTANCE preference, goes to the server as "mile=" in the list request and is shown by
 * the colour of one button, and the tests compare these with each other. They set it through a
 * stored value, a tap in the panel or an empty search, then open the panel through the menu and
 * read the marks.
 */
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Location;

/// <summary>Which radius the distance panel marks when it opens, on the whole app.</summary>
public sealed class DistanceMarkTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();

    /// <summary>
    /// Gives every test a list with rooms to start from; a test that needs another answer calls On
    /// again for the same path.
    /// </summary>
    public DistanceMarkTests() => _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));

    public void Dispose() => _server.Dispose();

    /// <summary>Opens the panel from the options menu, as the player does.</summary>
    private static void OpenPanel(ListHarness app)
    {
        clsBackButton.Instance!.OpenOptions();
        app.Frame();
        // The distance is in the settings.
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuSettings")!);
        app.Frames(2);
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuDistance")!);
        app.Frames(2);
        Assert.True(Helper.IsPanelOn(Helper.Panel("DistancePanel")));
    }

    /// <summary>The names of the buttons drawn in the chosen colour.</summary>
    private static string[] Marked(ListHarness app) =>
        DistancePanel.ButtonNames
            .Where(n => app.Host.Scene.Find(n)!.GetComponent<Image>()!.Color == DistancePanel.ChosenColor)
            .ToArray();

    [Theory]
    [InlineData(null, "AnyDistanceButton")] // never chosen: any distance is in use
    [InlineData(10000, "AnyDistanceButton")]
    [InlineData(5, "5MilesButton")]
    [InlineData(50, "50MilesButton")]
    [InlineData(100, "100MilesButton")]
    [InlineData(500, "500MilesButton")]
    public void The_first_open_marks_the_radius_in_use(int? stored, string expected)
    {
        // The preference is set through the callback so that the app already has it for its first
        // search; with null nothing is stored at all.
        using var app = StartWithList(_server.BaseUrl, p =>
        {
            if (stored is { } miles)
                p.SetInt(PlayerData.MAXDISTANCE, miles);
        });

        OpenPanel(app);

        Assert.Equal([expected], Marked(app));
        // Ties the mark to the search: a stored 5 must be sent as "mile=5", and with nothing
        // stored the request must carry "mile=10000".
        Assert.Contains("mile=" + (stored ?? 10000), _server.Requests.Last(r => r.Path == ListPath).Body);
    }

    [Fact]
    public void After_a_choice_the_panel_marks_it_and_after_a_refused_one_the_radius_still_in_use()
    {
        using var app = StartWithList(_server.BaseUrl);
        OpenPanel(app);
        app.Host.Injector.TapObject(app.Host.Scene.Find("50MilesButton")!);
        app.RunUntil(() => !Helper.IsPanelOn(Helper.Panel("DistancePanel")), what: "the radius adopted");
        app.WaitForListSettled();
        OpenPanel(app);
        Assert.Equal(["50MilesButton"], Marked(app));

        // No room within 5 miles: the panel says so and 50 stays in use.
        _server.On(ListPath, 200, "[{\"MSG\":\"No recent updates...\"}]");
        app.Host.Injector.TapObject(app.Host.Scene.Find("5MilesButton")!);
        var panel = app.Host.Scene.Find("DistancePanel")!.GetComponent<DistancePanel>()!;
        app.Frames(2);
        // The check must first be seen running; otherwise the wait below could end before it had
        // begun.
        Assert.True(panel.checking);
        app.RunUntil(() => !panel.checking, what: "the check");
        Assert.Equal(50, app.Prefs.GetInt(PlayerData.MAXDISTANCE));
        // Closed by hand and opened again, because the mark is set for the radius in use when the
        // panel opens.
        app.Host.Injector.TapObject(app.Host.Scene.Find("DistanceExitButton")!);
        app.Frames(2);
        OpenPanel(app);
        Assert.Equal(["50MilesButton"], Marked(app));
    }

    [Fact]
    public void An_empty_search_goes_back_to_any_distance_for_the_next_search_and_the_panel()
    {
        using var app = StartWithList(_server.BaseUrl, p => p.SetInt(PlayerData.MAXDISTANCE, 5));
        _server.On(ListPath, 200, "[]");
        // The empty answer must replace the stored 5 with 10000, so that the next search is no
        // longer limited to 5 miles.
        app.OpenNewList();
        Assert.Equal(10000, app.Prefs.GetInt(PlayerData.MAXDISTANCE));

        _server.On(ListPath, 200, CasinosJson(Casino("1", "A")));
        app.OpenNewList();
        Assert.Contains("mile=10000", _server.Requests.Last(r => r.Path == ListPath).Body);

        OpenPanel(app);
        Assert.Equal(["AnyDistanceButton"], Marked(app));
    }
}
