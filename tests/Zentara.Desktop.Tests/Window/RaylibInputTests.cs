/*
 * Sends pointer, wheel and key events to a letterboxed window and follows them to the engine. A
 * probe in the scene stores the input of each frame, and a recorder on the target stores where
 * clicks land. Events arrive some frames after they are sent, so each step sends one, runs frames
 * until its effect shows and only then goes on. Exact counts over the stored frames then show that
 * nothing came twice.
 */
using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Raylib;
using Zentara.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Zentara.Desktop.Tests.Window;

/// <summary>
/// Mouse and keys reach the engine through the real window: X events (XTEST) -> GLFW -> raylib
/// -> RaylibInput -> the engine's input and event system, in reference units.
/// </summary>
[Collection("Window")]
public sealed class RaylibInputTests(WindowFixture fixture)
{
    /// <summary>
    /// Filled by the probe during each frame and cleared between phases, so that counts and sums
    /// cover just the phase at hand.
    /// </summary>
    private readonly List<InputState> _frames = [];

    [Fact]
    public void A_click_in_the_letterboxed_window_lands_on_its_canvas_point_and_wheel_and_keys_arrive()
    {
        fixture.Run(window =>
        {
            RL.SetWindowSize(800, 960); // letterboxed: the canvas starts 130 px from the left
            using var host = new EngineHost(new SystemClock(), window.Measurer, window.Textures, window.Input) { RethrowErrors = true };
            var target = host.Scene.CreateObject("Target");
            target.Rect.SetTopLeft(540, 960, 540, 960);   // the canvas's bottom-right quarter
            var clicks = target.AddComponent<ClickRecorder>();
            host.Scene.CreateObject("Probe").AddComponent<InputProbe>().Seen = _frames.Add;
            // The resize takes effect only after events have been polled, so the offset is
            // checked, and input sent, after a few frames.
            Frames(host, window, 5);
            Assert.Equal(new Vector2(130, 0), window.Transform.Offset);
            _frames.Clear();

            using var x = new XTest();
            // The pointer is moved in screen coordinates, so the window's own position has to be
            // added to each target point.
            var origin = RL.GetWindowPosition();
            // Gives up after 300 frames, which is at least 4.5 seconds with the pause in each; the
            // last check then fails with the name of the missing event.
            void Until(Func<bool> done, string what)
            {
                // X events take their time to come round under load: frame on until they have.
                for (var i = 0; i < 300 && !done(); i++)
                    Frames(host, window, 1);
                Assert.True(done(), what);
            }

            // Canvas (810, 1440) is window (130 + 405, 720).
            x.MoveTo((int)origin.X + 535, (int)origin.Y + 720);
            Until(() => Vector2.Distance(host.Input.PointerPosition, new Vector2(810, 1440)) < 3, "the pointer arrives");
            x.Button(press: true);
            Until(() => _frames.Any(f => f.PointerDown), "the press arrives");
            // Frames between press and release yield some in which the button is held but not
            // newly pressed, as asserted further down.
            Frames(host, window, 2);
            x.Button(press: false);
            Until(() => _frames.Any(f => f.PointerUp), "the release arrives");
            Frames(host, window, 2);

            var click = Assert.Single(clicks.Positions);
            Assert.InRange(click.X, 808, 812);
            Assert.InRange(click.Y, 1438, 1442);
            Assert.Single(_frames, f => f.PointerDown);
            Assert.Single(_frames, f => f.PointerUp);
            Assert.Contains(_frames, f => f.PointerHeld && !f.PointerDown);

            // A press outside the target reaches no handler.
            x.MoveTo((int)origin.X + 200, (int)origin.Y + 100);
            Until(() => host.Input.PointerPosition.Y < 300, "the pointer moves away");
            x.Button(true);
            // The frames were not cleared since the first click, so its press is still counted and
            // the second makes two.
            Until(() => _frames.Count(f => f.PointerDown) == 2, "the second press arrives");
            x.Button(false);
            Until(() => _frames.Count(f => f.PointerUp) == 2, "the second release arrives");
            Frames(host, window, 2);
            Assert.Single(clicks.Positions);

            // The wheel: one notch up, two down.
            _frames.Clear();
            // The running sum goes 1, 0, -1. Each value differs from the one before, so no wait
            // can end before its own notch has arrived.
            var expected = 0f;
            foreach (var (button, notch) in new[] { (4u, 1f), (5u, -1f), (5u, -1f) })
            {
                x.Button(true, button);
                x.Button(false, button);
                expected += notch;
                Until(() => _frames.Sum(f => f.WheelDelta) == expected, $"the wheel at {expected}");
            }
            Assert.Equal(1f, _frames.Max(f => f.WheelDelta));

            _frames.Clear();
            // The key stays down until its effect is seen and is released only then; the two
            // frames after that let the release come through before the next key.
            foreach (var (key, arrived) in new (ulong, Func<bool>)[]
                     {
                         (XTest.XK_Escape, () => _frames.Any(f => f.BackPressed)),
                         ('z', () => _frames.Any(f => f.TypedText == "z")),
                         (XTest.XK_BackSpace, () => _frames.Any(f => f.IsKeyPressed(Keys.Backspace))),
                         (XTest.XK_Return, () => _frames.Any(f => f.IsKeyPressed(Keys.Enter))),
                     })
            {
                x.Key(key, press: true);
                Until(arrived, $"key {key:x} arrives");
                x.Key(key, press: false);
                Frames(host, window, 2);
            }
            Assert.Single(_frames, f => f.BackPressed);
            // Covers the whole key phase: Escape, Backspace and Enter must add no text of their
            // own.
            Assert.Equal("z", string.Concat(_frames.Select(f => f.TypedText)));
            Assert.False(window.ShouldClose); // Escape is the back key, not the window's close
        });
    }

    /// <summary>
    /// Runs whole engine frames with a short pause after each, which gives the X server time to
    /// deliver what was sent.
    /// </summary>
    private static void Frames(EngineHost host, RaylibWindow window, int n)
    {
        for (var i = 0; i < n; i++)
        {
            // raylib polls the window system's events when a frame is presented.
            host.RunFrame(window.Renderer);
            Thread.Sleep(15);
        }
    }

    private sealed class InputProbe : Behaviour
    {
        public Action<InputState>? Seen;
        /// <summary>
        /// Runs as part of the host's frame, so the list gets the input as the scene's own
        /// components see it.
        /// </summary>
        protected override void Update() => Seen?.Invoke(Host!.Input);
    }

    private sealed class ClickRecorder : Graphic, IPointerClickHandler
    {
        public List<Vector2> Positions { get; } = [];
        /// <summary>
        /// The position comes in canvas units, which is why the test can compare it with (810,
        /// 1440) directly.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => Positions.Add(e.Position);
    }
}
