/*
 * Runs the on-screen hints and key prompts, each as a panel component paired with an animation
 * component. The panel decides in Initialize, through HintLevels, how the level treats it and
 * which language picture it wears; its show and hide calls then switch the scene object on and
 * start the fades. The animation counts _time in Update, writes the image's alpha through
 * HintLevels.SetAlpha, and at the end sets its state and calls back, which lets the panel update
 * its own state or switch itself off. Initialize must therefore come before the first show, once
 * the level manager knows its level.
 */
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>Which hints a level shows, and the picture for a language; shared by the hints, prompts and the menu hint.</summary>
public static class HintLevels
{
    public const int ENGLISH_INDEX = 0;
    public const int RUSSIAN_INDEX = 1;

    /// <summary>
    /// In levels 1 … 5 a hint shows when its own level flag or its every-level flag is set; beyond them (and in a
    /// challenge, counted by its number) only the every-level flag counts.
    /// </summary>
    public static bool IsShown(bool isEveryLevel, bool[] levelFlags, int levelIndex)
    {
        // The range test comes first so that level 0 or level 6 does not index outside the array.
        // With only the third flag set, level 3 gives true here, while levels 2 and 7 fall through
        // to isEveryLevel.
        if (levelIndex >= 1 && levelIndex <= levelFlags.Length && levelFlags[levelIndex - 1]) return true;
        return isEveryLevel;
    }

    /// <summary>The menu hint only flashes by where it is not taught: not in its own levels, nor where it always shows.</summary>
    public static bool IsSplash(bool isEveryLevel, bool[] levelFlags, int levelIndex)
    {
        // Exactly the opposite of IsShown for the same arguments; a rule changed in one has to be
        // changed in the other. With only the third flag set and isEveryLevel false, level 3 gives
        // false and level 4 gives true.
        if (levelIndex >= 1 && levelIndex <= levelFlags.Length && levelFlags[levelIndex - 1]) return false;
        return !isEveryLevel;
    }

    /// <summary>"en" picks picture 0, "ru" picture 1; any other code leaves the image as it is.</summary>
    public static void SetLanguage(Image? image, Sprite[] sprites, string? language)
    {
        // -1 stands for an unknown or missing code and is rejected below, as is a language whose
        // picture is absent from a shorter array.
        int index = language switch { "en" => ENGLISH_INDEX, "ru" => RUSSIAN_INDEX, _ => -1 };
        if (!image || index < 0 || index >= sprites.Length) return;
        // Each language's picture has its own width: the image takes the picture's size.
        image!.Sprite = sprites[index];
        image.SetNativeSize();
    }

    /// <summary>
    /// Without a level manager the index is 0, which lies outside the flag range, so only the
    /// every-level flag decides.
    /// </summary>
    internal static int LevelIndex(LevelManager? levelManager) => levelManager?.LevelIndex ?? 0;

    /// <summary>
    /// Takes the colour stored by the caller, not the image's current one, because the image
    /// already carries an earlier fade. Multiplying keeps a picture's own transparency: stored
    /// alpha 0.5 at fade 0.5 gives 0.25.
    /// </summary>
    internal static void SetAlpha(Image? image, Color color, float alpha)
    {
        if (image) image!.Color = color with { A = color.A * alpha };
    }
}

