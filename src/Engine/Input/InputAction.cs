namespace Stuntline.Engine.Input;

/// <summary>
/// Something the player can do, by name ("accelerate", "back"). Devices reach it through the
/// <see cref="InputBindings"/>; on-screen buttons, scripts and the autopilot hold or tap it on the
/// <see cref="InputState"/>; the game reads only actions, never a device.
/// </summary>
/// <remarks>
/// The input state looks actions up many times a frame; the name's hash is worked out once, when the action is made,
/// rather than at every look-up.
/// </remarks>
public readonly struct InputAction : IEquatable<InputAction>
{
    private readonly int _hash;

    public InputAction(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _hash = StringComparer.Ordinal.GetHashCode(name);
    }

    public string Name { get; }

    public bool Equals(InputAction other) => _hash == other._hash && string.Equals(Name, other.Name, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is InputAction other && Equals(other);
    public override int GetHashCode() => _hash;
    public static bool operator ==(InputAction a, InputAction b) => a.Equals(b);
    public static bool operator !=(InputAction a, InputAction b) => !a.Equals(b);
    public override string ToString() => Name;
}

/// <summary>The engine's own actions: the back key and moving through the buttons of the panel on top.</summary>
public static class UiActions
{
    public static readonly InputAction Back = new("back");
    public static readonly InputAction Up = new("focus up");
    public static readonly InputAction Down = new("focus down");
    public static readonly InputAction Left = new("focus left");
    public static readonly InputAction Right = new("focus right");
    /// <summary>The next button in reading order, round to the first after the last.</summary>
    public static readonly InputAction Next = new("focus next");
    /// <summary>Presses the button that has the focus.</summary>
    public static readonly InputAction Press = new("press");

    /// <summary>Escape (the hardware back key) and the pad's back button (select); the arrows and the d-pad; Tab; Enter, Space and the pad's south button.</summary>
    public static void BindDefaults(InputBindings bindings)
    {
        bindings.Bind(Key.Back, Back);
        bindings.Bind(GamepadButton.Select, Back);
        foreach (var (key, pad, action) in new[]
        {
            (Key.Up, GamepadButton.DPadUp, Up), (Key.Down, GamepadButton.DPadDown, Down),
            (Key.Left, GamepadButton.DPadLeft, Left), (Key.Right, GamepadButton.DPadRight, Right),
        })
        {
            bindings.Bind(key, action);
            bindings.Bind(pad, action);
        }
        bindings.Bind(Key.Tab, Next);
        bindings.Bind(Key.Enter, Press);
        bindings.Bind(Key.Space, Press);
        bindings.Bind(GamepadButton.South, Press);
    }
}
