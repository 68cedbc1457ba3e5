namespace Zentara.Engine.UI;

/// <summary>
/// Pull-to-refresh for the <see cref="ScrollRect"/> on the same object: pulling the content down
/// past its top by <see cref="Threshold"/> and letting go raises <see cref="OnRefresh"/> once
/// (needs the elastic movement: clamped content cannot be pulled past its end).
/// </summary>
public class PullToRefresh : Behaviour
{
    private ScrollRect? _scroll;
    private bool _armed;

    /// <summary>How far past the top (reference units) the content must be pulled.</summary>
    public float Threshold { get; set; } = 150f;

    /// <summary>True while the content is pulled far enough: letting go now refreshes.</summary>
    public bool IsArmed => _armed;

    /// <summary>Listeners called when a pull is released (not copied by Instantiate).</summary>
    public UIEvent OnRefresh { get; private set; } = new();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        _scroll ??= GameObject.GetComponent<ScrollRect>();
        if (_scroll is null) return;
        if (_scroll.IsDragging)
        {
            _armed = _scroll.Overscroll.Y >= Threshold;
            return;
        }
        if (!_armed) return;
        _armed = false;
        OnRefresh.Invoke();
    }

    /// <inheritdoc />
    protected override void OnDisable() => _armed = false;

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        OnRefresh = new UIEvent();
        _scroll = null;
        _armed = false;
    }
}
