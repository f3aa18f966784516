using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Framework;

/// <summary>
/// Gives a button's label a pressed look while the pointer holds it: swaps the normal label for the pressed one
/// and lowers the element by a few units. A held button keeps the look while the pointer wanders off it.
/// </summary>
public sealed class ButtonTextHandler : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public SceneObject? _normalText;
    public SceneObject? _pressedText;
    public UIRect? _rectTransform;
    private Vector2 _normalPosition;
    private Vector2 _pressedPosition;
    public int _pressedPositionY;
    private bool _isPressed;

    protected override void Awake()
    {
        if (_rectTransform)
        {
            _normalPosition = _rectTransform!.AnchoredPosition;
            _pressedPosition = new Vector2(_normalPosition.X, _normalPosition.Y - _pressedPositionY);
        }
        if (_normalText && _pressedText)
        {
            _normalText!.SetActive(true);
            _pressedText!.SetActive(false);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        SetPressedLook();
        _isPressed = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        SetLabels(pressed: false);
        if (_rectTransform) _rectTransform!.AnchoredPosition = _normalPosition;
        _isPressed = false;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (_isPressed) SetPressedLook();
    }

    public void OnPointerExit(PointerEventData e)
    {
    }

    private void SetPressedLook()
    {
        SetLabels(pressed: true);
        if (_rectTransform) _rectTransform!.AnchoredPosition = _pressedPosition;
    }

    private void SetLabels(bool pressed)
    {
        if (!_normalText || !_pressedText) return;
        _normalText!.SetActive(!pressed);
        _pressedText!.SetActive(pressed);
    }
}
