using System.Reflection;
using System.Runtime.ExceptionServices;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;

namespace Zentara.Engine;

/// <summary>
/// Runs one scene frame by frame. A frame: input poll -> Start of new behaviours -> pointer and
/// key events -> Update -> jobs and repeating calls -> FixedUpdate per 0.02 s physics step ->
/// LateUpdate -> <see cref="BeforeRender"/> (layout) -> rendering (when a renderer is given) ->
/// end-of-frame jobs -> deferred destruction. Paused, a frame does nothing (no hooks, no jobs) and game time stands still.
/// </summary>
public sealed class EngineHost : IDisposable
{
    /// <summary>The reference canvas: 1080 x 1920 units, origin top-left, y down.</summary>
    public static readonly RectF DefaultCanvas = new(0, 0, 1080, 1920);

    /// <summary>The longest game time one frame's physics steps catch up on.</summary>
    public const double MaximumDeltaTime = 1.0 / 3.0;

    private static readonly AsyncLocal<EngineHost?> CurrentLocal = new();
    private static EngineHost? _lastCreated;

    private readonly IClock _clock;
    private readonly List<Behaviour> _all = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<InvokeEntry> _invokes = [];
    private double _lastClock;
    private double _fixedAccumulator;
    private bool _compact;
    private bool _disposed;

    // Drawing on demand: the signature of the last frame drawn, and what asks for frames.
    private readonly FrameSignature _signature = new();
    private ulong _drawnSignature;
    private bool _everDrawn;
    private int _redrawRequested;
    private int _frameRequested;
    private readonly object _requestGate = new();
    private double _framesUntil = double.NegativeInfinity;
    private int _lastActiveFrame = int.MinValue / 2;
    private System.Numerics.Vector2 _lastPointer;

    /// <summary>Creates a host; it becomes <see cref="Current"/>.</summary>
    public EngineHost(IClock clock, ITextMeasurer measurer, ITextureLoader? textures = null, IInputSource? input = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        TextMeasurer = measurer ?? throw new ArgumentNullException(nameof(measurer));
        Textures = textures ?? new HeadlessTextureLoader();
        Injector = new InputInjector(input);
        Time = new EngineTime(clock);
        _lastClock = clock.Now;
        Jobs = new JobRunner(this);
        Scene = new Scene(this);
        EventSystem = new EventSystem(this);
        MakeCurrent();
    }

    /// <summary>The host of this flow of execution (the last one created or run when none was set here).</summary>
    public static EngineHost? Current => CurrentLocal.Value is { _disposed: false } h ? h : _lastCreated is { _disposed: false } g ? g : null;

    /// <summary>Makes this host <see cref="Current"/> (done by the constructor and every frame).</summary>
    public void MakeCurrent()
    {
        if (CurrentLocal.Value != this) CurrentLocal.Value = this;
        _lastCreated = this;
    }

    /// <summary>The scene.</summary>
    public Scene Scene { get; }

    /// <summary>Frame and game time.</summary>
    public EngineTime Time { get; }

    /// <summary>The clock driving the frames.</summary>
    public IClock Clock => _clock;

    /// <summary>The canvas in reference units.</summary>
    public RectF CanvasRect => DefaultCanvas;

    /// <summary>Frames per second the backend's loop aims at (the host itself does not wait).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the window should cover the screen (read by the backend).</summary>
    public bool FullScreen { get; set; }

    /// <summary>What the player did in this frame.</summary>
    public InputState Input { get; private set; } = InputState.Idle;

    /// <summary>Queues input for coming frames over the backend's input source.</summary>
    public InputInjector Injector { get; private set; }

    /// <summary>Measures text as the renderer draws it.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>Same as <see cref="TextMeasurer"/>.</summary>
    public ITextMeasurer Measurer => TextMeasurer;

    /// <summary>Turns picture bytes into textures.</summary>
    public ITextureLoader Textures { get; }

    /// <summary>Pointer raycasts, pointer/drag/scroll events and the selected object receiving keys.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while the app has focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// When true, <see cref="RunFrame"/> draws only a frame that would look different from the
    /// last one drawn (or after <see cref="RequestRedraw"/>); the window's loop sets it, so an idle
    /// screen costs no drawing. Off by default: every frame given a renderer is drawn.
    /// </summary>
    public bool DrawOnlyChanges { get; set; }

