/*
 * Runs a timed banner through Show, Idle and Hide, then switches its object off. Initialize
 * fetches the level manager and storage from which Show chooses the words; Awake keeps the
 * starting colours that the fades are scaled from. Show sets the text, measures it and lays out
 * the plates, after which Update drives _value from the curves, and SetWidth and SetAlpha apply
 * it. _time counts afresh within each state.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The level's banner at the start of play: its two plate halves open out from the middle to the title's width,
/// it stays two seconds, then fades. Scaled game time.
/// </summary>
public sealed class LevelNumber : Component
{
    public enum State { Hidden = 0, Show = 1, Idle = 2, Hide = 3 }

    private const float _SPACE_WIDTH = 16.0f;
    private const float _SHOW_TIME = 1.5f;
    private const float _IDLE_TIME = 2.0f;
    private const float _HIDE_TIME = 0.5f;
    /// <summary>
    /// 1 / 1.5, so _time multiplied by it runs from 0 to 1 across the opening: 0.75 s gives 0.5.
    /// _HIDE_TIME_RATIO is 1 / 0.5 in the same way; change each with its time.
    /// </summary>
    private const float _SHOW_TIME_RATIO = 0.6666667f;
    private const float _HIDE_TIME_RATIO = 2.0f;
    private const float _WIDTH = 60.0f;

    public Text? _text;
    public Text? _shadow;
    public Image? _imageTop;
    public Image? _imageButtom;
    public AnimationCurve _showAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve _hideAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private StorageSystem? _crazySystem;
    private LevelManager? _levelManager;
    private SceneObject? _sceneObject;
    private Color _textColor = Color.White;
    private Color _shadowColor = Color.Black;
    private Color _imageColor = Color.White;
    private string _numberText = "";
    private float _numberWidth;
    private float _time;
    private float _value;
    private float _alpha;
    private float _width;
    private State _state;

    public State CurrentState => _state;
    public string NumberText => _numberText;
    public float NumberWidth => _numberWidth;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        // The top plate's colour stands for both: SetAlpha writes it to the bottom plate too.
        if (_imageTop) _imageColor = _imageTop!.Color;
        if (_text) _textColor = _text!.Color;
        if (_shadow) _shadowColor = _shadow!.Color;
        _state = State.Hidden;
    }

    public void Initialize()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
    }

    /// <summary>The banner's words for a level or challenge in a language ("ru" Russian, anything else English).</summary>
    public static string TextFor(GameplayType type, int levelIndex, string? language)
    {
        bool russian = language == "ru";
        if (type == GameplayType.Challenge)
            return (russian ? LanguagesData.CHALLENGE_RUSSIAN : LanguagesData.CHALLENGE_ENGLISH) + levelIndex.ToString(CultureInfo.InvariantCulture);
        // Levels count from 1 and rows from 0, so level 1 reads row 0. A level outside the table
        // shows its bare number.
        int row = levelIndex - 1;
        if (row < 0 || row >= Levels.LevelNumberText.GetLength(0)) return levelIndex.ToString(CultureInfo.InvariantCulture);
        return Levels.LevelNumberText[row, russian ? Levels.RUSSIAN : Levels.ENGLISH];
    }

    public void Show()
    {
        (_sceneObject ??= SceneObject).SetActive(true);
        _time = 0f;
        _value = _showAnimationCurve.Evaluate(0f);
        _numberText = _levelManager is null ? "" : TextFor(_levelManager.GameplayType, _levelManager.LevelIndex, _crazySystem?.Language);
        if (_text) _text!.Value = _numberText;
        if (_shadow) _shadow!.Value = _numberText;
        // Measured only after the text is set. A preferred width of 184 gives 200, which puts the
        // plates at -100 and 100; with no _text it is just 16.
        _numberWidth = (_text ? _text!.PreferredWidth : 0f) + _SPACE_WIDTH;
        SetAlpha(_value);
        SetWidth();
        if (_imageTop) _imageTop!.Rect.AnchoredPosition = new Vector2(-_numberWidth * 0.5f, _imageTop.Rect.AnchoredPosition.Y);
        if (_imageButtom) _imageButtom!.Rect.AnchoredPosition = new Vector2(_numberWidth * 0.5f, _imageButtom.Rect.AnchoredPosition.Y);
        if (_text) _text!.Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _numberWidth);
        if (_shadow) _shadow!.Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _numberWidth);
        _state = State.Show;
    }

    /// <summary>
    /// Cuts the banner off at once, without the fade. _state stays as it was until the next Show
    /// resets it.
    /// </summary>
    public void Hide() => (_sceneObject ??= SceneObject).SetActive(false);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (_state)
        {
            case State.Show:
                if (_time >= _SHOW_TIME)
                {
                    // Evaluated at exactly 1, so a long frame still ends on the curve's last
                    // value.
                    _value = _showAnimationCurve.Evaluate(1f);
                    Next(State.Idle);
                }
                else _value = _showAnimationCurve.Evaluate(_time * _SHOW_TIME_RATIO);
                SetAlpha(_value);
                SetWidth();
                break;
            case State.Idle:
                if (_time >= _IDLE_TIME) Next(State.Hide);
                break;
            case State.Hide:
                if (_time >= _HIDE_TIME)
                {
                    SetAlpha(0f);
                    _state = State.Hidden;
                    (_sceneObject ??= SceneObject).SetActive(false);
                    return;
                }
                _value = _hideAnimationCurve.Evaluate(_time * _HIDE_TIME_RATIO);
                // With the default linear curve, 0.25 s gives 0.5 and so half alpha; the width
                // stays as the opening left it.
                SetAlpha(1f - _value);
                break;
            default:
                return;
        }
        if (_state != State.Hidden) _time += dt;
    }

    private void Next(State state)
    {
        _state = state;
        // Overshoot is dropped, but Update still adds the current frame's delta afterwards, so
        // that frame counts towards the new state.
        _time = 0f;
    }

    private void SetWidth()
    {
        // Goes from 60 at _value 0 to _numberWidth at 1: for a width of 200, 0.5 gives 130. Both
        // fields must be set before the call.
        _width = _value * (_numberWidth - _WIDTH) + _WIDTH;
        if (_imageTop) _imageTop!.Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _width);
        if (_imageButtom) _imageButtom!.Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _width);
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        // Scales the stored alpha, not the current one, so repeated calls do not compound: 0.8 at
        // 0.5 gives 0.4 each time.
        if (_text) _text!.Color = _textColor with { A = _textColor.A * alpha };
        if (_shadow) _shadow!.Color = _shadowColor with { A = _shadowColor.A * alpha };
        if (_imageTop) _imageTop!.Color = _imageColor with { A = _imageColor.A * alpha };
        if (_imageButtom) _imageButtom!.Color = _imageColor with { A = _imageColor.A * alpha };
    }
}
