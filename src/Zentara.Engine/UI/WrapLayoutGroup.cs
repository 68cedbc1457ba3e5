using System.Numerics;

namespace Zentara.Engine.UI;

/// <summary>
/// Places its children left to right at their preferred sizes and wraps them into rows; asks for
/// exactly the height the rows take (no flexible height). Calendars and chip grids use it: the
/// number of rows and the height come out of the children, not from a fixed grid.
/// </summary>
public class WrapLayoutGroup : LayoutGroup
{
    /// <summary>The height asked for before the first layout.</summary>
    public const float MIN_HEIGHT = 80f;

    private Vector2 _spacing;
    private bool _horizontal = true, _vertical = true;
    private readonly List<Vector2> _positions = [];

    /// <summary>Horizontal gap between two children of a row and vertical gap between two rows.</summary>
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Whether the group lays out along x (it has nothing of its own to do there; kept for symmetry).</summary>
    public bool Horizontal { get => _horizontal; set => Set(ref _horizontal, value); }

    /// <summary>Whether the group places its children (positions and preferred sizes).</summary>
    public bool Vertical { get => _vertical; set => Set(ref _vertical, value); }

    /// <summary>The number of rows of the last layout.</summary>
    public int PreferredRows { get; private set; } = 1;

    /// <summary>The height the rows of the last layout take, padding included.</summary>
    public float CalculatedHeight { get; private set; } = MIN_HEIGHT;

    /// <summary>One position (from the top-left corner) per child taking part, in order.</summary>
    public IReadOnlyList<Vector2> ChildPositions => _positions;

    protected override void CalculateLayoutInput(int axis)
    {
        if (axis == 0)
        {
            float widest = 0;
            foreach (var kid in RectChildren)
                widest = MathF.Max(widest, GetChildSizes(kid, 0).Preferred);
            SetLayoutInput(0, Padding.Horizontal + widest, Padding.Horizontal + widest, 0);
            return;
        }
        Flow();
        SetLayoutInput(1, CalculatedHeight, CalculatedHeight, -1);
    }

    protected override void SetLayout(int axis)
    {
        if (axis == 0 || !_vertical)
            return;
        var kids = RectChildren;
        for (int i = 0; i < kids.Count && i < _positions.Count; i++)
        {
            var kid = kids[i];
            SetChildAlongAxis(kid, 0, _positions[i].X, GetChildSizes(kid, 0).Preferred);
            SetChildAlongAxis(kid, 1, _positions[i].Y, GetChildSizes(kid, 1).Preferred);
        }
    }

    /// <summary>
    /// Walks the children in order; a child that would reach past the width starts a new row
    /// (never the first of a row). Fills the positions, the row count and the height.
    /// </summary>
    private void Flow()
    {
        _positions.Clear();
        float gapX = _spacing.X, gapY = _spacing.Y;
        // The trailing gap after the last child of a row does not count against the width.
        float available = Rect.Size.X - Padding.Horizontal + gapX;
        float startX = Padding.Left, x = startX, y = Padding.Top, rowHeight = 0;
        int rows = 1;
        var kids = RectChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            float w = GetChildSizes(kids[i], 0).Preferred;
            float h = GetChildSizes(kids[i], 1).Preferred;
            if (i > 0 && x - startX + gapX + w > available + 0.01f)
            {
                rows++;
                y += rowHeight + gapY;
                rowHeight = 0;
                x = startX;
            }
            _positions.Add(new Vector2(x, y));
            rowHeight = MathF.Max(rowHeight, h);
            x += w + gapX;
        }
        PreferredRows = rows;
        // Top padding is in y already; only gaps between rows were added.
        CalculatedHeight = y + rowHeight + Padding.Bottom;
    }
}
