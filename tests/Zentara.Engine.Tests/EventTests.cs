/*
 * Checks which object receives taps, drags, wheel turns and typed text. Small test components
 * write each event they get to a Log list; the tests queue input on host.Injector, run a few
 * frames and compare the lists. Queued input takes effect only as frames run, so RunFrames has to
 * come before the assertions on a log. Where only the hit matters, a test asks EventSystem.Raycast
 * directly. The tests share the layout of TwoPanels, with a front panel over the top half of a
 * back panel.
 */
using System.Numerics;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests;

public class EventTests
{
    private sealed class Panel : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Can be replaced: the row test points it at another component's list, to see the order of
        /// events across both.
        /// </summary>
        public List<string> Log = [];
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    }

    /// <summary>
    /// Not a Graphic, so it has no area of its own to hit. It is added to the front panel's object
    /// and gets the events that land on that panel or its children.
    /// </summary>
    private sealed class Scroller : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log = [];
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnScroll(PointerEventData e) => Log.Add($"scroll{e.ScrollDelta}");
    }

    /// <summary>
    /// Can be hit but handles nothing, so an event on it must go up to a parent.
    /// </summary>
    private sealed class Plain : Graphic { }

    private static (EngineHost host, Panel back, Panel front, CanvasGroup group) TwoPanels()
    {
        var host = TestHost.New();
        var back = host.Add<Panel>("back");
        back.Rect.SetTopLeft(0, 0, 1080, 1920);
        var front = host.Add<Panel>("front");
        // Covers y 0 to 960 of the back panel's 1920. A touch at y = 100 meets both panels with
        // the front on top, one at y = 1500 only the back.
        front.Rect.SetTopLeft(0, 0, 1080, 960);
        var group = front.GameObject.AddComponent<CanvasGroup>();
        return (host, back, front, group);
    }

    [Theory]
    [InlineData(1f, true, true, "front")]
    [InlineData(0f, true, true, "front")]     // invisible but blocking still takes the touch
    [InlineData(1f, false, true, "back")]     // not blocking: the touch goes through
    [InlineData(1f, true, false, "")]         // not interactable: blocks, sends nothing
    [InlineData(0f, false, false, "back")]    // a panel switched off
    public void Canvas_group_decides_who_gets_a_tap(float alpha, bool blocks, bool interactable, string expected)
    {
        var (host, back, front, group) = TwoPanels();
        using var _ = host;
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        host.Injector.Tap(new Vector2(500, 100));
        host.RunFrames(3);
        var log = back.Log.Concat(front.Log).ToList();
        // Both logs are joined, so a stray event on the other panel fails the test as well. For
        // the empty case neither panel may log a thing: the front blocks the touch and the back
        // must not get it instead.
        Assert.Equal(expected == "" ? [] : [$"{expected}:down", $"{expected}:up", $"{expected}:click"], log);
    }

    [Fact]
    public void A_group_ignoring_its_parents_takes_touches_inside_a_panel_that_lets_them_through()
    {
        var (host, back, front, group) = TwoPanels();
        using var __ = host;
        group.BlocksRaycasts = false;
        var inner = host.Scene.CreateObject("inner", front.GameObject).AddComponent<Panel>();
        inner.Rect.SetTopLeft(0, 0, 100, 100);
        // The inner panel is still under the front's group, which lets touches through, so the hit
        // falls to the back.
        Assert.Same(back, host.EventSystem.Raycast(new Vector2(50, 50)));
        inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Assert.Same(inner, host.EventSystem.Raycast(new Vector2(50, 50)));
        // Outside the inner 100 x 100 area the front goes on letting touches through; the
        // exception covers only the inner panel.
        Assert.Same(back, host.EventSystem.Raycast(new Vector2(500, 50)));
    }

    [Fact]
    public void Later_sibling_is_on_top_and_events_bubble_to_the_nearest_handler()
    {
        var (host, back, front, _) = TwoPanels();
        using var __ = host;
        var icon = host.Scene.CreateObject("icon", front.GameObject).AddComponent<Plain>();
        icon.Rect.SetTopLeft(10, 10, 50, 50);
        Assert.Same(icon, host.EventSystem.Raycast(new Vector2(20, 20)));
        host.Injector.Tap(new Vector2(20, 20));
        // Both taps are queued before a frame runs and are played in turn, so neither may disturb
        // the other.
        host.Injector.Tap(new Vector2(20, 1500));
        host.RunFrames(5);
        Assert.Equal(["front:down", "front:up", "front:click"], front.Log);
        Assert.Equal(["back:down", "back:up", "back:click"], back.Log);
        // No longer a target, the icon is passed over and the panel behind it is hit at the same
        // point.
        icon.RaycastTarget = false;
        Assert.Same(front, host.EventSystem.Raycast(new Vector2(20, 20)));
    }

    /// <summary>
    /// A move of 5 stays below the threshold and ends as a click with no drag events. A move of 200
    /// loses the click but not the release, and its four steps give the four "drag" entries. The
    /// two logs are separate, so this test says nothing about the order between them.
    /// </summary>
    [Theory]
    [InlineData(5f, "front:down,front:up,front:click", "")]
    [InlineData(200f, "front:down,front:up", "begin,drag,drag,drag,drag,end")]
    public void A_drag_beyond_the_threshold_cancels_the_click(float distance, string panelLog, string scrollLog)
    {
        var (host, _, front, _) = TwoPanels();
        using var __ = host;
        var scroller = front.GameObject.AddComponent<Scroller>();
        host.Injector.Drag(new Vector2(500, 100), new Vector2(500, 100 + distance), steps: 4);
        host.RunFrames(8);
        Assert.Equal(panelLog, string.Join(",", front.Log));
        Assert.Equal(scrollLog, string.Join(",", scroller.Log));
    }

    [Fact]
    public void A_drag_taken_by_a_parent_list_releases_the_pressed_row_before_the_drag_begins()
    {
        var (host, _, front, _) = TwoPanels();
        using var __ = host;
        var list = front.GameObject.AddComponent<Scroller>();
        var row = host.Scene.CreateObject("row", front.GameObject).AddComponent<Panel>();
        row.Rect.SetTopLeft(0, 0, 1080, 146);
        // One shared list records the order between row and list, which two separate logs could
        // not show.
        row.Log = list.Log;
        host.Injector.Drag(new Vector2(500, 50), new Vector2(500, 400), steps: 2);
        host.Injector.TapObject(row.GameObject);
        host.RunFrames(8);
        // "row:up" stands before "begin": the row is released when the drag starts, not when the
        // finger lifts, and gets no click. The tap afterwards shows that the row still takes a
        // full click once the drag is over.
        Assert.Equal(["row:down", "row:up", "begin", "drag", "drag", "end",
            "row:down", "row:up", "row:click"], list.Log);
        // The front panel handles presses too, but the row is the nearer handler, so nothing
        // reaches the front.
        Assert.Empty(front.Log);
    }

    [Fact]
    public void Wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        var (host, _, front, _) = TwoPanels();
        using var __ = host;
        var scroller = front.GameObject.AddComponent<Scroller>();
        host.Injector.Wheel(new Vector2(10, 10), 2);
        // The back panel has no scroll handler above it, so this turn is dropped and only the
        // first one is logged.
        host.Injector.Wheel(new Vector2(10, 1500), 1);
        host.RunFrames(3);
        Assert.Equal(["scroll2"], scroller.Log);
    }

    private sealed class Field : Graphic, ISelectHandler, IDeselectHandler, IKeyboardHandler
    {
        public string Text = "";
        public List<string> Log = [];
        public void OnSelect() => Log.Add("select");
        public void OnDeselect() => Log.Add("deselect");
        /// <summary>
        /// Appends, so text arriving over several frames adds up.
        /// </summary>
        public void OnKeyboard(InputState input) => Text += input.TypedText;
    }

    [Fact]
    public void A_pressed_field_is_selected_and_receives_typed_text_until_a_press_elsewhere()
    {
        var (host, _, front, _) = TwoPanels();
        using var __ = host;
        var field = host.Scene.CreateObject("field", front.GameObject).AddComponent<Field>();
        field.Rect.SetTopLeft(0, 0, 200, 100);
        // Nothing is selected yet, so this text is lost and must not show up in the field later.
        host.Injector.Type("no");
        host.Injector.Tap(new Vector2(50, 50)).Type("ab").Type("c");
        // The press on the back panel deselects the field before "zz" arrives, which leaves "ab" +
        // "c" in it.
        host.Injector.Tap(new Vector2(50, 1500)).Type("zz");
        host.RunFrames(10);
        Assert.Equal("abc", field.Text);
        Assert.Equal(["select", "deselect"], field.Log);
        Assert.Null(host.EventSystem.Selected);
    }
}
