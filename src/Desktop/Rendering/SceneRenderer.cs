using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Core;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Graphics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Draws the world as the main camera sees it: a sky gradient, the visuals lit by one sun with shadows
/// and fog, and the particles as camera-facing sprites. Reads the engine's state; changes nothing in it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;
    // Under software rendering the shadow pass costs about what it clears: 1024² kept 60 fps where 2048² did not.
    private const int ShadowMapSize = 1024;
    private const float ShadowExtent = 20f;
    /// <summary>Shadows are cast by what is this near the middle of the view; a bomb far down the course casts none.</summary>
    private const float ShadowReach = 14f;
    /// <summary>Marks a glowing visual in the alpha it is drawn with; the lit shader draws such a colour unlit.</summary>
    public const byte GlowAlpha = 254;
    private static readonly SceneLight DaylightDefaults = new();

    private readonly ShapeLibrary _shapes = new();
    private readonly StaticBatch _static = new();
    private readonly DynamicBatch _movingCasters = new();
    private readonly DynamicBatch _moving = new();
    private readonly SkyQuad _sky = new();
    private Vector3 _shadowCentre;
    private readonly List<MeshVisual> _visuals = new();
    private readonly List<MeshVisual> _statics = new();
    private readonly List<MeshVisual> _translucent = new();
    private readonly List<MeshVisual> _casters = new();
    private readonly List<MeshVisual> _dynamicCasters = new();
    private readonly List<MeshVisual> _dynamicOthers = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly Material _lit;
    private readonly Material _cornerLit;
    private readonly Material _plain;
    private readonly bool _hasLitShader;
    private readonly ShadowMap? _shadows;
    private readonly Texture2D _particle;
    private readonly Dictionary<(uint, string), int> _locations = new();

    public SceneRenderer(DebugLog log)
    {
        _plain = Raylib.LoadMaterialDefault();
        _lit = Raylib.LoadMaterialDefault();
        _cornerLit = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            log.Warning("The lit shader did not compile on this graphics driver; drawing without lighting.");
        }
        else
        {
            _hasLitShader = true;
            _lit.Shader = shader;
            var corners = Raylib.LoadShaderFromMemory(Shaders.CornerLitVertex, Shaders.CornerLitFragment);
            // Without it the faces no shadow reaches are drawn with the full shader, as everything else.
            _cornerLit.Shader = corners.Id != 0 && Raylib.IsShaderValid(corners) ? corners : shader;
            _shadows = ShadowMap.TryCreate(ShadowMapSize);
            if (_shadows is null) log.Warning("This graphics driver cannot render shadow maps; drawing without shadows.");
        }
        // Fade to transparent white, not black, so soft edges do not darken what they cover.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _particle = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Draw calls of the last frame's 3D part: merged course chunks, single visuals, shadow casters, particle batches.</summary>
    public int DrawCalls { get; private set; }
    public int StaticRebuilds => _static.Rebuilds;

    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        var camera = runtime.MainCamera;
        var light = runtime.FindFirst<SceneLight>() ?? DaylightDefaults;
        var top = camera?.Background ?? new Rgba(120, 170, 220);
        var horizon = light.Horizon ?? Rgba.Mix(top, Rgba.White, 0.55f);
        if (camera is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.Of(top), Colors.Of(horizon));
            return;
        }

        SortVisuals(runtime);
        _static.Update(_statics, _shapes);
        _movingCasters.Update(_dynamicCasters, _shapes);
        _moving.Update(_dynamicOthers, _shapes);

        var sun = RaylibSpace.Point(Vector3.Normalize(light.SunDirection));
        var (eye, target, up) = RaylibSpace.Camera(camera.Eye.Position, camera.Eye.Rotation);
        bool shadowsOn = _shadows is not null && RenderShadows(sun, eye, target);

        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        var view = new Camera3D(eye, target, up, fov, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        if (_hasLitShader) SetLighting(light, sun, eye, Colors.Linear(horizon), shadowsOn);

        // Opaque things first, then the sky only where none of them stands, then what is seen through.
        SetColor(_lit, Rgba.White);
        SetColor(_cornerLit, Rgba.White);
        foreach (var (chunk, from, to) in _static.ShadowReceivers)
        {
            // Only the stretches the shadow map reaches need the shadow test.
            bool shaded = shadowsOn && to > _shadowCentre.X - ShadowExtent && from < _shadowCentre.X + ShadowExtent;
            Raylib.DrawMesh(chunk, shaded || !_hasLitShader ? _lit : _cornerLit, Matrix4x4.Identity);
            DrawCalls++;
        }
        foreach (var chunk in _static.Others)
        {
            Raylib.DrawMesh(chunk, _hasLitShader ? _cornerLit : _lit, Matrix4x4.Identity);
            DrawCalls++;
        }
        SetColor(_lit, Rgba.White);
        _movingCasters.Draw(_lit);
        _moving.Draw(_lit);
        DrawCalls += _movingCasters.DrawCount + _moving.DrawCount;
        _sky.Draw(eye, target, up, fov, (float)width / Math.Max(1, height), camera.Far * 0.9f, top, horizon);
        DrawCalls++;
        _translucent.Sort((a, b) => Distance(b, eye).CompareTo(Distance(a, eye)));
        DrawEach(_translucent);
        DrawParticles(runtime, view);
        Raylib.EndMode3D();
    }

    private void DrawEach(List<MeshVisual> visuals)
    {
        foreach (var visual in visuals)
        {
            if (_shapes.Resolve(visual) is not { } shape) continue;
            SetColor(_lit, DrawnColor(visual));
            Raylib.DrawMesh(shape.Gpu, _lit, Matrix4x4.Transpose(shape.ToWorld));
            DrawCalls++;
        }
    }

    /// <summary>The colour a visual is drawn with: its own, with the glow mark in the alpha of an opaque glowing one.</summary>
    public static Rgba DrawnColor(MeshVisual visual) =>
        visual.Glows && visual.Color.A == 255 ? visual.Color with { A = GlowAlpha } : visual.Color;

    private static float Distance(MeshVisual visual, Vector3 eye) => Vector3.DistanceSquared(RaylibSpace.Point(visual.Transform.Position), eye);

    private void SortVisuals(Runtime runtime)
    {
        _visuals.Clear();
        _statics.Clear();
        _translucent.Clear();
        _dynamicCasters.Clear();
        _dynamicOthers.Clear();
        runtime.FindAll(_visuals);
        foreach (var v in _visuals)
        {
            if (!v.IsRunning) continue;
            if (v.IsStatic) _statics.Add(v);
            else if (v.Color.A < 255) _translucent.Add(v);
            else (v.CastsShadow ? _dynamicCasters : _dynamicOthers).Add(v);
        }
    }

    /// <summary>
    /// The shadow map covers the casters near the middle of the view (the bike, a crate it passes), not every caster
    /// on the course; the moving casters go in as their one merged mesh, whatever falls outside the map is clipped.
    /// </summary>
    private bool RenderShadows(Vector3 sun, Vector3 eye, Vector3 target)
    {
        var focus = target;
        _casters.Clear();
        var center = Vector3.Zero;
        int near = 0;
        foreach (var list in new[] { _dynamicCasters, _statics })
            foreach (var v in list)
            {
                if (!v.CastsShadow) continue;
                var at = RaylibSpace.Point(v.Transform.Position);
                if (MathF.Abs(at.X - focus.X) > ShadowReach) continue;
                if (v.IsStatic) _casters.Add(v);
                center += at;
                near++;
            }
        if (near == 0) return false;
        center /= near;
        _shadowCentre = center;
        _shadows!.Render(center, sun, ShadowExtent, () =>
        {
            SetColor(_plain, Rgba.White);
            _movingCasters.Draw(_plain);
            DrawCalls += _movingCasters.DrawCount;
            foreach (var v in _casters)
            {
                if (_shapes.Resolve(v) is not { } shape) continue;
                Raylib.DrawMesh(shape.Gpu, _plain, Matrix4x4.Transpose(shape.ToWorld));
                DrawCalls++;
            }
        });
        return true;
    }

    private void SetLighting(SceneLight light, Vector3 sun, Vector3 eye, Vector3 fog, bool shadowsOn)
    {
        foreach (var shader in _cornerLit.Shader.Id == _lit.Shader.Id ? new[] { _lit.Shader } : new[] { _lit.Shader, _cornerLit.Shader })
        {
            Raylib.SetShaderValue(shader, Location(shader, "sunDirection"), sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "sunColor"), Colors.Linear(light.Sun), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "ambientColor"), Colors.Linear(light.Ambient), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "viewPosition"), eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "fogColor"), fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "fogDensity"), 0.006f, ShaderUniformDataType.Float);
        }
        var lit = _lit.Shader;
        Raylib.SetShaderValue(lit, Location(lit, "shadowsOn"), shadowsOn ? 1 : 0, ShaderUniformDataType.Int);
        if (!shadowsOn) return;
        Raylib.SetShaderValueMatrix(lit, Location(lit, "lightVP"), _shadows!.LightViewProjection);
        Raylib.SetShaderValue(lit, Location(lit, "shadowTexel"), 1f / _shadows.Size, ShaderUniformDataType.Float);
        Rlgl.EnableShader(lit.Id);
        int slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadows.DepthTextureId);
        Rlgl.SetUniform(Location(lit, "shadowMap"), &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawParticles(Runtime runtime, Camera3D view)
    {
        _effects.Clear();
        runtime.FindAll(_effects);
        bool any = false;
        foreach (var effect in _effects)
        {
            if (!effect.IsRunning || effect.ParticleCount == 0) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Alpha);
            }
            foreach (ref readonly var p in effect.Particles)
                Raylib.DrawBillboard(view, _particle, RaylibSpace.Point(p.Position), effect.SizeAt(p), Colors.Of(effect.ColorAt(p)));
        }
        if (!any) return;
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private static void SetColor(Material material, Rgba color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.Of(color);

    private int Location(Shader shader, string name)
    {
        if (!_locations.TryGetValue((shader.Id, name), out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            _locations[(shader.Id, name)] = loc;
        }
        return loc;
    }

    public void Dispose()
    {
        _static.Dispose();
        _movingCasters.Dispose();
        _moving.Dispose();
        _sky.Dispose();
        _shapes.Dispose();
        _shadows?.Dispose();
        Raylib.UnloadTexture(_particle);
        if (_hasLitShader)
        {
            if (_cornerLit.Shader.Id != _lit.Shader.Id) Raylib.UnloadShader(_cornerLit.Shader);
            Raylib.UnloadShader(_lit.Shader);
        }
    }
}
