using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The exit door. Tried without the key it rattles; with the key it swings open, a running figure leaves
/// through it and the level ends.
/// </summary>
public sealed class DoorItem1 : Component, IInteractable
{
    public enum State { Closed = 0, Open = 1 }

    private const string _ANIMATOR_STATE = "State";
    private static readonly Vector3 _RUNNING_NOOB_CHARACTER_LOCAL_POSITION = new(0.8f, 0f, 2.4f);
    // A half turn about the vertical axis, applied after the door's own rotation.
    private static readonly Quaternion _RUNNING_NOOB_CHARACTER_LOCAL_ROTATION = new(0f, 1f, 0f, 0f);

    public SceneObject? _collider;
    public SceneObject? _outline;
    public Animator? _animator;
    public AudioSource? _audioSource;
    public AudioClip? _closedSound, _openSound;
    /// <summary>Resource path of the running figure's template.</summary>
    public string _runningNoobCharacterTemplate = NoobTemplates.RUNNING_NOOB_PATH;
    private LevelManager? _levelManager;
    private AudioSystem? _audioSystem;
    private Transform? _transform;
    private State _state;

    public State CurrentState => _state;

    /// <summary>The figure made when the door opened, or null.</summary>
    public RunningNoobCharacter? RunningNoobCharacter { get; private set; }

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform = Transform;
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

    public void Interact(bool isKey, Vector3 point, Action<int, int>? callback)
    {
        if (_state != State.Closed) return;
        if (!isKey)
        {
            PlaySound(_closedSound, true);
            return;
        }
        _outline?.SetActive(false);
        _collider?.SetActive(false);
        _state = State.Open;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)State.Open);
        PlaySound(_openSound, true);
        CreateRunningNoob();
        _levelManager = Injector.GetVariable<LevelManager>();
        _levelManager?.EndLevel();
        callback?.Invoke(Indexes.DOOR, 0);
        _audioSystem?.PlaySound(_audioSystem.VictorySound, false);
    }

    private void CreateRunningNoob()
    {
        var template = Resources.Load<SceneObject>(_runningNoobCharacterTemplate);
        if (template is null)
        {
            Log.PrintError($"[DoorItem1] The running figure's template '{_runningNoobCharacterTemplate}' is missing.", this);
            return;
        }
        var t = _transform ?? Transform;
        var position = t.TransformPoint(_RUNNING_NOOB_CHARACTER_LOCAL_POSITION);
        var rotation = t.Rotation * _RUNNING_NOOB_CHARACTER_LOCAL_ROTATION;
        var figure = SceneObject.Instantiate(template, t, position, rotation, true);
        RunningNoobCharacter = figure.GetComponent<RunningNoobCharacter>();
    }

    private void PlaySound(AudioClip? clip, bool isCheckPlaying)
    {
        if (_audioSource is null || clip is null) return;
        if (isCheckPlaying && _audioSource.IsPlaying) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, isCheckPlaying);
        else _audioSource.Play();
    }
}

/// <summary>The exit door's second collider: everything it is asked goes to the door.</summary>
public sealed class DoorItemCollider1 : Component, IInteractable
{
    public DoorItem1? _doorItem;

    // The door's own answer: with the box in hand it is Null, so the action press puts the box down.
    public InteractState Select(WeaponState weaponState) => _doorItem?.Select(weaponState) ?? InteractState.Null;

    public void Deselect() => _doorItem?.Deselect();

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => _doorItem?.Interact(flag, point, callback);
}
