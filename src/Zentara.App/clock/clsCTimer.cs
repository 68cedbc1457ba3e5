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

    public void SetTime(int minutes, int seconds) => Volatile.Write(ref totalSecs, minutes * 60 + seconds);
    public void SetTime(int totalsecs) => Volatile.Write(ref totalSecs, totalsecs);

    public void Start()
    {
        paused = false;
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
        paused = true;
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

    public void Pause() => paused = true;
    public void Resume() => paused = false;

    /// <summary>Runs on the timer's worker thread once a second.</summary>
    void _Timer_Elapsed(int ofGeneration)
    {
        if (ofGeneration != Volatile.Read(ref generation)) return;
        try
        {
            if (paused)
            {
                // A held countdown reports the time it holds: a refresh may have set another one
                // (SetTime) since the last tick, and the old split would be shown for as long as it stays held.
                int held = Volatile.Read(ref totalSecs);
                Volatile.Write(ref minutes, held / 60);
                Volatile.Write(ref seconds, held % 60);
                onTick?.Invoke(held / 60, held % 60);
                return;
            }
            int left = Volatile.Read(ref totalSecs);
            if (left <= 0)
            {
                Stop();
                onTimeEnded?.Invoke();
                return;
            }
            left--;
            Volatile.Write(ref totalSecs, left);
            Volatile.Write(ref minutes, left / 60);
            Volatile.Write(ref seconds, left % 60);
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
