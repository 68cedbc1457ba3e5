/*
 * Checks what reaches the renderer: drawing order, inherited alpha, clipping and culling, and that
 * pointer hits obey the same clip rectangles. The tests build a tree of boxes that each draw their
 * own name, run a frame on a headless renderer and compare the recorded texts and calls. One
 * renderer serves several frames in a test, and its records describe the latest frame only. The
 * last tests cover the headless picture loader and text measurer.
 */
using System.Numerics;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests;

public class RenderTests
{
    /// <summary>
    /// Draws its object's name at its world position, so the recorded texts show which objects were
    /// drawn and in what order. The colour takes the alpha passed in, which makes inherited group
    /// alpha readable from the call.
    /// </summary>
    private sealed class Box : Graphic
    {
        public override void OnRender(IRenderer renderer, float alpha) =>
            renderer.DrawText(Name, Rect.WorldRect.Position, 10, Color.MultiplyAlpha(alpha));
    }

    /// <summary>
    /// Clips only while enabled, so a test can switch clipping off without changing the tree.
    /// </summary>
    private sealed class Mask : Behaviour, IClipper
    {
        public bool ClipsChildren => Enabled;
    }

    private static Box Add(EngineHost host, string name, GameObject? parent, float x, float y, float w = 100, float h = 100)
    {
        var b = host.Scene.CreateObject(name, parent).AddComponent<Box>();
        b.Rect.SetTopLeft(x, y, w, h);
        return b;
    }

    [Fact]
    public void Draws_depth_first_in_child_order_skipping_inactive_and_multiplying_alpha()
    {
        using var host = HeadlessHost.Create();
        var a = Add(host, "a", null, 0, 0);
        Add(host, "a1", a.GameObject, 0, 0);
        Add(host, "a2", a.GameObject, 0, 0).GameObject.SetActive(false);
        var b = Add(host, "b", null, 0, 0);
        var g = b.GameObject.AddComponent<CanvasGroup>();
        g.Alpha = 0.5f;
        var b1 = Add(host, "b1", b.GameObject, 0, 0);
        b1.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Add(host, "hidden", null, 0, 0).GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        var r = new HeadlessRenderer();
        host.RunFrame(r);
        Assert.Equal(["a", "a1", "b", "b1"], r.Texts);
        // Group alphas multiply down the tree: b gets 255 * 0.5 = 127.5, recorded as 128, and b1
        // gets 255 * 0.25 = 63.75, recorded as 64. The object whose group has alpha 0 makes no
        // call at all.
        Assert.Equal([255, 255, 128, 64], r.Calls.Select(c => (int)c.Color.A));
    }

    [Fact]
    public void A_clipper_pushes_its_rect_and_culls_children_outside_it()
    {
        using var host = HeadlessHost.Create();
        var view = host.Scene.CreateObject("view");
        view.Rect.SetTopLeft(0, 100, 1080, 500);
        view.AddComponent<Mask>();
        var content = host.Scene.CreateObject("content", view);
        content.Rect.SetTopLeft(0, 0, 1080, 20 * 146);
        for (var i = 0; i < 20; i++) Add(host, $"row{i}", content, 0, i * 146, 1080, 146);
        var r = new HeadlessRenderer();
        host.RunFrame(r);
        // 500 units of view show rows 0..3 (row 3 starts at 438).
        Assert.Equal(["row0", "row1", "row2", "row3"], r.Texts);
        // The clip is in world coordinates, so it starts at the view's y of 100 although the
        // content starts at 0 inside the view.
        Assert.All(r.Calls, c => Assert.Equal(new RectF(0, 100, 1080, 500), c.Clip));
        Assert.Equal(1, r.MaxClipDepth);

        // Ten rows of 146 move up out of view, which puts row10 where row0 was; the same four
        // positions are then filled by rows 10 to 13.
        content.Rect.AnchoredPosition = new Vector2(0, -146 * 10);
        host.RunFrame(r);
        Assert.Equal(["row10", "row11", "row12", "row13"], r.Texts);

        view.GetComponent<Mask>()!.Enabled = false;
        host.RunFrame(r);
        // With the clipper off nothing is culled, so rows off the canvas are drawn too.
        Assert.Equal(20, r.DrawCount);
        // The text of row9 would start at 100 - 1460 + 1314 = -46, above the canvas, while that of
        // row19 starts at 1414, still on it.
        Assert.Equal(["row10", "row11", "row12", "row13", "row14", "row15", "row16", "row17", "row18", "row19"], r.VisibleTexts);
    }

