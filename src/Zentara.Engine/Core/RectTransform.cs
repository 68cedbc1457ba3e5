using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine;

/// <summary>
/// An object's rectangle, placed in its parent's rectangle (a root: in the canvas) by anchors,
/// pivot, position, size delta and scale. All y-down: anchor (0,0) is the parent's top-left.
/// The world rectangle is cached and recomputed only after a change here or above.
/// Rotation is carried for drawing only; it does not turn the rectangle or its children.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _scale = Vector2.One;
    private float _rotation;
    private bool _dirty = true;
    private bool _shapeValid;
    private RectF _shape;
    private RectF _world;
    private Vector2 _worldScale = Vector2.One;
    private Vector2 _size;

    internal RectTransform(GameObject owner) => GameObject = owner;

    /// <summary>The object this rectangle belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>Parent-relative corner of the lower anchor (0..1, y down).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value, resizes: true); }

    /// <summary>Parent-relative corner of the upper anchor (0..1, y down).</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value, resizes: true); }

    /// <summary>The point of this rectangle (0..1 of its size, y down) that <see cref="AnchoredPosition"/> places.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value, resizes: false); }

    /// <summary>Offset of the pivot from the anchors' reference point, in parent units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value, resizes: false); }

    /// <summary>Size added to the span of the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value, resizes: true); }

    /// <summary>Scale about the pivot (also scales the children).</summary>
    public Vector2 Scale { get => _scale; set => Set(ref _scale, value, resizes: false); }

    /// <summary>Rotation in degrees, clockwise, for drawing.</summary>
    public float RotationDegrees { get => _rotation; set => _rotation = value; }

    /// <summary>Offset of the top-left corner from the lower anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>Offset of the bottom-right corner from the upper anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set => SetOffsets(OffsetMin, value);
    }

    /// <summary>Actual size in parent units, after anchors (not scaled).</summary>
    public Vector2 Size { get { Refresh(); return _size; } }

    /// <summary>Actual width in parent units.</summary>
    public float Width => Size.X;

    /// <summary>Actual height in parent units.</summary>
    public float Height => Size.Y;

    /// <summary>The rectangle in canvas units (scale of this and every parent applied).</summary>
    public RectF WorldRect { get { Refresh(); return _world; } }

    /// <summary>The product of this and every parent's scale.</summary>
    public Vector2 WorldScale { get { Refresh(); return _worldScale; } }

    /// <summary>The parent's rectangle (null at a root).</summary>
    public RectTransform? Parent => GameObject.Parent?.Rect;

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        SetOffsets(new Vector2(left, top), new Vector2(-right, -bottom));
    }

    /// <summary>Anchors to the parent's top-left with a top-left pivot and sets position and size.</summary>
    public void SetTopLeft(float x, float y, float width, float height)
    {
        _anchorMin = _anchorMax = _pivot = Vector2.Zero;
        _anchoredPosition = new Vector2(x, y);
        _sizeDelta = new Vector2(width, height);
        Changed(resizes: true);
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Turns a canvas point into this rectangle's local units, from its top-left corner.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Refresh();
        return new Vector2(
            _worldScale.X == 0 ? 0 : (canvasPoint.X - _world.X) / _worldScale.X,
            _worldScale.Y == 0 ? 0 : (canvasPoint.Y - _world.Y) / _worldScale.Y);
    }

    /// <summary>True when the canvas point lies inside <see cref="WorldRect"/>.</summary>
    public bool Contains(Vector2 canvasPoint) => WorldRect.Contains(canvasPoint);

    internal void CopyFrom(RectTransform o)
    {
        _anchorMin = o._anchorMin; _anchorMax = o._anchorMax; _pivot = o._pivot;
        _anchoredPosition = o._anchoredPosition; _sizeDelta = o._sizeDelta; _scale = o._scale;
        _rotation = o._rotation;
        Changed(resizes: true);
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var sd = max - min;
        _sizeDelta = sd;
        _anchoredPosition = min + sd * _pivot;
        Changed(resizes: true);
    }

    private void Set(ref Vector2 field, Vector2 value, bool resizes)
    {
        if (field == value) return;
        field = value;
        Changed(resizes);
    }

    // A move (position, pivot, scale) leaves the subtree's shape as it is: only the bounds of the
    // parents change. A resize may reshape children that stretch with this rectangle.
    internal void Changed(bool resizes)
    {
        MarkDirty();
        if (resizes) InvalidateShape();
        InvalidateBoundsAbove();
    }

    /// <summary>
    /// The union of this rectangle and every descendant's (inactive ones included; empty
    /// rectangles add nothing), in canvas units. The draw pass culls and raycasts skip by it.
    /// Kept relative to this rectangle, so moving or scrolling a parent costs nothing here.
    /// </summary>
    public RectF SubtreeBounds
    {
        get
        {
            var w = WorldRect;
            var s = _worldScale;
            if (s.X == 0 || s.Y == 0) return w;
            if (!_shapeValid) ComputeShape(w, s);
            return new RectF(w.X + _shape.X * s.X, w.Y + _shape.Y * s.Y, _shape.Width * s.X, _shape.Height * s.Y);
        }
    }

    // The subtree's bounds in this rectangle's own units, from its top-left corner.
    private void ComputeShape(RectF w, Vector2 s)
    {
        var own = new RectF(0, 0, _size.X, _size.Y);
        var b = own.IsEmpty ? RectF.Empty : own;
        var kids = GameObject.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i].Rect.SubtreeBounds;
            if (k.IsEmpty) continue;
            var local = new RectF((k.X - w.X) / s.X, (k.Y - w.Y) / s.Y, k.Width / s.X, k.Height / s.Y);
            b = b.IsEmpty ? local : b.Union(local);
        }
        _shape = b;
        _shapeValid = true;
    }

    // Invariant: a dirty rectangle has only dirty descendants, so marking stops at a dirty node.
    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        var kids = GameObject.ChildList;
        for (var i = 0; i < kids.Count; i++) kids[i].Rect.MarkDirty();
    }

    // This subtree's shape changed, and so did that of children whose size follows this one.
    internal void InvalidateShape()
    {
        _shapeValid = false;
        var kids = GameObject.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i].Rect;
            if (k._anchorMin != k._anchorMax) k.InvalidateShape();
        }
    }

    // Up to the root every time (a few levels): a parent may be invalid while its own parent is not.
    internal void InvalidateBoundsAbove()
    {
        for (var p = Parent; p is not null; p = p.Parent) p._shapeValid = false;
    }

    private Vector2 ParentSize() => Parent?.Size ?? (GameObject.Host?.CanvasRect ?? EngineHost.DefaultCanvas).Size;

    private void Refresh()
    {
        if (!_dirty) return;
        RectF parentWorld;
        Vector2 parentSize, parentScale;
        if (Parent is { } p)
        {
            parentWorld = p.WorldRect;
            parentSize = p._size;
            parentScale = p._worldScale;
        }
        else
        {
            parentWorld = GameObject.Host?.CanvasRect ?? EngineHost.DefaultCanvas;
            parentSize = parentWorld.Size;
            parentScale = Vector2.One;
        }
        var aMin = _anchorMin * parentSize;
        var aMax = _anchorMax * parentSize;
        _size = aMax - aMin + _sizeDelta;
        var pivotLocal = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        var topLeftLocal = pivotLocal - _pivot * _size * _scale;
        _worldScale = parentScale * _scale;
        var tl = parentWorld.Position + topLeftLocal * parentScale;
        var size = _size * _worldScale;
        _world = new RectF(tl.X, tl.Y, size.X, size.Y);
        _dirty = false;
    }
}
