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
    private static readonly Vector3 SunDirectionWorld = Vector3.Normalize(new Vector3(0.3f, -1f, 0.55f));
    private static readonly Vector3 SunColor = new(1.0f, 0.95f, 0.85f);
    private static readonly Vector3 AmbientColor = new(0.42f, 0.46f, 0.55f);

    private readonly ShapeLibrary _shapes = new();
    private readonly StaticBatch _static = new();
    private readonly List<MeshVisual> _visuals = new();
    private readonly List<MeshVisual> _statics = new();
    private readonly List<MeshVisual> _dynamics = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly Material _lit;
    private readonly Material _plain;
    private readonly bool _hasLitShader;
    private readonly ShadowMap? _shadows;
    private readonly Texture2D _particle;
    private readonly Dictionary<string, int> _locations = new();

    public SceneRenderer(DebugLog log)
    {
        _plain = Raylib.LoadMaterialDefault();
        _lit = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            log.Warning("The lit shader did not compile on this graphics driver; drawing without lighting.");
        }
        else
        {
            _hasLitShader = true;
            _lit.Shader = shader;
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
        var top = camera?.Background ?? new Rgba(120, 170, 220);
        var horizon = Rgba.Mix(top, Rgba.White, 0.55f);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.Of(top), Colors.Of(horizon));
        if (camera is null) return;

        SortVisuals(runtime);
        _static.Update(_statics, _shapes);

        var sun = RaylibSpace.Point(SunDirectionWorld);
        bool shadowsOn = _shadows is not null && RenderShadows(sun);

        var (eye, target, up) = RaylibSpace.Camera(camera.Eye.Position, camera.Eye.Rotation);
        var view = new Camera3D(eye, target, up, Math.Clamp(camera.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        if (_hasLitShader) SetLighting(sun, eye, Colors.Linear(horizon), shadowsOn);

        SetColor(_lit, Rgba.White);
        foreach (var chunk in _static.Chunks)
        {
            Raylib.DrawMesh(chunk, _lit, Matrix4x4.Identity);
            DrawCalls++;
        }
        foreach (var visual in _dynamics)
        {
            if (_shapes.Resolve(visual) is not { } shape) continue;
            SetColor(_lit, visual.Color);
            Raylib.DrawMesh(shape.Gpu, _lit, Matrix4x4.Transpose(shape.ToWorld));
            DrawCalls++;
        }
        DrawParticles(runtime, view);
        Raylib.EndMode3D();
    }

    private void SortVisuals(Runtime runtime)
    {
        _visuals.Clear();
        _statics.Clear();
        _dynamics.Clear();
        runtime.FindAll(_visuals);
        foreach (var v in _visuals)
        {
            if (!v.IsRunning) continue;
            (v.IsStatic ? _statics : _dynamics).Add(v);
        }
    }

    private bool RenderShadows(Vector3 sun)
    {
        var center = Vector3.Zero;
        int casters = 0;
        foreach (var v in _dynamics)
            if (v.CastsShadow) { center += v.Transform.Position; casters++; }
        foreach (var v in _statics)
            if (v.CastsShadow) { center += v.Transform.Position; casters++; }
        if (casters == 0) return false;
        center = RaylibSpace.Point(center / casters);
        _shadows!.Render(center, sun, ShadowExtent, () =>
        {
            SetColor(_plain, Rgba.White);
            foreach (var list in new[] { _dynamics, _statics })
                foreach (var v in list)
                {
                    if (!v.CastsShadow || _shapes.Resolve(v) is not { } shape) continue;
                    Raylib.DrawMesh(shape.Gpu, _plain, Matrix4x4.Transpose(shape.ToWorld));
                    DrawCalls++;
                }
        });
        return true;
    }

    private void SetLighting(Vector3 sun, Vector3 eye, Vector3 fog, bool shadowsOn)
    {
        var shader = _lit.Shader;
        Raylib.SetShaderValue(shader, Location("sunDirection"), sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Location("sunColor"), SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Location("ambientColor"), AmbientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Location("viewPosition"), eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Location("fogColor"), fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Location("fogDensity"), 0.006f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Location("shadowsOn"), shadowsOn ? 1 : 0, ShaderUniformDataType.Int);
        if (!shadowsOn) return;
        Raylib.SetShaderValueMatrix(shader, Location("lightVP"), _shadows!.LightViewProjection);
        Raylib.SetShaderValue(shader, Location("shadowTexel"), 1f / _shadows.Size, ShaderUniformDataType.Float);
        Rlgl.EnableShader(shader.Id);
        int slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadows.DepthTextureId);
        Rlgl.SetUniform(Location("shadowMap"), &slot, (int)ShaderUniformDataType.Int, 1);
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

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(_lit.Shader, name);
            _locations[name] = loc;
        }
        return loc;
    }

    public void Dispose()
    {
        _static.Dispose();
        _shapes.Dispose();
        _shadows?.Dispose();
        Raylib.UnloadTexture(_particle);
        if (_hasLitShader) Raylib.UnloadShader(_lit.Shader);
    }
}
