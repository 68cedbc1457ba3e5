/*
 * Checks when the engine host draws a frame and how long its loop may sleep. Scene joins a
 * headless host, a manual clock and a renderer whose frame count shows how many pictures were
 * drawn; Frame moves the clock and runs one frame, and Settle repeats that until nothing is due.
 * SecondsUntilNextFrame is the other measure: 0 means a frame is due now, positive infinity that
 * nothing is scheduled. Engine time moves only through Frame, so the expected counts and waits can
 * be worked out by hand.
 */
using System.Collections;
using System.Numerics;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests;

/// <summary>A window loop that draws only changed frames and sleeps while nothing is due.</summary>
public class DrawOnDemandTests
{
    private sealed class Scene
    {
        public readonly EngineHost Host = HeadlessHost.Create();
        /// <summary>
        /// Only the frame count is read in these tests, so the recording is switched off.
        /// </summary>
        public readonly HeadlessRenderer Renderer = new() { Record = false };
        public readonly Image Box;
        public readonly Text Label;
        public readonly Runner Jobs;

        public Scene()
        {
            Host.DrawOnlyChanges = true;
            Box = Host.Scene.CreateObject("box").AddComponent<Image>();
            Box.Rect.SetTopLeft(0, 0, 200, 100);
            Label = Host.Scene.CreateObject("label").AddComponent<Text>();
            Label.Rect.SetTopLeft(0, 200, 600, 80);
            Label.Content = "12:00";
            Jobs = Host.Scene.CreateObject("jobs").AddComponent<Runner>();
        }

        public ManualClock Clock => Host.ManualClock();

        /// <summary>Runs frames 1/60 s apart until the host has nothing due (at most <paramref name="limit"/>).</summary>
        public int Settle(int limit = 30)
        {
            // The check comes before the frame, so an idle host returns 0 without running one.
            // Reaching the limit is not an error: a host that is always busy runs all 30 frames,
            // and a caller that needs it idle has to assert so. The clock moves by at most 30/60 =
            // 0.5 s by default.
            for (var i = 0; i < limit; i++)
            {
                if (Host.SecondsUntilNextFrame() > 0) return i;
                Frame();
            }
            return limit;
        }

        public void Frame(double seconds = 1 / 60.0)
        {
            // The clock moves first, so the frame already sees the new time and a job due exactly
            // then can resume in it.
            Clock.Advance(seconds);
            Host.RunFrame(Renderer);
        }
    }

