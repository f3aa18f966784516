using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// The crossbow in the player's hands: charges an arrow in 0.7 s, fires it at what the view is aimed at, and
/// charges again 0.8 s after the shot while arrows last. Owned from level 4 on, or once picked up.
/// </summary>
public sealed class CrossbowWeapon : Component
{
    public enum CrossbowState { Discharged = 0, Charging = 1, Charged = 2, Shot = 3 }

    private const string _ANIMATOR_STATE = "State";
    private const int _SETUP_ARROWS_COUNT = 0;
    private const int _TAKE_ARROWS_COUNT = 5;
    private const int _ADD_ARROWS_COUNT = 5;
    private const float _CHARGING_TIME = 0.7f;
    private const float _SHOT_TIME = 0.8f;
    private const float _RAY_DISTANCE = 1000f;
    private const float _RAY_OFFSET = 50f;

    public Animator? _animator;
    /// <summary>The arrow lying in the crossbow.</summary>
    public SceneObject? _arrowWeapon;
    /// <summary>Resource path of the flying arrow's template.</summary>
    public string _arrowWeaponTemplate = ItemTemplates.ARROW_WEAPON_PATH;
    public AudioSource? _audioSource;
    public AudioClip? _chargingSound, _shotSound;
    public int _rayLayerMask = Physics.ALL_LAYERS;
    /// <summary>The crossbow model, shown while it is the weapon in hand.</summary>
    public SceneObject? _sceneObject;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private Timer? _timer;
    private Action? _timerFinishedHandler;
    private int _arrowsCount;
    private CrossbowState _state;

    /// <summary>The player owns the crossbow and may select it.</summary>
    public bool IsActive { get; private set; }

    public int ArrowsCount => _arrowsCount;
    public CrossbowState State => _state;
    public bool IsShown => _sceneObject is not null && _sceneObject.ActiveSelf;

    /// <summary>The last arrow fired, for tests.</summary>
    public ArrowWeapon? LastArrow { get; private set; }

    protected override void Awake()
    {
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
    }

    protected override void OnEnable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    protected override void OnDisable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
    }

    protected override void OnDestroy() => _timer?.Stop();

    /// <summary>When the player is set up: owned from the level after the crossbow's own, always empty at the start.</summary>
    public void Setup(LevelManager? levelManager)
    {
        _levelManager = levelManager;
        IsActive = levelManager is not null && levelManager.LevelIndex > Indexes.LEVEL_CROSSBOW;
        _audioSystem = Injector.GetVariable<AudioSystem>();
        Hide();
        _arrowsCount = _SETUP_ARROWS_COUNT;
        GameplayHud.SetWeaponIconsArrow(_arrowsCount);
    }

    /// <summary>Picked up: owned, with its first arrows.</summary>
    public void SetActive()
    {
        IsActive = true;
        _arrowsCount += _TAKE_ARROWS_COUNT;
        GameplayHud.SetWeaponIconsArrow(_arrowsCount);
    }

    /// <summary>Arrows picked up; an empty crossbow in hand charges at once.</summary>
    public void AddArrow()
    {
        _arrowsCount += _ADD_ARROWS_COUNT;
        GameplayHud.SetWeaponIconsArrow(_arrowsCount);
        if (IsShown && _state == CrossbowState.Discharged) SetState(false);
    }

    public void Show()
    {
        _sceneObject?.SetActive(true);
        SetState(true);
    }

    public void Hide() => _sceneObject?.SetActive(false);

    private void SetState(bool isCharging)
    {
        if (!IsShown) return;
        if (!isCharging && _state != CrossbowState.Discharged) return;
        // Never charged without an arrow to lay in: an empty crossbow cannot fire.
        if (_arrowsCount <= 0)
        {
            _arrowWeapon?.SetActive(false);
            SetCrossbowState(CrossbowState.Discharged);
            return;
        }
        _arrowWeapon?.SetActive(true);
        SetCrossbowState(CrossbowState.Charging);
        _timer?.Start(_CHARGING_TIME);
        PlaySound(_chargingSound);
    }

    private void HandleTimerFinished()
    {
        if (_state == CrossbowState.Charging) SetCrossbowState(CrossbowState.Charged);
        else if (_state == CrossbowState.Shot) SetState(true);
    }

    /// <summary>Fires from the player's eye along its view; nothing happens unless charged.</summary>
    public void Shot(Vector3 origin, Vector3 direction)
    {
        if (_state != CrossbowState.Charged || _arrowsCount <= 0) return;
        _arrowsCount--;
        GameplayHud.SetWeaponIconsArrow(_arrowsCount);

        var from = _arrowWeapon?.Transform ?? Transform;
        var position = from.Position;
        _arrowWeapon?.SetActive(false);
        var arrow = CreateArrow(position, from.Rotation);
        arrow?.Shot(AimPoint(origin, direction, _rayLayerMask) - position);
        LastArrow = arrow;

        SetCrossbowState(CrossbowState.Shot);
        _timer?.Start(_SHOT_TIME);
        PlaySound(_shotSound);
    }

    /// <summary>
    /// Where the arrow flies: what the view ray hits, raised by 5 % of its distance for the arrow's drop; a point far
    /// ahead and high when it hits nothing.
    /// </summary>
    public static Vector3 AimPoint(Vector3 origin, Vector3 direction, int layerMask)
    {
        var d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        if (Physics.Raycast(origin, d, out var hit, _RAY_DISTANCE, layerMask, QueryTriggerInteraction.Ignore))
        {
            float distance = Vector3.Distance(origin, hit.Point);
            return hit.Point + new Vector3(0f, _RAY_OFFSET * distance / _RAY_DISTANCE, 0f);
        }
        return origin + d * _RAY_DISTANCE + new Vector3(0f, _RAY_OFFSET, 0f);
    }

    private ArrowWeapon? CreateArrow(Vector3 position, Quaternion rotation)
    {
        var template = Resources.Load<SceneObject>(_arrowWeaponTemplate);
        if (template is null)
        {
            Log.PrintError($"[CrossbowWeapon] The arrow template '{_arrowWeaponTemplate}' is missing.", this);
            return null;
        }
        var parent = _levelManager?.Items?.Transform;
        var arrow = SceneObject.Instantiate(template, parent, position, rotation, true);
        return arrow.GetComponent<ArrowWeapon>();
    }

    private void SetCrossbowState(CrossbowState state)
    {
        _state = state;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)state);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (_audioSource is null || clip is null) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, false);
        else _audioSource.Play();
    }
}
