using System.Numerics;
using System.Runtime.InteropServices;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;

namespace Skyburst.Backend.Particles;

/// <summary>
/// Projects the additive emitters' particles and trails into a <see cref="StarBuffer"/>, in parallel over runs of
/// particles; each run's colour and size now are worked out together first (<see cref="ParticleBuffer.ShadeInto"/>), into a
/// block that stays in the core's cache while the run is projected. Depth against the scene is not tested: points below the ground plane (y &lt; 0) are culled instead,
/// since the ground is the only large occluder of the sky. A trail is drawn as stars spaced about a radius apart
/// along each recorded segment.
/// </summary>
internal sealed class ParticleStarCollector
{
    private const int ParticlesPerJob = ParticleShadeBlock.Capacity;
    private const int MaxStarsPerSegment = 12;
    private const int LengthLutSize = 32;

    private readonly List<Job> _jobs = new();
    private readonly Action<int> _jobBody;
    private readonly Action<int> _copyBody;
    private StarBuffer? _target;
    private readonly ParallelChunks _workers = new();
    private int _jobCount;
    private StarCamera _camera;

    /// <summary>Screen light per unit of particle colour; stars are drawn a bit hotter than 1 so bloom picks them up.</summary>
    public float Brightness = 2f;
    public bool CullBelowGround = true;
    public bool Parallel = true;
    /// <summary>Plain stars a SIMD run at a time (off: one particle at a time, the reference the runs are tested against).</summary>
    internal bool Runs = true;

    public ParticleStarCollector()
    {
        _jobBody = RunJob;
        _copyBody = CopyJob;
    }

    private void CopyJob(int index) => _jobs[index].Stars.CopyInto(_target!, _jobs[index].At);

    private sealed class Job
    {
        public ParticleEmitter Emitter = null!;
        public int Start, End;
        /// <summary>Where the job's stars go in the frame's star list.</summary>
        public int At;
        public readonly StarBuffer Stars = new();
        public readonly ParticleShadeBlock Look = new();
        public readonly float[] WidthLut = new float[LengthLutSize];
        public readonly Color[] ColorLut = new Color[LengthLutSize];
    }

