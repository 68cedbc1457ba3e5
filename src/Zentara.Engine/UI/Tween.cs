using System.Collections;
using System.Numerics;

namespace Zentara.Engine.UI;

/// <summary>
/// Value animations run as jobs on their owner object (they stop when it is deactivated or
/// destroyed). Each frame the eased value is set; on the last frame the exact end value, then
/// <c>done</c> runs. On an inactive owner the end value is set at once.
/// </summary>
public static class Tween
{
    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static Job Value(GameObject owner, float from, float to, float seconds, Action<float> set,
        Ease ease = Ease.OutQuad, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(set);
        var runner = owner.GetComponent<TweenRunner>() ?? owner.AddComponent<TweenRunner>();
        if (!runner.IsActiveAndEnabled || seconds <= 0)
        {
            // No time, or nothing to watch on a hidden object: jump to the end.
            set(to);
            done?.Invoke();
            var ended = new Job(runner, Empty(), null);
            ended.Finish();
            return ended;
        }
        return runner.StartJob(Run(runner, from, to, seconds, set, ease, done));
    }

    /// <summary>Moves a rectangle's anchored position to <paramref name="to"/>.</summary>
    public static Job Move(RectTransform rect, Vector2 to, float seconds, Ease ease = Ease.OutQuad, Action? done = null)
    {
        var from = rect.AnchoredPosition;
        return Value(rect.GameObject, 0f, 1f, seconds, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t), ease, done);
    }

    /// <summary>Scales a rectangle (about its pivot) to <paramref name="to"/>.</summary>
    public static Job Scale(RectTransform rect, Vector2 to, float seconds, Ease ease = Ease.OutQuad, Action? done = null)
    {
        var from = rect.Scale;
        return Value(rect.GameObject, 0f, 1f, seconds, t => rect.Scale = Vector2.Lerp(from, to, t), ease, done);
    }

    /// <summary>Fades a canvas group's alpha to <paramref name="to"/>.</summary>
    public static Job Fade(CanvasGroup group, float to, float seconds, Ease ease = Ease.Linear, Action? done = null) =>
        Value(group.GameObject, group.Alpha, to, seconds, a => group.Alpha = a, ease, done);

    /// <summary>The routine behind <see cref="Value"/>, for use inside other routines.</summary>
    public static IEnumerator Routine(EngineHost host, float from, float to, float seconds, Action<float> set, Ease ease = Ease.OutQuad)
    {
        float t = 0;
        if (seconds > 0)
        {
            set(from);
            while (true)
            {
                yield return null;
                t += host.Time.DeltaTime;
                if (t >= seconds) break;
                set(from + (to - from) * Easing.Evaluate(ease, t / seconds));
            }
        }
        set(to);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator Run(TweenRunner runner, float from, float to, float seconds, Action<float> set, Ease ease, Action? done)
    {
        yield return Routine(runner.Host ?? throw new InvalidOperationException("No engine host."), from, to, seconds, set, ease);
        done?.Invoke();
    }
}

/// <summary>Holds the tween jobs of an object.</summary>
public sealed class TweenRunner : Behaviour
{
}

/// <summary>Named animations started by trigger; a new trigger stops the running one.</summary>
public class AnimatorTriggers : Behaviour
{
    private Dictionary<string, Func<IEnumerator>> _animations = new(StringComparer.Ordinal);

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        // The animations of a template work on the template's objects: a copy registers its own.
        base.OnCloned(original, map);
        _animations = new Dictionary<string, Func<IEnumerator>>(StringComparer.Ordinal);
        _current = null;
        _playing = null;
    }
    private Job? _current;
    private string? _playing;

    /// <summary>The trigger whose animation is running, or null.</summary>
    public string? Playing => _current is { IsRunning: true } ? _playing : null;

    /// <summary>Registers (or replaces) the animation of <paramref name="name"/>.</summary>
    public void Register(string name, Func<IEnumerator> animation) => _animations[name] = animation;

    /// <summary>True when an animation is registered under <paramref name="name"/>.</summary>
    public bool Has(string name) => _animations.ContainsKey(name);

    /// <summary>Runs the animation registered under <paramref name="name"/>; false when there is none.</summary>
    public bool SetTrigger(string name)
    {
        if (!_animations.TryGetValue(name, out var anim)) return false;
        if (_current is { IsRunning: true }) StopJob(_current);
        _current = StartJob(anim());
        _playing = name;
        return true;
    }
}
