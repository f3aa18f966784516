using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;

namespace Morvane.Game;

// The player's targeting, its use, take, hit and fire commands, its four weapons and their switching, and what
// items report back. The ray runs after every frame; presses only set requests that the next ray consumes.
public sealed partial class NoobCharacter
{
    public SceneObject? _metalBoxObject;
    public int _rayLayerMask = Physics.ALL_LAYERS;
    public CrossbowWeapon? _crossbowWeapon;
    public TorchWeapon? _torchWeapon;
    /// <summary>Resource path of the box put down or thrown.</summary>
    public string _metalBoxTemplate = ItemTemplates.METAL_BOX_PATH;
    public AudioClip? _hitHandSound, _changeWeaponSound;
    private IInteractable? _prevInteractable;
    private IInteractable? _nextInteractable;
    private WeaponState _prevWeaponState;
    private WeaponState _saveWeaponState;
    private InteractState _interactState;
    private bool _isItem;
    private bool _isAction;
    private bool _isHit;
    private bool _isKey;
    private Action<int, int>? _interactCallback;

    /// <summary>The level's key has been taken (kept through a reload after defeat).</summary>
    public bool HasKey => _isKey;

    public InteractState InteractState => _interactState;
    public IInteractable? Target => _nextInteractable;
    public bool IsItem => _isItem;
    public CrossbowWeapon? CrossbowWeapon => _crossbowWeapon;
    public TorchWeapon? TorchWeapon => _torchWeapon;
    public bool IsCarryingBox => _metalBoxObject is not null && _metalBoxObject.ActiveSelf;

    private Action<int, int> InteractCallback => _interactCallback ??= OnInteractCallbak;

    private void InitializeWeapon()
    {
        _crossbowWeapon?.Setup(_levelManager);
        _torchWeapon?.Setup(_levelManager);
        _noobState = NoobState.Hand;
        SetAnimatorState(NoobState.Hand);
    }

    // --- Commands ----------------------------------------------------------------------------------------

    public void SetActionInput()
    {
        if (!IsInputEnabled) return;
        if (_interactState is InteractState.Action or InteractState.Take)
        {
            _isAction = true;
            _isHit = false;
            if (_noobState == NoobState.Hand) SetNoobState(NoobState.Action);
        }
        else if (_noobState == NoobState.Box) ShotBox(false);
    }

    public void SetHitInput()
    {
        if (!IsInputEnabled) return;
        switch (_noobState)
        {
            case NoobState.Hand:
                _isAction = false;
                _isHit = true;
                SetNoobState(NoobState.Hit);
                PlaySound(_hitHandSound, false);
                break;
            case NoobState.Box:
                ShotBox(true);
                break;
            case NoobState.Crossbow:
                var ray = _rayTransform ?? Transform;
                _crossbowWeapon?.Shot(ray.Position, ray.Forward);
                GameplayHud.HideShotGameplayInfo();
                break;
            case NoobState.Torch:
                _isAction = false;
                _isHit = true;
                SetNoobState(NoobState.Flame);
                break;
        }
    }

    /// <summary>The weapon key: hand, then crossbow, then torch, each only when owned.</summary>
    public void SetWeaponInput()
    {
        if (!MayChangeWeapon()) return;
        switch (_noobState)
        {
            case NoobState.Hand:
            case NoobState.Crossbow:
            case NoobState.Torch:
                _nextWeaponState = NextInCycle(_nextWeaponState, IsCrossbowActive, IsTorchActive);
                GameplayHud.SetWeaponsIconNextState(_nextWeaponState);
                GameplayHud.HideWeaponGameplayInfo();
                break;
            case NoobState.Box:
                ShotBox(false);
                break;
        }
    }

    /// <summary>A weapon chosen directly, by its key or its icon.</summary>
    public void SetWeaponsInput(WeaponState state)
    {
        if (!MayChangeWeapon()) return;
        switch (_noobState)
        {
            case NoobState.Hand:
            case NoobState.Crossbow:
            case NoobState.Torch:
                if (state == WeaponState.Hand
                    || (state == WeaponState.Crossbow && IsCrossbowActive)
                    || (state == WeaponState.Torch && IsTorchActive))
                    _nextWeaponState = state;
                GameplayHud.SetWeaponsIconNextState(_nextWeaponState);
                break;
            case NoobState.Box:
                ShotBox(false);
                break;
        }
    }

    // The keys and the icons alike: nothing changes for a dead or frozen player.
    private bool MayChangeWeapon() => !_isDeath && !_isCharacterPause;

    private bool IsCrossbowActive => _crossbowWeapon is not null && _crossbowWeapon.IsActive;
    private bool IsTorchActive => _torchWeapon is not null && _torchWeapon.IsActive;

