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
        Assert.True(slots <= 8 * pairs, $"{pairs} pairs in {slots} slots: the table was left at the size it grew to");
        Assert.InRange(box.Object.Transform.Position.Y, 0.2f, 0.3f);

        box.Object.Destroy();
        scene.Seconds(0.1f);
        Assert.Equal((PairTable.StartSlots, 0), scene.Physics.BroadPhasePairs);
    }

    [Theory]
    [InlineData(16384)]
    [InlineData(64)]
    public void ARideComesOutTheSameBitForBitWhateverTheTableStartsAt(int slots)
    {
        Assert.Equal(KickerRide(null), KickerRide(slots));
    }

    /// <summary>The kicker ride of the determinism tests, with a row of crates past the kicker to ride into.</summary>
    private static List<int> KickerRide(int? slots)
    {
        var scene = new PhysicsScene();
        if (slots is { } s) Assert.True(scene.Physics.RestartPairTable(s));
        // Pairs come and go in their hundreds, so a small table grows on the way.
        for (int i = 0; i < 60; i++) scene.Box($"Crate{i}", new Vector3(50f + i * 0.6f, 0.3f + (i % 4) * 0.61f, (i % 3 - 1) * 0.6f), new Vector3(0.6f), mass: 0.5f);
        return DeterminismTests.KickerRide(scene, seconds: 8);
    }
}