    public void Collect(IReadOnlyList<ParticleEmitter> emitters, in StarCamera camera, StarBuffer stars)
    {
        stars.Clear();
        _camera = camera;
        _jobCount = 0;
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (em.Render.Mode != ParticleRenderMode.Additive || em.ParticleCount == 0 || !em.IsActiveAndEnabled) continue;
            for (int start = 0; start < em.ParticleCount; start += ParticlesPerJob)
            {
                if (_jobCount == _jobs.Count) _jobs.Add(new Job());
                var job = _jobs[_jobCount++];
                job.Emitter = em;
                job.Start = start;
                job.End = Math.Min(em.ParticleCount, start + ParticlesPerJob);
            }
        }
        if (Parallel && _jobCount > 1) _workers.Run(_jobCount, _jobBody);
        else for (int j = 0; j < _jobCount; j++) RunJob(j);
        // Job order is emitter order, so the star list does not depend on thread timing; each job copies its own stars.
        int total = 0;
        for (int j = 0; j < _jobCount; j++)
        {
            _jobs[j].At = total;
            total += _jobs[j].Stars.Count;
            _jobs[j].Emitter = null!;
        }
        stars.Reserve(total);
        _target = stars;
        if (Parallel && _jobCount > 1) _workers.Run(_jobCount, _copyBody);
        else for (int j = 0; j < _jobCount; j++) CopyJob(j);
        _target = null;
        stars.Keep(total);
    }

    private void RunJob(int index)
    {
        var job = _jobs[index];
        var stars = job.Stars;
        stars.Clear();
        var em = job.Emitter;
        var cam = _camera;
        var p = em.Particles;
        var toWorld = em.SimulationToWorld;
        bool identity = toWorld.IsIdentity;
        var trails = em.Trails;
        int trailPoints = trails.Enabled ? p.TrailPoints : 0;
        if (trailPoints > 0) BakeTrail(trails, job);
        float brightness = Brightness;
        bool cull = CullBelowGround;
        var render = em.Render;
        bool grows = render.GrowPast > 0f;
        var look = job.Look;
        p.ShadeInto(job.Start, job.End, look);
        int from = job.Start;
        if (trailPoints == 0 && !grows && Runs) from = ProjectRuns(p, job, toWorld, brightness, cull, stars);
        for (int i = from; i < job.End; i++)
        {
            int o = i - job.Start;
            float k = look.A[o] * brightness;
            if (k <= 0f) continue;
            var c = new Color(look.R[o], look.G[o], look.B[o], look.A[o]);
            var pos = new Vector3(p.PositionX[i], p.PositionY[i], p.PositionZ[i]);
            if (!identity) pos = Vector3.Transform(pos, toWorld);
            float size = look.Size[o];
            if (grows) size *= render.SizeFactorAt(cam.Depth(pos));
            if (!cull || pos.Y >= 0f)
            {
                if (cam.Project(pos, out float x, out float y, out float ppm))
                    stars.Add(x, y, 0.5f * size * ppm, c.R * k, c.G * k, c.B * k);
            }
            int n = trailPoints > 0 ? Math.Min(trailPoints, p.TrailCount[i]) : 0;
            var prev = pos;
            for (int j = 0; j < n; j++)
            {
                var q = p.GetTrailPoint(i, j);
                if (!identity) q = Vector3.Transform(q, toWorld);
                int lut = (j + 1) * (LengthLutSize - 1) / trailPoints;
                AddSegment(prev, q, 0.5f * size * job.WidthLut[lut], c * job.ColorLut[lut], brightness, cam, stars);
                prev = q;
            }
        }
    }

    /// <summary>
    /// The plain stars (no trail, no growth with distance) of the job's particles, a SIMD run at a time: the same
    /// projection and culling as the loop over single particles, written straight into the job's star list. Returns
    /// the first particle left for that loop.
    /// </summary>
    private int ProjectRuns(ParticleBuffer p, Job job, Matrix4x4 toWorld, float brightness, bool cull, StarBuffer stars)
    {
        int lanes = Vector<float>.Count;
        int start = job.Start, n = job.End - start;
        if (!Vector.IsHardwareAccelerated || n < lanes) return start;
        var cam = _camera;
        // Simulation space straight to the view, and to world height for the ground cull.
        var m = toWorld * cam.View;
        var m11 = new Vector<float>(m.M11); var m21 = new Vector<float>(m.M21); var m31 = new Vector<float>(m.M31); var m41 = new Vector<float>(m.M41);
        var m12 = new Vector<float>(m.M12); var m22 = new Vector<float>(m.M22); var m32 = new Vector<float>(m.M32); var m42 = new Vector<float>(m.M42);
        var m13 = new Vector<float>(m.M13); var m23 = new Vector<float>(m.M23); var m33 = new Vector<float>(m.M33); var m43 = new Vector<float>(m.M43);
        var w12 = new Vector<float>(toWorld.M12); var w22 = new Vector<float>(toWorld.M22); var w32 = new Vector<float>(toWorld.M32); var w42 = new Vector<float>(toWorld.M42);
        var near = new Vector<float>(cam.Near);
        var tanHalf = new Vector<float>(cam.TanHalfFov);
        var xScale = new Vector<float>(0.5f * cam.Width / cam.Aspect);
        var halfWidth = new Vector<float>(0.5f * cam.Width);
        var halfHeight = new Vector<float>(0.5f * cam.Height);
        var quarterHeight = new Vector<float>(0.25f * cam.Height);
        var k = new Vector<float>(brightness);
        var ground = cull ? Vector<float>.Zero : new Vector<float>(float.NegativeInfinity);
        var look = job.Look;
        stars.Reserve(n);
        ref float px = ref MemoryMarshal.GetArrayDataReference(p.PositionX);
        ref float py = ref MemoryMarshal.GetArrayDataReference(p.PositionY);
        ref float pz = ref MemoryMarshal.GetArrayDataReference(p.PositionZ);
        ref float lr = ref MemoryMarshal.GetArrayDataReference(look.R);
        ref float lg = ref MemoryMarshal.GetArrayDataReference(look.G);
        ref float lb = ref MemoryMarshal.GetArrayDataReference(look.B);
        ref float la = ref MemoryMarshal.GetArrayDataReference(look.A);
        ref float ls = ref MemoryMarshal.GetArrayDataReference(look.Size);
        ref float sx = ref MemoryMarshal.GetArrayDataReference(stars.X);
        ref float sy = ref MemoryMarshal.GetArrayDataReference(stars.Y);
        ref float sr = ref MemoryMarshal.GetArrayDataReference(stars.Radius);
        ref float cr = ref MemoryMarshal.GetArrayDataReference(stars.R);
        ref float cg = ref MemoryMarshal.GetArrayDataReference(stars.G);
        ref float cb = ref MemoryMarshal.GetArrayDataReference(stars.B);
        int count = stars.Count;
        int o = 0;
        for (; o <= n - lanes; o += lanes)
        {
            nuint i = (nuint)(start + o), l = (nuint)o, at = (nuint)count;
            var x = Vector.LoadUnsafe(ref px, i);
            var y = Vector.LoadUnsafe(ref py, i);
            var z = Vector.LoadUnsafe(ref pz, i);
            var light = Vector.LoadUnsafe(ref la, l) * k;
            var vx = x * m11 + y * m21 + z * m31 + m41;
            var vy = x * m12 + y * m22 + z * m32 + m42;
            var vz = x * m13 + y * m23 + z * m33 + m43;
            var height = x * w12 + y * w22 + z * w32 + w42;
            var shown = Vector.GreaterThan(light, Vector<float>.Zero) & Vector.GreaterThanOrEqual(vz, near)
                        & Vector.GreaterThanOrEqual(height, ground);
            if (Vector.EqualsAll(shown, Vector<int>.Zero)) continue;
            var inv = Vector<float>.One / (vz * tanHalf);
            (vx * inv * xScale + halfWidth).StoreUnsafe(ref sx, at);
            (halfHeight - vy * inv * halfHeight).StoreUnsafe(ref sy, at);
            (Vector.LoadUnsafe(ref ls, l) * inv * quarterHeight).StoreUnsafe(ref sr, at);
            (Vector.LoadUnsafe(ref lr, l) * light).StoreUnsafe(ref cr, at);
            (Vector.LoadUnsafe(ref lg, l) * light).StoreUnsafe(ref cg, at);
            (Vector.LoadUnsafe(ref lb, l) * light).StoreUnsafe(ref cb, at);
            if (Vector.EqualsAll(shown, Vector<int>.AllBitsSet))
            {
                count += lanes;
                continue;
            }
            // Some lanes are not drawn: close the gaps, keeping the particles' order.
            int to = count;
            for (int lane = 0; lane < lanes; lane++)
            {
                if (shown[lane] == 0) continue;
                int from = count + lane;
                if (from != to)
                {
                    stars.X[to] = stars.X[from]; stars.Y[to] = stars.Y[from]; stars.Radius[to] = stars.Radius[from];
                    stars.R[to] = stars.R[from]; stars.G[to] = stars.G[from]; stars.B[to] = stars.B[from];
                }
                to++;
            }
            count = to;
        }
        stars.Keep(count - stars.Count);
        return start + o;
    }

    private void AddSegment(Vector3 a, Vector3 b, float radiusWorld, Color c, float k, in StarCamera cam, StarBuffer stars)
    {
        if (CullBelowGround && a.Y < 0f && b.Y < 0f) return;
        if (!cam.Project(a, out float ax, out float ay, out float appm) || !cam.Project(b, out float bx, out float by, out float bppm)) return;
        float ra = radiusWorld * appm, rb = radiusWorld * bppm;
        float len = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        float spacing = MathF.Max(1f, 0.5f * (ra + rb));
        int n = Math.Clamp((int)(len / spacing), 1, MaxStarsPerSegment);
        // Samples about a radius apart overlap into an even line of light.
        float cr = c.R * c.A * k, cg = c.G * c.A * k, cb = c.B * c.A * k;
        for (int s = 1; s <= n; s++)
        {
            float t = (float)s / n;
            stars.Add(ax + (bx - ax) * t, ay + (by - ay) * t, ra + (rb - ra) * t, cr, cg, cb);
        }
    }

    private static void BakeTrail(ParticleTrailSettings trails, Job job)
    {
        for (int i = 0; i < LengthLutSize; i++)
        {
            float t = i / (LengthLutSize - 1f);
            job.WidthLut[i] = trails.WidthOverLength.Evaluate(t);
            job.ColorLut[i] = trails.ColorOverLength.Evaluate(t);
        }
    }
}