    /// <summary>
    /// The names must match the cases of Change. One without a case would change nothing, and the
    /// test would fail because no second picture is drawn.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "colour", "text", "moved", "resized", "hidden", "new object", "destroyed", "alpha",
    };

    private static void Change(Scene s, string change)
    {
        switch (change)
        {
            case "colour": s.Box.Color = Color.Red; break;
            case "text": s.Label.Content = "12:01"; break;
            case "moved": s.Box.Rect.AnchoredPosition += new Vector2(0, 1); break;
            case "resized": s.Box.Rect.SizeDelta += new Vector2(-50, 0); break;
            case "hidden": s.Box.GameObject.SetActive(false); break;
            case "new object": s.Host.Scene.CreateObject("more").AddComponent<Image>().Rect.SetTopLeft(0, 400, 10, 10); break;
            case "destroyed": s.Host.Scene.DestroyImmediate(s.Box.GameObject); break;
            // The image itself is untouched here; the change has to be noticed through the group
            // above it.
            case "alpha": s.Box.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_scene_is_drawn_once_and_again_only_after_a_change(string change)
    {
        var s = new Scene();
        s.Frame();
        s.Settle();
        // Running a frame and drawing it are separate: these 20 frames run with the clock moving,
        // yet the count stays at 1.
        for (var i = 0; i < 20; i++) s.Frame();
        Assert.Equal(1, s.Renderer.Frames);
        Assert.Equal(1, s.Host.FramesDrawn);

        Change(s, change);
        s.Frame();
        Assert.True(s.Host.LastFrameDrawn, change);
        Assert.Equal(2, s.Renderer.Frames);
        // One change is worth one picture. A count above 2 would mean the host goes on seeing the
        // same change as new.
        for (var i = 0; i < 10; i++) s.Frame();
        Assert.Equal(2, s.Renderer.Frames);
    }

    [Fact]
    public void A_redraw_request_draws_the_next_frame_unchanged_and_without_the_switch_every_frame_is_drawn()
    {
        var s = new Scene();
        s.Frame();
        s.Frame();
        Assert.Equal(1, s.Renderer.Frames);
        s.Host.RequestRedraw();
        // The request makes a frame due before one has run, so a sleeping loop would not wait.
        Assert.Equal(0, s.Host.SecondsUntilNextFrame());
        s.Frame();
        s.Frame();
        // The first of the two frames answers the request and the second is skipped: 1 + 1 = 2.
        Assert.Equal(2, s.Renderer.Frames);

        s.Host.DrawOnlyChanges = false;
        for (var i = 0; i < 5; i++) s.Frame();
        // With the switch off each of the 5 frames is drawn although nothing changed: 2 + 5 = 7.
        Assert.Equal(7, s.Renderer.Frames);
    }

    [Fact]
    public void A_tween_is_drawn_frame_by_frame_and_the_loop_goes_idle_when_it_ends()
    {
        var s = new Scene();
        s.Frame();
        s.Settle();
        var group = s.Box.GameObject.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0.2f, 0.5f);
        var drawnBefore = s.Renderer.Frames;
        var frames = 0;
        // The cap of 100 keeps a tween that never ends from hanging the test; the range check
        // below then fails.
        while (s.Host.SecondsUntilNextFrame() == 0 && frames < 100)
        {
            s.Frame();
            frames++;
        }
        // Half a second at 60 frames a second, each a new picture; then a few frames to settle.
        Assert.InRange(frames, 30, 30 + s.Host.SettleFrames + 1);
        // 0.5 s at 60 frames a second is 30 pictures, with one either way for where the clock
        // steps fall. The settling frames run but must not add pictures.
        Assert.InRange(s.Renderer.Frames - drawnBefore, 29, 31);
        Assert.Equal(0.2f, group.Alpha, 3);
        Assert.Equal(double.PositiveInfinity, s.Host.SecondsUntilNextFrame());
    }

    /// <summary>
    /// Waits once and then logs, so the entry marks the moment the job went on.
    /// </summary>
    private static IEnumerator Waits(object wait, List<string> log)
    {
        yield return wait;
        log.Add("resumed");
    }

    private static IEnumerator Forever(object wait)
    {
        while (true) yield return wait;
    }

    public static TheoryData<string, double> Waiting => new()
    {
        // what waits, and the seconds until a frame is due once the scene has settled
        { "nothing", double.PositiveInfinity },
        { "game seconds", 2.0 },
        { "real seconds", 1.5 },
        { "repeating call", 0.75 },
        { "next frame", 0 },
        { "condition", 0 },
        { "end of frame", 0 },
    };

    [Theory]
    [MemberData(nameof(Waiting))]
    public void The_time_until_the_next_frame_follows_what_the_jobs_wait_for(string what, double due)
    {
        var s = new Scene();
        var log = new List<string>();
        s.Frame();
        s.Settle();
        // Taken before the job starts, because settling uses up part of its wait.
        var started = s.Clock.Now;
        var flag = false;
        switch (what)
        {
            case "game seconds": s.Jobs.StartJob(Waits(new WaitForSeconds(2.0f), log)); break;
            case "real seconds": s.Jobs.StartJob(Waits(new WaitForSecondsRealtime(1.5f), log)); break;
            // The first call comes after 0.75 s and the next 10 s later, so one wake-up leaves one
            // entry in the log.
            case "repeating call": s.Jobs.InvokeRepeating(() => log.Add("resumed"), 0.75f, 10f); break;
            case "next frame": s.Jobs.StartJob(s.Jobs.Ticker("t")); break;
            // The flag stays false. The host can't know when a condition will turn true, so it
            // must ask in each frame and is never idle.
            case "condition": s.Jobs.StartJob(Waits(new WaitUntil(() => flag), log)); break;
            case "end of frame": s.Jobs.StartJob(Forever(WaitForEndOfFrame.Instance)); break;
        }
        if (due == 0)
        {
            // Runs well past the start, so a 0 here comes from the job and not from a scene still
            // settling.
            for (var i = 0; i < 20; i++) s.Frame();
            Assert.Equal(0, s.Host.SecondsUntilNextFrame());
            return;
        }
        // Settling takes at most 0.5 s, less than the shortest wait of 0.75 s, so no job resumes
        // early.
        s.Settle();
        var left = s.Host.SecondsUntilNextFrame();
        var elapsed = s.Clock.Now - started;
        if (double.IsPositiveInfinity(due))
        {
            Assert.Equal(due, left);
            return;
        }
        // If settling took 3 frames (0.05 s), a wait of 2 s has 1.95 s left.
        Assert.Equal(due - elapsed, left, 6);
        // Sleeping that long and running one frame resumes the job.
        s.Frame(left);
        Assert.Equal(["resumed"], log);
    }

    [Fact]
    public void Another_thread_asking_for_frames_wakes_the_loop_and_keeps_it_at_full_rate_for_the_time_asked()
    {
        var s = new Scene();
        s.Frame();
        s.Settle();
        Assert.Equal(double.PositiveInfinity, s.Host.SecondsUntilNextFrame());
        using var woken = new ManualResetEventSlim();
        s.Host.WakeRequested += woken.Set;

        // Wait returns once the request is made, so the checks below also prove that the wake
        // event was raised during the call and not in a later frame.
        Task.Run(() => s.Host.RequestFrames()).Wait();
        Assert.True(woken.IsSet);
        Assert.Equal(0, s.Host.SecondsUntilNextFrame());
        s.Frame();
        s.Settle();
        Assert.Equal(double.PositiveInfinity, s.Host.SecondsUntilNextFrame());

        Task.Run(() => s.Host.RequestFrames(0.5)).Wait();
        var frames = 0;
        while (s.Host.SecondsUntilNextFrame() == 0 && frames < 100)
        {
            s.Frame(0.1);
            frames++;
        }
        // Frames of 0.1 s fill the 0.5 s asked for in 5, then the settling frames follow.
        Assert.InRange(frames, 5, 5 + s.Host.SettleFrames + 1);
    }

    [Fact]
    public void Queued_input_and_a_paused_host_set_the_pace()
    {
        var s = new Scene();
        s.Frame();
        s.Settle();
        s.Host.Injector.Tap(new Vector2(50, 50));
        Assert.Equal(0, s.Host.SecondsUntilNextFrame());
        s.Settle();
        // A queued tap keeps frames due until it is played out; only then may the loop sleep.
        Assert.True(s.Host.Injector.IsIdle);

        // This job alone would keep a frame due at all times, as the "next frame" case above
        // shows, so the infinity below can only come from the pause.
        s.Jobs.StartJob(s.Jobs.Ticker("t"));
        s.Host.SetPaused(true);
        s.Frame();
        s.Settle();
        // Paused, only the window (restore) brings work, however busy the jobs were.
        Assert.Equal(double.PositiveInfinity, s.Host.SecondsUntilNextFrame());
    }
}
