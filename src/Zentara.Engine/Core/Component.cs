namespace Zentara.Engine;

/// <summary>A part attached to one <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object carrying this component.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The object's rectangle.</summary>
    public RectTransform Rect => GameObject.Rect;

    /// <summary>The object's name.</summary>
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>The object's tag.</summary>
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>The scene of the object (null while detached).</summary>
    public Scene? Scene => _gameObject?.Scene;

    /// <summary>The host running the scene (falls back to <see cref="EngineHost.Current"/> while detached).</summary>
    public EngineHost? Host => _gameObject?.Scene?.Host ?? EngineHost.Current;

    /// <summary>The host's time.</summary>
    public EngineTime Time => Host?.Time ?? throw new InvalidOperationException("No engine host.");

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Shortcut for <see cref="GameObject.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Shortcut for <see cref="GameObject.GetComponentInChildren{T}"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="GameObject.GetComponentInParent{T}"/>.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame.</summary>
    protected void Destroy(GameObject? obj)
    {
        if (obj is not null) (obj.Scene ?? Scene)?.Destroy(obj);
    }

    /// <summary>Destroys <paramref name="component"/> at the end of the frame.</summary>
    protected void Destroy(Component? component)
    {
        if (component is not null) (component.Scene ?? Scene)?.Destroy(component);
    }

    /// <summary>
    /// Called on a copy made by <see cref="Scene.Instantiate"/> after its fields were copied and the
    /// references into the template were remapped. Give the copy its own mutable collections and
    /// events here (the shallow copy shares them with the original).
    /// </summary>
    protected internal virtual void OnCloned(Component original, CloneMap map) { }

    internal void Attach(GameObject go) => _gameObject = go;

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal virtual void DestroyComponent()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
    }

    internal void ResetForClone(GameObject go)
    {
        _gameObject = go;
        IsDestroyed = false;
        ResetCloneState();
    }

    internal virtual void ResetCloneState() { }

    /// <inheritdoc />
    public override string ToString() => $"{_gameObject?.Name ?? "?"} ({GetType().Name})";
}
