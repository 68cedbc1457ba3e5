/*
 * Checks the UI maths that needs no host or scene: easing curves, UIEvent dispatch, sizing
 * children along one axis, and the scroll rubber band and damping. The tests call the functions
 * directly and compare plain numbers or lists, so they share no state. LayoutMath.Along returns
 * nothing: it fills the position and size arrays that the caller allocates, one slot per child.
 */
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

public class PureUiMathTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutQuad, 1.5f, 1f)]
    [InlineData(Ease.InQuad, -1f, 0f)]
    public void Easing_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Event_listeners_run_in_order_and_can_be_removed()
    {
        var log = new List<string>();
        var e = new UIEvent();
        Action a = () => log.Add("a"), b = () => log.Add("b");
        e.AddListener(a);
        e.AddListener(b);
        // Adding a twice gives two registrations. After one RemoveListener the next call logs a, b
        // and not b, a, so it is the later registration that goes.
        e.AddListener(a);
        e.Invoke();
        e.RemoveListener(a);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(["a", "b", "a", "a", "b"], log);
    }

    [Fact]
    public void Listener_added_while_invoking_runs_from_the_next_call()
    {
        var e = new UIEvent<int>();
        var seen = new List<int>();
        // If the inner listener ran within the same Invoke, seen would also hold -1.
        e.AddListener(v => { seen.Add(v); e.AddListener(w => seen.Add(-w)); });
        e.Invoke(1);
        Assert.Equal([1], seen);
    }

    // Three children along a 300-long axis, spacing 10.
    [Theory]
    // controlled, room for preferred and more: flexible weights share the rest
    [InlineData(true, false, 0f, "0:50 60:100 170:130")]
    // controlled, force expand: every child gets at least weight 1
    [InlineData(true, true, 0f, "0:70 80:120 210:90")]
    // not controlled: current sizes, block moved by alignment
    [InlineData(false, false, 0.5f, "65:40 115:40 165:70")]
    public void Along_axis_distribution(bool control, bool expand, float align, string expected)
    {
        // The arguments are min, preferred and flexible. Spacing takes 20 of the 300, and the
        // preferred sizes take 200 of the remaining 280. The last 80 goes by weight: 0, 0, 2 gives
        // 50, 100, 130, and with force expand 1, 1, 2 gives 70, 120, 90. Uncontrolled children
        // fill 170 with spacing, so alignment 0.5 starts them at 65.
        LayoutSizes[] kids = [new(10, 50, 0), new(10, 100, 0), new(10, 50, 2)];
        float[] current = [40, 40, 70];
        var pos = new float[3];
        var size = new float[3];
        LayoutMath.Along(kids, current, 300, 10, control, expand, align, pos, size);
        Assert.Equal(expected, string.Join(" ", pos.Zip(size, (p, s) => $"{p:0.#}:{s:0.#}")));
    }

    [Fact]
    public void Along_axis_shrinks_towards_min_when_short_of_room()
    {
        LayoutSizes[] kids = [new(20, 100, 0), new(40, 100, 0)];
        var pos = new float[2];
        var size = new float[2];
        LayoutMath.Along(kids, [0, 0], 130, 0, true, false, 0, pos, size);
        // 130 between sums of min (60) and preferred (200): t = 0.5
        Assert.Equal([60f, 70f], size);
        Assert.Equal([0f, 60f], pos);
    }

    [Fact]
    public void Rubber_band_and_spring()
    {
        Assert.Equal(0, ScrollMath.RubberDelta(0, 500));
        var d = ScrollMath.RubberDelta(1000, 500);
        Assert.InRange(d, 250, 500);
        Assert.Equal(-d, ScrollMath.RubberDelta(-1000, 500), 4);

        float v = 0, x = 100;
        // Sixty steps make one second, ten times the smoothing time. The velocity must carry over
        // from step to step through v.
        for (var i = 0; i < 60; i++) x = ScrollMath.SmoothDamp(x, 0, ref v, 0.1f, 1 / 60f);
        Assert.InRange(x, 0f, 0.5f);
    }
}
