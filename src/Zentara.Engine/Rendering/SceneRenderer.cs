using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.Engine;

/// <summary>
/// The draw pass: depth-first in child order (later siblings on top), inactive objects and
/// fully transparent subtrees skipped, canvas-group alphas multiplied. Under a clipper the clip
/// is pushed to the renderer and subtrees lying wholly outside it are culled.
/// </summary>
internal static class SceneRenderer
{
    public static void Render(EngineHost host, IRenderer r)
    {
        var roots = host.Scene.RootList;
        for (var i = 0; i < roots.Count; i++) Draw(roots[i], r, 1f, host.CanvasRect, false);
    }

    private static void Draw(GameObject go, IRenderer r, float alpha, RectF clip, bool clipped)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        var clips = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } cg:
                    alpha = cg.IgnoreParentGroups ? cg.Alpha : alpha * cg.Alpha;
                    break;
                case IClipper { ClipsChildren: true }:
                    clips = true;
                    break;
            }
        }
        if (alpha <= 0f) return;
        var rect = go.Rect.WorldRect;
        if (clipped)
        {
            // The subtree's bounds, not the object's own rectangle: children may stick out of it.
            var bounds = go.Rect.SubtreeBounds;
            if (!bounds.IsEmpty && !bounds.Intersects(clip)) return;
        }

        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g) g.OnRender(r, alpha);

        var kids = go.ChildList;
        if (kids.Count == 0) return;
        if (clips)
        {
            var inner = clip.Intersect(rect);
            r.PushClip(rect);
            try
            {
                for (var i = 0; i < kids.Count; i++) Draw(kids[i], r, alpha, inner, true);
            }
            finally { r.PopClip(); }
        }
        else
        {
            for (var i = 0; i < kids.Count; i++) Draw(kids[i], r, alpha, clip, clipped);
        }
    }
}
