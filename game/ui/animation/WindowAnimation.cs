/*
 * Moves a dialog window between its rest place and a height beyond the screen's edge, and steps a
 * background image through listed sprites meanwhile. Show and Hide set the starting picture, the
 * clock and the state; Update then turns elapsed time into a value for SetPositions and a sprite
 * index for SetBackground, and runs the callbacks at the end. Awake must come first, since it
 * takes the rest place, the distance and the time ratios.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// Slides a dialog window vertically between its rest position and an off-screen height, optionally playing a
/// frame sequence on a background image at the same time. Frame-driven on unscaled time, so it runs during the pause.
/// </summary>
public sealed class WindowAnimation : ScreenAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3 }

    public Image? _backgroundImage;
    public Sprite[] _backgroundSprites = Array.Empty<Sprite>();
    public UIRect? _windowRectTransform;
    public int[] _showSpriteIndexes = Array.Empty<int>();
    public int[] _hideSpriteIndexes = Array.Empty<int>();
    public AnimationCurve _animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public int _desktopWindowY;
    public int _mobileWindowY;
    public float _showTime;
    public float _hideTime;
    private LevelManager? _levelManager;
    private int _spriteIndex;
    private float _showTimeRatio;
    private float _hideTimeRatio;
    private int _windowY;
    private Vector2 _windowPosition;
    private float _windowDistance;
    private float _value;
    private State _state;
    private bool _isBackground;

    public State CurrentState => _state;

    /// <summary>0 at rest, 1 slid out.</summary>
    public float Value => _value;

    protected override void Awake()
    {
        _levelManager = LevelManagerLink.Find();
        _showTimeRatio = 1f / _showTime;
        _hideTimeRatio = 1f / _hideTime;
        // Without a level manager (a window shown before the game scene exists) the desktop height is used.
        _windowY = _levelManager is null || _levelManager.IsDesktop ? _desktopWindowY : _mobileWindowY;
        // Read once, so the window has to be at its rest place when it wakes; a later move from
        // outside is overwritten by the next placing.
        _windowPosition = _windowRectTransform ? _windowRectTransform!.AnchoredPosition : Vector2.Zero;
        _windowDistance = _windowY - _windowPosition.Y;
        _isBackground = _backgroundImage;
        _state = State.Disable;
    }

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        _spriteIndex = 0;
        if (_isBackground) _backgroundImage!.Enabled = true;
        _value = _MAX_VALUE;
        SetBackground();
        SetPositions();
        _time = _MIN_TIME;
        _state = State.Show;
    }

    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        HandleHideEnd = HideEndCallback;
        HandleGameplayStarted = GameplayStartedCallback;
        _value = _MIN_VALUE;
        // With no sprites this is −1, which the unsigned test in SetBackground rejects, as the
        // cast makes it 4294967295.
        _spriteIndex = _backgroundSprites.Length - 1;
        SetBackground();
        SetPositions();
        _time = _MIN_TIME;
        _state = State.Hide;
    }

    protected override void Update()
    {
        var manager = LevelManagerLink.Refresh(ref _levelManager);
        // Returning before the clock advances makes the slide wait: it goes on from the same value
        // once the ad pause is over and the manager is visible.
        if (manager is not null && (manager.IsAdsPause || !manager.IsVisible)) return;
        switch (_state)
        {
            case State.Show:
                if (_time >= _showTime)
                {
                    // With a background image set, the list needs at least one entry, as [^1] on
                    // an empty array throws. The same goes for the hide list.
                    if (_isBackground) _spriteIndex = _showSpriteIndexes[^1];
                    _value = _MIN_VALUE;
                    SetBackground();
                    SetPositions();
                    _state = State.Idle;
                    HandleShowEnd?.Invoke();
                }
                else
                {
                    if (_isBackground) _spriteIndex = _showSpriteIndexes[FrameIndex(_time, _showTimeRatio, _showSpriteIndexes.Length)];
                    _value = _MAX_VALUE - _animationCurve.Evaluate(_time * _showTimeRatio);
                    SetBackground();
                    SetPositions();
                }
                break;
            case State.Hide:
                if (_time >= _hideTime)
                {
                    if (_isBackground) _spriteIndex = _hideSpriteIndexes[^1];
                    _value = _MAX_VALUE;
                    SetBackground();
                    SetPositions();
                    _state = State.Disable;
                    HandleHideEnd?.Invoke();
                    HandleGameplayStarted?.Invoke();
                }
                else
                {
                    if (_isBackground) _spriteIndex = _hideSpriteIndexes[FrameIndex(_time, _hideTimeRatio, _hideSpriteIndexes.Length)];
                    // The show's curve run backwards in time, so the window leaves the way it
                    // came: 0.05 s into a 0.2 s hide it is read at 0.75, and a linear curve gives
                    // a value of 0.25.
                    _value = _MAX_VALUE - _animationCurve.Evaluate((_hideTime - _time) * _hideTimeRatio);
                    SetBackground();
                    SetPositions();
                }
                break;
            default:
                return;
        }
        _time += Time.UnscaledDeltaTime;
    }

    protected override void SetBackground()
    {
        if (_isBackground && (uint)_spriteIndex < (uint)_backgroundSprites.Length)
            _backgroundImage!.Sprite = _backgroundSprites[_spriteIndex];
    }

    protected override void SetPositions()
    {
        if (!_windowRectTransform) return;
        _windowRectTransform!.AnchoredPosition = new Vector2(_windowPosition.X, _windowPosition.Y + OffScreenDistance() * _value);
    }

    // Past the screen's edge whatever its shape: on a tall window (a phone upright, a 4:3 monitor) the layout's
    // height would leave part of the dialog showing.
    private const float _DIALOG_REACH = 650f;

    /// <summary>
    /// Keeps the set distance if it clears the edge, else lengthens it in the same direction. For a
    /// rest Y of 50, a distance of 900 and a canvas 1080 high, need is 540 + 650 − 50 = 1140, so
    /// the window ends at Y 1190. Worked out at each placing, so a canvas resized in mid-slide
    /// counts at once.
    /// </summary>
    private float OffScreenDistance()
    {
        var canvas = _windowRectTransform!.Canvas;
        // A distance of 0 has no direction to lengthen, so such a window stays at rest.
        if (canvas is null || _windowDistance == 0f) return _windowDistance;
        float need = canvas.Size.Y * 0.5f + _DIALOG_REACH - MathF.Sign(_windowDistance) * _windowPosition.Y;
        return MathF.Abs(_windowDistance) >= need ? _windowDistance : MathF.Sign(_windowDistance) * need;
    }

    /// <summary>
    /// Update drives the slide, so this routine moves nothing: it waits one frame and ends.
    /// </summary>
    protected override IEnumerator PlayAnimation()
    {
        yield return null;
    }
}
