using Morvane.Engine;
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// A springboard: the player's feet landing on it press it down and ask for the springboard jump, which the player
/// takes once it has stood its jump timeout on it; leaving it lets it up and asks for the normal height again. One
/// launch a landing.
/// </summary>
public sealed class SpringboardTrap : Component
{
    public AudioSource? _audioSource;
    public AudioClip? _triggerSound;
    public SceneObject? _springboardOff;
    public SceneObject? _springboardOn;
    private CharacterAssets? _characterAssets;
    private NoobCharacter? _noobCharacter;
    private AudioSystem? _audioSystem;
    private bool _isOn;
    private int _feet;

    public bool IsOn => _isOn;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        Show(false);
    }

    /// <summary>The level is set up: the player of this run.</summary>
    public void Initialize()
    {
        _characterAssets = Bound.Find<CharacterAssets>();
        _noobCharacter = _characterAssets?.NoobCharacter;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.NOOB_LEGS) return;
        var noob = Player(other);
        if (noob is null || _feet++ > 0) return;
        Show(true);
        noob.SetJumpHeight(true);
        PlatformAudio.Play(_audioSystem, _audioSource, _triggerSound, true);
    }

    // The feet reach its trigger a moment before they touch down, and a jump asked for in the air is dropped: so the
    // request stands for as long as the feet are on it. The launch itself takes the player off again.
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != Tags.NOOB_LEGS || !_isOn || _noobCharacter is null) return;
        if (!_noobCharacter.IsGrounded || _noobCharacter.VerticalVelocity > 0f) return;
        _noobCharacter.SetJumpHeight(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.NOOB_LEGS || _feet == 0) return;
        if (--_feet > 0) return;
        Show(false);
        Player(other)?.SetJumpHeight(false);
    }

    private NoobCharacter? Player(Collider other)
    {
        if (_noobCharacter == null) _noobCharacter = other.GetComponentInParent<NoobCharacter>();
        return _noobCharacter;
    }

    private void Show(bool on)
    {
        _isOn = on;
        _springboardOff?.SetActive(!on);
        _springboardOn?.SetActive(on);
    }
}
