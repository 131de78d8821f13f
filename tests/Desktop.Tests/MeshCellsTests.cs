using System.Numerics;
using Stuntline.Desktop.Rendering;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The renderer sends only the cells of a merged stretch that the camera may see, by their boxes: a triangle left out of
/// its cell's run, or a box that misses a corner, makes scenery vanish at the edge of the view.
/// </summary>
public sealed class MeshCellsTests
{
    /// <summary>A small triangle at (x, z) in the ground plan, its corners shared with no other.</summary>
    private static void Triangle(List<Vector3> positions, List<int> indices, float x, float z, float size = 1f)
    {
        int first = positions.Count;
        positions.Add(new Vector3(x, 0, z));
        positions.Add(new Vector3(x + size, 2, z));
        positions.Add(new Vector3(x, 0, z + size));
        indices.AddRange([first, first + 1, first + 2]);
    }

    private static (List<Vector3> Positions, List<int> Indices) Scatter(int count, int seed)
    {
        var random = new Random(seed);
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < count; i++) Triangle(positions, indices, random.Next(-60, 60), random.Next(-100, 300), 1 + random.Next(12));
        return (positions, indices);
    }

    private static List<(int, int, int)> TrianglesOf(List<int> indices) =>
        Enumerable.Range(0, indices.Count / 3).Select(t => (indices[3 * t], indices[3 * t + 1], indices[3 * t + 2])).ToList();

    [Theory]
    [InlineData(1, 10f, 15f)]
    [InlineData(2, 50f, 60f)]
    [InlineData(3, 3f, 3f)]
    public void EveryTriangleIsKeptOnceInARunWhoseBoxHoldsIt(int seed, float cellX, float cellZ)
    {
        var (positions, indices) = Scatter(300, seed);
        var before = TrianglesOf(indices);

        var cells = MeshCells.Sort(indices, positions, cellX, cellZ);

        Assert.Equal(before.OrderBy(t => t), TrianglesOf(indices).OrderBy(t => t));
        int next = 0;
        foreach (var cell in cells)
        {
            Assert.Equal(next, cell.FirstIndex);
            Assert.True(cell.IndexCount > 0 && cell.IndexCount % 3 == 0);
            next += cell.IndexCount;
            for (int i = cell.FirstIndex; i < cell.FirstIndex + cell.IndexCount; i++)
            {
                var p = positions[indices[i]];
                Assert.True(p == Vector3.Clamp(p, cell.Min, cell.Max), $"corner {p} outside its cell's box {cell.Min}…{cell.Max}");
            }
        }
        Assert.Equal(indices.Count, next);
    }

    [Fact]
    public void CellsNearerTheTracksMiddleComeFirstAndEachKeepsItsOrder()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        Triangle(positions, indices, 0, 40);   // far behind
        Triangle(positions, indices, 0, 1);    // at the middle
        Triangle(positions, indices, 0, -20);  // in front
        Triangle(positions, indices, 2, 3);    // at the middle, after the other one there

        var cells = MeshCells.Sort(indices, positions, 10f, 15f);

        Assert.Equal(3, cells.Length);
        var zs = TrianglesOf(indices).Select(t => positions[t.Item1]).Select(p => (p.X, p.Z)).ToArray();
        Assert.Equal(new[] { (0f, 1f), (2f, 3f), (0f, -20f), (0f, 40f) }, zs);
    }

    [Fact]
    public void NothingToSortGivesNoCells()
    {
        Assert.Empty(MeshCells.Sort(new List<int>(), new List<Vector3>(), 10f, 15f));
    }
}
