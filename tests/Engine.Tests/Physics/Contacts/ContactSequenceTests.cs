/*
 * Follows contact events over time by attaching small listener components to objects in a
 * PhysicsScene and comparing what they recorded with the steps that ran. EventLog stores the
 * events with their step numbers, StepHook drives a wheel before the physics advances, and the two
 * private components at the end keep a grounded flag and the first contact seen. The step
 * arithmetic relies on EventLog numbering an event with the step it happens in, counting from 1.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Physics.Contacts;

/// <summary>Begin, goes-on and end follow the physical contact, once each, and reach both objects.</summary>
public class ContactSequenceTests
{
    [Fact]
    public void ABoxThatLandsRestsAndIsLiftedOffHearsOneBeginAGoesOnEveryStepAndOneEnd()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.Add<EventLog>();
        var box = scene.Box("Box", new Vector3(0, 2, 0));
        var log = box.Object.Add<EventLog>();

        scene.Seconds(2);
        Assert.Equal(1, log.Count("start", "Ground"));
        long landed = log.Events.Single(e => e.Kind == "start").Step;
        // The landing step reports the start and the later ones a goes-on. If the box lands in
        // step 30 and 100 steps have run, 70 goes-on events are due.
        long restSteps = scene.Runtime.Clock.PhysicsStepCount - landed;
        Assert.Equal(restSteps, log.Count("on", "Ground"));

        // With gravity off the upward speed is not eaten away, so the box leaves once and cannot
        // fall back and start a second contact.
        box.AffectedByGravity = false;
        box.Velocity = new Vector3(0, 3, 0);
        scene.Seconds(1);

        Assert.Equal(1, log.Count("start"));
        Assert.Equal(1, log.Count("end", "Ground"));
        var end = log.Events.Single(e => e.Kind == "end");
        Assert.All(log.Events.Where(e => e.Kind == "on"), e => Assert.True(e.Step < end.Step));
        // The end came within two steps of the lift.
        Assert.InRange(end.Step - (landed + restSteps), 1, 2);
        // The ground heard the same story about the box.
        Assert.Equal(log.Events.Select(e => (e.Kind, e.Step)), groundLog.Events.Select(e => (e.Kind, e.Step)));
        Assert.All(groundLog.Events, e => Assert.Equal("Box", e.Other));
    }

    [Fact]
    public void AWheelRollingOnFlatGroundForTenSecondsReportsOneBeginAndNoEnd()
    {
        var scene = new PhysicsScene();
        // The ground reaches from x = -150 to 150, so a wheel starting at -120 has room to roll
        // for the whole ten seconds.
        scene.Ground(length: 300);
        var wheel = scene.Wheel("Wheel", new Vector3(-120, 0.36f, 0));
        var log = wheel.Object.Add<EventLog>();
        var hook = wheel.Object.Add<StepHook>();
        // A negative turn about Z rolls the wheel towards positive X.
        hook.Each = _ => wheel.ApplyAngularImpulse(new Vector3(0, 0, -0.3f));

        scene.Seconds(10);

        // Guards the counts below: a wheel that merely stood still would also report one start and
        // no end.
        Assert.True(wheel.Transform.Position.X > -60, $"the wheel should have rolled far; it is at {wheel.Transform.Position.X}");
        Assert.Equal(1, log.Count("start"));
        Assert.Equal(0, log.Count("end"));
        long begin = log.Events[0].Step;
        Assert.Equal(scene.Runtime.Clock.PhysicsStepCount - begin, log.Count("on"));
    }

    [Fact]
    public void AWheelLeavingOneOfTwoCollidersHearsTheOtherGoOnBeforeTheEndInTheSameStep()
    {
        var scene = new PhysicsScene();
        // Two course pieces meeting at x = 0; the wheel rolls from the first onto the second.
        scene.Slab("First", new Vector3(10, 1, 6), new Vector3(-5, -0.5f, 0));
        scene.Slab("Second", new Vector3(20, 1, 6), new Vector3(10, -0.5f, 0));
        var wheel = scene.Wheel("Wheel", new Vector3(-1, 0.355f, 0));
        var log = wheel.Object.Add<EventLog>();
        var sensor = wheel.Object.Add<GroundFlag>();
        var hook = wheel.Object.Add<StepHook>();
        hook.Each = _ =>
        {
            // Speed and spin are matched for rolling without slip: 1.5 / 0.35 = 4.29 rad/s. The
            // vertical speed is left alone so the wheel still rests on the pieces by its own
            // weight.
            wheel.Velocity = new Vector3(1.5f, wheel.Velocity.Y, 0);
            wheel.AngularVelocity = new Vector3(0, 0, -1.5f / 0.35f);
        };

        bool sawFalse = false;
        // Stops right after the step that delivered the end, because the sensor has to be read
        // before another step reports the second piece. If no end comes within 100 steps, the
        // Single call below fails.
        for (int i = 0; i < 100 && log.Count("end", "First") == 0; i++) scene.Steps(1);
        var end = log.Events.Single(e => e.Kind == "end");
        Assert.Equal("First", end.Other);
        var sameStep = log.Lines.Where(l => l.StartsWith($"{end.Step}:")).ToList();
        // The order matters as much as the content: goes-on for the second piece comes before the
        // end for the first, so a listener's last word in this step is the end.
        Assert.Equal(new[] { $"{end.Step}:on:Second", $"{end.Step}:end:First" }, sameStep);

        // A sensor that sets true on goes-on and false on end reads false until the next step reports the other.
        sawFalse = !sensor.Grounded;
        Assert.True(sawFalse);
        scene.Steps(1);
        Assert.True(sensor.Grounded);
        Assert.Equal(0, log.Count("end", "Second"));
    }

    [Fact]
    public void DestroyingWhatABodyRestsOnEndsTheContactForTheBody()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var box = scene.Box("Box", new Vector3(0, 0.52f, 0));
        var log = box.Object.Add<EventLog>();
        scene.Seconds(0.5f);
        Assert.Equal(1, log.Count("start"));

        ground.Destroy();
        // The end is looked for after one further step, not straight after Destroy.
        scene.Steps(1);
        Assert.Equal(1, log.Count("end", "Ground"));
        scene.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 0, "with the ground gone the box falls");
        Assert.Equal(1, log.Count("end"));
    }

    [Fact]
    public void TheEventTellsTheOtherColliderItsObjectAndItsBody()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.Tag = "Track";
        var box = scene.Box("Box", new Vector3(0, 1, 0));
        var probe = box.Object.Add<FirstContact>();
        var groundProbe = ground.Add<FirstContact>();
        scene.Seconds(1);

        Assert.Equal("Track", probe.Seen!.Value.OtherObject.Tag);
        Assert.Same(ground.Get<Collider>(), probe.Seen.Value.Other);
        // The ground is a collider without a PhysicsBody, so there is no body to name, while the
        // ground's own probe does get the box's body.
        Assert.Null(probe.Seen.Value.OtherBody);
        Assert.Same(box.Object.Get<Collider>(), probe.Seen.Value.Collider);
        Assert.True(probe.Seen.Value.Normal.Y > 0.9f, "the normal pushes the box up, away from the ground");
        Assert.Same(box, groundProbe.Seen!.Value.OtherBody);
        // The normal is told from the listener's side, so the two objects hear opposite directions
        // for the same contact.
        Assert.True(groundProbe.Seen.Value.Normal.Y < -0.9f);
    }

    private sealed class GroundFlag : Component
    {
        /// <summary>
        /// Starts as true, so a false reading can only have come from an end event.
        /// </summary>
        public bool Grounded = true;
        protected internal override void OnContactStarted(in PhysicsContact contact) => Grounded = true;
        protected internal override void OnContactContinued(in PhysicsContact contact) => Grounded = true;
        protected internal override void OnContactEnded(in PhysicsContact contact) => Grounded = false;
    }

    private sealed class FirstContact : Component
    {
        public PhysicsContact? Seen;
        /// <summary>
        /// Keeps the first contact only; later starts do not overwrite it.
        /// </summary>
        protected internal override void OnContactStarted(in PhysicsContact contact) => Seen ??= contact;
    }
}
