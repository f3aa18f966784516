/*
 * Slides screen elements between their rest places and slid-out coordinates. Show and Hide store
 * the callback, place the elements at the starting end, set the clock and the state, and start a
 * routine that reads them. Each frame it turns elapsed time into a value, 0 at rest and 1 slid
 * out, which SetPositions hands to Slide.Place; at the end it snaps to the final value and runs
 * the callback. Rest places are taken in Awake, which must come before Show, and renewed in
 * SetPositions once OrientationLayout.Version has changed.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>An element's slide along one axis: rest + distance × value.</summary>
internal static class Slide
{
    /// <summary>Distance from the rest position to the slid-out coordinate on the element's axis.</summary>
    public static float Distance(Vector2 rest, float target, bool vertical) => target - (vertical ? rest.Y : rest.X);

    /// <summary>
    /// With a rest Y of 200 and a target of 516 the distance is 316: value 0 places the element at
    /// 200, 0.5 at 358 and 1 at 516. The other axis keeps its rest coordinate, and a missing
    /// element is skipped, so a screen may leave a slot empty.
    /// </summary>
    public static void Place(UIRect? rect, Vector2 rest, float distance, bool vertical, float value)
    {
        if (!rect) return;
        rect!.AnchoredPosition = vertical ? new Vector2(rest.X, rest.Y + distance * value) : new Vector2(rest.X + distance * value, rest.Y);
    }

    /// <summary>Where the element rests: where it is when the animation wakes, or for an element with a place of its own
    /// per orientation (see <see cref="OrientationLayout"/>), that place for the screen as it is now.</summary>
    public static Vector2 RestOf(UIRect? rect) => rect ? OrientationLayout.RestPosition(rect!) : Vector2.Zero;

    /// <summary>The rest again after the screen turned: only elements with a place per orientation move; the others
    /// keep the rest taken when the animation woke (they may be in mid-slide now).</summary>
    public static Vector2 RestAgain(UIRect? rect, Vector2 rest)
        => rect && rect!.GetComponent<OrientationLayout>() is not null ? OrientationLayout.RestPosition(rect) : rest;
}

/// <summary>
/// The main screen's slide: the title and the buttons come in from the screen edges, on two curves. Routine-driven
/// on scaled game time.
/// </summary>
public sealed class MainScreenAnimation : ScreenAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3, HideRateButton = 4 }

    /// <summary>
    /// Anchored coordinates of the slid-out places, not distances. Capture subtracts the rest place
    /// from them, so moving an element in the layout changes how far it travels but not where it
    /// ends.
    /// </summary>
    private const float _GAME_TITLE_Y = 516f;
    private const float _START_BUTTON_X = 960f;
    private const float _LEVELS_BUTTON_X = -960f;
    private const float _CHALLENGES_BUTTON_Y = -700f;
    private const float _SETTINGS_BUTTON_X = 128f;
    private const float _VK_BUTTON_X = 128f;
    private const float _RATE_BUTTON_X = 128f;
    private const float _MOREGAMES_BUTTON_Y = -200f;
    private const float _SHOW_TIME = 0.22f;
    /// <summary>
    /// Must stay 1 / _SHOW_TIME: 0.22 × 4.5454545 is about 1, so the curve is read up to its end
    /// just as the slide finishes. Change both together; the same holds for the hide pair.
    /// </summary>
    private const float _SHOW_TIME_RATIO = 4.5454545f;
    private const float _HIDE_TIME = 0.2f;
    private const float _HIDE_TIME_RATIO = 5.0f;

    public UIRect? _gameTitleRectTransform;
    public UIRect? _startButtonRectTransform;
    public UIRect? _levelsButtonRectTransform;
    public UIRect? _challengesButtonRectTransform;
    public UIRect? _settingsButtonRectTransform;
    public UIRect? _vkButtonRectTransform;
    public UIRect? _rateButtonRectTransform;
    public UIRect? _moreGamesButtonRectTransform;
    public AnimationCurve _animationCurveA = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve _animationCurveB = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private Vector2 _gameTitlePosition;
    private Vector2 _startButtonPosition;
    private Vector2 _levelsButtonPosition;
    private Vector2 _challengesButtonPosition;
    private Vector2 _settingsButtonPosition;
    private Vector2 _vkButtonPosition;
    private Vector2 _rateButtonPosition;
    private Vector2 _moreGamesButtonPosition;
    private float _gameTitleDistance;
    private float _startButtonDistance;
    private float _levelsButtonDistance;
    private float _challengesButtonDistance;
    private float _settingsButtonDistance;
    private float _vkButtonDistance;
    private float _rateButtonDistance;
    private float _moreGamesButtonDistance;
    /// <summary>
    /// A moves the title, settings, vk, rate and more-games elements, B the start, levels and
    /// challenges buttons, so the two groups can ease differently within the same time.
    /// </summary>
    private float _valueA;
    private float _valueB;
    private State _state;

    public State CurrentState => _state;

    private int _layoutVersion = -1;

    protected override void Awake() => Capture(true);

    // Rest positions change when the phone turns: they are read again before the next placing.
    private void Capture(bool first)
    {
        _layoutVersion = OrientationLayout.Version;
        // The plain position is read on the first capture alone. A later one can fall in
        // mid-slide, where a half-slid place would be taken for the rest, so elements without an
        // OrientationLayout get their stored rest back.
        _gameTitlePosition = first ? Slide.RestOf(_gameTitleRectTransform) : Slide.RestAgain(_gameTitleRectTransform, _gameTitlePosition);
        _startButtonPosition = first ? Slide.RestOf(_startButtonRectTransform) : Slide.RestAgain(_startButtonRectTransform, _startButtonPosition);
        _levelsButtonPosition = first ? Slide.RestOf(_levelsButtonRectTransform) : Slide.RestAgain(_levelsButtonRectTransform, _levelsButtonPosition);
        _challengesButtonPosition = first ? Slide.RestOf(_challengesButtonRectTransform) : Slide.RestAgain(_challengesButtonRectTransform, _challengesButtonPosition);
        _settingsButtonPosition = first ? Slide.RestOf(_settingsButtonRectTransform) : Slide.RestAgain(_settingsButtonRectTransform, _settingsButtonPosition);
        _vkButtonPosition = first ? Slide.RestOf(_vkButtonRectTransform) : Slide.RestAgain(_vkButtonRectTransform, _vkButtonPosition);
        _rateButtonPosition = first ? Slide.RestOf(_rateButtonRectTransform) : Slide.RestAgain(_rateButtonRectTransform, _rateButtonPosition);
        _moreGamesButtonPosition = first ? Slide.RestOf(_moreGamesButtonRectTransform) : Slide.RestAgain(_moreGamesButtonRectTransform, _moreGamesButtonPosition);
        // Distances follow from the rests, so they are worked out after them: if the title's rest
        // Y goes from 200 to 240, its distance drops from 316 to 276 and the slid-out Y stays 516.
        _gameTitleDistance = Slide.Distance(_gameTitlePosition, _GAME_TITLE_Y, true);
        _startButtonDistance = Slide.Distance(_startButtonPosition, _START_BUTTON_X, false);
        _levelsButtonDistance = Slide.Distance(_levelsButtonPosition, _LEVELS_BUTTON_X, false);
        _challengesButtonDistance = Slide.Distance(_challengesButtonPosition, _CHALLENGES_BUTTON_Y, true);
        _settingsButtonDistance = Slide.Distance(_settingsButtonPosition, _SETTINGS_BUTTON_X, false);
        _vkButtonDistance = Slide.Distance(_vkButtonPosition, _VK_BUTTON_X, false);
        _rateButtonDistance = Slide.Distance(_rateButtonPosition, _RATE_BUTTON_X, false);
        _moreGamesButtonDistance = Slide.Distance(_moreGamesButtonPosition, _MOREGAMES_BUTTON_Y, true);
    }

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        _valueA = _valueB = _MAX_VALUE;
        SetPositions();
        _time = _MIN_TIME;
        _state = State.Show;
        Play();
    }

    /// <summary>
    /// Starts from the rest place even if a show is still running; Play stops that show's routine,
    /// so its end callback does not run.
    /// </summary>
    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        HandleHideEnd = HideEndCallback;
        _valueA = _valueB = _MIN_VALUE;
        SetPositions();
        _time = _MIN_TIME;
        _state = State.Hide;
        Play();
    }

    /// <summary>
    /// Routines share _time and the values, so an old one left running would add the frame time
    /// twice and the slide would go at double speed. State and clock must be set before this call,
    /// as the new routine reads them.
    /// </summary>
    private void Play()
    {
        StopAllRoutines();
        StartRoutine(PlayAnimation());
    }

    protected override IEnumerator PlayAnimation()
    {
        while (true)
        {
            if (_state == State.Show)
            {
                // Finishing is tested before the curve is read: with 0.1 s frames the clock goes
                // 0, 0.1, 0.2, 0.3, and the pass at 0.3 snaps to rest instead of evaluating the
                // curve past its end.
                if (_time >= _SHOW_TIME)
                {
                    _valueA = _valueB = _MIN_VALUE;
                    SetPositions();
                    _state = State.Idle;
                    // The elements are in place and the state is Idle before the callback, so it
                    // may call Hide; that starts a new routine, and this one ends on the next
                    // line.
                    HandleShowEnd?.Invoke();
                    yield break;
                }
                // The curve rises while the value has to fall: at 0.11 s a linear curve gives 0.5,
                // which leaves its elements half way in.
                _valueA = _MAX_VALUE - _animationCurveA.Evaluate(_time * _SHOW_TIME_RATIO);
                _valueB = _MAX_VALUE - _animationCurveB.Evaluate(_time * _SHOW_TIME_RATIO);
            }
            else if (_state == State.Hide)
            {
                if (_time >= _HIDE_TIME)
                {
                    _valueA = _valueB = _MAX_VALUE;
                    SetPositions();
                    _state = State.Disable;
                    HandleHideEnd?.Invoke();
                    yield break;
                }
                // Read forwards as in the show, but without the subtraction, so both directions
                // ease alike: a curve that starts slowly does so on the way in and on the way out.
                _valueA = _animationCurveA.Evaluate(_time * _HIDE_TIME_RATIO);
                _valueB = _animationCurveB.Evaluate(_time * _HIDE_TIME_RATIO);
            }
            else yield break;
            SetPositions();
            // Added after placing, so the first pass shows the starting value; while scaled time
            // stands still the same value is placed again.
            _time += Time.DeltaTime;
            yield return null;
        }
    }

    protected override void SetBackground() { }

    protected override void SetPositions()
    {
        // Has to precede the placing, as it replaces the rests and distances used below; a turn in
        // mid-slide thus takes effect at the next placing, with the slide's progress kept.
        if (_layoutVersion != OrientationLayout.Version) Capture(false);
        Slide.Place(_gameTitleRectTransform, _gameTitlePosition, _gameTitleDistance, true, _valueA);
        Slide.Place(_startButtonRectTransform, _startButtonPosition, _startButtonDistance, false, _valueB);
        Slide.Place(_levelsButtonRectTransform, _levelsButtonPosition, _levelsButtonDistance, false, _valueB);
        Slide.Place(_challengesButtonRectTransform, _challengesButtonPosition, _challengesButtonDistance, true, _valueB);
        Slide.Place(_settingsButtonRectTransform, _settingsButtonPosition, _settingsButtonDistance, false, _valueA);
        Slide.Place(_vkButtonRectTransform, _vkButtonPosition, _vkButtonDistance, false, _valueA);
        Slide.Place(_rateButtonRectTransform, _rateButtonPosition, _rateButtonDistance, false, _valueA);
        Slide.Place(_moreGamesButtonRectTransform, _moreGamesButtonPosition, _moreGamesButtonDistance, true, _valueA);
    }
}

/// <summary>
/// The levels and challenges screens' slide: the pages panel, the page bullets and the back button, on one curve.
/// Routine-driven on scaled game time.
/// </summary>
public abstract class PagesScreenAnimation : SingleSlideScreenAnimation
{
    private const float _PAGES_PANEL_Y = 804f;
    /// <summary>
    /// A target of 0 makes the distance the negated rest Y: a bullets panel resting at 60 gets −60
    /// and slides to 0.
    /// </summary>
    private const float _BULLETS_PANEL_Y = 0f;
    private const float _BACK_BUTTON_X = -192f;
    private const float _SHOW_TIME = 0.22f;
    private const float _SHOW_TIME_RATIO = 4.5454545f;
    private const float _HIDE_TIME = 0.2f;
    private const float _HIDE_TIME_RATIO = 5.0f;

    public UIRect? _pagesPanelRectTransform;
    public UIRect? _bulletsPanelRectTransform;
    public UIRect? _backButtonRectTransform;
    private Vector2 _pagesPanelPosition;
    private Vector2 _bulletsPanelPosition;
    private Vector2 _backButtonPosition;
    private float _pagesPanelDistance;
    private float _bulletsPanelDistance;
    private float _backButtonDistance;

    protected override float ShowTime => _SHOW_TIME;
    protected override float ShowTimeRatio => _SHOW_TIME_RATIO;
    protected override float HideTime => _HIDE_TIME;
    protected override float HideTimeRatio => _HIDE_TIME_RATIO;

    private int _layoutVersion = -1;

    protected override void Awake() => Capture(true);

    private void Capture(bool first)
    {
        _layoutVersion = OrientationLayout.Version;
        _pagesPanelPosition = first ? Slide.RestOf(_pagesPanelRectTransform) : Slide.RestAgain(_pagesPanelRectTransform, _pagesPanelPosition);
        _bulletsPanelPosition = first ? Slide.RestOf(_bulletsPanelRectTransform) : Slide.RestAgain(_bulletsPanelRectTransform, _bulletsPanelPosition);
        _backButtonPosition = first ? Slide.RestOf(_backButtonRectTransform) : Slide.RestAgain(_backButtonRectTransform, _backButtonPosition);
        _pagesPanelDistance = Slide.Distance(_pagesPanelPosition, _PAGES_PANEL_Y, true);
        _bulletsPanelDistance = Slide.Distance(_bulletsPanelPosition, _BULLETS_PANEL_Y, true);
        _backButtonDistance = Slide.Distance(_backButtonPosition, _BACK_BUTTON_X, false);
    }

    protected override void SetPositions()
    {
        if (_layoutVersion != OrientationLayout.Version) Capture(false);
        Slide.Place(_pagesPanelRectTransform, _pagesPanelPosition, _pagesPanelDistance, true, _value);
        Slide.Place(_bulletsPanelRectTransform, _bulletsPanelPosition, _bulletsPanelDistance, true, _value);
        Slide.Place(_backButtonRectTransform, _backButtonPosition, _backButtonDistance, false, _value);
    }
}

/// <summary>
/// Adds nothing of its own: targets, timings and placing come from PagesScreenAnimation, so a
/// change there affects this screen and the challenges screen alike.
/// </summary>
public sealed class LevelsScreenAnimation : PagesScreenAnimation
{
}

public sealed class ChallengesScreenAnimation : PagesScreenAnimation
{
}

/// <summary>
/// A screen whose elements slide on one curve: in from the edges on show, out on hide, on scaled game time.
/// Subclasses give their timings and place their elements in <see cref="ScreenAnimated.SetPositions"/>.
/// </summary>
public abstract class SingleSlideScreenAnimation : ScreenAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3 }

    public AnimationCurve _animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Read by subclasses in SetPositions, so it has to be set before each call of that method.
    /// </summary>
    protected float _value;
    private State _state;

    public State CurrentState => _state;

    protected abstract float ShowTime { get; }
    /// <summary>
    /// Has to be 1 / ShowTime. With 0.22 s and a ratio of 4, a linear curve would reach just 0.88,
    /// and the last step would jump the remaining 0.12.
    /// </summary>
    protected abstract float ShowTimeRatio { get; }
    protected abstract float HideTime { get; }
    protected abstract float HideTimeRatio { get; }

    /// <summary>True when the slide must not run now (it then stays where Show or Hide put it).</summary>
    protected virtual bool IsFrozen => false;

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        _value = _MAX_VALUE;
        SetPositions();
        _time = _MIN_TIME;
        _state = State.Show;
        Play();
    }

    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        HandleHideEnd = HideEndCallback;
        _value = _MIN_VALUE;
        SetPositions();
        _time = _MIN_TIME;
        _state = State.Hide;
        Play();
    }

    protected virtual void Play()
    {
        StopAllRoutines();
        StartRoutine(PlayAnimation());
    }

    protected override IEnumerator PlayAnimation()
    {
        // Asked once, as the routine starts, so a freeze that begins later does not halt a running
        // slide. A frozen run leaves the state at Show or Hide and does not reach the end
        // callback.
        if (IsFrozen) yield break;
        while (true)
        {
            if (_state == State.Show)
            {
                if (_time >= ShowTime)
                {
                    // Set outright, because the last curve reading falls short of the end by up to
                    // a frame, and the curve itself need not end at 1.
                    _value = _MIN_VALUE;
                    SetPositions();
                    _state = State.Idle;
                    HandleShowEnd?.Invoke();
                    yield break;
                }
                _value = _MAX_VALUE - _animationCurve.Evaluate(_time * ShowTimeRatio);
            }
            else if (_state == State.Hide)
            {
                if (_time >= HideTime)
                {
                    _value = _MAX_VALUE;
                    SetPositions();
                    _state = State.Disable;
                    // The state goes to Disable first; set after the callback, it would overwrite
                    // the Show state of a screen that the callback shows again.
                    HandleHideEnd?.Invoke();
                    yield break;
                }
                _value = _animationCurve.Evaluate(_time * HideTimeRatio);
            }
            else yield break;
            SetPositions();
            _time += Time.DeltaTime;
            yield return null;
        }
    }

    protected override void SetBackground() { }
}
