using System.Numerics;

namespace Zentara.Engine.UI;

/// <summary>A component with size wishes for the layout groups. Negative values mean "no wish".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Wishes of a higher priority win; <see cref="LayoutElement"/> has 1, the others 0.</summary>
    int LayoutPriority { get; }
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(float left, float top, float right, float bottom) => (Left, Top, Right, Bottom) = (left, top, right, bottom);
    public float Left { get; set; }
    public float Top { get; set; }
    public float Right { get; set; }
    public float Bottom { get; set; }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides the size wishes of its object; unset values are negative.</summary>
public class LayoutElement : Behaviour, ILayoutElement
{
    private float _minW = -1, _prefW = -1, _flexW = -1, _minH = -1, _prefH = -1, _flexH = -1;
    private bool _ignore;

    public float MinWidth { get => _minW; set => Set(ref _minW, value); }
    public float PreferredWidth { get => _prefW; set => Set(ref _prefW, value); }
    public float FlexibleWidth { get => _flexW; set => Set(ref _flexW, value); }
    public float MinHeight { get => _minH; set => Set(ref _minH, value); }
    public float PreferredHeight { get => _prefH; set => Set(ref _prefH, value); }
    public float FlexibleHeight { get => _flexH; set => Set(ref _flexH, value); }

    /// <summary>The layout groups leave this object where it is.</summary>
    public bool IgnoreLayout { get => _ignore; set { if (_ignore == value) return; _ignore = value; LayoutRebuilder.MarkDirty(GameObject.Parent); } }

    public int LayoutPriority => 1;

    /// <inheritdoc />
    protected override void OnEnable() => LayoutRebuilder.MarkDirty(GameObject.Parent);

    /// <inheritdoc />
    protected override void OnDisable() => LayoutRebuilder.MarkDirty(GameObject.Parent);

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        LayoutRebuilder.MarkDirty(GameObject);
    }
}
