using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// The simple button: pressed, shot or stepped on, it lights up and sends every item it drives forward. Every further
/// press or step sends them forward again.
/// </summary>
public sealed class ButtonItem : Component, IInteractable
{
    private const string _ANIMATOR_STATE = "State";

    public SceneObject? _buttonOff;
    public SceneObject? _buttonOn;
    public SceneObject? _outline;
    public AudioSource? _audioSource;
    public AudioClip? _onSound;
    public OperableItem[] _items = Array.Empty<OperableItem>();
    /// <summary>Plays the cap going in and out on each press (no logic hangs on it).</summary>
    public Animator? _animator;
    private AudioSystem? _audioSystem;
    private bool _isOn;
    private int _stepFrame = -1;

    public bool IsOn => _isOn;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _outline?.SetActive(false);
        _buttonOff?.SetActive(true);
        _buttonOn?.SetActive(false);
        _isOn = false;
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box) return InteractState.Null;
        _outline?.SetActive(true);
        return InteractState.Action;
    }

    public void Deselect() => _outline?.SetActive(false);

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => SwitchOn();

    /// <summary>The player's body stepped into the button's trigger.</summary>
    internal void Step(Collider other)
    {
        if (!other.CompareTag(Tags.NOOB) && !other.CompareTag(Tags.NOOB_LEGS)) return;
        // The body and the feet come in together: one step is one press.
        if (_stepFrame == Time.FrameCount) return;
        _stepFrame = Time.FrameCount;
        SwitchOn();
    }

    private void SwitchOn()
    {
        _isOn = true;
        _outline?.SetActive(false);
        _buttonOn?.SetActive(true);
        _buttonOff?.SetActive(false);
        _animator?.SetInteger(_ANIMATOR_STATE, ButtonModels.PRESSED_STATE);
        if (_audioSource is not null && _onSound is not null && !_audioSource.IsPlaying)
        {
            _audioSource.Clip = _onSound;
            if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, true);
            else _audioSource.Play();
        }
        foreach (var item in _items)
            if (item) item.MoveForward();
    }

    /// <summary>The end of the press clip.</summary>
    public void HandlePressedState() => _animator?.SetInteger(_ANIMATOR_STATE, ButtonModels.NORMAL_STATE);
}

/// <summary>The simple button's trigger and second collider: stepping in presses it, and aiming at it aims at the button.</summary>
public sealed class ButtonItemCollider : Component, IInteractable
{
    public ButtonItem? _buttonItem2;

    public InteractState Select(WeaponState weaponState)
    {
        _buttonItem2?.Select(weaponState);
        return weaponState == WeaponState.Box ? InteractState.Null : InteractState.Action;
    }

    public void Deselect() => _buttonItem2?.Deselect();

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => _buttonItem2?.Interact(flag, point, callback);

    protected override void OnTriggerEnter(Collider other) => _buttonItem2?.Step(other);
}
