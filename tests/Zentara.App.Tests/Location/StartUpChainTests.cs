/*
 * Runs the app from launch to the first casino list on a headless host, against the embedded
 * services. Each test calls Launch, taps through the pop-ups by object name, and checks which
 * panels are on, how often the location source was called and which rows the list holds. A second
 * Launch closes the first host but keeps the preference store and the data directory, so earlier
 * answers carry over. The tests move the manual clock only through Frames, which Tap and RunUntil
 * use as well.
 */
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.Headless;

namespace Zentara.App.Tests.Location;

/// <summary>
/// The whole app as the window runs it (launch step on), against the embedded services, with
/// a scripted location source and the permission answers kept in the data directory.
/// </summary>
public sealed class StartUpChainTests : IDisposable, IClassFixture<EmbeddedServicesFixture>
{
    private readonly EmbeddedServicesFixture _services;
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("zentara-chain-");
    /// <summary>
    /// Shared by all launches of one test, so what the first launch stored is there for the second.
    /// xUnit makes a new instance for each test, which starts with an empty store.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();
    /// <summary>
    /// Taken before any Launch can touch the platform state, and put back in Dispose once the host
    /// is closed.
    /// </summary>
    private readonly PlatformState _saved = PlatformState.Save();
    private readonly AppLogCapture _log = new();
    private EngineHost? _host;
    private ManualClock _clock = new();

    public StartUpChainTests(EmbeddedServicesFixture services) => _services = services;

    public void Dispose()
    {
        Close();
        _log.Dispose();
        _saved.Restore();
        // A file still in use can make Delete throw IOException. The directory then stays behind
        // and the test result is not affected.
        try { _data.Delete(true); } catch (IOException) { }
    }

    private ScriptedLocationSource Source { get; set; } = new();

    private EngineHost Host => _host ?? throw new InvalidOperationException("not launched");

    private string PermissionFile => Path.Combine(_data.FullName, DesktopPermissionService.FileName);

    /// <summary>Starts the app as a launch of the program does; a second call is the next launch.</summary>
    private void Launch(bool online = true)
    {
        Close();
        _clock = new ManualClock();
        _host = new EngineHost(_clock, new HeadlessTextMeasurer(), new HeadlessTextureLoader());
        _host.MakeCurrent();
        // A new source for each launch, so Calls counts from zero again.
        Source = new ScriptedLocationSource();
        var location = new DesktopLocationService([Source], _clock, permitted: DesktopLocationService.LocationPermitted);
        // The service needs the source in its constructor, so the link back can only be set
        // afterwards.
        Source.Service = location;
        var handle = _services.Services;
        var settings = AppHarness.ServicesAt(handle.BaseAddress.ToString(), handle.Secrets.ServiceToken);
        // No slash is put in between, so the base address has to end in one.
        settings.BannerAdURL = handle.BaseAddress + "ZentaraWcfService/AdvertService.svc";
        ZentaraApp.Build(_host, new AppEnvironment(_data.FullName, settings)
        {
            Preferences = _prefs,
            DeviceIdentity = new FixedDeviceIdentity("chain-device-0001"),
            Connectivity = new FixedConnectivity(online),
            Location = location,
            Permissions = new DesktopPermissionService(PermissionFile),
            UrlOpener = new RecordingUrlOpener(),
        });
        Frames(3);
        // Offline there is no advert: the launch goes on to the location step at once.
        if (online)
            CloseAdvert();
    }

    /// <summary>The launch advert comes first: its close button shows after 3 s and goes on to the location step.</summary>
    private void CloseAdvert()
    {
        Assert.True(On("AdPopup"));
        RunUntil(() => Host.Scene.Find("RawImageFullSizeBanner")!.ActiveSelf, "the advert's first page");
        // While the advert is up the explanation waits; its close button comes after 3 s.
        for (int i = 0; i < 200 && !Host.Scene.Find("NextButtonOnCloseAds")!.ActiveSelf; i++)
        {
            Assert.False(On("AlertPopupPolicy"));
            Frames(1);
        }
        Assert.True(On("AdPopup"));
        Tap("NextButtonOnCloseAds");
        Assert.False(On("AdPopup"));
        // A first start asks for the terms before anything else.
        if (On("PolicyPanel"))
        {
            Assert.False(On("AlertPopupPolicy"));
            Tap("PolicyNextButton");
            Tap("EulaAcceptButton");
        }
        // The first start shows the tutorial before the location step.
        if (On("Tutorial"))
        {
            Assert.False(On("AlertPopupPolicy"));
            Tap("SkipTutorialButton");
            Assert.False(On("Tutorial"));
        }
    }

    /// <summary>
    /// Ends the running launch, and does nothing if there is none, so Launch and Dispose can both
    /// call it first. The host is made current again so that code run while its objects are
    /// destroyed sees this host.
    /// </summary>
    private void Close()
    {
        if (_host == null)
            return;
        _host.MakeCurrent();
        // Walks a copy, because destroying a root changes the set of roots.
        foreach (var root in _host.Scene.Roots.ToList())
            _host.Scene.DestroyImmediate(root);
        _host.Dispose();
        _host = null;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Host.AdvanceSeconds(1 / 60.0);
    }

    private bool On(string name) => Helper.IsPanelOn(Helper.Panel(name));

