using System.Diagnostics;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.Headless;
using Zentara.App.Tests.Storage;

namespace Zentara.App.Tests.Service;

/// <summary>
/// A headless engine with the job host, the app's platform set to test instances (memory
/// preferences, fixed device, scripted connectivity, settings with a service token) and the
/// endpoint table filled; restores everything at dispose.
/// </summary>
public sealed class RestCallFixture : IDisposable
{
    public const string DeviceId = "0c2d6a5f9e8b47a1b3c4d5e6f7a8b9c0";
    public const string ServiceToken = "svc.header-part.signature-part-for-tests";

    private readonly IPreferenceStore _prefs = AppPlatform.Preferences;
    private readonly IDeviceIdentity _device = AppPlatform.DeviceIdentity;
    private readonly DeploymentSettings _settings = AppPlatform.Settings;
    private readonly IConnectivity _connectivity = AppPlatform.Connectivity;
    private readonly HttpClients _http = AppPlatform.Http;
    private readonly Action<string> _sink = AppLog.Sink;
    private readonly string _mode = ZentaraLiveAPI.SERVER_SWITCH;
    private readonly int _timeout = ClsAsyncRestCall.RequestTimeoutMs;
    private readonly List<string> _log = [];

    public RestCallFixture(DeploymentSettings? settings = null)
    {
        Prefs = new MemoryPreferenceStore();
        AppPlatform.Preferences = Prefs;
        AppPlatform.DeviceIdentity = new FixedDeviceIdentity(DeviceId);
        AppPlatform.Settings = settings ?? new DeploymentSettings { ServiceToken = ServiceToken };
        Connectivity = new FixedConnectivity(true);
        AppPlatform.Connectivity = Connectivity;
        AppPlatform.Http = new HttpClients(() => AppPlatform.Settings.PinnedCertificateSha256);
        AppLog.Sink = line => { lock (_log) _log.Add(line); };
        Host = HeadlessHost.Create();
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeGoogle;
        ZentaraLiveAPI.Initialize();
    }

    public EngineHost Host { get; }
    public MemoryPreferenceStore Prefs { get; }
    public FixedConnectivity Connectivity { get; }

    public IReadOnlyList<string> Log
    {
        get { lock (_log) return _log.ToList(); }
    }

    /// <summary>Runs frames (letting real time pass for the HTTP threads) until the condition holds.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            Host.RunFrame();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs frames for a while of real time.</summary>
    public void RunFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        AppPlatform.Http.Dispose();
        AppPlatform.Preferences = _prefs;
        AppPlatform.DeviceIdentity = _device;
        AppPlatform.Settings = _settings;
        AppPlatform.Connectivity = _connectivity;
        AppPlatform.Http = _http;
        AppLog.Sink = _sink;
        ZentaraLiveAPI.SERVER_SWITCH = _mode;
        ClsAsyncRestCall.RequestTimeoutMs = _timeout;
        ZentaraLiveAPI.Initialize();
        OffLineSensor.sensor = null;
    }
}

/// <summary>What a call handed to its callbacks, with the thread each ran on.</summary>
public sealed class CallOutcome
{
    public List<clsWebShared.ReturnObject> Records { get; } = [];
    public List<List<clsWebShared.ReturnObject>> Lists { get; } = [];
    public List<string> Errors { get; } = [];
    public List<int> Threads { get; } = [];

    public int Count => Records.Count + Lists.Count + Errors.Count;

    public CallCompleteCallback OnRecord => r => { Records.Add(r); Threads.Add(Environment.CurrentManagedThreadId); };
    public AWSCallCompleteCallback OnList => l => { Lists.Add(l); Threads.Add(Environment.CurrentManagedThreadId); };
    public ErrorCallback OnError => e => { Errors.Add(e); Threads.Add(Environment.CurrentManagedThreadId); };
}
