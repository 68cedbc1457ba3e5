/*
 * Checks how layout groups, wrap layouts and size fitters place and size their children, and when
 * they do that work again. Each test builds a small tree on a headless host, runs a frame so that
 * layout happens, and compares world rectangles or heights with numbers worked out by hand. Later
 * changes are made without asking for a new layout; the next frame has to notice them. Build
 * counts on the texts show that unchanged content is left alone.
 */
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

// Counts layout builds, and one test tells all caches the metrics changed: run these one at a time.
[Collection("Text metrics")]
public class LayoutGroupTests
{
    /// <summary>
    /// The size given here is only a starting point: a group moves the child and may resize it too.
    /// </summary>
    private static GameObject Child(EngineHost host, GameObject parent, string name, float w, float h)
    {
        var go = host.Scene.CreateObject(name, parent);
        go.Rect.SetTopLeft(0, 0, w, h);
        return go;
    }

    /// <summary>
    /// Lists the active children in sibling order with their world rectangles, so one string shows
    /// position, size and order together.
    /// </summary>
    private static string Rects(GameObject parent) =>
        string.Join(" ", parent.Children.Where(c => c.ActiveSelf).Select(c => c.Rect.WorldRect.ToString()));

    [Fact]
    public void Vertical_group_stacks_rows_with_padding_and_spacing_and_fits_its_height()
    {
        var host = HeadlessHost.Create();
        var list = host.Scene.CreateObject("List");
        list.Rect.SetTopLeft(100, 50, 500, 10);
        var v = list.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, top, right and bottom, as the results show: x is 100 + 10 = 110,
        // y is 50 + 20 = 70 and the width is 500 - 10 - 30 = 460.
        v.Padding = new RectOffset(10, 20, 30, 40);
        v.Spacing = 5;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(host, list, "a", 100, 80);
        // The preferred height of 60 wins over the 120 of the rectangle, while "a", which has no
        // LayoutElement, keeps its 80.
        Child(host, list, "b", 100, 120).AddComponent<LayoutElement>().PreferredHeight = 60;
        var hidden = Child(host, list, "hidden", 100, 500);
        hidden.SetActive(false);
        // Stays at the list's corner with its own size and counts neither for the stacking nor for
        // the fitted height.
        Child(host, list, "ignored", 100, 500).AddComponent<LayoutElement>().IgnoreLayout = true;

        host.RunFrame();
        // widths fill the inner 460 (force expand across), heights kept/preferred
        Assert.Equal("(110, 70, 460 x 80) (110, 155, 460 x 60) (100, 50, 100 x 500)", Rects(list));
        Assert.Equal(20 + 80 + 5 + 60 + 40, list.Rect.Height, 3);

        hidden.SetActive(true); // noticed without being told
        host.RunFrame();
        // The activated row adds its 500 and one more spacing of 5, so the height grows from 205
        // to 710.
        Assert.Equal(20 + 80 + 5 + 60 + 5 + 500 + 40, list.Rect.Height, 3);
    }

    /// <summary>
    /// The two children and the spacing take 210 of 900. Centred, they start at x (900 - 210) / 2 =
    /// 345 and y (200 - 50) / 2 = 75; at the lower right, at 690 and 150. When expanded, each gets
    /// (900 - 10) / 2 = 445 and the full height of 200.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, "(0, 0, 100 x 50) (110, 0, 100 x 50)")]
    [InlineData(TextAnchor.MiddleCenter, false, "(345, 75, 100 x 50) (455, 75, 100 x 50)")]
    [InlineData(TextAnchor.LowerRight, false, "(690, 150, 100 x 50) (800, 150, 100 x 50)")]
    [InlineData(TextAnchor.UpperLeft, true, "(0, 0, 445 x 200) (455, 0, 445 x 200)")]
    public void Horizontal_group_aligns_or_expands(TextAnchor align, bool expand, string expected)
    {
        var host = HeadlessHost.Create();
        var row = host.Scene.CreateObject("Row");
        row.Rect.SetTopLeft(0, 0, 900, 200);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildAlignment = align;
        h.ChildForceExpandWidth = expand;
        h.ChildForceExpandHeight = expand;
        Child(host, row, "a", 100, 50);
        Child(host, row, "b", 100, 50);
        host.RunFrame();
        Assert.Equal(expected, Rects(row));
    }

