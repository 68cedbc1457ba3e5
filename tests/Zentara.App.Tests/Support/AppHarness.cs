using System.Diagnostics;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.Engine;
using Zentara.Engine.Headless;

namespace Zentara.App.Tests.Support;

/// <summary>
/// What every app scene test stands on: a headless host on a manual clock; the platform
/// stand-ins set to test instances (preferences in memory, a fixed device, scripted
/// connectivity, HTTP clients of its own, a data directory of its own); the app's log kept in
/// a list. Dispose stops the host, puts the app's static state back as it was and removes the
/// data directory when it made it.
/// </summary>
public sealed class AppHarness : IDisposable
{
    // First: everything the harness changes goes into a scope of its own.
    private readonly PlatformState _saved = PlatformState.Save();
    private readonly AppLogCapture _log = new();
    private readonly bool _ownsDirectory;
    private bool _disposed;

    /// <param name="deviceId">The device's unique identifier.</param>
    /// <param name="online">What the connectivity stand-in answers at first.</param>
    /// <param name="dataDirectory">A directory an earlier run left (then the caller's to remove); by default a fresh one.</param>
    /// <param name="prefs">A preference store to go on with; by default an empty one.</param>
    /// <param name="settings">Settings to use at once, in the default server mode; by default the current ones stay.</param>
    public AppHarness(string deviceId, bool online = true, string? dataDirectory = null, MemoryPreferenceStore? prefs = null,
        DeploymentSettings? settings = null)
    {
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("zentara-app-").FullName;
        AppPlatform.Paths = new AppPaths(DataDirectory).EnsureCreated();
        Prefs = prefs ?? new MemoryPreferenceStore();
        AppPlatform.Preferences = Prefs;
        Device = new FixedDeviceIdentity(deviceId);
        AppPlatform.DeviceIdentity = Device;
        Connectivity = new FixedConnectivity(online);
        AppPlatform.Connectivity = Connectivity;
        AppPlatform.Http = new HttpClients();
        if (settings != null)
            UseSettings(settings);
        Host = HeadlessHost.Create();
    }

    public EngineHost Host { get; }
    public ManualClock Clock => Host.ManualClock();
    public string DataDirectory { get; }
    public MemoryPreferenceStore Prefs { get; }
    public FixedDeviceIdentity Device { get; }
    public FixedConnectivity Connectivity { get; }

    /// <summary>The app's log lines so far.</summary>
    public IReadOnlyList<string> Log => _log.Lines;

    /// <summary>
    /// Settings that send every service call to one base address (the embedded services or a
    /// scripted server); analytics events only when asked for, so they do not mix with the calls a test counts.
    /// </summary>
    public static DeploymentSettings ServicesAt(string baseUrl, string serviceToken, string pin = "", bool analytics = false) => new()
    {
        Analytics = analytics,
        GCloudURL = baseUrl,
        LoginURL = baseUrl,
        AWSServerEastURL = baseUrl,
        BannerAdURL = baseUrl,
        CloudBridgeURL = baseUrl,
        ServiceToken = serviceToken,
        PinnedCertificateSha256 = pin,
    };

    /// <summary>Takes these settings in the default server mode and fills the endpoint table from them.</summary>
    public static void UseSettings(DeploymentSettings settings)
    {
        AppPlatform.Settings = settings;
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeGoogle;
        ZentaraLiveAPI.Initialize();
    }

    /// <summary>
    /// Runs frames (by default without moving the manual clock), letting real time pass for the
    /// HTTP threads, until the condition holds; false when <paramref name="seconds"/> of real
    /// time pass first.
    /// </summary>
    public bool RunUntil(Func<bool> done, double seconds, Action? frame = null, int pauseMs = 2) =>
        RunFramesUntil(done, seconds, frame ?? (() => Host.RunFrame()), pauseMs);

    /// <summary>Runs <paramref name="frame"/>, pausing <paramref name="pauseMs"/> between frames, until the condition holds; false when <paramref name="seconds"/> of real time pass first.</summary>
    public static bool RunFramesUntil(Func<bool> done, double seconds, Action frame, int pauseMs = 2)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            frame();
            Thread.Sleep(pauseMs);
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // The host's end destroys every object (the screens let go of their instances) and stops every job;
        // current while it does, so what the screens do on their way out reaches their own scene.
        Host.MakeCurrent();
        Host.Dispose();
        AppPlatform.Http.Dispose();
        _log.Dispose();
        _saved.Restore();
        if (_ownsDirectory)
            DeleteDirectory(DataDirectory);
    }

    public static void DeleteDirectory(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
