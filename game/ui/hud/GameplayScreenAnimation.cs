/*
 * Slides six groups of the gameplay screen between their rest places and the screen edges, all
 * driven by the single _value inherited from the base class. Awake captures each rest position and
 * derives a slide distance from it, Play restarts the inherited PlayAnimation routine, and
 * SetPositions turns the current _value into six placements. Rest positions depend on the screen
 * layout, so SetPositions first compares the stored layout version with the current one and
 * captures again when they differ.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// The gameplay screen's slide: the top panel, the menu and skip buttons, the weapon panel and the phone controls
/// come in from the screen edges and leave the same way. Routine-driven on scaled game time.
/// </summary>
public sealed class GameplayScreenAnimation : SingleSlideScreenAnimation
{
    /// <summary>
    /// Signed travel along one axis: the top panel moves in Y, the others in X. The weapon panel,
    /// phone button and joystick values match the widths GameplayScreenTemplate gives those panels
    /// (416, 540 and 384), so a panel resized there needs its number changed here too.
    /// </summary>
    private const float _TOP_PANEL_Y = 168f;
    private const float _MENU_BUTTON_X = -144f;
    private const float _SKIP_BUTTON_X = 164f;
    private const float _WEAPON_PANEL_X = -416f;
    private const float _MOBILE_BUTTONS_X = 540f;
    private const float _MOBILE_JOYSTICK_X = -384f;
    private const float _SHOW_TIME = 0.4f;
    private const float _HIDE_TIME = 0.15f;
    /// <summary>
    /// The ratios are the reciprocals of the times: 1 / 0.4 = 2.5 and 1 / 0.15 is about 6.6666665.
    /// Change a time and its ratio together, or the two disagree.
    /// </summary>
    private const float _SHOW_TIME_RATIO = 2.5f;
    private const float _HIDE_TIME_RATIO = 6.6666665f;

    public UIRect? _topPanelRectTransform;
    public UIRect? _menuButtonRectTransform;
    public UIRect? _skipButtonRectTransform;
    public UIRect? _weaponPanelRectTransform;
    public UIRect? _mobileButtonsRectTransform;
    public UIRect? _mobileJoystickRectTransform;
    private LevelManager? _levelManager;
    private Vector2 _topPanelRectPosition;
    private Vector2 _menuButtonRectPosition;
    private Vector2 _skipButtonRectPosition;
    private Vector2 _weaponPanelRectPosition;
    private Vector2 _mobileButtonsRectPosition;
    private Vector2 _mobileJoystickRectPosition;
    private float _topPanelRectDistance;
    private float _menuButtonRectDistance;
    private float _skipButtonRectDistance;
    private float _weaponPanelRectDistance;
    private float _mobileButtonsRectDistance;
    private float _mobileJoystickRectDistance;
    public float Value => _value;

    protected override float ShowTime => _SHOW_TIME;
    protected override float ShowTimeRatio => _SHOW_TIME_RATIO;
    protected override float HideTime => _HIDE_TIME;
    protected override float HideTimeRatio => _HIDE_TIME_RATIO;

    // Nothing moves while an advertisement holds the screen.
    protected override bool IsFrozen => LevelManagerLink.Refresh(ref _levelManager) is { IsAdsPause: true };

    /// <summary>
    /// The layout version that the captured positions belong to; -1 until the first Capture.
    /// </summary>
    private int _layoutVersion = -1;

    protected override void Awake() => Capture(true);

    /// <summary>
    /// The first capture reads rest positions with RestOf. Later ones also pass the previous rest
    /// position to RestAgain, because a panel can be part-way through a slide by then. Distances
    /// come last, since each is computed from the position stored just above.
    /// </summary>
    private void Capture(bool first)
    {
        _layoutVersion = OrientationLayout.Version;
        _topPanelRectPosition = first ? Slide.RestOf(_topPanelRectTransform) : Slide.RestAgain(_topPanelRectTransform, _topPanelRectPosition);
        _menuButtonRectPosition = first ? Slide.RestOf(_menuButtonRectTransform) : Slide.RestAgain(_menuButtonRectTransform, _menuButtonRectPosition);
        _skipButtonRectPosition = first ? Slide.RestOf(_skipButtonRectTransform) : Slide.RestAgain(_skipButtonRectTransform, _skipButtonRectPosition);
        _weaponPanelRectPosition = first ? Slide.RestOf(_weaponPanelRectTransform) : Slide.RestAgain(_weaponPanelRectTransform, _weaponPanelRectPosition);
        _mobileButtonsRectPosition = first ? Slide.RestOf(_mobileButtonsRectTransform) : Slide.RestAgain(_mobileButtonsRectTransform, _mobileButtonsRectPosition);
        _mobileJoystickRectPosition = first ? Slide.RestOf(_mobileJoystickRectTransform) : Slide.RestAgain(_mobileJoystickRectTransform, _mobileJoystickRectPosition);
        _topPanelRectDistance = Slide.Distance(_topPanelRectPosition, _TOP_PANEL_Y, true);
        _menuButtonRectDistance = Slide.Distance(_menuButtonRectPosition, _MENU_BUTTON_X, false);
        _skipButtonRectDistance = Slide.Distance(_skipButtonRectPosition, _SKIP_BUTTON_X, false);
        _weaponPanelRectDistance = Slide.Distance(_weaponPanelRectPosition, _WEAPON_PANEL_X, false);
        _mobileButtonsRectDistance = Slide.Distance(_mobileButtonsRectPosition, _MOBILE_BUTTONS_X, false);
        _mobileJoystickRectDistance = Slide.Distance(_mobileJoystickRectPosition, _MOBILE_JOYSTICK_X, false);
    }

    protected override void Play()
    {
        // Stopping first keeps a show and a hide from driving _value at the same time. On an
        // inactive or disabled object no new routine starts.
        StopAllRoutines();
        if (IsActiveAndEnabled) StartRoutine(PlayAnimation());
    }

    protected override void SetPositions()
    {
        // Has to run before the placements: with stale rest positions the panels would be put
        // where the former layout had them.
        if (_layoutVersion != OrientationLayout.Version) Capture(false);
        Slide.Place(_topPanelRectTransform, _topPanelRectPosition, _topPanelRectDistance, true, _value);
        Slide.Place(_menuButtonRectTransform, _menuButtonRectPosition, _menuButtonRectDistance, false, _value);
        Slide.Place(_skipButtonRectTransform, _skipButtonRectPosition, _skipButtonRectDistance, false, _value);
        Slide.Place(_weaponPanelRectTransform, _weaponPanelRectPosition, _weaponPanelRectDistance, false, _value);
        Slide.Place(_mobileButtonsRectTransform, _mobileButtonsRectPosition, _mobileButtonsRectDistance, false, _value);
        Slide.Place(_mobileJoystickRectTransform, _mobileJoystickRectPosition, _mobileJoystickRectDistance, false, _value);
    }
}
