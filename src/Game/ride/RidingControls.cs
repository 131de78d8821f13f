using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

/// <summary>
/// Tells the bike controller which of the five riding actions are held, so each of its flags is true exactly while
/// anything holds that action: its on-screen button (bound here), a key or pad button bound to it
/// (<see cref="RidingActions.BindDefaults"/>), a script or the autopilot. It reads actions only, in the control
/// phase of each physics step and each frame: after the input producers, before the bike.
/// </summary>
public sealed class RidingControls : Component
{
    /// <summary>How far the stick must lean to count as held.</summary>
    public const float StickThreshold = InputBindings.StickThreshold;

    public UiButton? accelerateButton;
    public UiButton? brakeButton;
    public UiButton? jumpButton;
    public UiButton? backButton;
    public UiButton? frontButton;

    private Moto_Controller? _bike;

    public override StepPhase Phase => StepPhase.Control;

    /// <summary>Whether anything holds <paramref name="control"/> now.</summary>
    public bool IsHeld(RidingControl control) => Runtime.Input.IsHeld(RidingActions.Of(control));

    protected override void OnEnabled()
    {
        var bindings = Runtime.Input.Bindings;
        foreach (var control in Enum.GetValues<RidingControl>())
            if (ButtonFor(control) is { } button) bindings.Bind(button, RidingActions.Of(control));
    }

    protected override void OnPhysicsStep() => Apply();

    protected override void OnFrame() => Apply();

    protected override void OnDisabled()
    {
        var bindings = Runtime.Input.Bindings;
        foreach (var control in Enum.GetValues<RidingControl>())
            if (ButtonFor(control) is { } button) bindings.Unbind(button);
        // Nothing stays held on the bike once its controls are gone.
        if (_bike.Exists()) Tell(_bike, false, false, false, false, false);
    }

    private void Apply()
    {
        // The bike comes and goes with respawns; find the current one.
        if (!_bike.Exists()) _bike = Runtime.FindFirst<Moto_Controller>();
        if (_bike is not null)
            Tell(_bike, IsHeld(RidingControl.Accelerate), IsHeld(RidingControl.Brake), IsHeld(RidingControl.Jump), IsHeld(RidingControl.Back), IsHeld(RidingControl.Front));
    }

    private static void Tell(Moto_Controller bike, bool accelerate, bool brake, bool jump, bool back, bool front)
    {
        bike.AcceleraterCheck(accelerate);
        bike.BrakeCheck(brake);
        bike.JumpCheck(jump);
        bike.BackFlip(back);
        bike.FrontFlip(front);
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
