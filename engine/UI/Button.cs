namespace Morvane.Engine.UI;

/// <summary>A clickable element: a press and release over it, while interactable, raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Button() => Transition = SelectableTransition.SpriteSwap;

    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code (only when it is active and interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