    [Fact]
    public void Flexible_children_share_the_rest_and_texts_give_wrapped_heights()
    {
        var host = HeadlessHost.Create();
        var row = host.Scene.CreateObject("Row");
        row.Rect.SetTopLeft(0, 0, 600, 100);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandHeight = false;
        row.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(host, row, "icon", 100, 100).AddComponent<LayoutElement>().PreferredWidth = 100;
        var label = Child(host, row, "label", 10, 10);
        var le = label.AddComponent<LayoutElement>();
        // A preferred width of 0 means the label claims nothing for itself; its flexible share
        // then gives it what the icon leaves, 600 - 100 = 500.
        le.PreferredWidth = 0;
        le.FlexibleWidth = 1;
        var text = label.AddComponent<Text>();
        text.FontSize = 20; // 10 per char, 24 per line
        text.Content = "one two three four five six seven eight nine ten eleven twelve"; // 62 chars: two lines of 500
        host.RunFrame();
        // The height depends on the width: 48 comes out only if the text is wrapped at the
        // assigned 500, not at the 10 that the label started with.
        Assert.Equal(new RectF(100, 0, 500, 48), label.Rect.WorldRect);
        Assert.Equal(100, row.Rect.Height, 3); // icon is the tallest

        text.Content += " thirteen fourteen fifteen sixteen seventeen eighteen";
        host.RunFrame();
        // The text now has 115 characters and needs three lines of 24, still less than the icon's
        // 100, so the row keeps its height.
        Assert.Equal(72, label.Rect.Height, 3);
        Assert.Equal(100, row.Rect.Height, 3);
        text.FontSize = 40;
        host.RunFrame();
        Assert.True(row.Rect.Height > 100);
    }

    [Fact]
    public void Wrap_layout_starts_new_rows()
    {
        var host = HeadlessHost.Create();
        var box = host.Scene.CreateObject("Chips");
        box.Rect.SetTopLeft(0, 0, 350, 10);
        var w = box.AddComponent<WrapLayout>();
        w.Spacing = 10;
        w.RowSpacing = 20;
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // "a" and "b" use 100 + 10 + 200 = 310 of 350. "c" would bring that to 470 and starts a
        // new row, "d" fits behind it at 260, and "e" would need 570. Rows begin 40 + 20 apart, at
        // 0, 60 and 120, so the box ends at 160.
        foreach (var (n, width) in new[] { ("a", 100f), ("b", 200f), ("c", 150f), ("d", 100f), ("e", 300f) })
            Child(host, box, n, width, 40);
        host.RunFrame();
        Assert.Equal("(0, 0, 100 x 40) (110, 0, 200 x 40) (0, 60, 150 x 40) (160, 60, 100 x 40) (0, 120, 300 x 40)", Rects(box));
        Assert.Equal(160, box.Rect.Height, 3);
    }

    [Fact]
    public void Unchanged_layout_is_not_recomputed()
    {
        var host = HeadlessHost.Create();
        var list = host.Scene.CreateObject("List");
        list.Rect.SetTopLeft(0, 0, 500, 10);
        list.AddComponent<VerticalLayoutGroup>();
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var texts = new List<Text>();
        for (var i = 0; i < 50; i++)
        {
            var t = Child(host, list, "row" + i, 500, 10).AddComponent<Text>();
            t.Content = $"row {i} with some words to wrap across the width";
            texts.Add(t);
        }
        host.RunFrame();
        var builds = texts.Sum(t => t.LayoutBuildCount);
        var height = list.Rect.Height;
        // Idle frames must not build any text layout, so the summed count has to stay the same
        // over ten of them.
        host.RunFrames(10, 1 / 60.0);
        Assert.Equal(builds, texts.Sum(t => t.LayoutBuildCount));
        Assert.Equal(height, list.Rect.Height);

        // The counterpart to the idle check: one changed row among fifty must still shrink the
        // list in the next frame.
        texts[3].Content = "short";
        host.RunFrame();
        Assert.True(list.Rect.Height < height);
    }

