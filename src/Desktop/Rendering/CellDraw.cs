using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Draws the cells of a merged mesh that a view may see, as runs of its index buffer in one multi-draw call: the shader's
/// matrices are set once, as the window library sets them for a whole mesh, and the software renderer takes the runs
/// as one draw. Where OpenGL cannot be asked directly the whole mesh is drawn.
/// </summary>
internal static unsafe partial class CellDraw
{
    private const uint Triangles = 0x0004, UnsignedShort = 0x1403;
    private static int[] _counts = new int[16];
    private static nint[] _offsets = new nint[16];
    private static bool _unreachable;

    private static int _runs, _from = -1, _to = -1;

    /// <summary>Draws the cells of <paramref name="chunk"/> that <paramref name="seen"/> may contain; false when none may.</summary>
    public static bool Draw(StaticChunk chunk, Material material, ViewVolume seen)
    {
        foreach (var cell in chunk.Cells)
            if (seen.MayContain(cell.Min, cell.Max)) Add(cell);
        return Flush(chunk, material);
    }

    /// <summary>Takes <paramref name="cell"/> into the next <see cref="Flush"/>; cells next to each other become one run.</summary>
    public static void Add(MeshCell cell)
    {
        if (cell.FirstIndex == _to)
        {
            _to += cell.IndexCount;
            return;
        }
        if (_from >= 0) EndRun();
        _from = cell.FirstIndex;
        _to = _from + cell.IndexCount;
    }

    /// <summary>Draws the cells of <paramref name="chunk"/> taken in since the last flush; false when there were none.</summary>
    public static bool Flush(StaticChunk chunk, Material material)
    {
        if (_from < 0) return false;
        EndRun();
        int runs = _runs;
        _runs = 0;
        _from = _to = -1;
        if (_unreachable || (runs == 1 && _counts[0] == chunk.Mesh.TriangleCount * 3))
        {
            Raylib.DrawMesh(chunk.Mesh, material, Matrix4x4.Identity);
            return true;
        }
        DrawRuns(chunk.Mesh, material, runs);
        return true;
    }

    /// <summary>Closes the run being taken in as the next of the multi-draw.</summary>
    private static void EndRun()
    {
        if (_runs == _counts.Length)
        {
            Array.Resize(ref _counts, _runs * 2);
            Array.Resize(ref _offsets, _runs * 2);
        }
        _counts[_runs] = _to - _from;
        _offsets[_runs] = _from * sizeof(ushort);
        _runs++;
    }

    /// <summary>What the window library's DrawMesh does for a mesh at the identity, but for the runs given.</summary>
    private static void DrawRuns(Mesh mesh, Material material, int runs)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        var colour = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var diffuse = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        SetIfUsed(shader, ShaderLocationIndex.ColorDiffuse, &diffuse, ShaderUniformDataType.Vec4);
        var model = Rlgl.GetMatrixTransform();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        SetMatrixIfUsed(shader, ShaderLocationIndex.MatrixView, view);
        SetMatrixIfUsed(shader, ShaderLocationIndex.MatrixProjection, projection);
        SetMatrixIfUsed(shader, ShaderLocationIndex.MatrixModel, model);
        SetMatrixIfUsed(shader, ShaderLocationIndex.MatrixNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        SetMatrixIfUsed(shader, ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        try
        {
            fixed (int* counts = _counts)
            fixed (nint* offsets = _offsets)
                MultiDrawElements(Triangles, counts, UnsignedShort, offsets, runs);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unreachable = true;
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            return;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static void SetIfUsed(Shader shader, ShaderLocationIndex which, void* value, ShaderUniformDataType type)
    {
        int location = shader.Locs[(int)which];
        if (location != -1) Rlgl.SetUniform(location, value, (int)type, 1);
    }

    private static void SetMatrixIfUsed(Shader shader, ShaderLocationIndex which, Matrix4x4 value)
    {
        int location = shader.Locs[(int)which];
        if (location != -1) Rlgl.SetUniformMatrix(location, value);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glMultiDrawElements")]
    private static partial void MultiDrawElements(uint mode, int* counts, uint type, nint* offsets, int drawCount);
}
