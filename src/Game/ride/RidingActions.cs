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

    /// <summary>The five, in the order of <see cref="RidingControl"/>.</summary>
    public static ReadOnlySpan<InputAction> All => ByControl;

    /// <summary>
    /// The riding controls' default keys and pad buttons (the controls page's table, <see cref="ControlMap.Rows"/>), and
    /// the left stick leaning back and forward.
    /// </summary>
    public static void BindDefaults(InputBindings bindings)
    {
        ControlMap.Defaults().Apply(bindings);
        bindings.Bind(StickDirection.Left, Back);
        bindings.Bind(StickDirection.Right, Front);
    }
}
