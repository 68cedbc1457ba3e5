/*
 * Runs the launch advert against a scripted HTTP server, and once against the real embedded
 * services, to pin down what the player sees and which requests go out. A test scripts the
 * carousel answer, starts the app with the tutorial marked as seen, calls `ShowAtLaunch` or
 * `Show`, and runs frames until the answer and its pictures have arrived. The checks then read the
 * shared `BannerAd.Instance`, the panels in the scene and the server's recorded requests. Each
 * route is followed to the location step, which must start once whether the advert was shown,
 * tapped, skipped over or could not be had at all.
 */
using System.Net;
using System.Text.Json;
using Zentara.App.Appearance;
using Zentara.App.Platform;
using Zentara.App.Promotions;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Promotions;

/// <summary>The launch advert against a scripted advert service and the real embedded services.</summary>
public sealed class BannerAdTests
{
    /// <summary>
    /// Used both to script the answer and to pick the advert request out of the recorded ones, so
    /// the two can't drift apart.
    /// </summary>
    const string Carousel = "/AdvertCarousel/";

    /// <summary>
    /// The same bytes serve as page and as banner picture, so tests tell the two apart by request
    /// path and never by content.
    /// </summary>
    static readonly byte[] Png = TinyPng();

    static byte[] TinyPng()
    {
        // A 40 x 20 picture (only the header is read by the headless loader).
        var bytes = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 40, 0, 0, 0, 20, 8, 6, 0, 0, 0, 0, 0, 0, 0 };
        return bytes;
    }

    /// <summary>
    /// Builds one advert of the carousel answer, with `n` put into each address: `n` = 2 gives
    /// `page2.html`, `banner2.html` and the click-through `/ad2`. Passing null for a template keeps
    /// the key in the JSON with a null value, which is how a test describes an advert without a
    /// banner. The addresses need the server's base address, so the server must exist before its
    /// answer can be written.
    /// </summary>
    static object Ad(ScriptedHttpServer server, int n, string? banner = "banner{0}.html", string? url = "page{0}.html", string? image = "image{0}.png") =>
        new Dictionary<string, object?>
        {
            ["URL"] = url == null ? null : server.BaseUrl + string.Format(url, n),
            ["ImageURL"] = image == null ? null : server.BaseUrl + string.Format(image, n),
            ["BannerURL"] = banner == null ? null : server.BaseUrl + string.Format(banner, n),
            ["BannerClickURL"] = "https://rooms.example/banner" + n,
            ["ClickURL"] = "https://rooms.example/ad" + n,
            ["MSGID"] = "AD" + n,
        };

    /// <summary>
    /// Scripts pictures under `.png` paths although the adverts name `.html` pages, because the app
    /// fetches the picture that lies beside the page: `page1.html` is loaded as `page1.png`. Tests
    /// whose answer holds server addresses pass an empty body here and script the carousel again
    /// once `BaseUrl` is known.
    /// </summary>
    static ScriptedHttpServer Server(string carouselBody)
    {
        var server = new ScriptedHttpServer();
        server.On(Carousel, 200, carouselBody);
        foreach (var n in new[] { 1, 2, 3 })
        {
            server.On("/page" + n + ".png", new ScriptedReply(200) { BodyBytes = Png });
            server.On("/banner" + n + ".png", new ScriptedReply(200) { BodyBytes = Png });
        }
        return server;
    }

    /// <summary>The app after its first start (the tutorial seen), so the advert leads straight to the location step.</summary>
    static ListHarness StartApp(string url, string token = "test-service-token", bool online = true) =>
        ListHarness.Start(url, token, online, seed: p => p.SetInt(Tutorial.SeenKey, 1));

    /// <summary>
    /// Looks the panel up anew at each call, so it gives the state after the latest frame.
    /// </summary>
    static bool On(string name) => Helper.IsPanelOn(Helper.Panel(name));

    /// <summary>
    /// Read from the static instance at each use, so it follows the app started last. It may only
    /// be used after `StartApp`.
    /// </summary>
    static BannerAd Advert => BannerAd.Instance!;

    // Frames without game time: the answers arrive in wall time, the close button's 3 s are the test's own steps.
    static void Settle(ListHarness app, Func<bool> done, string what) =>
        Assert.True(AppHarness.RunFramesUntil(done, 15, () => app.Host.RunFrame(), pauseMs: 1), "timed out waiting for " + what);

    /// <summary>
    /// Walks one advert session from the request to the location step and then opens a second one
    /// on the same instance. The steps build on each other: the page index, the elapsed game time
    /// and the count of started location steps carry over from one block to the next.
    /// </summary>
    [Fact]
    public void Three_adverts_show_the_first_page_with_the_third_banner_and_the_pages_turn_round()
    {
        using var server = Server("");
        server.On(Carousel, 200, JsonSerializer.Serialize(new[] { Ad(server, 1), Ad(server, 2), Ad(server, 3) }));
        using var app = StartApp(server.BaseUrl);
        // If the machine's host name has no IPv4 address, the request carries this fallback, so
        // the address check below holds on such a machine too.
        AppPlatform.Settings.AdvertFallbackIPAddress = "10.1.2.3";
        Advert.ShowAtLaunch();
        Assert.True(On("AdPopup"));
        Assert.False(app.Host.Scene.Find("NextButtonOnCloseAds")!.ActiveSelf);
        // Both conditions are needed: the list is filled as soon as the answer is read, but the
        // full-size picture shows only after its own download.
        Settle(app, () => Advert.fullScreenAd.Count == 3 && app.Host.Scene.Find("RawImageFullSizeBanner")!.ActiveSelf, "the first page");

        // The request: a GET with its parameters in order, the device's IPv4 address among them.
        var request = server.Requests.Single(r => r.Path == Carousel);
        Assert.Equal("GET", request.Method);
        // The advert service takes the map as one JSON object on the GET.
        var pairs = JsonDocument.Parse(request.Body).RootElement.EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.GetString()!)).ToList();
        Assert.Equal(["mgmtID", "casinoid", "ipAddress", "gen", "deviceType"], pairs.Select(p => p.Key));
        Assert.Equal(["x", "ROZA"], pairs.Take(2).Select(p => p.Value));
        Assert.True(IPAddress.TryParse(pairs[2].Value, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
        Assert.Equal("5", pairs[3].Value);

        // The page comes from the first advert while the banner and both click-throughs come from
        // the last. With three adverts that is `page1.html` on screen together with `banner3` and
        // `ad3`.
        Assert.Equal(server.BaseUrl + "page1.html", Advert.ShownPage);
        Assert.Equal("https://rooms.example/banner3", Advert.bannerClickURL);
        Assert.Equal("https://rooms.example/ad3", Advert.bigAdClickURL);
        Settle(app, () => server.Requests.Any(r => r.Path == "/banner3.png"), "the banner picture");
        Assert.Equal(server.BaseUrl + "banner3.png", Advert.BannerPictureURL);
        Assert.True(On("BannerAdPanel") && On("RemoveAdsButton"));
        Assert.False(On("AlertPopupPolicy"));
        Assert.Equal(0, Advert.LocationStepsStarted);

        // Next past the end goes to the first page, previous from the first to the last.
        Advert.ShowNextFullScreenAd();
        Advert.ShowNextFullScreenAd();
        Assert.Equal(server.BaseUrl + "page3.html", Advert.ShownPage);
        Advert.ShowNextFullScreenAd();
        Assert.Equal(0, Advert.numberAd);
        Advert.ShowPrevFullScreenAd();
        Assert.Equal(2, Advert.numberAd);

        // The close button shows after 3 s, whatever the answer.
        app.Host.AdvanceSeconds(2.5);
        Assert.False(app.Host.Scene.Find("NextButtonOnCloseAds")!.ActiveSelf);
        app.Host.AdvanceSeconds(0.6);
        app.Frames(1);
        Assert.True(app.Host.Scene.Find("NextButtonOnCloseAds")!.ActiveSelf);

        // The remove button takes the banner away; the close goes on to the location step.
        Advert.CloseBannerAdPanel();
        Assert.False(On("BannerAdPanel") || On("RemoveAdsButton"));
        app.Host.Injector.TapObject(app.Host.Scene.Find("NextButtonOnCloseAds")!);
        app.Frames(3);
        Assert.False(On("AdPopup"));
        Assert.Equal(1, Advert.LocationStepsStarted);
        Assert.True(On("AlertPopupPolicy"));

        // Shown again: both answers' pages are kept, the first answer's first page shows again.
        Advert.Show();
        Settle(app, () => Advert.fullScreenAd.Count == 6, "the second answer");
        Assert.Equal(server.BaseUrl + "page1.html", Advert.ShownPage);
        Advert.ShowPrevFullScreenAd();
        Assert.Equal(5, Advert.numberAd);
    }

    /// <summary>
    /// Each row is a label for the failure message and an answer. `P1`, `B1` and `B/` are
    /// placeholders the test replaces with server addresses, since the port is not known when the
    /// rows are built; `500` is no body but asks for an error status. In the third row a complete
    /// advert comes first and the empty one last, so the row shows that the last advert decides.
    /// </summary>
    public static TheoryData<string, string> NoAdvertPaths => new()
    {
        { "no adverts", "[]" },
        { "no list", "null" },
        { "last advert without page or picture", "[{\"URL\":\"P1\",\"BannerURL\":\"B1\"},{\"URL\":\"\",\"ImageURL\":\"\"}]" },
        { "banner address without html", "[{\"URL\":\"P1\",\"BannerURL\":\"B/banner.gif\"}]" },
        { "banner that is no picture", "[{\"URL\":\"P1\",\"BannerURL\":\"B/text.html\"}]" },
        { "page that is no picture", "[{\"URL\":\"B/text.html\",\"BannerURL\":\"B/banner1.html\"}]" },
        { "service error", "500" },
    };

    /// <summary>
    /// Waits for the location step and then runs five more frames, so that a second start from a
    /// late picture answer would still be caught by the count of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoAdvertPaths))]
    public void Every_path_without_an_advert_goes_on_to_the_location_step_with_nothing_left_up(string what, string answer)
    {
        using var server = Server("");
        string body = answer.Replace("P1", server.BaseUrl + "page1.html").Replace("B1", server.BaseUrl + "banner1.html").Replace("B/", server.BaseUrl);
        // The error needs a status of its own, so it is scripted apart from the answers that
        // arrive with 200.
        if (answer == "500") server.On(Carousel, 500, "{\"Message\":\"down\"}");
        else server.On(Carousel, 200, body);
        // `text.html` is fetched as `text.png`, which answers 200 with plain text. The case thus
        // turns on the content being no picture and not on a failed download.
        server.On("/text.png", 200, "not a picture");
        server.On("/banner.gif", 200, "GIF89a");
        using var app = StartApp(server.BaseUrl);
        Advert.ShowAtLaunch();
        Settle(app, () => Advert.LocationStepsStarted > 0, what + ": the location step");
        app.Frames(5);
        Assert.False(On("AdPopup"), what);
        Assert.True(On("AlertPopupPolicy"), what);
        Assert.Equal(1, Advert.LocationStepsStarted);
    }

    /// <summary>
    /// Starts the app offline and expects an empty request list, so the advert must not even be
    /// asked for. The fixed three frames are enough because no answer has to arrive.
    /// </summary>
    [Fact]
    public void Offline_at_launch_the_location_step_starts_without_an_advert()
    {
        using var server = Server("[]");
        using var app = StartApp(server.BaseUrl, online: false);
        Advert.ShowAtLaunch();
        app.Frames(3);
        Assert.False(On("AdPopup"));
        Assert.True(On("AlertPopupPolicy"));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Unlike the other paths without a banner picture, a null banner address keeps the advert up:
    /// the page still shows while the location step already runs beneath it.
    /// </summary>
    [Fact]
    public void A_banner_without_an_address_hides_the_banner_and_starts_the_location_step_under_the_advert()
    {
        using var server = Server("");
        server.On(Carousel, 200, JsonSerializer.Serialize(new[] { Ad(server, 1, banner: null) }));
        using var app = StartApp(server.BaseUrl);
        Advert.ShowAtLaunch();
        Settle(app, () => Advert.LocationStepsStarted > 0, "the location step");
        Assert.True(On("AdPopup"));
        Assert.False(On("BannerAdPanel"));
    }

    /// <summary>
    /// Covers the three ways out of an advert by touch. A banner tap opens its address and leaves
    /// the advert up, a page tap opens its address and closes the advert, and skipping closes it
    /// and stores a default position.
    /// </summary>
    [Fact]
    public void Taps_open_the_click_throughs_through_the_safe_opener_and_skipping_starts_the_list_at_the_default_point()
    {
        using var server = Server("");
        server.On(Carousel, 200, JsonSerializer.Serialize(new[] { Ad(server, 1), Ad(server, 2) }));
        using var app = StartApp(server.BaseUrl);
        var opener = new RecordingUrlOpener();
        // Records the addresses in place of opening a browser. It has to be set before the first
        // tap.
        AppPlatform.UrlOpener = opener;
        Advert.ShowAtLaunch();
        Settle(app, () => Advert.fullScreenAd.Count == 2, "the adverts");

        // With two adverts the click-throughs are those of the second, so `banner2` and `ad2` are
        // expected although the first page is on screen.
        Advert.ClickOnBanner();
        Assert.Equal(["https://rooms.example/banner2"], opener.Opened);
        Assert.True(On("AdPopup"));
        Advert.ClickOnAd();
        Assert.Equal("https://rooms.example/ad2", opener.Opened[^1]);
        Assert.False(On("AdPopup"));
        Assert.Equal(1, Advert.LocationStepsStarted);

        // A click-through that is no web address is refused by the opener.
        Advert.bannerClickURL = "javascript:alert(1)";
        Advert.ClickOnBanner();
        Assert.Single(opener.Refused);

        Advert.Show();
        Settle(app, () => Advert.fullScreenAd.Count == 4, "the second answer");
        // A latitude other than the default is stored first, so the check after skipping proves
        // that the default was really written.
        app.Prefs.SetFloat(PlayerData.LAT, 1f);
        Advert.SkipALLLocation();
        Assert.Equal(36.114647f, app.Prefs.GetFloat(PlayerData.LAT));
        Assert.Equal(-115.17281f, app.Prefs.GetFloat(PlayerData.LON));
        Assert.Equal(1, app.Prefs.GetInt(PlayerData.USER_SET_ZIP));
        Assert.False(On("AdPopup"));
        // The start-up looks up the stored zip code's position, then asks for the list.
        Settle(app, () => server.Requests.Any(r => r.Path != Carousel && !r.Path.EndsWith(".png")), "the start-up's first request");
    }

    [Theory]
    [InlineData(new[] { "10.0.0.5", "::1", "192.168.1.9" }, "192.168.1.9")]
    [InlineData(new[] { "fe80::1", "::1" }, "172.16.0.1")]
    [InlineData(new string[0], "172.16.0.1")]
    public void The_device_address_is_the_last_IPv4_one_of_its_host_name_or_the_fallback(string[] resolved, string expected)
    {
        Assert.Equal(expected, DeviceAddress.LocalIPv4("172.16.0.1", () => resolved.Select(IPAddress.Parse).ToArray()));
        Assert.Equal("172.16.0.1", DeviceAddress.LocalIPv4("172.16.0.1", () => throw new System.Net.Sockets.SocketException()));
    }

    /// <summary>
    /// Uses the services' own adverts and token in place of scripted ones, so it checks that both
    /// sides agree on the format and on the picture beside each page. The `using` variables are
    /// released in reverse order: the app first, then the services, and the data directory last,
    /// when nothing uses it any more.
    /// </summary>
    [Fact]
    public async Task The_embedded_services_serve_each_advert_page_as_a_picture_too()
    {
        using var data = new Storage.TempDir();
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = false });
        using var app = StartApp(services.BaseAddress + "ZentaraWcfService/AdvertService.svc", services.Secrets.ServiceToken);
        Advert.ShowAtLaunch();
        Settle(app, () => app.Host.Scene.Find("RawImageFullSizeBanner")!.ActiveSelf, "the first page's picture");
        Assert.Equal(3, Advert.fullScreenAd.Count);
        Assert.EndsWith(".html", Advert.ShownPage);
        Assert.NotNull(app.Host.Scene.Find("RawImageFullSizeBanner")!.GetComponent<Zentara.Engine.UI.Image>()!.Sprite?.Texture);
    }
}
