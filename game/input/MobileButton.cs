/*
 * Turns a touch on a screen button into one input call on the player character. Initialize looks
 * the character up and stores the one method that suits the button's type, and each pointer-down
 * invokes it. The stored delegate stays bound to that character, so Initialize has to run again
 * when another takes its place. Until a character is found, a press does nothing.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>An on-screen button of the phone layout: one press per touch, holding does not repeat.</summary>
public sealed class MobileButton : Component, IPointerDownHandler
{
    public enum Type { Jump = 0, Action = 1, Hit = 2 }

    public delegate void ButtonMethod();

    private const float _COLOR_SELECT = 1.0f;
    private const float _COLOR_DESELECT = 0.25f;

    public Image? _image;
    public Type _type;
    private CharacterAssets? _characterAssets;
    private IControllable? _controllable;
    private ButtonMethod? _buttonMethod;
    private Color _color = Color.White;

    public Type ButtonType => _type;

    public void Initialize()
    {
        _characterAssets = Injector.GetVariable<CharacterAssets>();
        var noob = _characterAssets?.NoobCharacter;
        _controllable = noob;
        _buttonMethod = noob is null ? null : _type switch
        {
            Type.Jump => noob.SetJumpInput,
            Type.Action => noob.SetActionInput,
            _ => noob.SetHitInput
        };
        // Only an Action button keeps its image's own tint; the others are redrawn from white when
        // their opacity changes.
        if (_type == Type.Action && _image is not null) _color = _image.Color;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (_controllable is EngineObject o && !o) return;
        _buttonMethod?.Invoke();
    }

    public void Select() => SetOpacity(_COLOR_SELECT);

    public void Deselect() => SetOpacity(_COLOR_DESELECT);

    private void SetOpacity(float alpha)
    {
        if (_image is not null) _image.Color = new Color(_color.R, _color.G, _color.B, alpha);
    }
}
