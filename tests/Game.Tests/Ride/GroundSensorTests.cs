/*
 * Checks the wheel sensors' touching flag in three situations: before any physics step, through a
 * jump and landing, and when one of two touched colliders disappears. The first and last tests
 * build their own small worlds, while the jump uses the settled bike from RideWorld. The flag
 * follows contact events, so its value depends on which step it is read in.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

public class GroundSensorTests
{
    [Fact]
    public void ANewSensorReadsTouchingBeforeAnyStep()
    {
        var world = TestWorld.Create();
        var sensor = world.Runtime.CreateObject("Wheel").Add<CheckIsGrounded>();
        Assert.True(sensor.IsGrounded);
        // The bike hangs at 30 m with no ground in the world, so a true reading can only be the
        // sensor's starting value.
        var bike = world.Runtime.Instantiate(BikeTemplate.Build(world.Runtime), new Vector3(0, 30, 0));
        Assert.All(new[] { "RearWheel", "FrontWheel" }, tag => Assert.True(world.Runtime.FindByTag(tag)!.Get<CheckIsGrounded>()!.IsGrounded));
        Assert.NotNull(bike);
    }

    [Fact]
    public void TheSensorsFollowTheWheelsOffTheGroundAndBack()
    {
        var w = RideWorld.OnGround();
        w.Bike.JumpCheck(true);
        w.RunSteps(25);
        w.Bike.JumpCheck(false);
        Assert.False(w.RearSensor.IsGrounded);
        Assert.False(w.FrontSensor.IsGrounded);
        w.RunSeconds(1.5f);
        Assert.True(w.RearSensor.IsGrounded);
        Assert.True(w.FrontSensor.IsGrounded);
        Assert.True(w.Bike.OnGround);
    }

    [Fact]
    public void AWheelLeftOnOneOfTwoPiecesReadsFalseForAStepThenTouchingAgain()
    {
        var world = TestWorld.Create();
        var r = world.Runtime;
        // Each piece is 2 m wide with its top at y = 0, so centres at -1 and 1 make them meet at x
        // = 0. The wheel, radius 0.35, starts over that seam with 0.01 m of clearance and settles
        // on both.
        SceneObject Piece(float x)
        {
            var o = r.CreateObject("Piece");
            o.Transform.Position = new Vector3(x, -0.5f, 0);
            o.Add<Collider>(c => c.Shape = CollisionShape.Box(2f, 1f, 2f));
            return o;
        }
        var left = Piece(-1f);
        Piece(1f);
        var wheel = r.CreateObject("Wheel");
        wheel.Transform.Position = new Vector3(0, 0.36f, 0);
        wheel.Add<PhysicsBody>(b => { b.Mass = 3f; b.Locks = AxisLocks.KeepInPlaneXY | AxisLocks.TurnZ; });
        wheel.Add<Collider>(c => c.Shape = CollisionShape.Cylinder(0.35f, 0.16f, ShapeAxis.Z));
        var sensor = wheel.Add<CheckIsGrounded>();
        world.RunFrames(30);
        Assert.True(sensor.IsGrounded);

        var readings = new List<bool>();
        var probe = r.CreateObject("Probe").Add<Hooks>();
        // Samples the flag once in each physics step, because a false reading that lasts one step
        // could be missed between frames.
        probe.Step = () => readings.Add(sensor.IsGrounded);
        left.Destroy();
        world.RunFrames(6);
        // Each reading is what the previous step's contact events left: the end of one contact, then the other going on.
        Assert.Equal(new[] { true, false, true }, readings.Take(3));
    }
}
