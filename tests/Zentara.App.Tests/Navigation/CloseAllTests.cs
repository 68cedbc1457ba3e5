/*
 * Checks the two ways of clearing the display: Helper.CloseAllScreens takes away the list, the
 * panels and the alert, while Helper.CloseAllOpenPanels leaves the list on. Each test starts the
 * app through ListHarness, switches panels on directly and then reads their state.
 */
using Zentara.App.Shell;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Navigation;

/// <summary>Closing all screens, and all panels the menu may cover.</summary>
public sealed class CloseAllTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    private static bool On(string panel) => Helper.IsPanelOn(Helper.Panel(panel));

    [Fact]
    public void Close_all_screens_switches_the_list_and_every_panel_off_and_lets_the_back_key_act()
    {
        using var app = ListHarness.Start(_server.BaseUrl);
        foreach (var name in new[] { "OptionsPanel", "AlertPopupWithButtons", "LoadingPanel", "ZipcodePanel", "DistancePanel" })
            Helper.TurnONCanvasGroup(Helper.Panel(name));
        Helper.AlertPopup("something", true, 0);
        // Blocked on purpose, so the last check shows that closing everything frees the back key
        // again.
        app.List.SetCanGoback(false);

        Helper.CloseAllScreens();

        Assert.False(On("CasinoListCanvasGroup"));
        foreach (var name in new[] { "OptionsPanel", "AlertPopupWithButtons", "LoadingPanel", "ZipcodePanel", "DistancePanel" })
            Assert.False(On(name), name + " is still on");
        Assert.False(On("AlertPopup"));
        // The alert's text is emptied too, not just its panel hidden.
        Assert.Equal("", Helper.AlertText);
        Assert.True(app.List.GetCanGoback());
    }

    [Fact]
    public void Close_all_open_panels_leaves_the_screens_and_logs_each_switch()
    {
        using var app = ListHarness.Start(_server.BaseUrl);
        Helper.TurnONCanvasGroup(Helper.Panel("OptionsPanel"));
        var log = new List<string>();

        using (AppLogCapture.Into(log))
            Helper.CloseAllOpenPanels();

        Assert.True(On("CasinoListCanvasGroup"));
        Assert.False(On("OptionsPanel"));
        // The log line carries the panel's name and its new state, False for off.
        Assert.Contains("canvasGroupGameObject : OptionsPanel is False", log);
    }
}
