using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;

namespace Stuntline.Engine.Ui;

/// <summary>Marks a panel whose pressable buttons the keyboard and the pad move through (<see cref="UiFocus"/>).</summary>
public sealed class UiFocusGroup : Component
{
    /// <summary>The name of the button that takes the focus when the panel comes on top; none takes the first in reading order.</summary>
    public string? First;
    /// <summary>False leaves Left and Right to the panel itself (the level strip steps through its groups with them).</summary>
    public bool Sideways = true;
    /// <summary>True gives the focus back to the button that had it when the panel comes on top again (after a panel over it goes).</summary>
    public bool Remember;
}

/// <summary>
/// The keyboard and pad focus: on the topmost visible panel that has a <see cref="UiFocusGroup"/>, one of its pressable
/// buttons on the screen has the focus (drawn ringed). The focus actions move it — Up, Down, Left, Right to the nearest
/// button that way, Next to the next in reading order and round — and Press clicks it. A button that goes away (or
/// scrolls off the screen) hands the focus to the one nearest where it was; a new panel on top starts from its
/// <see cref="UiFocusGroup.First"/>, or from the button nearest the middle of the screen.
/// The runtime updates it once a frame, after the input's edges are taken.
/// </summary>
public sealed class UiFocus
{
    private readonly Runtime _runtime;
    private readonly List<(UiButton Button, Vector2 Centre)> _buttons = new();
    private readonly Dictionary<UiFocusGroup, UiButton> _remembered = new();
    private readonly List<SceneObject> _visible = new();
    private UiFocusGroup? _group;
    private Vector2 _lastCentre;
    private Vector2 _canvasSize;

    internal UiFocus(Runtime runtime) => _runtime = runtime;

    /// <summary>The button that has the focus, or null.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>The panel the focus moves on, or null when no panel on top takes it.</summary>
    public UiFocusGroup? Group => _group;

    internal void Update()
    {
        _visible.Clear();
        var group = _runtime.FindFirst<UiFocusGroup>() is null ? null : TopGroup();
        bool fresh = group != _group;
        _group = group;
        if (fresh) foreach (var gone in _remembered.Keys.Where(g => g.IsDestroyed).ToList()) _remembered.Remove(gone);
        if (group is null)
        {
            SetFocused(null);
            return;
        }
        CollectButtons(group);
        if (fresh || IndexOfFocused() < 0) SetFocused(fresh ? Remembered(group) ?? FirstOf(group) : NearestTo(_lastCentre));
        if (Focused is null) return;

        var input = _runtime.Input;
        if (input.WentDown(UiActions.Next)) SetFocused(_buttons[(IndexOfFocused() + 1) % _buttons.Count].Button);
        else if (input.WentDown(UiActions.Up)) Move(-Vector2.UnitY);
        else if (input.WentDown(UiActions.Down)) Move(Vector2.UnitY);
        else if (group.Sideways && input.WentDown(UiActions.Left)) Move(-Vector2.UnitX);
        else if (group.Sideways && input.WentDown(UiActions.Right)) Move(Vector2.UnitX);

        if (input.WentDown(UiActions.Press)) Focused?.Click();
    }

    /// <summary>The last focus group in draw order, which is the one drawn on top.</summary>
    private UiFocusGroup? TopGroup()
    {
        UiFocusGroup? top = null;
        UiTraversal.VisibleInDrawOrder(_runtime, _visible);
        foreach (var obj in _visible)
            if (obj.Get<UiFocusGroup>() is { IsRunning: true } g) top = g;
        return top;
    }

    /// <summary>The group's running, pressable buttons whose centres are on the canvas, in reading (draw) order.</summary>
    private void CollectButtons(UiFocusGroup group)
    {
        _buttons.Clear();
        var canvas = UiLayout.CanvasOf(group.Object);
        var size = _canvasSize = canvas?.ReferenceSize ?? new Vector2(1920, 1080);
        var screen = new UiBox(Vector2.Zero, size);
        foreach (var obj in _visible)
        {
            if (obj.Get<UiButton>() is not { IsRunning: true, Pressable: true } button || !IsBelow(obj, group.Object)) continue;
            var centre = UiLayout.RectOf(obj, size).Center;
            if (screen.Contains(centre)) _buttons.Add((button, centre));
        }
    }

    private static bool IsBelow(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private int IndexOfFocused()
    {
        for (int i = 0; i < _buttons.Count; i++) if (_buttons[i].Button == Focused) return i;
        return -1;
    }

    /// <summary>The group's first button, or (none named, or it is off the screen) the one nearest the middle of the screen.</summary>
    private UiButton? FirstOf(UiFocusGroup group)
    {
        foreach (var (button, _) in _buttons) if (button.Object.Name == group.First) return button;
        return NearestTo(_canvasSize / 2);
    }

    private UiButton? Remembered(UiFocusGroup group) =>
        group.Remember && _remembered.TryGetValue(group, out var button) && _buttons.Any(b => b.Button == button) ? button : null;

    private UiButton? NearestTo(Vector2 point)
    {
        UiButton? best = null;
        float bestDistance = float.MaxValue;
        foreach (var (button, centre) in _buttons)
        {
            float d = Vector2.DistanceSquared(centre, point);
            if (d < bestDistance) (best, bestDistance) = (button, d);
        }
        return best;
    }

    /// <summary>To the nearest button that lies that way, counting a sideways offset twice as far as one straight ahead; none there keeps it.</summary>
    private void Move(Vector2 direction)
    {
        var from = _buttons[IndexOfFocused()].Centre;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var (button, centre) in _buttons)
        {
            var d = centre - from;
            float ahead = Vector2.Dot(d, direction);
            float aside = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            // Only what lies that way: within a wide wedge, not far off to one side.
            if (ahead <= 1f || aside > 2f * ahead) continue;
            float score = ahead + 2f * aside;
            if (score < bestScore) (best, bestScore) = (button, score);
        }
        if (best is not null) SetFocused(best);
    }

    private void SetFocused(UiButton? button)
    {
        if (Focused == button) return;
        if (Focused is not null) Focused.IsFocused = false;
        Focused = button;
        if (button is null) return;
        button.IsFocused = true;
        if (_group is { Remember: true } group) _remembered[group] = button;
        foreach (var (b, centre) in _buttons) if (b == button) _lastCentre = centre;
    }
}
