using System.Collections;
using System.Reflection;

namespace Zentara.Engine;

/// <summary>
/// A component with lifecycle hooks and jobs.
/// <para>Hook order: <see cref="Awake"/> (when added to an active object, or when its object first
/// becomes active; also for a disabled behaviour) -> <see cref="OnEnable"/> (each time it becomes
/// enabled and active) -> <see cref="Start"/> (once, at the start of the frame before its first
/// <see cref="Update"/>) -> every frame <see cref="Update"/>, jobs, <see cref="FixedUpdate"/> per
/// physics step, <see cref="LateUpdate"/> -> <see cref="OnDisable"/> (disabled, deactivated or
/// destroyed) -> <see cref="OnDestroy"/> (only when it was awake).
/// <see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/> and
/// <see cref="OnApplicationQuit"/> reach every awake behaviour of an active object.</para>
/// <para>A behaviour whose object is destroyed during its <see cref="Awake"/> (a second singleton)
/// gets no <see cref="OnEnable"/> and no <see cref="Start"/>.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awake, _live, _started, _startQueued;
    private List<Job>? _jobs;

    /// <summary>Whether the behaviour runs; switching calls <see cref="OnEnable"/>/<see cref="OnDisable"/> on an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !_awake) return;
            if (value) GoLive(); else GoIdle();
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    internal bool IsAwake => _awake;
    internal bool IsStarted => _started;

    /// <summary>Once, when the behaviour first becomes part of an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, at the start of the frame before the behaviour's first <see cref="Update"/>.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Every physics step (a fixed 0.02 s of game time).</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Every frame, after the jobs and physics steps.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>When the behaviour stops running (disabled, deactivated, destroyed).</summary>
    protected virtual void OnDisable() { }

    /// <summary>When the app is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>When the app gains (true) or loses (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    /// <summary>When the app quits.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>When the behaviour or its object is destroyed (only if it was awake).</summary>
    protected virtual void OnDestroy() { }

    internal void CallStart() { _startQueued = false; if (_live && !_started) { _started = true; Guard(Start); } }
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    internal void ObjectActivated()
    {
        if (IsDestroyed) return;
        if (!_awake)
        {
            _awake = true;
            Host?.Register(this);
            Guard(Awake);
            if (IsDestroyed || GameObject.IsDestroyed || GameObject.IsDestroyPending || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled) GoLive();
    }

    internal void ObjectDeactivated()
    {
        GoIdle();
        StopAllJobs();
    }

    private void GoLive()
    {
        if (_live || !GameObject.ActiveInHierarchy || GameObject.IsDestroyPending) return;
        _live = true;
        Guard(OnEnable);
        if (!_started && !_startQueued && _live)
        {
            _startQueued = true;
            Host?.QueueStart(this);
        }
    }

    private void GoIdle()
    {
        if (!_live) return;
        _live = false;
        Guard(OnDisable);
    }

    internal override void DestroyComponent()
    {
        if (IsDestroyed) return;
        GoIdle();
        StopAllJobs();
        Host?.CancelInvokes(this);
        if (_awake) Guard(OnDestroy);
        base.DestroyComponent();
        Host?.MarkCompact();
    }

    internal override void ResetCloneState()
    {
        _awake = _live = _started = _startQueued = false;
        _jobs = null;
    }

    private void Guard(Action hook)
    {
        try { hook(); }
        catch (Exception e) { (Host ?? throw new InvalidOperationException("No engine host.", e)).ReportError(e); }
    }

    // ---- jobs ----

    /// <summary>Starts a job running <paramref name="routine"/>; it runs to its first wait at once.</summary>
    public Job StartJob(IEnumerator routine) => StartJobCore(routine ?? throw new ArgumentNullException(nameof(routine)), null);

    /// <summary>
    /// Starts the behaviour's routine named <paramref name="methodName"/> (a method returning
    /// IEnumerator, with no parameter or one taking <paramref name="arg"/>). Only jobs started this
    /// way are reached by <see cref="StopJob(string)"/>.
    /// </summary>
    public Job StartJob(string methodName, object? arg = null)
    {
        var routine = FindRoutine(methodName, arg);
        return StartJobCore(routine, methodName);
    }

    private Job StartJobCore(IEnumerator routine, string? name)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{this} is destroyed; cannot start a job.");
        var host = Host ?? throw new InvalidOperationException("No engine host.");
        if (!GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"'{GameObject.Name}' is inactive; a job cannot start on it.");
        var job = new Job(this, routine, name);
        (_jobs ??= []).Add(job);
        host.Jobs.Add(job);
        return job;
    }

    private IEnumerator FindRoutine(string methodName, object? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? match = null;
        for (var t = GetType(); t is not null && match is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && arg is null) { match = m; break; }
                if (ps.Length == 1 && (arg is null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null
                                                   : ps[0].ParameterType.IsInstanceOfType(arg))) { match = m; break; }
            }
        }
        if (match is null)
            throw new MissingMethodException($"{GetType().Name} has no routine '{methodName}' taking {(arg is null ? "no argument" : arg.GetType().Name)}.");
        var args = match.GetParameters().Length == 0 ? null : new[] { arg };
        try { return (IEnumerator)match.Invoke(this, args)!; }
        catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
    }

    /// <summary>Stops <paramref name="job"/> when it runs on this behaviour.</summary>
    public void StopJob(Job? job)
    {
        if (job is null || job.Owner != this) return;
        ForgetJob(job);
        job.Finish();
    }

    /// <summary>Stops the jobs of this behaviour that run <paramref name="routine"/> (the object a job was started with).</summary>
    public void StopJob(IEnumerator? routine)
    {
        if (routine is null || _jobs is null) return;
        foreach (var j in _jobs.ToArray())
            if (ReferenceEquals(j.Routine, routine)) StopJob(j);
    }

    /// <summary>Stops the jobs started by the name <paramref name="methodName"/>; jobs started from a routine object are not touched.</summary>
    public void StopJob(string methodName)
    {
        if (_jobs is null) return;
        foreach (var j in _jobs.ToArray())
            if (j.Name == methodName) StopJob(j);
    }

    /// <summary>Stops every job of this behaviour.</summary>
    public void StopAllJobs()
    {
        if (_jobs is null || _jobs.Count == 0) return;
        var all = _jobs.ToArray();
        _jobs.Clear();
        foreach (var j in all) j.Finish();
    }

    /// <summary>The jobs of this behaviour still running.</summary>
    public IReadOnlyList<Job> RunningJobs => _jobs is null ? [] : _jobs.ToArray();

    internal void ForgetJob(Job job) => _jobs?.Remove(job);

    // ---- repeating calls ----

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds (0: at once, inside this call),
    /// then every <paramref name="interval"/> seconds of game time, until <see cref="CancelInvoke()"/>
    /// or destruction. Keeps running while the object is inactive; not while paused.
    /// </summary>
    public void InvokeRepeating(Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "The interval must be positive.");
        (Host ?? throw new InvalidOperationException("No engine host.")).AddInvoke(this, action, delay, interval);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        (Host ?? throw new InvalidOperationException("No engine host.")).AddInvoke(this, action, delay, 0);
    }

    /// <summary>Cancels every pending call of <see cref="InvokeRepeating"/>/<see cref="Invoke"/> of this behaviour.</summary>
    public void CancelInvoke() => Host?.CancelInvokes(this);

    /// <summary>Cancels the pending calls of <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => Host?.CancelInvokes(this, action);

    /// <summary>True when a call of this behaviour is pending.</summary>
    public bool IsInvoking() => Host?.HasInvokes(this) ?? false;
}
