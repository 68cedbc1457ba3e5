namespace Zentara.App.Platform;

/// <summary>A periodic timer whose elapsed callback runs on a worker thread.</summary>
public interface IPlatformTimer : IDisposable
{
    void Start();
    void Stop();
}

/// <summary>
/// Where the app gets its periodic timers. The real one is a <see cref="System.Threading.Timer"/>
/// on the thread pool; tests swap in a factory whose ticks they fire themselves.
/// </summary>
public static class PlatformTimer
{
    /// <summary>The thread-pool timers the app runs with.</summary>
    public static readonly Func<int, Action, IPlatformTimer> ThreadPool = (intervalMs, elapsed) => new ThreadPoolTimer(intervalMs, elapsed);

    /// <summary>The current scope's timer factory.</summary>
    public static Func<int, Action, IPlatformTimer> Factory
    {
        get => AppScope.Current.Timers;
        set => AppScope.Current.Timers = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IPlatformTimer Create(int intervalMs, Action elapsed) => Factory(intervalMs, elapsed);

    /// <summary>The current scope's monotonic milliseconds (the timers' own time: tests that fire ticks move it themselves).</summary>
    public static Func<long> NowMs
    {
        get => AppScope.Current.MonotonicMs;
        set => AppScope.Current.MonotonicMs = value ?? throw new ArgumentNullException(nameof(value));
    }

    sealed class ThreadPoolTimer(int intervalMs, Action elapsed) : IPlatformTimer
    {
        // The tick leaves its news for a hook to show; the window's loop may be idle, so it is woken.
        readonly Timer timer = new(_ =>
        {
            elapsed();
            Zentara.Engine.EngineHost.Current?.RequestFrames();
        }, null, Timeout.Infinite, Timeout.Infinite);

        public void Start() => timer.Change(intervalMs, intervalMs);
        public void Stop() => timer.Change(Timeout.Infinite, Timeout.Infinite);
        public void Dispose() => timer.Dispose();
    }
}
