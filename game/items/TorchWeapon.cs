using Morvane.Engine;
using Morvane.Engine.Effects;

namespace Morvane.Game;

/// <summary>The torch in the player's hand; lit at a brazier, it carries the flame to the next one.</summary>
public sealed class TorchWeapon : Component
{
    public ParticleSystem? _particleSystem;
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
        if (_particleSystem is null) return;
        if (IsFlame) _particleSystem.Play();
        else _particleSystem.Stop(true);
    }
}
