namespace Stuntline.Engine.Core;

/// <summary>
/// An entity of the world: a name, a tag, a physics layer, an active flag, a transform and components.
/// An object made with <c>new</c> belongs to no world and serves as (part of) a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _selfActive = true;
    private string _name;

    public SceneObject(string name) : this(name, null) { }

    internal SceneObject(string name, Runtime? runtime)
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
        Runtime = runtime;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _name) return;
            string old = _name;
            _name = value;
            if (Runtime is not null && !IsDestroyed) Runtime.Lifecycle.Renamed(this, old);
        }
    }
    public string Tag { get; set; } = "";
    /// <summary>Index of the physics layer, see <see cref="Physics.Layers"/>-style registries; 0 is the default layer.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The world this object lives in, or null for a template.</summary>
    public Runtime? Runtime { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public long Sequence { get; internal set; }
    public bool IsTemplate => Runtime is null;

    public ListView<Component> Components => new(_components);

    public bool SelfActive => _selfActive;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner._selfActive) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_selfActive == active) return;
        _selfActive = active;
        Runtime?.Lifecycle.RefreshSubtree(this);
    }

    /// <summary>Adds a component; <paramref name="configure"/> sets its fields before the runtime creates it.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        configure?.Invoke(component);
        Attach(component);
        return component;
    }

    /// <summary>Adds an already constructed component (used by copies and by content that builds components itself).</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        if (component.Object is not null && component.Object != this)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'.");
        component.Object = this;
        _components.Add(component);
        Runtime?.Lifecycle.Register(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The first component of type T on this object or below it, in depth-first order.</summary>
    public T? GetInDescendants<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Makes a child object in the same world (or template).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = Runtime is null ? new SceneObject(name) : Runtime.CreateObject(name);
        child.Transform.SetParent(Transform, keepWorldPose: false);
        return child;
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public SceneObject ChildAt(int index) => Transform.ChildAt(index).Owner;

    public SceneObject? FindChild(string name) => Transform.FindDescendant(name)?.Owner;

    /// <summary>Destroys the object and everything below it at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (Runtime is null)
        {
            IsDestroyed = true;
            return;
        }
        Runtime.Lifecycle.DestroyObject(this);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public void DestroyAfter(float seconds)
    {
        if (Runtime is null) throw new InvalidOperationException($"'{Name}' is a template; only live objects can be destroyed later.");
        Runtime.Routines.DestroyLater(this, seconds);
    }

    public void RemoveComponent(Component component)
    {
        if (component.Object != this || component.IsDestroyed) return;
        if (Runtime is null)
        {
            component.IsDestroyed = true;
            _components.Remove(component);
            return;
        }
        Runtime.Lifecycle.DestroyComponent(component);
    }

    internal void DropComponent(Component component) => _components.Remove(component);

    internal void OnHierarchyChanged(bool wasActive)
    {
        if (Runtime is not null && wasActive != ActiveInHierarchy) Runtime.Lifecycle.RefreshSubtree(this);
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
