using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Zentara.App;
using Zentara.App.Shell;
using Zentara.App.Platform;
using Zentara.Desktop.Icon;
using Zentara.Desktop.Logging;
using Zentara.Desktop.Scripting;
using Zentara.Engine;
using Zentara.Engine.Raylib;

namespace Zentara.Desktop;

/// <summary>
/// The program: reads its setup, opens the window, starts or finds the services, builds the
/// scene and runs the frame loop on the main thread until the window closes or the app quits.
/// </summary>
public sealed class DesktopApp
{
    private readonly LaunchContext _context;
    private readonly RaylibWindow _window;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly EngineHost _host;
    private readonly FramePacer _pacer = new();
    private readonly ScriptRunner? _script;
    private readonly Func<Task<ServiceConnection>> _startServices;
    private Task<ServiceConnection>? _services;
    private ServiceConnection? _connection;
    private bool _appBuilt;
    private volatile bool _stopRequested;
    private readonly Splash _splash;
    private JsonPreferenceStore? _preferences;
    private readonly ILoggerFactory _logging;

    private DesktopApp(LaunchContext context, RaylibWindow window, TextWriter output, TextWriter error, DesktopLogging logging,
        Func<Task<ServiceConnection>> startServices)
    {
        _startServices = startServices;
        var log = logging.Factory.CreateLogger("Zentara.Desktop");
        _logging = logging.Factory;
        _context = context;
        _window = window;
        _output = output;
        _error = error;
        // Input reaches the engine through its injector, which wraps the window's mouse and keys.
        _host = new EngineHost(new SystemClock(), window.Measurer, window.Textures, window.Input)
        {
            TargetFrameRate = context.Settings.Desktop.TargetFps,
            ErrorLog = ex => log.LogError(ex, "A job or handler of the scene failed"),
        };
        _host.AssetsReleased += window.Fonts.ReleaseUnused;
        _splash = Splash.Build(_host.Scene);
        _splash.Status = context.Settings.NamesNoHosts ? "Starting the services…" : "Connecting…";
        if (context.Script != null)
            _script = new ScriptRunner(context.Script, new EngineScriptTarget(_host, _host.Injector, window.Renderer),
                Environment.CurrentDirectory);
    }

