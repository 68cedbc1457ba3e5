/*
 * Drives ScriptRunner over a headless engine and watches its effects through clicks, input state
 * and the runner's status. Each round calls Advance and then moves the engine on by a sixtieth of
 * a second, so input a step injects is handled by the frames that follow. Time is the engine's
 * own, which lets waits be measured without real delays. The scene must be set up before the
 * script runs, because the steps look elements up by name in the live scene.
 */
using System.Numerics;
using Zentara.Desktop.Scripting;
using Zentara.Engine;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Desktop.Tests;

/// <summary>The script runner against the headless engine, frame by frame, as the window's loop drives it.</summary>
public sealed class ScriptRunnerTests
{
    private readonly EngineHost _host = HeadlessHost.Create();

    private (ScriptRunner Runner, List<ScriptStatus> Seen) Run(string text, int maxFrames = 2000)
    {
        // Steps the script until it stops running or maxFrames rounds have passed; 2000 rounds are
        // about 33 seconds of engine time. A script that hits the limit comes back still Running,
        // so the callers' status checks fail instead of the loop hanging.
        var runner = new ScriptRunner(Script.Parse(text), new EngineScriptTarget(_host, _host.Injector, null), Path.GetTempPath());
        var seen = new List<ScriptStatus>();
        for (var i = 0; i < maxFrames; i++)
        {
            var status = runner.Advance();
            seen.Add(status);
            if (status != ScriptStatus.Running)
                break;
            _host.AdvanceSeconds(1 / 60.0);
        }
        return (runner, seen);
    }

    private GameObject Button(string name, Action clicked, float y = 100)
    {
        var go = _host.Scene.CreateObject(name);
        go.Rect.SetTopLeft(100, y, 300, 120);
        // The Clickable is the graphic that the pointer hits; without it the object would have an
        // area but nothing to receive the tap.
        go.AddComponent<Clickable>().Clicked = clicked;
        return go;
    }

    [Fact]
    public void Taps_reach_the_named_element_and_a_point_then_the_script_ends_open_or_quits()
    {
        int ok = 0, cancel = 0;
        Button("Ok", () => ok++);
        Button("Cancel", () => cancel++, y: 400);

        // Cancel covers x 100 to 400 and y 400 to 520, so the point 250, 460 is its centre. Two
        // named taps and one point tap give the counts 2 and 1.
        var (runner, _) = Run("tap Ok\ntap 250 460\ntap Ok\n");
        Assert.Equal(ScriptStatus.Finished, runner.Status);
        Assert.Equal((2, 1), (ok, cancel));

        (runner, _) = Run("tap Cancel\nquit\n");
        Assert.Equal(ScriptStatus.Quit, runner.Status);
        Assert.True(_host.QuitRequested);
        Assert.Equal(2, cancel);
    }

    [Theory]
    [InlineData("wait 0.1\ntap Nowhere\n", 2, "there is no element named \"Nowhere\"")]
    [InlineData("tap Hidden\n", 1, "\"Hidden\" is not active")]
    [InlineData("\n# waits\nwait-for Hidden 0.5\n", 3, "did not appear within 0.5 s")]
    [InlineData("wait-for Nowhere 0.2", 1, "there is no element named")]
    public void A_failing_step_names_its_line_and_why(string text, int line, string reason)
    {
        // The object exists but is inactive, which separates "is not active" from "there is no
        // element named" in the cases above.
        var hidden = _host.Scene.CreateObject("Hidden");
        hidden.Rect.SetTopLeft(0, 0, 100, 100);
        hidden.SetActive(false);

        var (runner, _) = Run(text);
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Equal(line, runner.Failure!.Line);
        Assert.StartsWith($"script line {line}: ", runner.Failure.Message);
        Assert.Contains(reason, runner.Failure.Message);
    }

    [Fact]
    public void Wait_for_passes_once_the_element_shows_and_wait_takes_its_time()
    {
        var late = _host.Scene.CreateObject("Late");
        late.Rect.SetTopLeft(0, 0, 100, 100);
        late.SetActive(false);
        var shownAt = -1.0;
        // The loop is written out here rather than using Run, because the scene has to change
        // while the script is waiting.
        var runner = new ScriptRunner(Script.Parse("wait-for Late 5\nwait 0.5\n"), new EngineScriptTarget(_host, _host.Injector, null), "/");
        var start = _host.Time.RealtimeSinceStartupAsDouble;
        while (runner.Advance() == ScriptStatus.Running)
        {
            // The element appears after one second, well inside the time-out of 5. Checking
            // ActiveSelf makes this happen once, so shownAt keeps the moment of first showing.
            if (_host.Time.RealtimeSinceStartupAsDouble - start >= 1 && !late.ActiveSelf)
            {
                late.SetActive(true);
                shownAt = _host.Time.RealtimeSinceStartupAsDouble;
            }
            _host.AdvanceSeconds(1 / 60.0);
            Assert.True(_host.Time.RealtimeSinceStartupAsDouble - start < 5, "the script ran too long");
        }
        Assert.Equal(ScriptStatus.Finished, runner.Status);
        // Measured from the showing, the rest of the script is the half-second wait; the 0.1 s of
        // slack allows about six rounds for noticing the element and finishing.
        var took = _host.Time.RealtimeSinceStartupAsDouble - shownAt;
        Assert.InRange(took, 0.5, 0.6);
    }

    [Fact]
    public void Type_and_back_go_through_the_input_of_the_frames()
    {
        var typed = "";
        var backs = 0;
        var probe = _host.Scene.CreateObject("Probe").AddComponent<InputProbe>();
        // Text is appended because it may arrive spread over several frames. Counting the frames
        // with BackPressed set shows that one back step is seen in exactly one frame.
        probe.Seen = state =>
        {
            typed += state.TypedText;
            if (state.BackPressed) backs++;
        };
        var (runner, _) = Run("type héllo ★\nback\n");
        Assert.Equal(ScriptStatus.Finished, runner.Status);
        Assert.Equal(("héllo ★", 1), (typed, backs));
    }

    private sealed class InputProbe : Behaviour
    {
        /// <summary>
        /// Called on each Update with the host's current input, so the test sees what any behaviour
        /// in the scene would see in that frame.
        /// </summary>
        public Action<InputState>? Seen;
        protected override void Update() => Seen?.Invoke(Host!.Input);
    }

    /// <summary>A raycast target that counts clicks the engine's event system delivers.</summary>
    private sealed class Clickable : Graphic, IPointerClickHandler
    {
        public Action? Clicked;
        public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
    }
}
