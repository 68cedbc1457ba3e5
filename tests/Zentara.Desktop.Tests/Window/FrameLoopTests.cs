/*
 * Drives the real frame loop through an idle stretch and then through injected mouse, wheel and
 * key events. The whole test runs inside the fixture's callback, with a host, a clickable target
 * and a probe that collects the input of each frame. The idle part compares counters and thread
 * CPU time before and after three seconds. The input part then waits for each event to arrive and
 * counts it over the collected frames, so an event lost or delivered twice fails.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.Raylib;
using Zentara.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Zentara.Desktop.Tests.Window;

/// <summary>The real window's loop draws on demand, sleeps while idle and loses no input to its sleep.</summary>
[Collection("Window")]
public sealed partial class FrameLoopTests(WindowFixture fixture)
{
    [Fact]
    public void An_idle_window_draws_nothing_and_sleeps_yet_a_click_a_key_and_the_wheel_each_arrive_once()
    {
        fixture.Run(window =>
        {
            using var host = new EngineHost(new SystemClock(), window.Measurer, window.Textures, window.Input) { RethrowErrors = true };
            var label = host.Scene.CreateObject("Label").AddComponent<Text>();
            label.Rect.SetTopLeft(100, 100, 880, 120);
            label.Content = "Idle";
            var target = host.Scene.CreateObject("Target").AddComponent<Tappable>();
            target.Rect.SetTopLeft(0, 960, 1080, 960);
            var frames = new List<InputState>();
            host.Scene.CreateObject("Probe").AddComponent<InputProbe>().Seen = frames.Add;
            using var loop = new RaylibFrameLoop(window, host);

            // Alternates one frame with one wait until the time is up or the condition holds. The
            // condition is tested before each frame, so nothing more runs once it is met.
            void Run(double seconds, Func<bool>? until = null)
            {
                // Elapsed time since timestamp zero serves as a monotonic clock, so a change of
                // the system time cannot stretch or cut the run.
                var end = Stopwatch.GetElapsedTime(0) + TimeSpan.FromSeconds(seconds);
                while (Stopwatch.GetElapsedTime(0) < end && until?.Invoke() != true)
                {
                    loop.RunFrame();
                    loop.WaitForWork((end - Stopwatch.GetElapsedTime(0)).TotalSeconds);
                }
            }

            // The first second lets the scene draw and settle; the counters are read only after
            // it, so start-up work does not count as idle work.
            Run(1.0);
            Assert.True(host.FramesDrawn >= 1);
            var drawn = host.FramesDrawn;
            var run = loop.Frames;
            var cpu = ThreadCpuSeconds();
            Run(3.0);
            cpu = ThreadCpuSeconds() - cpu;
            Assert.Equal(drawn, host.FramesDrawn);
            // One frame a second at most keeps hooks that poll alive; nothing else runs.
            Assert.InRange(loop.Frames - run, 0, 5);
            Assert.True(loop.IdlePolls > 100, $"{loop.IdlePolls} polls");
            // 3 s of idle window for well under 3 % of one core (polls included).
            Assert.True(cpu < 0.09, $"{cpu:0.000} s of CPU in 3 s idle");

            using var x = new XTest();
            var origin = RL.GetWindowPosition();
            frames.Clear();
            // At half scale, window point (270, 720) is canvas (540, 1440), inside the target,
            // which covers y from 960 to 1920.
            x.MoveTo((int)origin.X + 270, (int)origin.Y + 720);
            Run(5, () => host.Input.PointerPosition.Y > 1000);
            x.Button(press: true);
            Run(5, () => frames.Any(f => f.PointerDown));
            x.Button(press: false);
            Run(5, () => target.Clicks == 1);
            // The wait above ends at the first click, so these extra frames give a repeated one
            // time to show before the counts are checked.
            Run(0.3);
            Assert.Equal(1, target.Clicks);
            Assert.Single(frames, f => f.PointerDown);
            Assert.Single(frames, f => f.PointerUp);
            // The tap turned the target's colour: drawn once more, then idle again.
            Assert.True(host.FramesDrawn > drawn);

            x.Key('z', press: true);
            x.Key('z', press: false);
            Run(5, () => frames.Any(f => f.TypedText == "z"));
            x.Button(true, 5);
            x.Button(false, 5);
            Run(5, () => frames.Any(f => f.WheelDelta != 0));
            Run(0.3);
            // Joined over all frames since the clear, the text is "z" only if the key arrived
            // once; likewise two wheel steps would sum to -2.
            Assert.Equal("z", string.Concat(frames.Select(f => f.TypedText)));
            Assert.Equal(-1f, frames.Sum(f => f.WheelDelta));
        });
    }

    /// <summary>
    /// CPU time used so far by the calling thread. Only the difference of two readings taken on the
    /// same thread means anything, so both are taken inside the callback that runs the loop.
    /// </summary>
    private static double ThreadCpuSeconds()
    {
        Assert.Equal(0, clock_gettime(ClockThreadCpuTime, out var t));
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    private const int ClockThreadCpuTime = 3;

    /// <summary>
    /// Field order and sizes must match the C library's timespec on 64-bit Linux, two 8-byte
    /// integers, because the native call writes straight into it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    private sealed class InputProbe : Behaviour
    {
        public Action<InputState>? Seen;
        protected override void Update() => Seen?.Invoke(Host!.Input);
    }

    private sealed class Tappable : Graphic, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData e)
        {
            Clicks++;
            // The new colour is what makes the scene need another drawing, which the test's check
            // of FramesDrawn after the click relies on.
            Color = Color.Red;
        }

        public override void OnRender(IRenderer renderer, float alpha) => renderer.DrawRect(Rect.WorldRect, Color.MultiplyAlpha(alpha));
    }
}
