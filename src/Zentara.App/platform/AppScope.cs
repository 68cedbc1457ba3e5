using System.Collections.Concurrent;

namespace Zentara.App.Platform;

/// <summary>
/// The app's run-time state: the device services, the deployment's settings and the small
/// state objects each subsystem keeps (the server mode, the signed-in flags, ...). The program
/// runs in one scope made at start; every test that changes any of it begins a scope of its own,
/// so tests that do not share a scene can run side by side. The current scope follows the
/// code's flow (like the engine's current host): jobs, HTTP completions and timers started
/// inside a scope see that scope.
/// </summary>
public sealed class AppScope
{
    private static readonly AppScope Process = new();
    private static readonly AsyncLocal<AppScope?> Local = new();
    private readonly ConcurrentDictionary<Type, object> _state = new();

    // The scope begun last: code whose flow lost its scope (a scope begun inside an async
    // method stays behind when the method returns) falls back to it, as the engine's current host does.
    private static volatile AppScope? _lastBegun;

    /// <summary>The scope of the running code.</summary>
    public static AppScope Current => Local.Value ?? _lastBegun ?? Process;

    public IConnectivity Connectivity { get; set; } = new SystemConnectivity();
    public HttpClients Http { get; set; } = new();
    public ILocationService Location { get; set; } = new DesktopLocationService([], new Zentara.Engine.SystemClock());
    public IPermissionService Permissions { get; set; } = new DesktopPermissionService(null);
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();
    public IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();
    public DeploymentSettings Settings { get; set; } = new();
    public AppPaths Paths { get; set; } = AppPaths.Default();
    public Func<int, Action, IPlatformTimer> Timers { get; set; } = PlatformTimer.ThreadPool;
    public Func<long> MonotonicMs { get; set; } = MonotonicTime.NowMs;

    private IDeviceIdentity? _deviceIdentity;

    public IDeviceIdentity DeviceIdentity
    {
        get => _deviceIdentity ??= Platform.DeviceIdentity.Create(idFile: null);
        set => _deviceIdentity = value;
    }

    /// <summary>The subsystem's state object of this scope, made on first use.</summary>
    public T State<T>() where T : class, new() => (T)_state.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>
    /// A fresh scope becomes current for the calling flow until the handle is disposed; the
    /// device services start as a copy of the current scope's, the subsystem state starts anew.
    /// </summary>
    public static IDisposable Begin()
    {
        var outer = Local.Value;
        var from = Current;
        var previousLast = _lastBegun;
        var scope = new AppScope
        {
            Connectivity = from.Connectivity,
            Http = from.Http,
            Location = from.Location,
            Permissions = from.Permissions,
            Preferences = from.Preferences,
            UrlOpener = from.UrlOpener,
            Settings = from.Settings,
            Paths = from.Paths,
            Timers = from.Timers,
            MonotonicMs = from.MonotonicMs,
            _deviceIdentity = from._deviceIdentity,
        };
        Local.Value = scope;
        _lastBegun = scope;
        return new Restore(scope, outer, previousLast);
    }

    private sealed class Restore(AppScope scope, AppScope? outer, AppScope? previousLast) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(Local.Value, scope))
                Local.Value = outer;
            if (ReferenceEquals(_lastBegun, scope))
                _lastBegun = previousLast;
        }
    }
}
