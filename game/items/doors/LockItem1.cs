/*
 * Runs a padlock's one-way change from Closed to Open. Selecting and deselecting only switch the
 * outline, while Interact passes this lock to the unlocking window through UnlockingWindow.Open
 * and leaves the state alone. The change itself happens in Unlock, which updates the collider,
 * animator, sound and door in one call.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// A padlock holding a rising door shut. It never opens by hand: using it opens the unlocking window, and the rewarded
/// advertisement watched there springs it and sends its door up.
/// </summary>
public sealed class LockItem1 : Component, IInteractable, IUnlockable
{
    /// <summary>
    /// The numbers matter: Unlock sends Open to the animator as an integer, and DoorModels.Padlock
    /// maps 0 to the shut clip and 1 to the open one.
    /// </summary>
    public enum State { Closed = 0, Open = 1 }

    private const string _ANIMATOR_STATE = "State";

    public BoxCollider? _meshCollider;
    public SceneObject? _outline;
    public Animator? _animator;
    public AudioSource? _audioSource;
    public AudioClip? _openSound;
    public DoorItem3? _doorItem;
    private MenuManager? _menuManager;
    private LevelManager? _levelManager;
    private UnlockingScreenView? _unlockingScreenView;
    private AudioSystem? _audioSystem;
    private State _state;

    public State CurrentState => _state;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        if (_meshCollider is not null) _meshCollider.Enabled = true;
        _state = State.Closed;
        _outline?.SetActive(false);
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
        _unlockingScreenView = UnlockingWindow.Open(this, ref _menuManager, ref _levelManager);
    }

    public void Unlock()
    {
        // A repeated call ends here, so the sound and the door are triggered once per lock.
        if (_state != State.Closed) return;
        _state = State.Open;
        _outline?.SetActive(false);
        // DoorModels.Padlock puts its collider on the root, but the open clip moves only the
        // "Visual" child, so an enabled collider would stay behind after the lock drops.
        if (_meshCollider is not null) _meshCollider.Enabled = false;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)State.Open);
        // A missing clip or a source already playing skips only the sound; the door is still told
        // to move.
        if (_audioSource is not null && _openSound is not null && !_audioSource.IsPlaying)
        {
            _audioSource.Clip = _openSound;
            if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, true);
            else _audioSource.Play();
        }
        _doorItem?.MoveForward();
    }
}

/// <summary>How a locked chest or padlock asks for the rewarded advertisement: the player stands still and the window opens for it.</summary>
internal static class UnlockingWindow
{
    public static UnlockingScreenView? Open(IUnlockable item, ref MenuManager? menuManager, ref LevelManager? levelManager)
    {
        levelManager = Bound.Find<LevelManager>();
        menuManager ??= Bound.Find<MenuManager>();
        // Checked before the pause below, so a missing manager cannot leave the player frozen
        // without a window.
        if (levelManager is null || menuManager is null)
        {
            Log.PrintWarning("[Morvane] [UnlockingWindow] There is no window manager to ask for the advertisement; the lock stays shut.");
            return null;
        }
        levelManager.SetCharacterPause(true);
        levelManager.SetInputEnable(false);
        var view = menuManager.ShowWindow<UnlockingScreenView>();
        view?.SetItem(item);
        return view;
    }
}
