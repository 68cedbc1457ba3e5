using System.Diagnostics;
using Zentara.App.Clock;
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Detail;

/// <summary>
/// The detail and clock screens (and the pop-ups) on a headless host with a manual clock, a
/// preference store in memory and a recording URL opener; with settings, they talk to the
/// services those name. Puts the platform back as it was when disposed.
/// </summary>
public sealed class DetailScene : IDisposable
{
    readonly IPreferenceStore previousPrefs = AppPlatform.Preferences;
    readonly IUrlOpener previousOpener = AppPlatform.UrlOpener;
    readonly IConnectivity previousConnectivity = AppPlatform.Connectivity;
    readonly DeploymentSettings previousSettings = AppPlatform.Settings;
    readonly HttpClients previousHttp = AppPlatform.Http;
    readonly IDeviceIdentity previousDevice = AppPlatform.DeviceIdentity;
    readonly string previousMode = ZentaraLiveAPI.SERVER_SWITCH;
    readonly AppPaths previousPaths = AppPlatform.Paths;
    readonly string dataDirectory = Directory.CreateTempSubdirectory("zentara-detail-").FullName;

    public EngineHost Host { get; }
    public clsCasinoDetail Detail { get; }
    public clsCasinoClock Clock { get; }
    public RecordingUrlOpener Opener { get; } = new();
    public FixedConnectivity Connectivity { get; }

    DetailScene(bool online, DeploymentSettings? settings)
    {
        AppPlatform.Paths = new AppPaths(dataDirectory).EnsureCreated();
        AppPlatform.Settings = settings ?? new DeploymentSettings();
        AppPlatform.Http = new HttpClients();
        AppPlatform.DeviceIdentity = new FixedDeviceIdentity("device-detail-tests");
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeGoogle;
        ZentaraLiveAPI.Initialize();
        AppPlatform.Preferences = new MemoryPreferenceStore();
        AppPlatform.Preferences.SetString(PlayerData.UUID, "device-detail-tests");
        AppPlatform.UrlOpener = Opener;
        Connectivity = new FixedConnectivity(online);
        AppPlatform.Connectivity = Connectivity;
        Host = HeadlessHost.Create();
        // Built under an inactive canvas switched on at the end, as the composition root does.
        var canvas = Host.Scene.CreateObject("Canvas");
        canvas.SetActive(false);
        canvas.Rect.Stretch();
        Detail = CasinoDetailBuilder.Build(Host.Scene, canvas);
        Clock = ClockScreenBuilder.Build(Host.Scene, canvas);
        PopupsBuilder.Build(Host.Scene, canvas);
        canvas.SetActive(true);
        Host.RunFrame();
    }

    public static DetailScene Create(bool online, DeploymentSettings? settings = null) => new(online, settings);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs frames without moving the manual clock, letting real time pass for the HTTP threads.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Host.RunFrame();
            Thread.Sleep(1);
        }
        return true;
    }

    public GameObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    public string Text(string name) => Find(name).GetComponent<Text>()!.Content;

    /// <summary>The rows under the waiting-list container, in order, without those on their way out.</summary>
    public List<LiveGamesToggle> Rows() =>
        Find("containerWaitingList").Children
            .Where(c => !c.IsDestroyed && !c.IsDestroyPending)
            .Select(c => c.GetComponent<LiveGamesToggle>()!)
            .ToList();

    public void Dispose()
    {
        Host.Dispose();
        AppPlatform.Http.Dispose();
        AppPlatform.Preferences = previousPrefs;
        AppPlatform.UrlOpener = previousOpener;
        AppPlatform.Connectivity = previousConnectivity;
        AppPlatform.Settings = previousSettings;
        AppPlatform.Http = previousHttp;
        AppPlatform.DeviceIdentity = previousDevice;
        ZentaraLiveAPI.SERVER_SWITCH = previousMode;
        ZentaraLiveAPI.Initialize();
        OffLineSensor.sensor = null;
        AppPlatform.Paths = previousPaths;
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
