/*
 * Checks what the back key does on the list and on other screens, and how the app leaves on
 * different systems. ListHarness starts the app on a scripted list of two casinos, and PressBack
 * sends the key and runs one frame. Most tests put the app on a screen by setting
 * Helper.ScreenName and pushing to ScreenHistory, without opening the screen itself. The number of
 * requests then tells whether the list was fetched again or only shown.
 */
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Navigation;

/// <summary>The back key, the exit prompt and leaving the app, on the whole app with a scripted list.</summary>
public sealed class BackKeyTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();

    public BackKeyTests() => _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));

    public void Dispose()
    {
        // These hooks are static, so a replacement left in place would carry over into later
        // tests. Quit and Unload both go back to ending the host, and do nothing without one.
        clsBackButton.OperatingSystemText = () => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        clsBackButton.Quit = host => host?.Quit();
        clsBackButton.Unload = host => host?.Quit();
        _server.Dispose();
    }

    private static void PressBack(ListHarness app)
    {
        app.Host.Injector.Back();
        app.Frame();
    }

    private static bool On(string panel) => Helper.IsPanelOn(Helper.Panel(panel));

    [Fact]
    public void On_the_list_while_it_loads_the_key_does_nothing()
    {
        using var app = StartWithList(_server.BaseUrl);
        // The same answer, now one second late, so that the second load is still under way when
        // the key is pressed. The start above had the answer at once.
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")), TimeSpan.FromSeconds(1));
        app.List.OpenNewCasinoList();
        // The flag drops as soon as the new list is opened, before any frame has run.
        Assert.False(app.List.GetCanGoback());

        PressBack(app);
        Assert.False(On("AlertPopupWithButtons"));

        // Later in the load too: the list was cleared and its call is out, its answer not in yet.
        app.RunUntil(() => _server.Requests.Count == 2, what: "the new list call");
        app.Frames(3);
        Assert.True(app.LoadingShown);
        PressBack(app);

        Assert.False(On("AlertPopupWithButtons"));
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);

        app.WaitForListSettled();
        // The same key now opens the prompt, which shows that only the load was holding it back.
        PressBack(app);
        Assert.True(On("AlertPopupWithButtons"));
    }

    [Fact]
    public void On_the_loaded_list_the_exit_prompt_opens_and_the_menu_closes()
    {
        using var app = StartWithList(_server.BaseUrl);
        clsBackButton.Instance!.OpenOptions();
        Assert.True(On("OptionsPanel"));
        Assert.Equal(StringValues.Menu, app.Host.Scene.Find("MenuText")!.GetComponent<Zentara.Engine.UI.Text>()!.Content);

        PressBack(app);

        Assert.True(On("AlertPopupWithButtons"));
        Assert.False(On("OptionsPanel"));
        Assert.True(app.List.GetCanGoback());
        Assert.Equal(0, clsBackButton.Instance.hitBackButton);
    }

    [Fact]
    public void On_the_search_screen_the_list_is_fetched_again()
    {
        using var app = StartWithList(_server.BaseUrl);
        Helper.ScreenName = Screens.SearchList;
        // Name and history top must agree, because going back pops the history only when its top
        // is the current screen.
        app.List.ScreenHistory.Push(Screens.SearchList);

        PressBack(app);
        app.WaitForListSettled();

        // One request from the start and one from going back.
        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
        Assert.Equal(["A", "B"], app.RowNames());
    }

    [Fact]
    public void On_the_detail_screen_the_list_shows_again_without_a_request()
    {
        using var app = StartWithList(_server.BaseUrl);
        // Keeps the row objects themselves, so that the comparison below proves the same rows are
        // shown and not equal ones built anew.
        var rows = app.Rows().Select(r => r.GameObject).ToList();
        app.List.CloseCasinoList();
        Helper.ScreenName = Screens.CasinoDetail;
        app.List.ScreenHistory.Push(Screens.CasinoDetail);

        PressBack(app);
        app.Frames(3);

        Assert.Single(_server.Requests);
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
        Assert.True(On("CasinoListCanvasGroup"));
        Assert.Equal(rows, app.Rows().Select(r => r.GameObject));
        Assert.DoesNotContain(Screens.CasinoDetail, app.List.ScreenHistory);
    }

    [Fact]
    public void A_history_topped_by_another_screen_is_not_popped_and_the_current_screen_decides()
    {
        using var app = StartWithList(_server.BaseUrl);
        Helper.ScreenName = Screens.CasinoDetail;
        app.List.ScreenHistory.Push(Screens.CasinoDetail);
        // The top is now AboutPage while the current screen is CasinoDetail. Nothing is popped,
        // and CasinoDetail decides: the list shows without a second request.
        app.List.ScreenHistory.Push(Screens.AboutPage);

        PressBack(app);

        var history = app.List.ScreenHistory.ToList();
        Assert.Contains(Screens.AboutPage, history);
        Assert.Contains(Screens.CasinoDetail, history);
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void Off_the_list_the_key_goes_back_whatever_the_flag_says()
    {
        using var app = StartWithList(_server.BaseUrl);
        Helper.ScreenName = Screens.ClockDetailPanel;
        // On the list this flag blocks the key; on another screen it must not.
        app.List.SetCanGoback(false);

        PressBack(app);

        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
        Assert.False(On("AlertPopupWithButtons"));
    }

    [Fact]
    public void The_exit_prompt_buttons_close_it_or_quit()
    {
        using var app = StartWithList(_server.BaseUrl);
        PressBack(app);
        Assert.True(On("AlertPopupWithButtons"));

        app.Host.Injector.Tap(app.Host.Scene.Find("ExitCancelButton")!.Rect.WorldRect.Center);
        app.Frames(3);
        Assert.False(On("AlertPopupWithButtons"));

        // Fixes the system text, so the way of leaving does not depend on the machine the test
        // runs on.
        clsBackButton.OperatingSystemText = () => "Linux 6.8.0-45-generic";
        PressBack(app);
        app.Host.Injector.Tap(app.Host.Scene.Find("ExitQuitButton")!.Rect.WorldRect.Center);
        app.Frames(3);
        Assert.True(app.Host.QuitRequested);
    }

    /// <summary>
    /// API 23 and 25 unload; 26 and 29 quit. "Android OS 10" also guards against reading only the
    /// first digit of the version. A text without any version leads to neither, only to a log line.
    /// </summary>
    [Theory]
    [InlineData("Android OS 6.0 / API-23", "unload")]
    [InlineData("Android OS 7.1.1 / API-25", "unload")]
    [InlineData("Android OS 10 / API-29", "quit")]
    [InlineData("Android OS 8.0.0 / API-26", "quit")]
    [InlineData("Android", "neither")]
    public void Leaving_unloads_on_system_versions_6_and_7_and_quits_elsewhere(string systemText, string expected)
    {
        using var app = Start(_server.BaseUrl);
        var done = new List<string>();
        var log = new List<string>();
        clsBackButton.OperatingSystemText = () => systemText;
        // Both hooks only record their name, so the test sees which was called, and that it was
        // called once.
        clsBackButton.Quit = _ => done.Add("quit");
        clsBackButton.Unload = _ => done.Add("unload");

        using (AppLogCapture.Into(log))
            clsBackButton.Instance!.ApplicationQuit();

        if (expected == "neither")
        {
            Assert.Empty(done);
            Assert.Contains(log, l => l.StartsWith("cant exit this is API", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal([expected], done);
        }
    }
}