/// <summary>A hint's fade: in over 1 s, out over 1.5 s, each along its curve. Scaled game time.</summary>
public sealed class GameplayInfoAnimation : ImageAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3 }

    private const float _SHOW_TIME = 1.0f;
    private const float _SHOW_TIME_RATIO = 1.0f;
    private const float _HIDE_TIME = 1.5f;
    /// <summary>
    /// Each ratio is one over its time, so a curve is read from 0 to 1: 1.5 × 0.6666667 ≈ 1 at the
    /// end of the fade out.
    /// </summary>
    private const float _HIDE_TIME_RATIO = 0.6666667f;
    private const float _MIN_ALPHA = 0.0f;
    private const float _MAX_ALPHA = 1.0f;

    public Image? _image;
    public AnimationCurve _showAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve _hideAnimationCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    /// <summary>The puzzle hint follows the aim on and off at any moment.</summary>
    public bool _isPuzzleButton;
    private Color _color = Color.White;
    private float _alpha;
    private State _state;

    public State CurrentState => _state;
    public float Alpha => _alpha;

    protected override void Awake()
    {
        // The image's own colour must be stored before SetAlpha clears the image; read afterwards,
        // its alpha would be 0 and later fades would multiply to nothing.
        if (_image) _color = _image!.Color;
        SetAlpha(_MIN_ALPHA);
        _state = State.Disable;
    }

    public override void Show(Action? callback)
    {
        // An ordinary hint starts only from Disable, and a refused call leaves the stored callback
        // alone. The puzzle hint may restart from any state, its curve beginning again wherever
        // the alpha stood.
        if (_state != State.Disable && !_isPuzzleButton) return;
        HandleShowEnd = callback;
        _time = _MIN_TIME;
        _state = State.Show;
    }

    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        // An ordinary hint can fade out only once fully shown; while it is still fading in, the
        // call is dropped here and the callback is not stored.
        if (_state != State.Idle && !_isPuzzleButton) return;
        HandleHideEnd = HideEndCallback;
        _time = _MIN_TIME;
        _state = State.Hide;
    }

    protected override System.Collections.IEnumerator PlayAnimation() { yield break; }

    protected override void Update()
    {
        if (_state == State.Show)
        {
            if (_time >= _SHOW_TIME)
            {
                // The end value is set outright, whatever the curve gives at its last point. State
                // and _time are settled before the callback, so a callback that starts another
                // fade is not overwritten.
                SetAlpha(_MAX_ALPHA);
                _state = State.Idle;
                _time = _MIN_TIME;
                HandleShowEnd?.Invoke();
                return;
            }
            SetAlpha(_showAnimationCurve.Evaluate(_time * _SHOW_TIME_RATIO));
        }
        else if (_state == State.Hide)
        {
            if (_time >= _HIDE_TIME)
            {
                SetAlpha(_MIN_ALPHA);
                _state = State.Disable;
                _time = _MIN_TIME;
                HandleHideEnd?.Invoke();
                return;
            }
            SetAlpha(_hideAnimationCurve.Evaluate(_time * _HIDE_TIME_RATIO));
        }
        else return;
        _time += Time.DeltaTime;
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        HintLevels.SetAlpha(_image, _color, alpha);
    }
}

/// <summary>A hint panel ("W A S D — move"): shown in the levels its flags name, fading in and out.</summary>
public sealed class GameplayInfo : Component
{
    public enum InfoState { Disable = 0, Show = 1, Idle = 2, Hide = 3 }

    private const int _ENGLISH_INDEX = HintLevels.ENGLISH_INDEX;
    private const int _RUSSIAN_INDEX = HintLevels.RUSSIAN_INDEX;

    public GameplayInfoAnimation? _gameplayInfoAnimation;
    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public bool _isEveryLevel;
    public bool _isLevel1, _isLevel2, _isLevel3, _isLevel4, _isLevel5;
    private StorageSystem? _crazySystem;
    private LevelManager? _levelManager;
    private SceneObject? _sceneObject;
    /// <summary>
    /// Fixed by Initialize for the level; while false, Show and Hide do nothing.
    /// </summary>
    private bool _isActive;
    private Action? _handleShowEnd;
    private Action? _handleHideEnd;

    public InfoState State { get; private set; }
    public bool IsActive => _isActive;
    public bool IsOnScreen => Own.ActiveSelf;

    protected override void Awake()
    {
        // One delegate is kept per callback and handed over at each call; the ??= in Show and Hide
        // creates it if Awake has not run yet.
        _handleShowEnd = () => State = InfoState.Idle;
        _handleHideEnd = HandleHideEnd;
    }

