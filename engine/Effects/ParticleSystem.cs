using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Effects;

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>They move with the emitter (a torch flame carried around).</summary>
    Local,
    /// <summary>They stay where they were emitted (sparks left behind).</summary>
    World
}

/// <summary>The volume new particles start in and the way they head out.</summary>
public enum EmitShape
{
    /// <summary>From the centre in any direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>Upper half of a sphere (+Y), outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, along +Z within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along +Y.</summary>
    Box
}

/// <summary>A value picked uniformly between two bounds each time it is used.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float value) : this(value, value) { }
    public static implicit operator MinMax(float value) => new(value, value);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the system starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Camera-facing particles: emitted over time and in bursts, aged on scaled game time (a time scale
/// of 0 freezes them), coloured and sized over their life, pulled by gravity, and drawn in one
/// batched draw per system.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private const float GRAVITY = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private uint _random;
    private Bounds _bounds;
    // Worked out when asked for (drawing, culling), not after every step: a run without a window never asks.
    private bool _boundsStale;
    private Mesh? _mesh;
    private static Material? _defaultMaterial;

    // --- Settings ------------------------------------------------------------

    public bool Looping { get; set; } = true;

    /// <summary>Length of one cycle in seconds: a non-looping system stops emitting after it; bursts repeat with each loop.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Start playing whenever the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public MinMax StartLifetime { get; set; } = new(1f);
    public MinMax StartSpeed { get; set; } = new(1f);
    public MinMax StartSize { get; set; } = new(0.1f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>A second start colour: each particle picks between the two at random.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Colour the particles take on towards the end of their life (multiplied with the start colour); null keeps the start colour.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Size at the end of life as a fraction of the start size (0: shrink away).</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Multiple of normal gravity pulling particles down (negative lifts them, like flames).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Speed lost per second, as a fraction.</summary>
    public float Drag { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Particles emitted per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    public int MaxParticles { get; set; } = 1000;

    public EmitShape Shape { get; set; } = EmitShape.Cone;
    public float ShapeRadius { get; set; } = 0.1f;
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Age on real time, so the effect runs while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Null: a soft round dot, unlit and blended. Shared by every system that leaves it null.</summary>
    public Material? Material { get; set; }

    // --- State ---------------------------------------------------------------

    /// <summary>True from Play until Stop, or until a non-looping system has finished and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still inside its emission time.</summary>
    public bool IsEmitting => _playing && (Looping || _time < Duration);

    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>The world-space mesh it drew last (null before its first draw or when empty); for tools that redraw a still scene.</summary>
    public Mesh? LastDrawnMesh => _count > 0 ? _mesh : null;

    /// <summary>Seconds since Play (within the current loop).</summary>
    public float Time => _time;

    public override Bounds Bounds
    {
        get
        {
            if (_boundsStale) RefreshBounds();
            return _bounds;
        }
    }

    public static Material DefaultMaterial => _defaultMaterial ??= new Material("Particle", Color.White, ParticleTexture())
    {
        Unlit = true,
        Transparent = true,
        Cull = CullMode.Off
    };

    // --- Control -------------------------------------------------------------

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        FireBursts();
    }

    /// <summary>Stops emitting; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        _count = 0;
        _boundsStale = true;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (within <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity();
        var toWorld = SimulationSpace == SimulationSpace.World;
        var pose = toWorld ? Transform.LocalToWorld : Matrix4x4.Identity;
        var rotation = toWorld ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            ShapePoint(out var p, out var dir);
            ref var q = ref _particles[_count++];
            q.Position = toWorld ? Vector3.Transform(p, pose) : p;
            q.Velocity = (toWorld ? Vector3.Transform(dir, rotation) : dir) * Pick(StartSpeed);
            q.Age = 0f;
            q.Lifetime = MathF.Max(0.001f, Pick(StartLifetime));
            q.Size = Pick(StartSize);
            q.Color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, Next01()) : StartColor;
        }
        _boundsStale = true;
    }

    protected internal override void Awake() => _random = (uint)InstanceId * 2654435761u | 1u;

    /// <summary>
    /// The particles and their mesh are made at the start (a level's effects start behind the transition cover), not
    /// when the system first comes into view in the middle of play.
    /// </summary>
    protected internal override void Start()
    {
        EnsureCapacity();
        _mesh ??= NewMesh(_particles.Length);
        if (Material is null) _ = DefaultMaterial;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _playing = false;
        Clear();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = false;
        _mesh = null;
    }

    // --- Simulation ------------------------------------------------------------

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (Update does this each frame).</summary>
    public void Simulate(float dt)
    {
        if (_playing)
        {
            float before = _time;
            _time += dt;
            if (IsEmitting || before < Duration)
            {
                float emitEnd = Looping ? _time : MathF.Min(_time, Duration);
                _emitDebt += RateOverTime * MathF.Max(0f, emitEnd - before);
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
                FireBursts();
            }
            if (Looping && Duration > 0f && _time >= Duration)
            {
                _time -= Duration;
                _nextBurst = 0;
                FireBursts();
            }
        }

        float drag = MathF.Max(0f, 1f - Drag * dt);
        var gravity = new Vector3(0f, -GRAVITY * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local && _count > 0)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_playing && !Looping && _time >= Duration && _count == 0) _playing = false;
        _boundsStale = true;
    }

    private void FireBursts()
    {
        for (; _nextBurst < Bursts.Count; _nextBurst++)
        {
            var b = Bursts[_nextBurst];
            if (b.Time > _time) break;
            Emit(b.Count);
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Clamp(MaxParticles, 0, Mesh.MAX_VERTICES / 4);
        if (_particles.Length != max) Array.Resize(ref _particles, max);
        if (_count > max) _count = max;
    }

    private void RefreshBounds()
    {
        _boundsStale = false;
        if (_count == 0)
        {
            _bounds = new Bounds(SafePosition(), Vector3.Zero);
            return;
        }
        var min = _particles[0].Position;
        var max = min;
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            size = MathF.Max(size, _particles[i].Size);
        }
        size *= MathF.Max(1f, EndSizeScale);
        var b = Bounds.FromMinMax(min - new Vector3(size), max + new Vector3(size));
        _bounds = SimulationSpace == SimulationSpace.Local ? b.Transform(Transform.LocalToWorld) : b;
    }

    private Vector3 SafePosition() => Transform.Position;

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitShape.Point:
                position = Vector3.Zero;
                direction = RandomDirection();
                break;
            case EmitShape.Sphere:
                direction = RandomDirection();
                position = direction * ShapeRadius * MathF.Cbrt(Next01());
                break;
            case EmitShape.Hemisphere:
                direction = RandomDirection();
                direction.Y = MathF.Abs(direction.Y);
                position = direction * ShapeRadius * MathF.Cbrt(Next01());
                break;
            case EmitShape.Box:
                position = new Vector3((Next01() - 0.5f) * BoxSize.X, (Next01() - 0.5f) * BoxSize.Y, (Next01() - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitY;
                break;
            default:
            {
                float a = Next01() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt(Next01());
                position = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // A direction inside the cone around +Z, uniform over its solid angle.
                float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathX.Deg2Rad);
                float cos = 1f - Next01() * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float b = Next01() * MathF.Tau;
                direction = new Vector3(MathF.Cos(b) * sin, MathF.Sin(b) * sin, cos);
                break;
            }
        }
    }

    private Mesh NewMesh(int particles)
    {
        var mesh = new Mesh($"{Name} particles") { Dynamic = true };
        mesh.EnsureCapacity(particles * 4, particles * 6);
        return mesh;
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private float Pick(MinMax m) => m.Min + (m.Max - m.Min) * Next01();

    // Each system has its own stream, so effects never disturb the game's random numbers.
    private float Next01()
    {
        uint x = _random == 0 ? 1u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    // --- Drawing ---------------------------------------------------------------

    internal override void WarmMaterials(List<Material> into) => into.Add(Material ?? DefaultMaterial);

    internal override void Collect(RenderContext ctx)
    {
        if (_count == 0 || !ctx.IsVisible(Bounds)) return;
        IsVisible = true;
        // Made with room for every particle the system may hold: growing it as a burst fills up allocated in play.
        var mesh = _mesh ??= NewMesh(_particles.Length);
        mesh.EnsureCapacity(_count * 4, _count * 6);
        var right = ctx.CameraRight;
        var up = ctx.CameraUp;
        bool local = SimulationSpace == SimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        var facing = -ctx.CameraForward;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float half = p.Size * (1f + (EndSizeScale - 1f) * t) * 0.5f;
            var c = EndColor is { } end ? Color.Lerp(p.Color, p.Color * end, t) : p.Color;
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var r = right * half;
            var u = up * half;
            int v = i * 4;
            pos[v] = center - r - u;
            pos[v + 1] = center - r + u;
            pos[v + 2] = center + r + u;
            pos[v + 3] = center + r - u;
            uv[v] = new Vector2(0f, 1f);
            uv[v + 1] = new Vector2(0f, 0f);
            uv[v + 2] = new Vector2(1f, 0f);
            uv[v + 3] = new Vector2(1f, 1f);
            var c32 = c.ToColor32();
            for (int k = 0; k < 4; k++)
            {
                nrm[v + k] = facing;
                col[v + k] = c32;
            }
            int s = i * 6;
            idx[s] = (ushort)v; idx[s + 1] = (ushort)(v + 1); idx[s + 2] = (ushort)(v + 2);
            idx[s + 3] = (ushort)v; idx[s + 4] = (ushort)(v + 2); idx[s + 5] = (ushort)(v + 3);
        }
        mesh.VertexCount = _count * 4;
        mesh.IndexCount = _count * 6;
        mesh.Bounds = _bounds;
        mesh.MarkChanged();
        ctx.Draw(mesh, Material ?? DefaultMaterial, Matrix4x4.Identity, _bounds);
    }

    /// <summary>A soft white dot on a transparent square.</summary>
    private static Texture ParticleTexture()
    {
        const int n = 16;
        var t = new Texture(n, n, "particle") { PointFilter = false, Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = MathX.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                t[x, y] = new Color32(255, 255, 255, (byte)(MathF.Sqrt(a) * 255f));
            }
        t.MarkChanged();
        return t;
    }
}
