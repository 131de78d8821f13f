/*
 * Builds the physics shapes for one collider and appends them to the caller's list, so one call
 * may add a single entry or many. A triangle mesh has its scale, rotation and position worked into
 * its vertices and adds an entry per triangle. Other kinds become one convex core, sized in its
 * own axes, wrapped in a BoundShape that carries the placement. The binding goes into each entry
 * added.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntline.Engine.Physics;

/// <summary>Turns a collider's description into Jitter shapes placed in the frame of the body that holds them.</summary>
internal static class ShapeFactory
{
    // Jitter's round shapes stand along their local y; these turn y onto the wanted axis.
    private static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    /// <summary>
    /// The signs matter: -90° about z sends +y to +x, and +90° about x sends +y to +z.
    /// </summary>
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <param name="scale">the collider object's scale, applied along the shape's own axes</param>
    /// <param name="position">the shape's centre relative to the holding body's origin, in the body's axes</param>
    /// <param name="rotation">the shape's rotation in the body's axes</param>
    public static void Create(ColliderBinding binding, CollisionShape shape, Vector3 scale, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        // A negative component counts by its magnitude, so -2 sizes a shape as 2 does and no
        // radius or length turns negative through scale.
        scale = Vector3.Abs(scale);
        if (shape.Kind == ShapeKind.TriangleMesh)
        {
            CreateMesh(binding, shape, scale, position, rotation, into);
            return;
        }
        var (core, axisTurn) = CreateCore(shape, scale);
        // The right-hand factor acts first: the core is turned from y onto its axis, then by the
        // collider's rotation. Swapping them would tilt capsules and cylinders wrongly.
        var turn = Quaternion.Normalize(rotation * axisTurn);
        into.Add(new BoundShape(binding, core, position.ToJ(), turn.ToJMatrix()));
    }

    private static (RigidBodyShape Shape, Quaternion AxisTurn) CreateCore(CollisionShape shape, Vector3 scale)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                return (new BoxShape((shape.Size * scale).ToJ()), Quaternion.Identity);
            case ShapeKind.Sphere:
                // A sphere cannot stretch, so the largest scale wins: radius 0.5 under (1, 3, 2)
                // becomes 1.5.
                return (new SphereShape(shape.Radius * MaxOf(scale)), Quaternion.Identity);
            case ShapeKind.Capsule:
            {
                var (along, across) = AxisScales(shape.Axis, scale);
                return (new CapsuleShape(shape.Radius * across, shape.Length * along), AxisTurn(shape.Axis));
            }
            case ShapeKind.Cylinder:
            {
                var (along, across) = AxisScales(shape.Axis, scale);
                // The height comes first here, while the capsule's constructor takes the radius
                // first.
                return (new CylinderShape(shape.Length * along, shape.Radius * across), AxisTurn(shape.Axis));
            }
            case ShapeKind.ConvexHull:
            {
                var points = new JVector[shape.Points.Count];
                for (int i = 0; i < points.Length; i++) points[i] = (shape.Points[i] * scale).ToJ();
                return (new PointCloudShape(points), Quaternion.Identity);
            }
            default:
                // Create sends triangle meshes elsewhere before this switch, so they do not end
                // here.
                throw new InvalidOperationException($"{shape} has no convex form.");
        }
    }

    private static void CreateMesh(ColliderBinding binding, CollisionShape shape, Vector3 scale, Vector3 position, Quaternion rotation, List<RigidBodyShape> into)
    {
        var vertices = new JVector[shape.Points.Count];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = (position + Vector3.Transform(shape.Points[i] * scale, rotation)).ToJ();
        var indices = new int[shape.Triangles.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = shape.Triangles[i];
        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        // Zero-area triangles were dropped above, so the count comes from the built mesh, not from
        // the input indices.
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new BoundTriangle(binding, mesh, i));
    }

    private static Quaternion AxisTurn(ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => YToX,
        ShapeAxis.Z => YToZ,
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// For axis X and scale (2, 1, 3) this gives 2 along and 3 across, the larger of the other two.
    /// </summary>
    private static (float Along, float Across) AxisScales(ShapeAxis axis, Vector3 s) => axis switch
    {
        ShapeAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
        ShapeAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
        _ => (s.Y, MathF.Max(s.X, s.Z)),
    };

    private static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
