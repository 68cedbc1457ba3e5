namespace Zentara.Desktop.Scripting;

public enum ScriptStatus
{
    /// <summary>A step is in progress or more steps follow.</summary>
    Running,
    /// <summary>The last step ran without a quit: the window stays open.</summary>
    Finished,
    /// <summary>A quit step ran.</summary>
    Quit,
    /// <summary>A step failed; see <see cref="ScriptRunner.Failure"/>.</summary>
    Failed,
}

/// <summary>
/// Runs a script against the live window: <see cref="Advance"/> is called at every frame
/// boundary (before the frame's input is read). A step starts at a boundary and may span
/// frames (a tap's press and release, a wait, a screenshot, which is taken of the next
/// finished frame); the next step starts at the boundary after it ends.
/// </summary>
public sealed class ScriptRunner(Script script, IScriptTarget target, string workingDirectory)
{
    private int _index;
    private Func<bool>? _pending;   // the current step's "am I done" check; null = start the next step
    private string? _captureError;
    private double _waitUntil;

    public ScriptStatus Status { get; private set; } = script.Steps.Count == 0 ? ScriptStatus.Finished : ScriptStatus.Running;

    /// <summary>The failure, "script line N: step: reason", once <see cref="Status"/> is Failed.</summary>
    public ScriptException? Failure { get; private set; }

    /// <summary>
    /// While the step in progress is a plain wait, the time (on the target's clock) it ends: the
    /// loop need not run frames for the script before then. Null otherwise.
    /// </summary>
    public double? WaitsUntil { get; private set; }

    /// <summary>The step in progress (null when none).</summary>
    public ScriptStep? Current => _index < script.Steps.Count ? script.Steps[_index] : null;

    /// <summary>Moves the script on at a frame boundary and returns where it stands.</summary>
    public ScriptStatus Advance()
    {
        var status = Step();
        WaitsUntil = status == ScriptStatus.Running && Current is WaitStep && _pending != null ? _waitUntil : null;
        return status;
    }

    private ScriptStatus Step()
    {
        if (Status != ScriptStatus.Running)
            return Status;
        try
        {
            if (_pending != null)
            {
                if (!_pending())
                    return Status;
                _pending = null;
                if (++_index >= script.Steps.Count)
                    return Status = ScriptStatus.Finished;
            }
            _pending = Start(script.Steps[_index]);
        }
        catch (ScriptException ex)
        {
            Failure = ex;
            _pending = null;
            Status = ScriptStatus.Failed;
        }
        return Status;
    }

    private Func<bool>? Start(ScriptStep step)
    {
        switch (step)
        {
            case TapElementStep tap:
            {
                var element = target.Find(tap.Name);
                if (!element.Visible)
                    throw Fail(step, "cannot tap: " + element.Why(tap.Name));
                target.Tap(element.WorldRect.Center);
                return () => target.InputIdle;
            }
            case TapPointStep tap:
                target.Tap(tap.Point);
                return () => target.InputIdle;
            case DragStep drag:
                target.Drag(drag.From, drag.To);
                return () => target.InputIdle;
            case TypeStep type:
                target.Type(type.Text);
                return () => target.InputIdle;
            case BackStep:
                target.Back();
                return () => target.InputIdle;
            case WaitStep wait:
            {
                var until = target.Now + wait.Seconds;
                _waitUntil = until;
                return () => target.Now >= until;
            }
            case WaitForStep waitFor:
            {
                var deadline = target.Now + waitFor.TimeoutSeconds;
                return () =>
                {
                    var element = target.Find(waitFor.Name);
                    if (element.Visible)
                        return true;
                    if (target.Now >= deadline)
                        throw Fail(step, $"\"{waitFor.Name}\" did not appear within {waitFor.TimeoutSeconds:0.###} s: {element.Why(waitFor.Name)}");
                    return false;
                };
            }
            case ScreenshotStep shot:
            {
                var path = Path.GetFullPath(shot.Path, workingDirectory);
                var done = false;
                _captureError = null;
                target.Screenshot(path, error =>
                {
                    _captureError = error;
                    done = true;
                });
                return () =>
                {
                    if (done && _captureError != null)
                        throw Fail(step, "screenshot failed: " + _captureError);
                    return done;
                };
            }
            case QuitStep:
                target.Quit();
                Status = ScriptStatus.Quit;
                return null;
            default:
                throw Fail(step, "this step cannot be run");
        }
    }

    private static ScriptException Fail(ScriptStep step, string reason) => new(step.Line, step.Source, reason);
}
