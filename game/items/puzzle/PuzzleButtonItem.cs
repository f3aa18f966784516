using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// One button of the button puzzle. Aimed at, it outlines the cross a press would flip and shows the puzzle hint;
/// pressed or shot, it flips itself and has its master flip its neighbours. A gold button is done with.
/// </summary>
public sealed class PuzzleButtonItem : AnimatedButtonItem
{
    public SceneObject? _redButton;
    public SceneObject? _greenButton;
    public SceneObject? _goldButton;
    /// <summary>Resource path of the glitter made when the button turns gold.</summary>
    public string _goldEffectTemplate = PuzzleBuilder.GOLD_EFFECT_PATH;
    private Transform? _transform;
    private GameplayScreenView? _gameplayScreenView;
    private PuzzleButtonMaster? _puzzleButtonMaster;
    private PuzzleButtonState _buttonState;
    private int _row;
    private int _column;

    public PuzzleButtonState ButtonState => _buttonState;
    public int Row => _row;
    public int Column => _column;
    public bool IsOutlined => _outline is { ActiveSelf: true };

    // A gold button stays pressed in, out of the ray's reach.
    protected override bool IsReleasedByAnimation => _buttonState != PuzzleButtonState.Gold;

    protected override void Awake()
    {
        base.Awake();
        _transform = Transform;
        _gameplayScreenView = Bound.Find<GameplayScreenView>();
        SetState(PuzzleButtonState.Green, false, false);
    }

    public void Initialize(PuzzleButtonMaster master, int row, int column)
    {
        _puzzleButtonMaster = master;
        _row = row;
        _column = column;
    }

    public override InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box) return InteractState.Null;
        _puzzleButtonMaster?.Select(_row, _column, true);
        _gameplayScreenView?.ShowPuzzleButtonGameplayInfo();
        return InteractState.Action;
    }

    public override void Deselect()
    {
        _puzzleButtonMaster?.Select(_row, _column, false);
        _gameplayScreenView?.HidePuzzleButtonGameplayInfo();
    }

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        // A solved puzzle is over: striking a gold button must not judge it (and open its mechanisms) again.
        if (_buttonState == PuzzleButtonState.Gold) return;
        SwitchState(true, true, true);
        CreateHitEffect(point);
    }

    /// <summary>Flips red and green (gold stays); pressed by the player, also has the master flip the neighbours, silently.</summary>
    public void SwitchState(bool isInteract, bool isAnimation, bool isSound)
    {
        if (_buttonState == PuzzleButtonState.Red) SetState(PuzzleButtonState.Green, isAnimation, isSound);
        else if (_buttonState == PuzzleButtonState.Green) SetState(PuzzleButtonState.Red, isAnimation, isSound);
        if (isInteract) _puzzleButtonMaster?.SwitchState(_row, _column, isAnimation, false);
    }

    public void SetState(PuzzleButtonState state, bool isAnimation, bool isSound)
    {
        _buttonState = state;
        _outline?.SetActive(false);
        SetModel(_redButton, state == PuzzleButtonState.Red);
        SetModel(_greenButton, state == PuzzleButtonState.Green);
        SetModel(_goldButton, state == PuzzleButtonState.Gold);
        if (isAnimation)
        {
            if (state == PuzzleButtonState.Gold) CreateGoldEffect();
            SetAnimationState(State.Pressed);
            SetItemCollider(false);
        }
        if (isSound) PlaySound(_hitSound, true);
    }

    public void SetGoldState() => SetState(PuzzleButtonState.Gold, true, false);

    public void SetOutline(bool value) => _outline?.SetActive(value);

    /// <summary>Editing aid: red when <paramref name="isAction"/>, green otherwise, without animation or sound.</summary>
    public void EditorSetup(bool isAction) => SetState(isAction ? PuzzleButtonState.Red : PuzzleButtonState.Green, false, false);

    private void CreateGoldEffect()
    {
        if (string.IsNullOrEmpty(_goldEffectTemplate)) return;
        var template = Resources.Load<SceneObject>(_goldEffectTemplate);
        var at = (_transform ?? Transform).Position;
        if (template is not null) SceneObject.Instantiate(template, null, at, Quaternion.Identity, true);
    }
}
