namespace Zentara.Engine;

/// <summary>
/// A named, tagged node of the scene tree with a rectangle, an active flag, ordered children
/// and components. Only the frame loop's thread may touch it.
/// </summary>
public sealed class GameObject
{
    internal readonly List<GameObject> ChildList = [];
    internal readonly List<Component> ComponentList = [];
    private GameObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object at the root of the current host's scene (none: detached until parented).</summary>
    public GameObject(string name = "GameObject") : this(name, EngineHost.Current?.Scene) { }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Rect = new RectTransform(this);
        if (scene is not null)
        {
            Scene = scene;
            scene.RootList.Add(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>The object's name (scene lookups use it).</summary>
    public string Name { get; set; }

    /// <summary>The object's tag, "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's rectangle.</summary>
    public RectTransform Rect { get; }

    /// <summary>The scene the object lives in (null: detached).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The host running the scene.</summary>
    public EngineHost? Host => Scene?.Host;

    /// <summary>The parent (null: a root of the scene).</summary>
    public GameObject? Parent => _parent;

    /// <summary>The children in drawing order (later ones on top).</summary>
    public IReadOnlyList<GameObject> Children => ChildList;

    /// <summary>Number of children.</summary>
    public int ChildCount => ChildList.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public GameObject GetChild(int index) => ChildList[index];

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active and it lives in a scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when <see cref="Scene.Destroy(GameObject)"/> was asked for and the end of the frame has not come yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when the object is active, every canvas group above it is visible and its rectangle touches the canvas.</summary>
    public bool IsShownOnScreen
    {
        get
        {
            if (!_activeInHierarchy) return false;
            for (var g = this; g is not null; g = g._parent)
                foreach (var c in g.ComponentList)
                    if (c is UI.CanvasGroup { Enabled: true } cg && cg.Alpha <= 0f) return false;
            return Rect.WorldRect.Intersects(Scene?.Host?.CanvasRect ?? EngineHost.DefaultCanvas);
        }
    }

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => Siblings?.IndexOf(this) ?? 0;

    private List<GameObject>? Siblings => _parent?.ChildList ?? Scene?.RootList;

    /// <summary>Switches the object on or off; hooks run as the effective state changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        UpdateActive();
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root of its scene) at
    /// <paramref name="index"/> (-1: last). The rectangle's local values are kept.
    /// </summary>
    public void SetParent(GameObject? parent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"'{parent.Name}' is destroyed.");

        Rect.InvalidateBoundsAbove();
        Siblings?.Remove(this);
        _parent = parent;
        var scene = parent is not null ? parent.Scene : Scene ?? EngineHost.Current?.Scene;
        if (scene != Scene) SetSceneRecursive(scene);
        var list = Siblings;
        if (list is not null)
        {
            if (index < 0 || index > list.Count) list.Add(this);
            else list.Insert(index, this);
        }
        Rect.Changed(resizes: true);
        UpdateActive();
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the object to the end of its siblings (drawn on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the object to the start of its siblings (drawn below them).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in ChildList) c.SetSceneRecursive(scene);
    }

    internal void UpdateActive()
    {
        var now = _activeSelf && Scene is not null && !IsDestroyed && (_parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) Activated(); else Deactivated();
    }

    // Own behaviours first, then children: Awake and OnEnable per behaviour in component order.
    private void Activated()
    {
        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (!_activeInHierarchy || IsDestroyed) return;
            if (ComponentList[i] is Behaviour b) b.ObjectActivated();
        }
        for (var i = 0; i < ChildList.Count; i++)
        {
            if (!_activeInHierarchy || IsDestroyed) return;
            ChildList[i].UpdateActive();
        }
    }

    private void Deactivated()
    {
        for (var i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is Behaviour b) b.ObjectDeactivated();
        for (var i = 0; i < ChildList.Count; i++) ChildList[i].UpdateActive();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; an active object's behaviour is woken at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of <paramref name="type"/> (public parameterless constructor).</summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        ComponentList.Add(c);
        if (_activeInHierarchy && c is Behaviour b) b.ObjectActivated();
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t) return t;
        return null;
    }

    /// <summary>True and the component when the object has one of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/>.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t) list.Add(t);
        return [.. list];
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var ch in ChildList)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth-first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t) list.Add(t);
        foreach (var ch in ChildList) ch.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var g = this; g is not null; g = g._parent)
        {
            var c = g.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first object named <paramref name="name"/> below this one, depth-first, inactive ones included.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var ch in ChildList)
        {
            if (ch.Name == name) return ch;
            var r = ch.FindChild(name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>True when this object is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(GameObject other)
    {
        for (var g = this; g is not null; g = g._parent)
            if (g == other) return true;
        return false;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Hooks first (OnDisable, then OnDestroy, children after their parent), then unlink.
        var wasActive = _activeInHierarchy;
        RunDestroyHooks(wasActive);
        Rect.InvalidateBoundsAbove();
        Siblings?.Remove(this);
        _parent = null;
        MarkDestroyed();
    }

    private void RunDestroyHooks(bool active)
    {
        if (active)
        {
            _activeInHierarchy = false;
            foreach (var c in ComponentList.ToArray())
                if (c is Behaviour b) b.ObjectDeactivated();
        }
        foreach (var c in ComponentList.ToArray()) c.DestroyComponent();
        foreach (var ch in ChildList.ToArray()) ch.RunDestroyHooks(ch._activeInHierarchy);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var ch in ChildList) ch.MarkDestroyed();
    }

    internal void RemoveComponent(Component c) => ComponentList.Remove(c);

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void AddClonedChild(GameObject child)
    {
        child._parent = this;
        ChildList.Add(child);
    }

    internal void AttachAsRoot(Scene scene)
    {
        SetSceneRecursive(scene);
        scene.RootList.Add(this);
        Rect.Changed(resizes: true);
        UpdateActive();
    }

    /// <inheritdoc />
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
