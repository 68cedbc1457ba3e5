namespace Zentara.Engine.UI;

/// <summary>
/// An on/off control. A click flips it (in a group: turns it on, and the others off); the
/// checkmark <see cref="Graphic"/> shows while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    /// <summary>Listeners called with the new state on every change made through <see cref="IsOn"/> or a click (not copied by Instantiate).</summary>
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowMark(); }
    }

    /// <summary>The group this toggle belongs to.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyToggleOn(this, notify: true);
        }
    }

    /// <summary>The state; setting a different one tells the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => SetState(value, notify: true);
    }

    /// <summary>Sets the state without calling the listeners (group members are still switched off, quietly).</summary>
    public void SetIsOnWithoutNotify(bool value) => SetState(value, notify: false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    internal void SetState(bool value, bool notify)
    {
        if (value == _isOn) return;
        if (!value && _group is { AllowSwitchOff: false } g && !g.Switching && g.IsOnlyOn(this)) return;
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowMark();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        OnValueChanged = new UIEvent<bool>();
        // A group inside the template re-lists its copies itself; one outside gains this copy.
        if (original is Toggle { _group: { } g } && !map.Contains(g)) g.Register(this);
    }

    private void ShowMark()
    {
        if (_graphic is null) return;
        _graphic.Enabled = _isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = new();

    /// <summary>All toggles may be off.</summary>
    public bool AllowSwitchOff { get; set; }

    internal bool Switching { get; private set; }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>True when some toggle is on.</summary>
    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    /// <summary>Turns every toggle off (telling their listeners).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        Switching = true;
        try
        {
            foreach (var t in _toggles.ToArray()) t.SetState(false, notify);
        }
        finally { Switching = false; }
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _toggles = ((ToggleGroup)original)._toggles.Where(map.Contains).Select(map.Resolve).ToList();
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => _toggles.All(o => o == t || !o.IsOn);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        Switching = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (t != on) t.SetState(false, notify);
        }
        finally { Switching = false; }
    }
}

/// <summary>Clips the drawing and the touches of its object's children to its rectangle.</summary>
public class RectMask : Behaviour, IClipper
{
    /// <inheritdoc />
    public bool ClipsChildren => IsActiveAndEnabled;
}
