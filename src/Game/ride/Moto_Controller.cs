using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

/// <summary>
/// Drives the player's motorbike. Each physics step turns the five held controls into wheel torque, wheel
/// locks, lifting impulses and leaning torque on the frame; each frame it renews the collision set-up, spots
/// flips and plays their effects, poses the rider, plays the tyre smoke and sets the engine's pitch. When the
/// level is over it holds the wheels still, and on a crash it lets every part of the rig go.
/// </summary>
public sealed class Moto_Controller : Component
{
    public const string BikeLayer = "Motorcycle";
    public const string RagdollLayer = "Ragdoll";

    private CheckIsGrounded? _colDetobjone;
    private CheckIsGrounded? _colDetobjtwo;
    public PhysicsBody? body;
    private PhysicsBody? frontFork;
    private PhysicsBody? rearFork;
    private PhysicsBody? frontWheel;
    private PhysicsBody? rearWheel;
    /// <summary>Drive strength and the wheels' spin cap in radians per second; 0 once the level is over.</summary>
    public float speed = 50f;
    private ParticleEffect? tyreBurnoutSmokeFront;
    private ParticleEffect? tyreBurnoutSmokeRear;
    private bool jump;
    private bool onGround;
    public bool inAir;
    private bool flip;
    private bool accelerate;
    private bool brake;
    private bool left;
    private bool right;
    private float pitch;
    private AnimationController? characterAnimator;
    public ParticleEffect? Front_Flip;
    public ParticleEffect? Back_Flip;

    private Collider? _bodyCollider;
    private Collider? _frontWheelCollider;
    private Collider? _rearWheelCollider;

    /// <summary>At least one wheel touched something in the last physics step.</summary>
    public bool OnGround => onGround;
    /// <summary>The engine pitch sent last.</summary>
    public float Pitch => pitch;
    /// <summary>A flip has passed its arming window and waits to be reported.</summary>
    public bool FlipArmed => flip;
    public bool Accelerating => accelerate;
    public bool Braking => brake;
    public bool Jumping => jump;
    public bool LeaningBack => left;
    public bool LeaningForward => right;

    // ---- the controls: true while held ----

    /// <summary>Flips this bike has turned and come round from in the air, for the records.</summary>
    public int FlipsLanded { get; private set; }

    public void AcceleraterCheck(bool ac) => accelerate = ac;
    public void BrakeCheck(bool bc) => brake = bc;
    public void BackFlip(bool bf) => left = bf;
    public void FrontFlip(bool ff) => right = ff;
    public void JumpCheck(bool jc) => jump = jc;

    protected override void OnStarted()
    {
        Initialization();
        RecallStart();
    }

    /// <summary>Finds every part of the rig by its tag or name.</summary>
    public void Initialization()
    {
        _colDetobjone = Runtime.FindByTag("RearWheel")?.Get<CheckIsGrounded>();
        _colDetobjtwo = Runtime.FindByTag("FrontWheel")?.Get<CheckIsGrounded>();
        body = FindBodyReference();
        var smokeFront = Runtime.FindByTag("WheelParticleExhaustFront");
        var smokeRear = Runtime.FindByTag("WheelParticleExhaustRear");
        tyreBurnoutSmokeFront = smokeFront?.Get<ParticleEffect>();
        tyreBurnoutSmokeRear = smokeRear?.Get<ParticleEffect>();
        // The smoke that shows follows these effects from objects of its own (TyreSmoke).
        smokeFront?.SetActive(false);
        smokeRear?.SetActive(false);
        frontFork = Runtime.FindByTag("FrontSuspension")?.Get<PhysicsBody>();
        rearFork = Runtime.FindByTag("RearSuspension")?.Get<PhysicsBody>();
        rearWheel = Runtime.FindByTag("RearWheel")?.Get<PhysicsBody>();
        frontWheel = Runtime.FindByTag("FrontWheel")?.Get<PhysicsBody>();
        characterAnimator = Runtime.FindByTag("Character")?.Get<AnimationController>();
        Front_Flip = Runtime.FindByName("Front_Flip")?.Get<ParticleEffect>();
        Back_Flip = Runtime.FindByName("Back_Flip")?.Get<ParticleEffect>();
        _bodyCollider = body?.Object.Get<Collider>();
        _frontWheelCollider = frontWheel?.Object.Get<Collider>();
        _rearWheelCollider = rearWheel?.Object.Get<Collider>();
    }

    public PhysicsBody? FindBodyReference() => Runtime.FindByTag("Body")?.Get<PhysicsBody>();

    /// <summary>The start step again, without looking the rig up: touch input, ignored pairs, the wheels' spin cap.</summary>
    public void RecallStart()
    {
        Runtime.Input.MultiTouchEnabled = true;
        IgnoreWheelsAgainstBody();
        IgnoreLayers();
        if (rearWheel is not null) rearWheel.AngularSpeedLimit = speed;
        if (frontWheel is not null) frontWheel.AngularSpeedLimit = speed;
    }

    /// <summary>Frees every part of the rig on every axis (the crash throws the bike about).</summary>
    public void RigidBodyConstraintsNone()
    {
        body?.ReleaseAllLocks();
        rearWheel?.ReleaseAllLocks();
        frontWheel?.ReleaseAllLocks();
        rearFork?.ReleaseAllLocks();
        frontFork?.ReleaseAllLocks();
    }