    /// <summary>The weapon key's cycle: it never skips an unowned crossbow to reach the torch.</summary>
    public static WeaponState NextInCycle(WeaponState current, bool hasCrossbow, bool hasTorch) => current switch
    {
        WeaponState.Hand => hasCrossbow ? WeaponState.Crossbow : WeaponState.Hand,
        WeaponState.Crossbow => hasTorch ? WeaponState.Torch : WeaponState.Hand,
        _ => WeaponState.Hand
    };

    public void SetMenuInput()
    {
        if (_isCharacterPause || _isDeath) return;
        GameplayHud.ShowMenu();
        GameplayHud.HideMenuGameplayInfo();
    }

    // --- Weapon switching (driven by the weapon icons) -------------------------------------------------------

    /// <summary>Starts the change to <paramref name="state"/>; false while a change is still playing (asked again next frame).</summary>
    public bool SetNextWeapon(WeaponState state)
    {
        if (_noobState == NoobState.Weapon || _isDeath) return false;
        _noobState = NoobState.Weapon;
        _nextWeaponState = state;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)NoobState.Weapon);
        _animator?.SetInteger(_ANIMATOR_WEAPON, (int)state);
        GameplayHud.HideWeaponGameplayInfo();
        return true;
    }

    public void SetPrevWeapon(WeaponState state) => _prevWeaponState = state;

    /// <summary>Mid-change: the chosen weapon appears in the hands.</summary>
    internal void SetWeaponState()
    {
        switch (_nextWeaponState)
        {
            case WeaponState.Hand:
                _crossbowWeapon?.Hide();
                _torchWeapon?.Hide();
                _metalBoxObject?.SetActive(false);
                return;
            case WeaponState.Crossbow:
                _torchWeapon?.Hide();
                _metalBoxObject?.SetActive(false);
                _crossbowWeapon?.Show();
                break;
            case WeaponState.Torch:
                _crossbowWeapon?.Hide();
                _metalBoxObject?.SetActive(false);
                _torchWeapon?.Show();
                break;
            case WeaponState.Box:
                _crossbowWeapon?.Hide();
                _torchWeapon?.Hide();
                _metalBoxObject?.SetActive(true);
                break;
        }
        PlaySound(_changeWeaponSound, true);
    }

    /// <summary>The change has ended: the state that belongs to the weapon now in hand.</summary>
    internal void SetNextNoobState()
    {
        _noobState = StateOf(_nextWeaponState);
        // The change clip does not loop: the hold of the new weapon takes over, so the next change can start it again.
        SetAnimatorState(_noobState);
    }

    public static NoobState StateOf(WeaponState weapon) => weapon switch
    {
        WeaponState.Crossbow => NoobState.Crossbow,
        WeaponState.Torch => NoobState.Torch,
        WeaponState.Box => NoobState.Box,
        _ => NoobState.Hand
    };

    internal void SetHandState() => SetNoobState(NoobState.Hand);

    internal void SetTorchState() => SetNoobState(NoobState.Torch);

    private void SetNoobState(NoobState state)
    {
        _noobState = state;
        SetAnimatorState(state);
    }

    // --- The interaction ray ---------------------------------------------------------------------------------

    private void CastRay()
    {
        var t = _rayTransform ?? Transform;
        _isItem = Physics.Raycast(t.Position, t.Forward, out var hit, _RAY_DISTANCE, _rayLayerMask, QueryTriggerInteraction.Collide)
            && IsTargetTag(hit.Collider.Tag);
        if (_isItem)
        {
            _nextInteractable = hit.Collider.GetComponent<IInteractable>();
            // A tagged collider without an interactable blocks the ray; presses wait for the next frame.
            if (_nextInteractable is null) return;
            var next = _nextInteractable;
            var prev = Live(_prevInteractable);
            if (prev is null) SelectTarget(next);
            else if (ReferenceEquals(prev, next))
            {
                if (_prevWeaponState != _nextWeaponState)
                {
                    SelectTarget(next);
                    _prevWeaponState = _nextWeaponState;
                    if (_interactState == InteractState.Null)
                    {
                        next.Deselect();
                        GameplayHud.Deselect(InteractState.Null);
                    }
                }
            }
            else
            {
                prev.Deselect();
                GameplayHud.Deselect(_interactState);
                SelectTarget(next);
            }
            if ((_isAction && _interactState is InteractState.Action or InteractState.Take)
                || (_isHit && _interactState == InteractState.Hit))
                next.Interact(_isKey, hit.Point, InteractCallback);
            if (_isHit && _interactState == InteractState.Flame)
                next.Interact(_torchWeapon is not null && _torchWeapon.IsFlame, hit.Point, InteractCallback);
        }
        else
        {
            _nextInteractable = null;
            var prev = Live(_prevInteractable);
            if (prev is not null)
            {
                prev.Deselect();
                GameplayHud.Deselect(_interactState);
            }
            _interactState = InteractState.Null;
        }
        _isAction = false;
        _isHit = false;
        _prevInteractable = _nextInteractable;
    }

    private void SelectTarget(IInteractable target)
    {
        _interactState = target.Select(_nextWeaponState);
        GameplayHud.Select(_interactState);
    }

    // A target taken or broken since the last frame reads as none.
    private static IInteractable? Live(IInteractable? target) => target is EngineObject o && !o ? null : target;

    private static bool IsTargetTag(string tag) => tag is Tags.ITEM or Tags.BOX or Tags.BUTTON or Tags.PLATFORM or Tags.ENEMY or Tags.HEAD;

    /// <summary>A pickup touched by the player's body is taken at once.</summary>
    public void ContactItem(IInteractable interactable, Vector3 point) => interactable.Interact(_isKey, point, InteractCallback);

    // --- What items report back ------------------------------------------------------------------------------

    /// <summary>A coin was taken: stored for a story level only (a challenge has no coin slots of its own).</summary>
    internal void TakeCoin(int number)
    {
        if (_levelManager is { GameplayType: GameplayType.Level }) _storageSystem?.AddCoin(_levelManager.LevelIndex, number);
        GameplayHud.ShowCoinIcon(number);
    }

    private void OnInteractCallbak(int index, int number)
    {
        switch (index)
        {
            case Indexes.KEY:
                _isKey = true;
                GameplayHud.ShowKeyIcon();
                break;
            case Indexes.COIN:
                TakeCoin(number);
                break;
            case Indexes.DOOR:
                GameplayHud.SetHideState();
                break;
            case Indexes.BOX:
                _saveWeaponState = _nextWeaponState;
                _nextWeaponState = WeaponState.Box;
                GameplayHud.SetWeaponsIconNextState(WeaponState.Box);
                break;
            case Indexes.CROSSBOW:
                _crossbowWeapon?.SetActive();
                GameplayHud.ShowWeaponIcon(WeaponState.Crossbow);
                TakeWeapon(WeaponState.Crossbow);
                GameplayHud.SetWeaponGameplayInfo();
                break;
            case Indexes.ARROWS:
                _crossbowWeapon?.AddArrow();
                break;
            case Indexes.TORCH:
                _torchWeapon?.SetActive();
                GameplayHud.ShowWeaponIcon(WeaponState.Torch);
                TakeWeapon(WeaponState.Torch);
                break;
            case Indexes.FLAME:
                _torchWeapon?.SetFlame(true);
                GameplayHud.SetTorchIconFlame();
                break;
        }
    }

    // A weapon walked into while the box is carried waits until the box is put down, so the box is not lost.
    private void TakeWeapon(WeaponState weapon)
    {
        if (_nextWeaponState == WeaponState.Box)
        {
            _saveWeaponState = weapon;
            return;
        }
        _nextWeaponState = weapon;
        GameplayHud.SetWeaponsIconNextState(weapon);
    }

    // --- The metal box ---------------------------------------------------------------------------------------

    /// <summary>Puts the carried box down where the hands hold it, or throws it along the view.</summary>
    private void ShotBox(bool isShot)
    {
        if (_metalBoxObject is not null)
        {
            _metalBoxObject.SetActive(false);
            var box = CreateMetalBox(_metalBoxObject.Transform);
            if (isShot && box is not null) box.Shot((_rayTransform ?? Transform).Forward);
        }
        _isAction = false;
        _isHit = true;
        SetNoobState(NoobState.Hit);
        PlaySound(_hitHandSound, false);
        _nextWeaponState = _saveWeaponState;
        GameplayHud.SetWeaponsIconNextState(_nextWeaponState);
    }

    private MetalBoxItem? CreateMetalBox(Transform at)
    {
        var template = Resources.Load<SceneObject>(_metalBoxTemplate);
        if (template is null)
        {
            Log.PrintError($"[NoobCharacter] The metal box template '{_metalBoxTemplate}' is missing.", this);
            return null;
        }
        var box = SceneObject.Instantiate(template, _levelManager?.Items?.Transform, at.Position, at.Rotation, true);
        return box.GetComponent<MetalBoxItem>();
    }

    // Death, for the weapons: a carried box falls where the hands were; the screen shows the defeat.
    private void DieWithWeapon()
    {
        GameplayHud.ShowRedOverlay();
        GameplayHud.SetDisableState();
        if (_noobState == NoobState.Box) ShotBox(false);
    }

    // Back after a defeat: the weapon in hand shows again.
    private void RestoreWeapon() => SetWeaponState();
}
