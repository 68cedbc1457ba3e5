/*
 * Fixes the order in which a behaviour's hooks run, from Awake to OnDestroy, and the order of the
 * phases inside one frame. Probes and small local behaviours append a word per hook to a list,
 * often one list shared by several objects, and the tests compare the whole sequence. Frame
 * lengths are chosen with care: a fixed step comes once per 0.02 s of game time, so the length
 * given to RunFrames decides whether FixedUpdate shows up in the expected list. Further tests
 * cover pausing, late activation and exceptions thrown by hooks.
 */
using Zentara.Engine.Headless;

namespace Zentara.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_through_a_whole_life()
    {
        using var host = TestHost.New();
        var p = host.Add<Probe>();
        Assert.Equal(["p:Awake", "p:OnEnable"], p.Log);

        // 0.02 s is just enough for one fixed step, so FixedUpdate appears exactly once, after
        // Update.
        host.RunFrames(1, 0.02);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:FixedUpdate", "p:LateUpdate"], p.Log);

        p.Log.Clear();
        host.SetPaused(true);
        // The three paused frames leave no hook in the log, which goes from Pause(True) directly
        // to Pause(False).
        host.RunFrames(3, 0.02);
        host.SetPaused(false);
        host.SetFocus(false);
        host.Quit();
        // Switching off and on again gives OnDisable and OnEnable but no second Awake or Start;
        // those come once in a life.
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        host.Scene.Destroy(p.GameObject);
        Assert.False(p.GameObject.IsDestroyed);
        // A frame of zero length still runs Update and LateUpdate but no fixed step. The object,
        // already marked for destruction, gets these last hooks before OnDisable and OnDestroy.
        host.RunFrames(1, 0);
        Assert.True(p.GameObject.IsDestroyed);
        Assert.Equal(["p:Pause(True)", "p:Pause(False)", "p:Focus(False)", "p:Quit", "p:OnDisable", "p:OnEnable",
            "p:Update", "p:LateUpdate", "p:OnDisable", "p:OnDestroy"], p.Log);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_children_follow_parents()
    {
        using var host = TestHost.New();
        var parent = host.Scene.CreateObject("parent");
        parent.SetActive(false);
        var child = host.Scene.CreateObject("child", parent).AddComponent<Probe>();
        Assert.Empty(child.Log);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // This frame and the next add up to 0.015 s, below one fixed step, so FixedUpdate is
        // rightly missing from the final list.
        host.RunFrames(1, 0.005);
        Assert.Empty(child.Log);

        parent.SetActive(true);
        host.RunFrames(1, 0.01);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate"], child.Log);
    }

    [Fact]
    public void Disabled_behaviour_is_awake_but_gets_no_start_until_enabled()
    {
        using var host = TestHost.New();
        var go = host.Scene.CreateObject("o");
        // The object is switched off while the component is added so that Enabled can be cleared
        // before the object wakes; on an active object, OnEnable would already have run.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Enabled = false;
        go.SetActive(true);
        host.RunFrames(1, 0.01);
        Assert.Equal(["p:Awake"], p.Log);
        p.Enabled = true;
        host.RunFrames(1, 0.005);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate"], p.Log);
    }

    /// <summary>
    /// Keeps the first instance and destroys the object of any later one from within Awake. The
    /// fields are static and outlive a test case, so each run has to reset them before it adds an
    /// object.
    /// </summary>
    private sealed class Single : Behaviour
    {
        public static Single? Instance;
        public static int Starts;
        public static bool Immediate;
        protected override void Awake()
        {
            // The early return keeps Instance pointing at the first object; falling through would
            // hand the role to one that is being destroyed.
            if (Instance is not null && Instance != this)
            {
                if (Immediate) Scene!.DestroyImmediate(GameObject); else Scene!.Destroy(GameObject);
                return;
            }
            Instance = this;
        }
        protected override void Start() => Starts++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Second_singleton_destroys_its_own_object_in_awake(bool immediate)
    {
        using var host = TestHost.New();
        Single.Instance = null;
        Single.Starts = 0;
        Single.Immediate = immediate;
        var first = host.Add<Single>("first");
        var second = host.Add<Single>("second").GameObject;
        // Destroyed at once when immediate, but still alive here when the destruction is deferred.
        Assert.Equal(immediate, second.IsDestroyed);
        host.RunFrames(2);
        Assert.Same(first, Single.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Null(host.Scene.Find("second"));
        // Stays at 1 in both runs: the second object gets no Start, even when its destruction
        // waits for a frame.
        Assert.Equal(1, Single.Starts);
    }

    /// <summary>
    /// Creates a child during its own Start, to show what happens to behaviours that appear while
    /// starts are being handed out.
    /// </summary>
    private sealed class Spawner : Probe
    {
        protected override void Start()
        {
            base.Start();
            var go = Scene!.CreateObject("spawned", GameObject);
            // Inactive while Label and Log are set, because Awake logs through both. Added to an
            // active object, the probe would wake with its defaults and its first entries would
            // miss the shared list.
            go.SetActive(false);
            var child = go.AddComponent<Probe>();
            child.Label = "s";
            child.Log = Log;
            go.SetActive(true);
        }
    }

    [Fact]
    public void A_tree_activated_at_once_wakes_everything_before_any_start_and_spawned_behaviours_start_in_the_same_pass()
    {
        using var host = TestHost.New();
        var root = host.Scene.CreateObject("MainCanvas");
        // Building under an inactive root holds back the hooks until the whole tree exists, so one
        // SetActive call wakes it all.
        root.SetActive(false);
        var log = new List<string>();
        var a = host.Scene.CreateObject("a", root).AddComponent<Spawner>();
        a.Label = "a";
        a.Log = log;
        var b = host.Scene.CreateObject("b", root).AddComponent<Probe>();
        b.Label = "b";
        b.Log = log;
        root.SetActive(true);
        host.RunFrames(1, 0.01);
        // The spawned probe wakes in the middle of a:Start, but its own Start comes after b:Start,
        // still ahead of the frame's first Update.
        Assert.Equal(["a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "a:Start", "s:Awake", "s:OnEnable", "b:Start", "s:Start",
            "a:Update", "b:Update", "s:Update", "a:LateUpdate", "b:LateUpdate", "s:LateUpdate"], log);
    }

    /// <summary>
    /// Logs a word from each phase it can take part in. It is a graphic so that it is drawn and can
    /// be hit by the pointer, and its Update queues the victim's destruction to show when that is
    /// carried out.
    /// </summary>
    private sealed class FrameOrder : Zentara.Engine.UI.Graphic, IPointerClickHandler
    {
        public List<string> Log = [];
        public GameObject? Victim;
        protected override void Start() => Log.Add("Start");
        protected override void Update()
        {
            Log.Add("Update");
            if (Victim is { } v) Scene!.Destroy(v);
        }
        protected override void FixedUpdate() => Log.Add("FixedUpdate");
        protected override void LateUpdate() => Log.Add("LateUpdate");
        public override void OnRender(Backend.IRenderer renderer, float alpha) => Log.Add("draw");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        /// <summary>
        /// Two waits in one routine mark two places in the same frame: the null wait ends after
        /// Update, the end-of-frame wait after drawing.
        /// </summary>
        public System.Collections.IEnumerator Frames()
        {
            yield return null;
            Log.Add("job");
            yield return WaitForEndOfFrame.Instance;
            Log.Add("end-of-frame job");
        }
    }

    private sealed class Victim : Behaviour
    {
        public List<string>? Log;
        protected override void OnDestroy() => Log!.Add("OnDestroy");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        using var host = TestHost.New();
        var f = host.Add<FrameOrder>();
        // Covers the pointer position (10, 10) used below; without a hit there would be no "click"
        // entry.
        f.Rect.SetTopLeft(0, 0, 1080, 1920);
        var v = host.Add<Victim>("victim");
        v.Log = f.Log;
        f.Victim = v.GameObject;
        // Runs to the first yield right here, so "job" is logged in the one frame that follows.
        f.StartJob(f.Frames());
        host.BeforeRender += () => f.Log.Add("BeforeRender");
        // Press and release arrive in a single input state, so the complete click falls into one
        // frame.
        host.Injector.Enqueue(new InputState { PointerPosition = new(10, 10), PointerDown = true, PointerHeld = true, PointerUp = true });
        // The clock is moved by hand by one fixed step, because RunFrame is called directly with a
        // renderer and is given no length.
        host.ManualClock().Advance(0.02);
        host.RunFrame(new Headless.HeadlessRenderer());
        Assert.Equal(["Start", "click", "Update", "job", "FixedUpdate", "LateUpdate", "BeforeRender", "draw",
            "end-of-frame job", "OnDestroy"], f.Log);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_a_fixed_rate()
    {
        using var host = TestHost.New();
        var p = host.Add<Probe>();
        host.AdvanceSeconds(1.0, 1 / 60.0);
        // 1 s / 0.02 s = 50 fixed steps against 60 frames, so some frames run no fixed step at
        // all.
        Assert.Equal(50, p.Log.Count(l => l == "p:FixedUpdate"));
        Assert.Equal(60, p.Log.Count(l => l == "p:Update"));
        Assert.Equal(60, host.Time.FrameCount);
        Assert.Equal(1.0, host.Time.TimeAsDouble, 6);
    }

    [Fact]
    public void Pause_freezes_game_time_hooks_and_jobs()
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        r.StartJob(r.Ticker("t"));
        host.RunFrames(2);
        var frames = host.Time.FrameCount;
        var time = host.Time.TimeAsDouble;
        host.SetPaused(true);
        host.AdvanceSeconds(5);
        Assert.Equal(frames, host.Time.FrameCount);
        Assert.Equal(time, host.Time.TimeAsDouble);
        // t0 comes from the start and t1 and t2 from the two frames; the five paused seconds add
        // nothing.
        Assert.Equal(["t0", "t1", "t2"], r.Log);
        host.SetPaused(false);
        host.RunFrames(1);
        Assert.Equal(["t0", "t1", "t2", "t3"], r.Log);
        // Time goes on by one frame only. The paused five seconds are not caught up.
        Assert.Equal(time + 1 / 60.0, host.Time.TimeAsDouble, 6);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on_unless_errors_are_rethrown()
    {
        using var host = TestHost.New();
        host.RethrowErrors = false;
        var seen = new List<Exception>();
        host.ErrorLog = seen.Add;
        host.Add<Thrower>();
        // Added after the throwing behaviour, so its two Updates prove that the frame went on past
        // the exception.
        var p = host.Add<Probe>();
        host.RunFrames(2);
        Assert.Equal(2, seen.Count);
        Assert.Equal(2, p.Log.Count(l => l == "p:Update"));
        host.RethrowErrors = true;
        // With rethrowing on, the same exception escapes from RunFrames instead of going no
        // further than the log.
        Assert.Throws<InvalidOperationException>(() => host.RunFrames(1));
    }
}
