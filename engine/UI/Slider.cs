using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>
/// A horizontal value from <see cref="MinValue"/> to <see cref="MaxValue"/> (0..1 by default) set by pressing or
/// dragging along it: the fill rect stretches to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    public Slider() => Transition = SelectableTransition.ColorTint;

    /// <summary>Anchored from the left of its parent up to the value.</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Anchored at the value across its parent (the slide area).</summary>
    public UIRect? HandleRect { get; set; }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Raised when the pointer that moved the slider lets go.</summary>
    public UIEvent OnPointerReleased { get; private set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Steps of a keyboard or gamepad press across the whole range.</summary>
    public int NavigationSteps { get; set; } = 10;

    /// <summary>One press of left (-1) or right (+1): a step of the range, or one whole number.</summary>
    public void Step(int direction)
    {
        float step = (MaxValue - MinValue) / Math.Max(1, NavigationSteps);
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value = _value + direction * step;
        OnPointerReleased.Invoke();
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (loading a setting, say).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and handle to the value.</summary>
    public void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        OnPointerReleased.Invoke();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The value follows the pointer across the area the handle (or fill) slides in.
        var area = HandleRect?.Transform.Parent?.SceneObject.GetComponent<UIRect>()
                   ?? FillRect?.Transform.Parent?.SceneObject.GetComponent<UIRect>()
                   ?? GetComponent<UIRect>();
        if (area is null) return;
        area.ScreenToLocal(screenPoint, out var local);
        var r = area.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }
}
