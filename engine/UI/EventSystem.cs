using System.Numerics;
using Morvane.Engine.Input;

namespace Morvane.Engine.UI;

/// <summary>
/// Turns pointers into interface events, each delivered only to the topmost raycast target under the pointer
/// (the handler is looked up on the hit object, then its parents): enter, exit, down, up, click, begin drag,
/// drag and end drag. On desktop the mouse is pointer 0; with the mouse acting as a finger (phone layout)
/// every finger is a pointer with its touch id. While the cursor is locked for mouse look the mouse is no pointer.
/// </summary>
public sealed partial class EventSystem : EngineModule
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _seen = new();
    private readonly List<int> _stale = new();
    private readonly List<SceneObject> _chain = new();
    private SceneObject? _selected;

    /// <summary>After the input module, before the components' Update.</summary>
    public override int Order => -50;

    public static EventSystem Current => Runtime.Current.GetModule<EventSystem>();

    /// <summary>When false no pointer events are sent (pointers are still tracked).</summary>
    public bool SendEvents { get; set; } = true;

    /// <summary>Window pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The selected element (the last one pressed that can be selected).</summary>
    public SceneObject? CurrentSelected => _selected == null ? null : _selected;

    public override void FrameStart()
    {
        var input = Runtime.GetModule<InputModule>();
        var ui = Runtime.GetModule<UIModule>();
        ui.Rebuild();
        _seen.Clear();
        if (input.MouseAsTouch || input.Touchscreen.TouchCount > 0 || AnyEnded(input.Touchscreen))
        {
            var ts = input.Touchscreen;
            for (int i = 0; i < ts.SlotCount; i++)
            {
                var t = ts.GetSlot(i);
                if (t.Phase == TouchPhase.None) continue;
                _seen.Add(t.Id);
                Process(ui, Pointer(t.Id), t.Position, t.Phase is TouchPhase.Began, t.Phase == TouchPhase.Ended, t.IsPressed, true);
            }
        }
        // A locked cursor is hidden and aims the view: it points at nothing on the screen's interface, so a hit in
        // play cannot press a button the player cannot see; it only aims at panels standing in the world.
        if (!input.MouseAsTouch)
        {
            var m = input.Mouse;
            _seen.Add(0);
            Process(ui, Pointer(0), m.Position, m.WasPressedThisFrame(MouseButton.Left), m.WasReleasedThisFrame(MouseButton.Left), m.IsHeld(MouseButton.Left), false,
                worldOnly: m.CursorLocked);
        }
        Navigate(input, ui);
        // Pointers that vanished (a finger whose slot is gone) leave what they hovered.
        if (_pointers.Count > _seen.Count)
        {
            _stale.Clear();
            foreach (var id in _pointers.Keys) if (!_seen.Contains(id)) _stale.Add(id);
            foreach (var id in _stale)
            {
                var e = _pointers[id];
                if (e.IsPressed) Release(e, null);
                SetHover(e, null);
                _pointers.Remove(id);
            }
        }
    }

    private static bool AnyEnded(Touchscreen ts)
    {
        for (int i = 0; i < ts.SlotCount; i++) if (ts.GetSlot(i).Phase == TouchPhase.Ended) return true;
        return false;
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var e))
        {
            e = new PointerEventData { PointerId = id };
            _pointers[id] = e;
        }
        return e;
    }

    /// <summary>The tracked state of a pointer (null when it has not been seen).</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var e) ? e : null;

    /// <summary>Every raycast target under a window point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => Runtime.GetModule<UIModule>().RaycastAll(screenPoint, results);

    /// <summary>Every raycast target under a window point, topmost first, in a new list (the overload taking a list allocates nothing).</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list;
    }

    /// <summary>Whether any raycast target lies under a window point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Runtime.GetModule<UIModule>().RaycastTop(screenPoint).IsValid;

    /// <summary>Whether a tracked pointer is over a raycast target now.</summary>
    public bool IsPointerOverUI(int pointerId) => _pointers.TryGetValue(pointerId, out var e) && e.PointerEnter is not null;

    public void SetSelected(SceneObject? obj, PointerEventData? e = null)
    {
        if (obj == _selected) return;
        var old = _selected;
        _selected = obj;
        if (old != null) Execute<IDeselectHandler>(old, e, static (h, d) => h.OnDeselect(d));
        if (obj != null) Execute<ISelectHandler>(obj, e, static (h, d) => h.OnSelect(d));
    }

    private void Process(UIModule ui, PointerEventData e, Vector2 pos, bool pressed, bool released, bool held, bool isTouch,
        bool worldOnly = false)
    {
        e.Delta = !e.HasPosition || pressed ? Vector2.Zero : pos - e.Position;
        e.HasPosition = true;
        e.Position = pos;
        var hit = worldOnly ? ui.RaycastWorld(pos) : ui.RaycastTop(pos);
        e.PointerCurrentRaycast = hit;
        var target = hit.SceneObject;
        if (!SendEvents)
        {
            e.PointerEnter = target;
            return;
        }

        if (pressed) Press(e, target, hit);
        // A finger that is not touching hovers nothing.
        SetHover(e, isTouch && !held && !pressed && !released ? null : target);
        if (e.IsPressed) Drag(e);
        if (released || (e.IsPressed && !held && !pressed)) Release(e, target);
        if (isTouch && released) SetHover(e, null);
    }

    private void Press(PointerEventData e, SceneObject? target, RaycastResult hit)
    {
        e.IsPressed = true;
        e.PressPosition = e.Position;
        e.PointerPressRaycast = hit;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.Used = false;
        e.RawPointerPress = target;
        if (target is null)
        {
            e.PointerPress = null;
            e.PointerDrag = null;
            SetSelected(null, e);
            return;
        }
        // Make sure the pressed object is hovered before it hears about the press.
        SetHover(e, target);
        var down = ExecuteHierarchy<IPointerDownHandler>(target, e, static (h, d) => h.OnPointerDown(d));
        e.PointerPress = down ?? FindHandler<IPointerClickHandler>(target);
        var selectable = FindHandler<ISelectHandler>(target);
        SetSelected(selectable, e);
        e.PointerDrag = FindHandler<IDragHandler>(target);
        if (e.PointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData e)
    {
        var dragObj = e.PointerDrag;
        if (dragObj is null || !dragObj.ActiveInHierarchy) return;
        if (!e.Dragging)
        {
            bool moved = !e.UseDragThreshold ? e.Delta != Vector2.Zero || e.Position != e.PressPosition
                : Vector2.DistanceSquared(e.Position, e.PressPosition) >= DragThreshold * DragThreshold;
            if (!moved) return;
            Execute<IBeginDragHandler>(dragObj, e, static (h, d) => h.OnBeginDrag(d));
            e.Dragging = true;
            // Dragging something else than what was pressed releases the press without a click.
            if (e.PointerPress is not null && e.PointerPress != dragObj)
            {
                Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.EligibleForClick = false;
                e.PointerPress = null;
                e.RawPointerPress = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero)
            Execute<IDragHandler>(dragObj, e, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData e, SceneObject? target)
    {
        e.IsPressed = false;
        var press = e.PointerPress;
        if (press is not null)
        {
            Execute<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d));
            var clickHandler = target is null ? null : FindHandler<IPointerClickHandler>(target);
            if (e.EligibleForClick && clickHandler is not null && clickHandler == press)
                Execute<IPointerClickHandler>(press, e, static (h, d) => h.OnPointerClick(d));
        }
        if (e.Dragging && e.PointerDrag is not null)
            Execute<IEndDragHandler>(e.PointerDrag, e, static (h, d) => h.OnEndDrag(d));
        e.Dragging = false;
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
    }

    /// <summary>Enter and exit follow the hierarchy: moving onto a child does not leave its parent.</summary>
    private void SetHover(PointerEventData e, SceneObject? target)
    {
        if (target == e.PointerEnter && (target is not null || e.Hovered.Count == 0)) return;
        _chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) _chain.Add(t.SceneObject);
        for (int i = e.Hovered.Count - 1; i >= 0; i--)
        {
            var h = e.Hovered[i];
            if (_chain.Contains(h)) continue;
            e.Hovered.RemoveAt(i);
            if (h != null) Execute<IPointerExitHandler>(h, e, static (x, d) => x.OnPointerExit(d));
        }
        e.PointerEnter = target;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var o = _chain[i];
            if (e.Hovered.Contains(o)) continue;
            e.Hovered.Add(o);
            Execute<IPointerEnterHandler>(o, e, static (x, d) => x.OnPointerEnter(d));
        }
    }

    /// <summary>The first object from <paramref name="obj"/> upwards with an active handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every active handler of type T on one object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject obj, PointerEventData? e, Action<T, PointerEventData> call) where T : class
    {
        if (obj == null) return false;
        bool any = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h, e!); }
            catch (Exception ex) { Runtime.Current.Report(ex, comps[i]); }
        }
        return any;
    }

    private static SceneObject? ExecuteHierarchy<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var handler = FindHandler<T>(obj);
        if (handler is not null) Execute(handler, e, call);
        return handler;
    }

    public override void ObjectDestroyed(EngineObject obj)
    {
        if (obj is not SceneObject so) return;
        foreach (var e in _pointers.Values)
        {
            if (e.PointerPress is not null && e.PointerPress.Transform.IsChildOf(so.Transform)) e.PointerPress = null;
            if (e.PointerDrag is not null && e.PointerDrag.Transform.IsChildOf(so.Transform)) { e.PointerDrag = null; e.Dragging = false; }
            if (e.PointerEnter is not null && e.PointerEnter.Transform.IsChildOf(so.Transform)) e.PointerEnter = null;
        }
    }
}