    /// <summary>Frames that reached the renderer.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Whether the last frame reached the renderer.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>
    /// How many frames after the last sign of life (input, a start, a job or repeating call
    /// resumed, a changed picture) go on at the full rate: chains of hooks reacting to each other
    /// in Update settle within them.
    /// </summary>
    public int SettleFrames { get; set; } = 3;

    /// <summary>
    /// Raised, on whatever thread asked, by <see cref="RequestFrames"/> and <see cref="RequestRedraw"/>:
    /// a loop waiting for work wakes up.
    /// </summary>
    public event Action? WakeRequested;

    /// <summary>Set by <see cref="Quit"/>; the backend's loop ends.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>How often <see cref="ReleaseUnusedAssets"/> was called.</summary>
    public int ReleaseUnusedAssetsCount { get; private set; }

    /// <summary>
    /// Raised every frame after LateUpdate and before the draw pass (also when the frame is not
    /// drawn): the place for layout, which must see the frame's final sizes.
    /// </summary>
    public event Action? BeforeRender;

    /// <summary>Raised by <see cref="ReleaseUnusedAssets"/>.</summary>
    public event Action? AssetsReleased;

    /// <summary>
    /// When true, an exception thrown by a hook, job or event handler is rethrown out of the frame
    /// (tests); when false it goes to <see cref="ErrorLog"/> and the frame goes on.
    /// </summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Where caught exceptions go when <see cref="RethrowErrors"/> is false.</summary>
    public Action<Exception> ErrorLog { get; set; } = e => Console.Error.WriteLine($"[engine] {e}");

    /// <summary>Number of exceptions caught in hooks, jobs and handlers.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of running jobs.</summary>
    public int JobCount => Jobs.Count;

    internal JobRunner Jobs { get; }

    /// <summary>Plugs in the backend's input (queued injected input is dropped).</summary>
    public void SetInputSource(IInputSource? source) => Injector = new InputInjector(source);

    /// <summary>
    /// Asks for frames at the full rate for the next <paramref name="seconds"/> (0: at least the
    /// next frame). Any thread may ask: a worker that left something for a hook to pick up does.
    /// </summary>
    public void RequestFrames(double seconds = 0)
    {
        if (seconds > 0)
        {
            var until = _clock.Now + seconds;
            lock (_requestGate) _framesUntil = Math.Max(_framesUntil, until);
        }
        Volatile.Write(ref _frameRequested, 1);
        WakeRequested?.Invoke();
    }

    /// <summary>Has the next frame drawn whether or not it changed (the window was resized or uncovered). Any thread.</summary>
    public void RequestRedraw()
    {
        Volatile.Write(ref _redrawRequested, 1);
        WakeRequested?.Invoke();
    }

    /// <summary>
    /// Seconds of clock time until a frame has something to do: 0 while anything runs frame by
    /// frame (input, queued gestures, a tween or other job waiting for a frame or a condition, a
    /// frame asked for, the settling time after activity); else until the first timed job or
    /// repeating call is due; infinity when only input or <see cref="RequestFrames"/> can bring work.
    /// </summary>
    public double SecondsUntilNextFrame()
    {
        if (Volatile.Read(ref _frameRequested) != 0 || Volatile.Read(ref _redrawRequested) != 0)
            return 0;
        var now = _clock.Now;
        lock (_requestGate)
            if (_framesUntil > now) return 0;
        // Paused, frames run nothing: only the window (a restore) or a request brings work.
        if (IsPaused) return double.PositiveInfinity;
        if (_startQueue.Count > 0 || !Injector.IsIdle || Time.FrameCount - _lastActiveFrame < SettleFrames) return 0;

        Jobs.Schedule(out var everyFrame, out var gameDeadline, out var realDeadline);
        if (everyFrame) return 0;
        foreach (var e in _invokes)
            if (!e.Cancelled) gameDeadline = Math.Min(gameDeadline, e.Next);
        // Game time moves with the clock from the last frame's reading on.
        var due = Math.Min(_lastClock + (gameDeadline - Time.TimeD), realDeadline + Time.Origin);
        return Math.Max(0, due - now);
    }

