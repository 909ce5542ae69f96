using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// Draws the engine's scene under its main camera: sky, every active mesh renderer lit by the sun and the nearest
/// spot and point lights, then the extra 3D passes (particles), all in OpenGL axes.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly Shader _lit;
    private readonly Shader _sky;
    private RlMaterial _material;
    private RlMaterial _skyMaterial;
    private readonly Shader _water;
    private RlMaterial _waterMaterial;
    private readonly int _locWaterViewProj, _locWaterViewPos, _locWaterBase, _locWaterAmbient, _locWaterFlash, _locWaterHorizon,
        _locWaterZenith, _locWaterFogColor, _locWaterFogDensity, _locWaterTime, _locWaterHas;
    private Matrix4x4 _viewProj;
    private float _time;
    private readonly RlMesh[] _skyMesh;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Matrix4x4> _models = new();
    // Per collected renderer, the sub-meshes a static buffer draws instead (one bit each).
    private readonly List<ulong> _batched = new();
    private readonly StaticBatches _static = new();
    private readonly DecalLayer _decals = new();
    // Index among the collected renderers before which the marks' picture is drawn (-1: none this frame).
    private int _decalSlot = -1;
    private readonly Material _batchMaterial = new();
    private readonly List<Light> _lights = new();
    private Camera? _camera;

    private readonly int _locBase, _locEmission, _locUv, _locUnlit, _locAmbient, _locSunDir, _locSunColor,
        _locLightCount, _locLightPos, _locLightDir, _locLightColor, _locViewPos, _locFogColor, _locFogDensity, _locFlashAmbient,
        _locZenith, _locHorizon, _locStars, _locBelow, _locGlow, _locMoonDir, _locMoonSize, _locMoonColor, _locClouds, _locSkyFlash, _locPremultiplied;

    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly float[] _lightDist = new float[Shaders.MaxLights];
    private int _lightCount;
    private Vector3 _sunDir;
    private Vector3 _sunColor;
    private Vector3 _flashAmbient;

    /// <summary>
    /// Share of every point light's colour × intensity that lights the whole place, past its range: a burst's flash
    /// reaches the far hills and the town a little, in its colour.
    /// </summary>
    public const float FlashReach = 0.012f;

    /// <summary>How much of that far flash the sky shows, strongest low over the horizon.</summary>
    public const float SkyFlashShare = 0.5f;

    /// <param name="passes">The extra 3D passes to draw after the scene (kept by the caller; a new list when none).</param>
    public SceneRenderer(List<I3DPass>? passes = null)
    {
        Passes = passes ?? new List<I3DPass>();
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _locBase = Raylib.GetShaderLocation(_lit, "baseColor");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locUv = Raylib.GetShaderLocation(_lit, "uvTransform");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambient");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locLightCount = Raylib.GetShaderLocation(_lit, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_lit, "lightPosRange");
        _locLightDir = Raylib.GetShaderLocation(_lit, "lightDirCos");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_lit, "fogDensity");
        _locFlashAmbient = Raylib.GetShaderLocation(_lit, "flashAmbient");
        _locPremultiplied = Raylib.GetShaderLocation(_lit, "premultiplied");
        _locZenith = Raylib.GetShaderLocation(_sky, "zenith");
        _locHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _locStars = Raylib.GetShaderLocation(_sky, "starDensity");
        _locBelow = Raylib.GetShaderLocation(_sky, "below");
        _locGlow = Raylib.GetShaderLocation(_sky, "horizonGlow");
        _locMoonDir = Raylib.GetShaderLocation(_sky, "moonDir");
        _locMoonSize = Raylib.GetShaderLocation(_sky, "moonSize");
        _locMoonColor = Raylib.GetShaderLocation(_sky, "moonColor");
        _locClouds = Raylib.GetShaderLocation(_sky, "cloudCover");
        _locSkyFlash = Raylib.GetShaderLocation(_sky, "flash");
        _water = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.WaterFragment);
        _locWaterViewProj = Raylib.GetShaderLocation(_water, "viewProj");
        _locWaterViewPos = Raylib.GetShaderLocation(_water, "viewPos");
        _locWaterBase = Raylib.GetShaderLocation(_water, "baseColor");
        _locWaterAmbient = Raylib.GetShaderLocation(_water, "ambient");
        _locWaterFlash = Raylib.GetShaderLocation(_water, "flashAmbient");
        _locWaterHorizon = Raylib.GetShaderLocation(_water, "skyHorizon");
        _locWaterZenith = Raylib.GetShaderLocation(_water, "skyZenith");
        _locWaterFogColor = Raylib.GetShaderLocation(_water, "fogColor");
        _locWaterFogDensity = Raylib.GetShaderLocation(_water, "fogDensity");
        _locWaterTime = Raylib.GetShaderLocation(_water, "time");
        _locWaterHas = Raylib.GetShaderLocation(_water, "hasReflection");
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _skyMesh = _cache.GetMesh(MeshFactory.Sphere(1f, 32, 16));
    }

    public List<I3DPass> Passes { get; }

    /// <summary>For measuring only: which parts of the scene are drawn (the merged buffers, the other renderers, the sky).</summary>
    internal bool DrawMerged { get; set; } = true;
    internal bool DrawSeparate { get; set; } = true;
    internal bool DrawSkyDome { get; set; } = true;

    /// <summary>
    /// Whether parts that stand still are drawn merged (opaque parts by look, marks on the ground as one picture); off
    /// draws every part on its own, for comparing.
    /// </summary>
    internal bool Merging { get; set; } = true;

    /// <summary>Marks on the ground drawn as one picture in the last frame.</summary>
    internal int MergedMarks => _decals.Count;

    /// <summary>The merged buffers of the last collected world.</summary>
    internal StaticBatches Merged => _static;

    /// <summary>Renderers (and their sub-mesh bits left to buffers) collected for separate draws in the last frame.</summary>
    internal int SeparateCount => _renderers.Count;

    /// <summary>The renderers collected for separate draws in the last frame.</summary>
    internal IReadOnlyList<MeshRenderer> Separate => _renderers;

    /// <summary>The sky settings found by the last <see cref="Collect"/>.</summary>
    public SkySettings? Sky { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> drew water (which wants the frame's picture for its reflection).</summary>
    public bool DrewWater { get; private set; }

    /// <summary>The last frame's picture, which water mirrors; none until a frame with water has been drawn.</summary>
    public Texture2D? Reflection { get; set; }

    /// <summary>
    /// Takes this frame's renderers, lights, sky settings and main camera from the world's registry (they register
    /// themselves as they are enabled), without walking the hierarchy or allocating.
    /// </summary>
    public void Collect(World world)
    {
        _renderers.Clear();
        _models.Clear();
        _batched.Clear();
        _lights.Clear();
        _static.BeginFrame(world);
        _decals.BeginFrame(world);
        _decalSlot = -1;
        BeginKeys(world);
        var registry = world.Services.Get<RenderRegistry>();
        _camera = registry?.MainCamera;
        Sky = registry?.Sky;
        if (registry is null) return;
        // Seen from above an opaque ground, what lies wholly below it is hidden and not drawn.
        var ground = registry.Ground;
        float groundY = ground is not null && _camera is not null && _camera.Transform.Position.Y > ground.Height
            ? ground.Height : float.NegativeInfinity;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null) continue;
            var toWorld = r.Transform.LocalToWorld;
            if (TopOf(r.Mesh, toWorld) < groundY && !ReferenceEquals(r.Owner, ground!.Owner)) continue;
            ulong batched = _static.Take(r, r.Mesh, toWorld);
            if (!Merging) batched = 0;
            int parts = r.Mesh.SubMeshes.Length;
            if (parts <= 64 && batched == (parts == 64 ? ulong.MaxValue : (1UL << parts) - 1)) continue;
            // A see-through mark lying on the ground, seen from above it, that stood still: laid into the marks' picture.
            if (Merging && ground is not null && groundY == ground.Height && r.SharedMaterials.Count > 0
                && DecalLayer.Fits(r.Mesh, toWorld, r.SharedMaterials[0], groundY) && _static.StoodStill(r))
            {
                // Drawn where its first mark comes among the see-through parts drawn one by one.
                if (_decals.Members.Count == 0) _decalSlot = _renderers.Count;
                _decals.Add(r, r.Mesh, toWorld, r.SharedMaterials[0]);
                continue;
            }
            _renderers.Add(r);
            _models.Add(Matrix4x4.Transpose(GlSpace.ToGl(toWorld)));
            _batched.Add(batched);
        }
        _static.EndCollect();
        if (!_decals.EndCollect(_cache))
        {
            _decalSlot = -1;
            foreach (var m in _decals.Members)
            {
                _renderers.Add(m.Renderer);
                _models.Add(Matrix4x4.Transpose(GlSpace.ToGl(m.Model)));
                _batched.Add(0);
            }
        }
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            _lights.Add(lights[i]);
            KeyLight(lights[i]);
        }
        EndKeys();
    }

    /// <summary>Highest world height of the mesh's bounding box under <paramref name="m"/> (row-vector form).</summary>
    internal static float TopOf(Skyburst.Engine.Rendering.Mesh mesh, in Matrix4x4 m)
    {
        var (min, max) = mesh.Bounds;
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        float y = c.X * m.M12 + c.Y * m.M22 + c.Z * m.M32 + m.M42;
        return y + MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
    }

    /// <summary>
    /// Draws what <see cref="Collect"/> found into the current target: the scene (sky and renderers), then the extra
    /// passes; either part can be left out (a kept copy of the scene stands in for it). Returns false when there is no
    /// main camera.
    /// </summary>
    public bool Draw(World world, int width, int height, RenderStats stats, bool scene = true, bool passes = true)
    {
        var sky = Sky;
        var camera = _camera;
        if (scene) DrawScene(world, sky, camera, stats);
        if (camera is null) return false;
        if (!passes) return true;
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        // Extra passes open their own 3D mode if they need one; the scene's depth buffer is still there for them.
        float daylight = sky is { Night: false } ? 1f : 0f;
        for (int i = 0; i < Passes.Count; i++)
        {
            if (Passes[i] is IDaylightPass d) d.Daylight = daylight;
            Passes[i].Draw(world, camera, width, height);
        }
        return true;
    }

    private void DrawScene(World world, SkySettings? sky, Camera? camera, RenderStats stats)
    {
        var horizon = sky?.Horizon ?? new Color(0.70f, 0.82f, 0.95f);
        Raylib.ClearBackground(camera is null ? ToRaylib(new Color(0, 0, 0)) : ToRaylib(horizon));
        if (camera is null) return;

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        var cam3 = RaylibCamera.From(camera);
        Raylib.BeginMode3D(cam3);
        _viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _time = (float)(world.Time.TimeAsDouble % 3600.0);
        DrewWater = false;
        GatherLights(camera.Transform.Position);
        stats.Lights = _lightCount;
        SetSceneUniforms(sky, camera);
        stats.MergedParts = Merging ? _static.BatchedParts : 0;
        stats.MergedMarks = _decals.Count;
        DrawRenderers(transparent: false, stats);
        // After the opaque scene, so the depth test skips the sky's pixels hidden behind the ground.
        if (DrawSkyDome) DrawSky(sky, camera, stats);
        DrawRenderers(transparent: true, stats);
        Raylib.EndMode3D();
    }

    private void DrawSky(SkySettings? sky, Camera camera, RenderStats stats)
    {
        var zenith = sky?.Zenith ?? new Color(0.22f, 0.45f, 0.85f);
        var horizon = sky?.Horizon ?? new Color(0.70f, 0.82f, 0.95f);
        bool night = sky is { Night: true };
        float stars = night ? sky!.StarDensity : 0f;
        Raylib.SetShaderValue(_sky, _locZenith, Rgb(zenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locHorizon, Rgb(horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locStars, stars, ShaderUniformDataType.Float);
        var below = sky is null ? horizon : sky.BelowHorizon ?? sky.FogColor;
        Raylib.SetShaderValue(_sky, _locBelow, Rgb(below), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locGlow, night ? Rgb(sky!.NightHorizonGlow) : Vector3.Zero, ShaderUniformDataType.Vec3);
        float moon = night ? sky!.MoonSize : 0f;
        float h = (sky?.MoonHeading ?? 0f) * MathF.PI / 180f, e = (sky?.MoonElevation ?? 30f) * MathF.PI / 180f;
        var moonDir = GlSpace.ToGl(new Vector3(MathF.Sin(h) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(h) * MathF.Cos(e)));
        Raylib.SetShaderValue(_sky, _locMoonDir, moonDir, ShaderUniformDataType.Vec3);
        // Cosines of the disc's edge, a little soft: inner and outer.
        var size = moon > 0f ? new Vector2(MathF.Cos(moon * 0.92f * MathF.PI / 180f), MathF.Cos(moon * 1.04f * MathF.PI / 180f)) : Vector2.Zero;
        Raylib.SetShaderValue(_sky, _locMoonSize, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _locMoonColor, Rgb(sky?.MoonColor ?? Color.White), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locClouds, night ? 0f : sky?.CloudCover ?? 0.4f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _locSkyFlash, _flashAmbient * SkyFlashShare, ShaderUniformDataType.Vec3);
        float r = camera.FarClip * 0.5f;
        var m = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(GlSpace.ToGl(camera.Transform.Position));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_skyMesh[0], _skyMaterial, Matrix4x4.Transpose(m));
        stats.DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetSceneUniforms(SkySettings? sky, Camera camera)
    {
        var ambient = sky?.Ambient ?? new Color(0.35f, 0.37f, 0.42f);
        Raylib.SetShaderValue(_lit, _locAmbient, Rgb(ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunDir, _sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, _sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locLightCount, _lightCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_lit, _locLightPos, _lightPos, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        Raylib.SetShaderValueV(_lit, _locLightDir, _lightDir, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        Raylib.SetShaderValueV(_lit, _locLightColor, _lightColor, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        Raylib.SetShaderValue(_lit, _locViewPos, GlSpace.ToGl(camera.Transform.Position), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogColor, Rgb(sky?.FogColor ?? new Color(0.7f, 0.82f, 0.95f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogDensity, sky is { Fog: true } ? sky.FogDensity : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locFlashAmbient, _flashAmbient, ShaderUniformDataType.Vec3);
    }

    /// <summary>The first directional light is the sun; spot and point lights nearest the camera fill the remaining slots.</summary>
    private void GatherLights(Vector3 eye)
    {
        _lightCount = 0;
        _sunDir = new Vector3(0, -1, 0);
        _sunColor = Vector3.Zero;
        _flashAmbient = Vector3.Zero;
        bool haveSun = false;
        for (int i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            var col = Rgb(light.Color) * light.Intensity;
            var dir = GlSpace.ToGl(light.Transform.Forward);
            if (light.Type == LightType.Directional)
            {
                if (haveSun) continue;
                haveSun = true;
                _sunDir = Vector3.Normalize(dir);
                _sunColor = col;
                continue;
            }
            if (light.Type == LightType.Point) _flashAmbient += col * FlashReach;
            var pos = light.Transform.Position;
            float dist = Vector3.DistanceSquared(pos, eye);
            int slot = _lightCount < Shaders.MaxLights ? _lightCount++ : FarthestSlot(dist);
            if (slot < 0) continue;
            bool spot = light.Type == LightType.Spot;
            float cosOuter = MathF.Cos(light.SpotAngle * 0.5f * MathF.PI / 180f);
            _lightPos[slot] = new Vector4(GlSpace.ToGl(pos), MathF.Max(light.Range, 0.001f));
            _lightDir[slot] = new Vector4(dir, spot ? cosOuter : -1f);
            _lightColor[slot] = new Vector4(col, spot ? 1f : 0f);
            _lightDist[slot] = dist;
        }
    }

    private int FarthestSlot(float dist)
    {
        int far = -1;
        float farDist = dist;
        for (int i = 0; i < Shaders.MaxLights; i++)
            if (_lightDist[i] > farDist) { farDist = _lightDist[i]; far = i; }
        return far;
    }

    private void DrawRenderers(bool transparent, RenderStats stats)
    {
        if (!transparent && DrawMerged && Merging) DrawStaticBatches(stats);
        bool blending = false;
        for (int i = 0; i <= _renderers.Count; i++)
        {
            if (transparent && i == _decalSlot && DrawMerged)
            {
                if (blending) Raylib.EndBlendMode();
                blending = false;
                DrawDecals(stats);
            }
            if (i == _renderers.Count || !DrawSeparate) continue;
            var r = _renderers[i];
            var parts = _cache.GetMesh(r.Mesh!);
            var model = _models[i];
            var mats = r.SharedMaterials;
            ulong batched = _batched[i];
            for (int s = 0; s < parts.Length; s++)
            {
                if (s < 64 && (batched & (1UL << s)) != 0) continue;
                var mat = mats.Count == 0 ? null : mats[Math.Min(s, mats.Count - 1)];
                var kind = mat?.Kind ?? MaterialKind.Lit;
                bool isTransparent = kind is MaterialKind.Transparent or MaterialKind.Additive;
                if (isTransparent != transparent) continue;
                if (transparent)
                {
                    if (blending) Raylib.EndBlendMode();
                    Raylib.BeginBlendMode(kind == MaterialKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                    blending = true;
                }
                if (kind == MaterialKind.Water)
                {
                    SetWater(mat!);
                    Raylib.DrawMesh(parts[s], _waterMaterial, model);
                    stats.DrawCalls++;
                    continue;
                }
                SetMaterial(mat, kind);
                Raylib.DrawMesh(parts[s], _material, model);
                stats.DrawCalls++;
            }
        }
        if (blending)
        {
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>The parts that stand still, merged by look: one draw per buffer, already at their world poses.</summary>
    private void DrawStaticBatches(RenderStats stats)
    {
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Uploaded) continue;
            b.Look.Into(_batchMaterial);
            SetMaterial(_batchMaterial, b.Look.Kind);
            Raylib.DrawMesh(b.Gpu, _material, Matrix4x4.Identity);
            stats.DrawCalls++;
        }
    }

    /// <summary>The marks' picture: one lit quad, its premultiplied colour blended over the scene.</summary>
    private unsafe void DrawDecals(RenderStats stats)
    {
        if (!_decals.TryGet(out var picture, out var quad)) return;
        SetMaterial(null, MaterialKind.Transparent);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
        Raylib.SetShaderValue(_lit, _locBase, Vector4.One, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locPremultiplied, 1, ShaderUniformDataType.Int);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(quad, _material, Matrix4x4.Identity);
        stats.DrawCalls++;
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Raylib.SetShaderValue(_lit, _locPremultiplied, 0, ShaderUniformDataType.Int);
    }

    private unsafe void SetWater(Material mat)
    {
        DrewWater = true;
        var sky = Sky;
        var reflection = Reflection;
        _waterMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = reflection ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _waterMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Raylib.SetShaderValueMatrix(_water, _locWaterViewProj, _viewProj);
        Raylib.SetShaderValue(_water, _locWaterViewPos, GlSpace.ToGl(_camera!.Transform.Position), ShaderUniformDataType.Vec3);
        var c = mat.MainColor;
        Raylib.SetShaderValue(_water, _locWaterBase, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_water, _locWaterAmbient, Rgb(sky?.Ambient ?? new Color(0.35f, 0.37f, 0.42f)) + _sunColor * 0.3f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _locWaterFlash, _flashAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _locWaterHorizon, Rgb(sky?.Horizon ?? new Color(0.70f, 0.82f, 0.95f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _locWaterZenith, Rgb(sky?.Zenith ?? new Color(0.22f, 0.45f, 0.85f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _locWaterFogColor, Rgb(sky?.FogColor ?? new Color(0.7f, 0.82f, 0.95f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _locWaterFogDensity, sky is { Fog: true } ? sky.FogDensity : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_water, _locWaterTime, _time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_water, _locWaterHas, reflection is null ? 0f : 1f, ShaderUniformDataType.Float);
    }

    private unsafe void SetMaterial(Material? mat, MaterialKind kind)
    {
        var color = mat?.MainColor ?? new Color(0.8f, 0.8f, 0.8f);
        var tex = mat?.MainTexture is { } t ? _cache.GetTexture(t) : null;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        var offset = mat?.TextureOffset ?? Vector2.Zero;
        var scale = mat?.TextureScale ?? Vector2.One;
        Raylib.SetShaderValue(_lit, _locBase, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locEmission, Rgb(mat?.Emission ?? Color.Black), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locUv, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locUnlit, kind is MaterialKind.Unlit or MaterialKind.Additive ? 1 : 0, ShaderUniformDataType.Int);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _cache.Dispose();
        _static.Dispose();
        _decals.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_water);
        Raylib.UnloadShader(_sky);
    }
}
