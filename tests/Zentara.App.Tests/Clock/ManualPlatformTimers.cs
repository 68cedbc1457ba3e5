using Zentara.App.Platform;

namespace Zentara.App.Tests.Clock;

/// <summary>
/// Platform timers whose ticks the test fires itself (on the test thread, standing in for the
/// worker thread), installed for the life of the scope.
/// </summary>
public sealed class ManualPlatformTimers : IDisposable
{
    readonly Func<int, Action, IPlatformTimer> previous;
    readonly List<Manual> created = [];
    // Made before any scope (a test class's field): the timers get a scope of their own.
    readonly IDisposable? scope = AppScope.InScope ? null : AppScope.Begin();

    public ManualPlatformTimers()
    {
        previous = PlatformTimer.Factory;
        PlatformTimer.Factory = (interval, elapsed) =>
        {
            var timer = new Manual(interval, elapsed);
            lock (created) created.Add(timer);
            return timer;
        };
    }

    public IReadOnlyList<Manual> Created { get { lock (created) return [.. created]; } }

    /// <summary>Fires one elapsed event of every started timer, the way a second passing would.</summary>
    public void TickAll()
    {
        foreach (var timer in Created)
            if (timer.Started && !timer.Disposed) timer.Elapsed();
    }

    public void Dispose()
    {
        PlatformTimer.Factory = previous;
        scope?.Dispose();
    }

    public sealed class Manual(int intervalMs, Action elapsed) : IPlatformTimer
    {
        public int IntervalMs { get; } = intervalMs;
        public bool Started { get; private set; }
        public bool Disposed { get; private set; }
        public void Elapsed() => elapsed();
        public void Start() => Started = true;
        public void Stop() => Started = false;
        public void Dispose() { Started = false; Disposed = true; }
    }
}
