using Stuntline.Engine.Input;

/// <summary>The five riding controls as the engine's named actions, and the keys and pad buttons they start with.</summary>
public static class RidingActions
{
    public static readonly InputAction Accelerate = new("accelerate");
    public static readonly InputAction Brake = new("brake");
    public static readonly InputAction Jump = new("jump");
    public static readonly InputAction Back = new("lean back");
    public static readonly InputAction Front = new("lean forward");

    private static readonly InputAction[] ByControl = { Accelerate, Brake, Jump, Back, Front };

    public static InputAction Of(RidingControl control) => ByControl[(int)control];

    /// <summary>
    /// <list type="bullet">
    /// <item>accelerate: Right, D; gamepad right trigger, A (south)</item>
    /// <item>brake: Left, A; gamepad left trigger, X (west)</item>
    /// <item>jump: Up, W, Space; gamepad Y (north), d-pad up</item>
    /// <item>lean back: Down, S, Q; gamepad left shoulder, d-pad left, stick left</item>
    /// <item>lean forward: E; gamepad right shoulder, d-pad right, stick right</item>
    /// </list>
    /// </summary>
    public static void BindDefaults(InputBindings bindings)
    {
        foreach (var key in new[] { Key.Right, Key.D }) bindings.Bind(key, Accelerate);
        foreach (var key in new[] { Key.Left, Key.A }) bindings.Bind(key, Brake);
        foreach (var key in new[] { Key.Up, Key.W, Key.Space }) bindings.Bind(key, Jump);
        foreach (var key in new[] { Key.Down, Key.S, Key.Q }) bindings.Bind(key, Back);
        bindings.Bind(Key.E, Front);
        foreach (var pad in new[] { GamepadButton.RightTrigger, GamepadButton.South }) bindings.Bind(pad, Accelerate);
        foreach (var pad in new[] { GamepadButton.LeftTrigger, GamepadButton.West }) bindings.Bind(pad, Brake);
        foreach (var pad in new[] { GamepadButton.North, GamepadButton.DPadUp }) bindings.Bind(pad, Jump);
        foreach (var pad in new[] { GamepadButton.LeftShoulder, GamepadButton.DPadLeft }) bindings.Bind(pad, Back);
        bindings.Bind(GamepadButton.RightShoulder, Front);
        bindings.Bind(StickDirection.Left, Back);
        bindings.Bind(StickDirection.Right, Front);
    }
}
