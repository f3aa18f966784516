/*
 * Makes the short particle bursts shown where a punch lands, one effect for each kind of enemy.
 * Both public methods create a root object, hang two one-shot particle systems under it through
 * Burst, and return the root, leaving its placing and removal to the caller.
 */
using Morvane.Engine;
using Morvane.Engine.Effects;

namespace Morvane.Game;

/// <summary>Where a punch lands: bone chips off a skeleton, a puff of grave dust off a zombie.</summary>
public static class EnemyEffects
{
    /// <summary>Seconds until a hit burst has faded (the effect's <see cref="ParticleEffect._time"/>).</summary>
    public const float HIT_LIFETIME = 0.7f;

    public static SceneObject BoneChips(Transform? parent = null)
    {
        var root = new SceneObject("BoneChips", parent);
        Burst(root.Transform, "Chips", 12, new Color(0.93f, 0.9f, 0.8f), new Color(0.8f, 0.76f, 0.66f, 0f), 2.2f, 0.05f, 1.5f);
        Burst(root.Transform, "Dust", 6, new Color(0.85f, 0.82f, 0.74f, 0.55f), new Color(0.85f, 0.82f, 0.74f, 0f), 0.5f, 0.15f, 0f);
        return root;
    }

    /// <summary>
    /// The slightly negative gravity lets the dust drift upwards while the heavier flecks fall.
    /// </summary>
    public static SceneObject GraveDust(Transform? parent = null)
    {
        var root = new SceneObject("GraveDust", parent);
        Burst(root.Transform, "Dust", 10, new Color(0.45f, 0.5f, 0.35f, 0.7f), new Color(0.4f, 0.42f, 0.32f, 0f), 0.8f, 0.18f, -0.1f);
        Burst(root.Transform, "Flecks", 8, new Color(0.42f, 0.12f, 0.1f), new Color(0.3f, 0.08f, 0.06f, 0f), 1.8f, 0.04f, 1.2f);
        return root;
    }

    private static void Burst(Transform parent, string name, int count, Color start, Color end, float speed, float size, float gravity)
    {
        var so = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        var ps = so.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        // With the rate at 0, this single burst at the start is the only source of particles.
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = 0.05f;
        // Lives run from 0.3 to 0.6 s, so even a particle born at the end of the 0.1 s duration is
        // gone by HIT_LIFETIME.
        ps.StartLifetime = new MinMax(0.3f, HIT_LIFETIME - 0.1f);
        ps.StartSpeed = new MinMax(speed * 0.4f, speed);
        ps.StartSize = new MinMax(size * 0.6f, size);
        ps.StartColor = start;
        ps.EndColor = end;
        ps.GravityModifier = gravity;
        ps.Drag = 2f;
        // Particles already in the air stay behind if the parent moves on.
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = count;
    }
}
