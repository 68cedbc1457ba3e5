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
    // The flow holds a box, not the scope: a scope begun inside an async method (a test's
    // set-up helper) then stays current for the caller too once the flow has its box.
    private static readonly AsyncLocal<Box?> Local = new();
    private readonly ConcurrentDictionary<Type, object> _state = new();

    private sealed class Box
    {
        public AppScope? Scope;
    }

    /// <summary>The scope of the running code (the program's own when nothing began one).</summary>
    public static AppScope Current => Local.Value?.Scope ?? Process;

    /// <summary>The program's own scope (what code outside every scope uses).</summary>
    internal static AppScope ProgramScope => Process;

    /// <summary>True when the running code is inside a scope it (or its caller) began.</summary>
    public static bool InScope => Local.Value?.Scope != null;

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
    /// A fresh scope becomes current for the calling flow until the handle is disposed. The
    /// device services are the current scope's, the settings a copy of its settings (so changing
    /// one in the new scope leaves the outer one alone), the subsystem state starts anew; a scope
    /// begun over the program's own starts with empty preferences in memory.
    /// </summary>
    public static IDisposable Begin()
    {
        var from = Current;
        var scope = new AppScope
        {
            Connectivity = from.Connectivity,
            Http = from.Http,
            Location = from.Location,
            Permissions = from.Permissions,
            Preferences = ReferenceEquals(from, Process) ? new MemoryPreferenceStore() : from.Preferences,
            UrlOpener = from.UrlOpener,
            Settings = from.Settings.Copy(),
            Paths = from.Paths,
            Timers = from.Timers,
            MonotonicMs = from.MonotonicMs,
            _deviceIdentity = from._deviceIdentity,
        };
        var box = Local.Value;
        if (box == null)
            Local.Value = box = new Box();
        var outer = box.Scope;
        box.Scope = scope;
        return new Restore(box, scope, outer);
    }

    private sealed class Restore(Box box, AppScope scope, AppScope? outer) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(box.Scope, scope))
                box.Scope = outer;
        }
    }
}
