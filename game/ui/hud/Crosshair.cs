/*
 * Draws the crosshair through two independent state machines driven by one Update: _showState
 * fades the alpha, and _selectState plays a list of sprite indexes against _time. The public calls
 * only set a start value and a state; Update then carries the motion on until it reaches its end
 * state. Crosshair passes its calls on to CrosshairAnimation and does nothing when none is
 * assigned.
 */
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// The crosshair's two motions: a fade (in at 2 per second, out at 5) and the short "on target" and "released"
/// frame runs. Scaled game time.
/// </summary>
public sealed class CrosshairAnimation : Component
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3, Select = 4, Deselect = 5 }

    private const float _SELECET_TIME = 0.01f;
    private const float _DESELECET_TIME = 0.02f;
    /// <summary>
    /// One over the run's length, to turn seconds into a share from 0 to 1: 0.01 × 100 = 1, and
    /// 0.02 × 50 = 1 for the release.
    /// </summary>
    private const float _SELECT_TIME_RATIO = 100.0f;
    private const float _DESELECT_TIME_RATIO = 50.0f;
    private const float _MIN_ALPHA = 0.0f;
    private const float _MAX_ALPHA = 1.0f;
    private const float _SHOW_SPEED = 2.0f;
    private const float _HIDE_SPEED = 5.0f;

    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public int[] _showSpriteIndexes = Array.Empty<int>();
    public int[] _hideSpriteIndexes = Array.Empty<int>();
    private int _spriteIndex;
    private Color _color = Color.White;
    private float _alpha = _MAX_ALPHA;
    private float _time;
    private State _showState;
    private State _selectState;

    public State ShowState => _showState;
    public State SelectState => _selectState;
    public int SpriteIndex => _spriteIndex;
    public float Alpha => _alpha;

    protected override void Awake()
    {
        if (_image) _color = _image!.Color;
    }

    public void Disable()
    {
        SetSprite(0);
        _selectState = State.Disable;
    }

    public void Show()
    {
        _alpha = _MIN_ALPHA;
        _showState = State.Show;
        ApplyAlpha();
    }

    public void Hide()
    {
        // Starts from full alpha even if the fade in was still under way; at 5 per second, clear
        // is reached after 0.2 s.
        _alpha = _MAX_ALPHA;
        _showState = State.Hide;
        ApplyAlpha();
    }

    public void Select()
    {
        SetSprite(0);
        _time = 0f;
        _selectState = State.Select;
    }

    public void Deselect()
    {
        SetSprite(_sprites.Length - 1);
        _time = 0f;
        _selectState = State.Deselect;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_showState == State.Show)
        {
            _alpha += _SHOW_SPEED * dt;
            if (_alpha >= _MAX_ALPHA) { _alpha = _MAX_ALPHA; _showState = State.Idle; }
            ApplyAlpha();
        }
        else if (_showState == State.Hide)
        {
            _alpha -= _HIDE_SPEED * dt;
            if (_alpha <= _MIN_ALPHA) { _alpha = _MIN_ALPHA; _showState = State.Idle; }
            ApplyAlpha();
        }

        if (_selectState == State.Select) Step(_showSpriteIndexes, _SELECET_TIME, _SELECT_TIME_RATIO, State.Idle);
        else if (_selectState == State.Deselect) Step(_hideSpriteIndexes, _DESELECET_TIME, _DESELECT_TIME_RATIO, State.Disable);
        // Advanced after Step, so the first pass draws the frame for time 0. At 60 updates a
        // second the next pass has _time ≈ 0.017, past 0.01, and a select run ends there.
        if (_selectState is State.Select or State.Deselect) _time += dt;
    }

    private void Step(int[] indexes, float duration, float ratio, State end)
    {
        // An empty list ends at once; indexes[^1] below would throw on it.
        if (indexes.Length == 0) { _selectState = end; return; }
        if (_time < duration) SetSprite(indexes[ImageAnimated.FrameIndex(_time, ratio, indexes.Length)]);
        else
        {
            SetSprite(indexes[^1]);
            _selectState = end;
        }
    }

    private void SetSprite(int index)
    {
        _spriteIndex = index;
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends: Deselect with no sprites passes -1, which is recorded in _spriteIndex but draws
        // nothing.
        if (_image && (uint)index < (uint)_sprites.Length) _image!.Sprite = _sprites[index];
    }

    private void ApplyAlpha()
    {
        if (_image) _image!.Color = _color with { A = _alpha };
    }
}

/// <summary>The crosshair in the middle of the screen; it closes in on what can be used.</summary>
public sealed class Crosshair : Component
{
    public CrosshairAnimation? _crosshairAnimation;

    public CrosshairAnimation? Animation => _crosshairAnimation;

    public void Disable() => _crosshairAnimation?.Disable();
    public void Show() => _crosshairAnimation?.Show();
    public void Hide() => _crosshairAnimation?.Hide();
    public void Select() => _crosshairAnimation?.Select();
    public void Deselect() => _crosshairAnimation?.Deselect();
}
