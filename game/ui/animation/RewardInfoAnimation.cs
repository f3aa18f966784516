/*
 * Drives a banner's opacity from the frame update. Show resets the clock, makes the image
 * transparent and enters the Show state; Update then reads the alpha from the curve until five
 * seconds have passed, clears it and runs the end callback. The colour whose alpha is replaced is
 * taken from the image in Awake, which has to run before Show.
 */
using System.Collections;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// Fades a banner in and out along one curve over its whole five-second life. Frame-driven on unscaled time.
/// </summary>
public sealed class RewardInfoAnimation : ImageAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3 }

    private const float _SHOW_TIME = 5.0f;
    /// <summary>
    /// The inverse of _SHOW_TIME, turning seconds into a place on the curve: 2.5 s × 0.2 = 0.5, the
    /// middle.
    /// </summary>
    private const float _SHOW_TIME_RATIO = 0.2f;
    private const float _MIN_ALPHA = 0.0f;
    private const float _MAX_ALPHA = 1.0f;

    public Image? _image;
    public AnimationCurve _animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private Color _color;
    private float _alpha;
    private State _state;

    public State CurrentState => _state;
    public float Alpha => _alpha;

    protected override void Awake()
    {
        _alpha = _MIN_ALPHA;
        _color = _image ? _image!.Color : Color.White;
        ApplyAlpha();
        _state = State.Disable;
    }

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        _time = _MIN_TIME;
        _alpha = _MIN_ALPHA;
        ApplyAlpha();
        _state = State.Show;
    }

    /// <summary>Only records the state: the banner fades out by itself at the end of its life.</summary>
    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        _alpha = _MAX_ALPHA;
        _state = State.Hide;
    }

    protected override void Update()
    {
        if (_state != State.Show) return;
        if (_time >= _SHOW_TIME)
        {
            _alpha = _MIN_ALPHA;
            ApplyAlpha();
            _state = State.Idle;
            // The state is already Idle here, so the callback may call Show again; the new run's
            // clock then gets this frame's time added below.
            HandleShowEnd?.Invoke();
        }
        else
        {
            _alpha = _animationCurve.Evaluate(_time * _SHOW_TIME_RATIO);
            ApplyAlpha();
        }
        _time += Time.UnscaledDeltaTime;
    }

    private void ApplyAlpha()
    {
        _color = _color with { A = _alpha };
        if (_image) _image!.Color = _color;
    }

    protected override IEnumerator PlayAnimation()
    {
        yield return null;
    }
}
