using System.Numerics;
using Stuntline.Engine.Core;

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
    private static List<int> Ride()
    {
        var scene = new PhysicsScene();
        scene.Slab("Track", new Vector3(400, 1, 6), new Vector3(150, -0.5f, 0), friction: 0);
        var kicker = scene.Slab("Kicker", new Vector3(3, 1, 6), new Vector3(30, -0.3f, 0), friction: 0);
        kicker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        var bike = BikeRig.Spawn(scene.Runtime, new Vector3(2, 0, 0));
        bike.Add<BikeRig.Throttle>(t => t.RearWheel = BikeRig.Part(bike, "RearWheel"));

        var bits = new List<int>();
        for (int second = 0; second < 10; second++)
        {
            scene.Seconds(1);
            foreach (var o in BikeRig.Descendants(bike))
            {
                var p = o.Transform.Position;
                var r = o.Transform.Rotation;
                foreach (var f in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }) bits.Add(BitConverter.SingleToInt32Bits(f));
            }
        }
        var frame = BikeRig.Part(bike, "Frame");
        Assert.True(frame.Transform.Position.X > 40f, $"the bike should have ridden well past the kicker; it is at {frame.Transform.Position.X}");
        Assert.True(float.IsFinite(frame.Transform.Position.Y));
        return bits;
    }
}
