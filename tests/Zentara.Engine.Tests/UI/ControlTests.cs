using System.Numerics;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

// Counts layout builds, and one test tells all caches the metrics changed: run these one at a time.
[Collection("Text metrics")]
public class ControlTests
{
    /// <summary>
    /// Nothing assigns the Image to the Button, yet the button takes it as its TargetGraphic; the
    /// tint test relies on this.
    /// </summary>
    private static (EngineHost host, Button button) ButtonAt(float x, float y, float w = 200, float h = 100)
    {
        var host = HeadlessHost.Create();
        var go = host.Scene.CreateObject("Button");
        go.Rect.SetTopLeft(x, y, w, h);
        go.AddComponent<Image>();
        return (host, go.AddComponent<Button>());
    }

    [Fact]
    public void Button_listeners_are_added_removed_and_called_per_click()
    {
        var (host, button) = ButtonAt(100, 100);
        var log = new List<string>();
        Action a = () => log.Add("a"), b = () => log.Add("b");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(b);
        host.Injector.Tap((button.GameObject).Rect.WorldRect.Center);
        host.RunFrames(3);
        button.OnClick.RemoveListener(a);
        host.Injector.Tap((button.GameObject).Rect.WorldRect.Center);
        host.RunFrames(3);
        button.OnClick.RemoveAllListeners();
        host.Injector.Tap((button.GameObject).Rect.WorldRect.Center);
        host.RunFrames(3);
        // The first tap calls a and b in the order they were added, the second only b, the third
        // neither.
        Assert.Equal(["a", "b", "b"], log);
    }

    public enum Block { None, NotInteractable, GroupNotInteractable, OverlayBlocks, OverlayLetsThrough, Disabled }

