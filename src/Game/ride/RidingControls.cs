using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

/// <summary>
/// Joins every way of holding a riding control — its on-screen button, the keyboard, the gamepad and a
/// script — and tells the bike controller, so each of its five flags is true exactly while any of them is held.
/// The sources are read before each physics step and each frame, so a press counts from the next step on.
/// <list type="bullet">
/// <item>accelerate: Right, D; gamepad right trigger, A (south)</item>
/// <item>brake: Left, A; gamepad left trigger, X (west)</item>
/// <item>jump: Up, W, Space; gamepad Y (north), d-pad up</item>
/// <item>lean back: Down, S, Q; gamepad left shoulder, d-pad left, stick left</item>
/// <item>lean forward: E; gamepad right shoulder, d-pad right, stick right</item>
/// </list>
/// </summary>
public sealed class RidingControls : Component
{
    /// <summary>How far the stick must lean to count as held.</summary>
    public const float StickThreshold = 0.5f;

    public UiButton? accelerateButton;
    public UiButton? brakeButton;
    public UiButton? jumpButton;
    public UiButton? backButton;
    public UiButton? frontButton;

    private static readonly Key[][] Keys =
    {
        new[] { Key.Right, Key.D },
        new[] { Key.Left, Key.A },
        new[] { Key.Up, Key.W, Key.Space },
        new[] { Key.Down, Key.S, Key.Q },
        new[] { Key.E },
    };

    private static readonly GamepadButton[][] Pads =
    {
        new[] { GamepadButton.RightTrigger, GamepadButton.South },
        new[] { GamepadButton.LeftTrigger, GamepadButton.West },
        new[] { GamepadButton.North, GamepadButton.DPadUp },
        new[] { GamepadButton.LeftShoulder, GamepadButton.DPadLeft },
        new[] { GamepadButton.RightShoulder, GamepadButton.DPadRight },
    };

    private Moto_Controller? _bike;

    /// <summary>Whether any source holds <paramref name="control"/> now.</summary>
    public bool IsHeld(RidingControl control)
    {
        var input = Runtime.Input;
        int i = (int)control;
        if (ButtonFor(control)?.IsHeld == true) return true;
        if (ScriptedHolds.For(Runtime).IsHeld(control)) return true;
        foreach (var key in Keys[i]) if (input.IsHeld(key)) return true;
        foreach (var pad in Pads[i]) if (input.IsHeld(pad)) return true;
        return control switch
        {
            RidingControl.Back => input.StickX <= -StickThreshold,
            RidingControl.Front => input.StickX >= StickThreshold,
            _ => false,
        };
    }

    protected override void OnPhysicsStep() => Apply();

    protected override void OnFrame() => Apply();

    protected override void OnDisabled()
    {
        // Nothing stays held on the bike once its controls are gone.
        if (_bike.Exists()) Tell(_bike, _ => false);
    }

    private void Apply()
    {
        // The bike comes and goes with respawns; find the current one.
        if (!_bike.Exists()) _bike = Runtime.FindFirst<Moto_Controller>();
        if (_bike is not null) Tell(_bike, IsHeld);
    }

    private static void Tell(Moto_Controller bike, Func<RidingControl, bool> held)
    {
        bike.AcceleraterCheck(held(RidingControl.Accelerate));
        bike.BrakeCheck(held(RidingControl.Brake));
        bike.JumpCheck(held(RidingControl.Jump));
        bike.BackFlip(held(RidingControl.Back));
        bike.FrontFlip(held(RidingControl.Front));
    }

    private UiButton? ButtonFor(RidingControl control) => control switch
    {
        RidingControl.Accelerate => accelerateButton,
        RidingControl.Brake => brakeButton,
        RidingControl.Jump => jumpButton,
        RidingControl.Back => backButton,
        _ => frontButton,
    };
}
