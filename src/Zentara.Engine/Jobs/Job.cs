using System.Collections;

namespace Zentara.Engine;

/// <summary>
/// A running routine of a behaviour: resumed once per frame, after a wait in seconds, at the
/// end of the frame, when a condition holds, or when another job ends. Nested routines run inside it.
/// </summary>
public sealed class Job
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal int ReadyFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal bool ConditionTarget;
    internal Job? Awaited;

    internal Job(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
        Stack.Push(routine);
    }

    /// <summary>The behaviour running the job.</summary>
    public Behaviour Owner { get; }

    /// <summary>The routine the job was started with.</summary>
    public IEnumerator Routine { get; }

    /// <summary>The routine's method name when started by name; null when started from a routine object.</summary>
    public string? Name { get; }

    /// <summary>True until the routine ends or the job is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the job (nothing when it has ended already).</summary>
    public void Stop() => Owner.StopJob(this);

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }

    /// <inheritdoc />
    public override string ToString() => $"Job {Name ?? Routine.GetType().Name} on {Owner}{(IsRunning ? "" : " (ended)")}";
}

internal enum WaitKind { Frame, Seconds, RealSeconds, EndOfFrame, Condition, Job }

/// <summary>Resumes the job after this many seconds of game time (frozen while paused).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the job after this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>The wait in seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the job at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one instance (it carries no state).</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes the job in the first frame in which the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    /// <summary>The condition.</summary>
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Resumes the job in the first frame in which the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    /// <summary>The condition.</summary>
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Runs and resumes jobs for one host.</summary>
internal sealed class JobRunner(EngineHost host)
{
    private readonly List<Job> _jobs = [];
    private readonly List<Job> _endOfFrame = [];
    private bool _inEndOfFrame;

    public int Count => _jobs.Count;

    public void Add(Job job)
    {
        _jobs.Add(job);
        Step(job);
    }

    /// <summary>
    /// When the jobs next need a frame: <paramref name="everyFrame"/> when one waits for a frame,
    /// the end of a frame or a condition (checked each frame); otherwise the earliest game-time
    /// and real-time deadlines (infinity when none).
    /// </summary>
    public void Schedule(out bool everyFrame, out double gameDeadline, out double realDeadline)
    {
        everyFrame = false;
        gameDeadline = realDeadline = double.PositiveInfinity;
        foreach (var j in _jobs)
        {
            if (!j.IsRunning) continue;
            switch (j.Kind)
            {
                case WaitKind.Seconds: gameDeadline = Math.Min(gameDeadline, j.ResumeAt); break;
                case WaitKind.RealSeconds: realDeadline = Math.Min(realDeadline, j.ResumeAt); break;
                // A job waiting for another resumes in a frame the other's own wait brings.
                case WaitKind.Job: break;
                default: everyFrame = true; return;
            }
        }
    }

    /// <summary>Resumes every job whose wait is over (jobs started during the pass wait for the next frame); returns how many it resumed.</summary>
    public int RunFrameJobs()
    {
        var resumed = 0;
        var frame = host.Time.FrameCount;
        var now = host.Time.TimeD;
        var real = host.Time.RealtimeSinceStartupAsDouble;
        var n = _jobs.Count;
        for (var i = 0; i < n && i < _jobs.Count; i++)
        {
            var j = _jobs[i];
            if (!j.IsRunning || j.ReadyFrame > frame) continue;
            var go = j.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => now + 1e-9 >= j.ResumeAt,
                WaitKind.RealSeconds => real + 1e-9 >= j.ResumeAt,
                WaitKind.Condition => Check(j),
                WaitKind.Job => j.Awaited is not { IsRunning: true },
                _ => false,
            };
            if (!go) continue;
            resumed++;
            Step(j);
        }
        _jobs.RemoveAll(static j => !j.IsRunning);
        return resumed;
    }

    /// <summary>Resumes the jobs waiting for the end of this frame; returns how many it resumed.</summary>
    public int RunEndOfFrame()
    {
        var resumed = 0;
        var frame = host.Time.FrameCount;
        _inEndOfFrame = true;
        try
        {
            _endOfFrame.Clear();
            foreach (var j in _jobs)
                if (j.IsRunning && j.Kind == WaitKind.EndOfFrame && j.ReadyFrame <= frame) _endOfFrame.Add(j);
            foreach (var j in _endOfFrame)
                if (j.IsRunning && j.Kind == WaitKind.EndOfFrame) { resumed++; Step(j); }
            _endOfFrame.Clear();
        }
        finally { _inEndOfFrame = false; }
        _jobs.RemoveAll(static j => !j.IsRunning);
        return resumed;
    }

    public void StopAll()
    {
        foreach (var j in _jobs) j.Finish();
        _jobs.Clear();
    }

    private bool Check(Job j)
    {
        try { return j.Condition!() == j.ConditionTarget; }
        catch (Exception e)
        {
            j.Owner.ForgetJob(j);
            j.Finish();
            host.ReportError(e);
            return false;
        }
    }

    // Runs the job to its next wait. A nested routine runs at once; when it ends its parent goes on in the same step.
    private void Step(Job j)
    {
        var frame = host.Time.FrameCount;
        while (j.IsRunning)
        {
            var top = j.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                End(j);
                host.ReportError(e);
                return;
            }
            if (!j.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                j.Stack.Pop();
                if (j.Stack.Count == 0) { End(j); return; }
                continue;
            }
            j.ReadyFrame = frame + 1;
            switch (top.Current)
            {
                case null:
                    j.Kind = WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    j.Kind = WaitKind.Seconds;
                    j.ResumeAt = host.Time.TimeD + EngineTime.Seconds(w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    j.Kind = WaitKind.RealSeconds;
                    j.ResumeAt = host.Time.RealtimeSinceStartupAsDouble + EngineTime.Seconds(w.Seconds);
                    return;
                case WaitForEndOfFrame:
                    j.Kind = WaitKind.EndOfFrame;
                    j.ReadyFrame = _inEndOfFrame ? frame + 1 : frame;
                    return;
                case WaitUntil u:
                    j.Kind = WaitKind.Condition;
                    j.Condition = u.Predicate;
                    j.ConditionTarget = true;
                    return;
                case WaitWhile w:
                    j.Kind = WaitKind.Condition;
                    j.Condition = w.Predicate;
                    j.ConditionTarget = false;
                    return;
                case Job other:
                    if (other == j) { End(j); host.ReportError(new InvalidOperationException("A job cannot wait for itself.")); return; }
                    if (!other.IsRunning) continue;
                    j.Kind = WaitKind.Job;
                    j.Awaited = other;
                    return;
                case IEnumerator nested:
                    j.Stack.Push(nested);
                    continue;
                case var other:
                    End(j);
                    host.ReportError(new InvalidOperationException(
                        $"A job yielded a {other.GetType().Name}; jobs wait for null, WaitForSeconds, WaitForEndOfFrame, WaitUntil, WaitWhile, a Job or an IEnumerator."));
                    return;
            }
        }
    }

    private static void End(Job j)
    {
        j.Owner.ForgetJob(j);
        j.Finish();
    }
}
