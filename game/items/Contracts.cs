using System.Numerics;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>Something the player can aim at and use.</summary>
public interface IInteractable
{
    /// <summary>How this can be used with <paramref name="weaponState"/> in hand.</summary>
    InteractState Select(WeaponState weaponState);

    void Deselect();

    /// <summary>
    /// Uses it. <paramref name="flag"/> is the player's key (or, for a brazier, the burning torch);
    /// <paramref name="callback"/> reports back with one of the <see cref="Indexes"/> interaction results and a number.
    /// </summary>
    void Interact(bool flag, Vector3 point, Action<int, int>? callback);
}

/// <summary>Something a button drives.</summary>
public interface IOperable
{
    void MoveForward();
    void MoveBackward();
    void Stop();
}

/// <summary>A pickup a container reveals.</summary>
public interface IShowable
{
    void SetPosition(Vector3 position);
    void Idle();
    void Show();
}

/// <summary>A trap that hurts what touches it.</summary>
public interface IHittable
{
    void Hit(IDamagable damagable);
}

/// <summary>Opened by the unlocking screen after a rewarded advertisement.</summary>
public interface IUnlockable
{
    void Unlock();
}

/// <summary>A driven thing that says when it has come to rest.</summary>
public abstract class OperableItem : Component, IOperable
{
    public ObservableEvent StopEvent { get; private set; } = new();

    public abstract void MoveForward();
    public abstract void MoveBackward();
    public abstract void Stop();

    // A clone must not share its template's listeners.
    protected override void OnCloned() => StopEvent = new ObservableEvent();
}

/// <summary>A pickup that a container can place and reveal.</summary>
public abstract class ShowableItem : Component, IShowable
{
    public abstract void SetPosition(Vector3 position);
    public abstract void Idle();
    public abstract void Show();
}
