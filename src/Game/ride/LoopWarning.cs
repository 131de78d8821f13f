using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;

/// <summary>
/// Warns, through the rider's pose, that a wheelie or a stoppie is near the point where the bike goes over: while the
/// bike stands on one wheel and its pitch (judged a moment ahead while the lean that drives it is held) stays past
/// <see cref="WarnDegrees"/>, the rider is thrown over the bars (or back off the seat), early enough that letting go
/// of the lean still brings the bike down on both wheels.
/// </summary>
public sealed class LoopWarning : Component
{
    public const string WheelieParameter = "wheelieWarning";
    public const string StoppieParameter = "stoppieWarning";

    public float WarnDegrees = 40f;

    /// <summary>
    /// How far ahead (s) the pitch is judged. Measured with the ride bench: a wheelie flicked up by a lean without
    /// throttle is past saving about 0.08 s after it reaches 40°, too late for a rider to react; judged 0.3 s ahead it
    /// warns about 0.2 s before that point, and a slow wheelie under power about 0.4 s before.
    /// </summary>
    public float LookAhead = 0.3f;

    /// <summary>
    /// How long (s) the danger must last before the pose shows. Leaving a ramp's lip on the rear wheel, the bike
    /// already pitched up and turning looks like a rising wheelie for a frame or two; a real one lasts.
    /// </summary>
    public float Settle = 0.05f;

    private Moto_Controller? _bike;
    private AnimationController? _rider;
    private CheckIsGrounded? _rear;
    private CheckIsGrounded? _front;
    private float _wheelieFor;
    private float _stoppieFor;

    public bool WarningWheelie { get; private set; }
    public bool WarningStoppie { get; private set; }

    protected override void OnStarted()
    {
        _bike = Object.Get<Moto_Controller>();
        _rider = Runtime.FindByTag("Character")?.Get<AnimationController>();
        _rear = Runtime.FindByTag("RearWheel")?.Get<CheckIsGrounded>();
        _front = Runtime.FindByTag("FrontWheel")?.Get<CheckIsGrounded>();
    }

    protected override void OnFrame()
    {
        if (_bike is null) return;
        var body = _bike.body;
        bool riding = body is not null && !CrashTrigger.Iscrashed && !GameManager.isLevelFinish;
        bool rear = _rear?.IsGrounded ?? false, front = _front?.IsGrounded ?? false;
        // On one wheel only: a ramp's foot or a landing on both wheels turns the frame fast without any risk of a loop.
        float pitch = body is null ? 0f : Signed(body.EulerAngles.Z);
        float ahead = body is null ? pitch : pitch + LookAhead * body.AngularVelocity.Z * 180f / MathF.PI;
        // Judged ahead only while the lean that drives it is held: a bike tipped up by a kicker settles back on its own.
        float up = _bike.LeaningBack ? ahead : pitch, down = _bike.LeaningForward ? ahead : pitch;
        float dt = Runtime.Clock.FrameDelta;
        _wheelieFor = riding && rear && !front && up > WarnDegrees ? _wheelieFor + dt : 0f;
        _stoppieFor = riding && front && !rear && down < -WarnDegrees ? _stoppieFor + dt : 0f;
        // Compared with a little slack so that three frames of 1/60 s make the 0.05 s.
        WarningWheelie = _wheelieFor >= Settle - 1e-4f && _wheelieFor > 0f;
        WarningStoppie = _stoppieFor >= Settle - 1e-4f && _stoppieFor > 0f;
        if (_rider is null || !_rider.Object.Exists()) return;
        _rider.SetParameter(WheelieParameter, WarningWheelie);
        _rider.SetParameter(StoppieParameter, WarningStoppie);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
