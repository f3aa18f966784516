using System.Numerics;

namespace Morvane.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer (the mouse, or a finger) as the event system tracks it. Positions are window pixels with Y down;
/// <see cref="Delta"/> is this frame's motion in the same frame.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }

    /// <summary>The object that took the press (down handler, or click handler when nothing took the down).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer hit when it went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set false in OnInitializePotentialDrag to start dragging at the first motion (sliders, sticks).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Handlers may set this to tell later ones the event was dealt with.</summary>
    public bool Used { get; set; }

    internal readonly List<SceneObject> Hovered = new();
    internal bool HasPosition;

    public override string ToString() => $"pointer {PointerId} at {Position} (press {PressPosition}, delta {Delta})";
}

/// <summary>One element found under a screen point.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, int SortOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject is not null;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? e); }
