using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Raylib;

namespace Zentara.Desktop.Scripting;

/// <summary>A script's view of the running engine: its scene, its input injector, its clock and the window's renderer.</summary>
public sealed class EngineScriptTarget(EngineHost host, InputInjector injector, RaylibRenderer? renderer) : IScriptTarget
{
    /// <summary>
    /// Among the objects of that name (templates and hidden copies may share it), the first
    /// one that is visible, else the first active one, else the first.
    /// </summary>
    public ElementState Find(string name)
    {
        GameObject? first = null, active = null;
        foreach (var go in host.Scene.All())
        {
            if (go.Name != name || go.IsDestroyed)
                continue;
            if (go.ActiveInHierarchy && go.IsShownOnScreen)
                return State(go);
            first ??= go;
            if (go.ActiveInHierarchy)
                active ??= go;
        }
        var best = active ?? first;
        return best == null ? ElementState.Missing : State(best);
    }

    private static ElementState State(GameObject go) =>
        new(true, go.ActiveInHierarchy, go.IsShownOnScreen, go.Rect.WorldRect);

    public double Now => host.Time.RealtimeSinceStartupAsDouble;

    public bool InputIdle => injector.IsIdle;

    public void Tap(Vector2 canvasPoint) => injector.Tap(canvasPoint, holdFrames: 1);

    public void Drag(Vector2 from, Vector2 to) => injector.Drag(from, to, steps: 12);

    public void Type(string text) => injector.Type(text);

    public void Back() => injector.Back();

    public void Screenshot(string path, Action<string?> done)
    {
        if (renderer == null)
            done("there is no window to take a screenshot of");
        else
            renderer.RequestScreenshot(path, done);
    }

    public void Quit() => host.Quit();
}
