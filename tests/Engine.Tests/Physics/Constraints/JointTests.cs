/*
 * Checks the joints that tie two bodies together: axle, slider, socket and weld. A test builds its
 * own PhysicsScene, adds the joint to one body's object and names the other body in ConnectedBody,
 * then runs steps and reads back travel, position or velocity. The supporting body is mostly
 * kinematic, so what moves is the other body alone and the expected numbers can be worked out by
 * hand. Nothing is shared between the tests but the constant G.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Constraints;

public class JointTests
{
    /// <summary>
    /// Must agree with the gravity the world starts with, since no test here sets it. The expected
    /// resting travels are weight divided by spring stiffness and would drift from the simulation
    /// if the two differed.
    /// </summary>
    private const float G = 9.81f;

    [Fact]
    public void AnAxleKeepsTheWheelOnItsAnchorWhileItTurnsFreely()
    {
        var scene = new PhysicsScene();
        var frame = scene.Box("Frame", new Vector3(0, 3, 0), new Vector3(0.4f, 0.2f, 0.2f), configure: b => b.Motion = BodyMotion.Kinematic);
        // The helper locks a wheel to the riding plane, but configure runs after that and replaces
        // the locks. Without this, the check on X and Y spin would pass because of the locks and
        // prove nothing about the axle.
        var wheel = scene.Wheel("Wheel", new Vector3(0.8f, 3, 0), configure: b => b.Locks = AxisLocks.None);
        var axle = frame.Object.Add<AxleJoint>(j =>
        {
            j.ConnectedBody = wheel;
            // Counted from the frame's own position: (0, 3, 0) plus (0.8, 0, 0) is the wheel's
            // centre, so the joint starts with no gap to close.
            j.Anchor = new Vector3(0.8f, 0, 0);
            j.Axis = Vector3.UnitZ;
        });
        scene.Steps(1);
        Assert.True(axle.IsHolding);
        wheel.AngularVelocity = new Vector3(0, 0, 20);
        scene.Seconds(2);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 3, 0), wheel.WorldMassCentre) < 0.01f, $"wheel drifted to {wheel.WorldMassCentre}");
        Assert.True(MathF.Abs(wheel.AngularVelocity.Z) > 15f, "the axle must leave the spin about its axis free");
        Assert.True(MathF.Abs(wheel.AngularVelocity.X) + MathF.Abs(wheel.AngularVelocity.Y) < 0.01f);
    }

    /// <summary>
    /// At rest the travel is weight / spring + rest. With 500 N/m that is 9.81 / 500 = 0.0196 m,
    /// with 1500 N/m it is 0.0065 m, and a rest of -0.0065 m cancels the load so the body stays at
    /// its built height.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 1f * G / 500f)]
    [InlineData(1500f, 0f, 1f * G / 1500f)]
    [InlineData(1500f, -1f * G / 1500f, 0f)]
    public void ASprungSliderSettlesWhereTheSpringCarriesTheLoad(float spring, float rest, float expectedTravel)
    {
        var scene = new PhysicsScene();
        // A 1 kg body sits on a spring above a fixed base: its weight presses the base up along the axis.
        var rider = scene.Box("Rider", new Vector3(0, 2, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 1f, configure: b => b.Locks = AxisLocks.Turn);
        var base_ = scene.Box("Base", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 0.2f, 0.2f), configure: b => b.Motion = BodyMotion.Kinematic);
        var slider = rider.Object.Add<SliderJoint>(j =>
        {
            j.ConnectedBody = base_;
            j.Axis = Vector3.UnitY;
            j.Spring = spring;
            // Gives 25 and 75, just under the critical values of about 45 and 77 for 1 kg, so the
            // swing has died out well before the three seconds are over.
            j.Damper = spring / 20f;
            j.SpringRest = rest;
            // Far wider than the 0.02 m of travel expected, so the spring carries the load and not
            // a stop.
            j.MinTravel = -0.3f;
            j.MaxTravel = 0.3f;
        });
        scene.Seconds(3);
        Assert.Equal(expectedTravel, slider.Travel, 3);
        // The joint sits on the rider, so positive travel means the base has come up towards it.
        // The base is kinematic, which turns 0.0196 m of travel into a rider at 1.9804 m.
        Assert.Equal(2f - expectedTravel, rider.Transform.Position.Y, 3);
    }

    // The solver's implicit spring adds damping of its own (about ω·dt / 2), so a lightly damped load
    // swings back less than the textbook value, but still far more than a critically damped one.
    [Theory]
    [InlineData(1.0f, 0.002f)]
    [InlineData(0.05f, 0.003f)]
    public void TheDamperDecidesHowFarADroppedLoadOvershoots(float shareOfCritical, float leastOvershoot)
    {
        const float k = 1000f, m = 1f;
        var scene = new PhysicsScene();
        var frame = scene.Box("Frame", new Vector3(0, 3, 0), new Vector3(0.4f, 0.2f, 0.2f), configure: b => b.Motion = BodyMotion.Kinematic);
        var load = scene.Box("Load", new Vector3(0, 2.5f, 0), new Vector3(0.2f, 0.2f, 0.2f), mass: m, configure: b => b.Locks = AxisLocks.Turn);
        // Here the joint sits on the fixed frame and the load is the connected body, so a sinking
        // load gives negative travel, the reverse of the sprung slider test above.
        var slider = frame.Object.Add<SliderJoint>(j =>
        {
            j.ConnectedBody = load;
            j.Axis = Vector3.UnitY;
            j.Spring = k;
            // Critical damping is 2·√(k·m), here 2·√1000 = 63.2. A share of 0.05 therefore gives a
            // damper of about 3.2.
            j.Damper = shareOfCritical * 2f * MathF.Sqrt(k * m);
        });
        float lowest = 0;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            // The lowest point is passed somewhere in the middle of the run, so it has to be
            // sampled after each step; the final travel shows only the rest position.
            lowest = MathF.Min(lowest, slider.Travel);
        }
        float rest = -m * G / k;
        // Positive when the load went below its rest of -0.00981 m. A lowest travel of -0.014
        // would give an overshoot of 0.0042.
        float overshoot = rest - lowest;
        Assert.Equal(rest, slider.Travel, 3);
        // The bound changes its meaning with the case: at critical damping leastOvershoot is a
        // ceiling, with light damping it is a floor.
        if (shareOfCritical >= 1f) Assert.True(overshoot < leastOvershoot, $"a critically damped load overshot by {overshoot}");
        else Assert.True(overshoot > leastOvershoot, $"a lightly damped load should swing past its rest; it overshot by {overshoot}");
    }

    [Fact]
    public void APushOnlySpringLetsTheLoadDropToItsLimitInsteadOfHoldingItUp()
    {
        var scene = new PhysicsScene();
        var frame = scene.Box("Frame", new Vector3(0, 3, 0), new Vector3(0.4f, 0.2f, 0.2f), configure: b => b.Motion = BodyMotion.Kinematic);
        var fork = scene.Box("Fork", new Vector3(0, 2.5f, 0), new Vector3(0.1f, 0.3f, 0.1f), mass: 1f, configure: b => b.Locks = AxisLocks.Turn);
        // The fork hangs below the frame: its weight stretches the suspension, which a pushing spring does not resist.
        var pushing = frame.Object.Add<SliderJoint>(j =>
        {
            j.ConnectedBody = fork;
            j.Axis = Vector3.UnitY;
            j.Spring = 800f;
            j.Damper = 40f;
            j.PushOnly = true;
            j.MinTravel = -0.15f;
            j.MaxTravel = 0.15f;
        });
        scene.Seconds(2);
        Assert.Equal(-0.15f, pushing.Travel, 2);

        // Changed on the live joint: the spring may now pull as well, so it has to lift the fork
        // off its stop to the balance point at -9.81 / 800 = -0.012 m.
        pushing.PushOnly = false;
        scene.Seconds(3);
        Assert.Equal(-G / 800f, pushing.Travel, 2);
    }

    [Fact]
    public void SliderLimitsStopTheTravel()
    {
        var scene = new PhysicsScene();
        var frame = scene.Box("Frame", new Vector3(0, 3, 0), configure: b => b.Motion = BodyMotion.Kinematic);
        var load = scene.Box("Load", new Vector3(0, 2, 0), new Vector3(0.2f, 0.2f, 0.2f), configure: b => b.Locks = AxisLocks.Turn);
        var slider = frame.Object.Add<SliderJoint>(j =>
        {
            j.ConnectedBody = load;
            j.Axis = Vector3.UnitY;
            j.MinTravel = -0.5f;
            j.MaxTravel = 0.5f;
        });
        // There is no spring, so only the lower stop can catch the load. At 5 m/s it covers the
        // 0.5 m in about a tenth of a second and must then stay at 2 - 0.5 = 1.5 m.
        load.Velocity = new Vector3(0, -5, 0);
        scene.Seconds(1);
        Assert.Equal(-0.5f, slider.Travel, 2);
        Assert.Equal(1.5f, load.Transform.Position.Y, 2);
        // Sideways the slider does not give at all.
        Assert.Equal(0f, load.Transform.Position.X, 3);
    }

    [Fact]
    public void ASocketKeepsItsSwingInsideTheConeAndItsTwistInsideTheLimits()
    {
        var scene = new PhysicsScene();
        var torso = scene.Box("Torso", new Vector3(0, 3, 0), new Vector3(0.4f, 0.6f, 0.3f), configure: b => b.Motion = BodyMotion.Kinematic);
        var arm = scene.Box("Arm", new Vector3(0, 2.3f, 0), new Vector3(0.1f, 0.6f, 0.1f), mass: 1f);
        torso.Object.Add<SocketJoint>(j =>
        {
            j.ConnectedBody = arm;
            // Puts the socket at 3 - 0.4 = 2.6 m, which is also the top end of the 0.6 m arm
            // centred at 2.3 m. The distance check in the loop follows that same point on the arm.
            j.Anchor = new Vector3(0, -0.4f, 0);
            j.Axis = -Vector3.UnitY;
            j.SwingLimit = 30f;
            j.TwistMin = -10f;
            j.TwistMax = 10f;
        });
        float widest = 0, mostTwist = 0;
        for (int i = 0; i < 100; i++)
        {
            // For the first 20 steps the low end is pushed sideways and the arm is twisted about
            // the vertical; the other 80 steps let it swing freely against its limits.
            if (i < 20) arm.ApplyImpulseAt(new Vector3(2, 0, 1), arm.WorldMassCentre + new Vector3(0, -0.3f, 0));
            if (i < 20) arm.ApplyAngularImpulse(new Vector3(0, 0.3f, 0));
            scene.Steps(1);
            var down = Vector3.Transform(-Vector3.UnitY, arm.Rotation);
            // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
            // clamp.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(down, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI);
            var side = Vector3.Transform(Vector3.UnitX, arm.Rotation);
            // Drops the part of the side axis that lies along the arm, so what remains shows the
            // turn about the arm. A twist of θ about Y sends X to (cos θ, 0, -sin θ), which is why
            // Z is negated in Atan2.
            var flat = Vector3.Normalize(side - Vector3.Dot(side, down) * down);
            mostTwist = MathF.Max(mostTwist, MathF.Abs(MathF.Atan2(-flat.Z, flat.X)) * 180f / MathF.PI);
            Assert.True(Vector3.Distance(new Vector3(0, 2.6f, 0), arm.Transform.TransformPoint(new Vector3(0, 0.3f, 0))) < 0.05f, "the arm came off its socket");
        }
        // The lower bound proves the pushes really swung the arm; the upper one allows 3 degrees
        // past the 30 degree cone.
        Assert.InRange(widest, 20f, 33f);
        Assert.True(mostTwist < 25f, $"twisted {mostTwist} degrees");
    }

    [Fact]
    public void AWeldHoldsTwoBodiesAsOne()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var a = scene.Box("A", new Vector3(0, 3, 0));
        var b = scene.Box("B", new Vector3(1.2f, 3.5f, 0));
        a.Object.Add<WeldJoint>(j => j.ConnectedBody = b);
        a.AngularVelocity = new Vector3(0.5f, 1, 2);
        // Undoing A's rotation expresses the offset in A's own axes, so falling and tumbling leave
        // it unchanged and only a weld that gives can alter it.
        var offset = Vector3.Transform(b.Transform.Position - a.Transform.Position, Quaternion.Inverse(a.Rotation));
        scene.Seconds(3);
        var now = Vector3.Transform(b.Transform.Position - a.Transform.Position, Quaternion.Inverse(a.Rotation));
        Assert.True(Vector3.Distance(offset, now) < 0.02f, $"the weld gave: {offset} became {now}");
        Assert.True(a.Transform.Position.Y < 2f, "the pair fell together");
    }

    [Fact]
    public void AJointWaitsForAHiddenBodyAndGoesWithIt()
    {
        var scene = new PhysicsScene();
        var anchor = scene.Box("Anchor", new Vector3(0, 3, 0), configure: b => b.Motion = BodyMotion.Kinematic);
        var hanging = scene.Box("Hanging", new Vector3(0, 2, 0), new Vector3(0.3f, 0.3f, 0.3f));
        hanging.Object.SetActive(false);
        var joint = anchor.Object.Add<SocketJoint>(j =>
        {
            j.ConnectedBody = hanging;
            j.Anchor = new Vector3(0, -1, 0);
        });
        scene.Steps(2);
        Assert.False(joint.IsHolding);

        hanging.Object.SetActive(true);
        scene.Seconds(1);
        Assert.True(joint.IsHolding);
        Assert.Equal(2f, hanging.Transform.Position.Y, 1);

        hanging.Object.SetActive(false);
        // Read with no step in between: hiding the body must release the joint at once.
        Assert.False(joint.IsHolding);
        Assert.Equal(0, scene.Physics.JointCount);
    }

    [Fact]
    public void AJointWithoutABodyOnItsObjectIsReportedNotThrown()
    {
        var scene = new PhysicsScene();
        var loose = scene.Runtime.CreateObject("Loose");
        loose.Add<AxleJoint>();
        scene.Steps(2);
        // The steps above must return normally, and the problem shows only as a log line naming
        // the joint type and the object.
        Assert.Contains(scene.Runtime.Log.Lines, l => l.Text.Contains("AxleJoint on 'Loose' needs a PhysicsBody"));
    }
}