    /// <summary>Runs the program with <paramref name="args"/>; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var context = Launch.Prepare(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory,
            Environment.CurrentDirectory, output, error, out var exitCode);
        if (context == null)
            return exitCode;

        // The log files are set up on a worker while the window opens: each takes tens of milliseconds.
        var loggingStart = Task.Run(() => DesktopLogging.Create(DesktopLogging.ResolveDirectory(context.Options.DataDirectory != null,
            context.DataDirectory, Environment.GetEnvironmentVariable), context.Options.Verbose));
        var settings = context.Settings;
        RaylibWindow? window = null;
        string? noWindow = null;
        try
        {
            window = RaylibWindow.Open(settings.Desktop.WindowWidth, settings.Desktop.WindowHeight);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or BadImageFormatException)
        {
            noWindow = ex.Message;
        }
        using (window)
        {
            using var logging = loggingStart.GetAwaiter().GetResult();
            AppLog.Use(logging.Factory);
            var log = logging.Factory.CreateLogger("Zentara.Desktop");
            // A fault that ends the process still reaches the file (its sink writes through at once).
            UnhandledExceptionEventHandler crash = (_, e) => log.LogCritical(e.ExceptionObject as Exception, "The program ends on a fault");
            AppDomain.CurrentDomain.UnhandledException += crash;
            try
            {
                var code = Run(context, logging, window, noWindow, output, error);
                log.LogInformation("Zentara stopped (exit code {ExitCode})", code);
                return code;
            }
            finally
            {
                AppDomain.CurrentDomain.UnhandledException -= crash;
                AppLog.Use(null);
            }
        }
    }

    private static int Run(LaunchContext context, DesktopLogging logging, RaylibWindow? window, string? noWindow,
        TextWriter output, TextWriter error)
    {
        var log = logging.Factory.CreateLogger("Zentara.Desktop");
        log.LogInformation("Zentara {Version} starting; data in {DataDirectory}, log files in {LogDirectory}",
            AppVersion.Display, context.DataDirectory, logging.Directory ?? "(none)");
        if (window == null)
        {
            error.WriteLine("The window cannot be opened: " + noWindow);
            log.LogInformation("No window: {Reason}", noWindow);
            return Launch.ExitNoWindow;
        }
        IconImages.ApplyToWindow();
        var settings = context.Settings;
        return new DesktopApp(context, window, output, error, logging,
            () => Task.Run(() => ServiceConnection.OpenAsync(settings.Deployment, settings.NamesNoHosts, context.DataDirectory, logging.Factory))).Loop();
    }

    private int Loop()
    {
        var exitCode = Launch.ExitOk;
        using var loop = new RaylibFrameLoop(_window, _host);
        var firstFrame = true;
        // Ctrl+C and a polite kill end the loop like closing the window: quit hooks run, the
        // preferences are written and the services stop.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            while (true)
            {
                if (_stopRequested)
                    break;
                if (!_appBuilt && _services is { IsCompleted: true })
                {
                    if (!_services.IsCompletedSuccessfully)
                    {
                        var why = _services.Exception?.GetBaseException().Message ?? "cancelled";
                        _error.WriteLine("The services could not be started: " + why);
                        exitCode = Launch.ExitServicesFailed;
                        break;
                    }
                    _connection = _services.Result;
                    if (_connection.DamagedDataNotice is { } damaged)
                        _splash.Status = damaged;
                    try
                    {
                        BuildApp(_connection);
                    }
                    catch (Exception ex)
                    {
                        _error.WriteLine("The app's scene could not be built: " + ex);
                        exitCode = Launch.ExitAppFailed;
                        break;
                    }
                }
                if (_window.ShouldClose)
                {
                    _host.Quit();
                    break;
                }
                _pacer.TargetFps = EffectiveFps();

                _pacer.BeginFrame();
                var drawn = loop.RunFrame();
                _pacer.EndFrame(_window.Renderer.LastDrawMs, _window.Renderer.LastPresentMs, drawn);
                if (firstFrame)
                {
                    firstFrame = false;
                    _output.WriteLine($"Zentara: first frame {SinceProcessStart().TotalSeconds:0.000} s after the process started");
                    // Kestrel starts on the thread pool once the splash is on screen (started sooner, it
                    // slows the first frame down); its start or failure wakes the idle loop to build the app.
                    _services = _startServices();
                    _services.ContinueWith(_ => _host.RequestFrames(), TaskScheduler.Default);
                }

                // The frame boundary: the script moves on here.
                if (_script != null && _script.Advance() == ScriptStatus.Failed)
                {
                    _error.WriteLine(_script.Failure!.Message);
                    exitCode = Launch.ExitScriptFailed;
                    break;
                }
                if (_script?.Status == ScriptStatus.Quit)
                    _output.WriteLine($"Zentara: the script quit {SinceProcessStart().TotalSeconds:0.000} s after the process started");
                if (_host.QuitRequested)
                    break;
                // A script step in progress other than a plain wait looks at every frame.
                if (_script is not { Status: ScriptStatus.Running })
                    loop.WaitForWork();
                else if (_script.WaitsUntil is { } until)
                    loop.WaitForWork(until - _host.Time.RealtimeSinceStartupAsDouble);
            }
        }
        finally
        {
            _host.Quit();
            _host.Dispose();
            var p = _pacer;
            _output.WriteLine($"Zentara: {p.Frames} drawn of {p.FramesRun} frames; frame work median {p.WorkQuantileMs(0.5):0.00} ms " +
                              $"(draw calls {p.DrawQuantileMs(0.5):0.00} ms, presenting {p.PresentQuantileMs(0.5):0.00} ms), " +
                              $"95th percentile {p.WorkQuantileMs(0.95):0.00} ms, longest {p.WorkQuantileMs(1):0.00} ms");
            _preferences?.Dispose(); // writes what is still pending
            if (_services != null)
                StopServices(_services, _error);
        }
        return exitCode;
    }

    /// <summary>Hands the data directory, the device stand-ins and the services' settings to the app and builds its scene.</summary>
    private void BuildApp(ServiceConnection connection)
    {
        _appBuilt = true;
        var desktop = _context.Settings.Desktop;
        _preferences = AppPlatform.UseDataDirectory(_context.DataDirectory);
        ZentaraApp.Build(_host, new AppEnvironment(_context.DataDirectory, connection.Settings)
        {
            Preferences = _preferences,
            DeviceIdentity = AppPlatform.DeviceIdentity,
            Connectivity = new SystemConnectivity
            {
                ForceOffline = desktop.ForceOffline,
                ServicesAreLocal = connection.Embedded != null,
            },
            Location = DesktopLocationService.ForDesktop(desktop.Latitude, desktop.Longitude, _host.Clock),
            Permissions = new DesktopPermissionService(Path.Combine(_context.DataDirectory, DesktopPermissionService.FileName)),
        });
        // Built under the splash, which now fades out above it (slowly when it tells of damaged data).
        _splash.Dismiss(connection.DamagedDataNotice is null ? 0.3f : 4f);
        WarmConnection(connection.Settings.GCloudURL);
    }

    /// <summary>
    /// Opens the shared client's connection to the list's host (TLS handshake, pinned certificate)
    /// while the first screen shows, so the first list call finds it ready. Its answer is dropped.
    /// </summary>
    private static void WarmConnection(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return;
        var client = AppPlatform.Http.For(url);
        _ = Task.Run(async () =>
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Head, new Uri(uri, "/"));
                using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException)
            {
                // The real call reports what is wrong with the host.
            }
        });
    }

    /// <summary>Stops the embedded services (waiting for a start still under way).</summary>
    private static void StopServices(Task<ServiceConnection> services, TextWriter error)
    {
        try
        {
            if (!services.Wait(TimeSpan.FromSeconds(30)))
            {
                error.WriteLine("The services did not finish starting; leaving them to the process's end.");
                return;
            }
            services.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // A failed start was reported already.
        }
    }

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
        _host.RequestFrames(); // an idle loop wakes to stop
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    /// <summary>The app's wish (it asks for 300), capped by the TargetFps setting.</summary>
    private int EffectiveFps()
    {
        var cap = _context.Settings.Desktop.TargetFps;
        var wish = _host.TargetFrameRate;
        return wish > 0 ? Math.Min(wish, cap) : cap;
    }
}
