using System.Numerics;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Tests.Location;
using Zentara.Engine;
using Zentara.Engine.Headless;

namespace Zentara.App.Tests.Shell;

/// <summary>
/// A headless host with a manual clock and the shell's pop-ups built, with the platform
/// stand-ins set to test instances: an in-memory preference store, a scripted location source,
/// permissions kept in memory and a recording URL opener.
/// </summary>
public sealed class ShellScene : IDisposable
{
    private readonly List<string> _log = [];
    private readonly Action<string> _previousSink;
    private readonly IPreferenceStore _prefs = AppPlatform.Preferences;
    private readonly ILocationService _location = AppPlatform.Location;
    private readonly IPermissionService _permissions = AppPlatform.Permissions;
    private readonly IUrlOpener _opener = AppPlatform.UrlOpener;
    private readonly DeploymentSettings _settings = AppPlatform.Settings;
    private readonly IConnectivity _connectivity = AppPlatform.Connectivity;
    private readonly HttpClients _http = AppPlatform.Http;
    private readonly IDeviceIdentity _device = AppPlatform.DeviceIdentity;
    private readonly bool _userLoggin = Zentara.App.Storage.PlayerData.UserLoggin;

    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public Zentara.Engine.Scene Scene => Host.Scene;
    public GameObject Canvas { get; }
    public ScriptedLocationSource LocationSource { get; } = new();
    public DesktopLocationService Location { get; }
    public DesktopPermissionService Permissions { get; }
    public RecordingUrlOpener Opener { get; } = new();
    public MemoryPreferenceStore Prefs { get; } = new();
    public HeadlessTextureLoader Textures { get; } = new();

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (_log)
                return _log.ToList();
        }
    }

    public ShellScene(Action<ShellScene>? build = null)
    {
        _previousSink = AppLog.Sink;
        AppLog.Sink = line =>
        {
            lock (_log)
                _log.Add(line);
        };
        Host = new EngineHost(Clock, new HeadlessTextMeasurer(), Textures) { RethrowErrors = true };
        Host.MakeCurrent();
        AppPlatform.Preferences = Prefs;
        Location = new DesktopLocationService([LocationSource], Clock, permitted: DesktopLocationService.LocationPermitted);
        LocationSource.Service = Location;
        AppPlatform.Location = Location;
        Permissions = new DesktopPermissionService(null);
        AppPlatform.Permissions = Permissions;
        AppPlatform.UrlOpener = Opener;
        AppPlatform.Connectivity = new FixedConnectivity(true);
        AppPlatform.DeviceIdentity = new FixedDeviceIdentity("5f0c2d6a9e8b47a1b3c4d5e6f7a8b9c1");
        AppPlatform.Http = new HttpClients(() => AppPlatform.Settings.PinnedCertificateSha256);
        Helper.stopProgressPopUp = false;
        Canvas = Scene.CreateObject("Canvas");
        Canvas.Rect.Stretch();
        if (build != null)
            build(this);
        else
            PopupsBuilder.Build(Scene, Canvas);
        Host.RunFrame();
    }

    /// <summary>The player has allowed the location before (the answer is remembered).</summary>
    public void GrantLocation()
    {
        Permissions.RequestUserPermission(Permission.CoarseLocation, new PermissionCallbacks());
        Find("PermissionPrompt").GetComponent<PermissionPromptPanel>()!.Answer(PermissionOutcome.Granted);
    }

    public GameObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException("no element " + name);

    public bool IsOn(string name) => Helper.IsPanelOn(Scene.Find(name));

    public void Seconds(double seconds) => Host.AdvanceSeconds(seconds);

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Taps the centre of an element and runs the frames the tap takes.</summary>
    public void Tap(string name)
    {
        var target = Find(name);
        Host.Injector.Tap(target.Rect.WorldRect.Center);
        Host.RunFrames(3);
    }

    public void Tap(Vector2 point)
    {
        Host.Injector.Tap(point);
        Host.RunFrames(3);
    }

    /// <summary>Points the app's service calls at these services (the embedded ones or a scripted server).</summary>
    public void UseServices(string baseUrl, string serviceToken = "svc.test-token", string pin = "")
    {
        AppPlatform.Settings = new DeploymentSettings
        {
            GCloudURL = baseUrl,
            AWSServerEastURL = baseUrl,
            LoginURL = baseUrl,
            ServiceToken = serviceToken,
            PinnedCertificateSha256 = pin,
        };
        Zentara.App.Service.ZentaraLiveAPI.SERVER_SWITCH = Zentara.App.Service.ZentaraLiveAPI.ModeGoogle;
        Zentara.App.Service.ZentaraLiveAPI.Initialize();
    }

    /// <summary>Runs frames, letting real time pass for the HTTP threads, until the condition holds.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 15)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            Host.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        AppLog.Sink = _previousSink;
        Host.Dispose();
        AppPlatform.Http.Dispose();
        AppPlatform.Preferences = _prefs;
        AppPlatform.Location = _location;
        AppPlatform.Permissions = _permissions;
        AppPlatform.UrlOpener = _opener;
        AppPlatform.Settings = _settings;
        AppPlatform.Connectivity = _connectivity;
        AppPlatform.Http = _http;
        AppPlatform.DeviceIdentity = _device;
        Zentara.App.Storage.PlayerData.UserLoggin = _userLoggin;
        Zentara.App.Service.ZentaraLiveAPI.Initialize();
    }
}
