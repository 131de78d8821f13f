using System.Numerics;

namespace Stuntline.Desktop.Rendering;

/// <summary>A run of a mesh's triangles that lie in one cell of the ground plan, and the box around them (OpenGL space).</summary>
public readonly record struct MeshCell(int FirstIndex, int IndexCount, Vector3 Min, Vector3 Max);

/// <summary>
/// Orders a mesh's triangles by cells of the ground plan (x along the course, z across it), so the renderer can send
/// only the cells a view may see: a stretch of scenery is mostly out of view even when part of it is in. Cells nearer
/// the track's middle come first and each keeps its triangles in the order they came, so what stands in front is still
/// drawn before what it hides.
/// </summary>
public static class MeshCells
{
    /// <summary>
    /// Reorders <paramref name="indices"/> (three a triangle, into <paramref name="positions"/>) cell by cell, each
    /// triangle in the cell of its middle, and returns the cells in the order their runs now stand.
    /// </summary>
    public static MeshCell[] Sort(List<int> indices, IReadOnlyList<Vector3> positions, float cellX, float cellZ)
    {
        int triangles = indices.Count / 3;
        if (triangles == 0) return [];
        var keys = new (int Band, int Column, int Triangle)[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var middle = (positions[indices[3 * t]] + positions[indices[3 * t + 1]] + positions[indices[3 * t + 2]]) / 3f;
            int band = (int)MathF.Floor(middle.Z / cellZ);
            // Nearest the middle first: bands 0, −1, 1, −2, 2 …
            int rank = band >= 0 ? 2 * band : -2 * band - 1;
            keys[t] = (rank, (int)MathF.Floor(middle.X / cellX), t);
        }
        Array.Sort(keys);
        var sorted = new int[indices.Count];
        var cells = new List<MeshCell>();
        int start = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < triangles; k++)
        {
            if (k > 0 && (keys[k].Band, keys[k].Column) != (keys[k - 1].Band, keys[k - 1].Column))
            {
                cells.Add(new MeshCell(start, 3 * k - start, min, max));
                start = 3 * k;
                min = new(float.MaxValue);
                max = new(float.MinValue);
            }
            for (int corner = 0; corner < 3; corner++)
            {
                int index = indices[3 * keys[k].Triangle + corner];
                sorted[3 * k + corner] = index;
                min = Vector3.Min(min, positions[index]);
                max = Vector3.Max(max, positions[index]);
            }
        }
        cells.Add(new MeshCell(start, 3 * triangles - start, min, max));
        indices.Clear();
        indices.AddRange(sorted);
        return cells.ToArray();
    }
}
