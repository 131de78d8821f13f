/*
 * Builds the meshes of ShapeMeshes and checks the geometry that drawing relies on: outward
 * winding, normals, triangles with area, no repeated corners, and size. Most tests take a name,
 * which Make turns into a mesh, at default detail or with the coarse and shadow counts of
 * ShapeLibrary. Two others turn triangles into strings and compare them as sets, to show that the
 * dome and the ridge's open wedge match parts of the full shapes. AssertFacesOutward is the shared
 * winding check, used on the named shapes, the open wedge and a cube given as world triangles.
 */
using System.Numerics;
using Stuntline.Desktop.Rendering;

namespace Stuntline.Desktop.Tests;

/// <summary>Shapes are culled by their winding: every face must face outward, or the course shows its insides.</summary>
public sealed class ShapeMeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "wedge", "cylinder", "sphere", "capsule", "coarse cylinder", "coarse sphere", "coarse dome", "coarse capsule", "shadow cylinder", "shadow sphere", "shadow capsule" };

    /// <summary>
    /// A name without an arm of its own falls through to the plain capsule, so a name added to
    /// Shapes needs an arm here too, or its test would check the capsule instead. The capsules' 2.5
    /// is their full height at a width of 1, hence the half height of 1.25 expected below.
    /// </summary>
    private static MeshData Make(string shape) => shape switch
    {
        "box" => ShapeMeshes.Box(),
        "wedge" => ShapeMeshes.Wedge(),
        "cylinder" => ShapeMeshes.Cylinder(),
        "sphere" => ShapeMeshes.Sphere(),
        "coarse cylinder" => ShapeMeshes.Cylinder(ShapeLibrary.CoarseSegments),
        "coarse sphere" => ShapeMeshes.Sphere(ShapeLibrary.CoarseRings, ShapeLibrary.CoarseSlices),
        "coarse capsule" => ShapeMeshes.Capsule(2.5f, ShapeLibrary.CoarseRings, ShapeLibrary.CoarseSlices),
        "coarse dome" => ShapeMeshes.Dome(ShapeLibrary.CoarseRings, ShapeLibrary.CoarseSlices),
        "shadow cylinder" => ShapeMeshes.Cylinder(ShapeLibrary.ShadowSegments),
        "shadow sphere" => ShapeMeshes.Sphere(ShapeLibrary.ShadowRings, ShapeLibrary.ShadowSlices),
        "shadow capsule" => ShapeMeshes.Capsule(2.5f, ShapeLibrary.ShadowRings, ShapeLibrary.ShadowSlices),
        _ => ShapeMeshes.Capsule(2.5f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardAndItsVertexNormalsAgree(string shape)
    {
        var mesh = Make(shape);
        AssertFacesOutward(mesh);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoTriangleIsWithoutAreaAndNoCornerIsSentTwice(string shape)
    {
        // The software renderer sets up every triangle and shades every corner it is sent, seen or not.
        var mesh = Make(shape);
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            // The cross product's length is twice the triangle's area, so the limit below turns
            // away areas up to 0.00005.
            var n = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a);
            Assert.True(n.Length() > 1e-4f, $"triangle {i / 3} has no area");
        }
        // A corner is a position together with its normal: a position may come back with another
        // normal, as where flat faces meet at an edge, but the same pair twice is a vertex that
        // could have been shared.
        var corners = Enumerable.Range(0, mesh.VertexCount).Select(i => (Round(mesh.Positions[i]), Round(mesh.Normals[i]))).ToList();
        Assert.Equal(corners.Count, corners.Distinct().Count());
        // As many different indices as vertices means that no vertex is left unused by the
        // triangles.
        Assert.Equal(mesh.VertexCount, mesh.Indices.Distinct().Count());
    }

    /// <summary>
    /// Rounding to four decimals makes corners that differ only by float noise count as equal.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    [Theory]
    [InlineData("box", 0.5f, 0.5f)]
    [InlineData("wedge", 0.5f, 0.5f)]
    [InlineData("cylinder", 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, 0.5f)]
    [InlineData("capsule", 0.5f, 1.25f)]
    [InlineData("coarse cylinder", 0.5f, 0.5f)]
    [InlineData("coarse capsule", 0.5f, 1.25f)]
    [InlineData("shadow capsule", 0.5f, 1.25f)]
    public void ShapesAreCentredAndOneUnitAcross(string shape, float halfWidth, float halfHeight)
    {
        var mesh = Make(shape);
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(-halfHeight, min.Y, 3);
        // Depth has only to be symmetric, not to reach halfWidth: a ring of 6 segments starting on
        // the X axis gets no further than 0.5 × sin 60° ≈ 0.433 along Z.
        Assert.Equal(-min.Z, max.Z, 3);
    }

    [Theory]
    [InlineData(ShapeLibrary.CoarseRings, ShapeLibrary.CoarseSlices)]
    [InlineData(ShapeLibrary.FineRings, ShapeLibrary.FineSlices)]
    [InlineData(5, 7)]
    public void TheDomeIsTheSpheresTrianglesFromTheEquatorUpAndNoneBelow(int rings, int slices)
    {
        // Writes each triangle as its positions and normals in index order, with no rounding. Two
        // meshes match only if their triangles have the same numbers, the same winding and the
        // same first corner.
        static HashSet<string> Faces(MeshData m, Func<Vector3, bool> keep)
        {
            var faces = new HashSet<string>();
            for (int i = 0; i < m.Indices.Count; i += 3)
            {
                var corners = new[] { m.Indices[i], m.Indices[i + 1], m.Indices[i + 2] }.Select(k => (m.Positions[k], m.Normals[k])).ToArray();
                if (corners.All(c => keep(c.Item1))) faces.Add(string.Join(";", corners));
            }
            return faces;
        }
        var sphere = ShapeMeshes.Sphere(rings, slices);
        var dome = ShapeMeshes.Dome(rings, slices);
        // All three corners must be at or above the equator, so a sphere triangle that crosses it
        // is not expected in the dome.
        var above = Faces(sphere, p => p.Y >= 0f);
        // Guards the comparison: the filter must keep some triangles and drop some, or equal sets
        // would prove little.
        Assert.True(above.Count > 0 && above.Count < sphere.TriangleCount);
        Assert.Equal(above, Faces(dome, _ => true));
        Assert.All(dome.Positions, p => Assert.True(p.Y >= 0f, $"a corner at {p} lies under the equator"));
        // Only the corners the kept triangles use.
        Assert.Equal(dome.VertexCount, dome.Indices.Distinct().Count());
    }

    [Fact]
    public void TheRidgesOpenWedgeIsTheWedgesSlopeAndEndsAsTheWedgeCutsThem()
    {
        // The snow is laid over the slope: cut along another diagonal, the two would meet at other depths and flicker.
        static HashSet<string> Faces(MeshData m)
        {
            // Corners are sorted and normals left out, so neither the first corner nor the winding
            // counts here, only which three points make a triangle. That is what changes when a
            // four-cornered face is cut along its other diagonal. The winding is checked at the
            // end by AssertFacesOutward.
            var faces = new HashSet<string>();
            for (int i = 0; i < m.Indices.Count; i += 3)
                faces.Add(string.Join(";", new[] { m.Indices[i], m.Indices[i + 1], m.Indices[i + 2] }.Select(k => m.Positions[k]).OrderBy(p => (p.X, p.Y, p.Z))));
            return faces;
        }
        var open = ShapeMeshes.FromWorldTriangles(Scenery.OpenWedge.Vertices, Scenery.OpenWedge.Indices);
        var wedge = ShapeMeshes.Wedge();
        // Two triangles for the slope and one for each three-cornered end.
        Assert.Equal(4, open.TriangleCount);
        // The first argument is the larger set: each open triangle must be found in the full
        // wedge.
        Assert.Subset(Faces(wedge), Faces(open));
        for (int i = 0; i < open.Indices.Count; i += 3)
        {
            var corners = new[] { open.Indices[i], open.Indices[i + 1], open.Indices[i + 2] }.Select(k => open.Positions[k]).ToArray();
            Assert.False(corners.All(p => p.X > 0.49f), "the tall face, hidden inside the other half, is still there");
            Assert.False(corners.All(p => p.Y < -0.49f), "the bottom, hidden in the land, is still there");
        }
        AssertFacesOutward(open);
    }

    [Fact]
    public void TheWedgeRisesAlongPlusX()
    {
        var mesh = ShapeMeshes.Wedge();
        // All corners on the low side lie at the bottom, and below at least one on the high side
        // reaches the top; a wedge turned round would fail both.
        Assert.All(mesh.Positions.Where(p => p.X < -0.49f), p => Assert.Equal(-0.5f, p.Y, 4));
        Assert.Contains(mesh.Positions, p => p.X > 0.49f && p.Y > 0.49f);
    }

    [Fact]
    public void WorldTrianglesWoundClockwiseFaceOutwardOnceMirrored()
    {
        // A unit cube in the world's convention: each face clockwise seen from outside (left-handed).
        var v = new List<Vector3>();
        // The bits of i choose the side on each axis, lowest bit for x, then y, then z: corner 5,
        // binary 101, is (0.5, −0.5, 0.5).
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        int[] faces =
        {
            0, 2, 3, 1, // −z: seen from −z (from the front), +x is right and +y up; clockwise goes up, right, down
            4, 5, 7, 6, // +z
            0, 4, 6, 2, // −x
            1, 3, 7, 5, // +x
            0, 1, 5, 4, // −y
            2, 6, 7, 3, // +y
        };
        // Each face is split from its first corner, which keeps its winding: 0, 2, 3, 1 becomes 0,
        // 2, 3 and 0, 3, 1.
        var indices = new List<int>();
        for (int f = 0; f < faces.Length; f += 4)
            indices.AddRange(new[] { faces[f], faces[f + 1], faces[f + 2], faces[f], faces[f + 2], faces[f + 3] });

        var mesh = ShapeMeshes.FromWorldTriangles(v, indices);
        AssertFacesOutward(mesh);
        // Kept once a corner, the cube's eight corners are all its smooth twin sends, and every face still faces out.
        var smooth = ShapeMeshes.FromWorldTrianglesSmooth(v, indices);
        Assert.Equal(8, smooth.VertexCount);
        AssertFacesOutward(smooth);
    }

    /// <summary>
    /// Takes the mean of the vertices as the inside, so it suits shapes whose faces all look away
    /// from that point; a hollowed shape could fail though wound correctly. A face counts as
    /// outward when its corners run counter-clockwise seen from outside: (0,0,1), (1,0,1), (0,1,1)
    /// give the normal (0,0,1).
    /// </summary>
    private static void AssertFacesOutward(MeshData mesh)
    {
        Assert.True(mesh.TriangleCount > 0);
        var centre = mesh.Positions.Aggregate(Vector3.Zero, (a, b) => a + b) / mesh.VertexCount;
        int checkedFaces = 0;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A sliver's normal is mostly rounding noise, so it is passed over and not counted.
            if (n.LengthSquared() < 1e-10f) continue;
            var towardsFace = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(n, towardsFace) > 0, $"triangle {i / 3} ({a}, {b}, {c}) faces inward");
            // A vertex normal need only be within 90° of the face's, which leaves room for smooth
            // shading, where faces share one normal.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i + k]], n) > 0, $"triangle {i / 3}: a vertex normal points against its face");
            checkedFaces++;
        }
        // Keeps a mesh made mostly of slivers from passing because its faces were skipped.
        Assert.True(checkedFaces >= mesh.TriangleCount / 2);
    }
}
