using System.Collections;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>Cycles an image through its sprites at a fixed rate of scaled game time.</summary>
public sealed class ImageLoopAnimation : Component
{
    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public int _frameRate = 1;
    private float _frameTime;
    private float _time;
    private int _index;

    public int Index => _index;

    protected override void Awake()
    {
        _time = 0f;
        _index = 0;
        _frameTime = 1f / _frameRate;
        Show(0);
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (_time < _frameTime) return;
        // Any excess is dropped: at low frame rates the loop runs slower, never skips a sprite.
        _time = 0f;
        _index = (_index + 1) % _sprites.Length;
        Show(_index);
    }

    private void Show(int index)
    {
        if (_image && (uint)index < (uint)_sprites.Length) _image!.Sprite = _sprites[index];
    }
}

/// <summary>
/// A button that rests on sprite 0, then plays sprites 1 … n − 2 once every stop time (the last sprite is
/// replaced at once and never stays on screen). The start and rate buttons differ only in the stop time.
/// </summary>
public abstract class PausedCycleButtonAnimation : Component
{
    public enum State { Idle = 0, Stop = 1, Play = 2 }

    protected const float _IDLE_TIME = 0.3f;
    protected const int _STOP_INDEX = 0;
    protected const int _PLAY_INDEX = 1;

    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public int _frameRate = 1;
    private Timer _timer = null!;
    private float _playTime;
    private WaitForSeconds? _playWait;
    private int _index;
    private State _state;
    private Action _timerHandler = null!;

    public State CurrentState => _state;

    /// <summary>Seconds on sprite 0 between two cycles.</summary>
    protected abstract float StopTime { get; }

    protected override void Awake()
    {
        // Made per instance, not as a field initialiser a clone would share with its template.
        _timer = new Timer();
        _timerHandler = HandleTimerFinished;
        _playTime = 1f / _frameRate;
        _playWait = new WaitForSeconds(_playTime);
    }

    protected override void OnEnable()
    {
        _timer.TimerFinishedEvent += _timerHandler;
        _index = _STOP_INDEX;
        ShowSprite(_index);
        _state = State.Idle;
        _timer.Start(_IDLE_TIME);
    }

    protected override void OnDisable()
    {
        _timer.TimerFinishedEvent -= _timerHandler;
        StopAllRoutines();
    }

    private void HandleTimerFinished()
    {
        switch (_state)
        {
            case State.Idle:
                _state = State.Stop;
                _timer.Start(StopTime);
                break;
            case State.Stop:
                _index = _PLAY_INDEX;
                _state = State.Play;
                StopAllRoutines();
                StartRoutine(PlayFrames());
                break;
        }
    }

    private IEnumerator PlayFrames()
    {
        while (true)
        {
            ShowSprite(_index);
            _index++;
            if (_index < _sprites.Length)
            {
                yield return _playWait;
                continue;
            }
            _index = _STOP_INDEX;
            ShowSprite(_index);
            _state = State.Stop;
            _timer.Start(StopTime);
            yield break;
        }
    }

    private void ShowSprite(int index)
    {
        if (_image && (uint)index < (uint)_sprites.Length) _image!.Sprite = _sprites[index];
    }
}

/// <summary>The main screen's start button: a cycle every second.</summary>
public sealed class StartButtonAnimation : PausedCycleButtonAnimation
{
    private const float _STOP_TIME = 1.0f;

    protected override float StopTime => _STOP_TIME;
}

/// <summary>The main screen's rate button: a cycle every 0.6 s.</summary>
public sealed class RateButtonAnimation : PausedCycleButtonAnimation
{
    private const float _STOP_TIME = 0.6f;

    protected override float StopTime => _STOP_TIME;
}

/// <summary>
/// The "More Games" button: sprite 0 for a moment after it appears, then sprites 1 … n − 2 over and over
/// (the last sprite is replaced by sprite 1 at once).
/// </summary>
public sealed class MoreGamesButtonAnimation : Component
{
    public enum State { Idle = 0, Play = 1 }

    private const float _IDLE_TIME = 0.25f;
    private const int _IDLE_INDEX = 0;
    private const int _PLAY_INDEX = 1;

    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public int _frameRate = 1;
    private Timer _timer = null!;
    private float _playTime;
    private WaitForSeconds? _playWait;
    private int _index;
    private State _state;
    private Action _timerHandler = null!;

    public State CurrentState => _state;

    protected override void Awake()
    {
        _timer = new Timer();
        _timerHandler = HandleTimerFinished;
        _playTime = 1f / _frameRate;
        _playWait = new WaitForSeconds(_playTime);
    }

    protected override void OnEnable()
    {
        _timer.TimerFinishedEvent += _timerHandler;
        _index = _IDLE_INDEX;
        ShowSprite(_index);
        _state = State.Idle;
        _timer.Start(_IDLE_TIME);
    }

    protected override void OnDisable()
    {
        _timer.TimerFinishedEvent -= _timerHandler;
        StopAllRoutines();
    }

    private void HandleTimerFinished()
    {
        if (_state != State.Idle) return;
        _index = _PLAY_INDEX;
        _state = State.Play;
        StopAllRoutines();
        StartRoutine(PlayFrames());
    }

    private IEnumerator PlayFrames()
    {
        while (true)
        {
            ShowSprite(_index);
            _index++;
            if (_index >= _sprites.Length)
            {
                _index = _PLAY_INDEX;
                ShowSprite(_index);
            }
            yield return _playWait;
        }
    }

    private void ShowSprite(int index)
    {
        if (_image && (uint)index < (uint)_sprites.Length) _image!.Sprite = _sprites[index];
    }
}
