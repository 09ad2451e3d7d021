namespace Trailcast.Platform.Scene;

/// <summary>
/// A named node of the scene: parent, children, an active flag and components. Main thread only.
/// </summary>
public sealed class SceneObject
{
    // Written by the engine and by the hierarchy operations below.
    internal readonly List<Component> ComponentList = [];
    internal readonly List<SceneObject> ChildList = [];
    private bool _activeSelf = true;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    /// <summary>The engine that owns this object.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name; hosts address messages to it and lookups find it by it.</summary>
    public string Name { get; set; }

    /// <summary>The parent, or null for a root object.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => ChildList;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>When set, unloading the scene keeps this root object.</summary>
    public bool SurvivesSceneChanges { get; set; }

    /// <summary>Index among the parent's children (or among the roots).</summary>
    public int SiblingIndex => Parent is null ? Engine.RootList.IndexOf(this) : Parent.ChildList.IndexOf(this);

    /// <summary>Creates a child object at the end of the children.</summary>
    public SceneObject CreateChild(string name) => Engine.CreateObject(name, this);

    /// <summary>Adds a component; it is created at once when this object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        component.SceneObject = this;
        ComponentList.Add(component);
        Engine.Lifecycle.Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in ComponentList)
            if (component is T match && !component.IsDestroyed)
                return match;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in ChildList)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>The direct child of that name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in ChildList)
            if (child.Name == name)
                return child;
        return null;
    }

    /// <summary>The first descendant of that name, depth first, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in ChildList)
        {
            if (child.Name == name)
                return child;
            if (child.FindDescendant(name) is { } deeper)
                return deeper;
        }
        return null;
    }

    /// <summary>Moves this object under another parent (null: to the roots), at the end of its children.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a descendant of itself.");
        var wasActive = ActiveInHierarchy;
        (Parent is null ? Engine.RootList : Parent.ChildList).Remove(this);
        Parent = parent;
        (parent is null ? Engine.RootList : parent.ChildList).Add(this);
        if (wasActive != ActiveInHierarchy)
            Engine.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Moves this object to a position among its siblings (drawing order for interfaces).</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Parent is null ? Engine.RootList : Parent.ChildList;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Sets the active flag; components below are enabled or disabled as the hierarchy changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        Engine.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Destroys this object, its components and its children.</summary>
    public void Destroy() => Engine.Lifecycle.DestroyObject(this);

    /// <summary>
    /// Delivers a host string message: calls the public method of that name taking one string on the
    /// first component that has it. Logs and drops the message when no component has such a method.
    /// </summary>
    public void SendMessage(string method, string? payload) => Engine.Messages.Deliver(this, method, payload);

    public override string ToString() => Name;
}
