using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// What every pressable button kind shares: the animator that plays the press, the item collider that the player's ray
/// and arrows hit and the surface collider that stands in for it while the button is pressed in, the outline, the hit
/// effect and the press sound. A kind decides what a press means in <see cref="Interact"/> and uses <see cref="Press"/>
/// for the common part; the press clip calls <see cref="HandlePressedState"/> when it ends.
/// </summary>
public abstract class AnimatedButtonItem : Component, IInteractable
{
    /// <summary>The press animation's state, mirrored into the animator's "State".</summary>
    public enum State { Normal = 0, Pressed = 1 }

    protected const string _ANIMATOR_STATE = "State";

    public Animator? _animator;
    public BoxCollider? _itemBoxCollider;
    public BoxCollider? _surfaceBoxCollider;
    public SceneObject? _outline;
    /// <summary>Resource path of the burst made where the button was struck.</summary>
    public string _hitEffectTemplate = ButtonModels.HIT_EFFECT_PATH;
    public AudioSource? _audioSource;
    public AudioClip? _hitSound;
    protected AudioSystem? _audioSystem;
    protected State _animationState;

    public State AnimationState => _animationState;

    /// <summary>
    /// False for kinds whose press leaves the surface collider in place once the animation is over (the power and gold
    /// buttons): the animator returns to rest, the colliders stay as the press left them.
    /// </summary>
    protected virtual bool IsReleasedByAnimation => true;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        SetAnimationState(State.Normal);
        _outline?.SetActive(false);
    }

    /// <summary><see cref="InteractState.Null"/> while the metal box is carried; otherwise the outline shows and the answer is Action.</summary>
    public virtual InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box) return InteractState.Null;
        _outline?.SetActive(true);
        return InteractState.Action;
    }

    public virtual void Deselect() => _outline?.SetActive(false);

    /// <summary>A press by the player's action input, or a strike by an arrow (<paramref name="callback"/> null).</summary>
    public abstract void Interact(bool flag, Vector3 point, Action<int, int>? callback);

    /// <summary>The common press with the kind's own <see cref="_hitSound"/>.</summary>
    protected void Press(bool isCheckPlaying) => Press(_hitSound, isCheckPlaying);

    /// <summary>The common press: pressed in (animator "State" 1), the surface collider in place of the item collider, the sound.</summary>
    protected void Press(AudioClip? sound, bool isCheckPlaying)
    {
        SetAnimationState(State.Pressed);
        SetItemCollider(false);
        PlaySound(sound, isCheckPlaying);
    }

    /// <summary>Called by the press clip when it ends: back to rest and, unless the kind stays pressed in, aimable again.</summary>
    public void HandlePressedState()
    {
        SetAnimationState(State.Normal);
        if (IsReleasedByAnimation) SetItemCollider(true);
    }

    protected void SetAnimationState(State state)
    {
        _animationState = state;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)state);
    }

    /// <summary>The item collider on and the surface collider off, or the other way round.</summary>
    protected void SetItemCollider(bool isItem)
    {
        if (_itemBoxCollider is not null) _itemBoxCollider.Enabled = isItem;
        if (_surfaceBoxCollider is not null) _surfaceBoxCollider.Enabled = !isItem;
    }

    /// <summary>The hit effect, unrotated, at the struck point.</summary>
    protected void CreateHitEffect(Vector3 point)
    {
        if (string.IsNullOrEmpty(_hitEffectTemplate)) return;
        var effect = Resources.Load<SceneObject>(_hitEffectTemplate);
        if (effect is not null) SceneObject.Instantiate(effect, null, point, Quaternion.Identity, true);
    }

    /// <summary>Plays <paramref name="clip"/> on the button's source through the audio system (unless already playing when asked).</summary>
    protected void PlaySound(AudioClip? clip, bool isCheckPlaying) => PlaySound(_audioSource, clip, isCheckPlaying);

    protected void PlaySound(AudioSource? source, AudioClip? clip, bool isCheckPlaying)
    {
        if (source is null || clip is null) return;
        if (isCheckPlaying && source.IsPlaying) return;
        source.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(source, isCheckPlaying);
        else source.Play();
    }

    /// <summary>Shows <paramref name="model"/> when <paramref name="value"/>, hides it otherwise; a missing model is skipped.</summary>
    protected static void SetModel(SceneObject? model, bool value) => model?.SetActive(value);
}
