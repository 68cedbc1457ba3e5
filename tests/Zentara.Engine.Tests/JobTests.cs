/*
 * Checks when jobs (iterator routines started on a behaviour) resume, nest, fail and stop, and
 * when repeating invocations fire. Each test builds its own host, adds behaviours, starts jobs and
 * then steps frames by hand, so no real time passes. The evidence is a list of strings that the
 * routines append to: its order shows which step ran before which. StartJob runs a routine up to
 * its first yield before it returns, so the logs already hold entries before the first frame, and
 * the expected lists count on that.
 */
using System.Collections;

namespace Zentara.Engine.Tests;

public class JobTests
{
    /// <summary>
    /// Logs "start", then yields the given waits one by one and logs "after0", "after1" and so on
    /// as each ends. With two waits a full run gives start, after0, after1, so the log tells how
    /// far the job got.
    /// </summary>
    private static IEnumerator Seq(List<string> log, params object?[] waits)
    {
        log.Add("start");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after{i}");
        }
    }

    /// <summary>
    /// The kinds are strings because the waits themselves need the host's clock, which exists only
    /// inside the test; the switch there turns each name into a wait. At 1/60 s a frame, 0.1 s
    /// takes 6 frames, while a wait of 0 s still costs one frame, like null.
    /// </summary>
    public static TheoryData<string, int> FrameWaits => new()
    {
        // wait kind, frames (1/60 s each) after which the job resumes
        { "null", 1 },
        { "seconds0.1", 6 },
        { "seconds0", 1 },
        { "until-frame-3", 3 },
        { "while-before-frame-4", 4 },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void A_wait_resumes_the_job_in_the_expected_frame(string kind, int frames)
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        var log = new List<string>();
        // The two condition waits close over the host and read FrameCount when polled, not when
        // built. The default arm serves "while-before-frame-4", so a new kind added to the table
        // without its own arm would silently run as that wait.
        object? wait = kind switch
        {
            "null" => null,
            "seconds0.1" => new WaitForSeconds(0.1f),
            "seconds0" => new WaitForSeconds(0f),
            "until-frame-3" => new WaitUntil(() => host.Time.FrameCount >= 3),
            _ => new WaitWhile(() => host.Time.FrameCount < 4),
        };
        var job = r.StartJob(Seq(log, wait));
        Assert.Equal(["start"], log);
        // Stops one frame short to prove the job does not resume early. For waits of one frame
        // this runs zero frames, and the check repeats the state right after the start.
        host.RunFrames(frames - 1);
        Assert.Equal(["start"], log);
        Assert.True(job.IsRunning);
        host.RunFrames(1);
        Assert.Equal(["start", "after0"], log);
        // The routine has nothing after its last log entry, so the job finishes in the same frame
        // in which its wait ends.
        Assert.False(job.IsRunning);
    }

    private sealed class EndOfFrameWatcher : Behaviour
    {
        public List<string> Log = [];
        protected override void LateUpdate() => Log.Add("late");
        /// <summary>
        /// Two end-of-frame waits in a row show that the second is not met in the frame that ended
        /// the first: eof1 and eof2 must fall in different frames.
        /// </summary>
        public IEnumerator Eof()
        {
            yield return WaitForEndOfFrame.Instance;
            Log.Add("eof1");
            yield return WaitForEndOfFrame.Instance;
            Log.Add("eof2");
        }
    }

    private sealed class DrawLog : Zentara.Engine.UI.Graphic
    {
        public List<string>? Log;
        public override void OnRender(Backend.IRenderer renderer, float alpha) => Log!.Add("draw");
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_layout_and_the_render_once_per_frame()
    {
        using var host = TestHost.New();
        var w = host.Add<EndOfFrameWatcher>();
        // The graphic writes to the watcher's own list, which puts the drawing and the hooks into
        // one sequence. The list must be assigned before the first rendered frame, since OnRender
        // dereferences it.
        w.GameObject.AddComponent<DrawLog>().Log = w.Log;
        host.BeforeRender += () => w.Log.Add("layout");
        var renderer = new Headless.HeadlessRenderer();
        host.RunFrame(renderer);
        // Started after one whole frame, so the first late, layout, draw group has no eof entry
        // and acts as a baseline.
        w.StartJob(w.Eof());
        host.RunFrame(renderer);
        // A frame without a renderer has no "draw" entry, yet the end-of-frame wait still
        // completes after "layout". This is also why the renderer counts 2 frames out of 3.
        host.RunFrame();
        Assert.Equal(["late", "layout", "draw", "late", "layout", "draw", "eof1", "late", "layout", "eof2"], w.Log);
        Assert.Equal(2, renderer.Frames);
    }

    [Fact]
    public void Nested_routines_and_waits_on_other_jobs()
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-end"); }
        // Yielding an enumerator runs it as a nested routine: "inner" is logged during StartJob,
        // and the outer routine goes on in the same frame in which the inner one ends.
        IEnumerator Outer() { yield return Inner(); log.Add("outer-after-inner"); }
        var other = r.StartJob(Seq(log, null, null));
        // Yielding a job waits until that job has finished. The job was started separately, so
        // waiting on it does not run it a second time.
        IEnumerator Waiter() { yield return other; log.Add("waited"); }
        r.StartJob(Outer());
        r.StartJob(Waiter());
        Assert.Equal(["start", "inner"], log);
        host.RunFrames(1);
        Assert.Equal(["start", "inner", "after0", "inner-end", "outer-after-inner"], log);
        // "other" needs this pair's first frame to end its second wait. The check is made after
        // both frames, so it fixes the order of "after1" and "waited" but not whether they share a
        // frame.
        host.RunFrames(2);
        Assert.Equal(["start", "inner", "after0", "inner-end", "outer-after-inner", "after1", "waited"], log);
    }

    [Fact]
    public void An_unknown_yield_throws()
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        var log = new List<string>();
        // The bad value is the first yield, so the exception comes straight out of StartJob.
        Assert.Throws<InvalidOperationException>(() => r.StartJob(Seq(log, 42)));
        // Here the first wait is valid and the bad value is reached in the next frame, so the
        // exception leaves through RunFrames instead, and the job must not remain running.
        var later = r.StartJob(Seq(log, null, "text"));
        Assert.Throws<InvalidOperationException>(() => host.RunFrames(1));
        Assert.False(later.IsRunning);
    }

    [Fact]
    public void Stop_by_name_reaches_only_jobs_started_by_that_name()
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        var byObject = r.StartJob(r.Ticker("o"));
        var byName = r.StartJob("Ticker", "n");
        var byName2 = r.StartJob("Ticker", "m");
        var noArg = r.StartJob("NoArg");
        // Only a start by string records a name. The same routine started from an enumerator has a
        // null Name, which is why StopJob("Ticker") passes it by.
        Assert.Null(byObject.Name);
        Assert.Equal("Ticker", byName.Name);

        r.StopJob("Ticker");
        Assert.True(byObject.IsRunning);
        Assert.False(byName.IsRunning);
        Assert.False(byName2.IsRunning);
        Assert.True(noArg.IsRunning);

        r.StopJob(byObject);
        Assert.False(byObject.IsRunning);
        host.RunFrames(1);
        // The "0" entries come from the starts themselves. No "o1", "n1" or "m1" follows, so the
        // stopped jobs did not resume, while the untouched NoArg job ran on to its end.
        Assert.Equal(["o0", "n0", "m0", "noarg", "noarg-end"], r.Log);
        Assert.Throws<MissingMethodException>(() => r.StartJob("Nope"));
    }

    [Fact]
    public void Stop_by_job_object_and_by_routine_stop_only_that_job()
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        var routine = r.Ticker("a");
        var a = r.StartJob(routine);
        var b = r.StartJob(r.Ticker("b"));
        // Stopping by routine needs the very enumerator that was started, hence the local
        // variable; a second call of Ticker("a") would make a different object.
        r.StopJob(routine);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        b.Stop();
        Assert.False(b.IsRunning);
        Assert.Empty(r.RunningJobs);
    }

    [Theory]
    [InlineData("stopAll")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivateParent")]
    public void All_jobs_of_a_behaviour_end_when_stopped_deactivated_or_destroyed(string how)
    {
        using var host = TestHost.New();
        var parent = host.Scene.CreateObject("parent");
        var r = host.Add<Runner>("r", parent);
        var other = host.Add<Runner>("other");
        // One job started by enumerator and one by name, so both kinds of start are covered by
        // each way of ending them.
        var jobs = new[] { r.StartJob(r.Ticker("x")), r.StartJob("Ticker", "y") };
        var untouched = other.StartJob(other.Ticker("z"));
        switch (how)
        {
            case "stopAll": r.StopAllJobs(); break;
            case "deactivate": r.GameObject.SetActive(false); break;
            case "destroy": host.Scene.DestroyImmediate(r.GameObject); break;
            default: parent.SetActive(false); break;
        }
        Assert.All(jobs, j => Assert.False(j.IsRunning));
        Assert.True(untouched.IsRunning);
        host.RunFrames(2);
        Assert.Equal(["x0", "y0"], r.Log);
        // Matches both "deactivate" and "deactivateParent". Reactivating must not revive the ended
        // jobs, so the log stays at the two entries made when they started.
        if (how.StartsWith("deactivate"))
        {
            r.GameObject.SetActive(true);
            parent.SetActive(true);
            host.RunFrames(1);
            Assert.Equal(["x0", "y0"], r.Log);
        }
        // Deactivating the parent first matters for the cases that left the object active, such as
        // "stopAll": starting a job there would otherwise be allowed.
        Assert.Throws<InvalidOperationException>(() => { parent.SetActive(false); r.StartJob(r.Ticker("q")); });
    }

    [Fact]
    public void Host_end_destroys_every_object_and_stops_every_job()
    {
        // Not declared with using, because the test disposes the host itself and inspects it
        // afterwards.
        var host = TestHost.New();
        var r = host.Add<Runner>();
        var p = host.Add<Probe>("probe", r.GameObject);
        // The second routine comes from the runner but is started on the probe, so jobs of two
        // behaviours on different objects must end.
        var jobs = new[] { r.StartJob(r.Ticker("a")), p.StartJob(r.Ticker("b")) };
        host.Dispose();
        Assert.All(jobs, j => Assert.False(j.IsRunning));
        Assert.True(p.IsDestroyed);
        Assert.Equal(["p:OnDisable", "p:OnDestroy"], p.Log[^2..]);
        Assert.Equal(0, host.JobCount);
        Assert.Throws<ObjectDisposedException>(() => host.RunFrame());
    }

    [Theory]
    [InlineData(0.0, 0.5, 2.0, 5)]   // at once, then 0.5, 1.0, 1.5, 2.0
    [InlineData(1.0, 0.5, 2.0, 3)]   // 1.0, 1.5, 2.0
    [InlineData(0.25, 1.0, 2.0, 2)]  // 0.25, 1.25
    public void InvokeRepeating_calls_after_the_delay_then_every_interval(double delay, double interval, double seconds, int calls)
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        var times = new List<double>();
        r.InvokeRepeating(() => times.Add(host.Time.TimeAsDouble), (float)delay, (float)interval);
        // With no delay the first call happens inside InvokeRepeating, before any frame has run.
        if (delay == 0) Assert.Single(times);
        // The small surplus keeps a call due exactly at the end, such as the one at 2.0 s, from
        // being lost to rounding in the summed 0.05 s steps.
        host.AdvanceSeconds(seconds + 1e-6, 0.05);
        Assert.Equal(calls, times.Count);
        Assert.True(r.IsInvoking());
        r.CancelInvoke();
        Assert.False(r.IsInvoking());
        host.AdvanceSeconds(2, 0.05);
        Assert.Equal(calls, times.Count);
    }

    [Fact]
    public void InvokeRepeating_ends_with_its_object()
    {
        using var host = TestHost.New();
        var r = host.Add<Runner>();
        var n = 0;
        r.InvokeRepeating(() => n++, 0.1f, 0.1f);
        // Covers the calls at 0.1, 0.2 and 0.3 s and stops before the one at 0.4 s.
        host.AdvanceSeconds(0.35, 0.05);
        Assert.Equal(3, n);
        host.Scene.Destroy(r.GameObject);
        host.AdvanceSeconds(1, 0.05);
        Assert.Equal(4, n); // the object lives to the end of the next frame, whose call at 0.4 s still comes
    }
}