    public void Restart() => Runtime.Scenes.Load(Runtime.Scenes.ActiveSceneName);

    protected override void OnPhysicsStep()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (GameManager.isLevelFinish)
        {
            speed = 0f;
            if (rearWheel is not null) rearWheel.Motion = BodyMotion.Kinematic;
            if (frontWheel is not null) frontWheel.Motion = BodyMotion.Kinematic;
            return;
        }

        if (jump && !inAir) body?.ApplyImpulseAt(new Vector3(0f, 270f * dt, 0f), body.WorldMassCentre);

        if (accelerate && onGround && rearWheel is not null)
        {
            Unlock(rearWheel);
            rearWheel.ApplyAngularImpulse(new Vector3(0f, 0f, -speed * dt));
            // The lift acts at a point near the world origin (the wheel's up direction taken as a point), so it also spins the wheel.
            if (!(left && right) && frontWheel is not null)
                frontWheel.ApplyImpulseAt(new Vector3(0f, 55f * dt, 0f), frontWheel.Transform.Up);
        }

        if (!brake)
        {
            Unlock(rearWheel);
            Unlock(frontWheel);
        }
        else if (BothWheelsTouch())
        {
            Lock(rearWheel);
            Lock(frontWheel);
        }

        if (left)
        {
            float a = inAir || accelerate ? 3450f : 10500f;
            body?.ApplyTorque(new Vector3(0f, 0f, a * dt));
        }
        else if (right)
        {
            float b = inAir ? -1800f : -8000f;
            body?.ApplyTorque(new Vector3(0f, 0f, b * dt));
        }

        onGround = (_colDetobjone?.IsGrounded ?? false) || (_colDetobjtwo?.IsGrounded ?? false);
        inAir = !onGround;
    }

    protected override void OnFrame()
    {
        CharacterAnimatorState();
        TyreSmoke();
        IgnoreLayers();
        IgnoreWheelsAgainstBody();
        Flips();
        pitch = accelerate && rearWheel is not null ? Math.Clamp(1f + 0.2f * rearWheel.Velocity.Length(), 1f, 2f) : 0.5f;
        if (SoundManager.Instance.Exists()) SoundManager.Instance.BikeEngineSoundPitch(pitch);
    }

    private void CharacterAnimatorState()
    {
        if (characterAnimator is null || !characterAnimator.Object.Exists() || !characterAnimator.Object.ActiveInHierarchy) return;
        characterAnimator.SetParameter("varOne", right);
        characterAnimator.SetParameter("varTwo", left);
        characterAnimator.SetParameter("varThree", !right && !left);
    }

    private void TyreSmoke()
    {
        bool burning = rearWheel is not null && rearWheel.Velocity.Length() >= 5.7f && BothWheelsTouch();
        if (burning)
        {
            StartOnce(tyreBurnoutSmokeRear);
            StartOnce(tyreBurnoutSmokeFront);
        }
        else
        {
            tyreBurnoutSmokeRear?.Stop();
            tyreBurnoutSmokeFront?.Stop();
        }
    }

    private void Flips()
    {
        if (GameManager.isLevelFinish)
        {
            if (Front_Flip?.IsPlaying == true || Back_Flip?.IsPlaying == true)
            {
                Front_Flip?.Stop();
                Back_Flip?.Stop();
            }
            return;
        }
        if (body is null) return;
        if (BodyTurn() is > 210f and < 220f) flip = true;
        if (BodyTurn() > 320f && flip && !CrashTrigger.Iscrashed && inAir)
        {
            Front_Flip?.Play();
            FlipsLanded++;
            flip = false;
        }
        if (BodyTurn() < 30f && flip && !CrashTrigger.Iscrashed && inAir)
        {
            Back_Flip?.Play();
            FlipsLanded++;
            flip = false;
        }
    }

    /// <summary>The frame's turn about the world z axis in degrees, in [0, 360).</summary>
    private float BodyTurn() => body!.EulerAngles.Z;

    private bool BothWheelsTouch() => (_colDetobjone?.IsGrounded ?? false) && (_colDetobjtwo?.IsGrounded ?? false);

    private void IgnoreLayers()
    {
        var layers = Runtime.Physics.Layers;
        layers.SetIgnored(BikeLayer, RagdollLayer);
        layers.SetIgnored(BikeLayer, BikeLayer);
    }

    private void IgnoreWheelsAgainstBody()
    {
        if (_bodyCollider is null) return;
        if (_frontWheelCollider is not null) Runtime.Physics.SetIgnored(_frontWheelCollider, _bodyCollider);
        if (_rearWheelCollider is not null) Runtime.Physics.SetIgnored(_rearWheelCollider, _bodyCollider);
    }

    // A running effect keeps emitting; starting it again every frame would restart its emission from nothing.
    private static void StartOnce(ParticleEffect? effect)
    {
        if (effect is not null && !effect.IsPlaying) effect.Play();
    }

    private static void Lock(PhysicsBody? wheel)
    {
        if (wheel is not null) wheel.Locks |= AxisLocks.TurnZ;
    }

    private static void Unlock(PhysicsBody? wheel)
    {
        if (wheel is not null) wheel.Locks &= ~AxisLocks.TurnZ;
    }
}
