using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input.Actions;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Sits on the player: polls move and look every frame and forwards the button actions as they fire.
/// On phones the joystick sends the move input and only touches right of 40 % of the screen turn the view.
/// </summary>
public sealed class InputController : Component
{
    // Touches right of this share of the screen turn the view. Measured against the window as it is now, not as it
    // was when the player spawned, so a resized or rotated window keeps its look half where the player sees it.
    private const float _START_SCREEN_POSITION_SHARE = 0.4f;

    private LevelManager? _levelManager;
    private GameInput? _gameInput;
    private IControllable? _controllable;
    private bool _isTouch0;
    private bool _isTouch1;
    private bool _isInvertLook;

    private Action<InputActionContext>? _jumpHandler, _actionHandler, _hitHandler, _weaponHandler,
        _weapon1Handler, _weapon2Handler, _weapon3Handler, _menuHandler, _touch0Handler, _touch1Handler,
        _moveHandler, _moveCanceledHandler;

    /// <summary>The screen x beyond which a touch turns the view.</summary>
    public float StartScreenPositionX => Runtime.HasCurrent ? _START_SCREEN_POSITION_SHARE * Runtime.Current.Graphics.Width : 0f;

    public GameInput? GameInput => _gameInput;

    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    protected override void Awake()
    {
        try { _gameInput = new GameInput(); }
        catch (InputActionFormatException e)
        {
            Log.PrintError($"[InputController] {e.Message} The player gets no input.", this);
        }
        ApplySettings();
        _controllable = GetComponent<IControllable>();
        _controllable?.SetMoveInput(Vector2.Zero);
        _controllable?.SetLookInput(Vector2.Zero);
        _levelManager = Injector.GetVariable<LevelManager>();

        _jumpHandler = _ => _controllable?.SetJumpInput();
        _actionHandler = _ => _controllable?.SetActionInput();
        _hitHandler = _ => _controllable?.SetHitInput();
        _weaponHandler = _ => _controllable?.SetWeaponInput();
        _weapon1Handler = _ => _controllable?.SetWeaponsInput(WeaponState.Hand);
        _weapon2Handler = _ => _controllable?.SetWeaponsInput(WeaponState.Crossbow);
        _weapon3Handler = _ => _controllable?.SetWeaponsInput(WeaponState.Torch);
        _menuHandler = _ => _controllable?.SetMenuInput();
        _touch0Handler = HandleTouch0;
        _touch1Handler = HandleTouch1;
        _moveHandler = HandleMove;
        _moveCanceledHandler = HandleMoveCanceled;
    }

    protected override void OnEnable() => Subscribe(true);

    protected override void OnDisable() => Subscribe(false);

    protected override void OnDestroy() => _gameInput?.Dispose();

    private void Subscribe(bool on)
    {
        if (_gameInput is null) return;
        var g = _gameInput.Gameplay;
        Toggle(g.Jump, _jumpHandler, on);
        Toggle(g.Action, _actionHandler, on);
        Toggle(g.Hit, _hitHandler, on);
        Toggle(g.Weapon, _weaponHandler, on);
        Toggle(g.Weapon1, _weapon1Handler, on);
        Toggle(g.Weapon2, _weapon2Handler, on);
        Toggle(g.Weapon3, _weapon3Handler, on);
        Toggle(g.Menu, _menuHandler, on);
        Toggle(g.Touch0, _touch0Handler, on);
        Toggle(g.Touch1, _touch1Handler, on);
        // The move value also arrives as it changes, at the start of the frame, so this frame's physics steps
        // already walk with it; the poll in Update only repeats it.
        Toggle(g.Move, _moveHandler, on);
        if (on) g.Move.Canceled += _moveCanceledHandler;
        else g.Move.Canceled -= _moveCanceledHandler;
    }

    private void HandleMove(InputActionContext context)
    {
        if (IsDesktop) _controllable?.SetMoveInput(context.ReadValue<Vector2>());
    }

    private void HandleMoveCanceled(InputActionContext context)
    {
        if (IsDesktop) _controllable?.SetMoveInput(Vector2.Zero);
    }

    private static void Toggle(InputAction action, Action<InputActionContext>? handler, bool on)
    {
        if (on) action.Performed += handler;
        else action.Performed -= handler;
    }

    /// <summary>The player's keys and inverted look, from the save store (read when the player spawns).</summary>
    public void ApplySettings()
    {
        var storage = Bound.Find<StorageSystem>();
        if (storage is null) return;
        _isInvertLook = storage.InvertLook;
        _gameInput?.ApplyKeyBindings(storage.KeyBindings);
    }

    public void EnableInput() => _gameInput?.Enable();

    public void DisableInput() => _gameInput?.Disable();

    /// <summary>Drops held move and look values, so nothing carries over a death or a reload.</summary>
    public void ResetInput()
    {
        if (_gameInput is null) return;
        var g = _gameInput.Gameplay;
        g.Move.Reset();
        g.Look.Reset();
        g.Look0.Reset();
        g.Look1.Reset();
    }

    protected override void Update()
    {
        if (_gameInput is null || _controllable is null) return;
        var g = _gameInput.Gameplay;
        if (IsDesktop)
        {
            _controllable.SetMoveInput(g.Move.ReadValue<Vector2>());
            _controllable.SetLookInput(Inverted(g.Look.ReadValue<Vector2>()));
            return;
        }
        // The first touch wins when both are on the look side.
        if (_isTouch0) _controllable.SetLookInput(Inverted(g.Look0.ReadValue<Vector2>()));
        else if (_isTouch1) _controllable.SetLookInput(Inverted(g.Look1.ReadValue<Vector2>()));
    }

    private Vector2 Inverted(Vector2 look) => _isInvertLook ? new Vector2(look.X, -look.Y) : look;

    private void HandleTouch0(InputActionContext context)
    {
        if (IsDesktop) return;
        _isTouch0 = context.ReadValue<Vector2>().X > StartScreenPositionX;
    }

    private void HandleTouch1(InputActionContext context)
    {
        if (IsDesktop) return;
        _isTouch1 = context.ReadValue<Vector2>().X > StartScreenPositionX;
    }
}
