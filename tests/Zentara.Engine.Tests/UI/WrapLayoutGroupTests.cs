/*
 * Lays out cells of fixed wished sizes in a WrapLayoutGroup, runs one headless frame and compares
 * the resulting world rects as text. Cell states a wish through a LayoutElement, the group packs
 * the cells left to right into rows, and a ContentSizeFitter on the same object applies the height
 * that the group asks for.
 */
using Zentara.Engine.Backend;
using System.Numerics;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

[Collection("Text metrics")]
public class WrapLayoutGroupTests
{
    private static GameObject Cell(EngineHost host, GameObject parent, string name, float w, float h)
    {
        var go = host.Scene.CreateObject(name, parent);
        // The 5 x 5 start size differs from the wished sizes, so a cell that layout never reached
        // would show in the compared rects.
        go.Rect.SetTopLeft(0, 0, 5, 5);
        var wish = go.AddComponent<LayoutElement>();
        wish.PreferredWidth = w;
        wish.PreferredHeight = h;
        return go;
    }

    private static string Rects(GameObject parent) =>
        string.Join(" ", parent.Children.Where(c => c.ActiveSelf).Select(c => c.Rect.WorldRect.ToString()));

    // Width 330, padding left 10 / right 20 / top 5 / bottom 15, gaps 10 x 20: the inner width is 300.
    [Theory]
    // three of 100 fill a row exactly (the gap after the last one does not count)
    [InlineData(new[] { 93f, 93f, 93f, 93f }, 2, "(10, 5, 93 x 40) (113, 5, 93 x 40) (216, 5, 93 x 40) (10, 65, 93 x 40)", 5 + 40 + 20 + 40 + 15)]
    // one more pixel and the third wraps
    [InlineData(new[] { 95f, 95f, 95f }, 2, "(10, 5, 95 x 40) (115, 5, 95 x 40) (10, 65, 95 x 40)", 5 + 40 + 20 + 40 + 15)]
    // a child wider than the row still gets a row of its own, and is not pushed down first
    [InlineData(new[] { 400f, 50f }, 2, "(10, 5, 400 x 40) (10, 65, 50 x 40)", 5 + 40 + 20 + 40 + 15)]
    [InlineData(new[] { 50f }, 1, "(10, 5, 50 x 40)", 5 + 40 + 15)]
    public void Children_flow_into_rows_and_the_group_asks_for_their_height(float[] widths, int rows, string expected, float height)
    {
        var host = HeadlessHost.Create();
        var box = host.Scene.CreateObject("Grid");
        box.Rect.SetTopLeft(0, 0, 330, 10);
        var wrap = box.AddComponent<WrapLayoutGroup>();
        // The arguments run left, top, right, bottom.
        wrap.Padding = new RectOffset(10, 5, 20, 15);
        wrap.Spacing = new Vector2(10, 20);
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Holds before a child is added or a frame has run: an empty group reports its minimum
        // height.
        Assert.Equal(WrapLayoutGroup.MIN_HEIGHT, wrap.CalculatedHeight);
        // Three cells of 93 with two gaps need 299 of the inner 300 and share a row; three of 95
        // need 305, so the last one wraps to y 5 + 40 + 20 = 65.
        for (int i = 0; i < widths.Length; i++)
            Cell(host, box, "c" + i, widths[i], 40);

        host.RunFrame();

        Assert.Equal(expected, Rects(box));
        Assert.Equal(rows, wrap.PreferredRows);
        Assert.Equal(height, wrap.CalculatedHeight, 3);
        Assert.Equal(height, box.Rect.Height, 3);
        Assert.Equal(widths.Length, wrap.ChildPositions.Count);
    }

    [Fact]
    public void Rows_take_their_tallest_child_and_a_hidden_child_leaves_no_gap()
    {
        var host = HeadlessHost.Create();
        var box = host.Scene.CreateObject("Grid");
        box.Rect.SetTopLeft(0, 0, 200, 10);
        var wrap = box.AddComponent<WrapLayoutGroup>();
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Cell(host, box, "a", 100, 30);
        // Were it counted, it would fill the first row beside a, stretch that row to 500 and push
        // b down.
        var hidden = Cell(host, box, "hidden", 100, 500);
        hidden.SetActive(false);
        Cell(host, box, "b", 100, 60);
        Cell(host, box, "c", 100, 10);
        host.RunFrame();
        Assert.Equal("(0, 0, 100 x 30) (100, 0, 100 x 60) (0, 60, 100 x 10)", Rects(box));
        // The first row is 60 high because of b, and c adds 10.
        Assert.Equal(70, box.Rect.Height, 3);

        // Not placing vertically leaves the children where they are.
        wrap.Vertical = false;
        // Packing again would now put a and hidden in the first row, b and c in the second, and so
        // move c to (100, 500). It has to keep its old place.
        hidden.SetActive(true);
        host.RunFrame();
        Assert.Equal(new RectF(0, 60, 100, 10).ToString(), box.FindChild("c")!.Rect.WorldRect.ToString());
    }
}