    /// <summary>
    /// Puts the panel away and works out its rules anew for the current level, so it has to run
    /// again whenever the level changes.
    /// </summary>
    public void Initialize()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        Own.SetActive(false);
        State = InfoState.Disable;
        _isActive = HintLevels.IsShown(_isEveryLevel, Flags, HintLevels.LevelIndex(_levelManager));
        HintLevels.SetLanguage(_image, _sprites, _crazySystem?.Language);
    }

    public void Show()
    {
        // Accepted from Disable or during a fade out; the animation then applies its own, stricter
        // test for ordinary hints.
        if (!_isActive || State is not (InfoState.Disable or InfoState.Hide)) return;
        // Switched on before the fade starts: the animation's Awake sets its state to Disable, and
        // running after Show it would cancel the fade.
        Own.SetActive(true);
        _gameplayInfoAnimation?.Show(_handleShowEnd ??= () => State = InfoState.Idle);
        State = InfoState.Show;
    }

    public void Hide()
    {
        if (!_isActive || State == InfoState.Disable) return;
        // The panel stays on during the fade; HandleHideEnd switches it off when the animation
        // reports the end.
        _gameplayInfoAnimation?.Hide(_handleHideEnd ??= HandleHideEnd, null);
        State = InfoState.Hide;
    }

    public void HideInstantly()
    {
        State = InfoState.Disable;
        Own.SetActive(false);
    }

    private void HandleHideEnd()
    {
        State = InfoState.Disable;
        Own.SetActive(false);
    }

    private bool[] Flags => new[] { _isLevel1, _isLevel2, _isLevel3, _isLevel4, _isLevel5 };

    private SceneObject Own => _sceneObject ??= SceneObject;
}

/// <summary>A key prompt's quick fade (0.1 s each way) along one curve, played forwards and back. Scaled game time.</summary>
public sealed class InputInfoAnimation : ImageAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3 }

    private const float _SHOW_TIME = 0.1f;
    /// <summary>
    /// One curve serves both ways because _time runs up in Show and down in Hide: at 0.03 s either
    /// direction reads it at 0.03 × 10 = 0.3.
    /// </summary>
    private const float _HIDE_TIME = 0.1f;
    private const float _SHOW_TIME_RATIO = 10.0f;
    private const float _HIDE_TIME_RATIO = 10.0f;
    private const float _MIN_ALPHA = 0.0f;
    private const float _MAX_ALPHA = 1.0f;

    public Image? _image;
    public AnimationCurve _animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private SceneObject? _sceneObject;
    private Color _color = Color.White;
    private float _alpha;
    private State _state;

    public State CurrentState => _state;
    public float Alpha => _alpha;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        if (_image) _color = _image!.Color;
    }

    public void Disable()
    {
        // Takes over the image's present red, green and blue but keeps the stored alpha, since the
        // image's own alpha may hold a faded value.
        if (_image) _color = _image!.Color with { A = _color.A };
        SetAlpha(_MIN_ALPHA);
        _state = State.Disable;
    }

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        _time = _MIN_TIME;
        SetAlpha(_MIN_ALPHA);
        _state = State.Show;
    }

    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        // A prompt that is not on screen has nothing to fade, so the call and its callback are
        // dropped. InputInfo.Deselect relies on this when no prompt was shown.
        if (!(_sceneObject ??= SceneObject).ActiveInHierarchy) return;
        HandleHideEnd = HideEndCallback;
        _time = _HIDE_TIME;
        SetAlpha(_MAX_ALPHA);
        _state = State.Hide;
    }

    protected override System.Collections.IEnumerator PlayAnimation() { yield break; }

    protected override void Update()
    {
        if (_state == State.Show)
        {
            if (_time >= _SHOW_TIME)
            {
                SetAlpha(_MAX_ALPHA);
                _state = State.Idle;
                HandleShowEnd?.Invoke();
                return;
            }
            SetAlpha(_animationCurve.Evaluate(_time * _SHOW_TIME_RATIO));
            _time += Time.DeltaTime;
        }
        else if (_state == State.Hide)
        {
            if (_time <= _MIN_TIME)
            {
                SetAlpha(_MIN_ALPHA);
                _state = State.Disable;
                HandleHideEnd?.Invoke();
                return;
            }
            SetAlpha(_animationCurve.Evaluate(_time * _HIDE_TIME_RATIO));
            _time -= Time.DeltaTime;
        }
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        HintLevels.SetAlpha(_image, _color, alpha);
    }
}

