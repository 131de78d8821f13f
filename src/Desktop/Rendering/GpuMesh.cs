using System.Numerics;
using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>Uploads CPU triangles to the graphics card; raylib meshes index with 16 bits, so big ones are split.</summary>
public static class GpuMesh
{
    public const int MaxVertices = 65535;

    /// <param name="dynamic">The corners will be rewritten every frame (<see cref="DynamicBatch"/>).</param>
    public static unsafe Mesh Upload(MeshData data, IReadOnlyList<Color>? colors = null, bool dynamic = false)
    {
        if (data.VertexCount > MaxVertices) throw new ArgumentException($"A mesh can hold {MaxVertices} vertices, not {data.VertexCount}.", nameof(data));
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) indices[i] = (ushort)data.Indices[i];
        if (colors is not null)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<Color>();
            for (int i = 0; i < data.VertexCount; i++) c[i] = colors[i];
        }
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>
    /// Lets go of the CPU's copy of a mesh's corners once they are on the graphics card, for a mesh nothing rewrites or
    /// reads back: a long course's merged stretches hold megabytes of them. The indices stay, since the window library
    /// draws a mesh by its indices only while it still holds them.
    /// </summary>
    public static unsafe void KeepCornersOnCardOnly(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
    }
}
