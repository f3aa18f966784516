/*
 * Polls for contact in each physics step and acts only when the answer changes. FixedUpdate tests
 * a box, sets the state and the model, then raises GreenEvent when contact begins or RedEvent when
 * it ends. The master, subscribed to both events across its group since Awake, keeps the number of
 * pressed plates in _greenCount and moves the items from HandleGreen and HandleRed.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// A floor plate held down by whatever stands on it (the player, the metal box). Its master counts the group's pressed
/// plates: all pressed sends every item forward, any plate let go sends them back.
/// </summary>
public sealed class PressureButtonItem : Component
{
    /// <summary>
    /// Half sizes: the tested box measures 1.2 by 0.2 by 1.2 around its centre.
    /// </summary>
    private readonly Vector3 _boxHalfExtents = new(0.6f, 0.1f, 0.6f);

    /// <summary>The raised plate, hidden while pressed.</summary>
    public SceneObject? _buttonOff;
    public int _layerMask = Physics.ALL_LAYERS;
    public AudioSource? _audioSource;
    /// <summary>
    /// _offSound is heard when the plate goes down, _onSound when it comes back up.
    /// </summary>
    public AudioClip? _onSound, _offSound;
    public bool _isMaster;
    public PressureButtonItem[] _pressureButtonItems = Array.Empty<PressureButtonItem>();
    public OperableItem[] _items = Array.Empty<OperableItem>();
    /// <summary>The centre of the contact test (just above the plate).</summary>
    public Transform? _transform;
    private AudioSystem? _audioSystem;
    private int _buttonsCount;
    private int _greenCount;
    private bool _isContact;
    private ButtonState _state;
    private Action? _redHandler, _greenHandler;

    public ObservableEvent RedEvent { get; private set; } = new();
    public ObservableEvent GreenEvent { get; private set; } = new();

    public ButtonState State => _state;
    public bool IsContact => _isContact;

    protected override void OnCloned()
    {
        RedEvent = new ObservableEvent();
        GreenEvent = new ObservableEvent();
    }

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        if (_pressureButtonItems.Length == 0 && _items.Length > 0)
        {
            _isMaster = true;
            _pressureButtonItems = new[] { this };
        }
        if (_isMaster)
        {
            _buttonsCount = _pressureButtonItems.Length;
            _greenCount = 0;
            _redHandler = HandleRed;
            _greenHandler = HandleGreen;
            foreach (var plate in _pressureButtonItems)
                if (plate)
                {
                    plate.RedEvent.RequestedEvent += _redHandler;
                    plate.GreenEvent.RequestedEvent += _greenHandler;
                }
        }
        _buttonOff?.SetActive(true);
        // Red matches a count of 0; something already standing here shows up as a change in a
        // physics step and is counted like any later press.
        _state = ButtonState.Red;
    }

    protected override void OnDestroy()
    {
        if (_redHandler is null) return;
        foreach (var plate in _pressureButtonItems)
            if (plate is not null)
            {
                plate.RedEvent.RequestedEvent -= _redHandler;
                plate.GreenEvent.RequestedEvent -= _greenHandler;
            }
    }

    protected override void FixedUpdate()
    {
        var centre = (_transform ?? Transform).Position;
        _isContact = Physics.CheckBox(centre, _boxHalfExtents, _layerMask, QueryTriggerInteraction.Ignore);
        // Contact while green, or none while red, is no change. Without this return a held plate
        // would raise GreenEvent in every step and push the master's count past the group size.
        if (_isContact == (_state == ButtonState.Green)) return;
        if (_isContact)
        {
            _state = ButtonState.Green;
            _buttonOff?.SetActive(false);
            GreenEvent.OnRaise();
            Play(_offSound);
        }
        else
        {
            _state = ButtonState.Red;
            _buttonOff?.SetActive(true);
            RedEvent.OnRaise();
            Play(_onSound);
        }
    }

    private void Play(AudioClip? clip)
    {
        // A clip still playing is left to finish, so a quick change can be silent though its event
        // was raised.
        if (_audioSource is null || clip is null || _audioSource.IsPlaying) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, true);
        else _audioSource.Play();
    }

    private void HandleGreen()
    {
        _greenCount++;
        if (_greenCount != _buttonsCount) return;
        foreach (var item in _items)
            if (item) item.MoveForward();
    }

    private void HandleRed()
    {
        // The count isn't tested here: with two plates pressed, the first release takes it from 2
        // to 1 and sends the items back, and the second, from 1 to 0, sends them back again.
        _greenCount--;
        foreach (var item in _items)
            if (item) item.MoveBackward();
    }
}
