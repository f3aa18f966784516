/*
 * Runs a small state machine that turns elapsed time into a sprite on an image. Show and Hide
 * store their callback, reset the clock, set the state and restart the routine; PlayAnimation then
 * picks a frame on each step until the duration is reached, sets the last frame and calls the
 * callback. The index lists must not be empty, since their last entry is read at the end.
 */
using System.Collections;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// Plays one sprite sequence on an image when shown and another when hidden. Routine-driven on scaled game
/// time, so it stands still while the game is paused.
/// </summary>
public sealed class ImageAnimation : ImageAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2, Hide = 3 }

    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public int[] _showSpriteIndexes = Array.Empty<int>();
    public int[] _hideSpriteIndexes = Array.Empty<int>();
    public float _showTime;
    public float _hideTime;
    private int _spriteIndex;
    private float _showTimeRatio;
    private float _hideTimeRatio;
    private State _state;

    public State CurrentState => _state;

    /// <summary>Index into the sprites of the frame on screen.</summary>
    public int SpriteIndex => _spriteIndex;

    /// <summary>
    /// The ratios are worked out once, so both times must be set, and above zero, before Awake
    /// runs.
    /// </summary>
    protected override void Awake()
    {
        _showTimeRatio = 1f / _showTime;
        _hideTimeRatio = 1f / _hideTime;
    }

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        _spriteIndex = 0;
        if (_image) _image!.Enabled = true;
        _time = _MIN_TIME;
        _state = State.Show;
        Play();
    }

    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback)
    {
        HandleHideEnd = HideEndCallback;
        _time = _MIN_TIME;
        _spriteIndex = _sprites.Length - 1;
        _state = State.Hide;
        Play();
    }

    /// <summary>
    /// Stopping the earlier routine first keeps two of them from advancing the same clock when Hide
    /// interrupts Show.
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
            switch (_state)
            {
                case State.Show:
                    if (_time >= _showTime)
                    {
                        _spriteIndex = _showSpriteIndexes[^1];
                        SetSprite();
                        // The state changes before the callback runs. If the callback calls Hide,
                        // its new state must not be overwritten by this ending.
                        _state = State.Idle;
                        HandleShowEnd?.Invoke();
                        yield break;
                    }
                    // With a show time of 0.25, 5 entries and 0.1 elapsed, 0.1 × 4 × 4 = 1.6 gives
                    // entry 1.
                    _spriteIndex = _showSpriteIndexes[FrameIndex(_time, _showTimeRatio, _showSpriteIndexes.Length)];
                    break;
                case State.Hide:
                    if (_time >= _hideTime)
                    {
                        _spriteIndex = _hideSpriteIndexes[^1];
                        SetSprite();
                        if (_image) _image!.Enabled = false;
                        _state = State.Disable;
                        HandleHideEnd?.Invoke();
                        yield break;
                    }
                    _spriteIndex = _hideSpriteIndexes[FrameIndex(_time, _hideTimeRatio, _hideSpriteIndexes.Length)];
                    break;
                default:
                    yield break;
            }
            SetSprite();
            // One frame of scaled time per step: at time scale 0 the clock does not move.
            _time += Time.DeltaTime;
            yield return null;
        }
    }

    private void SetSprite()
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison covers
        // both ends; Hide sets -1 when there are no sprites.
        if (_image && (uint)_spriteIndex < (uint)_sprites.Length) _image!.Sprite = _sprites[_spriteIndex];
    }
}
