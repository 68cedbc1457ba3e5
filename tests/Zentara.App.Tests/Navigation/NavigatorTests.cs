/*
 * Checks the Navigator on a bare headless scene, without the app or a server. One test registers
 * closing actions and reads the order in which Helper.CloseAllScreens runs them; the other sets a
 * current screen and a history, goes back and checks what ran and what is left.
 */
using Zentara.App.Tests.Support;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Navigation;

/// <summary>The navigator on a scene of its own: what screens register for close-all and for the back key.</summary>
public sealed class NavigatorTests : IDisposable
{
    private readonly Zentara.Engine.EngineHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Close_all_runs_the_screens_in_step_order_then_the_panels_then_the_leftovers_and_forgets_a_screen_that_left()
    {
        var nav = Navigator.Of(_host.Scene)!;
        Assert.Same(nav, Navigator.Current);
        var panel = _host.Scene.CreateObject("AboutPanel");
        var group = panel.AddComponent<CanvasGroup>();
        Helper.TurnONCanvasGroup(panel);
        var ran = new List<string>();
        // Records the panel and the flag at the moment it runs, which proves that the panels are
        // off and going back is allowed before this last step.
        nav.OnCloseAll(CloseStep.TutorialLeftovers, () => ran.Add("tutorial, panel " + (Helper.IsPanelOn(panel) ? "on" : "off") + ", back " + nav.CanGoBack));
        nav.OnCloseAll(CloseStep.ClockPanel, () => ran.Add("clock"));
        var gone = nav.OnCloseAll(CloseStep.FavoritesList, () => ran.Add("favourites"));
        nav.OnCloseAll(CloseStep.CasinoList, () => ran.Add("list, panel " + (Helper.IsPanelOn(panel) ? "on" : "off")));
        nav.OnCloseAll(CloseStep.CasinoDetail, () => ran.Add("detail"));
        // Disposing the handle takes the registration back, so "favourites" must be missing from
        // the result.
        gone.Dispose();
        nav.CanGoBack = false;

        Helper.CloseAllScreens();

        // Registered as tutorial, clock, list, detail, but run by step.
        Assert.Equal(["list, panel on", "detail", "clock", "tutorial, panel off, back True"], ran);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Histories are listed top first. With ProfilePage current and on top, it is popped and only
    /// the registered action runs; with AboutPage current over CasinoDetail, nothing is popped.
    /// </summary>
    public static TheoryData<Screens, Screens, bool, string, Screens[]> BackCases => new()
    {
        // current screen, top of the history, a way back registered, what runs, the history after
        { Screens.CasinoDetail, Screens.CasinoDetail, false, "open list", [Screens.CasinoList] },
        { Screens.SearchList, Screens.SearchList, false, "refresh list", [Screens.CasinoList] },
        { Screens.PlayersCardLogin, Screens.CasinoDetail, false, "refresh list", [Screens.CasinoDetail, Screens.CasinoList] },
        { Screens.ProfilePage, Screens.ProfilePage, true, "registered", [Screens.CasinoList] },
        { Screens.AboutPage, Screens.CasinoDetail, false, "open list", [Screens.CasinoDetail, Screens.CasinoList] },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Going_back_pops_only_the_current_screen_and_follows_it(Screens current, Screens top, bool registered, string expected, Screens[] historyAfter)
    {
        var nav = Navigator.Of(_host.Scene)!;
        var home = new Home();
        nav.Home = home;
        // Puts CasinoList at the bottom, so it is what remains after a pop.
        nav.StartHistory(Screens.CasinoList);
        nav.ScreenHistory.Push(top);
        nav.ScreenName = current;
        if (registered)
            nav.OnBack(current, () => home.Ran.Add("registered"));

        nav.GoBack();

        Assert.Equal([expected], home.Ran);
        Assert.Equal(historyAfter, nav.ScreenHistory.ToArray());
    }

    /// <summary>
    /// Stands in for the list screen and records which call the navigator chose.
    /// </summary>
    private sealed class Home : IHomeScreen
    {
        public List<string> Ran { get; } = [];
        public void OpenCasinoList() => Ran.Add("open list");
        public void RefreshCasinoList() => Ran.Add("refresh list");
        public void ClearAndOpenNewCasinoList() => Ran.Add("new list");
    }
}