    [Fact]
    public void Culling_goes_by_the_bounds_of_a_subtree_not_by_the_rectangle_of_its_root()
    {
        using var host = HeadlessHost.Create();
        var view = host.Scene.CreateObject("view");
        view.Rect.SetTopLeft(0, 0, 1080, 500);
        view.AddComponent<Mask>();
        // A content left at its default size, with rows far below its own rectangle.
        var content = host.Scene.CreateObject("content", view);
        content.Rect.SetTopLeft(0, 0, 100, 100);
        var row = Add(host, "row", content, 0, 1000, 1080, 146);
        var badge = Add(host, "badge", row.GameObject, 0, 0, 50, 50);
        var r = new HeadlessRenderer();
        host.RunFrame(r);
        // The row lies at y = 1000, beyond the 500 units of the view, so it and its badge are both
        // culled.
        Assert.Empty(r.Texts);

        // Brings the row to world y = 100. The content's own rectangle now ends at -800, far
        // outside the view, so culling by that rectangle would wrongly drop the row.
        content.Rect.AnchoredPosition = new Vector2(0, -900);
        host.RunFrame(r);
        Assert.Equal(["row", "badge"], r.Texts);
        // The point is inside both the row and the badge; the badge is drawn later, on top, and
        // takes the hit.
        Assert.Same(badge, host.EventSystem.Raycast(new Vector2(10, 110)));

        // Bounds follow a child that moves, joins or leaves.
        badge.Rect.SetTopLeft(0, -2000, 50, 50);
        // The badge now sits at y = -1900 and is culled alone, while its parent stays in view.
        host.RunFrame(r);
        Assert.Equal(["row"], r.Texts);
        var far = Add(host, "far", null, 0, 0, 10, 10);
        far.GameObject.SetParent(content);
        // Set after the change of parent, so the position counts from the content: -900 + 950 =
        // 50, inside the view.
        far.Rect.SetTopLeft(0, 950, 10, 10);
        row.GameObject.SetParent(null);
        host.RunFrame(r);
        Assert.Equal(["far", "row", "badge"], r.Texts); // the row, now a root, is no longer clipped
    }

    [Fact]
    public void Touches_outside_a_clipper_miss_its_children()
    {
        using var host = HeadlessHost.Create();
        var view = host.Scene.CreateObject("view");
        view.Rect.SetTopLeft(0, 0, 500, 500);
        view.AddComponent<Mask>();
        var row = Add(host, "row", view, 0, 400, 500, 300);
        Assert.Same(row, host.EventSystem.Raycast(new Vector2(10, 450)));
        // y = 600 is inside the row, which spans 400 to 700, but below the view's end at 500, so
        // the clip alone rules out the hit.
        Assert.Null(host.EventSystem.Raycast(new Vector2(10, 600)));
    }

    [Fact]
    public void Shown_on_screen_needs_activity_visible_groups_and_a_rect_on_the_canvas()
    {
        using var host = HeadlessHost.Create();
        var panel = host.Scene.CreateObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var row = Add(host, "row", panel, 0, 0).GameObject;
        Assert.True(row.IsShownOnScreen);
        group.Alpha = 0;
        Assert.False(row.IsShownOnScreen);
        group.Alpha = 1;
        // The object is active and its group fully visible again, so only the position can make
        // the answer false.
        row.Rect.SetTopLeft(0, 2000, 100, 100);
        Assert.False(row.IsShownOnScreen);
    }

    [Theory]
    [InlineData("png", 640, 480)]
    [InlineData("jpeg", 320, 200)]
    public void Headless_loader_reads_picture_sizes_from_headers(string kind, int w, int h)
    {
        // Sizes are written high byte first, e.g. 640 as 2 and 128 (2 * 256 + 128). The png bytes
        // hold the width before the height, the jpeg bytes the height before the width, so a
        // loader that mixed up the order would fail one case.
        byte[] bytes = kind == "png"
            ? [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
               0, 0, (byte)(w >> 8), (byte)w, 0, 0, (byte)(h >> 8), (byte)h, 8, 6, 0, 0, 0]
            : [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 3, 0, 0];
        var t = new HeadlessTextureLoader().Load(bytes);
        Assert.Equal((w, h), (t.Width, t.Height));
        // Bytes that match neither format must raise an error rather than give a picture of some
        // default size.
        Assert.Throws<FormatException>(() => new HeadlessTextureLoader().Load([1, 2, 3, 4, 5]));
    }

    [Fact]
    public void Headless_measurer_is_deterministic()
    {
        var m = new HeadlessTextMeasurer();
        // The numbers fit half the font size per character (4 * 5 * 0.5 = 10), a tenth more for
        // bold, and a line height of 1.2 times the size (20 * 1.2 = 24).
        Assert.Equal((10f, 11f, 24f), (m.Measure("abcd", 5), m.Measure("abcd", 5, bold: true), m.LineHeight(20)));
    }
}
