using System.Numerics;

namespace Zentara.Engine.UI;

/// <summary>
/// A component that sizes or places rectangles: the layout groups and the content size fitter.
/// After LateUpdate each frame (before drawing) the topmost controller of a tree lays the whole
/// tree out when something changed (a property, a child's text, a child added, removed, shown,
/// hidden or resized).
/// </summary>
public abstract class LayoutController : Behaviour
{
    internal bool Dirty = true;
    internal int Signature;
    internal LayoutController[]? Tree;

    /// <summary>Asks for a new layout of the tree this controller belongs to.</summary>
    public void SetDirty() => LayoutRebuilder.MarkDirty(GameObject);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        LayoutRebuilder.MarkDirty(GameObject);
        if (Host is { } host) LayoutScheduler.For(host).Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        LayoutRebuilder.MarkDirty(GameObject.Parent);
        if (Host is { } host) LayoutScheduler.For(host).Remove(this);
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        Dirty = true;
        Tree = null;
    }

    // Axis 0 = horizontal, 1 = vertical.
    internal virtual void CalcAxis(int axis) { }
    internal virtual void SetAxis(int axis) { }
    // What the layout read last time besides flagged changes: own and parent size (a stretched
    // text gets a new width); groups add their children.
    internal virtual int ComputeSignature() =>
        HashCode.Combine(Rect.Size, GameObject.Parent is { } p ? p.Rect.Size : default);

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}

// Lays out, once a frame after LateUpdate (the host's BeforeRender), every tree whose topmost
// controller saw a change.
internal sealed class LayoutScheduler
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, LayoutScheduler> All = new();
    private readonly List<LayoutController?> _controllers = new();
    private readonly Dictionary<LayoutController, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;
    private int _textEpoch = TextLayoutCache.Epoch;

    private LayoutScheduler(EngineHost host) => host.BeforeRender += Run;

    public static LayoutScheduler For(EngineHost host) => All.GetValue(host, h => new LayoutScheduler(h));

    public void Add(LayoutController c)
    {
        if (_index.ContainsKey(c)) return;
        _index[c] = _controllers.Count;
        _controllers.Add(c);
    }

    public void Remove(LayoutController c)
    {
        if (!_index.Remove(c, out var i)) return;
        _controllers[i] = null;
        _holes++;
    }

    private void Run()
    {
        if (_textEpoch != TextLayoutCache.Epoch)
        {
            // Text sizes changed everywhere: every tree lays out again.
            _textEpoch = TextLayoutCache.Epoch;
            foreach (var c in _controllers)
                if (c is not null) c.Dirty = true;
        }
        for (var i = 0; i < _controllers.Count; i++)
            if (_controllers[i] is { IsDestroyed: false, IsActiveAndEnabled: true } c && LayoutRebuilder.IsRoot(c))
                LayoutRebuilder.Tick(c);
        if (_holes > 32 && _holes > _controllers.Count / 2) Compact();
    }

    private void Compact()
    {
        _controllers.RemoveAll(c => c is null);
        _index.Clear();
        for (var i = 0; i < _controllers.Count; i++) _index[_controllers[i]!] = i;
        _holes = 0;
    }
}

/// <summary>Which size a <see cref="ContentSizeFitter"/> gives its rectangle on an axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to the size its content asks for (a layout group's or a text's).</summary>
public class ContentSizeFitter : LayoutController
{
    private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set => Set(ref _h, value); }
    public FitMode VerticalFit { get => _v; set => Set(ref _v, value); }

    internal override void SetAxis(int axis)
    {
        var mode = axis == 0 ? _h : _v;
        if (mode == FitMode.Unconstrained) return;
        var s = LayoutRebuilder.SizesOf(GameObject, axis, out _);
        Rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? s.Min : s.Preferred);
    }
}

