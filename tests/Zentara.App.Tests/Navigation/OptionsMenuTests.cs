/*
 * Drives the options menu through the running app: a test starts it on a scripted local server
 * that answers the list call with two rooms, taps scene objects found by name, and reads back
 * which panels are on. Tap runs frames after the touch, so a check sees the state once the app has
 * had time to handle it. The server belongs to the test instance, and xUnit makes a new instance
 * per test, so request counts start from zero.
 */
using Zentara.App.Shell;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Navigation;

/// <summary>The options menu, driven by taps as a player would.</summary>
public sealed class OptionsMenuTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();

    public OptionsMenuTests() => _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));

    public void Dispose() => _server.Dispose();

    private static bool On(string panel) => Helper.IsPanelOn(Helper.Panel(panel));

    private static void Tap(ListHarness app, string name)
    {
        // Taps a screen position, the centre of the object's rectangle, and does not call the
        // object's handler directly. The name must exist in the scene.
        app.Host.Injector.Tap(app.Host.Scene.Find(name)!.Rect.WorldRect.Center);
        app.Frames(3);
    }

    [Fact]
    public void The_menu_opens_from_the_header_and_leads_through_the_settings_to_the_distance_panel()
    {
        using var app = StartWithList(_server.BaseUrl);

        Tap(app, "MenuButton");
        Assert.True(On("OptionsPanel"));

        Tap(app, "MenuSettings");
        Assert.False(On("OptionsPanel"));
        Assert.True(On("SettingsPanel"));
        Tap(app, "MenuDistance");
        Assert.False(On("SettingsPanel"));
        Assert.True(On("DistancePanel"));
    }

    [Fact]
    public void The_close_button_and_card_rooms_close_the_menu_and_keep_the_list()
    {
        using var app = StartWithList(_server.BaseUrl);

        Tap(app, "MenuButton");
        Tap(app, "CloseOptionsButton");
        Assert.False(On("OptionsPanel"));

        Tap(app, "MenuButton");
        Tap(app, "MenuCardRooms");
        Assert.False(On("OptionsPanel"));
        Assert.True(On("CasinoListCanvasGroup"));
        Assert.Equal(["A", "B"], app.RowNames());
        // The one request is the list load of the start, so closing the menu through the card
        // rooms button shows the loaded rows again without fetching.
        Assert.Single(_server.Requests);
    }
}
