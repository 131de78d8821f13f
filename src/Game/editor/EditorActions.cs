using Stuntline.Engine.Input;

/// <summary>The editor's controls, bound in the game's one table beside the riding controls.</summary>
public static class EditorActions
{
    public static readonly InputAction PanLeft = new("editor pan left");
    public static readonly InputAction PanRight = new("editor pan right");
    public static readonly InputAction ZoomIn = new("editor zoom in");
    public static readonly InputAction ZoomOut = new("editor zoom out");
    public static readonly InputAction Undo = new("editor undo");
    public static readonly InputAction Redo = new("editor redo");
    public static readonly InputAction Remove = new("editor remove");
    /// <summary>In the editor: ride the course from the start; in a test ride: back to the editor.</summary>
    public static readonly InputAction Ride = new("editor ride");

    public static void BindDefaults(InputBindings bindings)
    {
        bindings.Bind(Key.Left, PanLeft);
        bindings.Bind(Key.A, PanLeft);
        bindings.Bind(GamepadButton.DPadLeft, PanLeft);
        bindings.Bind(Key.Right, PanRight);
        bindings.Bind(Key.D, PanRight);
        bindings.Bind(GamepadButton.DPadRight, PanRight);
        // Up and Down move the focus through the editor's buttons, as on every menu.
        bindings.Bind(Key.W, ZoomIn);
        bindings.Bind(Key.PageUp, ZoomIn);
        bindings.Bind(GamepadButton.RightTrigger, ZoomIn);
        bindings.Bind(Key.S, ZoomOut);
        bindings.Bind(Key.PageDown, ZoomOut);
        bindings.Bind(GamepadButton.LeftTrigger, ZoomOut);
        bindings.Bind(Key.Z, Undo);
        bindings.Bind(GamepadButton.LeftShoulder, Undo);
        bindings.Bind(Key.Y, Redo);
        bindings.Bind(GamepadButton.RightShoulder, Redo);
        bindings.Bind(Key.Delete, Remove);
        bindings.Bind(Key.F5, Ride);
        bindings.Bind(GamepadButton.Start, Ride);
    }
}
