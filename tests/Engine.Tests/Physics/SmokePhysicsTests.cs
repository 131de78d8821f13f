/*
 * Drops a one-metre box from y = 3 and checks that it settles on the ground.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

public class SmokePhysicsTests
{
    [Fact]
    public void ABoxFallsOntoTheGroundAndRests()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("Box", new Vector3(0, 3, 0));
        var log = box.Object.Add<EventLog>();
        scene.Seconds(3);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // One start and no end means the box never bounced clear.
        Assert.Equal(1, log.Count("start"));
        Assert.Equal(0, log.Count("end"));
    }
}
