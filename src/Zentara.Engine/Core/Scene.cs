namespace Zentara.Engine;

/// <summary>The one tree of objects a host runs.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = [];
    private readonly List<object> _pendingDestroy = [];

    internal Scene(EngineHost host) => Host = host;

    /// <summary>The host running this scene.</summary>
    public EngineHost Host { get; }

    /// <summary>The objects without a parent, in drawing order.</summary>
    public IReadOnlyList<GameObject> Roots => RootList;

    /// <summary>Creates an active object under <paramref name="parent"/> (null: a root).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        if (parent is null) return new GameObject(name, this);
        var go = new GameObject(name, null);
        go.SetParent(parent);
        return go;
    }

    /// <summary>The first object named <paramref name="name"/>, depth-first in drawing order, inactive ones included.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in RootList)
        {
            if (r.Name == name) return r;
            var f = r.FindChild(name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first object tagged <paramref name="tag"/>, depth-first, inactive ones included.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var g in All())
            if (g.Tag == tag) return g;
        return null;
    }

    /// <summary>Every object tagged <paramref name="tag"/>, depth-first, inactive ones included.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var g in All())
            if (g.Tag == tag) list.Add(g);
        return [.. list];
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene (by default only on active objects).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var g in All())
        {
            if (!includeInactive && !g.ActiveInHierarchy) continue;
            var c = g.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene (by default only on active objects).</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in RootList) r.CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Every object, depth-first in drawing order.</summary>
    public IEnumerable<GameObject> All()
    {
        var stack = new Stack<GameObject>();
        for (var i = RootList.Count - 1; i >= 0; i--) stack.Push(RootList[i]);
        while (stack.Count > 0)
        {
            var g = stack.Pop();
            yield return g;
            for (var i = g.ChildList.Count - 1; i >= 0; i--) stack.Push(g.ChildList[i]);
        }
    }

    /// <summary>
    /// Deep-copies <paramref name="template"/> with its children and components under
    /// <paramref name="parent"/> (null: a root). Component fields that point at objects, rectangles
    /// or components inside the template point at their copies; other references are shared.
    /// The copy keeps the template's active flag unless <paramref name="active"/> says otherwise;
    /// its behaviours wake once the whole copy is built.
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null, bool? active = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"'{template.Name}' is destroyed.");
        var copy = Cloner.Clone(template);
        if (active is { } a) copy.SetActiveSilently(a);
        copy.Name = template.Name;
        if (parent is null) copy.AttachAsRoot(this);
        else copy.SetParent(parent);
        return copy;
    }

    /// <summary>Instantiates the template's object and returns the copy's component matching <paramref name="component"/>.</summary>
    public T Instantiate<T>(T component, GameObject? parent = null) where T : Component
    {
        var copy = Instantiate(component.GameObject, parent);
        var index = component.GameObject.ComponentList.IndexOf(component);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys <paramref name="component"/> at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        _pendingDestroy.Add(component);
    }

    /// <summary>Destroys <paramref name="obj"/> and its children now (OnDisable, OnDestroy, unlinked).</summary>
    public void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Destroys <paramref name="component"/> now.</summary>
    public void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        var go = component.GameObject;
        component.DestroyComponent();
        go.RemoveComponent(component);
    }

    internal void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        // Destroying may queue more (OnDestroy of one object destroying another): keep going until empty.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            switch (_pendingDestroy[i])
            {
                case GameObject g: DestroyImmediate(g); break;
                case Component c: DestroyImmediate(c); break;
            }
        }
        _pendingDestroy.Clear();
    }

    internal void DestroyAll()
    {
        foreach (var r in RootList.ToArray()) r.DestroyNow();
        _pendingDestroy.Clear();
    }
}
