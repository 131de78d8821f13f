using Stuntline.Engine.Core;

namespace Stuntline.Engine.Ui;

/// <summary>The order the screen layout is drawn in: canvases by sort order, then each tree depth first.</summary>
public static class UiTraversal
{
    private static readonly Comparison<UiCanvas> DrawOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    // Main thread only, like the layout it walks; kept so that a frame's walks allocate nothing.
    [ThreadStatic] private static List<UiCanvas>? _canvases;

    /// <summary>The visible layout objects in draw order, in a new list (for reports and tests; per-frame callers pass their own list).</summary>
    public static List<SceneObject> VisibleInDrawOrder(Runtime runtime)
    {
        var list = new List<SceneObject>();
        VisibleInDrawOrder(runtime, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the visible layout objects in draw order.</summary>
    public static void VisibleInDrawOrder(Runtime runtime, List<SceneObject> into)
    {
        into.Clear();
        var canvases = _canvases ??= new List<UiCanvas>();
        canvases.Clear();
        runtime.FindAll(canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (!canvases[i].IsRunning) canvases.RemoveAt(i);
        canvases.Sort(DrawOrder);
        foreach (var canvas in canvases) Walk(canvas.Object, into);
        canvases.Clear();
    }

    private static void Walk(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Get<UiRect>() is not null) into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Owner, into);
    }

    /// <summary>The running, active button on an object named <paramref name="name"/>, if any.</summary>
    public static UiButton? FindButton(Runtime runtime, string name, bool mustBePressable)
    {
        var buttons = new List<UiButton>();
        runtime.FindAll(buttons);
        foreach (var b in buttons)
            if (b.IsRunning && b.Object.Name == name && (!mustBePressable || b.Pressable)) return b;
        return null;
    }
}
