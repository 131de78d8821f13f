using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Robustness;

/// <summary>The broad phase's pair table starts small, grows when it must, and never changes how a ride comes out.</summary>
public class PairTableTests
{
    [Fact]
    public void ANewWorldStartsWithTheSmallTable()
    {
        // Fails if Jitter2 no longer has the private table this reaches for: the world would then walk 16,384 slots a pass.
        var scene = new PhysicsScene();
        Assert.Equal((PairTable.StartSlots, 0), scene.Physics.BroadPhasePairs);
    }

    [Fact]
    public void ABoxOnThousandsOfTrianglesGrowsTheTableAndStillRestsOnThem()
    {
        var scene = new PhysicsScene();
        var points = new List<Vector3>();
        var triangles = new List<int>();
        const int cells = 50;
        const float cell = 0.1f;
        for (int i = 0; i <= cells; i++)
            for (int k = 0; k <= cells; k++)
                points.Add(new Vector3(-2.5f + i * cell, 0, -2.5f + k * cell));
        for (int i = 0; i < cells; i++)
            for (int k = 0; k < cells; k++)
            {
                int a = i * (cells + 1) + k, b = a + 1, c = a + cells + 1, d = c + 1;
                triangles.AddRange(new[] { a, b, c, b, d, c });
            }
        var floor = scene.Runtime.CreateObject("Floor");
        floor.Add<Collider>(c => c.Shape = CollisionShape.TriangleMesh(points, triangles));
        var box = scene.Box("Box", new Vector3(0, 0.4f, 0), new Vector3(3f, 0.5f, 3f), mass: 5f);

        scene.Seconds(1.5f);

        var (slots, pairs) = scene.Physics.BroadPhasePairs;
        Assert.True(pairs > PairTable.StartSlots / 2, $"only {pairs} pairs: the fixture should overfill the first table");
        Assert.True(slots >= 2 * pairs, $"{pairs} pairs in {slots} slots");
        Assert.InRange(box.Object.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(16384)]
    [InlineData(64)]
    public void ARideComesOutTheSameBitForBitWhateverTheTableStartsAt(int slots)
    {
        Assert.Equal(KickerRide(null), KickerRide(slots));
    }

    /// <summary>The bits of the bike's parts after each second of a throttle-held ride over a kicker, among a row of boxes.</summary>
    private static List<int> KickerRide(int? slots)
    {
        var scene = new PhysicsScene();
        if (slots is { } s) Assert.True(scene.Physics.RestartPairTable(s));
        scene.Slab("Track", new Vector3(400, 1, 6), new Vector3(150, -0.5f, 0), friction: 0);
        var kicker = scene.Slab("Kicker", new Vector3(3, 1, 6), new Vector3(30, -0.3f, 0), friction: 0);
        kicker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        // Boxes the bike rides into, so pairs come and go in their hundreds and a small table grows on the way.
        for (int i = 0; i < 60; i++) scene.Box($"Crate{i}", new Vector3(50f + i * 0.6f, 0.3f + (i % 4) * 0.61f, (i % 3 - 1) * 0.6f), new Vector3(0.6f), mass: 0.5f);
        var bike = BikeRig.Spawn(scene.Runtime, new Vector3(2, 0, 0));
        bike.Add<BikeRig.Throttle>(t => t.RearWheel = BikeRig.Part(bike, "RearWheel"));

        var bits = new List<int>();
        for (int second = 0; second < 8; second++)
        {
            scene.Seconds(1);
            foreach (var o in BikeRig.Descendants(bike))
            {
                var p = o.Transform.Position;
                var r = o.Transform.Rotation;
                foreach (var f in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }) bits.Add(BitConverter.SingleToInt32Bits(f));
            }
        }
        Assert.True(BikeRig.Part(bike, "Frame").Transform.Position.X > 45f, "the bike should have reached the crates");
        return bits;
    }
}
