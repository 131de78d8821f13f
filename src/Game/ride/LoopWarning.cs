using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;

/// <summary>
/// Warns, through the rider's pose, that a wheelie or a stoppie is near the point where the bike goes over: past
/// <see cref="WarnDegrees"/> with a wheel on the ground the rider is thrown over the bars (or back off the seat),
/// while letting go of the lean still brings the bike down on both wheels.
/// </summary>
public sealed class LoopWarning : Component
{
    public const string WheelieParameter = "wheelieWarning";
    public const string StoppieParameter = "stoppieWarning";

    /// <summary>Measured with the ride bench: a held wheelie under power passes 40° about 0.5 s before it loops, and a lean let go there lands.</summary>
    public float WarnDegrees = 40f;

    private Moto_Controller? _bike;
    private AnimationController? _rider;

    public bool WarningWheelie { get; private set; }
    public bool WarningStoppie { get; private set; }

    protected override void OnStarted()
    {
        _bike = Object.Get<Moto_Controller>();
        _rider = Runtime.FindByTag("Character")?.Get<AnimationController>();
    }

    protected override void OnFrame()
    {
        var body = _bike?.body;
        bool riding = body is not null && _bike!.OnGround && !CrashTrigger.Iscrashed && !GameManager.isLevelFinish;
        float pitch = body is null ? 0f : Signed(body.EulerAngles.Z);
        WarningWheelie = riding && pitch > WarnDegrees;
        WarningStoppie = riding && pitch < -WarnDegrees;
        if (_rider is null || !_rider.Object.Exists()) return;
        _rider.SetParameter(WheelieParameter, WarningWheelie);
        _rider.SetParameter(StoppieParameter, WarningStoppie);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
