/*
 * Covers the object tree and its rectangles: searching, cloning, destroying, reparenting, and the
 * world rectangles and subtree bounds derived from anchors, pivots and scale. Most tests build a
 * small tree, change it through the scene or the object and compare object identities or exact
 * rectangles. Cloning is the most involved: references that point into the template must lead into
 * the copy, while those that point elsewhere stay as they are. The rectangle tests read a value,
 * move something and read again, so stale cached values would show up.
 */
using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Carries references in several shapes (single, array, list, delegate, custom container) so
    /// that one Instantiate call tests how each is remapped. Awakes and Pings tell which of
    /// original and copy was reached.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Inside;
        public Holder? Peer;
        public RectTransform? InsideRect;
        public GameObject? Outside;
        public GameObject[] Many = [];
        public List<Holder> Peers = [];
        public List<string> Own = [];
        public int Awakes;
        public int Pings;
        public Action? OnPing;
        public Listeners Handlers = new();

        public void Ping() => Pings++;

        protected override void Awake() => Awakes++;

        /// <summary>
        /// Gives the copy a list of its own, so that adding to it cannot change the original's.
        /// </summary>
        protected internal override void OnCloned(Component original, CloneMap map) => Own = [.. Own];
    }

    /// <summary>
    /// A container that does its own copying. Each delegate goes through the clone map, so a
    /// handler bound to an object in the template gets bound to that object's copy.
    /// </summary>
    public sealed class Listeners : IInstantiateCopy
    {
        public List<Action> All = [];
        public object CopyForInstantiate(CloneMap map) => new Listeners { All = [.. All.Select(map.RemapDelegate)] };
    }

    [Fact]
    public void Find_is_depth_first_in_child_order_and_sees_inactive_objects()
    {
        using var host = TestHost.New();
        var s = host.Scene;
        var a = s.CreateObject("a");
        var a1 = s.CreateObject("x", a);
        // A second "x" under a later root: Find must return the one below "a", which comes first
        // in depth-first order even though it is inactive.
        s.CreateObject("x", s.CreateObject("b"));
        a1.SetActive(false);
        a1.Tag = "t";
        var deep = s.CreateObject("deep", a1);
        deep.Tag = "t";

        Assert.Same(a1, s.Find("x"));
        Assert.Same(deep, s.Find("deep"));
        Assert.Same(deep, a.FindChild("deep"));
        Assert.Null(s.Find("nothing"));
        Assert.Same(a1, s.FindWithTag("t"));
        Assert.Equal([a1, deep], s.FindAllWithTag("t"));

        var h = deep.AddComponent<Holder>();
        // The object "deep" is itself active, but its parent is not; the type search goes by
        // activity in the hierarchy and skips it unless told otherwise.
        Assert.Null(s.FindObjectOfType<Holder>());
        Assert.Same(h, s.FindObjectOfType<Holder>(includeInactive: true));
        a1.SetActive(true);
        Assert.Equal([h], s.FindObjectsOfType<Holder>());
    }

    [Fact]
    public void Instantiate_copies_deeply_and_remaps_references_into_the_template()
    {
        using var host = TestHost.New();
        var s = host.Scene;
        var outside = s.CreateObject("outside");
        var template = s.CreateObject("Row");
        // Keeps the template asleep, so its Awake count stays 0 and the copy's counts can only
        // come from the copy.
        template.SetActive(false);
        template.Tag = "temp";
        template.Rect.SetTopLeft(10, 20, 300, 146);
        var label = s.CreateObject("Label", template);
        var peerObj = s.CreateObject("Peer", template);
        var peer = peerObj.AddComponent<Holder>();
        var h = template.AddComponent<Holder>();
        h.Inside = label;
        h.InsideRect = label.Rect;
        h.Peer = peer;
        h.Outside = outside;
        // One target inside the template and one outside in the same array: the copy must replace
        // the first and keep the second.
        h.Many = [label, outside];
        h.Peers = [peer];
        h.Own = ["a"];
        h.OnPing = peer.Ping;
        h.Handlers.All.Add(peer.Ping);

        var list = s.CreateObject("List");
        // The template's own flag is off; the argument makes the copy active, which is why its
        // behaviours have woken when the call returns.
        var copy = s.Instantiate(template, list, active: true);

        Assert.NotSame(template, copy);
        Assert.Equal(("Row", "temp", true), (copy.Name, copy.Tag, copy.ActiveSelf));
        Assert.Same(list, copy.Parent);
        Assert.Equal(new Vector2(300, 146), copy.Rect.Size);
        var ch = copy.GetComponent<Holder>()!;
        var copyLabel = copy.FindChild("Label")!;
        var copyPeer = copy.FindChild("Peer")!.GetComponent<Holder>()!;
        Assert.NotSame(label, copyLabel);
        Assert.Same(copyLabel, ch.Inside);
        Assert.Same(copyLabel.Rect, ch.InsideRect);
        Assert.Same(copyPeer, ch.Peer);
        Assert.Same(outside, ch.Outside);
        Assert.Equal([copyLabel, outside], ch.Many);
        // The original array is checked too, since remapping in place would have changed it for
        // the template.
        Assert.Equal([label, outside], h.Many);
        Assert.Equal([copyPeer], ch.Peers);
        Assert.Equal([peer], h.Peers);
        ch.Own.Add("b");
        Assert.Equal(["a"], h.Own);
        Assert.Equal((0, 1, 1), (h.Awakes, ch.Awakes, copyPeer.Awakes));
        Assert.Same(copy, ch.GameObject);

        ch.OnPing!();
        ch.Handlers.All.Single()();
        // Both calls, one through the plain delegate and one through the container, land on the
        // copied peer, and none on the original.
        Assert.Equal((0, 2), (peer.Pings, copyPeer.Pings));
        Assert.NotSame(h.Handlers, ch.Handlers);

        copy.Rect.AnchoredPosition = new Vector2(0, 500);
        Assert.Equal(new Vector2(10, 20), template.Rect.AnchoredPosition);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        using var host = TestHost.New();
        var s = host.Scene;
        var a = s.CreateObject("a");
        var child = s.CreateObject("child", a).AddComponent<Probe>();
        var b = s.CreateObject("b");

        s.Destroy(a);
        // Until the frame ends, a destroyed object can still be found and its components are
        // alive.
        Assert.Same(a, s.Find("a"));
        Assert.False(child.IsDestroyed);
        host.RunFrames(1);
        Assert.True(a.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(s.Find("child"));
        // Skips Awake and OnEnable, which ran when the probe was added, and filters out the hooks
        // of the last frame, leaving just the two that end its life.
        Assert.Equal(["p:OnDisable", "p:OnDestroy"], child.Log.Skip(2).Where(l => !l.Contains("Update") && l != "p:Start"));

        s.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
        Assert.Empty(s.Roots);
    }

    [Fact]
    public void Component_queries_walk_children_and_parents()
    {
        using var host = TestHost.New();
        var s = host.Scene;
        var top = s.CreateObject("top");
        var topProbe = top.AddComponent<Probe>();
        var mid = s.CreateObject("mid", top);
        var off = s.CreateObject("off", mid);
        var offProbe = off.AddComponent<Probe>();
        off.SetActive(false);
        var leaf = s.CreateObject("leaf", mid);
        var leafProbe = leaf.AddComponent<Probe>();
        // The search starts with the object itself, goes depth-first and leaves out the inactive
        // branch.
        Assert.Equal([topProbe, leafProbe], top.GetComponentsInChildren<Probe>());
        Assert.Equal([topProbe, offProbe, leafProbe], top.GetComponentsInChildren<Probe>(includeInactive: true));
        // "mid" has no probe of its own and its first child is inactive, so the answer is the
        // second child's; with inactive objects included, the first child wins.
        Assert.Same(leafProbe, mid.GetComponentInChildren<Probe>());
        Assert.Same(offProbe, mid.GetComponentInChildren<Probe>(includeInactive: true));
        // The upward search also starts at the object itself, so the leaf gets its own probe, not
        // the one at the top.
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>());
        Assert.Same(topProbe, mid.GetComponentInParent<Probe>());
        Assert.Null(mid.GetComponent<Probe>());
        Assert.True(leaf.IsChildOf(top));
        Assert.False(top.IsChildOf(leaf));
    }

    [Fact]
    public void Parenting_and_sibling_order()
    {
        using var host = TestHost.New();
        var s = host.Scene;
        var p = s.CreateObject("p");
        var a = s.CreateObject("a", p);
        var b = s.CreateObject("b", p);
        var c = s.CreateObject("c", p);
        a.SetAsLastSibling();
        Assert.Equal([b, c, a], p.Children);
        // Moving c from the middle to the front pushes b back by one: b, c, a becomes c, b, a.
        c.SetSiblingIndex(0);
        Assert.Equal([c, b, a], p.Children);
        Assert.Equal(2, a.SiblingIndex);
        b.SetParent(null);
        Assert.Contains(b, s.Roots);
        // "a" is still a child of p, so this would make a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }

    [Fact]
    public void Subtree_bounds_follow_moves_resizes_stretching_children_and_scale()
    {
        using var host = TestHost.New();
        var p = host.Scene.CreateObject("p");
        p.Rect.SetTopLeft(0, 0, 100, 100);
        var c = host.Scene.CreateObject("c", p);
        c.Rect.Stretch();
        var g = host.Scene.CreateObject("g", c);
        // Anchored at the far corner of the stretched child with its pivot at zero, g sticks out
        // by its full size: 100 + 10 = 110. When p grows, g must follow through c without being
        // touched itself.
        g.Rect.AnchorMin = g.Rect.AnchorMax = Vector2.One;
        g.Rect.Pivot = Vector2.Zero;
        g.Rect.SizeDelta = new Vector2(10, 10);
        Assert.Equal(new RectF(0, 0, 110, 110), p.Rect.SubtreeBounds);
        p.Rect.SizeDelta = new Vector2(200, 200);
        Assert.Equal(new RectF(0, 0, 210, 210), p.Rect.SubtreeBounds);
        p.Rect.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(new RectF(5, 5, 210, 210), p.Rect.SubtreeBounds);
        p.Rect.Scale = new Vector2(2, 2);
        // Scale doubles the size, 210 * 2 = 420, and leaves the origin at 5.
        Assert.Equal(new RectF(5, 5, 420, 420), p.Rect.SubtreeBounds);
        g.Rect.AnchoredPosition = new Vector2(-300, 0);
        // g now starts at local x = 200 - 300 = -100, which is 5 - 200 = -195 in the world. The
        // right edge is p's own, 5 + 400 = 405, so the width is 600; the height still includes g.
        Assert.Equal(new RectF(-195, 5, 600, 420), p.Rect.SubtreeBounds);
        host.Scene.DestroyImmediate(g);
        // Removing g shrinks the bounds back to p's own 200 * 2 = 400.
        Assert.Equal(new RectF(5, 5, 400, 400), p.Rect.SubtreeBounds);
    }

    /// <summary>
    /// Expected world rectangles inside a parent at (100, 200) of size 300 by 200. For instance,
    /// "stretch" insets by 10 and 5 on each side: x = 110, y = 205, width 280, height 190.
    /// </summary>
    public static TheoryData<string, RectF> Layouts => new()
    {
        { "topleft", new RectF(110, 220, 50, 40) },
        { "stretch", new RectF(110, 205, 280, 190) },
        { "center", new RectF(225, 250, 50, 100) },
        { "bottomright-pivot", new RectF(340, 360, 60, 40) },
        { "scaled-parent", new RectF(100, 200, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void World_rect_follows_anchors_pivot_position_and_scale(string layout, RectF expected)
    {
        using var host = TestHost.New();
        var parent = host.Scene.CreateObject("parent");
        parent.Rect.SetTopLeft(100, 200, 300, 200);
        var r = host.Scene.CreateObject("r", parent).Rect;
        switch (layout)
        {
            case "topleft": r.SetTopLeft(10, 20, 50, 40); break;
            case "stretch": r.Stretch(10, 5, 10, 5); break;
            case "center":
                // The anchor point is the parent's centre, (250, 300). No pivot is set, and the
                // expected corner (225, 250) relies on the default pivot being the centre.
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
                r.SizeDelta = new Vector2(50, 100);
                break;
            case "bottomright-pivot":
                // The parent's far corner is (400, 400), and the pivot puts the child's own far
                // corner there: 400 - 60 = 340 and 400 - 40 = 360.
                r.AnchorMin = r.AnchorMax = Vector2.One;
                r.Pivot = Vector2.One;
                r.SizeDelta = new Vector2(60, 40);
                r.AnchoredPosition = new Vector2(0, 0);
                break;
            default:
                // The parent's scale doubles the child to 200 by 200 but does not move the
                // parent's origin, so the child still starts at (100, 200).
                parent.Rect.Scale = new Vector2(2, 2);
                r.SetTopLeft(0, 0, 100, 100);
                break;
        }
        Assert.Equal(expected, r.WorldRect);
        // Moving the parent moves the cached child rectangle too.
        parent.Rect.AnchoredPosition += new Vector2(1, 2);
        // The shift is exactly (1, 2) in the scaled case too, because a parent's scale acts on its
        // children's offsets, not on its own position.
        Assert.Equal(expected with { X = expected.X + 1, Y = expected.Y + 2 }, r.WorldRect);
    }
}