    /// <summary>
    /// Taps a screen position, the centre of the object's rectangle, and does not call the button
    /// directly. The object must therefore be laid out already; the three frames afterwards let the
    /// app react.
    /// </summary>
    private void Tap(string name)
    {
        var target = Host.Scene.Find(name) ?? throw new InvalidOperationException("no " + name);
        Host.Injector.Tap(target.Rect.WorldRect.Center);
        Frames(3);
    }

    /// <summary>
    /// The 1 ms pause gives the services real time to answer, since stepping the manual clock alone
    /// takes almost none.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        if (!AppHarness.RunFramesUntil(done, 20, () => Frames(1), pauseMs: 1))
            throw new TimeoutException("waiting for " + what);
    }

    /// <summary>
    /// Skips empty entries and rows already destroyed, so only rows that still exist are counted.
    /// </summary>
    private int Rows() => clsCasinoList.Instance!.GetTempCasinoObjects().Count(o => o?.casinoObj != null && !o.casinoObj.IsDestroyed);

    [Fact]
    public void First_launch_explains_asks_and_lists_the_rooms_around_the_device()
    {
        Launch();
        Assert.True(On("AlertPopupPolicy"));
        Assert.Equal(0, Source.Calls);

        Tap("YesButtonFirst");
        Assert.True(On("PermissionPrompt"));
        Tap("PermissionAllow");
        Frames(2);
        Assert.Equal(1, Source.Calls);
        Source.Answer(36.1699, -115.1398);
        RunUntil(() => Rows() > 0, "the first list");

        // The literal given to Answer is a double and the getter returns a float; both narrow to
        // the same float, so no tolerance is needed.
        Assert.Equal(36.1699f, GPS.GetLatitude());
        Assert.False(GPS.GetUserSetZip());
        Assert.Contains("StartUp Called from GPS", _log.Lines);
        Assert.False(On("AlertPopupPolicy"));

        // The next launch asks nothing and searches at once.
        Launch();
        Assert.False(On("AlertPopupPolicy"));
        Assert.False(On("PermissionPrompt"));
        Frames(2);
        // Counted on the second launch's own source: it read the location once without asking.
        Assert.Equal(1, Source.Calls);
    }

    [Fact]
    public void Refusing_the_location_lists_the_rooms_around_the_default_zip_code()
    {
        Launch();
        Tap("NoButtonFirst");
        Assert.False(On("PermissionPrompt"));
        Assert.True(GPS.GetUserSetZip());
        RunUntil(() => Rows() > 0, "the list around 89104");

        Assert.Equal(0, Source.Calls);
        Assert.Equal(36.151188f, GPS.GetLatitude(), 4);
        Assert.Equal(-115.10937f, GPS.GetLongitude(), 4);
    }

    /// <summary>
    /// Names in the order seen on screen, by the rows' Y position and not by their place in the
    /// list. Only the text before the first " \n" is kept, so "A \nB" gives "A"; a missing text
    /// gives "".
    /// </summary>
    private List<string> RowNames() =>
        clsCasinoList.Instance!.GetTempCasinoObjects()
            .Where(o => o?.casinoObj is { IsDestroyed: false })
            .Select(o => o!.casinoObj!.GetComponent<CasinoRowView>()!)
            .OrderBy(v => v.Rect.WorldRect.Y)
            .Select(v => (v.CasinoNameText?.Content ?? "").Split(" \n")[0])
            .ToList();

    [Fact]
    public void An_offline_launch_shows_the_rooms_of_the_last_list_on_screen_nearest_first()
    {
        Launch();
        Tap("NoButtonFirst");
        RunUntil(() => Rows() > 0 && clsCasinoList.Instance!.IsSettled, "the list around 89104");
        Frames(2);
        var shown = RowNames();
        // The offline launch reads what this write leaves behind, so it must be finished before
        // the host is closed. Wait returns false after 10 s, which fails the test here.
        Assert.True(clsCasinoList.Instance!.PendingCacheWrite.Wait(TimeSpan.FromSeconds(10)));

        Launch(online: false);
        RunUntil(() => Rows() == shown.Count && _log.Lines.Any(l => l.Contains(Handover.LoginAtStartLine)), "the offline list");
        Frames(10);

        Assert.True(On("CasinoListCanvasGroup"), "the list screen is shown");
        Assert.True(On(OffLineSensor.BannerName));
        Assert.False(On("LoadingPanel"));
        Assert.Equal(shown, RowNames());
        Assert.True(Host.Scene.Find("CasinoListPanel")!.IsShownOnScreen);
    }

    [Fact]
    public void Denied_for_good_the_later_launches_never_read_the_location()
    {
        Launch();
        Tap("YesButtonFirst");
        Tap("PermissionNever");
        RunUntil(() => Rows() > 0, "the list around the default point");
        Assert.Equal(0, Source.Calls);
        Assert.Equal(GPS.DefaultLatitude, GPS.GetLatitude());
        Assert.Equal(GPS.DefaultLongitude, GPS.GetLongitude());

        Launch();
        // Gives a prompt or a location read that should not happen a few frames to show up.
        Frames(5);
        Assert.False(On("PermissionPrompt"));
        Assert.Equal(0, Source.Calls);
        RunUntil(() => Rows() > 0, "the list of the second launch");
    }
}
