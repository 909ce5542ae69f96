using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Rendering;

namespace Skyburst.Backend.Particles;

/// <summary>
/// Draws the world's particles. Call <see cref="Draw"/> inside the frame's drawing (window or render texture), after
/// the opaque 3D pass and outside any 3D mode: it opens its own 3D mode for quads. On a software OpenGL renderer the
/// additive stars are splatted on the CPU and composited as one full-screen texture; otherwise they are quads.
/// Alpha-blended particles (smoke, confetti) are camera-facing quads on both paths, lit when their emitter asks; lit
/// ones are volumes of smoke and are drawn soft: they thin out where they meet the ground and right in front of the
/// camera, so no quad shows the straight line where it cuts the field or the near plane.
/// By day, star light also hides part of the bright sky behind it (<see cref="Daylight"/>), so sparks stay coloured
/// points instead of adding up to white over the sky.
/// </summary>
public sealed class ParticleRenderer : Skyburst.Backend.Rendering.I3DPass, Skyburst.Backend.Rendering.IDaylightPass,
    Skyburst.Backend.Rendering.IDeferredLightPass, IDisposable
{
    private const int QuadsPerBatch = 4096;
    private const uint GlRenderer = 0x1F01;

    private readonly float _cpuScale;
    private readonly StarBuffer _stars = new();
    private readonly ParticleStarCollector _collector = new();
    private readonly ParticleLighting _lighting = new();
    private readonly Dictionary<Texture, (Texture2D Texture, bool FlipV)> _textures = new();
    private StarSplatter? _splatter;
    private byte[] _pixels = Array.Empty<byte>();
    private Texture2D _splatTexture;
    private Texture2D _sprite;
    private Shader _smokeShader;
    private int _locSmokeView, _locSmokeSoft, _locSmokeNear;
    private bool _loaded;

    /// <summary>0 at night (stars add their light), 1 by day (stars also cover the sky behind them).</summary>
    public float Daylight { get; set; }

    /// <summary>How fast star light covers the sky by day: coverage = light × this, at most <see cref="MaxCover"/>.</summary>
    public const float Cover = StarSplatter.Cover;
    public const float MaxCover = StarSplatter.MaxCover;
    /// <summary>Smoke (lit, alpha-blended particles) is this much more opaque in full daylight.</summary>
    public const float DaySmokeOpacity = 2.2f;

    /// <param name="path">Auto detects the software renderer at the first draw.</param>
    /// <param name="cpuResolutionScale">
    /// Splat buffer size relative to the screen. Half resolution by default: on software OpenGL the upload and
    /// composite of a full 1280×720 buffer cost as much as the splat itself, and the halo hides the softer stars.
    /// </param>
    public ParticleRenderer(ParticleRenderPath path = ParticleRenderPath.Auto, float cpuResolutionScale = 0.5f)
    {
        Path = path;
        _cpuScale = Math.Clamp(cpuResolutionScale, 0.125f, 1f);
    }

    public ParticleRenderPath Path { get; private set; }

    /// <summary>
    /// On the CPU path, leave the splatted stars in <see cref="LeftLight"/> for the frame's last full-screen passes instead
    /// of compositing them over the target (the window then saves a full-screen blend).
    /// </summary>
    public bool DeferLight { get; set; }

    /// <summary>The stars the last <see cref="Draw"/> left with <see cref="DeferLight"/>, or null.</summary>
    public Skyburst.Backend.Rendering.DeferredLight? LeftLight { get; private set; }

    /// <summary>Batches submitted by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Stars splatted by the last CPU draw (particles plus trail samples).</summary>
    public int SplattedStars => _stars.Count;

    /// <summary>Microseconds the last CPU draw spent collecting the stars, splatting and packing them, and uploading them.</summary>
    internal (double Collect, double Splat, double Upload) SplatTimes { get; private set; }

    /// <summary>True for the renderer names of Mesa's and other software rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? glRenderer) =>
        glRenderer is not null && (glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                   || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                   || glRenderer.Contains("Software", StringComparison.OrdinalIgnoreCase));

    /// <summary>No emitter is awake: nothing would be drawn.</summary>
    public bool IsIdle(World world) => world.GetSystem<ParticleSystemWorld>() is not { Awake.Count: > 0 };

    public void Draw(World world, Camera camera, int width, int height)
    {
        DrawCalls = 0;
        LeftLight = null;
        var system = world.GetSystem<ParticleSystemWorld>();
        if (system is null || system.Awake.Count == 0) return;
        EnsureLoaded();
        var emitters = system.Awake;
        GatherLights(world, emitters, camera);

        bool anyAdditive = false, anyBlended = false;
        foreach (var e in emitters)
        {
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
            if (e.Render.Mode == ParticleRenderMode.Additive) anyAdditive = true;
            else anyBlended = true;
        }

        if (anyBlended || (anyAdditive && Path == ParticleRenderPath.Gpu))
        {
            var view = new QuadView(camera);
            Raylib.BeginMode3D(ToRaylib(camera));
            Rlgl.DrawRenderBatchActive();
            // Particles are see-through: they test depth against the scene but never write it.
            Rlgl.DisableDepthMask();
            // Trail bands wind either way depending on their direction on screen.
            Rlgl.DisableBackfaceCulling();
            if (anyBlended)
            {
                Raylib.BeginBlendMode(BlendMode.Alpha);
                foreach (var e in emitters)
                {
                    if (e.Render.Mode != ParticleRenderMode.AlphaBlended || e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
                    bool soft = e.Render.Lit;
                    if (soft) BeginSoft(e, camera);
                    DrawQuads(e, view, e.Render.Lit, 1f);
                    if (soft) EndSoft();
                }
                Raylib.EndBlendMode();
            }
            if (anyAdditive && Path == ParticleRenderPath.Gpu)
            {
                // Premultiplied: light is added, and by day its alpha also hides that share of the sky behind it.
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                foreach (var e in emitters)
                    if (e.Render.Mode == ParticleRenderMode.Additive && e.ParticleCount > 0 && e.IsActiveAndEnabled)
                        DrawQuads(e, view, false, _collector.Brightness);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }

        if (anyAdditive && Path == ParticleRenderPath.Cpu) DrawSplat(emitters, camera, width, height);
    }

    private void DrawSplat(IReadOnlyList<ParticleEmitter> emitters, Camera camera, int width, int height)
    {
        int w = Math.Max(1, (int)(width * _cpuScale)), h = Math.Max(1, (int)(height * _cpuScale));
        _splatter ??= new StarSplatter(w, h) { ToneMapped = true };
        if (_splatter.Width != w || _splatter.Height != h || _splatTexture.Id == 0)
        {
            _splatter.Resize(w, h);
            if (_splatTexture.Id != 0) Raylib.UnloadTexture(_splatTexture);
            // Transparent black: by day the splat's alpha covers the sky, so a row never uploaded must cover nothing.
            var img = Raylib.GenImageColor(w, h, RlColor.Blank);
            _splatTexture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(_splatTexture, TextureFilter.Bilinear);
            // Repeating would blend the top row with the bottom one and the left column with the right one.
            Raylib.SetTextureWrap(_splatTexture, TextureWrap.Clamp);
            _pixels = new byte[w * h * 4];
        }
        var cam = StarCamera.From(camera, w, h);
        long t0 = Stopwatch.GetTimestamp();
        _collector.Collect(emitters, cam, _stars);
        long t1 = Stopwatch.GetTimestamp();
        _splatter.Daylight = Math.Clamp(Daylight, 0f, 1f);
        _splatter.Splat(_stars, rgba8: _pixels);
        long t2 = Stopwatch.GetTimestamp();
        SplatTimes = (Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds, 0);
        // Only the rows with stars are uploaded and composited: the rest of the texture is never drawn.
        var (r0, r1) = _splatter.LitRows;
        if (r1 <= r0) return;
        var rows = new Rectangle(0, r0, w, r1 - r0);
        // The filtered edge rows of the quad also read the row just outside it: upload that one too (the splat packs
        // every row, black where no star is), or it blends in whatever an earlier frame left there, a line across
        // the picture at the lit rows' edge.
        int u0 = Math.Max(0, r0 - 1), u1 = Math.Min(h, r1 + 1);
        Raylib.UpdateTextureRec(_splatTexture, new Rectangle(0, u0, w, u1 - u0), new ReadOnlySpan<byte>(_pixels, u0 * w * 4, (u1 - u0) * w * 4));
        SplatTimes = SplatTimes with { Upload = Stopwatch.GetElapsedTime(t2).TotalMicroseconds };
        if (DeferLight)
        {
            LeftLight = new Skyburst.Backend.Rendering.DeferredLight(_splatTexture, (float)r0 / h, (float)r1 / h);
            return;
        }
        float sy = (float)height / h;
        // Premultiplied: the stars' light is added, and by day their alpha hides that share of the sky behind them.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_splatTexture, rows, new Rectangle(0, r0 * sy, width, (r1 - r0) * sy), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
        DrawCalls++;
    }

    /// <summary>The slow reference: one billboard call per particle (for measuring the batched paths against).</summary>
    internal void DrawPerParticle(World world, Camera camera)
    {
        var system = world.GetSystem<ParticleSystemWorld>();
        if (system is null) return;
        EnsureLoaded();
        var rc = ToRaylib(camera);
        Raylib.BeginMode3D(rc);
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var e in system.Awake)
        {
            var m = e.SimulationToWorld;
            for (int i = 0; i < e.ParticleCount; i++)
            {
                var pos = Vector3.Transform(e.Particles.GetPosition(i), m);
                var c = e.ParticleColor(i, out float size);
                Raylib.DrawBillboard(rc, _sprite, GlSpace.ToGl(pos), size, ToColor(c, Vector3.One));
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndMode3D();
    }

    private readonly struct QuadView
    {
        public readonly Vector3 Right, Up, Forward, Position;

        public QuadView(Camera camera)
        {
            Position = camera.Transform.Position;
            Right = camera.Transform.Right;
            Up = camera.Transform.Up;
            Forward = camera.Transform.Forward;
        }
    }

    private void DrawQuads(ParticleEmitter e, in QuadView view, bool lit, float brightness)
    {
        var (tex, flip) = e.Render.Texture is { } t ? TextureFor(t) : (_sprite, false);
        var p = e.Particles;
        var m = e.SimulationToWorld;
        bool identity = m.IsIdentity;
        float v0 = flip ? 1f : 0f, v1 = flip ? 0f : 1f;
        bool trails = e.Render.Mode == ParticleRenderMode.Additive && e.Trails.Enabled && p.TrailPoints > 0;
        // Seen against a bright sky, smoke needs more body to read at all: it is the daytime show.
        float smokeOpacity = 1f + Math.Clamp(Daylight, 0f, 1f) * (DaySmokeOpacity - 1f);
        bool tumble = e.Render.Tumble;
        bool grows = e.Render.GrowPast > 0f;
        int quadsPerParticle = trails ? 1 + p.TrailPoints : 1;
        int perBatch = Math.Max(1, QuadsPerBatch / quadsPerParticle);
        for (int start = 0; start < p.Count; start += perBatch)
        {
            int end = Math.Min(p.Count, start + perBatch);
            Rlgl.CheckRenderBatchLimit((end - start) * quadsPerParticle * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                var c = e.ParticleColor(i, out float size);
                if (c.A <= 0f) continue;
                var pos = new Vector3(p.PositionX[i], p.PositionY[i], p.PositionZ[i]);
                if (!identity) pos = Vector3.Transform(pos, m);
                float half = 0.5f * size;
                if (grows) half *= e.Render.SizeFactorAt(Vector3.Dot(pos - view.Position, view.Forward));
                float rot = e.ParticleRotation(i);
                float cs = MathF.Cos(rot) * half, sn = MathF.Sin(rot) * half;
                var ax = view.Right * cs + view.Up * sn;
                var ay = view.Up * cs - view.Right * sn;
                if (tumble)
                {
                    // The piece turns over about its own long axis a little faster than it spins on screen.
                    float face = MathF.Cos(rot * 1.7f + (p.Seed[i] & 0xFF) * 0.0245f);
                    ax *= 0.15f + 0.85f * MathF.Abs(face);
                    float glint = 1f + 0.8f * MathF.Pow(MathF.Abs(face), 12f);
                    c = new Color(c.R * glint, c.G * glint, c.B * glint, c.A);
                }
                var col = e.Render.Mode == ParticleRenderMode.Additive
                    ? Light(c.R * c.A * brightness, c.G * c.A * brightness, c.B * c.A * brightness)
                    : ToColor(c, lit ? _lighting.LightAt(pos) : Vector3.One, lit ? smokeOpacity : 1f);
                Quad(pos, ax, ay, col, v0, v1);
                int n = trails ? Math.Min(p.TrailPoints, p.TrailCount[i]) : 0;
                var prev = pos;
                float prevHalf = half;
                var prevCol = col;
                for (int j = 0; j < n; j++)
                {
                    // One quad stretched from each point to the next older one, so the trail is a continuous streak.
                    float along = (j + 1f) / p.TrailPoints;
                    var q = p.GetTrailPoint(i, j);
                    if (!identity) q = Vector3.Transform(q, m);
                    float qHalf = half * e.Trails.WidthOverLength.Evaluate(along);
                    var tc = c * e.Trails.ColorOverLength.Evaluate(along);
                    float k = tc.A * brightness;
                    var qCol = Light(tc.R * k, tc.G * k, tc.B * k);
                    Segment(prev, q, prevHalf, qHalf, prevCol, qCol, view.Forward);
                    prev = q;
                    prevHalf = qHalf;
                    prevCol = qCol;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
    }

    private static void Quad(Vector3 pos, Vector3 ax, Vector3 ay, RlColor col, float v0, float v1)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Top-left, bottom-left, bottom-right, top-right: counter-clockwise on screen, so not culled.
        Vertex(pos - ax + ay, 0f, v0);
        Vertex(pos - ax - ay, 0f, v1);
        Vertex(pos + ax - ay, 1f, v1);
        Vertex(pos + ax + ay, 1f, v0);
    }

    /// <summary>
    /// A band from <paramref name="a"/> to <paramref name="b"/>, facing the camera, half as wide as each end's size;
    /// sampled along the sprite's middle column so its edges fade across the band and not along it.
    /// </summary>
    private static void Segment(Vector3 a, Vector3 b, float halfA, float halfB, RlColor colA, RlColor colB, Vector3 forward)
    {
        var side = Vector3.Cross(b - a, forward);
        float len = side.Length();
        if (len < 1e-6f) return;
        side /= len;
        Rlgl.Color4ub(colA.R, colA.G, colA.B, colA.A);
        Vertex(a + side * halfA, 0.5f, 0f);
        Vertex(a - side * halfA, 0.5f, 1f);
        Rlgl.Color4ub(colB.R, colB.G, colB.B, colB.A);
        Vertex(b - side * halfB, 0.5f, 1f);
        Vertex(b + side * halfB, 0.5f, 0f);
    }

    private static void Vertex(Vector3 engine, float u, float v)
    {
        var g = GlSpace.ToGl(engine);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    /// <summary>Added light as a premultiplied colour: its alpha is the share of the sky it covers by day.</summary>
    private RlColor Light(float r, float g, float b)
    {
        float cover = Math.Clamp(Daylight, 0f, 1f) * Math.Min(MathF.Max(r, MathF.Max(g, b)) * Cover, MaxCover);
        return new RlColor(ToByte(r), ToByte(g), ToByte(b), ToByte(cover));
    }

    /// <summary>Soft smoke: flushes what is batched and draws what follows thinning out near the ground and the camera.</summary>
    private void BeginSoft(ParticleEmitter e, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        // The fade runs over about half a puff, so small fuse wisps stay visible close to the ground.
        float size = 0f;
        int n = Math.Min(e.ParticleCount, 32);
        for (int i = 0; i < n; i++) size += e.ParticleSize(i);
        float soft = MathF.Max(0.02f, 0.5f * size / Math.Max(n, 1));
        Raylib.BeginShaderMode(_smokeShader);
        Raylib.SetShaderValue(_smokeShader, _locSmokeView, GlSpace.ToGl(camera.Transform.Position), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_smokeShader, _locSmokeSoft, soft, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_smokeShader, _locSmokeNear, new Vector2(camera.NearClip, MathF.Max(soft, 0.5f)), ShaderUniformDataType.Vec2);
    }

    private static void EndSoft()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static RlColor ToColor(Color c, Vector3 light, float opacity = 1f) => new(
        ToByte(c.R * light.X), ToByte(c.G * light.Y), ToByte(c.B * light.Z), ToByte(c.A * opacity));

    private static byte ToByte(float v) => v >= 1f ? (byte)255 : v <= 0f ? (byte)0 : (byte)(v * 255f + 0.5f);

    /// <summary>Gathers the scene's lights only when some emitter with particles is lit (smoke).</summary>
    private void GatherLights(World world, IReadOnlyList<ParticleEmitter> emitters, Camera camera)
    {
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].Render.Lit && emitters[i].ParticleCount > 0)
            {
                _lighting.Gather(world, camera.Transform.Position);
                return;
            }
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D(GlSpace.ToGl(t.Position), GlSpace.ToGl(t.Position + t.Forward), GlSpace.ToGl(t.Up),
            camera.FieldOfView, CameraProjection.Perspective);
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (Path == ParticleRenderPath.Auto) Path = IsSoftwareRenderer(ReadGlRenderer()) ? ParticleRenderPath.Cpu : ParticleRenderPath.Gpu;
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        _sprite = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_sprite, TextureFilter.Bilinear);
        _smokeShader = Raylib.LoadShaderFromMemory(ParticleShaders.SmokeVertex, ParticleShaders.SmokeFragment);
        _locSmokeView = Raylib.GetShaderLocation(_smokeShader, "viewPos");
        _locSmokeSoft = Raylib.GetShaderLocation(_smokeShader, "softness");
        _locSmokeNear = Raylib.GetShaderLocation(_smokeShader, "nearFade");
    }

    private (Texture2D, bool) TextureFor(Texture t)
    {
        if (_textures.TryGetValue(t, out var cached)) return cached;
        (Texture2D, bool) entry;
        if (t.Path is not null && File.Exists(t.Path)) entry = (Raylib.LoadTexture(t.Path), false);
        else if (t.Pixels is not null && t.Pixels.Length >= t.Width * t.Height * 4)
        {
            var img = Raylib.GenImageColor(t.Width, t.Height, RlColor.White);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.UpdateTexture(tex, t.Pixels);
            entry = (tex, true); // engine pixels run bottom-up
        }
        else entry = (_sprite, false);
        _textures[t] = entry;
        return entry;
    }

    private static string? ReadGlRenderer()
    {
        try
        {
            var p = glGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    public void Dispose()
    {
        if (!_loaded) return;
        if (_splatTexture.Id != 0) Raylib.UnloadTexture(_splatTexture);
        foreach (var (tex, _) in _textures.Values)
            if (tex.Id != _sprite.Id) Raylib.UnloadTexture(tex);
        _textures.Clear();
        Raylib.UnloadTexture(_sprite);
        Raylib.UnloadShader(_smokeShader);
        _splatTexture = default;
        _loaded = false;
    }
}
