/*
 * Drives ScrollRect in a headless host with injected drags, taps and wheel turns. List builds a
 * viewport over a column of button rows; a test queues input on the injector, runs frames so that
 * it plays out, then reads the content's world rect, normalized position or velocity. Y grows
 * downwards, so moving on to later rows makes the content's top negative: 4000 of content in a
 * viewport of 1000 ranges from 0 to -3000. Frame counts matter, because a drag is spread over its
 * steps and the release comes after them.
 */
using System.Numerics;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 1000-high viewport at the canvas top with 20 rows of 200 (content 4000 high).
    private static (EngineHost host, ScrollRect scroll, RectTransform content) List(MovementType movement = MovementType.Elastic, int rows = 20)
    {
        var host = HeadlessHost.Create();
        var view = host.Scene.CreateObject("Scroll");
        view.Rect.SetTopLeft(0, 0, 1080, 1000);
        // This image is also the extra rect counted by the clipping test.
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = host.Scene.CreateObject("Content", view);
        // The height of 10 is only a start value. The fitter replaces it with the preferred height
        // of the layout group, 20 x 200 = 4000 for the default rows.
        content.Rect.SetTopLeft(0, 0, 1080, 10);
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < rows; i++)
        {
            var row = host.Scene.CreateObject("Row" + i, content);
            row.Rect.SetTopLeft(0, 0, 1080, 200);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
        }
        scroll.Content = content.Rect;
        // Layout has to run once before a test starts, otherwise the content would still have its
        // start height and there would be nothing to scroll.
        host.RunFrame();
        return (host, scroll, content.Rect);
    }

    /// <summary>
    /// The viewport starts at world y 0, so this equals the content's offset inside the viewport.
    /// </summary>
    private static float Top(RectTransform content) => content.WorldRect.Y;

    [Fact]
    public void Drag_moves_the_content_and_inertia_glides_then_settles()
    {
        var (host, scroll, content) = List();
        // 1 means the top of the content and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        var changes = 0;
        scroll.OnValueChanged.AddListener(_ => changes++);
        // The finger moves up by 400, which takes the content's top and the velocity negative.
        host.Injector.Drag(new Vector2(500, 800), new Vector2(500, 400), steps: 8);
        host.RunFrames(10);
        var afterDrag = Top(content);
        Assert.InRange(afterDrag, -470f, -400f); // the finger's 400 plus a frame of gliding
        Assert.True(scroll.Velocity.Y < -1000, $"velocity {scroll.Velocity}");

        host.AdvanceSeconds(0.5);
        var gliding = Top(content);
        Assert.True(gliding < afterDrag - 100, $"{gliding} vs {afterDrag}");
        // Ten seconds let the glide die out. The velocity must then be exactly zero, since any
        // remainder would keep the content creeping and fail the equality check after the extra
        // frames.
        host.AdvanceSeconds(10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var settled = Top(content);
        host.RunFrames(5);
        Assert.Equal(settled, Top(content));
        // The range runs from the bottom end, 1000 - 4000 = -3000, to the top, so the glide may
        // not come to rest outside the content.
        Assert.InRange(settled, -3000f, 0f);
        Assert.True(changes > 5);
    }

    [Fact]
    public void A_drag_over_a_row_does_not_click_it_but_a_tap_does()
    {
        var (host, _, content) = List();
        var clicked = new List<int>();
        for (var i = 0; i < content.GameObject.ChildCount; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, so without n all handlers
            // would report its final value.
            var n = i;
            content.GameObject.GetChild(i).GetComponent<Button>()!.OnClick.AddListener(() => clicked.Add(n));
        }
        host.Injector.Drag(new Vector2(500, 500), new Vector2(500, 300), steps: 5);
        host.RunFrames(8);
        Assert.Empty(clicked);
        // Waits for the glide to end, so that the row looked up next is still under the point when
        // the tap lands.
        host.AdvanceSeconds(5);
        // The row is looked up by position because the distance glided is not fixed. Single throws
        // if no row or more than one contains the point.
        var under = content.GameObject.Children.Single(r => r.Rect.WorldRect.Contains(new Vector2(500, 500)));
        host.Injector.Tap(new Vector2(500, 500));
        host.RunFrames(3);
        Assert.Equal([under.SiblingIndex], clicked);
        // Before the drag, y 500 lies in row 2, which spans 400 to 600.
        Assert.NotEqual(2, under.SiblingIndex); // the content did move
    }

    [Theory]
    [InlineData(MovementType.Elastic)]
    [InlineData(MovementType.Clamped)]
    public void Dragging_past_the_top_springs_back_or_stops(MovementType movement)
    {
        var (host, scroll, content) = List(movement);
        // The content is already at its top, so pulling down by 500 goes straight past the end.
        // The two held frames keep the finger down while the position is read; the release comes
        // only in the frames after that.
        host.Injector.Drag(new Vector2(500, 200), new Vector2(500, 700), steps: 5, holdFramesAtEnd: 2);
        host.RunFrames(7);
        var pulled = Top(content);
        if (movement == MovementType.Elastic)
        {
            Assert.InRange(pulled, 50f, 499f); // rubber band: less than the finger moved
            Assert.True(scroll.Overscroll.Y > 0);
        }
        else Assert.Equal(0, pulled, 3);
        host.RunFrames(2);
        // Time for the elastic spring to bring the content back; the clamped list has not moved at
        // all.
        host.AdvanceSeconds(2);
        Assert.Equal(0, Top(content), 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Wheel_scrolls_and_stops_at_the_ends()
    {
        var (host, scroll, content) = List();
        host.Injector.Wheel(new Vector2(500, 500), -2);
        host.RunFrame();
        // A negative wheel value scrolls towards later rows, and one frame applies it in full,
        // without easing.
        Assert.Equal(-2 * scroll.ScrollSensitivity, Top(content), 3);
        // Ten notches back are more than the two scrolled. Although this list is elastic, the
        // wheel stops dead at the end without overscroll.
        host.Injector.Wheel(new Vector2(500, 500), 10);
        host.RunFrame();
        Assert.Equal(0, Top(content), 3);
        host.Injector.Wheel(new Vector2(500, 500), -100);
        host.RunFrame();
        Assert.Equal(-3000, Top(content), 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// The top is (normalized - 1) x 3000, where 3000 is the content height less the viewport
    /// height.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -3000f)]
    [InlineData(0.5f, -1500f)]
    public void Normalized_position_places_the_content(float normalized, float top)
    {
        var (_, scroll, content) = List();
        scroll.VerticalNormalizedPosition = normalized;
        // Read without running a frame, so the setter has to move the content at once.
        Assert.Equal(top, Top(content), 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Short_content_stays_at_the_top()
    {
        // Three rows are 600 high in a viewport of 1000, which leaves no scroll range. Neither the
        // wheel nor a drag of 400 may leave the content displaced once it has settled.
        var (host, _, content) = List(rows: 3);
        host.Injector.Wheel(new Vector2(500, 500), -3);
        host.Injector.Drag(new Vector2(500, 500), new Vector2(500, 100), steps: 4);
        host.RunFrames(8);
        host.AdvanceSeconds(2);
        Assert.Equal(0, Top(content), 2);
    }

    [Fact]
    public void Viewport_clips_and_rows_outside_are_not_drawn()
    {
        var (host, _, _) = List();
        var r = new HeadlessRenderer();
        host.RunFrame(r);
        // the viewport's own rect plus the five rows inside its 1000 units
        Assert.Equal(1 + 5, r.Calls.Count(c => c.Kind == "rect"));
        // Only the one viewport clips, so clips never nest deeper than 1.
        Assert.Equal(1, r.MaxClipDepth);
    }

    [Fact]
    public void Horizontal_strip_drags_wheels_and_clamps()
    {
        var host = HeadlessHost.Create();
        var view = host.Scene.CreateObject("Strip");
        view.Rect.SetTopLeft(0, 0, 1000, 200);
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        // Without inertia the content stops where the finger does, which allows an exact -500
        // below.
        scroll.Inertia = false;
        var content = host.Scene.CreateObject("Cards", view);
        content.Rect.SetTopLeft(0, 0, 3000, 200);
        scroll.Content = content.Rect;
        host.RunFrame();
        // Horizontally 0 is the left end, whereas vertically the start of the content is 1.
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        host.Injector.Drag(new Vector2(800, 100), new Vector2(300, 150), steps: 5);
        host.RunFrames(8);
        Assert.Equal(-500, content.Rect.WorldRect.X, 1);
        Assert.Equal(0, content.Rect.WorldRect.Y, 3); // vertical drag part ignored
        // The range is 3000 - 1000 = 2000, and 500 / 2000 = 0.25.
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);

        // With vertical scrolling off, the wheel moves the strip sideways and stops at its end,
        // -2000.
        host.Injector.Wheel(new Vector2(500, 100), -100);
        host.RunFrame();
        Assert.Equal(-2000, content.Rect.WorldRect.X, 1);
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-1000, content.Rect.WorldRect.X, 1);
    }

    [Theory]
    [InlineData(600f, 1)] // pulled far: the rubber band still passes the threshold
    [InlineData(100f, 0)] // a short pull does nothing
    public void Pull_past_the_top_and_release_refreshes_once(float pull, int expected)
    {
        var (host, scroll, _) = List();
        var pull2 = scroll.GameObject.AddComponent<PullToRefresh>();
        var refreshes = 0;
        pull2.OnRefresh.AddListener(() => refreshes++);
        // Starting at 200, even the pull of 600 ends at 800, inside the viewport. The 12 frames
        // that follow cover the six steps, the hold and the release.
        host.Injector.Drag(new Vector2(500, 200), new Vector2(500, 200 + pull), steps: 6, holdFramesAtEnd: 2);
        host.RunFrames(12);
        host.AdvanceSeconds(1);
        Assert.Equal(expected, refreshes);
        // The armed state must not outlast the release, whether or not a refresh fired.
        Assert.False(pull2.IsArmed);
    }
}
