using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

/// <summary>The solid shapes a visual can take. Each is centred on its object and one unit across before <see cref="MeshVisual.Size"/>.</summary>
public enum MeshShape
{
    /// <summary>A box; <see cref="MeshVisual.Size"/> is its full extent along x, y and z.</summary>
    Box,
    /// <summary>A ramp: flat bottom, rising along +x from nothing at −x/2 to the full height at +x/2; same extents as a box.</summary>
    Wedge,
    /// <summary>A cylinder along y: Size.X across, Size.Y tall, Size.Z deep (x and z may differ for an oval).</summary>
    Cylinder,
    /// <summary>A sphere (an ellipsoid when the sizes differ).</summary>
    Sphere,
    /// <summary>A capsule along y: Size.X across, Size.Y from tip to tip.</summary>
    Capsule,
    /// <summary>The triangles of <see cref="MeshVisual.Triangles"/>, scaled by Size.</summary>
    Triangles,
    /// <summary>
    /// The upper half of a <see cref="Sphere"/> of the same Size, open underneath: for a round shape sunk to its middle
    /// in the ground, whose lower half nothing can see but the renderer would still fill.
    /// </summary>
    Dome,
}

/// <summary>
/// A visible solid: a shape, its colour, and where it sits relative to its object. The desktop draws
/// every running visual each frame; visuals marked <see cref="IsStatic"/> promise not to move, so the
/// desktop may merge them into a few large meshes.
/// </summary>
public sealed class MeshVisual : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Rgba Color = new(200, 200, 200);
    /// <summary>Extents of the shape in the object's own units (see <see cref="MeshShape"/>).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Where the shape's centre sits in the object's frame.</summary>
    public Vector3 Offset;
    /// <summary>Turns the shape within the object's frame (a wheel's cylinder lying along z, say).</summary>
    public Quaternion Rotation = Quaternion.Identity;
    /// <summary>For <see cref="MeshShape.Triangles"/>: the triangles to draw.</summary>
    public TriangleMesh? Triangles;
    /// <summary>The visual never moves, turns or changes colour while it exists (course pieces).</summary>
    public bool IsStatic;
    /// <summary>The visual throws a shadow onto the course (the bike and the rider).</summary>
    public bool CastsShadow;
    /// <summary>The visual gives off its own light: drawn in its colour whatever the lighting (lamps, lit windows).</summary>
    public bool Glows;

    /// <summary>The shape's own frame in world space: unit shape → world.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset) * Transform.WorldMatrix;
}

/// <summary>
/// Triangles for <see cref="MeshShape.Triangles"/>, shared like any other asset. Vertices are in the
/// world's convention (+x right, +y up, +z forward). Each triangle (a, b, c) is wound so that
/// cross(b − a, c − a) points out of its front: in this left-handed world that is clockwise when seen
/// from the front. The back is not drawn.
/// </summary>
public sealed class TriangleMesh
{
    public TriangleMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        if (indices.Count % 3 != 0) throw new ArgumentException($"A triangle mesh needs a multiple of 3 indices, not {indices.Count}.", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Count) throw new ArgumentException($"Index {i} is outside the {vertices.Count} vertices.", nameof(indices));
        Vertices = vertices.ToArray();
        Indices = indices.ToArray();
    }

    public IReadOnlyList<Vector3> Vertices { get; }
    public IReadOnlyList<int> Indices { get; }
    /// <summary>
    /// Triangles that share a corner share its normal, so the surface is shaded smoothly across them (rolling land),
    /// and each corner is sent once instead of once for every triangle it belongs to. Otherwise every triangle is flat.
    /// </summary>
    public bool Smooth { get; init; }
    public int TriangleCount => Indices.Count / 3;
}
