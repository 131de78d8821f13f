namespace Stuntline.Engine.Core;

/// <summary>
/// The live objects by name, each name's in creation order: a look-up by name made every frame (a script waiting for
/// a panel) reads the few objects of that name rather than walking the thousands of a course's scenery.
/// </summary>
internal sealed class NameIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _withDestroyed = new(StringComparer.Ordinal);

    public void Add(SceneObject obj) => Insert(ListFor(obj.Name), obj);

    public SceneObject? FirstActive(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    public void Move(SceneObject obj, string oldName)
    {
        if (_byName.TryGetValue(oldName, out var old) && old.Remove(obj) && old.Count == 0) _byName.Remove(oldName);
        Insert(ListFor(obj.Name), obj);
    }

    /// <summary>Notes a destroyed object; it stays listed (no look-up returns it) until <see cref="DropDestroyed"/>.</summary>
    public void Destroyed(SceneObject obj)
    {
        _withDestroyed.Add(obj.Name);
    }

    public void DropDestroyed()
    {
        foreach (var name in _withDestroyed)
        {
            if (!_byName.TryGetValue(name, out var list)) continue;
            list.RemoveAll(static o => o.IsDestroyed);
            if (list.Count == 0) _byName.Remove(name);
        }
        _withDestroyed.Clear();
    }

    private List<SceneObject> ListFor(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<SceneObject>(1);
        return list;
    }

    /// <summary>Keeps creation order: a renamed object goes among the others of its new name by when it was made.</summary>
    private static void Insert(List<SceneObject> list, SceneObject obj)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Sequence > obj.Sequence) i--;
        list.Insert(i, obj);
    }
}
