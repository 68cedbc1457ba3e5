using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>
/// Base of the controls the player presses: interactability (its own flag and the canvas
/// groups above) and the state colours, put as a tint on <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private Graphic? _target;
    private Color _normal = Color.White, _pressedColor = new(200, 200, 200), _disabled = new(200, 200, 200, 128);

    /// <summary>Takes input (default true).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            ApplyState();
        }
    }

    /// <summary>The graphic tinted by the state colours (default: the object's own graphic).</summary>
    public Graphic? TargetGraphic
    {
        get => _target ?? GameObject.GetComponent<Graphic>();
        set
        {
            if (_target is MaskableGraphic old && old != value) old.Tint = Color.White;
            _target = value;
            ApplyState();
        }
    }

    /// <summary>Tint when idle (default white: the graphic's own colour).</summary>
    public Color NormalColor { get => _normal; set { _normal = value; ApplyState(); } }

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get => _pressedColor; set { _pressedColor = value; ApplyState(); } }

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get => _disabled; set { _disabled = value; ApplyState(); } }

    /// <summary>The pointer is down on the control.</summary>
    public bool IsPressed => _pressed;

    /// <summary>True when the control is interactable, enabled, active and no canvas group above forbids input.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var g = GameObject; g is not null; g = g.Parent)
            foreach (var c in LayoutRebuilder.Each(g.Components))
                if (c is CanvasGroup { Enabled: true } cg)
                {
                    if (!cg.Interactable) return false;
                    if (cg.IgnoreParentGroups) return true;
                }
        return true;
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData e)
    {
        _pressed = IsInteractable();
        ApplyState();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyState();
    }

    /// <inheritdoc />
    protected override void OnEnable() => ApplyState();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _pressed = false;
        ApplyState();
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _pressed = false;
    }

    /// <summary>Puts the state colour on the target graphic.</summary>
    protected void ApplyState()
    {
        var tint = !_interactable ? _disabled : _pressed ? _pressedColor : _normal;
        if (TargetGraphicOrNull() is MaskableGraphic m) m.Tint = tint;
    }

    private Graphic? TargetGraphicOrNull()
    {
        try { return TargetGraphic; }
        catch (InvalidOperationException) { return null; } // not attached yet
    }
}

/// <summary>
/// A pressable control raising <see cref="OnClick"/> when clicked while interactable. Listeners
/// are not copied by <c>Scene.Instantiate</c>: add them to each copy.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners called on each click.</summary>
    public UIEvent OnClick { get; private set; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        OnClick = new UIEvent();
    }
}
