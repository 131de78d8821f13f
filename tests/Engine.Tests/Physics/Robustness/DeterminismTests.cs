/*
 * Repeats simulations and compares the results bit for bit, so the smallest drift in solver or
 * contact order fails. One pair of runs rides a bike over a kicker and compares transforms. The
 * other rolls a wheel over a triangle mesh, once in a nearly unused world and once after many
 * bodies have come and gone, and compares the contact events. Both helpers build everything from
 * scratch and also assert that the ride really happened, since two stuck runs would match too.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Robustness;

public class DeterminismTests
{
    [Fact]
    public void ATenSecondRideGivesBitIdenticalPositionsTwice()
    {
        var first = Ride();
        var second = Ride();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"value {i} differs: {BitConverter.Int32BitsToSingle(first[i])} and {BitConverter.Int32BitsToSingle(second[i])}");
    }

    /// <summary>The bits of every part's position and rotation after each second of a throttle-held ride over a kicker.</summary>
    private static List<int> Ride() => KickerRide(new PhysicsScene());

    /// <summary>The same ride in a scene a test has set up, over <paramref name="seconds"/> seconds.</summary>
    internal static List<int> KickerRide(PhysicsScene scene, int seconds = 10)
    {
        scene.Slab("Track", new Vector3(400, 1, 6), new Vector3(150, -0.5f, 0), friction: 0);
        var kicker = scene.Slab("Kicker", new Vector3(3, 1, 6), new Vector3(30, -0.3f, 0), friction: 0);
        // A turn of 0.25 rad about Z lifts the far end. The low edge of the top face ends about
        // 0.19 under the track and the lip about 0.56 above it, so the bike meets a slope and not
        // a step.
        kicker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        var bike = BikeRig.Spawn(scene.Runtime, new Vector3(2, 0, 0));
        bike.Add<BikeRig.Throttle>(t => t.RearWheel = BikeRig.Part(bike, "RearWheel"));

        var bits = new List<int>();
        for (int second = 0; second < seconds; second++)
        {
            scene.Seconds(1);
            foreach (var o in BikeRig.Descendants(bike))
            {
                var p = o.Transform.Position;
                var r = o.Transform.Rotation;
                // Integers holding the raw bits compare more strictly than floats: 0 and -0 count
                // as different, while a NaN equals the same NaN. Each part adds seven values per
                // second, in a fixed order.
                foreach (var f in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }) bits.Add(BitConverter.SingleToInt32Bits(f));
            }
        }
        var frame = BikeRig.Part(bike, "Frame");
        Assert.True(frame.Transform.Position.X > 40f, $"the bike should have ridden well past the kicker; it is at {frame.Transform.Position.X}");
        Assert.True(float.IsFinite(frame.Transform.Position.Y));
        return bits;
    }

    [Fact]
    public void AWheelRollingOverAMeshHearsTheSameContactsWhateverTheWorldHeldBefore()
    {
        var fresh = RollOverMesh(bodiesBefore: 0);
        var used = RollOverMesh(bodiesBefore: 120);
        Assert.True(fresh.Count > 100, $"only {fresh.Count} contact events");
        Assert.Equal(fresh, used);
    }

    /// <summary>
    /// Every contact event a wheel hears while it rolls over a flat track of narrow triangles (it touches several at
    /// once, as on a course), with the point and normal to the bit. First, as an earlier scene would, a row of boxes
    /// comes and goes, so the world's broad phase hands its pairs over in another order.
    /// </summary>
    private static List<string> RollOverMesh(int bodiesBefore)
    {
        var scene = new PhysicsScene();
        var earlier = new List<SceneObject> { scene.Ground() };
        // The boxes stand 0.9 apart from x = -50, at heights 0.5, 1.5 and 2.5 in turn.
        for (int i = 0; i < bodiesBefore; i++) earlier.Add(scene.Box($"Old{i}", new Vector3(i * 0.9f - 50f, 0.5f + i % 3, 0)).Object);
        scene.Steps(5);
        foreach (var o in earlier) o.Destroy();
        // Both runs take the same five steps and one more, whatever the number of boxes. The log
        // lines include the step count, so an unequal lead-in would make them differ.
        scene.Steps(1);

        var points = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i <= 160; i++)
        {
            float x = -10f + i * 0.25f;
            points.Add(new Vector3(x, 0, -3f));
            points.Add(new Vector3(x, 0, 3f));
            if (i == 0) continue;
            // Column i adds points 2i and 2i + 1, so a is the first point of the column before.
            // For i = 1 the triangles are 0, 1, 2 and 1, 3, 2, both wound to face up. The 160
            // strips cover x from -10 to 30.
            int a = 2 * (i - 1);
            triangles.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        var track = scene.Runtime.CreateObject("Track");
        track.Add<Collider>(c => c.Shape = CollisionShape.TriangleMesh(points, triangles));

        var wheel = scene.Wheel("Wheel", new Vector3(-8f, 0.45f, 0));
        var log = wheel.Object.Add<ContactLog>();
        var hook = wheel.Object.Add<StepHook>();
        hook.Each = _ =>
        {
            // Setting speed and matching spin before each step makes the wheel roll without
            // slipping: 3 / 0.35 is about 8.6 rad/s, negative for travel along +X. The vertical
            // velocity is left to gravity and contacts. Four seconds take it from x = -8 to about
            // 4.
            wheel.Velocity = new Vector3(3f, wheel.Velocity.Y, 0);
            wheel.AngularVelocity = new Vector3(0, 0, -3f / 0.35f);
        };
        scene.Seconds(4);
        Assert.True(wheel.Transform.Position.X > 0f, $"the wheel should have rolled along the track; it is at {wheel.Transform.Position.X}");
        return log.Lines;
    }

    private sealed class ContactLog : Component
    {
        public readonly List<string> Lines = new();

        private void Note(string kind, in PhysicsContact c) =>
            Lines.Add($"{Runtime.Clock.PhysicsStepCount}:{kind}:{Bits(c.Point)}:{Bits(c.Normal)}");

        private static string Bits(Vector3 v) =>
            $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

        protected internal override void OnContactStarted(in PhysicsContact contact) => Note("start", contact);
        protected internal override void OnContactContinued(in PhysicsContact contact) => Note("on", contact);
        protected internal override void OnContactEnded(in PhysicsContact contact) => Note("end", contact);
    }
}
