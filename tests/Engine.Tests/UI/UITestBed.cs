using System.Numerics;
using Morvane.Engine.Input;
using Morvane.Engine.UI;

namespace Morvane.Engine.Tests.UI;

/// <summary>A runtime with a window of a given size and a hand-driven mouse (or finger).</summary>
internal sealed class UITestBed : IDisposable
{
    public readonly Runtime Rt;
    public readonly InputModule Input;
    public readonly Canvas Canvas;

    public UITestBed(int width = 1280, int height = 720)
    {
        Rt = new Runtime();
        Rt.Graphics = new NullGraphics { Width = width, Height = height };
        Input = Rt.GetModule<InputModule>();
        // The canvas is built by a static call that is not handed the runtime, so the runtime is
        // created first.
        Canvas = UIBuild.Canvas("Canvas", 0);
    }

    public void Frame() => Rt.Tick(1f / 60f);

    /// <summary>
    /// The tick lets hover state catch up with the new position before a button is pressed there.
    /// </summary>
    public void MoveTo(Vector2 p)
    {
        Input.Raw.MousePosition = p;
        Frame();
    }

    public void Down() { Input.Raw.SetMouseButton(MouseButton.Left, true); Frame(); }
    public void Up() { Input.Raw.SetMouseButton(MouseButton.Left, false); Frame(); }

    /// <summary>
    /// Takes three frames, so that move, press and release are each seen by a tick of their own.
    /// </summary>
    public void Click(Vector2 p)
    {
        MoveTo(p);
        Down();
        Up();
    }

    public void Dispose() => Rt.Dispose();
}

/// <summary>Writes down every pointer event it receives.</summary>
internal sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<PointerEventData> Data = new();

    private void Add(string what, PointerEventData e)
    {
        Events.Add(what);
        // Stores a new object holding just the two positions, so later changes to the event do not
        // alter the log. Other fields of the stored entries keep their defaults.
        Data.Add(new PointerEventData { Position = e.Position, PressPosition = e.PressPosition });
        LastPointer = e.PointerId;
    }

    public Vector2 LastDelta;
    /// <summary>
    /// Stays at -99 until the first event arrives.
    /// </summary>
    public int LastPointer = -99;

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    /// <summary>
    /// Only the latest drag's delta is kept; each drag overwrites it.
    /// </summary>
    public void OnDrag(PointerEventData e) { Add("drag", e); LastDelta = e.Delta; }
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}

/// <summary>Hears presses and clicks but not drags, like a plain button.</summary>
internal sealed class ClickLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}
