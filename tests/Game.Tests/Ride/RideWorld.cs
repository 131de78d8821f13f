using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Ride;

/// <summary>
/// The real bike template in a headless world: on a flat, frictionless slab 1 m thick (its top at the courses'
/// ground height), or floating with nothing to touch, where the test decides what the wheel sensors say.
/// Hooks made before the bike run before its controller in every pass, hooks made after it run after, so a
/// test can see what the controller did within one step.
/// </summary>
internal sealed class RideWorld
{
    public const float Step = Clock.PhysicsStep;

    private RideWorld(bool ground, Vector3 at)
    {
        World = TestWorld.Create();
        Runtime = World.Runtime;
        if (ground)
        {
            var slab = Runtime.CreateObject("Ground");
            slab.Transform.Position = new Vector3(200f, CourseRules.GroundY - 0.5f, 0);
            slab.Add<Collider>(c =>
            {
                c.Shape = CollisionShape.Box(500f, 1f, 6f);
                c.Friction = 0f;
            });
        }
        Before = Runtime.CreateObject("BeforeBike").Add<Hooks>();
        Root = Runtime.Instantiate(BikeTemplate.Build(Runtime), at);
        After = Runtime.CreateObject("AfterBike").Add<Hooks>();
        Bike = Root.Get<Moto_Controller>()!;
        Frame = Part("Body");
        RearWheel = Part("RearWheel");
        FrontWheel = Part("FrontWheel");
        RearFork = Part("RearSuspension");
        FrontFork = Part("FrontSuspension");
        RearSensor = RearWheel.Object.Get<CheckIsGrounded>()!;
        FrontSensor = FrontWheel.Object.Get<CheckIsGrounded>()!;
    }

    public TestWorld World { get; }
    public Runtime Runtime { get; }
    public SceneObject Root { get; }
    public Moto_Controller Bike { get; }
    public PhysicsBody Frame { get; }
    public PhysicsBody RearWheel { get; }
    public PhysicsBody FrontWheel { get; }
    public PhysicsBody RearFork { get; }
    public PhysicsBody FrontFork { get; }
    public CheckIsGrounded RearSensor { get; }
    public CheckIsGrounded FrontSensor { get; }
    public Hooks Before { get; }
    public Hooks After { get; }

    public IEnumerable<PhysicsBody> RigBodies => new[] { Frame, RearFork, FrontFork, RearWheel, FrontWheel };

    /// <summary>Standing on the flat at the course start, settled for half a second.</summary>
    public static RideWorld OnGround()
    {
        var w = new RideWorld(ground: true, BikeTemplate.CourseStart);
        w.World.RunFrames(30);
        return w;
    }

    /// <summary>High above an empty world, falling; the sensors read whatever the test sets.</summary>
    public static RideWorld Floating() => new(ground: false, new Vector3(3f, 50f, 0f));

    public void Sensors(bool rear, bool front)
    {
        RearSensor.IsGrounded = rear;
        FrontSensor.IsGrounded = front;
    }

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have been taken.</summary>
    public void RunSteps(int steps)
    {
        long until = Runtime.Clock.PhysicsStepCount + steps;
        while (Runtime.Clock.PhysicsStepCount < until) World.RunFrame();
    }

    public void RunSeconds(float seconds) => World.Host.RunSeconds(seconds);

    public float RigMass => RigBodies.Sum(b => b.Mass);

    /// <summary>The rig's linear momentum.</summary>
    public Vector3 Momentum => RigBodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Mass * b.Velocity);

    /// <summary>
    /// The rig's angular momentum about z around its centre of mass: every part's motion about that centre, plus the
    /// own spin of the frame (its set inertia) and of the wheels (solid cylinders). The forks' own spin, under 1 % of it, is left out.
    /// </summary>
    public float AngularMomentumZ
    {
        get
        {
            var centre = RigBodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Mass * b.WorldMassCentre) / RigMass;
            float l = 0;
            foreach (var b in RigBodies) l += Vector3.Cross(b.WorldMassCentre - centre, b.Mass * b.Velocity).Z;
            l += BikeTuning.Default.FrameInertiaZ * Frame.AngularVelocity.Z;
            l += WheelInertia(RearWheel) * RearWheel.AngularVelocity.Z + WheelInertia(FrontWheel) * FrontWheel.AngularVelocity.Z;
            return l;
        }
    }

    public static float WheelInertia(PhysicsBody wheel) => 0.5f * wheel.Mass * BikeTemplate.WheelRadius * BikeTemplate.WheelRadius;

    private PhysicsBody Part(string tag) => Runtime.FindByTag(tag)!.Get<PhysicsBody>()!;
}

/// <summary>Calls the test back in the per-step and per-frame passes, at this object's place in the order.</summary>
internal sealed class Hooks : Component
{
    public Action? Step;
    public Action? Frame;

    protected override void OnPhysicsStep() => Step?.Invoke();

    protected override void OnFrame() => Frame?.Invoke();
}
