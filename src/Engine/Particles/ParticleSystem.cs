namespace Brawlor.Engine;

/// <summary>
/// An emitter of short-lived particles drawn as camera-facing quads (or small meshes): emission by rate
/// and bursts, a shape to emit from, start lifetime / speed / size / colour / rotation, gravity, drag,
/// size and colour over lifetime, simulation in local or world space. Particles live in a fixed pool
/// of <see cref="maxParticles"/>; stepping and drawing allocate nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static uint _seedCounter = 0x1234567u;

    private struct Particle
    {
        public Vector3 position, velocity;
        public float lifetime, age, size, rotation, angularVelocity;
        public Color color;
    }

    /// <summary>Length of one emission cycle in seconds (default 5).</summary>
    public float duration = 5f;
    public bool loop = true;
    /// <summary>A looping system starts as if it had already run one whole duration.</summary>
    public bool prewarm;
    public bool playOnAwake = true;
    /// <summary>Seconds before the first emission (default 0).</summary>
    public float startDelay;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    /// <summary>Degrees around the view axis.</summary>
    public MinMax startRotation = 0f;
    public MinMax angularVelocity = 0f;
    public Color startColor = Color.white;
    /// <summary>When set, each particle's start colour is drawn between <see cref="startColor"/> and this.</summary>
    public Color? startColor2;
    /// <summary>Factor on a fall of 9.81 world units/s² (default 0: no fall).</summary>
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    /// <summary>Most particles alive at once, 1 to 10000 (default 200).</summary>
    public int maxParticles = 200;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    /// <summary>Factor on the time the system runs by (default 1).</summary>
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;

    /// <summary>Particles emitted per second (default 10).</summary>
    public float rateOverTime = 10f;
    public readonly List<ParticleBurst> bursts = new();

    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Radius of a sphere, circle or cone emitter in world units (default 1).</summary>
    public float shapeRadius = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    /// <summary>Size of a box emitter in world units (default 1 × 1 × 1).</summary>
    public Vector3 shapeBox = Vector3.One;
    /// <summary>Emit from the surface of the shape instead of its volume.</summary>
    public bool emitFromShell;

    /// <summary>Multiplier of the start size over the normalised age (null: constant).</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Multiplier of the start colour over the normalised age (null: constant).</summary>
    public Gradient? colorOverLifetime;

    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Shape of each particle in <see cref="ParticleRenderMode.Mesh"/> mode.</summary>
    public Mesh? particleMesh;

    /// <summary>
    /// Starts empty; EnsurePool must run before anything spawns, because Spawn treats a zero-length
    /// pool as full.
    /// </summary>
    [NotCloned] private Particle[] _particles = Array.Empty<Particle>();
    [NotCloned] private int _count;
    [NotCloned] private Mesh? _mesh;
    /// <summary>
    /// Seconds into the current cycle; negative while the start delay runs.
    /// </summary>
    [NotCloned] private float _time;
    /// <summary>
    /// Fraction of a particle still owed by the rate, carried from step to step.
    /// </summary>
    [NotCloned] private float _emitAccumulator;
    /// <summary>
    /// How often each burst has fired in this cycle, matched to bursts by index.
    /// </summary>
    [NotCloned] private int[] _burstFired = Array.Empty<int>();
    [NotCloned] private bool _playing, _emitting, _paused;
    [NotCloned] private FxRandom _rng = new(NextSeed());
    [NotCloned] private ParticleSystem[]? _children;
    [NotCloned] private Bounds _worldBounds;

    private static Material? _defaultMaterial;

    /// <summary>
    /// Advances a counter shared by all systems, so systems created one after another get different
    /// random sequences.
    /// </summary>
    private static uint NextSeed() => _seedCounter = _seedCounter * 1664525u + 1013904223u;

    /// <summary>Emitting, or still showing particles after emitting ended by itself.</summary>
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isStopped => !_playing;
    public bool isPaused => _paused;
    public int particleCount => _count;
    public float time => _time;

    /// <summary>A soft white disc, alpha blended (used when the renderer has no material).</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= Material.Unlit(Color.white, BlendMode.Alpha, Texture2D.SoftDisc(), "Default-Particle");

    public void Play(bool withChildren = true)
    {
        // Playing a system that is already emitting only lifts the pause; its clock and particles
        // carry on.
        _paused = false;
        if (!_playing)
        {
            _playing = true;
            _emitting = true;
            _time = -startDelay;
            _emitAccumulator = 0f;
            ResetBursts();
            // Runs the cycle ahead in steps of 1/30 s, about 150 for a duration of 5, so that the
            // particles have realistic ages and positions. One single long step would spawn
            // everything at age zero.
            if (prewarm && loop && startDelay <= 0f)
                for (float t = 0f; t < duration; t += 1f / 30f) Advance(1f / 30f);
        }
        else if (!_emitting)
        {
            // Emission had ended but particles are still alive: the cycle starts over and they are
            // kept.
            _emitting = true;
            _time = -startDelay;
            ResetBursts();
        }
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        // Without clear, _playing stays set so that Advance keeps moving the remaining particles
        // and drops the flag when the last one dies.
        if (clear) { _count = 0; _playing = false; }
        if (withChildren) ForChildren(clear ? static c => c.Stop(false, true) : static c => c.Stop(false, false));
    }

    public void Pause(bool withChildren = true)
    {
        if (_playing) _paused = true;
        if (withChildren) ForChildren(static c => c.Pause(false));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>Stops, clears and plays from the start.</summary>
    public void Restart(bool withChildren = true)
    {
        // Dropping _playing first makes Play take its full start path, with the clock, the
        // accumulator, the bursts and any prewarm.
        _playing = false;
        _count = 0;
        Play(false);
        if (withChildren) ForChildren(static c => c.Restart(false));
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var world = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < count; i++) Spawn(world, rot);
        // An idle system has to count as playing or Advance would leave these particles frozen.
        // With _emitting off, the rate and bursts stay silent and playback ends when the particles
        // die.
        if (count > 0 && !_playing) { _playing = true; _emitting = false; }
    }

    private void ForChildren(Action<ParticleSystem> f)
    {
        if (owner == null) return;
        // Looked up once, inactive objects included, and then kept. The loop therefore skips
        // systems destroyed since, and this system itself. Callers pass false to the children so
        // that the call does not spread again from each of them.
        _children ??= gameObject.GetComponentsInChildren<ParticleSystem>(true);
        for (int i = 0; i < _children.Length; i++)
            if (_children[i] != this && !_children[i].destroyed) f(_children[i]);
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != bursts.Count) _burstFired = new int[bursts.Count];
        else Array.Clear(_burstFired);
    }

    private void EnsurePool()
    {
        // Runs on every step, so a changed maxParticles takes effect while playing. Shrinking cuts
        // off the particles at the end of the array, which need not be the oldest or the youngest.
        int cap = Math.Clamp(maxParticles, 1, 10000);
        if (_particles.Length != cap)
        {
            Array.Resize(ref _particles, cap);
            _count = Math.Min(_count, cap);
        }
    }

    internal override bool IsDynamic => true;

    internal override void Simulate(float dt)
    {
        var rt = EngineRuntime.CurrentOrNull;
        // Unscaled time replaces the step passed in, but Advance still multiplies it by
        // simulationSpeed.
        Advance(useUnscaledTime && rt != null ? rt.Time.unscaledDeltaTime : dt);
    }

    private void Advance(float dt)
    {
        if (!_playing || _paused) return;
        dt *= simulationSpeed;
        if (dt <= 0f) return;
        EnsurePool();
        var world = transform.localToWorldMatrix;
        var rot = transform.rotation;

        // Age and move.
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        // Local particles are stored in the object's axes, so world-down is turned into those
        // axes; otherwise a tilted emitter would make its particles fall sideways.
        if (simulationSpace == SimulationSpace.Local && gravityModifier != 0f) g = Vector3.Transform(g, Quaternion.Inverse(rot));
        // Drag 2 with a step of 0.1 s keeps 0.8 of the velocity. The floor at zero stops a long
        // step from reversing it.
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, and i stays put so that the moved one is
                // aged in this same pass.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }

        // Emit.
        if (_emitting)
        {
            float before = _time;
            _time += dt;
            if (_time >= 0f)
            {
                // Only time after the start delay earns particles: a step from -0.01 to 0.02
                // counts 0.02 s.
                float from = MathF.Max(before, 0f);
                _emitAccumulator += rateOverTime * (_time - from);
                // At 10 per second and 0.016 s steps, each step adds 0.16; the seventh reaches
                // 1.12, spawns one particle and leaves 0.12.
                int n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                for (int i = 0; i < n; i++) Spawn(world, rot);
                if (_burstFired.Length != bursts.Count) Array.Resize(ref _burstFired, bursts.Count); // bursts edited while playing
                for (int b = 0; b < bursts.Count; b++)
                {
                    var burst = bursts[b];
                    int cycles = Math.Max(1, burst.cycles);
                    // A burst at 1 s with three cycles and an interval of 0.5 is due at 1, 1.5 and
                    // 2 s. The loop lets one long step fire several repeats that fell due within
                    // it.
                    while (_burstFired[b] < cycles && _time >= burst.time + _burstFired[b] * MathF.Max(burst.repeatInterval, 0.001f))
                    {
                        _burstFired[b]++;
                        int c = (int)MathF.Round(_rng.Range(burst.count));
                        for (int i = 0; i < c; i++) Spawn(world, rot);
                    }
                }
            }
            if (_time >= duration)
            {
                if (loop)
                {
                    // Subtracting keeps the overshoot, so 5.01 becomes 0.01 and the cycle length
                    // does not drift. The bursts are then free to fire again.
                    _time -= duration;
                    ResetBursts();
                }
                else _emitting = false;
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Spawn(in Matrix4x4 world, Quaternion rot)
    {
        // A full pool drops the new particle silently; no live one is replaced.
        if (_count >= _particles.Length) return;
        ShapePoint(out var pos, out var dir);
        float speed = _rng.Range(startSpeed);
        ref var p = ref _particles[_count++];
        if (simulationSpace == SimulationSpace.World)
        {
            p.position = Vector3.Transform(pos, world);
            // The direction is only rotated, so the object's scale shifts the start position but
            // leaves the speed alone.
            p.velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.position = pos;
            p.velocity = dir * speed;
        }
        // The lower limit keeps the division of age by lifetime in PrepareDraw away from zero.
        p.lifetime = MathF.Max(0.001f, _rng.Range(startLifetime));
        p.age = 0f;
        p.size = _rng.Range(startSize);
        p.rotation = _rng.Range(startRotation);
        p.angularVelocity = _rng.Range(angularVelocity);
        p.color = startColor2 is { } c2 ? Color.Lerp(startColor, c2, _rng.Next()) : startColor;
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    var d = _rng.OnUnitSphere();
                    // Mirrors the lower half upwards, so the hemisphere opens along the object's
                    // +Y.
                    if (shape == ParticleShape.Hemisphere && d.Y < 0) d.Y = -d.Y;
                    // Volume grows with the cube of the radius, so the cube root spreads points
                    // evenly: a draw of 0.125 lands at half the radius.
                    float r = emitFromShell ? shapeRadius : shapeRadius * MathF.Cbrt(_rng.Next());
                    pos = d * r;
                    dir = d;
                    return;
                }
            case ParticleShape.Box:
                pos = new Vector3((_rng.Next() - 0.5f) * shapeBox.X, (_rng.Next() - 0.5f) * shapeBox.Y, (_rng.Next() - 0.5f) * shapeBox.Z);
                dir = Vector3.UnitZ;
                return;
            case ParticleShape.Circle:
                {
                    float a = _rng.Next() * MathF.Tau;
                    // Area grows with the square of the radius, hence the square root: a draw of
                    // 0.25 lands at half the radius.
                    float r = emitFromShell ? shapeRadius : shapeRadius * MathF.Sqrt(_rng.Next());
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    pos = d * r;
                    dir = d;
                    return;
                }
            case ParticleShape.Cone:
                {
                    // Emits along +Z from a disc of the radius, spreading by the angle at the rim.
                    float a = _rng.Next() * MathF.Tau;
                    float f = emitFromShell ? 1f : MathF.Sqrt(_rng.Next());
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                    pos = radial * (shapeRadius * f);
                    // The tilt grows with the distance from the axis: at an angle of 25, a
                    // particle halfway out leaves at 12.5 degrees and one at the centre goes
                    // straight ahead.
                    float tilt = shapeAngle * MathX.Deg2Rad * f;
                    dir = Vector3.Normalize(new Vector3(0, 0, MathF.Cos(tilt)) + radial * MathF.Sin(tilt));
                    return;
                }
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                return;
        }
    }

    public override Bounds bounds => _worldBounds;

    internal override Mesh? PrepareDraw(Camera camera, out Matrix4x4 world)
    {
        world = Matrix4x4.Identity;
        if (_count == 0) { ReturnMesh(); return null; }
        bool meshMode = renderMode == ParticleRenderMode.Mesh && particleMesh != null;
        int vPer = meshMode ? particleMesh!.vertexCount : 4;
        int iPer = meshMode ? particleMesh!.indexCount : 6;
        int cap = _particles.Length;
        if ((long)cap * vPer > ushort.MaxValue + 1) cap = (ushort.MaxValue + 1) / vPer;
        // Room for the particles alive now (in steps of two), not for the most the system may ever hold.
        int want = Math.Min(cap, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(_count, 16)));
        if (_mesh == null || _mesh.vertexCount < want * vPer || _mesh.indexCount < want * iPer)
        {
            ReturnMesh();
            _mesh = MeshShelf.Take(want * vPer, want * iPer);
        }
        int n = Math.Min(_count, _mesh.vertexCount / vPer);
        var verts = _mesh.vertices;
        var norms = _mesh.normals;
        var uvs = _mesh.uv;
        var cols = _mesh.colors!;
        var idx = _mesh.indices;
        var toWorld = simulationSpace == SimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var vr = camera.viewRotation;
        var right = Vector3.Transform(Vector3.UnitX, vr);
        var up = Vector3.Transform(Vector3.UnitY, vr);
        var back = -Vector3.Transform(Vector3.UnitZ, vr);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            float t = p.age / p.lifetime;
            float size = p.size * (sizeOverLifetime?.Evaluate(t) ?? 1f);
            var col = colorOverLifetime != null ? p.color * colorOverLifetime.Evaluate(t) : p.color;
            var c = simulationSpace == SimulationSpace.Local ? Vector3.Transform(p.position, toWorld) : p.position;
            int v0 = i * vPer, i0 = i * iPer;
            if (meshMode)
            {
                var pm = particleMesh!;
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(0, 0, p.rotation * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(c);
                var pv = pm.vertices; var pn = pm.normals; var pu = pm.uv; var pi = pm.indices;
                for (int k = 0; k < vPer; k++)
                {
                    verts[v0 + k] = Vector3.Transform(pv[k], m);
                    norms[v0 + k] = pn[k];
                    uvs[v0 + k] = pu[k];
                    cols[v0 + k] = col;
                }
                for (int k = 0; k < iPer; k++) idx[i0 + k] = (ushort)(v0 + pi[k]);
            }
            else
            {
                float h = size * 0.5f;
                float rr = p.rotation * MathX.Deg2Rad;
                float cs = MathF.Cos(rr) * h, sn = MathF.Sin(rr) * h;
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                verts[v0] = c - ax - ay; uvs[v0] = new Vector2(0, 0);
                verts[v0 + 1] = c + ax - ay; uvs[v0 + 1] = new Vector2(1, 0);
                verts[v0 + 2] = c + ax + ay; uvs[v0 + 2] = new Vector2(1, 1);
                verts[v0 + 3] = c - ax + ay; uvs[v0 + 3] = new Vector2(0, 1);
                for (int k = 0; k < 4; k++) { norms[v0 + k] = back; cols[v0 + k] = col; }
                idx[i0] = (ushort)v0; idx[i0 + 1] = (ushort)(v0 + 1); idx[i0 + 2] = (ushort)(v0 + 2);
                idx[i0 + 3] = (ushort)v0; idx[i0 + 4] = (ushort)(v0 + 2); idx[i0 + 5] = (ushort)(v0 + 3);
            }
            var ext = new Vector3(size);
            min = Vector3.Min(min, c - ext);
            max = Vector3.Max(max, c + ext);
        }
        _mesh.drawIndexCount = n * iPer;
        _mesh.dynamicVertexCount = n * vPer;
        _mesh.bounds = Bounds.FromMinMax(min, max);
        _worldBounds = _mesh.bounds;
        _mesh.MarkChanged();
        return _mesh;
    }

    protected internal override void OnAttached()
    {
        if (MaterialsNoCopy.Length == 0) sharedMaterial = DefaultMaterial;
    }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        base.OnHierarchyActiveChanged(active);
        if (active && owner != null && owner.IsLive && playOnAwake) Restart(false);
        if (!active) { _count = 0; _playing = false; ReturnMesh(); }
    }

    protected internal override void OnDetached()
    {
        base.OnDetached();
        ReturnMesh();
    }

    // A system shows particles only now and then (most effects are a burst in a pool), so its geometry
    // goes back to a shelf shared by all systems while it shows nothing, instead of one mesh per copy.
    private void ReturnMesh()
    {
        if (_mesh == null) return;
        MeshShelf.Return(_mesh);
        _mesh = null;
    }

    /// <summary>Particle meshes not in use, smallest first; kept per thread like the runtime that draws them.</summary>
    internal static class MeshShelf
    {
        private const int Capacity = 64;
        [ThreadStatic] private static List<Mesh>? _free;

        internal static int Count => _free?.Count ?? 0;

        public static Mesh Take(int vertices, int indices)
        {
            var free = _free;
            if (free != null)
                for (int i = 0; i < free.Count; i++)
                {
                    var m = free[i];
                    if (m.vertexCount >= vertices && m.indexCount >= indices) { free.RemoveAt(i); return m; }
                }
            // Rounded up so that systems of nearby sizes can share a mesh later.
            int v = (int)Math.Min(ushort.MaxValue + 1, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 64)));
            v = Math.Max(v, vertices);
            int idx = (int)Math.Max(indices, (long)v * indices / Math.Max(1, vertices));
            return Mesh.CreateDynamic("Particles", v, idx);
        }

        public static void Return(Mesh m)
        {
            var free = _free ??= new List<Mesh>();
            if (free.Contains(m)) return;
            if (free.Count >= Capacity) return;
            m.drawIndexCount = 0;
            m.dynamicVertexCount = 0;
            int at = 0;
            while (at < free.Count && free[at].vertexCount <= m.vertexCount) at++;
            free.Insert(at, m);
        }
    }

    protected override void OnClonedRenderer(Renderer source)
    {
        // A clone starts stopped, with its own pool, mesh and random seed. Sharing the mesh would
        // let each system overwrite the other's vertices, and the child list has to be looked up
        // again under the new object.
        _particles = Array.Empty<Particle>();
        _count = 0;
        _mesh = null;
        _time = 0f;
        _emitAccumulator = 0f;
        _burstFired = Array.Empty<int>();
        _playing = _emitting = _paused = false;
        _rng = new FxRandom(NextSeed());
        _children = null;
    }
}