    [Fact]
    public void Fitted_text_follows_its_parents_width()
    {
        var host = HeadlessHost.Create();
        var box = host.Scene.CreateObject("Box");
        box.Rect.SetTopLeft(0, 0, 400, 500);
        var label = host.Scene.CreateObject("Label", box);
        label.Rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        // Anchors from 0 to 1 across, with a SizeDelta.X of 0, tie the label's width to the box:
        // 400 at first and 700 later. The 10 is just a starting height for the fitter to replace.
        label.Rect.AnchorMax = new System.Numerics.Vector2(1, 0);
        label.Rect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        label.Rect.SizeDelta = new System.Numerics.Vector2(0, 10);
        var text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = new string('x', 30) + " " + new string('y', 30); // 610 wide
        label.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        host.RunFrame();
        // The 61 characters need 610 units. Within 400 they break at the space into two lines of
        // 24; within 700 they fit on one, which gives the 24 below.
        Assert.Equal(48, label.Rect.Height, 3);
        box.Rect.SizeDelta = new System.Numerics.Vector2(700, 500);
        host.RunFrame();
        Assert.Equal(24, label.Rect.Height, 3);
    }

    /// <summary>
    /// Sets its target's height to 300 in LateUpdate on each frame. Target must be assigned before
    /// the first frame, because it is used without a null check.
    /// </summary>
    private sealed class LateGrower : Behaviour
    {
        public RectTransform? Target;
        protected override void LateUpdate() => Target!.SizeDelta = new System.Numerics.Vector2(Target.SizeDelta.X, 300);
    }

    [Fact]
    public void Changes_made_in_late_update_are_laid_out_before_the_frame_is_drawn()
    {
        var host = HeadlessHost.Create();
        // the behaviour is added first, so its LateUpdate runs before the group's would
        var driver = host.Scene.CreateObject("Driver").AddComponent<LateGrower>();
        var list = host.Scene.CreateObject("List");
        list.Rect.SetTopLeft(0, 0, 500, 10);
        var v = list.AddComponent<VerticalLayoutGroup>();
        // Leaves the heights to the children, so the 300 set by the driver is what the group
        // stacks with.
        v.ChildControlHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Child(host, list, "a", 500, 100);
        var b = Child(host, list, "b", 500, 100);
        a.AddComponent<Image>();
        b.AddComponent<Image>();
        driver.Target = a.Rect;
        var r = new HeadlessRenderer();
        host.RunFrame(r);
        var rects = r.Calls.Where(c => c.Kind == "rect").Select(c => c.Rect).ToList();
        // The second rectangle drawn is that of "b". Its y of 300 shows that the new height of "a"
        // was used in this same frame; the old height would put it at 100.
        Assert.Equal(new RectF(0, 300, 500, 100), rects[1]);
        Assert.Equal(400, list.Rect.Height, 3);
    }

    [Fact]
    public void New_text_metrics_lay_everything_out_again()
    {
        var host = HeadlessHost.Create();
        var list = host.Scene.CreateObject("List");
        list.Rect.SetTopLeft(0, 0, 500, 10);
        list.AddComponent<VerticalLayoutGroup>();
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = Child(host, list, "row", 500, 10).AddComponent<Text>();
        text.Content = "some words";
        host.RunFrame();
        var builds = text.LayoutBuildCount;
        host.RunFrames(3);
        Assert.Equal(builds, text.LayoutBuildCount);
        TextLayoutCache.MeasurerChanged();
        host.RunFrame();
        // Exactly one more build: the group, the fitter and the drawing must share the renewed
        // layout instead of each building its own.
        Assert.Equal(builds + 1, text.LayoutBuildCount);
    }
}
