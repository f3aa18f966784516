using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>On an enemy's "Head" collider: aimed at and punched like the enemy itself (a punch on the head is a punch).</summary>
public abstract class EnemyCharacterHead<T> : Component, IInteractable where T : EnemyCharacter
{
    public T? _enemyCharacter;

    public InteractState Select(WeaponState weaponState) => _enemyCharacter?.Select(weaponState) ?? InteractState.Null;

    public void Deselect() => _enemyCharacter?.Deselect();

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => _enemyCharacter?.Interact(flag, point, callback);
}

public sealed class SkeletonCharacterHead : EnemyCharacterHead<SkeletonCharacter> { }

public sealed class ZombieCharacterHead : EnemyCharacterHead<ZombieCharacter> { }
