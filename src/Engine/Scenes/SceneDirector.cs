using Stuntline.Engine.Core;

namespace Stuntline.Engine.Scenes;

/// <summary>A scene of the build: its index, its name and the content that builds it.</summary>
public sealed record SceneEntry(int Index, string Name, Action<Runtime> Build);

/// <summary>A scene load running in the background; the scene replaces the open one once activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneEntry scene) => Scene = scene;

    public SceneEntry Scene { get; }
    /// <summary>0 when asked for, 0.9 once loaded and waiting for activation, 1 when it has replaced the open scene.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal bool Loaded { get; set; }
}

/// <summary>
/// The build list and scene loading. Every load takes effect at the end of the frame that asked for it:
/// all objects not kept across loads are destroyed, then the new scene's content is built.
/// </summary>
public sealed class SceneDirector
{
    private readonly Runtime _runtime;
    private readonly List<SceneEntry> _entries = new();
    private readonly HashSet<SceneObject> _kept = new();
    private SceneEntry? _pending;
    private SceneLoadOperation? _background;

    internal SceneDirector(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<SceneEntry> Entries => _entries;
    /// <summary>The name of the scene that was loaded last, or empty before any load.</summary>
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(int index, string name, Action<Runtime> build)
    {
        if (_entries.Any(e => e.Index == index)) throw new InvalidOperationException($"Build index {index} is taken.");
        if (_entries.Any(e => e.Name == name)) throw new InvalidOperationException($"A scene named \"{name}\" is already registered.");
        _entries.Add(new SceneEntry(index, name, build));
    }

    public SceneEntry? Find(string name) => _entries.FirstOrDefault(e => e.Name == name);
    public SceneEntry? Find(int index) => _entries.FirstOrDefault(e => e.Index == index);

    /// <summary>Asks for the scene with this build index; false (with a warning) when there is none.</summary>
    public bool Load(int index) => Request(Find(index), $"build index {index}");

    public bool Load(string name) => Request(Find(name), $"the name \"{name}\"");

    /// <summary>Starts a background load; null (with a warning) when no scene has that name.</summary>
    public SceneLoadOperation? LoadInBackground(string name, bool allowActivation = true)
    {
        var entry = Find(name);
        if (entry is null)
        {
            _runtime.Log.Warning($"No scene with the name \"{name}\" is in the build.");
            return null;
        }
        _background = new SceneLoadOperation(entry) { AllowActivation = allowActivation };
        return _background;
    }

    /// <summary>Keeps <paramref name="obj"/>'s root object, and all below it, alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        _kept.Add(obj.Transform.Root.Owner);
    }

    public bool IsKeptAcrossLoads(SceneObject obj)
    {
        return _kept.Contains(obj.Transform.Root.Owner);
    }

    /// <summary>Builds a scene at once; hosts use this for the first scene, tests for a quick fixture.</summary>
    public void LoadNow(string name)
    {
        var entry = Find(name) ?? throw new ArgumentException($"No scene with the name \"{name}\" is in the build.", nameof(name));
        Replace(entry);
    }

    public void LoadNow(int index)
    {
        var entry = Find(index) ?? throw new ArgumentException($"No scene with build index {index} is in the build.", nameof(index));
        Replace(entry);
    }

    private bool Request(SceneEntry? entry, string what)
    {
        if (entry is null)
        {
            _runtime.Log.Warning($"No scene with {what} is in the build.");
            return false;
        }
        _pending = entry;
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (_background is { } op)
        {
            if (!op.Loaded)
            {
                op.Loaded = true;
                op.Progress = 0.9f;
            }
            else if (op.AllowActivation)
            {
                _background = null;
                Replace(op.Scene);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (_pending is { } entry)
        {
            _pending = null;
            Replace(entry);
        }
    }

    private void Replace(SceneEntry entry)
    {
        _pending = null;
        if (_background is not null && _background.Scene != entry) _background = null;
        _kept.RemoveWhere(o => o.IsDestroyed);
        var doomed = new List<SceneObject>();
        foreach (var o in _runtime.Lifecycle.Objects)
            if (!o.IsDestroyed && o.Parent is null && !_kept.Contains(o)) doomed.Add(o);
        foreach (var o in doomed) o.Destroy();
        _runtime.Lifecycle.Compact();
        _runtime.NotifySceneUnloaded();
        _runtime.Clock.RestartStepPhase();

        ActiveSceneName = entry.Name;
        ActiveSceneIndex = entry.Index;
        LoadCount++;
        _runtime.Lifecycle.BeginBatch();
        try
        {
            entry.Build(_runtime);
        }
        finally
        {
            _runtime.Lifecycle.EndBatch();
        }
        SceneLoaded?.Invoke(entry.Name);
    }
}