    /// <summary>
    /// Runs one frame. With a renderer the scene is drawn between LateUpdate and the end-of-frame
    /// jobs (with <see cref="DrawOnlyChanges"/>, only when the picture changed).
    /// </summary>
    public void RunFrame(IRenderer? renderer = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        var now = _clock.Now;
        var delta = Math.Max(0, now - _lastClock);
        _lastClock = now;
        Volatile.Write(ref _frameRequested, 0);
        if (IsPaused)
        {
            Time.DeltaD = 0;
            LastFrameDrawn = false;
            if (renderer is not null) DrawFrame(renderer);
            return;
        }

        Time.FrameCount++;
        Time.TimeD += delta;
        Time.DeltaD = delta;

        Input = Injector.Poll();
        var active = IsActive(Input) || _startQueue.Count > 0;
        RunStarts();
        EventSystem.Process(Input);
        RunList(_updaters, 0);
        if (Jobs.RunFrameJobs() > 0) active = true;
        if (RunInvokes()) active = true;

        _fixedAccumulator += Math.Min(delta, MaximumDeltaTime);
        var step = Time.FixedDeltaTime;
        while (_fixedAccumulator + 1e-9 >= step)
        {
            _fixedAccumulator -= step;
            Time.FixedTimeD += step;
            Time.InFixedStep = true;
            try { RunList(_fixedUpdaters, 1); }
            finally { Time.InFixedStep = false; }
        }

        RunList(_lateUpdaters, 2);
        RaiseBeforeRender();
        LastFrameDrawn = false;
        if (renderer is not null) DrawFrame(renderer);
        if (Jobs.RunEndOfFrame() > 0) active = true;
        Scene.FlushDestroyed();
        if (_compact) Compact();
        if (active || LastFrameDrawn) _lastActiveFrame = Time.FrameCount;
    }

    private bool IsActive(InputState input)
    {
        var moved = input.PointerPosition != _lastPointer;
        _lastPointer = input.PointerPosition;
        return moved || input.PointerDown || input.PointerHeld || input.PointerUp || input.WheelDelta != 0
               || input.BackPressed || input.TypedText.Length > 0 || input.KeysPressed != Keys.None;
    }

    private void DrawFrame(IRenderer renderer)
    {
        if (DrawOnlyChanges)
        {
            var forced = Interlocked.Exchange(ref _redrawRequested, 0) != 0;
            Render(_signature);
            if (!forced && _everDrawn && _signature.Last == _drawnSignature) return;
            _drawnSignature = _signature.Last;
            _everDrawn = true;
        }
        Render(renderer);
        FramesDrawn++;
        LastFrameDrawn = true;
    }

