using System.Numerics;
using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>A depth picture of the shadow casters as the sun sees them, over a square around their middle.</summary>
public sealed class ShadowMap : IDisposable
{
    private RenderTexture2D _target;

    private ShadowMap(RenderTexture2D target, int size)
    {
        _target = target;
        Size = size;
    }

    public int Size { get; }
    public uint DepthTextureId => _target.Depth.Id;
    /// <summary>The sun's view and projection of the last pass, in raylib's layout.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Null when the graphics driver cannot render into a depth texture.</summary>
    public static ShadowMap? TryCreate(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return null;
        target.Texture.Width = size;
        target.Texture.Height = size;
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            Rlgl.UnloadFramebuffer(target.Id);
            return null;
        }
        return new ShadowMap(target, size);
    }

    /// <summary>Renders <paramref name="drawCasters"/> from the sun, over a square <paramref name="extent"/> wide centred on <paramref name="center"/> (OpenGL space).</summary>
    public void Render(Vector3 center, Vector3 sunDirection, float extent, Action drawCasters)
    {
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var light = new Camera3D(center - sunDirection * 60f, center, up, extent, CameraProjection.Orthographic);
        // A tight depth range keeps the depth comparison's bias small in world units.
        Rlgl.SetClipPlanes(1.0, 120.0);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(light);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        drawCasters();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        LightViewProjection = Raymath.MatrixMultiply(view, projection);
    }

    public void Dispose()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        _target = default;
    }
}
