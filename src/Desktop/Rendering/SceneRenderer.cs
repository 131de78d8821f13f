using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Core;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Draws the world as the main camera sees it: a sky gradient, the visuals lit by one sun with shadows
/// and fog, and the particles as camera-facing sprites. Reads the engine's state; changes nothing in it.
/// Under software rendering every corner sent and every pixel filled costs time, so the course is merged and
/// only the stretches in view are sent, opaque things are drawn without blending, and only the track near the
/// bike pays for the shadow test.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;
    // Under software rendering the shadow pass costs about what it clears; 512² over 10 m gives 2 cm texels.
    private const int ShadowMapSize = 512;
    /// <summary>The shadow map's side: the bike and what it rides past; a bomb far down the course casts none.</summary>
    private const float ShadowExtent = 10f;
    /// <summary>Marks a glowing visual in the alpha it is drawn with; the lit shader draws such a colour unlit.</summary>
    public const byte GlowAlpha = 254;
    private static readonly SceneLight DaylightDefaults = new();

    private readonly ShapeLibrary _shapes = new();
    private readonly StaticBatch _static = new();
    private readonly DynamicBatch _movingCasters = new();
    /// <summary>The same visuals made coarser, for the shadow map, without the parts inside others (a wheel's spokes).</summary>
    private readonly DynamicBatch _shadowCasters = new(ShapeDetail.Shadow, depthOnly: true, dropEnclosed: true, enclosedTolerance: ShapeLibrary.ShadowTolerance);
    /// <summary>A shape that moved less than a texel of the map since its picture was drawn is not drawn again.</summary>
    private const float ShadowTexel = ShadowExtent / ShadowMapSize;
    private readonly CasterPose _casterPose = new();
    private int _posedAtRebuild = -1;
    private Vector3 _posedSun;
    private bool _drewShadowsLastFrame;
    private readonly DynamicBatch _moving = new();
    private readonly SkyQuad _sky = new();
    private readonly List<MeshVisual> _visuals = new();
    private readonly List<StaticChunk> _seenScenery = new();
    private readonly List<MeshVisual> _statics = new();
    private readonly List<MeshVisual> _translucent = new();
    /// <summary>See-through visuals of one object with many parts (the ghost of a best run): drawn as one mesh.</summary>
    private readonly DynamicBatch _seeThrough = new();
    private readonly List<MeshVisual> _seeThroughParts = new();
    private int _scenesLoaded;
    private readonly Dictionary<Stuntline.Engine.Core.Transform, int> _translucentPerRoot = new();
    /// <summary>From this many see-through parts under one root on, they go into one mesh instead of a draw each.</summary>
    private const int SeeThroughBatchFrom = 8;
    private readonly List<MeshVisual> _dynamicCasters = new();
    private readonly List<MeshVisual> _dynamicOthers = new();
    private readonly List<ParticleEffect> _effects = new();
    /// <summary>The lit shader for what is seen through (the ghost, see-through parts).</summary>
    private readonly Material _lit;
    /// <summary>The lit shader for what is drawn without blending: no alpha to carry across its faces.</summary>
    private readonly Material _opaque;
    private readonly Material _shadowedLit;
    private readonly Material _plain;
    private readonly bool _hasLitShader;
    private ShadowMapPair? _shadows;
    private Shader[]? _litShaders;
    private Vector3 _shadowFocus;
    private (Vector3 Min, Vector3 Max)? _casters;
    /// <summary>The track's cells that a shadow may fall on this frame: which mesh, which of its cells.</summary>
    private readonly List<(int Chunk, int Cell)> _shaded = new();
    private const float FootprintRoom = 0.3f;
    private readonly Texture2D _particle;
    private readonly Dictionary<(uint, string), int> _locations = new();
    // Made once: a lambda over this frame's eye or shadow map would be an allocation every frame.
    private readonly Comparison<StaticChunk> _nearerFirst;
    private readonly Comparison<MeshVisual> _fartherFirst;
    private readonly Action _drawShadowCasters;
    private Vector3 _eye;
    private int _sweptAt;

    public SceneRenderer(DebugLog log)
    {
        _nearerFirst = (a, b) => Gap(a, _eye).CompareTo(Gap(b, _eye));
        _fartherFirst = (a, b) => Distance(b, _eye).CompareTo(Distance(a, _eye));
        _drawShadowCasters = DrawShadowCasters;
        _plain = Raylib.LoadMaterialDefault();
        _lit = Raylib.LoadMaterialDefault();
        _opaque = Raylib.LoadMaterialDefault();
        _shadowedLit = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.CornerColourFragment);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            log.Warning("The lit shader did not compile on this graphics driver; drawing without lighting.");
        }
        else
        {
            _hasLitShader = true;
            _lit.Shader = shader;
            var opaque = Raylib.LoadShaderFromMemory(Shaders.OpaqueLitVertex, Shaders.OpaqueColourFragment);
            _opaque.Shader = opaque.Id != 0 && Raylib.IsShaderValid(opaque) ? opaque : shader;
            _shadowedLit.Shader = shader;
            _shadows = ShadowMapPair.TryCreate(ShadowMapSize);
            if (_shadows is null) log.Warning("This graphics driver cannot render shadow maps; drawing without shadows.");
            else if (ShadowShader(_shadows) is { } shadowed) _shadowedLit.Shader = shadowed;
            else
            {
                log.Warning("The shadow shader did not compile on this graphics driver; drawing without shadows.");
                _shadows.Dispose();
                _shadows = null;
            }
        }
        // Fade to transparent white, not black, so soft edges do not darken what they cover.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _particle = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Draw calls of the last frame's 3D part: merged course chunks, single visuals, shadow casters, particle batches.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Set after the first picture: the next picture with a camera draws one particle that cannot be seen. The software
    /// renderer compiles a program of its own for each new combination of shader, texture and blending the first time
    /// it is drawn; without a cached copy the particles' took 27-43 ms inside the frame of a ride's first puff of dust.
    /// </summary>
    public bool PrimeParticles { get; set; }
    public int StaticRebuilds => _static.Rebuilds;

    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        ForgetLeftScene(runtime);
        var camera = runtime.MainCamera;
        var light = runtime.FindFirst<SceneLight>() ?? DaylightDefaults;
        var top = camera?.Background ?? new Rgba(120, 170, 220);
        var horizon = light.Horizon ?? Rgba.Mix(top, Rgba.White, 0.55f);
        if (camera is null)
        {
            GlDirect.Clear(Color.Black);
            Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.Of(top), Colors.Of(horizon));
            return;
        }

        SortVisuals(runtime);
        _static.Update(_statics, _shapes);
        // A new course came in (the still visuals were merged again): what the last one alone used can go.
        if (_static.Rebuilds != _sweptAt)
        {
            _sweptAt = _static.Rebuilds;
            _shapes.KeepOnly(_visuals);
        }
        _movingCasters.Update(_dynamicCasters, _shapes);
        _moving.Update(_dynamicOthers, _shapes);
        if (_seeThroughParts.Count > 0) _seeThrough.Update(_seeThroughParts, _shapes);

        var sun = RaylibSpace.Point(Vector3.Normalize(light.SunDirection));
        var (eye, target, up) = RaylibSpace.Camera(camera.Eye.Position, camera.Eye.Rotation);
        _eye = eye;
        bool shadowsOn = _shadows is not null && RenderShadows(sun, target) && _shadows.Read.HasPicture;

        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        var view = new Camera3D(eye, target, up, fov, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        // Under the sky's quad the haze shows where nothing stands.
        GlDirect.Clear(Colors.Of(horizon with { A = 255 }));
        Raylib.BeginMode3D(view);
        if (_hasLitShader) SetLighting(light, sun, eye, Colors.Linear(horizon), shadowsOn);

        // Opaque things first, near before far, then the sky only where none of them stands, then what is seen through.
        float aspect = (float)width / Math.Max(1, height);
        var viewProjection = Matrix4x4.CreateLookAt(eye, target, up)
            * Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, camera.Near, camera.Far);
        var seen = new ViewVolume(viewProjection);
        SetColor(_opaque, Rgba.White);
        SetColor(_shadowedLit, Rgba.White);
        // Nothing opaque needs blending, and blending makes the software renderer read back every pixel it writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var chunk in _static.ShadowReceivers)
            if (seen.MayContain(chunk.Min, chunk.Max) && CellDraw.Draw(chunk, _opaque, seen)) DrawCalls++;
        _seenScenery.Clear();
        foreach (var chunk in _static.Others)
            if (seen.MayContain(chunk.Min, chunk.Max)) _seenScenery.Add(chunk);
        // Near before far, of each stretch only the cells in view; the land toward the horizon last, behind everything
        // it could be hidden by.
        _seenScenery.Sort(_nearerFirst);
        foreach (var chunk in _seenScenery)
            if (CellDraw.Draw(chunk, _opaque, seen)) DrawCalls++;
        foreach (var chunk in _static.Horizon)
            if (seen.MayContain(chunk.Min, chunk.Max) && CellDraw.Draw(chunk, _opaque, seen)) DrawCalls++;
        SetColor(_opaque, Rgba.White);
        _movingCasters.Draw(_opaque, seen);
        _moving.Draw(_opaque, seen);
        DrawCalls += _movingCasters.DrawCount + _moving.DrawCount;
        if (shadowsOn) DrawShadowsOnTrack(sun, seen, viewProjection, width, height);
        _sky.Draw(eye, target, up, fov, aspect, camera.Far * 0.9f, top, horizon);
        DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        SetColor(_lit, Rgba.White);
        _translucent.Sort(_fartherFirst);
        DrawEach(_translucent);
        if (_seeThroughParts.Count > 0)
        {
            _seeThrough.Draw(_lit, seen);
            DrawCalls += _seeThrough.DrawCount;
        }
        DrawParticles(runtime, view);
        Raylib.EndMode3D();
    }

    /// <summary>The visuals the moving batches hold whose objects are gone (for tests of what a level load leaves behind).</summary>
    public int HeldGone => _movingCasters.HeldGone + _shadowCasters.HeldGone + _moving.HeldGone + _seeThrough.HeldGone;

    /// <summary>
    /// Once a new scene came in, the moving batches let go of the last one's: a batch is built again only when it is next
    /// given visuals, and the see-through one and the shadow casters' may not be for a long while (a course with no ghost,
    /// the menu), each holding through its visuals' objects the whole scene that was left, some megabytes of a long course.
    /// </summary>
    private void ForgetLeftScene(Runtime runtime)
    {
        if (runtime.Scenes.LoadCount == _scenesLoaded) return;
        _scenesLoaded = runtime.Scenes.LoadCount;
        _movingCasters.Forget();
        _shadowCasters.Forget();
        _moving.Forget();
        _seeThrough.Forget();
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

    /// <summary>
    /// The track's faces where the casters' shadows can fall drawn once more over their plain selves, now with the
    /// shadow test, and only on the pixels that can show a shadow: the test is the dearest per-pixel work there is, and
    /// most of the track in view lies in full sun. Both lit vertex shaders place corners alike, so the second drawing
    /// passes the depth test exactly where the first one is seen.
    /// </summary>
    private void DrawShadowsOnTrack(Vector3 sun, ViewVolume seen, Matrix4x4 viewProjection, int width, int height)
    {
        if (_casters is not { } casters) return;
        _shaded.Clear();
        int left = width, bottom = height, right = 0, top = 0;
        var chunks = _static.ShadowReceivers;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (ShadowFootprint.OnChunk(casters.Min, casters.Max, sun, chunk.Min, chunk.Max, 3 * ShadowExtent) is null) continue;
            for (int i = 0; i < chunk.Cells.Length; i++)
            {
                var cell = chunk.Cells[i];
                if (ShadowFootprint.OnChunk(casters.Min, casters.Max, sun, cell.Min, cell.Max, 3 * ShadowExtent) is not { } part) continue;
                if (!seen.MayContain(cell.Min, cell.Max)) continue;
                var pixels = ShadowFootprint.OnScreen(part.Min, part.Max, viewProjection, width, height);
                if (pixels.IsEmpty) continue;
                _shaded.Add((c, i));
                left = Math.Min(left, pixels.X);
                bottom = Math.Min(bottom, pixels.Y);
                right = Math.Max(right, pixels.X + pixels.Width);
                top = Math.Max(top, pixels.Y + pixels.Height);
            }
        }
        if (_shaded.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, bottom, right - left, top - bottom);
        Rlgl.DisableDepthMask();
        // The cells of each mesh as one draw.
        for (int k = 0; k < _shaded.Count; k++)
        {
            var (c, i) = _shaded[k];
            CellDraw.Add(chunks[c].Cells[i]);
            if (k + 1 < _shaded.Count && _shaded[k + 1].Chunk == c) continue;
            if (CellDraw.Flush(chunks[c], _shadowedLit)) DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The box around what this frame's shadow map was drawn with (the moving casters and the still ones along it),
    /// with a little room; null when it holds no caster.
    /// </summary>
    private (Vector3 Min, Vector3 Max)? CasterBox(Vector3 center)
    {
        float from = center.X - ShadowExtent, to = center.X + ShadowExtent;
        _shadowCasters.BoundsAlong(from, to, out var min, out var max);
        foreach (var chunk in _static.ShadowCasters)
        {
            if (chunk.Max.X < from || chunk.Min.X > to) continue;
            min = Vector3.Min(min, chunk.Min);
            max = Vector3.Max(max, chunk.Max);
        }
        if (min.X > max.X) return null;
        // A frame-old picture is shifted to where the bike is now, and its shadow has a soft edge: room all round.
        var room = new Vector3(FootprintRoom);
        return (min - room, max + room);
    }

    /// <summary>
    /// The shader for the track under the bike: one lookup with the driver comparing depths where it can, four
    /// comparisons of our own where it cannot.
    /// </summary>
    private static Shader? ShadowShader(ShadowMapPair maps)
    {
        var compared = Raylib.LoadShaderFromMemory(Shaders.ShadowedLitVertex, Shaders.ComparedShadowLitFragment);
        if (compared.Id != 0 && Raylib.IsShaderValid(compared))
        {
            if (maps.TryCompareDepths()) return compared;
            Raylib.UnloadShader(compared);
        }
        var tapped = Raylib.LoadShaderFromMemory(Shaders.ShadowedLitVertex, Shaders.ShadowedLitFragment);
        return tapped.Id != 0 && Raylib.IsShaderValid(tapped) ? tapped : null;
    }

    /// <summary>The colour a visual is drawn with: its own, with the glow mark in the alpha of an opaque glowing one.</summary>
    public static Rgba DrawnColor(MeshVisual visual) =>
        visual.Glows && visual.Color.A == 255 ? visual.Color with { A = GlowAlpha } : visual.Color;

    /// <summary>How far along the course a chunk's box lies from the eye; zero when the eye is level with it.</summary>
    private static float Gap(StaticChunk chunk, Vector3 eye) => MathF.Max(0f, MathF.Max(chunk.Min.X - eye.X, eye.X - chunk.Max.X));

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
        GatherSeeThroughGroups();
    }

    /// <summary>Moves the see-through parts of any root that has many of them out of the one-by-one list into the see-through mesh.</summary>
    private void GatherSeeThroughGroups()
    {
        _seeThroughParts.Clear();
        _translucentPerRoot.Clear();
        foreach (var v in _translucent)
        {
            var root = v.Transform.Root;
            _translucentPerRoot[root] = _translucentPerRoot.GetValueOrDefault(root) + 1;
        }
        for (int i = _translucent.Count - 1; i >= 0; i--)
        {
            var v = _translucent[i];
            if (_translucentPerRoot[v.Transform.Root] < SeeThroughBatchFrom) continue;
            _seeThroughParts.Add(v);
            _translucent.RemoveAt(i);
        }
        // In the order found, so the mesh is built once and only placed anew after.
        _seeThroughParts.Reverse();
    }

    /// <summary>
    /// The shadow map covers the moving casters (the bike) and the still ones near them (a crate it passes), not every
    /// caster on the course; the moving casters go in as their one merged mesh, whatever falls outside the map is clipped.
    /// Without moving casters in view the map follows the middle of the view.
    /// </summary>
    private bool RenderShadows(Vector3 sun, Vector3 target)
    {
        var center = Vector3.Zero;
        int moving = 0;
        foreach (var v in _dynamicCasters)
        {
            var at = RaylibSpace.Point(v.Transform.Position);
            if (MathF.Abs(at.X - target.X) > ShadowExtent) continue;
            center += at;
            moving++;
        }
        center = moving > 0 ? center / moving : target;
        // The picture drawn last frame is the newest now, and is read until another is drawn.
        if (_drewShadowsLastFrame) _shadows!.Turn();
        _drewShadowsLastFrame = false;
        // The newest picture is read where the bike stands now; still casters alone need no shift.
        _shadowFocus = moving > 0 && _shadows!.Read.FollowsMoving ? center : _shadows!.Read.Focus;
        bool stillCasters = false;
        foreach (var c in _static.ShadowCasters)
            stillCasters |= c.Max.X > center.X - ShadowExtent && c.Min.X < center.X + ShadowExtent;
        if (moving == 0 && !stillCasters)
        {
            _shadows.Read.Forget();
            return false;
        }
        _shadowCasters.Update(_dynamicCasters, _shapes);
        if (PictureOutOfDate(center, sun, stillCasters))
        {
            _shadows.Drawn.Render(center, moving > 0, sun, ShadowExtent, _drawShadowCasters);
            _drewShadowsLastFrame = true;
            _casterPose.Keep();
            _posedAtRebuild = _shadowCasters.Rebuilds;
            _posedSun = sun;
        }
        _casters = CasterBox(center);
        return true;
    }

    /// <summary>
    /// Whether the newest picture no longer shows the casters as they stand: it is shifted to follow them, so it does
    /// while their shapes hold to within a texel of the map around its focus. Still casters move against that focus as
    /// the bike rides past, so with any in the map, and whenever the casters or the sun change, a picture is drawn each frame.
    /// </summary>
    private bool PictureOutOfDate(Vector3 center, Vector3 sun, bool stillCasters)
    {
        _casterPose.Clear();
        _shadowCasters.PoseAlong(center.X - ShadowExtent, center.X + ShadowExtent, center, _casterPose);
        return !_shadows!.Read.HasPicture || stillCasters || _shadowCasters.Rebuilds != _posedAtRebuild || sun != _posedSun
            || _casterPose.Differs(ShadowTexel);
    }

    private void DrawShadowCasters()
    {
        var map = _shadows!.Drawn;
        SetColor(_plain, Rgba.White);
        _shadowCasters.Draw(_plain, map.Covered);
        DrawCalls += _shadowCasters.DrawCount;
        foreach (var chunk in _static.ShadowCasters)
        {
            if (!map.Covered.MayContain(chunk.Min, chunk.Max)) continue;
            Raylib.DrawMesh(chunk.Mesh, _plain, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    private void SetLighting(SceneLight light, Vector3 sun, Vector3 eye, Vector3 fog, bool shadowsOn)
    {
        foreach (var shader in LitShaders())
        {
            Raylib.SetShaderValue(shader, Location(shader, "sunDirection"), sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "sunColor"), Colors.Linear(light.Sun), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "ambientColor"), Colors.Linear(light.Ambient), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "viewPosition"), eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "fogColor"), fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Location(shader, "fogDensity"), 0.006f, ShaderUniformDataType.Float);
        }
        if (!shadowsOn) return;
        var shadowed = _shadowedLit.Shader;
        var read = _shadows!.Read;
        Raylib.SetShaderValueMatrix(shadowed, Location(shadowed, "lightVP"), read.LightViewProjectionFor(_shadowFocus));
        Raylib.SetShaderValue(shadowed, Location(shadowed, "shadowTexel"), 1f / read.Size, ShaderUniformDataType.Float);
        int slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(read.DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableShader(shadowed.Id);
        Rlgl.SetUniform(Location(shadowed, "shadowMap"), &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    /// <summary>Each distinct shader that takes the sun, the ambient light and the fog.</summary>
    private Shader[] LitShaders() => _litShaders ??= new[] { _lit.Shader, _opaque.Shader, _shadowedLit.Shader }.DistinctBy(shader => shader.Id).ToArray();

    private void DrawParticles(Runtime runtime, Camera3D view)
    {
        _effects.Clear();
        runtime.FindAll(_effects);
        bool any = false;
        foreach (var effect in _effects)
        {
            if (!effect.IsRunning || effect.ParticleCount == 0) continue;
            if (!any) any = BeginParticles();
            foreach (ref readonly var p in effect.Particles)
                Raylib.DrawBillboard(view, _particle, RaylibSpace.Point(p.Position), effect.SizeAt(p), Colors.Of(effect.ColorAt(p)));
        }
        if (PrimeParticles)
        {
            PrimeParticles = false;
            if (!any) any = BeginParticles();
            // Wholly transparent: blended, it leaves every pixel as it was.
            Raylib.DrawBillboard(view, _particle, view.Target, 0.1f, new Color(255, 255, 255, 0));
        }
        if (!any) return;
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private static bool BeginParticles()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        return true;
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
        _shadowCasters.Dispose();
        _seeThrough.Dispose();
        _moving.Dispose();
        _sky.Dispose();
        _shapes.Dispose();
        _shadows?.Dispose();
        Raylib.UnloadTexture(_particle);
        if (_hasLitShader)
            foreach (var shader in LitShaders()) Raylib.UnloadShader(shader);
    }
}