/// <summary>A key or button prompt by the crosshair ("E — take"), on while the aim rests on something it applies to.</summary>
public sealed class InputInfo : Component
{
    private const int _ENGLISH_INDEX = HintLevels.ENGLISH_INDEX;
    private const int _RUSSIAN_INDEX = HintLevels.RUSSIAN_INDEX;

    public InputInfoAnimation? _inputInfoAnimation;
    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public bool _isEveryLevel;
    public bool _isLevel1, _isLevel2, _isLevel3, _isLevel4, _isLevel5;
    private StorageSystem? _crazySystem;
    private LevelManager? _levelManager;
    private SceneObject? _sceneObject;
    private bool _isShow;
    private Action? _handleHideEnd;

    public bool IsShow => _isShow;
    public bool IsOnScreen => Own.ActiveSelf;

    public void Initialize()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        _isShow = HintLevels.IsShown(_isEveryLevel, new[] { _isLevel1, _isLevel2, _isLevel3, _isLevel4, _isLevel5 }, HintLevels.LevelIndex(_levelManager));
        HintLevels.SetLanguage(_image, _sprites, _crazySystem?.Language);
        // Woken once so its fade starts from clear, then put away.
        Own.SetActive(true);
        // By now Awake must have stored the image's colour: Disable clears the image, and a colour
        // read after that would carry alpha 0 into the later fades.
        _inputInfoAnimation?.Disable();
        Own.SetActive(false);
    }

    /// <summary>
    /// Calling again restarts the fade from clear. A Select during the fade out also replaces the
    /// Hide state, so the pending callback does not switch the panel off.
    /// </summary>
    public void Select()
    {
        if (!_isShow) return;
        Own.SetActive(true);
        _inputInfoAnimation?.Show(null);
    }

    public void Deselect()
    {
        if (!_isShow) return;
        _inputInfoAnimation?.Hide(_handleHideEnd ??= () => Own.SetActive(false), null);
    }

    public void Hide() => Own.SetActive(false);

    private SceneObject Own => _sceneObject ??= SceneObject;
}

/// <summary>
/// The "menu" hint's fades: a slow show and hide (2 s each) where it is taught, or a five-second flash elsewhere.
/// Scaled game time.
/// </summary>
public sealed class MenuGameplayInfoAnimation : ImageAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3, Splash = 4 }

    private const float _SHOW_TIME = 2.0f;
    private const float _SHOW_TIME_RATIO = 0.5f;
    private const float _HIDE_TIME = 2.0f;
    private const float _HIDE_TIME_RATIO = 0.5f;
    private const float _SPLASH_TIME = 5.0f;
    private const float _SPLASH_TIME_RATIO = 0.2f;
    private const float _MIN_ALPHA = 0.0f;
    private const float _MAX_ALPHA = 1.0f;

    public Image? _image;
    public AnimationCurve _showAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve _hideAnimationCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    /// <summary>
    /// Read at _time × 0.2, so the keys at 0.2 and 0.8 fall at 1 s and 4 s: one second in, three
    /// seconds full, one second out.
    /// </summary>
    public AnimationCurve _splashAnimationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));
    private Color _color = Color.White;
    private float _alpha;
    private State _state;
    private Action? HandleSplashEnd;

    public State CurrentState => _state;
    public float Alpha => _alpha;

    protected override void Awake()
    {
        if (_image) _color = _image!.Color;
    }

    /// <summary>
    /// Begins from any state, as Show does. Hide alone asks for Idle, which a splash does not pass
    /// through, so Hide cannot cut a splash short.
    /// </summary>
    public void Splash(Action? callback)
    {
        HandleSplashEnd = callback;
        Begin(State.Splash, _MIN_ALPHA);
    }

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        Begin(State.Show, _MIN_ALPHA);
    }

    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        if (_state != State.Idle) return;
        HandleHideEnd = HideEndCallback;
        Begin(State.Hide, _MAX_ALPHA);
    }

    /// <summary>
    /// Sets the alpha at once rather than in the next Update, so the panel does not flash up at the
    /// alpha left by the previous run.
    /// </summary>
    private void Begin(State state, float alpha)
    {
        _time = _MIN_TIME;
        SetAlpha(alpha);
        _state = state;
    }

    protected override System.Collections.IEnumerator PlayAnimation() { yield break; }

    protected override void Update()
    {
        switch (_state)
        {
            case State.Splash:
                if (_time >= _SPLASH_TIME) { End(_MAX_ALPHA, State.Disable, HandleSplashEnd); return; }
                SetAlpha(_splashAnimationCurve.Evaluate(_time * _SPLASH_TIME_RATIO));
                break;
            case State.Show:
                if (_time >= _SHOW_TIME) { End(_MAX_ALPHA, State.Idle, HandleShowEnd); return; }
                SetAlpha(_showAnimationCurve.Evaluate(_time * _SHOW_TIME_RATIO));
                break;
            case State.Hide:
                if (_time >= _HIDE_TIME) { End(_MIN_ALPHA, State.Disable, HandleHideEnd); return; }
                SetAlpha(_hideAnimationCurve.Evaluate(_time * _HIDE_TIME_RATIO));
                break;
            default:
                return;
        }
        _time += Time.DeltaTime;
    }

    /// <summary>
    /// State is set before the callback, so the callback may begin a new run. Callers return
    /// straight after, leaving _time for Begin to reset.
    /// </summary>
    private void End(float alpha, State state, Action? callback)
    {
        SetAlpha(alpha);
        _state = state;
        callback?.Invoke();
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        HintLevels.SetAlpha(_image, _color, alpha);
    }
}

