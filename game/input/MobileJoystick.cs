using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The on-screen stick of the phone layout: a direction pad with a floating centre. Any offset from where the
/// finger went down walks at full speed that way; the distance only moves the knob, which stops at the rim.
/// </summary>
public sealed class MobileJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    private const int _NORMAL_SPRITE = 0;
    private const int _PRESSED_SPRITE = 1;
    private const float _DRAG_RADIUS = 164.0f;
    private const float _DEADZONE_RADIUS = 0.0f;
    private const float _DRAG_RADIUS_SQUARE = _DRAG_RADIUS * _DRAG_RADIUS;
    private const float _DEADZONE_RADIUS_SQUARE = _DEADZONE_RADIUS * _DEADZONE_RADIUS;

    public Image? _image;
    public UIRect? _joysticRectTransform;
    public UIRect? _thumbRectTransform;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    private CharacterAssets? _characterAssets;
    private IControllable? _controllable;
    private Vector2 _downLocalPoint;
    private Vector2 _dragLocalPoint;
    private Vector2 _directionLocalPoint;
    private Vector2 _directionInput;

    /// <summary>The move input last sent.</summary>
    public Vector2 DirectionInput => _directionInput;

    protected override void Awake() => SetSprite(_NORMAL_SPRITE);

    /// <summary>Binds the stick to the player of the level just built.</summary>
    public void Initialize()
    {
        _characterAssets = Injector.GetVariable<CharacterAssets>();
        _controllable = _characterAssets?.NoobCharacter;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        SetSprite(_PRESSED_SPRITE);
        _joysticRectTransform?.ScreenToLocal(e.Position, out _downLocalPoint);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_joysticRectTransform is null) return;
        _joysticRectTransform.ScreenToLocal(e.Position, out _dragLocalPoint);
        Drag(_dragLocalPoint - _downLocalPoint);
    }

    public void OnPointerUp(PointerEventData e)
    {
        SetSprite(_NORMAL_SPRITE);
        _directionInput = Vector2.Zero;
        _directionLocalPoint = Vector2.Zero;
        if (_thumbRectTransform is not null) _thumbRectTransform.AnchoredPosition = Vector2.Zero;
        Send(Vector2.Zero);
    }

    /// <summary>One drag: <paramref name="offset"/> from the point where the finger went down, in the stick's units.</summary>
    internal void Drag(Vector2 offset)
    {
        _directionLocalPoint = offset;
        float d = offset.LengthSquared();
        if (d > _DEADZONE_RADIUS_SQUARE)
        {
            float length = MathF.Sqrt(d);
            _directionInput = length > 1e-5f ? offset / length : Vector2.Zero;
            if (d >= _DRAG_RADIUS_SQUARE) _directionLocalPoint = _directionInput * _DRAG_RADIUS;
        }
        else _directionInput = Vector2.Zero;
        if (_thumbRectTransform is not null) _thumbRectTransform.AnchoredPosition = _directionLocalPoint;
        Send(_directionInput);
    }

    private void Send(Vector2 input)
    {
        // A stick touched before a level's player exists, or after it was removed, moves nothing.
        if (_controllable is EngineObject o && !o) _controllable = null;
        _controllable?.SetMoveInput(input);
    }

    private void SetSprite(int index)
    {
        if (_image is not null && index < _sprites.Length) _image.Sprite = _sprites[index];
    }
}
