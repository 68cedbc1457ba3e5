using Zentara.App.Shell;
using Zentara.Engine;

namespace Zentara.App.Platform;

/// <summary>A way of finding the position: the system's service, a position from the settings.</summary>
public interface ILocationSource
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>
    /// Finds the position: the first fix, or null when this source has none (absent, refused,
    /// no answer in its own time). Later fixes, when the source keeps running, go to
    /// <paramref name="update"/> until <paramref name="cancel"/> fires.
    /// </summary>
    Task<LocationInfo?> LocateAsync(double desiredAccuracyInMeters, Action<LocationInfo> update, CancellationToken cancel);
}

/// <summary>The position given in the settings: found at once.</summary>
public sealed class FixedLocationSource(double latitude, double longitude) : ILocationSource
{
    public string Name => "settings";

    public Task<LocationInfo?> LocateAsync(double desiredAccuracyInMeters, Action<LocationInfo> update, CancellationToken cancel) =>
        Task.FromResult<LocationInfo?>(new LocationInfo(latitude, longitude, 0, DateTimeOffset.UtcNow));
}

/// <summary>
/// The desktop's location service. Its sources are asked in order; the first that finds a
/// position makes the service run. When none does, the service keeps initialising until
/// <see cref="FailureWaitSeconds"/> have passed since the start and then fails, as a phone's
/// service does when it cannot get a fix.
/// </summary>
/// <remarks>
/// The sources answer on worker threads. They write only the fix and then the outcome
/// (volatile), and the main thread derives the status from those when it reads it.
/// </remarks>
public sealed class DesktopLocationService : ILocationService
{
    public const double DefaultFailureWaitSeconds = 3;

    private readonly IReadOnlyList<ILocationSource> _sources;
    private readonly IClock _clock;
    private CancellationTokenSource? _run;
    private int _generation;
    private double _startedAt;
    private bool _started;

    // Written by the source tasks: the fix first, then the outcome.
    private LocationInfo _fix;
    private volatile int _outcome; // 0 none yet, 1 found, 2 none found
    private readonly object _fixGate = new();

    /// <param name="permitted">
    /// Whether the player allows the location now; without it the service fails at once and no
    /// source is asked, as a phone's service does without the permission. Null: always allowed.
    /// </param>
    public DesktopLocationService(IReadOnlyList<ILocationSource> sources, IClock clock, double failureWaitSeconds = DefaultFailureWaitSeconds,
        Func<bool>? permitted = null)
    {
        _sources = sources ?? throw new ArgumentNullException(nameof(sources));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        FailureWaitSeconds = failureWaitSeconds;
        _permitted = permitted;
    }

    private readonly Func<bool>? _permitted;
    private bool _refused;

    /// <summary>Asks the app's permissions whether the coarse location is allowed.</summary>
    public static bool LocationPermitted() => AppPlatform.Permissions.HasUserAuthorizedPermission(Permission.CoarseLocation);

    /// <summary>
    /// The service of the desktop program: the position of the settings when one is given (it
    /// stands for the device wherever the program runs), else the system's GeoClue service.
    /// </summary>
    /// <param name="permitted">Whether the location is allowed now; by default the app's permission answers.</param>
    public static DesktopLocationService ForDesktop(double? latitude, double? longitude, IClock clock, Func<bool>? permitted = null)
    {
        var sources = new List<ILocationSource>();
        if (latitude is { } lat && longitude is { } lon && double.IsFinite(lat) && double.IsFinite(lon))
            sources.Add(new FixedLocationSource(lat, lon));
        else
            sources.Add(new GeoClueLocationSource());
        return new DesktopLocationService(sources, clock, permitted: permitted ?? LocationPermitted);
    }

    public double FailureWaitSeconds { get; }

    /// <summary>True when every source has answered without a position (the failure may still be waiting).</summary>
    public bool HasGivenUp => _started && _outcome == 2;

    public double DesiredAccuracyInMeters { get; private set; }

    public LocationServiceStatus Status
    {
        get
        {
            if (!_started)
                return LocationServiceStatus.Stopped;
            if (_refused)
                return LocationServiceStatus.Failed;
            return _outcome switch
            {
                1 => LocationServiceStatus.Running,
                2 when _clock.Now - _startedAt >= FailureWaitSeconds => LocationServiceStatus.Failed,
                _ => LocationServiceStatus.Initializing,
            };
        }
    }

    public LocationInfo LastData
    {
        get
        {
            lock (_fixGate)
                return _fix;
        }
    }

    public void Start(double desiredAccuracyInMeters)
    {
        DesiredAccuracyInMeters = desiredAccuracyInMeters;
        var status = Status;
        if (status is LocationServiceStatus.Initializing or LocationServiceStatus.Running)
            return;
        Cancel();
        _started = true;
        _startedAt = _clock.Now;
        _refused = _permitted != null && !_permitted();
        if (_refused)
        {
            AppLog.Log("Location: the location permission is not granted");
            return;
        }
        lock (_fixGate)
            _fix = default;
        _outcome = 0;
        var run = new CancellationTokenSource();
        _run = run;
        var generation = Interlocked.Increment(ref _generation);
        _ = RunAsync(generation, desiredAccuracyInMeters, run.Token);
    }

    public void Stop()
    {
        Cancel();
        _started = false;
        _refused = false;
        _outcome = 0;
    }

    private void Cancel()
    {
        Interlocked.Increment(ref _generation);
        var run = _run;
        _run = null;
        if (run == null)
            return;
        try
        {
            run.Cancel();
        }
        catch (AggregateException ex)
        {
            AppLog.Exception("Location stop", ex);
        }
        run.Dispose();
    }

    private async Task RunAsync(int generation, double accuracy, CancellationToken cancel)
    {
        foreach (var source in _sources)
        {
            LocationInfo? fix;
            try
            {
                fix = await source.LocateAsync(accuracy, info => Publish(generation, info), cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                AppLog.Log("Location source " + source.Name + " failed: " + ex.GetType().Name + ": " + ex.Message);
                fix = null;
            }
            if (generation != Volatile.Read(ref _generation))
                return;
            if (fix is { } found)
            {
                Publish(generation, found);
                return;
            }
            AppLog.Log("Location source " + source.Name + " has no position");
        }
        if (generation == Volatile.Read(ref _generation))
            _outcome = 2;
    }

    private void Publish(int generation, LocationInfo info)
    {
        if (generation != Volatile.Read(ref _generation))
            return;
        lock (_fixGate)
            _fix = info;
        _outcome = 1;
    }
}
