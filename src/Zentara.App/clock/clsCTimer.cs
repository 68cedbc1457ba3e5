using Zentara.App.Platform;
using Zentara.App.Shell;

namespace Zentara.App.Clock;

public delegate void TimeChanged(int mins, int secs);
public delegate void TimeEnded();

/// <summary>
/// A one-second countdown on a platform timer thread. The tick writes only this object's
/// counters; the main thread sets <see cref="TotalSecs"/> and <see cref="Paused"/> directly,
/// single aligned values read by the tick as they are. Event handlers are attached and detached
/// by compare-and-swap (field-like events), so either thread may do it.
/// </summary>
public sealed class clsCTimer
{
    public const int IntervalMs = 1000;

    int totalSecs;
    int minutes;
    int seconds;
    volatile bool paused;
    volatile bool running;
    IPlatformTimer? timer;
    // Bumped by Start and Stop; a late tick of a timer already replaced or stopped is ignored.
    int generation;

    // The count is also kept against the monotonic clock: when the process was stopped or the
    // machine slept, the timer fires once on resuming, not once per second missed, so the count
    // catches up with the seconds that went by since it was last set.
    readonly Func<long> nowMs = PlatformTimer.NowMs;
    readonly object gate = new();
    long anchorMs;
    int anchorSecs;
    // When the count last caught up, and by how many seconds the ticks caught up since the frame loop last asked.
    long caughtUpMs = long.MinValue / 2;
    int tickCaughtUp;

    public event TimeChanged? onTick;
    public event TimeEnded? onTimeEnded;

    public clsCTimer(int minutes, int seconds) => totalSecs = minutes * 60 + seconds;

    public clsCTimer(int totalsecs)
    {
        totalSecs = totalsecs;
        minutes = totalsecs / 60;
        seconds = totalsecs % 60;
    }

    public int TotalSecs => Volatile.Read(ref totalSecs);
    public int Minutes => Volatile.Read(ref minutes);
    public int Seconds => Volatile.Read(ref seconds);
    public bool Paused { get => paused; set => paused = value; }
    public bool Running { get => running; set => running = value; }

    public void SetTime(int minutes, int seconds) => SetTime(minutes * 60 + seconds);

    public void SetTime(int totalsecs)
    {
        lock (gate)
        {
            Volatile.Write(ref totalSecs, totalsecs);
            Anchor();
        }
    }

    // Callers hold the gate.
    void Anchor()
    {
        anchorMs = nowMs();
        anchorSecs = Volatile.Read(ref totalSecs);
    }

    /// <summary>
    /// Seconds the count is behind the monotonic clock by more than one tick's slack (0 when in
    /// step, held or stopped); the count is moved on by them and the new time reported.
    /// The frame loop calls it so the first frame after a stall shows the right time.
    /// </summary>
    public int CatchUp()
    {
        int left, skipped;
        lock (gate)
        {
            skipped = tickCaughtUp;
            tickCaughtUp = 0;
            if (!running) return skipped;
            if (paused) { Anchor(); return skipped; }
            int count = Volatile.Read(ref totalSecs);
            left = Behind(count);
            if (left == count) return skipped;
            skipped += count - left;
            caughtUpMs = nowMs();
            Write(left);
        }
        onTick?.Invoke(left / 60, left % 60);
        return skipped;
    }

    // The count the monotonic clock asks for, when the given count is more than a second above it.
    int Behind(int count)
    {
        long elapsed = (nowMs() - anchorMs + 500) / 1000;
        long due = Math.Max(0, anchorSecs - elapsed);
        return due < count - 1 ? (int)due : count;
    }

    void Write(int left)
    {
        Volatile.Write(ref totalSecs, left);
        Volatile.Write(ref minutes, left / 60);
        Volatile.Write(ref seconds, left % 60);
    }

    public void Start()
    {
        lock (gate)
        {
            paused = false;
            Anchor();
        }
        if (running) return;
        running = true;
        int mine = Interlocked.Increment(ref generation);
        var created = PlatformTimer.Create(IntervalMs, () => _Timer_Elapsed(mine));
        Interlocked.Exchange(ref timer, created)?.Dispose();
        created.Start();
    }

    public void StartPaused()
    {
        Start();
        Pause();
    }

    public void Stop()
    {
        Interlocked.Increment(ref generation);
        var old = Interlocked.Exchange(ref timer, null);
        if (old != null)
        {
            old.Stop();
            old.Dispose();
        }
        Volatile.Write(ref minutes, 0);
        Volatile.Write(ref seconds, 0);
        Volatile.Write(ref totalSecs, 0);
        running = false;
    }

    public void Pause()
    {
        lock (gate) { paused = true; Anchor(); }
    }

    public void Resume()
    {
        lock (gate) { paused = false; Anchor(); }
    }

    /// <summary>Runs on the timer's worker thread once a second.</summary>
    void _Timer_Elapsed(int ofGeneration)
    {
        if (ofGeneration != Volatile.Read(ref generation)) return;
        try
        {
            int left;
            lock (gate)
            {
                if (paused)
                {
                    // A held countdown reports the time it holds: a refresh may have set another one
                    // (SetTime) since the last tick, and the old split would be shown for as long as it stays held.
                    left = Volatile.Read(ref totalSecs);
                    Anchor();
                    Write(left);
                }
                else
                {
                    int count = Volatile.Read(ref totalSecs);
                    if (count <= 0) left = -1;
                    // The tick that was held up with the stall comes right after the frame loop caught
                    // up: that second is already counted.
                    else if (nowMs() - caughtUpMs < 500) left = count;
                    else
                    {
                        left = Behind(count - 1);
                        if (left < count - 1)
                        {
                            tickCaughtUp += count - 1 - left;
                            caughtUpMs = nowMs();
                        }
                        Write(left);
                    }
                }
            }
            if (left < 0)
            {
                Stop();
                onTimeEnded?.Invoke();
                return;
            }
            onTick?.Invoke(left / 60, left % 60);
        }
        catch (Exception ex)
        {
            // An exception escaping a thread-pool callback would end the process.
            AppLog.Exception("clsCTimer tick", ex);
        }
    }

    public override string ToString() => "clsCTimer " + TotalSecs + " s" + (paused ? " paused" : "") + (running ? " running" : "");
}