/// <summary>Common parts of the layout groups: padding, spacing, child alignment, wishes of the group.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    private RectOffset _padding = new();
    private TextAnchor _align = TextAnchor.UpperLeft;
    private float[] _min = new float[2], _pref = new float[2], _flex = new float[2];
    private protected List<GameObject> Kids = new();

    /// <summary>The children taking part in the layout (active, not ignoring layout), gathered before each layout.</summary>
    protected IReadOnlyList<GameObject> RectChildren => Kids;

    internal sealed override void CalcAxis(int axis)
    {
        if (axis == 0) CollectKids();
        CalculateLayoutInput(axis);
    }

    internal sealed override void SetAxis(int axis) => SetLayout(axis);

    /// <summary>Works out the group's own min/preferred/flexible sizes on an axis (0 = horizontal, first) with <see cref="SetLayoutInput"/>.</summary>
    protected abstract void CalculateLayoutInput(int axis);

    /// <summary>Sizes and places the children on an axis (0 = horizontal, first; then 1).</summary>
    protected abstract void SetLayout(int axis);

    /// <summary>Sets the group's own wishes on an axis.</summary>
    protected void SetLayoutInput(int axis, float min, float preferred, float flexible) => SetTotals(axis, min, preferred, flexible);

    /// <summary>The wishes of a child on an axis (its layout elements; no preferred wish = its current size).</summary>
    protected static LayoutSizes GetChildSizes(GameObject child, int axis) => LayoutRebuilder.SizesOf(child, axis, out _);

    /// <summary>Puts a child at <paramref name="pos"/> from this rectangle's left/top edge with <paramref name="size"/> on an axis.</summary>
    protected static void SetChildAlongAxis(GameObject child, int axis, float pos, float size) => LayoutRebuilder.Place(child.Rect, axis, pos, size, true);

    /// <summary>Puts a child at <paramref name="pos"/> from this rectangle's left/top edge on an axis, keeping its size.</summary>
    protected static void SetChildAlongAxis(GameObject child, int axis, float pos) => LayoutRebuilder.Place(child.Rect, axis, pos, 0, false);

    /// <inheritdoc />
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _padding = new RectOffset(_padding.Left, _padding.Top, _padding.Right, _padding.Bottom);
        _min = (float[])_min.Clone();
        _pref = (float[])_pref.Clone();
        _flex = (float[])_flex.Clone();
        Kids = new List<GameObject>();
    }

    /// <summary>Free space inside the rectangle's edges.</summary>
    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAnchor ChildAlignment { get => _align; set => Set(ref _align, value); }

    float ILayoutElement.MinWidth => _min[0];
    float ILayoutElement.PreferredWidth => _pref[0];
    float ILayoutElement.FlexibleWidth => _flex[0];
    float ILayoutElement.MinHeight => _min[1];
    float ILayoutElement.PreferredHeight => _pref[1];
    float ILayoutElement.FlexibleHeight => _flex[1];
    int ILayoutElement.LayoutPriority => 0;

    /// <summary>The group's own wishes on an axis, as last computed.</summary>
    public LayoutSizes GetLayoutSizes(int axis) => new(_min[axis], _pref[axis], _flex[axis]);

    private protected void SetTotals(int axis, float min, float pref, float flex)
    {
        _min[axis] = min;
        _pref[axis] = MathF.Max(min, pref);
        _flex[axis] = flex;
    }

    private protected float AlignFactor(int axis) => axis == 0 ? (int)_align % 3 * 0.5f : (int)_align / 3 * 0.5f;

    private protected float PadStart(int axis) => axis == 0 ? _padding.Left : _padding.Top;
    private protected float PadTotal(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    // The children taking part: active, not ignoring layout.
    private protected void CollectKids()
    {
        Kids.Clear();
        foreach (var c in LayoutRebuilder.Each(GameObject.Children))
        {
            if (!c.ActiveSelf) continue;
            if (LayoutRebuilder.IgnoresLayout(c)) continue;
            Kids.Add(c);
        }
    }

    internal override int ComputeSignature()
    {
        var h = new HashCode();
        h.Add(_padding.Left); h.Add(_padding.Top); h.Add(_padding.Right); h.Add(_padding.Bottom);
        foreach (var c in LayoutRebuilder.Each(GameObject.Children))
        {
            h.Add(c);
            h.Add(c.ActiveSelf);
            h.Add(c.Rect.Size);
        }
        h.Add(base.ComputeSignature());
        return h.ToHashCode();
    }
}

