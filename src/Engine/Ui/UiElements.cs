using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Ui;

/// <summary>
/// The root of a screen layout, in canvas units of <see cref="ReferenceSize"/>, scaled to the window so
/// that the reference size just fits (<see cref="UiLayout.Scale"/>); the spare room of a window with
/// another shape widens or heightens the canvas, and anchors follow the window's edges.
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceSize = new(1920, 1080);
    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder;
}

/// <summary>
/// A rectangle of the layout. Its <see cref="Anchor"/> is a point of the parent rectangle (0,0 top left, 1,1 bottom right);
/// <see cref="AnchoredPosition"/> moves the rectangle's <see cref="Pivot"/> from there, in canvas units with y down.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);
    /// <summary>Stretches to the parent's rectangle (panels), ignoring anchor, position and size.</summary>
    public bool FillParent;
}

public enum TextAlign { Left, Center, Right }

public sealed class UiText : Component
{
    public string Text = "";
    public float FontSize = 32f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Outline = true;
}

/// <summary>A picture from the game's art, by name. The desktop draws named sprites; unknown names draw as a tinted panel.</summary>
public sealed record Sprite(string Name);

public sealed class UiImage : Component
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    /// <summary>How much of the image shows, 0 to 1, filled from the left (progress bars).</summary>
    public float FillAmount = 1f;
    public float CornerRadius = 0.2f;
    /// <summary>Whether the image stops pointer presses from reaching buttons under it; fully transparent images never do.</summary>
    public bool BlocksPointer = true;
}

/// <summary>How a button looks now, in order of precedence: not pressable, pressed, under the pointer, normal.</summary>
public enum ButtonLook { Normal, Hover, Pressed, Disabled }

/// <summary>The tints a button lays over its <see cref="UiButton.Graphic"/> for each look.</summary>
public sealed record ButtonTints(Rgba Normal, Rgba Hover, Rgba Pressed, Rgba Disabled)
{
    public static readonly ButtonTints Default = new(Rgba.White, new Rgba(232, 232, 232), new Rgba(190, 190, 190), new Rgba(150, 150, 150, 160));

    public Rgba For(ButtonLook look) => look switch
    {
        ButtonLook.Hover => Hover,
        ButtonLook.Pressed => Pressed,
        ButtonLook.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A pressable rectangle. <see cref="Clicked"/> gets the button's own object (the menus dispatch on its name);
/// <see cref="HeldChanged"/> reports press and release for hold controls.
/// </summary>
public sealed class UiButton : Component
{
    public bool Pressable = true;
    /// <summary>The image the button draws with; shown dimmed when not pressable.</summary>
    public UiImage? Graphic;
    public ButtonTints Tints = ButtonTints.Default;
    public event Action<SceneObject>? Clicked;
    public event Action<bool>? HeldChanged;

    public bool IsHeld { get; private set; }
    /// <summary>A pointer is over the button (set by <see cref="UiPointerRouter"/>).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The keyboard and pad focus is on the button (set by <see cref="UiFocus"/>); it looks hovered, and the window rings it.</summary>
    public bool IsFocused { get; internal set; }

    public ButtonLook Look => !Pressable ? ButtonLook.Disabled : IsHeld ? ButtonLook.Pressed : IsHovered || IsFocused ? ButtonLook.Hover : ButtonLook.Normal;

    /// <summary>
    /// A full tap: does nothing unless the button is running and pressable. Components still waiting to start
    /// (a scene loaded at the end of the last frame) start first, so a press never reaches a scene half set up.
    /// </summary>
    public bool Click()
    {
        if (!IsRunning || !Pressable) return false;
        Runtime.Lifecycle.FlushStarts();
        if (!IsRunning || !Pressable) return false;
        Clicked?.Invoke(Object);
        return true;
    }

    public void SetHeld(bool held)
    {
        if (held && (!IsRunning || !Pressable)) return;
        if (IsHeld == held) return;
        IsHeld = held;
        HeldChanged?.Invoke(held);
    }

    protected internal override void OnDisabled()
    {
        if (IsHeld) SetHeldWhileStopping();
    }

    private void SetHeldWhileStopping()
    {
        IsHeld = false;
        HeldChanged?.Invoke(false);
    }
}
