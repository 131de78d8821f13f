using System.Numerics;
using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>A depth picture of the shadow casters as the sun sees them, over a square around their middle.</summary>
public sealed class ShadowMap : IDisposable
{
    private const float Near = 1f, Far = 120f;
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
    /// <summary>The space the last pass covered: only what lies in it can be in shadow.</summary>
    public ViewVolume Covered { get; private set; }
    /// <summary>The middle of the map when the picture was taken (OpenGL space).</summary>
    public Vector3 Focus { get; private set; }
    /// <summary>True when <see cref="Focus"/> was the middle of moving casters, which a later frame may follow.</summary>
    public bool FollowsMoving { get; private set; }
    public bool HasPicture { get; private set; }

    /// <summary>Marks the picture as out of date, when there was nothing to cast a shadow this frame.</summary>
    public void Forget() => HasPicture = false;

    /// <summary>
    /// The sun's view and projection for reading this picture as if its moving casters stood at <paramref name="focus"/>
    /// now: a picture taken a frame ago then still puts the bike's shadow under the bike.
    /// </summary>
    public Matrix4x4 LightViewProjectionFor(Vector3 focus) => Shifted(LightViewProjection, Focus, focus);

    /// <summary>
    /// A view-projection in raylib's layout (column vectors) that takes a point at <paramref name="now"/> to where
    /// <paramref name="viewProjection"/> takes the point at <paramref name="then"/>: what stood there has moved by their difference.
    /// </summary>
    public static Matrix4x4 Shifted(Matrix4x4 viewProjection, Vector3 then, Vector3 now) =>
        viewProjection * Matrix4x4.Transpose(Matrix4x4.CreateTranslation(then - now));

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
    public void Render(Vector3 center, bool followsMoving, Vector3 sunDirection, float extent, Action drawCasters)
    {
        Focus = center;
        FollowsMoving = followsMoving;
        HasPicture = true;
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var light = new Camera3D(center - sunDirection * 60f, center, up, extent, CameraProjection.Orthographic);
        Covered = ViewVolume.Orthographic(light.Position, light.Target, up, extent, extent, Near, Far);
        // A tight depth range keeps the depth comparison's bias small in world units.
        Rlgl.SetClipPlanes(Near, Far);
        Raylib.BeginTextureMode(_target);
        GlDirect.Clear(Color.White);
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

/// <summary>
/// Two shadow maps taken in turns: a frame that draws a picture draws into one while it reads the newest picture drawn
/// in an earlier frame from the other. The software renderer would otherwise hold the frame until the picture it has
/// just been given is finished.
/// </summary>
public sealed class ShadowMapPair : IDisposable
{
    private readonly ShadowMap _first, _second;
    private bool _firstIsDrawn = true;

    private ShadowMapPair(ShadowMap first, ShadowMap second)
    {
        _first = first;
        _second = second;
    }

    public static ShadowMapPair? TryCreate(int size)
    {
        var first = ShadowMap.TryCreate(size);
        if (first is null) return null;
        var second = ShadowMap.TryCreate(size);
        if (second is null)
        {
            first.Dispose();
            return null;
        }
        return new ShadowMapPair(first, second);
    }

    /// <summary>The map a new picture is drawn into.</summary>
    public ShadowMap Drawn => _firstIsDrawn ? _first : _second;
    /// <summary>The map with the newest picture drawn in an earlier frame, which this frame reads.</summary>
    public ShadowMap Read => _firstIsDrawn ? _second : _first;

    /// <summary>After a frame that drew a picture: that picture is the one read from now on.</summary>
    public void Turn() => _firstIsDrawn = !_firstIsDrawn;

    /// <summary>Lets the driver compare depths when both maps are read; false (and both left as they were) where it cannot.</summary>
    public bool TryCompareDepths() => DepthCompare.TryEnable(_first.DepthTextureId) && DepthCompare.TryEnable(_second.DepthTextureId);

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }
}
