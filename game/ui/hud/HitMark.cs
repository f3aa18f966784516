/*
 * Plays a short sprite burst over a hit and pins it to a world point on the screen. HitMark.Show
 * switches its object on, starts the body or head run on HitMarkAnimation and hands it a callback;
 * Update steps the frames, and when the run is over that callback switches the object off.
 * Meanwhile Place projects the stored point through the camera anew in each LateUpdate. Setup must
 * supply a camera first, or the mark plays without being moved.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>The burst of an arrow's hit: a body or a head run of frames over 0.4 s of scaled game time.</summary>
public sealed class HitMarkAnimation : Component
{
    public enum State { Disable = 0, Body = 1, Head = 2 }

    private const float _BODY_TIME = 0.4f;
    private const float _HEAD_TIME = 0.4f;
    /// <summary>
    /// Reciprocal of _BODY_TIME (1 / 0.4), so elapsed time multiplied by it runs from 0 to 1;
    /// change the two together, and the head pair likewise.
    /// </summary>
    private const float _BODY_TIME_RATIO = 2.5f;
    private const float _HEAD_TIME_RATIO = 2.5f;

    public Image? _image;
    public Sprite[] _bodySprites = Array.Empty<Sprite>();
    public Sprite[] _headSprites = Array.Empty<Sprite>();
    public int[] _bodySpriteIndexes = Array.Empty<int>();
    public int[] _headSpriteIndexes = Array.Empty<int>();
    private int _spriteIndex;
    private float _time;
    private State _state;
    private Action? _handleEnd;

    public State CurrentState => _state;
    public int SpriteIndex => _spriteIndex;

    public void ShowBody(Action? callback) => Begin(State.Body, callback);

    public void ShowHead(Action? callback) => Begin(State.Head, callback);

    private void Begin(State state, Action? callback)
    {
        _handleEnd = callback;
        _time = 0f;
        _state = state;
        // _state is already set here, since SetSprite picks the body or head array by it.
        SetSprite(0);
    }

    protected override void Update()
    {
        if (_state == State.Disable) return;
        bool head = _state == State.Head;
        var indexes = head ? _headSpriteIndexes : _bodySpriteIndexes;
        float duration = head ? _HEAD_TIME : _BODY_TIME;
        // An empty index list goes straight to the end branch, so the callback still comes, on the
        // first Update.
        if (_time < duration && indexes.Length > 0)
            SetSprite(indexes[ImageAnimated.FrameIndex(_time, head ? _HEAD_TIME_RATIO : _BODY_TIME_RATIO, indexes.Length)]);
        else
        {
            if (indexes.Length > 0) SetSprite(indexes[^1]);
            // Disabled after the last sprite is set, because SetSprite reads _state, and before
            // the callback, so a run started by the callback is not cancelled.
            _state = State.Disable;
            _handleEnd?.Invoke();
            return;
        }
        _time += Time.DeltaTime;
    }

    private void SetSprite(int index)
    {
        _spriteIndex = index;
        var sprites = _state == State.Head ? _headSprites : _bodySprites;
        // The unsigned cast turns a negative index into a huge one, so one test rejects both ends;
        // the old picture then stays.
        if (_image && (uint)index < (uint)sprites.Length) _image!.Sprite = sprites[index];
    }
}

/// <summary>
/// Marks where an arrow struck: it keeps to the struck point while the view turns, and goes when its burst ends.
/// </summary>
public sealed class HitMark : Component
{
    public HitMarkAnimation? _hitMarkAnimation;
    public Image? _image;
    private Camera? _camera;
    private SceneObject? _sceneObject;
    private UIRect? _rect;
    private UIRect? _parentRect;
    private Vector3 _worldPoint;
    private Vector3 _screenPoint;
    private Action? _handleEnd;

    public Vector3 WorldPoint => _worldPoint;
    public Vector3 ScreenPoint => _screenPoint;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        _handleEnd = HandleAnimationEnd;
        _sceneObject.SetActive(false);
    }

    /// <summary>The camera the struck point is seen through.</summary>
    public void Setup(Camera? camera) => _camera = camera;

    public void Show(Vector3 position, bool isHead)
    {
        _worldPoint = position;
        (_sceneObject ??= SceneObject).SetActive(true);
        if (isHead) _hitMarkAnimation?.ShowHead(_handleEnd);
        else _hitMarkAnimation?.ShowBody(_handleEnd);
        // Placed at once, so the mark does not wait at its previous spot for the next LateUpdate.
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_camera is null || !_camera) return;
        _rect ??= UIRect.Of(SceneObject);
        // Looked up again until found, then kept: a later change of parent goes unnoticed.
        _parentRect ??= Transform.Parent is { } p ? p.SceneObject.GetComponent<UIRect>() : null;
        if (_parentRect is null) return;
        _screenPoint = _camera.WorldToScreenPoint(_worldPoint);
        // Behind the eye the projection mirrors: the mark stays out of sight until the point is in front again.
        bool inFront = _screenPoint.Z > 0f;
        if (_image) _image!.Enabled = inFront;
        if (!inFront) return;
        _parentRect.ScreenToLocal(new Vector2(_screenPoint.X, _screenPoint.Y), out var local);
        _rect.AnchoredPosition = local;
    }

    private void HandleAnimationEnd() => (_sceneObject ??= SceneObject).SetActive(false);
}
