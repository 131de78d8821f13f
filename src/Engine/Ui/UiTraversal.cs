using Stuntline.Engine.Core;

namespace Stuntline.Engine.Ui;

/// <summary>The order the screen layout is drawn in: canvases by sort order, then each tree depth first.</summary>
public static class UiTraversal
{
    public static IEnumerable<SceneObject> VisibleInDrawOrder(Runtime runtime)
    {
        var canvases = new List<UiCanvas>();
        runtime.FindAll(canvases);
        foreach (var canvas in canvases.Where(c => c.IsRunning).OrderBy(c => c.SortOrder).ThenBy(c => c.Sequence))
            foreach (var o in Walk(canvas.Object))
                yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) yield break;
        if (obj.Get<UiRect>() is not null) yield return obj;
        foreach (var child in obj.Transform.Children)
            foreach (var o in Walk(child.Owner))
                yield return o;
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
