using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Ui;

/// <summary>One pointer as a device reports it: the mouse, or one finger. Positions are screen pixels.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Down);

/// <summary>
/// Turns pointers into button presses, the way a touch screen behaves: a pointer that goes down on a
/// button holds it (hold controls see <see cref="UiButton.HeldChanged"/>) until it lifts, wherever it has
/// moved; lifting over the same button is a click. Several pointers hold several buttons at once while
/// <see cref="Input.InputState.MultiTouchEnabled"/> is on, otherwise only the first pointer down counts.
/// The topmost rectangle under a pointer takes it: a button, a label inside a button, or an image that blocks.
/// </summary>
public sealed class UiPointerRouter
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (UiButton? Button, Vector2 Position)> _down = new();
    private readonly List<int> _ids = new();
    private readonly List<SceneObject> _ordered = new();
    private UiButton? _hovered;

    public UiPointerRouter(Runtime runtime) => _runtime = runtime;

    /// <summary>Feeds this frame's pointers; call it before the frame runs. Pointers missing from the list have lifted.</summary>
    public void Update(IReadOnlyList<PointerSample> pointers, Vector2 screenPixels, Vector2? hoverPosition)
    {
        if (_runtime.Input.IsBlocked) LetGoOfEveryButton();
        foreach (var id in DownIds())
        {
            int at = IndexOf(pointers, id);
            if (at >= 0 && pointers[at].Down)
            {
                _down[id] = (_down[id].Button, pointers[at].Position);
                continue;
            }
            var (button, last) = _down[id];
            _down.Remove(id);
            if (button is null) continue;
            var releaseAt = at >= 0 ? pointers[at].Position : last;
            bool over = ButtonAt(releaseAt, screenPixels) == button;
            button.SetHeld(false);
            if (over) button.Click();
        }

        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.Down || _down.ContainsKey(p.Id)) continue;
            bool anotherHolds = _down.Count > 0;
            if (anotherHolds && !_runtime.Input.MultiTouchEnabled)
            {
                _down[p.Id] = (null, p.Position);
                continue;
            }
            var button = ButtonAt(p.Position, screenPixels);
            if (button is not null && !button.Pressable) button = null;
            _down[p.Id] = (button, p.Position);
            button?.SetHeld(true);
        }

        var hovered = hoverPosition is { } h ? ButtonAt(h, screenPixels) : null;
        if (hovered != _hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = hovered;
        }
        if (hovered is not null) hovered.IsHovered = true;
    }

    /// <summary>
    /// Something covers the game (a full-screen ad, a consent form): held buttons let go without a click, and
    /// the pointers that held them reach nothing until they lift.
    /// </summary>
    private void LetGoOfEveryButton()
    {
        foreach (var id in DownIds())
        {
            var (button, position) = _down[id];
            if (button is null) continue;
            _down[id] = (null, position);
            button.SetHeld(false);
        }
    }

    /// <summary>The running button that a press at <paramref name="screenPoint"/> reaches, or null (always null while the game is covered).</summary>
    public UiButton? ButtonAt(Vector2 screenPoint, Vector2 screenPixels)
    {
        if (_runtime.Input.IsBlocked) return null;
        var ordered = _ordered;
        UiTraversal.VisibleInDrawOrder(_runtime, ordered);
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var obj = ordered[i];
            if (!UiLayout.ScreenRectOf(obj, screenPixels).Contains(screenPoint)) continue;
            var button = ButtonOn(obj);
            if (button is not null) return button;
            if (obj.Get<UiImage>() is { IsRunning: true, BlocksPointer: true } image && image.Color.A > 0) return null;
        }
        return null;
    }

    /// <summary>The pointers down now, copied, so the loop may change <see cref="_down"/>.</summary>
    private List<int> DownIds()
    {
        _ids.Clear();
        foreach (var id in _down.Keys) _ids.Add(id);
        return _ids;
    }

    private static UiButton? ButtonOn(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Get<UiButton>() is { IsRunning: true } b) return b;
            if (o.Get<UiCanvas>() is not null) break;
        }
        return null;
    }

    private static int IndexOf(IReadOnlyList<PointerSample> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return i;
        return -1;
    }
}
