/*
 * Runs a sink that each use switches between closed and open. SinkItem holds the state and drives
 * the water object, particles and two audio sources, while SinkItemCollider passes selection and
 * use on to it. Awake must run before the first use, since it sets the clips and the closed state.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Effects;

namespace Morvane.Game;

/// <summary>A sink: every use turns its tap, and the water runs or stops.</summary>
public sealed class SinkItem : Component, IInteractable
{
    public enum State { Closed = 0, Open = 1 }

    public SceneObject? _water;
    public SceneObject? _outline;
    public ParticleSystem? _particleSystem;
    public AudioSource? _handleAudioSource;
    public AudioSource? _waterAudioSource;
    public AudioClip? _handleSound, _waterSound;
    private AudioSystem? _audioSystem;
    private State _state;

    public State CurrentState => _state;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        // Replaces whatever clip the source already had, even with null when no sound is set.
        if (_handleAudioSource is not null) _handleAudioSource.Clip = _handleSound;
        if (_waterAudioSource is not null) _waterAudioSource.Clip = _waterSound;
        _water?.SetActive(false);
        _particleSystem?.Stop(true);
        _state = State.Closed;
        _outline?.SetActive(false);
    }

    public InteractState Select(WeaponState weaponState)
    {
        // With the box in hand the sink offers no action, and the outline is left as it is.
        if (weaponState == WeaponState.Box) return InteractState.Null;
        _outline?.SetActive(true);
        return InteractState.Action;
    }

    public void Deselect() => _outline?.SetActive(false);

    /// <summary>
    /// The three arguments are not read: the current state alone decides what happens.
    /// </summary>
    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (_state == State.Closed)
        {
            _water?.SetActive(true);
            _particleSystem?.Play();
            Play(_waterAudioSource);
            _state = State.Open;
        }
        else
        {
            _water?.SetActive(false);
            _particleSystem?.Stop(true);
            _audioSystem?.StopSound(_waterAudioSource);
            // Without an audio system Play started the source directly, so it is stopped directly
            // too.
            if (_audioSystem is null) _waterAudioSource?.Stop();
            _state = State.Closed;
        }
        // Outside the branches, so the tap sounds on both opening and closing.
        Play(_handleAudioSource);
    }

    private void Play(AudioSource? source)
    {
        if (source is null) return;
        if (_audioSystem is not null) _audioSystem.PlaySound(source, false);
        else source.Play();
    }
}

/// <summary>The sink's basin: aimed at, it answers for the sink.</summary>
public sealed class SinkItemCollider : Component, IInteractable
{
    public SinkItem? _sinkItem;

    public InteractState Select(WeaponState weaponState)
    {
        _sinkItem?.Select(weaponState);
        // Repeats the sink's own box test instead of using its answer, so the result is the same
        // even when no sink is set.
        return weaponState == WeaponState.Box ? InteractState.Null : InteractState.Action;
    }

    public void Deselect() => _sinkItem?.Deselect();

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => _sinkItem?.Interact(false, point, callback);
}
