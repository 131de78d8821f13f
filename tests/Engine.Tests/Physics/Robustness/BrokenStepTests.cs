using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Robustness;

/// <summary>
/// A step that breaks — a body's numbers turning non-finite inside the solver — puts every body it reached back to where
/// the step started, together, says so once, and leaves a world that goes on stepping cleanly.
/// </summary>
public class BrokenStepTests
{
    private sealed class Rig
    {
        public Rig()
        {
            Scene.Slab("Track", new Vector3(400, 1, 6), new Vector3(150, -0.5f, 0), friction: 0);
            Bike = BikeRig.Spawn(Scene.Runtime, new Vector3(2, 0, 0));
            Bike.Add<BikeRig.Throttle>(t => t.RearWheel = BikeRig.Part(Bike, "RearWheel"));
            Hook = Scene.Runtime.CreateObject("Saboteur").Add<StepHook>();
            Scene.Physics.BodiesRestored += bodies => Restored.Add(bodies.Select(b => b.Object.Name).ToList());
        }

        public PhysicsScene Scene { get; } = new();
        public SceneObject Bike { get; }
        public StepHook Hook { get; }
        public List<List<string>> Restored { get; } = new();
        public PhysicsBody[] Bodies => new[] { "Frame", "RearFork", "FrontFork", "RearWheel", "FrontWheel" }.Select(n => BikeRig.Part(Bike, n)).ToArray();
    }

    public static TheoryData<string, string> Breaks => new()
    {
        // What goes bad, on which part: a velocity the solver spreads to the whole rig, a position, a spin.
        { "RearWheel", "velocity" },
        { "FrontFork", "position" },
        { "Frame", "spin" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void TheWholeRigGoesBackToTheStartOfTheBrokenStepAndRidesOn(string part, string what)
    {
        var rig = new Rig();
        rig.Scene.Seconds(2f);
        var before = rig.Bodies.Select(b => (b.Position, b.Velocity)).ToArray();
        var body = BikeRig.Part(rig.Bike, part);
        rig.Hook.Each = _ =>
        {
            ref var data = ref body.Binding!.Body.Data;
            if (what == "velocity") data.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
            else if (what == "position") data.Position = new Jitter2.LinearMath.JVector(float.PositiveInfinity, 0, 0);
            else data.AngularVelocity = new Jitter2.LinearMath.JVector(0, 0, float.NaN);
            rig.Hook.Each = null;
        };
        rig.Scene.Steps(1);

        Assert.Single(rig.Restored);
        Assert.Equal(new[] { "Frame", "FrontFork", "FrontWheel", "RearFork", "RearWheel" }, rig.Restored[0].Order());
        var after = rig.Bodies;
        for (int i = 0; i < after.Length; i++)
        {
            // Where the last good step began (the bad number came in before this one), not the origin.
            Assert.InRange(Vector3.Distance(before[i].Position, after[i].Position), 0f, 0.1f);
            Assert.Equal(before[i].Velocity.X, after[i].Velocity.X, 0);
            // All parts from one instant: the rig's shape is the one it had.
            Assert.Equal(Vector3.Distance(before[0].Position, before[i].Position), Vector3.Distance(after[0].Position, after[i].Position), 2);
        }
        Assert.Single(rig.Scene.Runtime.Log.Warnings, w => w.Contains("went wrong"));

        float x = after[0].Position.X;
        rig.Scene.Seconds(2f);
        Assert.Empty(rig.Scene.Runtime.Log.Errors);
        Assert.Single(rig.Scene.Runtime.Log.Warnings);
        Assert.All(rig.Bodies, b => Assert.True(float.IsFinite(b.Position.X + b.Position.Y + b.Velocity.X + b.AngularVelocity.Z)));
        // Still on its wheels on the track, driven on: contacts and joints work as before.
        Assert.True(rig.Bodies[0].Position.X > x + 10f, $"the rig should ride on; it went from {x:0.0} to {rig.Bodies[0].Position.X:0.0}");
        Assert.InRange(rig.Bodies[3].Position.Y, BikeRig.WheelRadius - 0.05f, BikeRig.WheelRadius + 0.05f);
    }
}
