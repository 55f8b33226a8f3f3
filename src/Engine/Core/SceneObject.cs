namespace BuildingActs.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a parent, ordered children and components.
/// Every object carries a <see cref="RectTransform"/> as its first component.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new RectTransform();
        Attach(Transform);
        _activeInHierarchy = true;
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public RectTransform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    internal List<Component> ComponentList => _components;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Scene.NoteDrawnChange();
        Transform.MarkLayoutDirty();
        UpdateActiveInHierarchy(_parent?._activeInHierarchy ?? true);
    }

    private void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!Scene.IsLoading)
        {
            if (now) Scene.Lifecycle.ObjectActivated(this);
            else Scene.Lifecycle.ObjectDeactivated(this);
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].UpdateActiveInHierarchy(now);
    }

    /// <summary>
    /// Moves the object under another parent (or to the scene's top level), as its last child.
    /// Local placement is kept unless <paramref name="keepWorldPosition"/> asks for the world position to stay.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var world = Transform.Position;
        if (_parent != null) RemoveFrom(_parent._children, this);
        else Scene.RemoveRoot(this);
        _parent?.Transform.InvalidateBounds();
        _parent?.Transform.MarkLayoutDirty();
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.AddRoot(this);
        Transform.Invalidate();
        if (keepWorldPosition) Transform.Position = world;
        Transform.MarkLayoutDirty();
        UpdateActiveInHierarchy(parent?._activeInHierarchy ?? true);
    }

    /// <summary>Position among the parent's children (or among the scene's top-level objects).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var list = Siblings;
            int index = Math.Clamp(value, 0, list.Count - 1);
            int current = list.IndexOf(this);
            if (current == index) return;
            list.RemoveAt(current);
            list.Insert(index, this);
            (_parent?.Transform ?? Transform).MarkLayoutDirty();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = Siblings.Count - 1;

    private List<SceneObject> Siblings => _parent?._children ?? Scene.RootList;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        Scene.Lifecycle.Added(component);
        return component;
    }

    /// <summary>Adds a component of a type known only at run time (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        Scene.Lifecycle.Added(component);
        return component;
    }

    /// <summary>Attaches without running any step: instantiation runs the steps once the copy is complete.</summary>
    internal void Attach(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        // A graphic that draws outside its rectangle changes what the subtree bounds mean.
        Transform.InvalidateBounds();
    }

    internal void Detach(Component component)
    {
        _components.Remove(component);
        Transform.InvalidateBounds();
    }

    /// <summary>The first live component of the type on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    /// <summary>On this object, or on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>On this object, or on its first descendant that has one (depth first, in child order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Finds a descendant by name, depth first; a path "a/b" walks names level by level.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            SceneObject? at = this;
            foreach (var part in name.Split('/'))
            {
                at = at?._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
                if (at == null) return null;
            }
            return at;
        }
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroyed) return child;
            if (child.Find(name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Asks for this object and its subtree to be destroyed at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    internal void RemoveChild(SceneObject child) => RemoveFrom(_children, child);

    /// <summary>
    /// Removes one object from a list of siblings, looking from the end: a list cleared from its
    /// last child back (as lists of rows are) costs nothing per child instead of a walk from the start.
    /// </summary>
    internal static void RemoveFrom(List<SceneObject> siblings, SceneObject o)
    {
        int last = siblings.Count - 1;
        if (last >= 0 && siblings[last] == o) { siblings.RemoveAt(last); return; }
        int index = siblings.LastIndexOf(o);
        if (index >= 0) siblings.RemoveAt(index);
    }

    internal void ClearParentAfterDestroy()
    {
        _parent = null;
        Transform.Invalidate();
    }

    public override string ToString() => Name;
}
