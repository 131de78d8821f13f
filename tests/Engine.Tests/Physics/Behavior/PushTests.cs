/*
 * Checks what each way of pushing a body does to its linear and angular velocity, and when.
 * FloatingBody supplies a body whose mass and z inertia are known, and Apply turns a Push value
 * into the matching call. The table-driven test pushes once inside a step and compares with
 * impulse / mass or force × step / mass, and the like for spin. Further tests cover pushes made
 * outside a step, the turning direction of an off-centre force, and kinematic bodies.
 */
using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Physics.Behavior;

/// <summary>Impulses change the velocity at once; forces act over the step in which they are given.</summary>
public class PushTests
{
    public enum Push { Impulse, ImpulseAt, AngularImpulse, Force, ForceAt, Torque }

    private const float Mass = 2f;
    private const float InertiaZ = 2f;
    /// <summary>
    /// Taken from the clock so that the expected values follow the step length. At 0.02 s a force
    /// of 100 on 2 kg adds 100 · 0.02 / 2 = 1 m/s, and a torque of 50 on inertia 2 adds 0.5 rad/s.
    /// </summary>
    private static readonly float Dt = Clock.PhysicsStep;

    // kind, amount, lever arm from the centre of mass, expected velocity change, expected angular velocity change
    public static TheoryData<Push, Vector3, Vector3, Vector3, Vector3> Cases => new()
    {
        { Push.Impulse, new(4, 0, 0), Vector3.Zero, new(4 / Mass, 0, 0), Vector3.Zero },
        { Push.ImpulseAt, new(0, 2, 0), new(1, 0, 0), new(0, 2 / Mass, 0), new(0, 0, 2 / InertiaZ) },
        { Push.AngularImpulse, new(0, 0, 3), Vector3.Zero, Vector3.Zero, new(0, 0, 3 / InertiaZ) },
        { Push.Force, new(100, 0, 0), Vector3.Zero, new(100 * Dt / Mass, 0, 0), Vector3.Zero },
        { Push.ForceAt, new(0, 100, 0), new(1, 0, 0), new(0, 100 * Dt / Mass, 0), new(0, 0, 100 * Dt * 1 / InertiaZ) },
        { Push.Torque, new(0, 0, 50), Vector3.Zero, Vector3.Zero, new(0, 0, 50 * Dt / InertiaZ) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APushGivenInTheStepHookChangesTheVelocityByTheExpectedAmountInThatStep(Push kind, Vector3 amount, Vector3 lever, Vector3 expectedV, Vector3 expectedW)
    {
        var (scene, body) = FloatingBody();
        var hook = body.Object.Add<StepHook>();
        hook.Each = h =>
        {
            // Steps is already 1 during the first step, so the push is given exactly once and the
            // second step runs without one.
            if (h.Steps == 1) Apply(body, kind, amount, body.WorldMassCentre + lever);
        };

        scene.Steps(1);

        AssertClose(expectedV, body.Velocity);
        AssertClose(expectedW, body.AngularVelocity);
        // Nothing carries over into the next step.
        scene.Steps(1);
        AssertClose(expectedV, body.Velocity);
        AssertClose(expectedW, body.AngularVelocity);
    }

    [Theory]
    [InlineData(Push.Impulse)]
    [InlineData(Push.ImpulseAt)]
    [InlineData(Push.AngularImpulse)]
    public void AnImpulseActsAtOnceWithoutWaitingForAStep(Push kind)
    {
        var (_, body) = FloatingBody();
        Apply(body, kind, new Vector3(0, 2, 2), body.WorldMassCentre + new Vector3(1, 0, 0));
        // Either velocity will do, because a purely angular impulse leaves the linear one at zero.
        Assert.True(body.Velocity != Vector3.Zero || body.AngularVelocity != Vector3.Zero);
    }

    [Fact]
    public void AForceGivenOutsideAStepWaitsForTheNextStep()
    {
        var (scene, body) = FloatingBody();
        body.ApplyForce(new Vector3(100, 0, 0));
        // The force is only stored at this point; it needs a step's duration before it can become
        // a change of speed.
        Assert.Equal(Vector3.Zero, body.Velocity);
        scene.Steps(1);
        AssertClose(new Vector3(100 * Dt / Mass, 0, 0), body.Velocity);
    }

    [Fact]
    public void AForceAwayFromTheCentreOfMassTurnsTheBodyTheRightWay()
    {
        var (scene, body) = FloatingBody();
        var hook = body.Object.Add<StepHook>();
        // Pushing up at +x turns the body counter-clockwise about +z, as (point − centre) × force says.
        hook.Each = _ => body.ApplyForceAt(new Vector3(0, 10, 0), body.WorldMassCentre + Vector3.UnitX);
        // The torque of 10 on inertia 2 gives 5 rad/s², so after 0.2 s the body turns at about 1
        // rad/s and has swung some 6 degrees, far from where the angle would wrap.
        scene.Steps(10);
        Assert.True(body.AngularVelocity.Z > 0);
        Assert.True(body.EulerAngles.Z is > 0 and < 90);
    }

    [Fact]
    public void PushesOnAKinematicBodyDoNothing()
    {
        var (scene, body) = FloatingBody();
        body.Motion = BodyMotion.Kinematic;
        body.ApplyImpulse(new Vector3(5, 0, 0));
        body.ApplyForce(new Vector3(500, 0, 0));
        body.ApplyAngularImpulse(new Vector3(0, 0, 5));
        // Steps are run so that a force or impulse held back for later would show up as movement.
        scene.Steps(3);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    /// <summary>
    /// Builds a body on which a push is the main influence: no gravity, no angular damping and no
    /// spin limit that could cut an expected value short. The inertia about z is fixed, so results
    /// do not depend on the box's size.
    /// </summary>
    private static (PhysicsScene, PhysicsBody) FloatingBody()
    {
        var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box("Body", Vector3.Zero, new Vector3(1, 0.5f, 0.5f), Mass, b =>
        {
            b.InertiaOverride = new Vector3(0, 0, InertiaZ);
            b.AngularDamping = 0;
            b.AngularSpeedLimit = float.PositiveInfinity;
        });
        return (scene, body);
    }

    /// <summary>
    /// The point matters to ImpulseAt and ForceAt and is ignored by the other kinds. A new Push
    /// member needs its own case here, as an unmatched one would do nothing.
    /// </summary>
    private static void Apply(PhysicsBody body, Push kind, Vector3 amount, Vector3 point)
    {
        switch (kind)
        {
            case Push.Impulse: body.ApplyImpulse(amount); break;
            case Push.ImpulseAt: body.ApplyImpulseAt(amount, point); break;
            case Push.AngularImpulse: body.ApplyAngularImpulse(amount); break;
            case Push.Force: body.ApplyForce(amount); break;
            case Push.ForceAt: body.ApplyForceAt(amount, point); break;
            case Push.Torque: body.ApplyTorque(amount); break;
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
