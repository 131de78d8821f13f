/*
 * Checks that trigger colliders report what passes through them without acting as solid matter.
 * The triggers are tried as a fixed volume, as a child riding on a moving body, and as a kinematic
 * body moved by hand, with EventLog counting enter and leave on the object concerned. The
 * positions are chosen so that a volume is clearly inside or outside another, and the counts
 * depend on them.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Contacts;

public class TriggerTests
{
    [Fact]
    public void ABodyFallingThroughATriggerIsReportedToBothAndIsNotSlowed()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        // Covers heights 3 to 5 m, between the box's start at 8 m and the ground.
        var volume = scene.Slab("Checkpoint", new Vector3(4, 2, 4), new Vector3(0, 4, 0));
        volume.Get<Collider>()!.IsTrigger = true;
        var volumeLog = volume.Add<EventLog>();
        var box = scene.Box("Box", new Vector3(0, 8, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var boxLog = box.Object.Add<EventLog>();

        float fastestFall = 0;
        for (int i = 0; i < 75; i++)
        {
            scene.Steps(1);
            fastestFall = MathF.Max(fastestFall, -box.Velocity.Y);
            // At 2.5 m the top of the 0.5 m box is at 2.75 m, below the volume, so it has left; it
            // is also still clear of the ground, which would have stopped it.
            if (box.Transform.Position.Y < 2.5f) break;
        }

        Assert.Equal(1, volumeLog.Count("enter", "Box"));
        Assert.Equal(1, boxLog.Count("enter", "Checkpoint"));
        Assert.Equal(1, volumeLog.Count("leave", "Box"));
        // Free fall from 8 m to below the volume: over 8 m/s, so nothing held the box back.
        Assert.True(fastestFall > 8f, $"fell at {fastestFall} m/s");
        Assert.Equal(0, boxLog.Count("start", "Checkpoint"));
        Assert.Equal(0, boxLog.Count("on", "Checkpoint"));
    }

    [Fact]
    public void ATriggerCarriedByAMovingBodyReportsTheGroundAndAFinishVolume()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var finish = scene.Slab("Finish", new Vector3(1, 4, 4), new Vector3(3, 2, 0));
        finish.Get<Collider>()!.IsTrigger = true;
        var rider = scene.Box("Rider", new Vector3(0, 1.5f, 0), configure: b => b.Locks = AxisLocks.Turn);
        // The crash volume sits on a child object without a body of its own, so it rides along with the rider's body.
        var crash = rider.Object.CreateChild("Crash");
        // The volume's lower edge is 0.4 m above the rider's centre and the rider's top 0.5 m, so
        // the two overlap. The zero count after the first second shows that a body's own collider
        // is not reported.
        crash.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var volume = crash.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(0.4f, 0.4f, 0.4f);
            c.IsTrigger = true;
        });
        var log = crash.Add<EventLog>();

        scene.Seconds(1);
        Assert.Same(rider, volume.AttachedBody);
        Assert.Equal(0, log.Count("enter"));

        var hook = rider.Object.Add<StepHook>();
        // At 3 m/s the rider covers 4.5 m in the 1.5 s, while the volume's front edge needs 2.3 m
        // to reach the finish at x = 2.5.
        hook.Each = _ => rider.Velocity = new Vector3(3, rider.Velocity.Y, 0);
        scene.Seconds(1.5f);
        Assert.Equal(1, log.Count("enter", "Finish"));

        // Pressed down into the ground, the volume reports the ground too.
        rider.Locks = AxisLocks.None;
        hook.Each = null;
        // The half turn puts the volume underneath, centred at 0.2 - 0.6 = -0.4 m and so inside
        // the ground slab, which reaches from 0 down to -1 m.
        rider.MoveTo(new Vector3(0, 0.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        scene.Steps(2);
        Assert.Equal(1, log.Count("enter", "Ground"));
    }

    [Fact]
    public void AKinematicTriggerMovedOntoAFixedPieceAndIntoAFixedVolumeReportsBoth()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var gate = scene.Slab("Gate", new Vector3(1, 1, 1), new Vector3(0, 3, 0));
        gate.Get<Collider>()!.IsTrigger = true;
        var probe = scene.Box("Probe", new Vector3(0, 6, 0), new Vector3(0.5f, 0.5f, 0.5f), configure: b => b.Motion = BodyMotion.Kinematic);
        probe.Object.Get<Collider>()!.IsTrigger = true;
        var log = probe.Object.Add<EventLog>();
        var hook = probe.Object.Add<StepHook>();
        hook.Each = _ =>
        {
            // Moves by 0.1 m a step, much less than the size of probe or gate, so the probe cannot
            // skip past the gate between two steps. It stops near the ground and stays there, so
            // no leave is due.
            if (probe.Transform.Position.Y > 0.3f) probe.Transform.Position -= new Vector3(0, 0.1f, 0);
        };

        scene.Seconds(1.5f);
        Assert.Equal(1, log.Count("enter", "Gate"));
        Assert.Equal(1, log.Count("leave", "Gate"));
        Assert.Equal(1, log.Count("enter", "Ground"));
        Assert.Equal(0, log.Count("leave", "Ground"));
    }

    [Fact]
    public void ATriggerAddsNoMassAndDoesNotMoveTheCentreOfMass()
    {
        var scene = new PhysicsScene();
        var body = scene.Box("Body", Vector3.Zero);
        var centreBefore = body.WorldMassCentre;
        var far = body.Object.CreateChild("Far");
        far.Transform.LocalPosition = new Vector3(5, 0, 0);
        far.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(3, 3, 3);
            c.IsTrigger = true;
        });
        // No step is run first: the centre must be unchanged as soon as the collider, 5 m off to
        // the side, has been added.
        Assert.Equal(centreBefore, body.WorldMassCentre);
    }
}
