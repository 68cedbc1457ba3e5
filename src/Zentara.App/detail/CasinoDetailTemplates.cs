using Zentara.Engine;

namespace Zentara.App.Detail;

/// <summary>
/// Row templates of the detail screen, kept under the inactive root "Prefabs" and found by
/// their resource path ("Prefabs/LiveGames").
/// </summary>
public static class CasinoDetailTemplates
{
    public const string RootName = "Prefabs";

    public static GameObject? Load(Engine.Scene scene, string path)
    {
        int slash = path.IndexOf('/');
        string root = slash < 0 ? RootName : path[..slash];
        string name = slash < 0 ? path : path[(slash + 1)..];
        foreach (var r in scene.Roots)
            if (r.Name == root && r.FindChild(name) is { } found)
                return found;
        return null;
    }

    /// <summary>The templates' root, made once per scene (inactive, so templates neither draw nor wake).</summary>
    public static GameObject Root(Engine.Scene scene)
    {
        foreach (var r in scene.Roots)
            if (r.Name == RootName) return r;
        var root = scene.CreateObject(RootName);
        root.SetActive(false);
        return root;
    }
}
