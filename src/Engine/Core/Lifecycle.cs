namespace Stuntline.Engine.Core;

/// <summary>
/// Keeps every live object and component in creation order and turns changes of the active and enabled
/// flags into the created / enabled / disabled / destroyed hooks. Inside a batch (a scene build or a
/// template copy) those hooks wait until the batch ends, so content can finish wiring fields first.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pending = new();
    private readonly Queue<Component> _startQueue = new();
    private int _batchDepth;
    private long _nextSequence;
    private bool _needsCompaction;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>Live objects, oldest first (destroyed ones are skipped by every look-up).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;
    internal List<Component> Components => _components;

    private readonly List<Component> _phaseOrder = new();
    private readonly List<Component>[] _hookOrder = { new(), new(), new() };
    private BuiltFor _phaseOrderBuilt;

    /// <summary>
    /// The components in the order their hooks run: by <see cref="Component.Phase"/>, then creation. Rebuilt only when
    /// components came or went since the last call, so a component added during a pass waits for the next one.
    /// </summary>
    internal List<Component> InPhaseOrder()
    {
        if (!_phaseOrderBuilt.Renew(_nextSequence, _components.Count)) return _phaseOrder;
        _phaseOrder.Clear();
        _phaseOrder.AddRange(_components);
        bool ordered = true;
        for (int i = 1; i < _phaseOrder.Count && ordered; i++) ordered = _phaseOrder[i - 1].Phase <= _phaseOrder[i].Phase;
        if (!ordered) _phaseOrder.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Sequence.CompareTo(b.Sequence));
        foreach (var list in _hookOrder) list.Clear();
        foreach (var c in _phaseOrder)
        {
            int hooks = FrameHooks.Of(c);
            for (int h = 0; h < _hookOrder.Length; h++)
                if ((hooks & (1 << h)) != 0) _hookOrder[h].Add(c);
        }
        return _phaseOrder;
    }

    /// <summary>The components of <see cref="InPhaseOrder()"/> that have <paramref name="hook"/> of their own, in that order.</summary>
    internal List<Component> InPhaseOrder(FrameHook hook)
    {
        InPhaseOrder();
        return _hookOrder[(int)hook];
    }

    private sealed class TypedComponents
    {
        public BuiltFor Built;
        public readonly List<Component> Items = new();
    }

    /// <summary>Whether a list made from the components is out of date: it is once components came or went since.</summary>
    private struct BuiltFor
    {
        private bool _built;
        private long _sequence;
        private int _count;

        /// <summary>True when the list must be made again (and it then counts as made for this state).</summary>
        public bool Renew(long sequence, int count)
        {
            if (_built && _sequence == sequence && _count == count) return false;
            (_built, _sequence, _count) = (true, sequence, count);
            return true;
        }
    }

    private readonly Dictionary<Type, TypedComponents> _byType = new();

    /// <summary>
    /// The components that are a <typeparamref name="T"/>, in creation order, destroyed ones included as in
    /// <see cref="Components"/>. Kept per type and rebuilt only when components came or went, so that a look-up made
    /// every frame does not walk the whole world.
    /// </summary>
    internal List<Component> OfType<T>() where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var typed)) _byType[typeof(T)] = typed = new TypedComponents();
        if (!typed.Built.Renew(_nextSequence, _components.Count)) return typed.Items;
        typed.Items.Clear();
        foreach (var c in _components)
            if (c is T) typed.Items.Add(c);
        return typed.Items;
    }

    public int ComponentCount => _components.Count;

    internal void RegisterObject(SceneObject obj)
    {
        obj.Sequence = _nextSequence++;
        _objects.Add(obj);
        _names.Add(obj);
    }

    private readonly NameIndex _names = new();

    /// <summary>The first active live object named <paramref name="name"/>, in creation order.</summary>
    internal SceneObject? FirstActiveNamed(string name) => _names.FirstActive(name);

    internal void Renamed(SceneObject obj, string oldName) => _names.Move(obj, oldName);

    internal void Register(Component component)
    {
        component.Sequence = _nextSequence++;
        _components.Add(component);
        Refresh(component);
    }

    /// <summary>Holds back lifecycle hooks until the matching <see cref="EndBatch"/>.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        // Hooks may add more pending components; handle those in the same pass, in order.
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.PendingRefresh = false;
            Apply(c);
        }
        _pending.Clear();
    }

    internal void RefreshSubtree(SceneObject root)
    {
        foreach (var c in root.Components) Refresh(c);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshSubtree(children[i].Owner);
    }

    internal void Refresh(Component c)
    {
        if (_batchDepth > 0)
        {
            if (!c.PendingRefresh)
            {
                c.PendingRefresh = true;
                _pending.Add(c);
            }
            return;
        }
        Apply(c);
    }

    private void Apply(Component c)
    {
        if (c.IsDestroyed) return;
        var obj = c.Object;
        bool live = obj.ActiveInHierarchy;
        if (live && !c.IsCreated)
        {
            c.IsCreated = true;
            Guard(c, Hook.Created);
            if (c.IsDestroyed) return;
            live = obj.ActiveInHierarchy;
        }
        bool run = live && c.Enabled && c.IsCreated;
        if (run == c.IsRunning)
        {
            if (!live) _runtime.Routines.StopOwnedBy(c);
            return;
        }
        c.IsRunning = run;
        if (run)
        {
            Guard(c, Hook.Enabled);
            if (c.IsRunning && !c.IsStarted && !c.InStartQueue)
            {
                c.InStartQueue = true;
                _startQueue.Enqueue(c);
            }
        }
        else
        {
            Guard(c, Hook.Disabled);
            if (!obj.ActiveInHierarchy) _runtime.Routines.StopOwnedBy(c);
        }
    }

    /// <summary>Starts every component that is due, including ones made by other starts.</summary>
    internal void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            var c = _startQueue.Dequeue();
            c.InStartQueue = false;
            if (c.IsStarted || !c.IsRunning || c.IsDestroyed) continue;
            c.IsStarted = true;
            Guard(c, Hook.Started);
        }
    }

    internal void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        DestroyRecursive(obj);
        if (parent is not null)
        {
            parent.RemoveChildForDestroy(obj.Transform);
            obj.Transform.ClearParentForDestroy();
        }
    }

    private void DestroyRecursive(SceneObject obj)
    {
        // Children go first so that a parent's hooks still see a consistent tree above them.
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyRecursive(children[i].Owner);
        for (int i = obj.Components.Count - 1; i >= 0; i--) DestroyComponentCore(obj.Components[i], dropFromObject: false);
        obj.IsDestroyed = true;
        _names.Destroyed(obj);
        _runtime.Routines.CancelObject(obj);
        _needsCompaction = true;
    }

    internal void DestroyComponent(Component c)
    {
        DestroyComponentCore(c, dropFromObject: true);
    }

    private void DestroyComponentCore(Component c, bool dropFromObject)
    {
        if (c.IsDestroyed) return;
        if (c.IsRunning)
        {
            c.IsRunning = false;
            Guard(c, Hook.Disabled);
        }
        _runtime.Routines.StopOwnedBy(c);
        c.IsDestroyed = true;
        if (c.IsCreated) Guard(c, Hook.Destroyed);
        if (dropFromObject) c.Object.DropComponent(c);
        _needsCompaction = true;
    }

    /// <summary>Drops destroyed entries from the registries; called once a frame, outside any iteration.</summary>
    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _names.DropDestroyed();
    }

    private enum Hook { Created, Enabled, Disabled, Started, Destroyed }

    // A hook named by kind, not passed as a delegate: a delegate is an allocation for every component switched on or off.
    private void Guard(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Started: c.OnStarted(); break;
                default: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            _runtime.ReportHookFailure(c, StageOf(hook), ex);
        }
    }

    private static string StageOf(Hook hook) => hook switch
    {
        Hook.Created => "its creation",
        Hook.Enabled => "being enabled",
        Hook.Disabled => "being disabled",
        Hook.Started => "its start",
        _ => "being destroyed",
    };
}