    /// <summary>
    /// Each case sets up at most one obstacle for a tap at (150, 150), which lies inside the
    /// button's area of x 100 to 300 and y 100 to 200.
    /// </summary>
    [Theory]
    [InlineData(Block.None, 1)]
    [InlineData(Block.NotInteractable, 0)]
    [InlineData(Block.GroupNotInteractable, 0)]
    [InlineData(Block.OverlayBlocks, 0)]
    [InlineData(Block.OverlayLetsThrough, 1)]
    [InlineData(Block.Disabled, 0)]
    public void Button_clicks_only_when_reachable(Block block, int expected)
    {
        var host = HeadlessHost.Create();
        var panel = host.Scene.CreateObject("Panel");
        panel.Rect.Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        var go = host.Scene.CreateObject("Button", panel);
        go.Rect.SetTopLeft(100, 100, 200, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (block)
        {
            case Block.NotInteractable: button.Interactable = false; break;
            case Block.GroupNotInteractable: group.Interactable = false; break;
            case Block.Disabled: button.Enabled = false; break;
            case Block.OverlayBlocks or Block.OverlayLetsThrough:
                // Created after the panel and stretched over the screen, the overlay lies in front
                // of the button. Its Image would catch the tap, so BlocksRaycasts on its group
                // decides whether the button behind is reached.
                var overlay = host.Scene.CreateObject("Overlay");
                overlay.Rect.Stretch();
                overlay.AddComponent<Image>().Color = Color.Black.WithAlpha(128);
                overlay.AddComponent<CanvasGroup>().BlocksRaycasts = block == Block.OverlayBlocks;
                break;
        }
        host.Injector.Tap(new Vector2(150, 150));
        host.RunFrames(3);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        var (host, button) = ButtonAt(0, 0);
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(100, 200, 50);
        // Pointer down and held with no release keeps the button in its pressed state for the
        // checks; a Tap would let go again.
        host.Injector.Enqueue(new InputState { PointerPosition = new Vector2(50, 50), PointerDown = true, PointerHeld = true });
        host.RunFrame();
        Assert.Equal(button.PressedColor, image.Tint);
        var r = new HeadlessRenderer();
        host.Render(r);
        // The tint is kept apart from Color and multiplied in when drawing, so the image's own
        // colour survives the state changes, as the last assertion confirms.
        Assert.Equal(new Color(100, 200, 50).Multiply(button.PressedColor), r.Calls.Single(c => c.Kind == "rect").Color);
        // The new tint is there as soon as the property is set, with no frame in between.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        Assert.Equal(new Color(100, 200, 50), image.Color);
    }

    [Fact]
    public void Toggle_notifies_only_when_asked_and_groups_keep_one_on()
    {
        var host = HeadlessHost.Create();
        var group = host.Scene.CreateObject("Group").AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var go = host.Scene.CreateObject("T" + i);
            go.Rect.SetTopLeft(0, i * 100, 100, 100);
            go.AddComponent<Image>();
            var mark = host.Scene.CreateObject("Check", go).AddComponent<Image>();
            var t = go.AddComponent<Toggle>();
            t.Graphic = mark;
            t.Group = group;
            // A for loop has one variable for all its rounds, so the lambda needs its own copy.
            // Capturing i itself would log 3 for each toggle, its value after the loop.
            var n = i;
            t.OnValueChanged.AddListener(on => log.Add($"{n}:{on}"));
            toggles[i] = t;
        }
        // Changes the state and the check mark but calls no listener. The mark's Enabled follows
        // IsOn.
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.True(toggles[0].Graphic!.Enabled);
        Assert.False(toggles[1].Graphic!.Enabled);

        host.Injector.Tap((toggles[1].GameObject).Rect.WorldRect.Center);
        host.RunFrames(3);
        // The order matters: the toggle that loses its place reports before the one that was
        // clicked.
        Assert.Equal(["0:False", "1:True"], log);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));

        // a click on the one that is on does not switch the group off
        log.Clear();
        host.Injector.Tap((toggles[1].GameObject).Rect.WorldRect.Center);
        host.RunFrames(3);
        Assert.Empty(log);
        Assert.True(toggles[1].IsOn);

        // The silent setter skips the listeners but still obeys the group, so toggle 1 goes off as
        // toggle 2 comes on.
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.Equal([toggles[2]], group.ActiveToggles());
    }

    [Fact]
    public void Free_toggle_flips_on_click()
    {
        var host = HeadlessHost.Create();
        var go = host.Scene.CreateObject("T");
        go.Rect.SetTopLeft(0, 0, 100, 100);
        go.AddComponent<Image>();
        var t = go.AddComponent<Toggle>();
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        host.Injector.Tap((go).Rect.WorldRect.Center);
        host.Injector.Tap((go).Rect.WorldRect.Center);
        // Both taps were queued before any frame ran, so six frames give each of them three.
        host.RunFrames(6);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Copies_get_their_own_listeners()
    {
        var (host, button) = ButtonAt(0, 0);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var copy = host.Scene.Instantiate(button.GameObject).GetComponent<Button>()!;
        // Moves the copy clear of the original, which covers y 0 to 100, so the tap can hit only
        // the copy.
        copy.Rect.SetTopLeft(0, 500, 200, 100);
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        host.Injector.Tap((copy.GameObject).Rect.WorldRect.Center);
        host.RunFrames(3);
        // A listener added to the original is not carried over: the tap on the copy leaves clicks
        // at 0.
        Assert.Equal((0, 1), (clicks, copyClicks));
    }

    [Fact]
    public void Text_sizes_itself_and_reports_clicked_links()
    {
        var host = HeadlessHost.Create();
        var go = host.Scene.CreateObject("Text");
        go.Rect.SetTopLeft(0, 0, 200, 300);
        var text = go.AddComponent<Text>();
        text.FontSize = 20; // 10 per character, 24 per line
        text.Content = "read <link=\"https://a.test\">terms</link> now please";
        // The link tag takes no room. The 21 visible characters need 210 units, 10 more than the
        // box has, so the last word wraps and two lines of 24 make 48. PreferredWidth gives the
        // width without wrapping.
        Assert.Equal(48, text.PreferredHeight, 3); // "read terms now" | "please"
        Assert.Equal(210, text.PreferredWidth, 3);
        Assert.Equal(["https://a.test"], text.LinkIds);

        var links = new List<string>();
        text.LinkClicked += links.Add;
        // "read " takes 50 units, so "terms" spans x 50 to 100 on the first line. The second tap,
        // at y 30, falls in the second line, y 24 to 48, which has no link.
        host.Injector.Tap(new Vector2(60, 10)); // on "terms"
        host.Injector.Tap(new Vector2(5, 30)); // on "please"
        host.RunFrames(6);
        Assert.Equal(["https://a.test"], links);

        var builds = text.LayoutBuildCount;
        var r = new HeadlessRenderer();
        for (var i = 0; i < 5; i++) host.RunFrame(r);
        // Assigning an equal string must keep the cached layout, and neither drawing nor reading
        // PreferredHeight may build it again.
        text.Content = "read <link=\"https://a.test\">terms</link> now please";
        _ = text.PreferredHeight;
        Assert.Equal(builds, text.LayoutBuildCount);
    }

    [Fact]
    public void Image_fits_its_sprite_when_keeping_aspect()
    {
        var host = HeadlessHost.Create();
        var go = host.Scene.CreateObject("Pic");
        go.Rect.SetTopLeft(0, 0, 400, 100);
        var img = go.AddComponent<Image>();
        img.Sprite = Sprite.FromTexture("logo", new HeadlessTexture(200, 100));
        img.PreserveAspect = true;
        img.OutlineWidth = 2;
        img.OutlineColor = Color.White;
        var r = new HeadlessRenderer();
        host.Render(r);
        // The height is the tighter limit: 100 / 100 gives scale 1, so the picture stays 200 wide
        // and the 200 spare units are split, 100 on either side.
        Assert.Equal(new RectF(100, 0, 200, 100), r.Calls.Single(c => c.Kind == "texture").Rect);
        Assert.Single(r.Calls, c => c.Kind == "outline");
    }

    [Fact]
    public void Long_text_under_a_mask_draws_only_the_lines_in_view()
    {
        var host = HeadlessHost.Create();
        var view = host.Scene.CreateObject("View");
        view.Rect.SetTopLeft(0, 100, 500, 200);
        view.AddComponent<RectMask>();
        var doc = host.Scene.CreateObject("Doc", view);
        doc.Rect.SetTopLeft(0, 0, 500, 1200);
        var text = doc.AddComponent<Text>();
        text.FontSize = 20; // 24 per line
        text.Content = string.Join("\n", Enumerable.Range(0, 50).Select(i => "line " + i));
        var r = new HeadlessRenderer();
        host.RunFrame(r);
        var drawn = r.Texts.ToList();
        Assert.Equal("line 0", drawn[0]);
        Assert.InRange(drawn.Count, 9, 10);

        doc.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -480);
        r = new HeadlessRenderer();
        host.RunFrame(r);
        Assert.Equal("line 20", r.Texts.First());
        Assert.Equal("line 28", r.Texts.Last());
    }
}
