/*
 * Runs the whole app against a scripted server and checks where the offline banner sits and how it
 * sizes itself. The first test opens a room online, cuts the connection and then looks at the
 * banner in three ways: its place among the canvas's children, the order in which texts are
 * painted, and what a touch at its centre hits. The second starts the app, changes the banner's
 * text and compares the laid-out rectangles of banner, text and icon. The server is shared by the
 * helpers of one test and closed in Dispose.
 */
using Zentara.App.Detail;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Finder;

/// <summary>The offline banner over the screens of the whole app.</summary>
public sealed class OfflineBannerTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();

    public OfflineBannerTests()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B"), Casino("3", "C")));
        _server.On("/service/getcasinodetailbyid", 200, """[{"casinoID":"1","managementID":"m1","shortName":"A"}]""");
        _server.On("/service/getclocksbycasinoid", 200, "[]");
        _server.On("/service/getdailytournamentlistbycasinoid", 200, "[]");
    }

    public void Dispose() => _server.Dispose();

    private static GameObject Banner(ListHarness app) => app.Host.Scene.Find(OffLineSensor.BannerName)!;

    /// <summary>
    /// Gives -1 when the canvas has no direct child of that name. The checks on the drawing order
    /// rely on this: a missing screen falls below the allowed 0, and a missing pop-up cannot be
    /// greater than the banner's index, so neither passes unnoticed.
    /// </summary>
    private static int RootIndex(ListHarness app, string name) =>
        app.Host.Scene.Find("MainCanvas")!.Children.ToList().FindIndex(c => c.Name == name);

    [Fact]
    public void Going_offline_on_a_room_shows_the_banner_over_its_detail()
    {
        using var app = StartWithList(_server.BaseUrl);
        var banner = Banner(app);
        Assert.False(banner.IsShownOnScreen);

        app.Host.Injector.TapObject(app.Rows()[0].GameObject);
        // Waits for the server's answer as well as the panel, because the connection must go only
        // after the room has loaded.
        app.RunUntil(() => Helper.ScreenName == Screens.CasinoDetail && Helper.IsPanelOn(Helper.Panel("CasinoDetail"))
            && clsCasinoDetail.Instance!.detailsRet != null, what: "the detail");
        // The connection goes while the room is open; the room's next call finds out.
        app.Net.Online = false;
        OffLineSensor.Status();
        app.Frames(2);

        Assert.True(banner.IsShownOnScreen);
        // Later siblings draw on top: the banner comes after every screen and before the pop-ups.
        int at = RootIndex(app, OffLineSensor.BannerName);
        foreach (var screen in new[] { "CasinoListCanvasGroup", "CasinoDetail", "ClockScreen" })
            Assert.InRange(RootIndex(app, screen), 0, at - 1);
        foreach (var popup in new[] { "OptionsPanel", "DistancePanel", "LoadingPanel", "AlertPopupWithButtons", "AlertPopup" })
            Assert.True(RootIndex(app, popup) > at, popup + " should cover the banner");

        // Drawn: the banner's text is among the last things painted, after the detail's own texts.
        var renderer = new HeadlessRenderer();
        app.Host.RunFrame(renderer);
        var texts = renderer.Texts.ToList();
        // A painted text counts as the banner's when it is a piece of the offline text. Pieces of
        // three characters or fewer are passed over, since a short text such as the title "A"
        // could occur in that sentence by chance.
        int bannerText = texts.FindLastIndex(t => t.Trim().Length > 3 && CasinoListBuilder.OfflineText.Contains(t.Trim(), StringComparison.Ordinal));
        int title = texts.FindLastIndex(t => t == "A");
        Assert.True(bannerText > title && title >= 0, "the banner is drawn under the detail");

        // With the loading indicator gone, a touch on the banner lands on the banner, not on the detail below.
        Helper.ShowLoading(false, "");
        app.Frame();
        var hit = app.Host.EventSystem.Raycast(banner.Rect.WorldRect.Center);
        Assert.NotNull(hit);
        // The hit may be a child of the banner, such as its text, so the nearest CanvasGroup above
        // it is accepted too.
        Assert.True(hit!.GameObject == banner || hit.GameObject.GetComponentInParent<CanvasGroup>()?.GameObject == banner,
            "the touch reached " + hit.GameObject.Name);
    }

    [Theory]
    [InlineData("Offline.")]
    [InlineData(CasinoListBuilder.OfflineText)]
    [InlineData("You are offline. Showing the card rooms saved on this device. Pull the list down or pick Refresh in the menu once the connection is back.")]
    public void The_banner_grows_with_its_text_and_keeps_it_inside(string content)
    {
        using var app = Start(_server.BaseUrl);
        var banner = Banner(app);
        var text = banner.FindChild("OffLineText")!.GetComponent<Text>()!;
        text.Content = content;
        OffLineSensor.TurnOn();
        app.Frames(2);

        var box = banner.Rect.WorldRect;
        var line = text.Rect.WorldRect;
        // Half a unit of tolerance absorbs rounding in the layout.
        Assert.True(line.Height + 0.5f >= text.PreferredHeight, $"text {text.PreferredHeight} tall in a box of {line.Height}");
        // The text must keep 16 units from the top and bottom edges: in a banner from 1000 to 1120
        // it may reach from 1016 to 1104.
        Assert.True(line.Y >= box.Y + 16 && line.Y + line.Height <= box.Y + box.Height - 16,
            $"text {line.Y}..{line.Y + line.Height} in banner {box.Y}..{box.Y + box.Height}");
        Assert.True(box.Height >= 120);
        // Anchored to the bottom of the screen, it grows upwards.
        Assert.Equal(EngineHost.DefaultCanvas.Height - Palette.Margin, box.Y + box.Height, 1);
        // The icon's middle must follow the banner's middle, whatever height the text has given
        // it.
        var icon = banner.FindChild("OffLineIcon")!.Rect.WorldRect;
        Assert.Equal(box.Y + box.Height / 2, icon.Y + icon.Height / 2, 1);
    }
}
