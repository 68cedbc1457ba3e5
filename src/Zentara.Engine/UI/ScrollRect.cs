using System.Numerics;

namespace Zentara.Engine.UI;

/// <summary>How a scroll view treats its content's ends.</summary>
public enum MovementType
{
    /// <summary>Content can be dragged past the ends and springs back.</summary>
    Elastic,
    /// <summary>Content stops at the ends.</summary>
    Clamped,
    /// <summary>No ends.</summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: drags, wheel turns and inertia move <see cref="Content"/> inside
/// <see cref="Viewport"/>, which clips it. Positions are read from the rectangles each frame, so
/// content that grows or shrinks is handled. Normalized positions: vertical 1 = top, 0 = bottom;
/// horizontal 0 = left, 1 = right.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IClipper
{
    private RectTransform? _viewport;
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;

    /// <summary>The moving content's rectangle.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (default: this object's rectangle). Another object gets a <see cref="RectMask"/> if it has no clipper.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? Rect;
        set
        {
            _viewport = value == Rect ? null : value;
            if (_viewport is { } v && v.GameObject.GetComponent<IClipper>() is null) v.GameObject.AddComponent<RectMask>();
        }
    }

    /// <summary>Clips the content when this object is the viewport.</summary>
    public bool ClipsChildren => IsActiveAndEnabled && _viewport is null;

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring takes to bring dragged-out content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Current speed of the content in reference units per second (y down).</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while the player drags the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Called with the normalized position whenever the content moved (checked once a frame; not copied by Instantiate).</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        OnValueChanged = new UIEvent<Vector2>();
        _dragging = false;
        _hasPrev = false;
    }

    /// <summary>How far the content lies past its ends (0 when inside; y positive = pulled down past the top).</summary>
    public Vector2 Overscroll => -CalculateOffset(Vector2.Zero);

    /// <summary>Vertical position: 1 = top, 0 = bottom (1 when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            var overflow = c.Height - v.Height;
            if (overflow <= 0) return c.Y <= v.Y ? 1f : 0f;
            return 1f - (v.Y - c.Y) / overflow;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>Horizontal position: 0 = left, 1 = right (0 when the content fits).</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            var overflow = c.Width - v.Width;
            if (overflow <= 0) return c.X >= v.X ? 0f : 1f;
            return (v.X - c.X) / overflow;
        }
        set => SetNormalized(0, value);
    }

    /// <summary>The normalized position (x horizontal, y vertical).</summary>
    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    /// <summary>Stops any gliding.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        LayoutRebuilder.ForceRebuild(Content.GameObject);
        var (c, v) = Bounds();
        value = Math.Clamp(value, 0f, 1f);
        Vector2 delta;
        if (axis == 1)
        {
            var overflow = MathF.Max(0, c.Height - v.Height);
            var targetTop = v.Y - (1f - value) * overflow;
            delta = new Vector2(0, targetTop - c.Y);
        }
        else
        {
            var overflow = MathF.Max(0, c.Width - v.Width);
            var targetLeft = v.X - value * overflow;
            delta = new Vector2(targetLeft - c.X, 0);
        }
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        Velocity = Vector2.Zero;
    }

    private (Backend.RectF content, Backend.RectF view) Bounds() =>
        Content is null ? (default, default) : (Content.WorldRect, Viewport.WorldRect);

    // The move that brings the content (shifted by delta) back inside its ends, per enabled axis.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var (c, v) = Bounds();
        var off = Vector2.Zero;
        if (Horizontal) off.X = AxisOffset(c.X + delta.X, c.Width, v.X, v.Width, fitAtStart: true);
        if (Vertical) off.Y = AxisOffset(c.Y + delta.Y, c.Height, v.Y, v.Height, fitAtStart: true);
        return off;
    }

    private static float AxisOffset(float start, float size, float viewStart, float viewSize, bool fitAtStart)
    {
        if (size <= viewSize) return fitAtStart ? viewStart - start : 0; // content that fits stays at the start
        var end = start + size;
        if (start > viewStart) return viewStart - start;
        if (end < viewStart + viewSize) return viewStart + viewSize - end;
        return 0;
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        _dragging = true;
        _pointerStart = e.PressPosition; // the content follows the finger from where it went down
        _contentStart = Content.AnchoredPosition;
        Velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var d = e.Position - _pointerStart;
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        var target = _contentStart + d;
        var move = target - Content.AnchoredPosition;
        var offset = CalculateOffset(move);
        target += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = Viewport.WorldRect;
            if (offset.X != 0) target.X -= ScrollMath.RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) target.Y -= ScrollMath.RubberDelta(offset.Y, view.Height);
        }
        if (target != Content.AnchoredPosition) Content.AnchoredPosition = target;
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData e)
    {
        if (Content is null || e.ScrollDelta == 0 || (!Horizontal && !Vertical)) return;
        // A notch up shows what lies above: the content moves down. Wheel moves stop at the ends.
        var step = e.ScrollDelta * ScrollSensitivity;
        Content.AnchoredPosition += Vertical ? new Vector2(0, step) : new Vector2(step, 0);
        if (MovementType != MovementType.Unrestricted)
            Content.AnchoredPosition += CalculateOffset(Vector2.Zero);
        Velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.DeltaTime;
        var pos = Content.AnchoredPosition;
        if (!_dragging && dt > 0)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var vel = Velocity;
            if (offset != Vector2.Zero || vel != Vector2.Zero)
            {
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var v = axis == 0 ? vel.X : vel.Y;
                    var p = axis == 0 ? pos.X : pos.Y;
                    if (MovementType == MovementType.Elastic && off != 0)
                    {
                        p = ScrollMath.SmoothDamp(p, p + off, ref v, Elasticity, dt);
                        if (MathF.Abs(v) < 1f) v = 0;
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { pos.X = p; vel.X = v; } else { pos.Y = p; vel.Y = v; }
                }
                Velocity = vel;
                Content.AnchoredPosition = pos;
                if (MovementType == MovementType.Clamped)
                {
                    var o = CalculateOffset(Vector2.Zero);
                    if (o != Vector2.Zero)
                    {
                        Content.AnchoredPosition += o;
                        if (o.X != 0) vel.X = 0;
                        if (o.Y != 0) vel.Y = 0;
                        Velocity = vel;
                    }
                }
            }
        }
        var now = Content.AnchoredPosition;
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var newVel = (now - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVel, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrev || now != _prevPosition)
        {
            var fire = _hasPrev;
            _prevPosition = now;
            _hasPrev = true;
            if (fire) OnValueChanged.Invoke(NormalizedPosition);
        }
    }
}
