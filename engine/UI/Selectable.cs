/*
 * Turns pointer and selection events into one visual state and paints that state on an image. The
 * event handlers only record flags; CurrentState derives the state from them, from the
 * interactable checks and from any forced state, and Refresh paints it when it differs from the
 * one last shown. Enabling registers the control with the event system, while disabling
 * unregisters it and clears the flags. LateUpdate runs the same check again, which catches changes
 * that no handler or setter reports.
 */
namespace Morvane.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition { None, ColorTint, SpriteSwap }

/// <summary>Pictures of the states other than normal (the normal one is the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}

/// <summary>Tints of the colour transition.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f)
    };
}

/// <summary>
/// Base of buttons and sliders: tracks hover, press and selection from pointer events and shows the state
/// by swapping the target image's sprite or tinting it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    /// <summary>
    /// Raw input, kept apart from the state shown. Hover is recorded even while the control is not
    /// interactable, so the highlight appears as soon as it becomes interactable under a resting
    /// pointer.
    /// </summary>
    private bool _pointerInside, _pointerDown, _hasSelection;
    /// <summary>
    /// -1 matches no member of the enum, so the first Refresh paints even without force.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);

    public Image? TargetGraphic { get; set; }
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public SpriteState SpriteState;
    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The keyboard and gamepad may move the focus here (false for the controls of play: the HUD's buttons).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The element a window's focus starts on when the player first navigates in it.</summary>
    public bool IsDefaultFocus { get; set; }

    /// <summary>Shows this state whatever the pointer does (galleries and previews); null follows the pointer.</summary>
    public SelectionState? ForcedState { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            // Dropping the press means a control turned off and on under a held pointer does not
            // come back as Pressed. Hover and selection are kept.
            if (!value) _pointerDown = false;
            Refresh();
        }
    }

    /// <summary>The normal picture: the target image's sprite.</summary>
    public Sprite? NormalSprite
    {
        get => TargetGraphic?.Sprite;
        set { if (TargetGraphic is not null) TargetGraphic.Sprite = value; Refresh(); }
    }

    public Sprite? HighlightedSprite { get => SpriteState.HighlightedSprite; set { SpriteState.HighlightedSprite = value; Refresh(); } }
    public Sprite? PressedSprite { get => SpriteState.PressedSprite; set { SpriteState.PressedSprite = value; Refresh(); } }
    public Sprite? SelectedSprite { get => SpriteState.SelectedSprite; set { SpriteState.SelectedSprite = value; Refresh(); } }
    public Sprite? DisabledSprite { get => SpriteState.DisabledSprite; set { SpriteState.DisabledSprite = value; Refresh(); } }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // The walk starts at the control's own transform, so a group on the same object counts
        // too. One enabled group that forbids interaction is enough; an inner group that allows it
        // cannot override an outer one.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public SelectionState CurrentState
    {
        get
        {
            // The order of the checks is the priority. If a press on an unselected control slides
            // off it, _pointerDown stays true but _pointerInside is false, so the state falls to
            // Normal; sliding back in gives Pressed again.
            if (ForcedState is { } f) return f;
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Held down by a pointer now.</summary>
    public bool IsPressed => IsActiveAndEnabled && IsInteractable() && _pointerDown && _pointerInside;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.GetModule<EventSystem>().Register(this);
        Refresh(true);
    }

    protected internal override void OnDisable()
    {
        // Disabling has to work with no current runtime or no event system, so neither is assumed
        // here.
        if (Runtime.HasCurrent) Runtime.Current.FindModule<EventSystem>()?.Unregister(this);
        // Cleared before the repaint, so no old press, hover or selection is painted now or
        // returns on the next enable.
        _pointerDown = _pointerInside = _hasSelection = false;
        Refresh(true);
    }

    /// <summary>
    /// Changes to ForcedState or to a canvas group above do not call Refresh themselves; this picks
    /// them up within the frame.
    /// </summary>
    protected internal override void LateUpdate() => Refresh();

    /// <summary>Applies the current state's picture or tint (cheap when nothing changed).</summary>
    public void Refresh(bool force = false)
    {
        var state = CurrentState;
        if (!force && state == _shown) return;
        _shown = state;
        var img = TargetGraphic;
        if (img is null) return;
        switch (Transition)
        {
            case SelectableTransition.SpriteSwap:
                // Each branch also resets the property it does not use, so changing Transition
                // leaves no old tint or sprite behind at the next repaint.
                img.StateTint = Color.White;
                // Normal, like a state with no sprite set, gives null, which leaves the image's
                // own sprite showing.
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Selected => SpriteState.SelectedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null
                };
                break;
            case SelectableTransition.ColorTint:
                img.OverrideSprite = null;
                img.StateTint = state switch
                {
                    SelectionState.Highlighted => Colors.HighlightedColor,
                    SelectionState.Pressed => Colors.PressedColor,
                    SelectionState.Selected => Colors.SelectedColor,
                    SelectionState.Disabled => Colors.DisabledColor,
                    _ => Colors.NormalColor
                };
                break;
            default:
                img.OverrideSprite = null;
                img.StateTint = Color.White;
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; Refresh(); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; Refresh(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        // Set here as well, so the press shows at once even if no enter event came first.
        _pointerInside = true;
        Refresh();
    }

    /// <summary>
    /// Unlike the down handler, this checks neither button nor interactability, so a press can end
    /// after the control was disabled. Overrides should call the base, as Slider does, or the flag
    /// stays set.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        Refresh();
    }

    /// <summary>
    /// The event data is not read, so selection without a pointer can pass null.
    /// </summary>
    public virtual void OnSelect(PointerEventData? e) { _hasSelection = true; Refresh(); }
    public virtual void OnDeselect(PointerEventData? e) { _hasSelection = false; Refresh(); }
}
