/*
 * Damages tagged colliders that enter its trigger, by way of OnTriggerEnter and Hit, while Update
 * separately pulses the glow colour that Awake took from the renderer.
 */
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>A pool of lava: always deadly, with the lava shake. Its glowing skin breathes slowly.</summary>
public sealed class LavaTrap : Component, IHittable
{
    private const float _PULSE_RATE = 1.3f;
    private const float _PULSE_DEPTH = 0.35f;

    // Set in the level.
    public AudioSource? _audioSource;
    public AudioClip? _hitSound;
    /// <summary>The additive glow over the surface; its brightness pulses.</summary>
    public MeshRenderer? _glowRenderer;

    private AudioSystem? _audioSystem;
    private Material? _glowMaterial;
    private Color _glowColor;
    private float _phase;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        if (_glowRenderer is null) return;
        _glowMaterial = _glowRenderer.Material;
        // Kept as the full-brightness base; scaling the material's current colour instead would
        // darken it further each frame.
        _glowColor = _glowMaterial.Color;
    }

    protected override void Update()
    {
        if (_glowMaterial is null) return;
        _phase += Time.DeltaTime * _PULSE_RATE * MathF.Tau;
        // Sine repeats every turn, so taking one off leaves the glow unchanged and keeps the phase
        // small.
        if (_phase > MathF.Tau) _phase -= MathF.Tau;
        // Runs from 1 at sine −1 down to 0.65 at sine 1, starting at 0.825 for phase 0.
        float k = 1f - _PULSE_DEPTH * (0.5f + 0.5f * MathF.Sin(_phase));
        _glowMaterial.Color = new Color(_glowColor.R * k, _glowColor.G * k, _glowColor.B * k, _glowColor.A);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.NOOB)) return;
        var damagable = other.GetComponent<IDamagable>();
        if (damagable is not null) Hit(damagable);
    }

    public void Hit(IDamagable damagable)
    {
        damagable.Damage(false, Shake.Lava);
        TrapAudio.Play(_audioSystem, _audioSource, _hitSound, false);
    }
}
