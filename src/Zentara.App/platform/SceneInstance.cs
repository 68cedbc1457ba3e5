using System.Runtime.CompilerServices;
using Zentara.Engine;

namespace Zentara.App.Platform;

/// <summary>
/// The one component of a kind in each scene, behind the screens' static <c>Instance</c> faces:
/// a screen is the instance of its own scene, so two scenes (two tests side by side) never see
/// each other's screens. Reads go to the current engine host's scene.
/// </summary>
public static class SceneInstance<T> where T : Component
{
    private static readonly ConditionalWeakTable<Zentara.Engine.Scene, StrongBox<T?>> ByScene = new();

    /// <summary>The current host's scene's instance.</summary>
    public static T? Current => Of(EngineHost.Current?.Scene);

    public static T? Of(Zentara.Engine.Scene? scene) =>
        scene != null && ByScene.TryGetValue(scene, out var box) ? box.Value : null;

    /// <summary>
    /// The component becomes its scene's instance; null takes the current scene's instance away
    /// (callers first check that it is theirs).
    /// </summary>
    public static void Set(T? value)
    {
        var scene = value != null ? value.Scene : EngineHost.Current?.Scene;
        if (scene == null)
            return;
        ByScene.GetValue(scene, static _ => new StrongBox<T?>()).Value = value;
    }
}
