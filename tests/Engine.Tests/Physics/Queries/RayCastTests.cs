/*
 * Casts rays through small physics scenes and checks which object is reported, with its distance,
 * point and normal. Each test builds its own scene, so nothing carries over between them. The
 * filter tests put several objects on one vertical line, so the name of the hit shows what the
 * filter let the ray pass.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Queries;

public class RayCastTests
{
    [Fact]
    public void ARayDownFindsTheGroundWithDistancePointAndNormal()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        Assert.True(scene.Physics.CastRay(new Vector3(3, 2, 0), -Vector3.UnitY, 5f, out var hit));
        Assert.Same(ground, hit.Object);
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Equal(0f, hit.Point.Y, 4);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Null(hit.Body);
        Assert.False(scene.Physics.CastRay(new Vector3(3, 2, 0), -Vector3.UnitY, 1.5f, out _), "the ground is beyond the ray's length");
    }

    [Fact]
    public void AWheelsShortGroundRayPassesThroughItsOwnBikeAndTriggers()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var volume = scene.Slab("Checkpoint", new Vector3(2, 2, 2), new Vector3(0, 0.5f, 0));
        volume.Get<Collider>()!.IsTrigger = true;
        var wheel = scene.Wheel("Wheel", new Vector3(0, 0.35f, 0));
        // The wheel's centre is 0.35 above the ground and the first ray is 0.36 long, so it
        // overshoots the surface by only 0.01. It also starts inside both the wheel and the
        // trigger.
        var origin = wheel.WorldMassCentre;

        Assert.True(scene.Physics.CastRay(origin, -Vector3.UnitY, 0.36f, out var hit, new RayFilter { SkipBody = wheel }));
        Assert.Equal("Ground", hit.Object.Name);
        // From y = 2.35 the ray meets the trigger's top at 1.5, then the wheel, then the ground.
        // The three casts differ only in their filter, and each should stop at a different one.
        Assert.True(scene.Physics.CastRay(origin + new Vector3(0, 2, 0), -Vector3.UnitY, 5f, out hit, new RayFilter { HitTriggers = true }));
        Assert.Equal("Checkpoint", hit.Object.Name);
        Assert.True(scene.Physics.CastRay(origin + new Vector3(0, 2, 0), -Vector3.UnitY, 5f, out hit));
        Assert.Equal("Wheel", hit.Object.Name);
        Assert.True(scene.Physics.CastRay(origin + new Vector3(0, 2, 0), -Vector3.UnitY, 5f, out hit, new RayFilter { StaticOnly = true }));
        Assert.Equal("Ground", hit.Object.Name);
    }

    [Fact]
    public void SkippedLayersAreNotHit()
    {
        var scene = new PhysicsScene();
        int course = scene.Physics.Layers.Define("Course");
        var ground = scene.Ground();
        var roof = scene.Slab("Roof", new Vector3(4, 0.5f, 4), new Vector3(0, 3, 0));
        roof.Layer = scene.Physics.Layers.Define("Roof");
        ground.Layer = course;
        // The filter is a bit mask with one bit per layer number.
        var filter = new RayFilter { SkipLayers = 1u << roof.Layer };
        Assert.True(scene.Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit, filter));
        Assert.Same(ground, hit.Object);
        Assert.False(scene.Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _, new RayFilter { SkipLayers = filter.SkipLayers | (1u << course) }));
    }

    [Fact]
    public void ADegenerateRayHitsNothing()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        Assert.False(scene.Physics.CastRay(new Vector3(0, 1, 0), Vector3.Zero, 10f, out _));
        Assert.False(scene.Physics.CastRay(new Vector3(float.NaN, 1, 0), -Vector3.UnitY, 10f, out _));
    }
}
