namespace Zentara.Engine.UI;

/// <summary>Size wishes of one layout child along one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    /// <summary>Sizes of a child that is as big as it is now and does not grow.</summary>
    public static LayoutSizes Fixed(float size) => new(size, size, 0);
}

/// <summary>The arithmetic of the linear layout groups, one axis at a time.</summary>
public static class LayoutMath
{
    /// <summary>
    /// Places children one after another along an axis of <paramref name="inner"/> length (padding
    /// already taken off). When <paramref name="control"/> is set, sizes go from min towards
    /// preferred as room allows and extra room is shared by flexible weight (at least 1 each when
    /// <paramref name="forceExpand"/>); otherwise children keep <paramref name="current"/> sizes and,
    /// when <paramref name="forceExpand"/>, the extra room is shared as gaps around them.
    /// Leftover room moves the block by <paramref name="align"/> (0 start, 0.5 middle, 1 end).
    /// </summary>
    public static void Along(ReadOnlySpan<LayoutSizes> kids, ReadOnlySpan<float> current, float inner, float spacing,
        bool control, bool forceExpand, float align, Span<float> pos, Span<float> size)
    {
        var n = kids.Length;
        if (n == 0) return;
        var gaps = spacing * (n - 1);
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        for (var i = 0; i < n; i++)
        {
            var k = control ? kids[i] : LayoutSizes.Fixed(current[i]);
            sumMin += k.Min;
            sumPref += MathF.Max(k.Min, k.Preferred);
            sumFlex += forceExpand ? MathF.Max(1f, k.Flexible) : k.Flexible;
        }

        var avail = inner - gaps;
        for (var i = 0; i < n; i++)
        {
            var k = control ? kids[i] : LayoutSizes.Fixed(current[i]);
            var pref = MathF.Max(k.Min, k.Preferred);
            var flex = forceExpand ? MathF.Max(1f, k.Flexible) : k.Flexible;
            float s;
            if (avail <= sumPref)
            {
                var t = sumPref > sumMin ? Math.Clamp((avail - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
                s = k.Min + (pref - k.Min) * t;
            }
            else
            {
                s = pref + (sumFlex > 0 ? (avail - sumPref) * flex / sumFlex : 0f);
            }
            size[i] = s;
        }

        // Without control the shares of extra room are slots the children sit in.
        float used = gaps;
        for (var i = 0; i < n; i++) used += size[i];
        var offset = MathF.Max(0f, inner - used) * align;
        var p = offset;
        for (var i = 0; i < n; i++)
        {
            if (!control)
            {
                var slotSize = size[i];
                size[i] = current[i];
                pos[i] = p + (slotSize - current[i]) * align;
                p += slotSize + spacing;
            }
            else
            {
                pos[i] = p;
                p += size[i] + spacing;
            }
        }
    }

    /// <summary>
    /// Size and place one child across the axis in <paramref name="inner"/> room: controlled children get
    /// their preferred size (the whole room when flexible or <paramref name="forceExpand"/>), never below min.
    /// </summary>
    public static (float pos, float size) Across(LayoutSizes kid, float current, float inner, bool control, bool forceExpand, float align)
    {
        float s;
        if (control)
        {
            var flex = forceExpand ? MathF.Max(1f, kid.Flexible) : kid.Flexible;
            s = flex > 0 ? MathF.Max(kid.Min, inner) : MathF.Max(kid.Min, kid.Preferred);
        }
        else
        {
            s = current;
        }
        return ((inner - s) * align, s);
    }
}
