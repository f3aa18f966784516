using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// A thing that opens once and shows what it hides: used with the action input it swings open, plays its sound and
/// brings its item into view at its spot. The cabinet, the cache and the flag differ only in their models.
/// </summary>
public abstract class ContainerItem : Component, IInteractable
{
    public enum State { Closed = 0, Open = 1 }

    protected const string _ANIMATOR_STATE = "State";

    public BoxCollider? _boxCollider;
    public SceneObject? _outline;
    /// <summary>The spot where the hidden item comes into view.</summary>
    public Transform? _transform;
    public Animator? _animator;
    public AudioSource? _audioSource;
    public AudioClip? _openSound;
    public ShowableItem? _item;
    protected AudioSystem? _audioSystem;
    protected State _state;

    public State CurrentState => _state;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        EnableClosedCollider();
        _state = State.Closed;
        _outline?.SetActive(false);
        _item?.SetPosition((_transform ?? Transform).Position);
    }

    protected virtual void EnableClosedCollider()
    {
        if (_boxCollider is not null) _boxCollider.Enabled = true;
    }

    protected virtual void DisableClosedCollider()
    {
        if (_boxCollider is not null) _boxCollider.Enabled = false;
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box) return InteractState.Null;
        if (_state == State.Closed) _outline?.SetActive(true);
        return InteractState.Action;
    }

    public void Deselect()
    {
        if (_state == State.Closed) _outline?.SetActive(false);
    }

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (_state != State.Closed) return;
        _outline?.SetActive(false);
        DisableClosedCollider();
        _state = State.Open;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)State.Open);
        ContainerSound.Play(_audioSystem, _audioSource, _openSound, true);
        _item?.Show();
    }
}

/// <summary>A cupboard whose two doors swing open.</summary>
public sealed class CabinetItem : ContainerItem { }

/// <summary>A small wall hatch.</summary>
public sealed class CacheItem : ContainerItem { }

/// <summary>A banner that rolls up to show the niche behind it.</summary>
public sealed class FlagItem : ContainerItem { }

/// <summary>A toilet whose lid lifts; its lid's collider goes away when it opens.</summary>
public sealed class ToiletItem : ContainerItem
{
    /// <summary>The closed lid's collider object, deactivated on opening (left as it is at wake).</summary>
    public SceneObject? _collider;

    protected override void EnableClosedCollider() { }

    protected override void DisableClosedCollider() => _collider?.SetActive(false);
}

/// <summary>The toilet's bowl: aimed at, it answers for the toilet.</summary>
public sealed class ToiletItemCollider : Component, IInteractable
{
    public ToiletItem? _toiletItem;

    public InteractState Select(WeaponState weaponState)
    {
        _toiletItem?.Select(weaponState);
        return weaponState == WeaponState.Box ? InteractState.Null : InteractState.Action;
    }

    public void Deselect() => _toiletItem?.Deselect();

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => _toiletItem?.Interact(false, point, callback);
}

/// <summary>Sounds of containers through the audio system, straight to the source when there is none.</summary>
internal static class ContainerSound
{
    public static void Play(AudioSystem? audioSystem, AudioSource? source, AudioClip? clip, bool isCheckPlaying)
    {
        if (source is null || clip is null) return;
        if (isCheckPlaying && source.IsPlaying) return;
        source.Clip = clip;
        if (audioSystem is not null) audioSystem.PlaySound(source, isCheckPlaying);
        else source.Play();
    }
}