/// <summary>Stacks children top to bottom (<see cref="VerticalLayoutGroup"/>) or left to right (<see cref="HorizontalLayoutGroup"/>).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _ctrlW = true, _ctrlH = true, _expW, _expH;
    private readonly int _main;

    private protected HorizontalOrVerticalLayoutGroup(int mainAxis, bool expandW, bool expandH)
    {
        _main = mainAxis;
        _expW = expandW;
        _expH = expandH;
    }

    /// <summary>Gap between two children.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>The group sets its children's widths (default true).</summary>
    public bool ChildControlWidth { get => _ctrlW; set => Set(ref _ctrlW, value); }

    /// <summary>The group sets its children's heights (default true).</summary>
    public bool ChildControlHeight { get => _ctrlH; set => Set(ref _ctrlH, value); }

    /// <summary>Children share spare width (default: across a vertical group yes, along a horizontal one no).</summary>
    public bool ChildForceExpandWidth { get => _expW; set => Set(ref _expW, value); }

    /// <summary>Children share spare height (default: across a horizontal group yes, along a vertical one no).</summary>
    public bool ChildForceExpandHeight { get => _expH; set => Set(ref _expH, value); }

    private bool Control(int axis) => axis == 0 ? _ctrlW : _ctrlH;
    private bool Expand(int axis) => axis == 0 ? _expW : _expH;

    private LayoutSizes KidSizes(GameObject kid, int axis)
    {
        if (!Control(axis)) return LayoutSizes.Fixed(LayoutRebuilder.Axis(kid.Rect.Size, axis));
        return LayoutRebuilder.SizesOf(kid, axis, out _);
    }

    protected override void CalculateLayoutInput(int axis)
    {
        float min = 0, pref = 0, flex = 0;
        var along = axis == _main;
        foreach (var k in Kids)
        {
            var s = KidSizes(k, axis);
            var f = Expand(axis) ? MathF.Max(s.Flexible, 1f) : s.Flexible;
            if (along)
            {
                min += s.Min;
                pref += MathF.Max(s.Min, s.Preferred);
                flex += f;
            }
            else
            {
                min = MathF.Max(min, s.Min);
                pref = MathF.Max(pref, MathF.Max(s.Min, s.Preferred));
                flex = MathF.Max(flex, f);
            }
        }
        if (along && Kids.Count > 1)
        {
            min += _spacing * (Kids.Count - 1);
            pref += _spacing * (Kids.Count - 1);
        }
        SetTotals(axis, min + PadTotal(axis), pref + PadTotal(axis), flex);
    }

    protected override void SetLayout(int axis)
    {
        var n = Kids.Count;
        if (n == 0) return;
        var inner = LayoutRebuilder.Axis(Rect.Size, axis) - PadTotal(axis);
        var align = AlignFactor(axis);
        if (axis == _main)
        {
            Span<LayoutSizes> sizes = n <= 64 ? stackalloc LayoutSizes[n] : new LayoutSizes[n];
            Span<float> cur = n <= 64 ? stackalloc float[n] : new float[n];
            Span<float> pos = n <= 64 ? stackalloc float[n] : new float[n];
            Span<float> len = n <= 64 ? stackalloc float[n] : new float[n];
            for (var i = 0; i < n; i++)
            {
                sizes[i] = KidSizes(Kids[i], axis);
                cur[i] = LayoutRebuilder.Axis(Kids[i].Rect.Size, axis);
            }
            LayoutMath.Along(sizes, cur, inner, _spacing, Control(axis), Expand(axis), align, pos, len);
            for (var i = 0; i < n; i++)
                LayoutRebuilder.Place(Kids[i].Rect, axis, PadStart(axis) + pos[i], len[i], Control(axis));
        }
        else
        {
            foreach (var k in Kids)
            {
                var (p, s) = LayoutMath.Across(KidSizes(k, axis), LayoutRebuilder.Axis(k.Rect.Size, axis), inner,
                    Control(axis), Expand(axis), align);
                LayoutRebuilder.Place(k.Rect, axis, PadStart(axis) + p, s, Control(axis));
            }
        }
    }
}

/// <summary>Stacks its children top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup() : base(1, expandW: true, expandH: false) { }
}

/// <summary>Lines its children up left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup() : base(0, expandW: false, expandH: true) { }
}

