using System.Runtime.CompilerServices;
using Zentara.Engine;

namespace Zentara.App.Platform;

/// <summary>
/// The one component of a kind in each scene, behind the screens' static <c>Instance</c> faces:
/// a screen is the instance of its own scene, so two scenes (two tests side by side) never see
/// each other's screens. Reads go to the current engine host's scene; a destroyed component is
/// no scene's instance.
/// </summary>
public static class SceneInstance<T> where T : Component
{
    private static readonly ConditionalWeakTable<Zentara.Engine.Scene, StrongBox<T?>> ByScene = new();

    /// <summary>The current host's scene's instance.</summary>
    public static T? Current => Of(EngineHost.Current?.Scene);

    public static T? Of(Zentara.Engine.Scene? scene) =>
        scene != null && ByScene.TryGetValue(scene, out var box) && box.Value is { IsDestroyed: false } value ? value : null;

    /// <summary>
    /// The component becomes its scene's instance. Null changes nothing: a screen lets go of its
    /// scene when it is destroyed, whichever host is current where that happens.
    /// </summary>
    public static void Set(T? value)
    {
        if (value?.Scene is not { } scene)
            return;
        ByScene.GetValue(scene, static _ => new StrongBox<T?>()).Value = value;
    }
}
