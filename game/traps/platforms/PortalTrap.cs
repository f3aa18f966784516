using Morvane.Engine;
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>A portal: the player's body walking into it comes out at its exit, facing the exit's way.</summary>
public sealed class PortalTrap : Component
{
    /// <summary>The exit: where the player is put, and which way it then faces.</summary>
    public Transform? _transform;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    private CharacterAssets? _characterAssets;
    private NoobCharacter? _noobCharacter;
    private AudioSystem? _audioSystem;

    protected override void Awake() => _audioSystem = Bound.Find<AudioSystem>();

    /// <summary>The level is set up: the player of this run.</summary>
    public void Initialize()
    {
        _characterAssets = Bound.Find<CharacterAssets>();
        _noobCharacter = _characterAssets?.NoobCharacter;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.NOOB || _transform is null) return;
        if (_noobCharacter == null) _noobCharacter = other.GetComponentInParent<NoobCharacter>();
        if (_noobCharacter is null || _noobCharacter.IsDeath) return;
        _noobCharacter.MovePortal(_transform);
        PlatformAudio.Play(_audioSystem, _audioSource, _moveSound, true);
    }
}
