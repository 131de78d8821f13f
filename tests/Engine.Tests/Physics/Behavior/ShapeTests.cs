/*
 * Checks that collider geometry, placement and mass properties reach the physics as given. Shapes
 * are dropped on the ground and must settle at the height their dimensions imply, and a scaled,
 * offset triangle mesh must carry a box. The remaining tests read the body directly: a mesh under
 * a moving body is not attached to it, the centre of mass follows the colliders unless set, and an
 * inertia override decides the response to an impulse.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Behavior;

/// <summary>Every kind of collider rests where its geometry says it should.</summary>
public class ShapeTests
{
    /// <summary>
    /// Heights are from the ground to the object's origin: half the height for the box and the
    /// standing cylinder (0.8 / 2), the radius for the sphere, the lying capsule and the rolling
    /// cylinder, and 0.5 for the hull, whose base lies that far below its origin. The names must
    /// match the switch in the test, where an unknown one becomes the hull.
    /// </summary>
    public static TheoryData<string, float> RestingHeights => new()
    {
        { "box", 0.25f },
        { "sphere", 0.3f },
        { "capsule lying along x", 0.2f },
        { "cylinder standing", 0.4f },
        { "cylinder rolling along z", 0.35f },
        { "convex hull", 0.5f },
    };

    [Theory]
    [MemberData(nameof(RestingHeights))]
    public void AShapeComesToRestOnTheGroundAtItsOwnHeight(string kind, float height)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var obj = scene.Runtime.CreateObject(kind);
        obj.Transform.Position = new Vector3(0, 1.5f, 0);
        // With turning locked a shape cannot roll or topple, so the height read later belongs to
        // the orientation it was made in.
        obj.Add<PhysicsBody>(b => b.Locks = AxisLocks.Turn);
        // The collider is added after the body here, so the body has to take up shapes that arrive
        // later.
        obj.Add<Collider>(c => c.Shape = kind switch
        {
            "box" => CollisionShape.Box(1, 0.5f, 1),
            "sphere" => CollisionShape.Sphere(0.3f),
            "capsule lying along x" => CollisionShape.Capsule(0.2f, 1f, ShapeAxis.X),
            "cylinder standing" => CollisionShape.Cylinder(0.3f, 0.8f),
            "cylinder rolling along z" => CollisionShape.Cylinder(0.35f, 0.16f, ShapeAxis.Z),
            _ => CollisionShape.ConvexHull(new[]
            {
                new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(-0.5f, -0.5f, 0.5f),
                new Vector3(0.5f, -0.5f, 0.5f), new Vector3(0, 0.5f, 0),
            }),
        });
        scene.Seconds(2);
        Assert.Equal(height, obj.Transform.Position.Y, 1);
        // The tighter check, 2 cm either way, which limits both sinking into the ground and
        // hovering above it.
        Assert.InRange(obj.Transform.Position.Y, height - 0.02f, height + 0.02f);
    }

    [Fact]
    public void AStaticTriangleMeshCarriesABoxAndOffsetAndScaleApply()
    {
        var scene = new PhysicsScene();
        var floor = scene.Runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, 1, 0);
        floor.Transform.LocalScale = new Vector3(2, 1, 2);
        floor.Add<Collider>(c =>
        {
            // Both triangles are wound so that (second − first) × (third − first) points to +y,
            // the side the box lands on.
            c.Shape = CollisionShape.TriangleMesh(
                new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
                new[] { 0, 2, 1, 0, 3, 2 });
            c.Centre = new Vector3(0, 0.5f, 0);
        });
        // The mesh is a 20 m square at height 1.5; a box dropped at x = 8 is over it only because of the scale.
        var box = scene.Box("Box", new Vector3(8, 3, 0), configure: b => b.Locks = AxisLocks.Turn);
        scene.Seconds(2);
        // The surface at 1.5 plus the box's half height of 0.5 puts its centre at 2.
        Assert.InRange(box.Transform.Position.Y, 1.95f, 2.05f);
    }

    [Fact]
    public void AMeshUnderAMovingBodyIsReportedAndKeptFixed()
    {
        var scene = new PhysicsScene();
        var body = scene.Box("Body", new Vector3(0, 5, 0));
        var child = body.Object.CreateChild("Mesh");
        var mesh = child.Add<Collider>(c => c.Shape = CollisionShape.TriangleMesh(
            new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 2 }));
        // Null although the parent has a body: the mesh is left out of that body and stays a fixed
        // collider.
        Assert.Null(mesh.AttachedBody);
        // The message has to name the object, so that the mesh in question can be found in a
        // scene.
        Assert.Contains(scene.Runtime.Log.Lines, l => l.Text.Contains("triangle-mesh collider on 'Mesh'"));
    }

    [Fact]
    public void ABodyTakesItsCentreOfMassFromItsCollidersUnlessGivenOne()
    {
        var scene = new PhysicsScene();
        var obj = scene.Runtime.CreateObject("Dumbbell");
        obj.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(1, 1, 1);
            c.Centre = new Vector3(2, 0, 0);
        });
        var body = obj.Add<PhysicsBody>(b => b.Mass = 3f);
        // The single collider sits 2 m from the object's origin, so its centre becomes the centre
        // of mass.
        Assert.Equal(2f, body.WorldMassCentre.X, 4);
        body.MassCentre = new Vector3(0.5f, 0, 0);
        Assert.Equal(0.5f, body.WorldMassCentre.X, 4);
        // Moving the centre of mass changes where the body balances, not where it is, so Position
        // stays at the origin.
        Assert.Equal(Vector3.Zero, body.Position);
    }

    /// <summary>
    /// A zero override leaves the inertia to be worked out from the shape: about 0.859, so an
    /// impulse of 6 gives about 6.99 rad/s. With 3 about z the same impulse gives 2 rad/s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 3f)]
    public void AnInertiaOverrideSetsHowHardTheBodyIsToTurn(float x, float y, float z)
    {
        var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box("Frame", Vector3.Zero, new Vector3(1.1f, 0.28f, 0.25f), mass: 8f, configure: b =>
        {
            b.InertiaOverride = new Vector3(x, y, z);
            b.AngularSpeedLimit = float.PositiveInfinity;
        });
        // The impulse acts at once, so the spin is read without running a step and damping has no
        // time to alter it.
        body.ApplyAngularImpulse(new Vector3(0, 0, 6));
        // A solid box of 8 kg and 1.1 × 0.28 m has 8 (1.1² + 0.28²) / 12 kg·m² about z.
        float expected = z > 0 ? z : 8f * (1.1f * 1.1f + 0.28f * 0.28f) / 12f;
        Assert.Equal(6f / expected, body.AngularVelocity.Z, 3);
    }
}
