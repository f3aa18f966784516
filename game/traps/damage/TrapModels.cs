using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Effects;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// Blocky models of the damage traps, built from boxes in code; no game logic. Each builds under its parent (the placed
/// object) and hands back the parts the trap moves. Models stand on their origin, the floor at y = 0.
/// </summary>
public static class TrapModels
{
    /// <summary>A flat-lying blade sweeps at this height above its base.</summary>
    public const float LYING_BLADE_HEIGHT = 0.35f;
    public const float SAW_RADIUS = 0.45f;
    public const float ROLLER_RADIUS = 0.3f;
    public const float SPIKE_HEIGHT = 0.42f;
    public const float SPIKE_STEP = 0.2f;

    // Animator clips of the spikes, by the trap's state.
    public const string SPIKES = "Spikes";
    public const string SPIKES_OFF = "Off";
    public const string SPIKES_MOVE_ON = "MoveOn";
    public const string SPIKES_ON = "On";
    public const string SPIKES_MOVE_OFF = "MoveOff";

    private static Vector3 V3(float x, float y, float z) => new(x, y, z);

    private static SceneObject Part(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    // --- Blade ------------------------------------------------------------------------------------------------

    /// <summary>
    /// A blade on its mounting: hanging from a bracket (<paramref name="lying"/> false), or on a short post with the
    /// arm laid flat. The pivot turns; the blade is a crescent of steel at the end of its arm, along the pivot's −Y.
    /// </summary>
    public static (Transform pivot, Vector3 bladeCenter, Vector3 bladeSize) Blade(Transform parent, bool lying, float length)
    {
        var mount = new BoxBatch();
        float hubY = lying ? LYING_BLADE_HEIGHT : 0f;
        if (lying)
        {
            mount.Add(TrapMaterials.Hazard, V3(0, 0.02f, 0), V3(0.7f, 0.04f, 0.7f))
                .Add(TrapMaterials.Iron, V3(0, 0.05f, 0), V3(0.5f, 0.04f, 0.5f))
                .Add(TrapMaterials.Iron, V3(0, hubY * 0.5f, 0), V3(0.18f, hubY, 0.18f));
        }
        else
        {
            mount.Add(TrapMaterials.Iron, V3(0, 0.2f, 0), V3(0.5f, 0.08f, 0.4f))
                .Add(TrapMaterials.Iron, V3(-0.17f, 0.08f, 0), V3(0.06f, 0.2f, 0.34f))
                .Add(TrapMaterials.Iron, V3(0.17f, 0.08f, 0), V3(0.06f, 0.2f, 0.34f));
        }
        mount.Build(parent, "Mount");

        var pivot = Part("Pivot", parent, V3(0, hubY, 0));
        var p = pivot.Transform;
        var arm = new BoxBatch { Tile = 0.8f };
        arm.Add(TrapMaterials.Iron, Vector3.Zero, V3(0.2f, 0.2f, 0.26f))
            .Add(TrapMaterials.Rust, V3(0, -length * 0.5f, 0), V3(0.08f, length, 0.08f))
            .Add(TrapMaterials.Iron, V3(0, -length + 0.3f, 0), V3(0.16f, 0.14f, 0.1f));
        arm.Build(p, "Arm");

        // The crescent: pieces round an arc below the arm's end, the outer rim a bright edge.
        var blade = new BoxBatch();
        var centre = V3(0, -length + 0.3f, 0);
        const float radius = 0.5f;
        for (int i = -5; i <= 5; i++)
        {
            float a = i * 14f * MathX.Deg2Rad;
            var dir = V3(MathF.Sin(a), -MathF.Cos(a), 0);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            float w = 0.13f + 0.05f * (1f - MathF.Abs(i) / 5f);
            blade.Add(TrapMaterials.Steel, centre + dir * (radius - w * 0.5f), V3(0.14f, w, 0.04f), turn);
            blade.Add(TrapMaterials.Edge, centre + dir * (radius + 0.02f), V3(0.14f, 0.04f, 0.025f), turn);
        }
        blade.Build(p, "Blade");
        float bottom = -length + 0.3f - radius - 0.04f;
        var bladeCenter = V3(0, (bottom + centre.Y - 0.1f) * 0.5f, 0);
        var bladeSize = V3(1.1f, centre.Y - 0.1f - bottom, 0.3f);
        return (p, bladeCenter, bladeSize);
    }

    // --- Saw ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// A saw in its floor slot, <paramref name="length"/> long along X and centred on the origin: the carriage slides
    /// along the slot, the toothed disc on it spins about Z.
    /// </summary>
    public static (Transform carriage, Transform disc) Saw(Transform parent, float length)
    {
        new BoxBatch { Tile = 0.8f }
            .Add(TrapMaterials.Slot, V3(0, 0.006f, 0), V3(length, 0.012f, 0.14f))
            .Add(TrapMaterials.Iron, V3(0, 0.015f, 0.11f), V3(length, 0.03f, 0.08f))
            .Add(TrapMaterials.Iron, V3(0, 0.015f, -0.11f), V3(length, 0.03f, 0.08f))
            .Add(TrapMaterials.Hazard, V3(-length * 0.5f + 0.05f, 0.02f, 0), V3(0.1f, 0.04f, 0.34f))
            .Add(TrapMaterials.Hazard, V3(length * 0.5f - 0.05f, 0.02f, 0), V3(0.1f, 0.04f, 0.34f))
            .Build(parent, "Slot");

        var carriage = Part("Carriage", parent, V3(0, 0.3f, 0));
        var disc = Part("Disc", carriage.Transform, Vector3.Zero);
        var batch = new BoxBatch();
        const float cell = 0.06f, thick = 0.035f;
        float r = SAW_RADIUS - 0.04f;
        for (int row = -7; row <= 7; row++)
        {
            float y = row * cell;
            float half = MathF.Sqrt(MathF.Max(0f, r * r - y * y));
            float w = MathF.Max(cell, MathF.Round(half * 2f / cell) * cell);
            batch.Add(TrapMaterials.Steel, V3(0, y, 0), V3(w, cell, thick));
        }
        // Teeth round the rim, each leaning forward in the direction of the spin.
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.Tau / 20f;
            var dir = V3(MathF.Cos(a), MathF.Sin(a), 0);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + 0.5f);
            batch.Add(TrapMaterials.Edge, dir * (SAW_RADIUS - 0.03f), V3(0.08f, 0.07f, thick * 0.8f), turn);
        }
        batch.Add(TrapMaterials.Iron, Vector3.Zero, V3(0.16f, 0.16f, thick + 0.05f))
            .Add(TrapMaterials.Hazard, Vector3.Zero, V3(0.06f, 0.06f, thick + 0.08f))
            .Add(TrapMaterials.Slot, V3(0.2f, 0.08f, 0), V3(0.06f, 0.06f, thick + 0.01f))
            .Add(TrapMaterials.Slot, V3(-0.16f, -0.15f, 0), V3(0.06f, 0.06f, thick + 0.01f));
        batch.Build(disc.Transform, "Disc");
        return (carriage.Transform, disc.Transform);
    }

    // --- Roller -------------------------------------------------------------------------------------------------

    /// <summary>
    /// A spiked log lying across its track, its axis along Z, <paramref name="length"/> long; the track runs along +X for
    /// <paramref name="travel"/>. Returns the log, which rolls.
    /// </summary>
    public static Transform Roller(Transform parent, float length, float travel)
    {
        float railZ = length * 0.5f - 0.15f;
        new BoxBatch { Tile = 0.8f }
            .Add(TrapMaterials.Iron, V3(travel * 0.5f, 0.015f, railZ), V3(travel + 0.8f, 0.03f, 0.1f))
            .Add(TrapMaterials.Iron, V3(travel * 0.5f, 0.015f, -railZ), V3(travel + 0.8f, 0.03f, 0.1f))
            .Add(TrapMaterials.Hazard, V3(-0.35f, 0.03f, 0), V3(0.1f, 0.06f, length))
            .Add(TrapMaterials.Hazard, V3(travel + 0.35f, 0.03f, 0), V3(0.1f, 0.06f, length))
            .Build(parent, "Track");

        var log = Part("Log", parent, V3(0, ROLLER_RADIUS, 0));
        var batch = new BoxBatch { Tile = 0.6f };
        const float r = ROLLER_RADIUS;
        // A pixelled round section: three overlapping boxes.
        void Section(Material m, float z, float depth, float scale)
        {
            batch.Add(m, V3(0, 0, z), V3(2f * r * scale, 1.2f * r * scale, depth));
            batch.Add(m, V3(0, 0, z), V3(1.2f * r * scale, 2f * r * scale, depth));
            batch.Add(m, V3(0, 0, z), V3(1.7f * r * scale, 1.7f * r * scale, depth));
        }
        Section(TrapMaterials.Log, 0f, length - 0.04f, 1f);
        Section(TrapMaterials.LogEnd, length * 0.5f - 0.02f, 0.04f, 0.92f);
        Section(TrapMaterials.LogEnd, -length * 0.5f + 0.02f, 0.04f, 0.92f);
        foreach (float z in new[] { -length * 0.32f, length * 0.32f })
            Section(TrapMaterials.Iron, z, 0.1f, 1.07f);
        // Iron spikes all round, so the turn shows.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            var dir = V3(MathF.Cos(a), MathF.Sin(a), 0);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - MathF.PI * 0.5f);
            for (int j = -1; j <= 1; j++)
            {
                float z = j * length * 0.32f + (k % 2 == 0 ? 0.16f : -0.16f);
                batch.Add(TrapMaterials.Steel, dir * (r + 0.05f) + V3(0, 0, z), V3(0.07f, 0.12f, 0.07f), turn);
                batch.Add(TrapMaterials.Edge, dir * (r + 0.13f) + V3(0, 0, z), V3(0.035f, 0.06f, 0.035f), turn);
            }
        }
        batch.Build(log.Transform, "Log");
        return log.Transform;
    }

    // --- Spikes -------------------------------------------------------------------------------------------------

    /// <summary>
    /// A floor plate <paramref name="size"/>.X × .Z with a bed of spikes under it; the animator on
    /// <paramref name="root"/> raises and sinks the "Spikes" child by the trap's "State".
    /// </summary>
    public static Animator Spikes(SceneObject root, Vector3 size)
    {
        var t = root.Transform;
        float w = size.X, d = size.Z;
        int nx = Math.Max(1, (int)MathF.Floor(w / SPIKE_STEP)), nz = Math.Max(1, (int)MathF.Floor(d / SPIKE_STEP));
        var plate = new BoxBatch { Tile = 0.8f };
        plate.Add(TrapMaterials.Iron, V3(0, 0.02f, 0), V3(w, 0.04f, d))
            .Add(TrapMaterials.Hazard, V3(0, 0.025f, d * 0.5f - 0.03f), V3(w, 0.05f, 0.06f))
            .Add(TrapMaterials.Hazard, V3(0, 0.025f, -d * 0.5f + 0.03f), V3(w, 0.05f, 0.06f))
            .Add(TrapMaterials.Hazard, V3(w * 0.5f - 0.03f, 0.025f, 0), V3(0.06f, 0.05f, d))
            .Add(TrapMaterials.Hazard, V3(-w * 0.5f + 0.03f, 0.025f, 0), V3(0.06f, 0.05f, d));
        var spikes = new BoxBatch();
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                float x = (i - (nx - 1) * 0.5f) * SPIKE_STEP, z = (k - (nz - 1) * 0.5f) * SPIKE_STEP;
                plate.Add(TrapMaterials.Slot, V3(x, 0.041f, z), V3(0.08f, 0.004f, 0.08f));
                spikes.Add(TrapMaterials.Steel, V3(x, 0.07f, z), V3(0.06f, 0.14f, 0.06f))
                    .Add(TrapMaterials.Steel, V3(x, 0.2f, z), V3(0.04f, 0.14f, 0.04f))
                    .Add(TrapMaterials.Edge, V3(x, 0.33f, z), V3(0.02f, 0.12f, 0.02f));
            }
        plate.Build(t, "Plate");
        var bed = Part(SPIKES, t, V3(0, -SPIKE_HEIGHT - 0.02f, 0));
        spikes.Build(bed.Transform, "Spikes");

        var animator = root.AddComponent<Animator>();
        animator.AddClip(SpikesPose(SPIKES_OFF, false)).AddClip(SpikesPose(SPIKES_ON, true))
            .AddClip(SpikesMove(SPIKES_MOVE_ON, true, 0.12f)).AddClip(SpikesMove(SPIKES_MOVE_OFF, false, 0.45f));
        animator.MapInteger("State", 0, SPIKES_OFF);
        animator.MapInteger("State", (int)SpikeTrap.State.Off, SPIKES_OFF);
        animator.MapInteger("State", (int)SpikeTrap.State.MoveOn, SPIKES_MOVE_ON);
        animator.MapInteger("State", (int)SpikeTrap.State.On, SPIKES_ON);
        animator.MapInteger("State", (int)SpikeTrap.State.MoveOff, SPIKES_MOVE_OFF);
        animator.DefaultClip = SPIKES_OFF;
        return animator;
    }

    private static readonly Vector3 _spikesDown = new(0, -SPIKE_HEIGHT - 0.02f, 0);

    private static AnimationClip SpikesPose(string name, bool up) =>
        new AnimationClip(name).Add(new PositionTrack(SPIKES, Key(0f, up ? Vector3.Zero : _spikesDown), Key(0.05f, up ? Vector3.Zero : _spikesDown)));

    private static AnimationClip SpikesMove(string name, bool up, float seconds)
    {
        var from = up ? _spikesDown : Vector3.Zero;
        var to = up ? Vector3.Zero : _spikesDown;
        // Up they shoot past their rest and settle; down they sink evenly.
        var keys = up
            ? new[] { Key(0f, from), Key(seconds, V3(0, 0.04f, 0)), Key(seconds + 0.06f, to) }
            : new[] { Key(0f, from), Key(seconds, to) };
        return new AnimationClip(name).Add(new PositionTrack(SPIKES, keys, up ? Interpolation.Linear : Interpolation.Smooth));
    }

    private static TrackKey<Vector3> Key(float t, Vector3 v) => new(t, v);

    // --- Grill --------------------------------------------------------------------------------------------------

    /// <summary>A grate over a bed of coals, <paramref name="size"/>.X × .Z; the flames start stopped.</summary>
    public static (ParticleSystem flames, MeshRenderer[] glow) Grill(Transform parent, Vector3 size)
    {
        float w = size.X, d = size.Z;
        new BoxBatch { Tile = 0.8f }
            .Add(TrapMaterials.Iron, V3(0, 0.06f, d * 0.5f - 0.04f), V3(w, 0.12f, 0.08f))
            .Add(TrapMaterials.Iron, V3(0, 0.06f, -d * 0.5f + 0.04f), V3(w, 0.12f, 0.08f))
            .Add(TrapMaterials.Iron, V3(w * 0.5f - 0.04f, 0.06f, 0), V3(0.08f, 0.12f, d))
            .Add(TrapMaterials.Iron, V3(-w * 0.5f + 0.04f, 0.06f, 0), V3(0.08f, 0.12f, d))
            .Build(parent, "Frame");
        var coals = new BoxBatch();
        coals.Add(TrapMaterials.Coal, V3(0, 0.02f, 0), V3(w - 0.12f, 0.04f, d - 0.12f));
        // Lumps in the bed, so it does not read as a flat sheet.
        var rng = new Random(7);
        for (int i = 0; i < (int)(w * d * 10f); i++)
        {
            float x = ((float)rng.NextDouble() - 0.5f) * (w - 0.25f), z = ((float)rng.NextDouble() - 0.5f) * (d - 0.25f);
            float s = 0.06f + (float)rng.NextDouble() * 0.06f;
            coals.Add(TrapMaterials.Coal, V3(x, 0.045f, z), V3(s, 0.04f, s));
        }
        var bars = new BoxBatch();
        int n = Math.Max(2, (int)(w / 0.16f));
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) * 0.5f) * ((w - 0.16f) / (n - 1));
            bars.Add(TrapMaterials.GrillBar, V3(x, 0.09f, 0), V3(0.05f, 0.04f, d - 0.08f));
        }
        bars.Add(TrapMaterials.GrillBar, V3(0, 0.085f, 0), V3(w - 0.08f, 0.03f, 0.05f));
        var glow = new List<MeshRenderer>();
        glow.AddRange(coals.Build(parent, "Coals"));
        glow.AddRange(bars.Build(parent, "Bars"));

        var so = Part("Flames", parent, V3(0, 0.1f, 0));
        var ps = so.AddComponent<ParticleSystem>();
        ps.Material = ItemEffects.Glow;
        ps.Shape = EmitShape.Box;
        ps.BoxSize = V3(w - 0.2f, 0.02f, d - 0.2f);
        ps.ConeAngle = 5f;
        ps.RateOverTime = 70f * w * d;
        ps.StartLifetime = new MinMax(0.35f, 0.7f);
        ps.StartSpeed = new MinMax(1.2f, 2.2f);
        ps.StartSize = new MinMax(0.22f, 0.38f);
        ps.StartColor = new Color(1f, 0.85f, 0.35f);
        ps.StartColorAlt = new Color(1f, 0.5f, 0.12f);
        ps.EndColor = new Color(0.85f, 0.12f, 0.03f, 0f);
        ps.EndSizeScale = 0.3f;
        ps.Drag = 0.8f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = Math.Max(40, (int)(70f * w * d));
        ps.PlayOnAwake = false;
        ps.Stop(true);
        return (ps, glow.ToArray());
    }

    // --- Lava ---------------------------------------------------------------------------------------------------

    /// <summary>A lava surface at the top of a <paramref name="size"/> volume, a glow over it and embers rising.</summary>
    public static MeshRenderer Lava(Transform parent, Vector3 size)
    {
        float w = size.X, h = size.Y, d = size.Z;
        new BoxBatch { Tile = 0.8f }.Add(TrapMaterials.Lava, V3(0, h - 0.03f, 0), V3(w, 0.06f, d)).Build(parent, "Surface");
        var glow = new BoxBatch().Add(TrapMaterials.LavaGlow, V3(0, h + 0.01f, 0), V3(w, 0.01f, d)).Build(parent, "Glow")[0];

        var so = Part("Embers", parent, V3(0, h, 0));
        var ps = so.AddComponent<ParticleSystem>();
        ps.Material = ItemEffects.Glow;
        ps.Shape = EmitShape.Box;
        ps.BoxSize = V3(w, 0.02f, d);
        ps.ConeAngle = 15f;
        ps.RateOverTime = Math.Clamp(2.5f * w * d, 3f, 40f);
        ps.StartLifetime = new MinMax(0.9f, 1.8f);
        ps.StartSpeed = new MinMax(0.3f, 0.9f);
        ps.StartSize = new MinMax(0.05f, 0.11f);
        ps.StartColor = new Color(1f, 0.7f, 0.25f);
        ps.StartColorAlt = new Color(1f, 0.4f, 0.1f);
        ps.EndColor = new Color(0.8f, 0.15f, 0.05f, 0f);
        ps.EndSizeScale = 0.3f;
        ps.GravityModifier = -0.02f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = Math.Clamp((int)(6f * w * d), 16, 96);
        return glow;
    }

    // --- Columns ------------------------------------------------------------------------------------------------

    /// <summary>A stone pillar of <paramref name="size"/> standing on the origin of <paramref name="parent"/>.</summary>
    public static void Column(Transform parent, Vector3 size)
    {
        float w = size.X, h = size.Y, d = size.Z;
        var batch = new BoxBatch { Tile = 0.8f };
        batch.Add(TrapMaterials.Stone, V3(0, h * 0.5f, 0), V3(w - 0.06f, h - 0.3f, d - 0.06f))
            .Add(TrapMaterials.StoneDark, V3(0, 0.08f, 0), V3(w, 0.16f, d))
            .Add(TrapMaterials.StoneDark, V3(0, h - 0.08f, 0), V3(w, 0.16f, d));
        for (int i = 1; i <= 2; i++)
            batch.Add(TrapMaterials.StoneDark, V3(0, h * i / 3f, 0), V3(w - 0.02f, 0.05f, d - 0.02f));
        batch.Build(parent, "Pillar");
    }

    /// <summary>A sandstone pillar with a bronze cap and turquoise bands: the look of columns buttons and compasses drive.</summary>
    public static void OperableColumn(Transform parent, Vector3 size)
    {
        float w = size.X, h = size.Y, d = size.Z;
        var batch = new BoxBatch { Tile = 0.8f };
        batch.Add(TrapMaterials.Sandstone, V3(0, (h - 0.12f) * 0.5f, 0), V3(w - 0.04f, h - 0.12f, d - 0.04f))
            .Add(TrapMaterials.Bronze, V3(0, h - 0.06f, 0), V3(w, 0.12f, d))
            .Add(TrapMaterials.Turquoise, V3(0, h - 0.4f, 0), V3(w - 0.02f, 0.06f, d - 0.02f))
            .Add(TrapMaterials.Turquoise, V3(0, 0.3f, 0), V3(w - 0.02f, 0.06f, d - 0.02f));
        batch.Build(parent, "Pillar");
    }

    // --- Compass ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The compass: a sandstone drum with a bronze dial and, on the turning part, one pointer per shape (line, beam,
    /// corner); at angle 0 they point along +X (and the corner also along −Z).
    /// </summary>
    public static (Transform turning, SceneObject line, SceneObject beam, SceneObject corner) Compass(Transform parent)
    {
        var batch = new BoxBatch { Tile = 0.8f };
        batch.Add(TrapMaterials.Sandstone, V3(0, 0.33f, 0), V3(1.2f, 0.66f, 1.2f))
            .Add(TrapMaterials.StoneDark, V3(0, 0.04f, 0), V3(1.3f, 0.08f, 1.3f))
            .Add(TrapMaterials.Bronze, V3(0, 0.68f, 0), V3(1.12f, 0.04f, 1.12f))
            .Add(TrapMaterials.StoneDark, V3(0, 0.695f, 0), V3(0.98f, 0.02f, 0.98f));
        foreach (var (x, z) in new[] { (0.5f, 0f), (-0.5f, 0f), (0f, 0.5f), (0f, -0.5f) })
            batch.Add(TrapMaterials.Turquoise, V3(x, 0.71f, z), x == 0f ? V3(0.12f, 0.03f, 0.08f) : V3(0.08f, 0.03f, 0.12f));
        batch.Build(parent, "Base");

        var turning = Part("Turning", parent, V3(0, 0.71f, 0));
        var t = turning.Transform;
        var line = Part("Line", t, Vector3.Zero);
        Pointer(line.Transform, true, false);
        var beam = Part("Beam", t, Vector3.Zero);
        Pointer(beam.Transform, false, false);
        var corner = Part("Corner", t, Vector3.Zero);
        Pointer(corner.Transform, false, true);
        return (t, line, beam, corner);
    }

    /// <summary>Arrows from the hub: along +X, also along −X for the line, also along −Z for the corner.</summary>
    private static void Pointer(Transform parent, bool both, bool corner)
    {
        var batch = new BoxBatch();
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.25f);
        batch.Add(TrapMaterials.Bronze, V3(0, 0.05f, 0), V3(0.24f, 0.1f, 0.24f));
        batch.Add(TrapMaterials.Turquoise, V3(0, 0.12f, 0), V3(0.12f, 0.06f, 0.12f));
        void Arrow(Vector3 dir)
        {
            var across = V3(MathF.Abs(dir.Z), 0, MathF.Abs(dir.X));
            batch.Add(TrapMaterials.Bronze, dir * 0.24f + V3(0, 0.04f, 0), across * 0.12f + V3(MathF.Abs(dir.X), 0, MathF.Abs(dir.Z)) * 0.3f + V3(0, 0.08f, 0));
            batch.Add(TrapMaterials.Bronze, dir * 0.38f + V3(0, 0.04f, 0), V3(0.22f, 0.08f, 0.22f), tip);
            batch.Add(TrapMaterials.Turquoise, dir * 0.38f + V3(0, 0.085f, 0), V3(0.1f, 0.02f, 0.1f), tip);
        }
        Arrow(V3(1, 0, 0));
        if (both) Arrow(V3(-1, 0, 0));
        if (corner) Arrow(V3(0, 0, -1));
        batch.Build(parent, "Pointer");
    }

    // --- Barrier ------------------------------------------------------------------------------------------------

    /// <summary>
    /// A barrier of <paramref name="size"/>: a slot in the floor (static) and the moving wall on <paramref name="wall"/>:
    /// a metal frame round a glassy panel. Returns the frame's and the panel's renderers.
    /// </summary>
    public static (MeshRenderer frame, MeshRenderer panel) Barrier(Transform parent, Transform wall, Vector3 size)
    {
        float w = size.X, h = size.Y, d = size.Z;
        new BoxBatch().Add(TrapMaterials.Slot, V3(0, 0.005f, 0), V3(w + 0.08f, 0.01f, d + 0.08f)).Build(parent, "Slot");
        var frame = new BoxBatch { Tile = 0.8f };
        frame.Add(TrapMaterials.BarrierRedFrame, V3(0, h - 0.06f, 0), V3(w, 0.12f, d))
            .Add(TrapMaterials.BarrierRedFrame, V3(0, 0.04f, 0), V3(w, 0.08f, d))
            .Add(TrapMaterials.BarrierRedFrame, V3(w * 0.5f - 0.06f, h * 0.5f, 0), V3(0.12f, h, d))
            .Add(TrapMaterials.BarrierRedFrame, V3(-w * 0.5f + 0.06f, h * 0.5f, 0), V3(0.12f, h, d));
        // Struts across the panel every 0.8, so the wall reads as a grille of light.
        for (float y = 0.8f; y < h - 0.2f; y += 0.8f)
            frame.Add(TrapMaterials.BarrierRedFrame, V3(0, y, 0), V3(w - 0.2f, 0.05f, d * 0.6f));
        var frameRenderer = frame.Build(wall, "Frame")[0];
        var panel = new BoxBatch().Add(TrapMaterials.BarrierRed, V3(0, h * 0.5f, 0), V3(w - 0.2f, h - 0.18f, d * 0.35f)).Build(wall, "Panel")[0];
        return (frameRenderer, panel);
    }
}
