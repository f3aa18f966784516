using Morvane.Engine;
using Morvane.Engine.Effects;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>The torch in the player's hand; lit at a brazier, it carries the flame to the next one.</summary>
public sealed class TorchWeapon : Component
{
    public ParticleSystem? _particleSystem;
    /// <summary>The flame's light: on only while the torch burns in the hand (it goes out with the hidden model).</summary>
    public Light? _light;
    /// <summary>The torch model, shown while it is the weapon in hand.</summary>
    public SceneObject? _sceneObject;
    private LevelManager? _levelManager;

    /// <summary>The player owns the torch and may select it.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Burning; nothing in the game puts it out again.</summary>
    public bool IsFlame { get; private set; }

    public bool IsShown => _sceneObject is not null && _sceneObject.ActiveSelf;

    /// <summary>Owned from the level after the torch's own; never burning at the start.</summary>
    public void Setup(LevelManager? levelManager)
    {
        _levelManager = levelManager;
        Hide();
        IsFlame = false;
        IsActive = levelManager is not null && levelManager.LevelIndex > Indexes.LEVEL_TORCH;
        UpdateFlame();
    }

    public void SetActive() => IsActive = true;

    public void SetFlame(bool isFlame)
    {
        IsFlame = isFlame;
        UpdateFlame();
    }

    public void Show()
    {
        _sceneObject?.SetActive(true);
        UpdateFlame();
    }

    public void Hide() => _sceneObject?.SetActive(false);

    private void UpdateFlame()
    {
        if (_light is not null) _light.Enabled = IsFlame;
        if (_particleSystem is null) return;
        if (IsFlame) _particleSystem.Play();
        else _particleSystem.Stop(true);
    }

    // A flame's light is never steady: two slow waves and a quick one.
    protected override void Update()
    {
        if (_light is null || !_light.Enabled) return;
        float t = Time.TimeSinceStart;
        _light.Intensity = ItemModels.TORCH_LIGHT_INTENSITY
            * (1f + 0.05f * MathF.Sin(t * 7.3f) + 0.04f * MathF.Sin(t * 13.1f + 1.7f) + 0.03f * MathF.Sin(t * 31f));
    }
}