/// <summary>
/// Flows its children left to right and starts a new row when the next one does not fit the
/// width. Children keep their sizes (their preferred sizes when <see cref="ChildControlSize"/>).
/// </summary>
public class WrapLayout : LayoutGroup
{
    private float _spacing, _rowSpacing;
    private bool _control;

    /// <summary>Gap between two children of a row.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Gap between two rows.</summary>
    public float RowSpacing { get => _rowSpacing; set => Set(ref _rowSpacing, value); }

    /// <summary>Children are given their preferred sizes.</summary>
    public bool ChildControlSize { get => _control; set => Set(ref _control, value); }

    private float KidSize(GameObject k, int axis)
    {
        if (!_control) return LayoutRebuilder.Axis(k.Rect.Size, axis);
        var s = LayoutRebuilder.SizesOf(k, axis, out _);
        return MathF.Max(s.Preferred, s.Min);
    }

    protected override void CalculateLayoutInput(int axis)
    {
        if (axis == 0)
        {
            float sum = 0, max = 0;
            foreach (var k in Kids)
            {
                var w = KidSize(k, 0);
                sum += w;
                max = MathF.Max(max, w);
            }
            if (Kids.Count > 1) sum += _spacing * (Kids.Count - 1);
            SetTotals(0, max + PadTotal(0), sum + PadTotal(0), 0);
        }
        else
        {
            var h = Flow(place: false);
            SetTotals(1, h + PadTotal(1), h + PadTotal(1), 0);
        }
    }

    protected override void SetLayout(int axis)
    {
        if (axis == 0)
        {
            // Widths first, so that wrapped texts know theirs when heights are asked.
            if (_control)
                foreach (var k in Kids) k.Rect.SetSizeWithCurrentAnchors(0, KidSize(k, 0));
            return;
        }
        Flow(place: true);
    }

    // Returns the height of the rows; places the children when asked.
    private float Flow(bool place)
    {
        var inner = Rect.Size.X - PadTotal(0);
        var alignX = AlignFactor(0);
        float y = 0;
        var start = 0;
        while (start < Kids.Count)
        {
            float rowW = 0, rowH = 0;
            var end = start;
            while (end < Kids.Count)
            {
                var w = KidSize(Kids[end], 0);
                var next = end == start ? w : rowW + _spacing + w;
                if (end > start && next > inner + 0.01f) break;
                rowW = next;
                rowH = MathF.Max(rowH, KidSize(Kids[end], 1));
                end++;
            }
            if (place)
            {
                var x = MathF.Max(0, inner - rowW) * alignX;
                for (var i = start; i < end; i++)
                {
                    var k = Kids[i];
                    var w = KidSize(k, 0);
                    var h = KidSize(k, 1);
                    LayoutRebuilder.Place(k.Rect, 0, Padding.Left + x, w, _control);
                    LayoutRebuilder.Place(k.Rect, 1, Padding.Top + y + (rowH - h) * AlignFactor(1), h, _control);
                    x += w + _spacing;
                }
            }
            y += rowH;
            start = end;
            if (start < Kids.Count) y += _rowSpacing;
        }
        return y;
    }
}

/// <summary>Runs the layout of a tree of controllers.</summary>
public static class LayoutRebuilder
{
    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    // Walks a read-only list without boxing an enumerator (these loops run every frame).
    internal static ListWalk<T> Each<T>(IReadOnlyList<T> list) => new(list);

    internal readonly struct ListWalk<T>(IReadOnlyList<T> list)
    {
        public Enumerator GetEnumerator() => new(list);

        public struct Enumerator(IReadOnlyList<T> list)
        {
            private int _i = -1;
            public readonly T Current => list[_i];
            public bool MoveNext() => ++_i < list.Count;
        }
    }
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>Marks the controllers of <paramref name="go"/> and of its parents for a new layout.</summary>
    public static void MarkDirty(GameObject? go)
    {
        for (var g = go; g is not null; g = g.Parent)
            foreach (var c in LayoutRebuilder.Each(g.Components))
                if (c is LayoutController lc) lc.Dirty = true;
    }

