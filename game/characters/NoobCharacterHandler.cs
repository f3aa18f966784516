using Morvane.Engine;

namespace Morvane.Game;

/// <summary>Takes the player model's animation events to the player.</summary>
public sealed class NoobCharacterHandler : Component
{
    public NoobCharacter? _noobCharacter;

    /// <summary>Mid-way through a weapon change: the new weapon appears.</summary>
    public void HandleWeaponState() => _noobCharacter?.SetWeaponState();

    /// <summary>A weapon change (or the rise after a defeat) has ended.</summary>
    public void HandleNoobState() => _noobCharacter?.SetNextNoobState();

    /// <summary>A punch or a use has ended.</summary>
    public void HandleHandState() => _noobCharacter?.SetHandState();

    /// <summary>A torch swing has ended.</summary>
    public void HandleTorchState() => _noobCharacter?.SetTorchState();
}
