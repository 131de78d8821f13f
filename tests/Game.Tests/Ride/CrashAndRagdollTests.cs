/*
 * Follows the rider's ragdoll and the crash volume through riding, crashing and landing upside
 * down. While riding, the ragdoll is inactive and its pelvis, the camera's target, moves with the
 * bike; CrashBike then activates it, detaches it and lets physics carry it on. The tests call
 * CrashBike or RigidBodyConstraintsNone directly, or log what enters the volume. State from before
 * a crash has to be read before that call, because the pelvis moves from the next step on.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

public class CrashAndRagdollTests
{
    /// <summary>Notes what enters the trigger volume on its object.</summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Entered = new();

        protected override void OnTriggerEntered(in PhysicsContact contact) => Entered.Add(contact.OtherObject.Name);
    }

    [Fact]
    public void ReleasingTheConstraintsFreesEveryPartOfTheRig()
    {
        var w = RideWorld.OnGround();
        // Braking with both wheels down adds a turn lock to the wheels, so the release has more to
        // clear than the locks that keep the bike in its plane.
        w.Bike.BrakeCheck(true);
        w.RunSteps(2);
        w.Bike.RigidBodyConstraintsNone();
        Assert.All(w.RigBodies, b => Assert.Equal(AxisLocks.None, b.Locks));
    }

    [Fact]
    public void BeforeACrashTheHiddenRagdollRidesAlongAndTheCamerasTargetKeepsAYawOfNothing()
    {
        var w = RideWorld.OnGround();
        var crash = w.Runtime.FindFirst<CrashTrigger>()!;
        var target = crash.cameraTarget!;
        Assert.Equal("Pelvis", target.Owner.Name);
        Assert.False(crash.ragdollCharacter!.SelfActive);
        Assert.False(target.Owner.Get<PhysicsBody>()!.IsSimulated);
        // Taken before the ride and compared in X afterwards; the check that the target moved over
        // 3 units keeps a bike that never left from passing.
        var offset = target.Position - w.Frame.Position;

        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(1.5f);
        Assert.Equal(offset.X, (target.Position - w.Frame.Position).X, 2);
        Assert.True(target.Position.X > BikeTemplate.CourseStart.X + 3f);
        Assert.Equal(0f, target.EulerAngles.Y, 3);
    }

    [Fact]
    public void ACrashThrowsTheRagdollOnFromWhereTheRiderWasAtTheBikesSpeed()
    {
        var w = RideWorld.OnGround();
        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(1.5f);
        var crash = w.Runtime.FindFirst<CrashTrigger>()!;
        var pelvis = crash.cameraTarget!;
        var where = pelvis.Position;
        var speed = w.Frame.Velocity;

        crash.CrashBike();
        Assert.True(crash.ragdollCharacter!.ActiveInHierarchy);
        Assert.Null(crash.ragdollCharacter.Parent);
        // Exact equality holds only because no step has run since the crash.
        Assert.Equal(where, pelvis.Position);
        // Passes when no active rider is found by tag, or when the one found is inactive.
        Assert.False(w.Runtime.FindByTag("Character") is { } rider && rider.ActiveInHierarchy);

        w.RunSteps(1);
        var pelvisBody = pelvis.Owner.Get<PhysicsBody>()!;
        Assert.True(pelvisBody.IsSimulated);
        // The pelvis must carry on at the frame's speed from just before the crash, within 1.5
        // either way.
        Assert.InRange(pelvisBody.Velocity.X, speed.X - 1.5f, speed.X + 1.5f);
        var parts = new List<PhysicsBody>();
        w.Runtime.FindAll(parts);
        int ragdollParts = parts.Count(p => p.Object.Layer == w.Runtime.Physics.Layers.IndexOf(Moto_Controller.RagdollLayer));
        Assert.InRange(ragdollParts, 10, 12);
        // Every ragdoll part but one holds a joint to another, so 11 parts need 10 holding joints;
        // only direct children of the ragdoll's root are counted.
        Assert.Equal(ragdollParts - 1, crash.ragdollCharacter.Transform.Children.Sum(c => c.Owner.Get<SocketJoint>() is { IsHolding: true } ? 1 : 0));

        // Limp, it comes to rest on the ground without losing its numbers.
        w.RunSeconds(4f);
        // The sum is not finite if either coordinate is NaN or infinite, so one test covers both.
        Assert.All(parts, p => Assert.True(float.IsFinite(p.Position.X + p.Position.Y)));
        Assert.InRange(pelvis.Position.Y, CourseRules.GroundY, CourseRules.GroundY + 0.6f);
    }

    [Fact]
    public void LandingUpsideDownPutsTheCrashVolumeOnTheGround()
    {
        var world = TestWorld.Create();
        var ground = world.Runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<Collider>(c => c.Shape = CollisionShape.Box(40f, 1f, 6f));
        // Turned 180 degrees about Z, the bike starts wheels up above a floor whose upper face is
        // at Y 0.
        var bike = world.Runtime.Instantiate(BikeTemplate.Build(world.Runtime), new Vector3(3f, 2.4f, 0), Rotations.FromEuler(0, 0, 180f));
        var log = bike.FindChild("CrashVolume")!.Add<TriggerLog>();
        world.Host.RunSeconds(1.5f);
        Assert.Contains("Ground", log.Entered);
    }

    [Fact]
    public void RidingUprightOverTheFlatNeverTouchesTheCrashVolume()
    {
        var w = RideWorld.OnGround();
        var log = w.Root.FindChild("CrashVolume")!.Add<TriggerLog>();
        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(2f);
        w.Bike.AcceleraterCheck(false);
        // The jump is asked for with the throttle shut, so the last second covers the springs'
        // movement as well as the flat ride.
        w.Bike.JumpCheck(true);
        w.RunSeconds(1f);
        Assert.Empty(log.Entered);
    }
}