    /// <summary>Runs <paramref name="frames"/> frames; with a <see cref="ManualClock"/> each first moves it by <paramref name="frameSeconds"/>.</summary>
    public void RunFrames(int frames, double frameSeconds = 1 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            if (_clock is ManualClock m && frameSeconds > 0) m.Advance(frameSeconds);
            RunFrame();
        }
    }

    /// <summary>Moves a <see cref="ManualClock"/> forward by <paramref name="seconds"/>, running a frame every <paramref name="frame"/> seconds.</summary>
    public void AdvanceSeconds(double seconds, double frame = 1 / 60.0)
    {
        if (_clock is not ManualClock m) throw new InvalidOperationException("AdvanceSeconds needs a ManualClock.");
        if (frame <= 0) throw new ArgumentOutOfRangeException(nameof(frame));
        var left = seconds;
        while (left > 1e-9)
        {
            var d = Math.Min(frame, left);
            m.Advance(d);
            left -= d;
            RunFrame();
        }
    }

    /// <summary>Draws the scene: depth-first in child order, inactive objects skipped, canvas-group alpha multiplied.</summary>
    public void Render(IRenderer renderer)
    {
        renderer.BeginFrame();
        try { SceneRenderer.Render(this, renderer); }
        finally { renderer.EndFrame(); }
    }

    /// <summary>Pauses (true) or resumes the app; behaviours get <c>OnApplicationPause</c>.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        if (paused) Broadcast(b => b.CallPause(true));
        IsPaused = paused;
        if (!paused)
        {
            _lastClock = _clock.Now; // the paused span is not game time
            Broadcast(b => b.CallPause(false));
        }
    }

    /// <summary>The app gains or loses focus; behaviours get <c>OnApplicationFocus</c>.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Broadcast(b => b.CallFocus(focused));
    }

    /// <summary>Sends <c>OnApplicationQuit</c> to every behaviour, then sets <see cref="QuitRequested"/>.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        Broadcast(b => b.CallQuit());
        QuitRequested = true;
    }

    /// <summary>Asks for assets no longer in use to be released.</summary>
    public void ReleaseUnusedAssets()
    {
        ReleaseUnusedAssetsCount++;
        AssetsReleased?.Invoke();
    }

    /// <summary>Destroys every object (OnDisable, OnDestroy) and stops every job.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Scene.DestroyAll();
        Jobs.StopAll();
        _invokes.Clear();
        _disposed = true;
        if (CurrentLocal.Value == this) CurrentLocal.Value = null;
        if (_lastCreated == this) _lastCreated = null;
    }

    private void RaiseBeforeRender()
    {
        var handlers = BeforeRender;
        if (handlers is null) return;
        if (handlers.HasSingleTarget)
        {
            try { handlers(); }
            catch (Exception e) { ReportError(e); }
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { ReportError(e); }
        }
    }

    internal void ReportError(Exception e)
    {
        ErrorCount++;
        if (RethrowErrors) ExceptionDispatchInfo.Capture(e).Throw();
        try { ErrorLog(e); } catch { /* a failing log must not stop the frame */ }
    }

    // ---- behaviours ----

    private static readonly Dictionary<Type, int> HookMask = [];

    internal void Register(Behaviour b)
    {
        _all.Add(b);
        var mask = MaskOf(b.GetType());
        if ((mask & 1) != 0) _updaters.Add(b);
        if ((mask & 2) != 0) _fixedUpdaters.Add(b);
        if ((mask & 4) != 0) _lateUpdaters.Add(b);
        _compact = true;
    }

    private static int MaskOf(Type t)
    {
        lock (HookMask)
        {
            if (HookMask.TryGetValue(t, out var m)) return m;
            m = (Overrides(t, "Update") ? 1 : 0) | (Overrides(t, "FixedUpdate") ? 2 : 0) | (Overrides(t, "LateUpdate") ? 4 : 0);
            return HookMask[t] = m;
        }
    }

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    private void RunStarts()
    {
        // Behaviours made during a Start get theirs in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (!b.IsDestroyed) b.CallStart();
        }
        _startQueue.Clear();
    }

    private void RunList(List<Behaviour> list, int which)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled || !b.IsStarted) continue;
            try
            {
                switch (which)
                {
                    case 0: b.CallUpdate(); break;
                    case 1: b.CallFixedUpdate(); break;
                    default: b.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportError(e); }
        }
    }

    private void Broadcast(Action<Behaviour> hook)
    {
        foreach (var b in _all.ToArray())
        {
            if (b.IsDestroyed || !b.IsAwake || !b.GameObject.ActiveInHierarchy) continue;
            try { hook(b); }
            catch (Exception e) { ReportError(e); }
        }
    }

    private void Compact()
    {
        _compact = false;
        static bool Dead(Behaviour b) => b.IsDestroyed;
        _all.RemoveAll(Dead);
        _updaters.RemoveAll(Dead);
        _fixedUpdaters.RemoveAll(Dead);
        _lateUpdaters.RemoveAll(Dead);
    }

    internal void MarkCompact() => _compact = true;

    // ---- repeating calls ----

    private sealed class InvokeEntry(Behaviour owner, Action action, double next, double interval)
    {
        public readonly Behaviour Owner = owner;
        public readonly Action Action = action;
        public double Next = next;
        public readonly double Interval = interval;
        public bool Cancelled;
    }

    internal void AddInvoke(Behaviour owner, Action action, float delay, float interval)
    {
        var entry = new InvokeEntry(owner, action, Time.TimeD + Math.Max(0, EngineTime.Seconds(delay)), EngineTime.Seconds(interval));
        _invokes.Add(entry);
        if (delay <= 0)
        {
            entry.Next = Time.TimeD + entry.Interval;
            if (interval <= 0) entry.Cancelled = true;
            Call(entry);
        }
    }

    internal void CancelInvokes(Behaviour owner, Action? action = null)
    {
        foreach (var e in _invokes)
            if (e.Owner == owner && (action is null || e.Action == action)) e.Cancelled = true;
    }

    internal bool HasInvokes(Behaviour owner)
    {
        foreach (var e in _invokes)
            if (e.Owner == owner && !e.Cancelled) return true;
        return false;
    }

    // At most one call per entry and frame; the schedule keeps its rhythm (next += interval).
    private bool RunInvokes()
    {
        if (_invokes.Count == 0) return false;
        var called = false;
        var n = _invokes.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _invokes[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (Time.TimeD + 1e-9 < e.Next) continue;
            if (e.Interval > 0) e.Next += e.Interval; else e.Cancelled = true;
            called = true;
            Call(e);
        }
        _invokes.RemoveAll(static e => e.Cancelled);
        return called;
    }

    private void Call(InvokeEntry e)
    {
        try { e.Action(); }
        catch (Exception ex) { ReportError(ex); }
    }
}