    internal static bool IgnoresLayout(GameObject go)
    {
        foreach (var c in LayoutRebuilder.Each(go.Components))
            if (c is LayoutElement { Enabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    /// <summary>Lays out the tree of <paramref name="go"/>'s topmost controller now.</summary>
    public static void ForceRebuild(GameObject go)
    {
        var root = go;
        for (var g = go; g is not null; g = g.Parent)
            if (HasController(g)) root = g;
        Rebuild(root);
    }

    internal static bool HasController(GameObject g)
    {
        foreach (var c in LayoutRebuilder.Each(g.Components))
            if (c is LayoutController { Enabled: true }) return true;
        return false;
    }

    internal static bool IsRoot(LayoutController c)
    {
        for (var g = c.GameObject.Parent; g is not null; g = g.Parent)
            if (g.ActiveInHierarchy && HasController(g)) return false;
        return true;
    }

    // Called by each root controller once a frame: rebuilds when something asked or changed.
    // The controllers below the root are remembered between rebuilds: a new one marks the root
    // dirty when it is enabled, which recollects them.
    internal static void Tick(LayoutController root)
    {
        var ctrls = root.Tree;
        var dirty = ctrls is null;
        if (ctrls is not null)
            foreach (var c in ctrls)
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (c.Dirty || c.ComputeSignature() != c.Signature) { dirty = true; break; }
            }
        if (!dirty) return;
        ctrls = root.GameObject.GetComponentsInChildren<LayoutController>();
        root.Tree = ctrls;
        Rebuild(root.GameObject);
        foreach (var c in ctrls)
        {
            c.Dirty = false;
            c.Signature = c.ComputeSignature();
        }
    }

    internal static void Rebuild(GameObject root)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            Calc(root, axis);
            Apply(root, axis);
        }
    }

    private static void Calc(GameObject go, int axis)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in LayoutRebuilder.Each(go.Children)) Calc(c, axis);
        foreach (var c in LayoutRebuilder.Each(go.Components))
            if (c is LayoutGroup { Enabled: true } g) g.CalcAxis(axis);
    }

    private static void Apply(GameObject go, int axis)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in LayoutRebuilder.Each(go.Components))
            if (c is ContentSizeFitter { Enabled: true } f) f.SetAxis(axis);
        foreach (var c in LayoutRebuilder.Each(go.Components))
            if (c is LayoutGroup { Enabled: true } g) g.SetAxis(axis);
        foreach (var c in LayoutRebuilder.Each(go.Children)) Apply(c, axis);
    }

    /// <summary>
    /// The wishes of <paramref name="go"/> on an axis from its layout elements: per value, the one
    /// of the highest priority that sets it. No preferred wish = the current size.
    /// </summary>
    public static LayoutSizes SizesOf(GameObject go, int axis, out bool any)
    {
        float min = -1, pref = -1, flex = -1;
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        any = false;
        foreach (var b in LayoutRebuilder.Each(go.Components))
        {
            if (b is not ILayoutElement e || b is Behaviour { Enabled: false }) continue;
            if (b is LayoutElement { IgnoreLayout: true }) continue;
            var p = e.LayoutPriority;
            Take(axis == 0 ? e.MinWidth : e.MinHeight, p, ref min, ref pMin);
            Take(axis == 0 ? e.PreferredWidth : e.PreferredHeight, p, ref pref, ref pPref);
            Take(axis == 0 ? e.FlexibleWidth : e.FlexibleHeight, p, ref flex, ref pFlex);
        }
        any = pref >= 0 || min >= 0;
        if (pref < 0) pref = min >= 0 ? min : Axis(go.Rect.Size, axis);
        return new LayoutSizes(MathF.Max(0, min), pref, MathF.Max(0, flex));
    }

    private static void Take(float v, int p, ref float value, ref int prio)
    {
        if (v < 0) return;
        if (p > prio || (p == prio && v > value))
        {
            value = v;
            prio = p;
        }
    }

    // Puts a child at pos (from the parent's top/left edge) with the given size on one axis.
    internal static void Place(RectTransform rt, int axis, float pos, float size, bool setSize)
    {
        if (!setSize) size = Axis(rt.Size, axis);
        rt.AnchorMin = With(rt.AnchorMin, axis, 0);
        rt.AnchorMax = With(rt.AnchorMax, axis, 0);
        rt.SizeDelta = With(rt.SizeDelta, axis, size);
        rt.AnchoredPosition = With(rt.AnchoredPosition, axis, pos + size * Axis(rt.Pivot, axis));
    }
}
