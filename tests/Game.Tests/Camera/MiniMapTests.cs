/*
 * Checks that MiniMapScript moves a HUD marker by the bike body's travel along X, scaled by
 * normalizationfactor. The rig builds the bike, the HUD and the static checkpoint state, runs one
 * frame so the script picks up its start position, and only then sets the body moving. Pausing
 * must stop the marker, and a continue must start it at the stored x.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Camera;

public class MiniMapTests
{
    private static (TestWorld World, UiRect Marker, PhysicsBody Body) Rig(float factor, Vector3 velocity, int checkpoints = 0, float storedX = 0)
    {
        var world = TestWorld.Create();
        // These two are static and outlive a test, so every rig sets them, and does so before the
        // script's first frame.
        CheckPoint.checkpointcount = checkpoints;
        CheckPoint.xvalue = storedX;
        var bike = world.Runtime.CreateObject("Bike");
        bike.Tag = "Motorcycle";
        bike.CreateChild("Rider");
        // The body sits two levels down in the bike's second child, after the rider.
        var frame = bike.CreateChild("Frame").CreateChild("Body");
        var body = frame.Add<PhysicsBody>(b => { b.AffectedByGravity = false; b.LinearDamping = 0f; });
        frame.Add<Collider>(c => c.Shape = CollisionShape.Box(1, 0.3f, 0.3f));
        var hud = world.Runtime.CreateObject("Hud");
        var marker = hud.CreateChild("BikerUI").Add<UiRect>(r => r.AnchoredPosition = new Vector2(10, 7));
        hud.Add<MiniMapScript>(m => { m.BikerUI = marker.Object; m.normalizationfactor = factor; });
        world.RunFrame();
        body.Velocity = velocity;
        return (world, marker, body);
    }

    /// <summary>
    /// 180 frames are 3 seconds, so factor 2 at speed 5 gives 10 + 2 × 5 × 3 = 40, and speed -5
    /// gives -20.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, 40f)]
    [InlineData(2f, -5f, -20f)]
    [InlineData(2f, 0f, 10f)]
    [InlineData(0f, 5f, 10f)]
    public void TheMarkerAddsUpTheBodysTravelAlongX(float factor, float speed, float expectedX)
    {
        var (world, marker, body) = Rig(factor, new Vector3(speed, 0, 0));
        world.RunFrames(180);
        Assert.Equal(expectedX, marker.AnchoredPosition.X, 0);
        Assert.Equal(7f, marker.AnchoredPosition.Y);
        Assert.Equal(marker.AnchoredPosition.X, MiniMapScript.x);
    }

    [Fact]
    public void AfterAContinueTheMarkerStartsWhereTheCheckpointStoredIt()
    {
        // The stored 333 replaces the marker's own 10; its height of 7 is kept.
        var (world, marker, _) = Rig(2f, Vector3.Zero, checkpoints: 1, storedX: 333f);
        world.RunFrames(5);
        Assert.Equal(new Vector2(333f, 7f), marker.AnchoredPosition);
    }

    [Fact]
    public void PausingStopsTheMarker()
    {
        var (world, marker, _) = Rig(2f, new Vector3(5, 0, 0));
        world.Runtime.Clock.TimeScale = 0f;
        // Unpaused, these 60 frames would have moved the marker by about 10.
        world.RunFrames(60);
        Assert.Equal(10f, marker.AnchoredPosition.X);
    }
}