/// <summary>The "menu" hint: taught where its flags say, flashed by once elsewhere.</summary>
public sealed class MenuGameplayInfo : Component
{
    public enum InfoState { Disable = 0, Show = 1, Idle = 2, Hide = 3, Splash = 4 }

    private const int _ENGLISH_INDEX = HintLevels.ENGLISH_INDEX;
    private const int _RUSSIAN_INDEX = HintLevels.RUSSIAN_INDEX;

    public MenuGameplayInfoAnimation? _menuGameplayInfoAnimation;
    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public bool _isEveryLevel;
    public bool _isLevel1, _isLevel2, _isLevel3, _isLevel4, _isLevel5;
    private StorageSystem? _crazySystem;
    private LevelManager? _levelManager;
    private SceneObject? _sceneObject;
    private bool _isSplash;
    private Action? _handleShowEnd;
    private Action? _handleEnd;

    public InfoState State { get; private set; }
    public bool IsSplash => _isSplash;
    public bool IsOnScreen => Own.ActiveSelf;

    protected override void Awake()
    {
        _handleShowEnd = () => State = InfoState.Idle;
        _handleEnd = HandleEnd;
    }

    public void Initialize()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        Own.SetActive(false);
        State = InfoState.Disable;
        _isSplash = HintLevels.IsSplash(_isEveryLevel, new[] { _isLevel1, _isLevel2, _isLevel3, _isLevel4, _isLevel5 }, HintLevels.LevelIndex(_levelManager));
        HintLevels.SetLanguage(_image, _sprites, _crazySystem?.Language);
    }

    /// <summary>
    /// Unlike GameplayInfo there is no level gate: the hint appears whatever the level, and only
    /// its manner differs.
    /// </summary>
    public void Show()
    {
        Own.SetActive(true);
        if (_isSplash) _menuGameplayInfoAnimation?.Splash(_handleEnd ??= HandleEnd);
        else _menuGameplayInfoAnimation?.Show(_handleShowEnd ??= () => State = InfoState.Idle);
        // During a flash State stays at Show until HandleEnd sets Disable, so Hide, which wants
        // Idle, has no effect; HideInstantly still works.
        State = InfoState.Show;
    }

    public void Hide()
    {
        if (State != InfoState.Idle) return;
        _menuGameplayInfoAnimation?.Hide(_handleEnd ??= HandleEnd, null);
        State = InfoState.Hide;
    }

    public void HideInstantly()
    {
        State = InfoState.Disable;
        Own.SetActive(false);
    }

    private void HandleEnd()
    {
        State = InfoState.Disable;
        Own.SetActive(false);
    }

    private SceneObject Own => _sceneObject ??= SceneObject;
}
