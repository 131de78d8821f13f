using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The sky: one far quad from the top of the view down to the horizon, from the camera's colour at the top to the
/// haze, drawn after the opaque world with the depth test on so it fills only what nothing else covers. Below the
/// horizon the picture is cleared to the haze colour, as the frame must be cleared anyway, and the land covers most of it.
/// It has a shader of its own that only passes the colour on, without its alpha: the software renderer fills every
/// uncovered pixel with it.
/// </summary>
public sealed unsafe class SkyQuad : IDisposable
{
    private Mesh _mesh;
    private readonly Material _material;
    private readonly bool _ownShader;

    public SkyQuad()
    {
        var data = new MeshData();
        for (int i = 0; i < 4; i++) data.AddVertex(Vector3.Zero, Vector3.UnitZ);
        data.Indices.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
        _mesh = GpuMesh.Upload(data, new[] { Color.White, Color.White, Color.White, Color.White }, dynamic: true);
        _material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(Shaders.OpaqueColourVertex, Shaders.OpaqueColourFragment);
        _ownShader = shader.Id != 0 && Raylib.IsShaderValid(shader);
        if (_ownShader) _material.Shader = shader;
    }

    /// <summary>
    /// Where the horizon crosses the view, from −1 at its bottom edge to 1 at its top, kept between
    /// <see cref="LowestHorizon"/> and <see cref="HighestHorizon"/> so the gradient never shrinks to a band.
    /// </summary>
    public static float HorizonHeight(Vector3 forward, float fov)
    {
        forward = Vector3.Normalize(forward);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float half = fov * MathF.PI / 360f;
        if (MathF.Abs(pitch) >= MathF.PI / 2f - 0.01f) return pitch > 0 ? LowestHorizon : HighestHorizon;
        return Math.Clamp(-MathF.Tan(pitch) / MathF.Tan(half), LowestHorizon, HighestHorizon);
    }

    public const float LowestHorizon = -0.4f, HighestHorizon = 0.6f;

    /// <summary>Places the quad <paramref name="distance"/> ahead of the eye, a little wider than the view, and draws it (OpenGL space).</summary>
    public void Draw(Vector3 eye, Vector3 target, Vector3 up, float fov, float aspect, float distance, Rgba top, Rgba horizon)
    {
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var upward = Vector3.Cross(right, forward);
        float halfHeight = distance * MathF.Tan(fov * MathF.PI / 360f);
        float halfWidth = halfHeight * aspect * 1.05f;
        float topEdge = halfHeight * 1.05f, bottomEdge = halfHeight * HorizonHeight(forward, fov);
        var centre = eye + forward * distance;
        var corners = _mesh.VerticesAs<Vector3>();
        // Top left, bottom left, bottom right, top right: counter-clockwise as the camera sees them.
        corners[0] = centre + upward * topEdge - right * halfWidth;
        corners[1] = centre + upward * bottomEdge - right * halfWidth;
        corners[2] = centre + upward * bottomEdge + right * halfWidth;
        corners[3] = centre + upward * topEdge + right * halfWidth;
        var colors = _mesh.ColorsAs<Color>();
        colors[0] = colors[3] = Colors.Of(top with { A = 255 });
        colors[1] = colors[2] = Colors.Of(horizon with { A = 255 });
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, 4 * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, 4 * sizeof(Color), 0);
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        if (_ownShader) Raylib.UnloadShader(_material.Shader);
    }
}
