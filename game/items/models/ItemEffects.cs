using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Effects;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>The particles and trails of items: the sparkle that marks a pickup, the torch flame, the arrow's trail and impacts.</summary>
public static class ItemEffects
{
    public const string SPARKLE = "Sparkle";
    public const string FLAME = "Flame";
    public const string TRAIL = "Trail";

    private static Material? _glow;
    private static Runtime? _owner;
    private static readonly object _glowLock = new();

    /// <summary>Additive soft dots: sparkles and flames add light instead of covering what is behind them.</summary>
    public static Material Glow
    {
        get
        {
            lock (_glowLock)
            {
                var rt = Runtime.HasCurrent ? Runtime.Current : null;
                if (_glow is null || !ReferenceEquals(rt, _owner))
                {
                    _owner = rt;
                    _glow = new Material("Item Glow", Color.White, ParticleSystem.DefaultMaterial.Texture) { Unlit = true, Additive = true, Cull = CullMode.Off };
                }
                return _glow;
            }
        }
    }

    /// <summary>Gold and white glints twinkling round a pickup; plays while its object is active.</summary>
    public static ParticleSystem Sparkle(Transform parent, float radius = 0.3f, Color? color = null)
    {
        var so = new SceneObject(SPARKLE, parent) { Layer = parent.SceneObject.Layer };
        var ps = so.AddComponent<ParticleSystem>();
        ps.Material = Glow;
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = radius;
        ps.RateOverTime = 7f;
        ps.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.StartSpeed = new MinMax(0.02f, 0.12f);
        ps.StartSize = new MinMax(0.05f, 0.11f);
        ps.StartColor = color ?? new Color(1f, 0.9f, 0.45f);
        ps.StartColorAlt = Color.White;
        ps.EndColor = new Color(1f, 0.8f, 0.3f, 0f);
        ps.EndSizeScale = 0.2f;
        ps.GravityModifier = -0.05f;
        ps.MaxParticles = 32;
        return ps;
    }

    /// <summary>A torch flame rising from <paramref name="parent"/>'s origin; <paramref name="lit"/> false leaves it stopped.</summary>
    public static ParticleSystem Flame(Transform parent, bool lit)
    {
        var so = new SceneObject(FLAME, parent) { Layer = parent.SceneObject.Layer };
        var ps = so.AddComponent<ParticleSystem>();
        ps.Material = Glow;
        ps.Shape = EmitShape.Box;
        ps.BoxSize = new Vector3(0.08f, 0.02f, 0.08f);
        ps.RateOverTime = 55f;
        ps.StartLifetime = new MinMax(0.35f, 0.65f);
        ps.StartSpeed = new MinMax(0.4f, 0.75f);
        ps.StartSize = new MinMax(0.12f, 0.2f);
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.StartColorAlt = new Color(1f, 0.55f, 0.15f);
        ps.EndColor = new Color(0.9f, 0.15f, 0.05f, 0f);
        ps.EndSizeScale = 0.25f;
        ps.Drag = 1.5f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 48;
        // The component starts playing as soon as it is added; an unlit torch must not.
        ps.PlayOnAwake = lit;
        if (!lit) ps.Stop(clear: true);
        return ps;
    }

    /// <summary>A thin white ribbon behind a flying arrow.</summary>
    public static TrailRenderer Trail(Transform parent, Vector3 localPosition)
    {
        var so = new SceneObject(TRAIL, parent) { Layer = parent.SceneObject.Layer };
        so.Transform.LocalPosition = localPosition;
        var trail = so.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 0.05f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.7f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.MinVertexDistance = 0.04f;
        return trail;
    }

    /// <summary>Slow cyan motes rising off a save point.</summary>
    public static ParticleSystem Motes(Transform parent)
    {
        var so = new SceneObject("Motes", parent) { Layer = parent.SceneObject.Layer };
        var ps = so.AddComponent<ParticleSystem>();
        ps.Material = Glow;
        ps.Shape = EmitShape.Box;
        ps.BoxSize = new Vector3(0.55f, 0.02f, 0.55f);
        ps.RateOverTime = 6f;
        ps.StartLifetime = new MinMax(1.2f, 1.8f);
        ps.StartSpeed = new MinMax(0.2f, 0.4f);
        ps.StartSize = new MinMax(0.05f, 0.09f);
        ps.StartColor = new Color(0.5f, 0.95f, 1f);
        ps.EndColor = new Color(0.4f, 0.9f, 1f, 0f);
        ps.MaxParticles = 24;
        return ps;
    }

    /// <summary>
    /// The burst where an arrow strikes: wood chips and dust thrown back from the point. A one-shot object for a hit-effect
    /// template: it plays when created and can be destroyed after <see cref="IMPACT_LIFETIME"/> seconds.
    /// </summary>
    public static SceneObject ArrowImpact(Transform? parent = null)
    {
        var root = new SceneObject("ArrowImpact", parent);
        Burst(root.Transform, "Chips", 10, new Color(0.85f, 0.62f, 0.38f), new Color(0.6f, 0.45f, 0.3f, 0f), 1.6f, 0.05f, 1f, false);
        Burst(root.Transform, "Dust", 6, new Color(0.9f, 0.9f, 0.85f, 0.6f), new Color(0.9f, 0.9f, 0.85f, 0f), 0.5f, 0.16f, 0f, false);
        return root;
    }

    /// <summary>Sparks where a thrown metal box strikes.</summary>
    public static SceneObject BoxImpact(Transform? parent = null)
    {
        var root = new SceneObject("BoxImpact", parent);
        Burst(root.Transform, "Sparks", 14, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.5f, 0.1f, 0f), 2.5f, 0.05f, 1.2f, true);
        return root;
    }

    /// <summary>Seconds until an impact burst has faded completely.</summary>
    public const float IMPACT_LIFETIME = 0.8f;

    private static void Burst(Transform parent, string name, int count, Color start, Color end, float speed, float size, float gravity, bool additive)
    {
        var so = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        var ps = so.AddComponent<ParticleSystem>();
        if (additive) ps.Material = Glow;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = 0.03f;
        ps.StartLifetime = new MinMax(0.3f, IMPACT_LIFETIME - 0.1f);
        ps.StartSpeed = new MinMax(speed * 0.4f, speed);
        ps.StartSize = new MinMax(size * 0.6f, size);
        ps.StartColor = start;
        ps.EndColor = end;
        ps.GravityModifier = gravity;
        ps.Drag = 2f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = count;
    }
}
