using System.Numerics;
using Morvane.Engine.Input;

namespace Morvane.Engine.UI;

public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>A focused element that does something when the player confirms it (Enter, the gamepad's south button).</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }

/// <summary>A window (or any element above the focused one) that goes back when the player cancels (Escape, east button).</summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(); }

/// <summary>
/// Focus navigation for the keyboard and the gamepad. The arrow keys, the d-pad and the left stick move the focus to
/// the nearest element that way among those the player can reach now (interactable, navigable and not covered by
/// anything that catches the pointer, so only the topmost window counts); Enter or the south button submits it;
/// Escape or the east button cancels, asking the focused element's window to go back. The focus frame shows from
/// the first navigation press until the mouse moves again, and a window that opens while it shows is focused at once.
/// </summary>
public sealed partial class EventSystem
{
    private const float STICK_PRESS = 0.5f;
    private const float REPEAT_DELAY = 0.4f;
    private const float REPEAT_INTERVAL = 0.12f;

    private readonly List<Selectable> _selectables = new();
    private readonly List<Selectable> _candidates = new();
    // Frames a visible focus waits for a new window's preferred element before it takes any element.
    private const int FOLLOW_PATIENCE_FRAMES = 45;

    private MoveDirection _heldDirection;
    private int _followFrames;
    private float _repeatAt;

    /// <summary>When false no navigation, submit or cancel is read (a window listening for a key to bind, say).</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>The player navigates with keys or a gamepad (from the first press until the mouse moves): the focus frame shows.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The focused element, when the focus frame shows and it can still be reached.</summary>
    public Selectable? FocusedSelectable => FocusVisible && CurrentSelected is { } o && o.GetComponent<Selectable>() is { } s && IsReachable(s) ? s : null;

    internal void Register(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void Unregister(Selectable s) => _selectables.Remove(s);

    /// <summary>Elements the player can move the focus to now, in registration order.</summary>
    public IReadOnlyList<Selectable> NavigationCandidates()
    {
        Runtime.GetModule<UIModule>().Rebuild();
        Gather();
        return _candidates;
    }

    /// <summary>What the focus frame is drawn around this frame (null: no frame).</summary>
    internal SceneObject? FrameTarget { get; private set; }

    private void Navigate(InputModule input, UIModule ui)
    {
        NavigateOnce(input);
        FrameTarget = FocusVisible && IsCurrentReachable() ? CurrentSelected : null;
    }

    private void NavigateOnce(InputModule input)
    {
        if (!NavigationEnabled) return;
        var m = input.Mouse;
        if (!input.MouseAsTouch && (m.Delta != Vector2.Zero || m.WasPressedThisFrame(MouseButton.Left))) FocusVisible = false;

        var dir = ReadDirection(input);
        bool submit = ReadSubmit(input);
        bool cancel = ReadCancel(input);
        if (dir == MoveDirection.None && !submit && !cancel)
        {
            // A window opened or closed under a visible focus: follow it to the new topmost window's preferred element
            // once it has slid in (a while later, to any element, for a window that names none).
            if (FocusVisible && !IsCurrentReachable())
            {
                _followFrames++;
                FocusDefault(_followFrames < FOLLOW_PATIENCE_FRAMES);
            }
            else _followFrames = 0;
            return;
        }
        if (cancel)
        {
            Cancel();
            return;
        }
        if (!IsCurrentReachable())
        {
            // The first press only shows where the focus is.
            FocusVisible = true;
            FocusDefault();
            return;
        }
        FocusVisible = true;
        var current = CurrentSelected!.GetComponent<Selectable>()!;
        if (submit)
        {
            Execute<ISubmitHandler>(current.SceneObject, null, static (h, _) => h.OnSubmit());
            return;
        }
        if (current is Slider slider && dir is MoveDirection.Left or MoveDirection.Right)
        {
            slider.Step(dir == MoveDirection.Right ? 1 : -1);
            return;
        }
        var next = FindNext(current, dir);
        if (next is not null) SetSelected(next.SceneObject);
    }


    private void Cancel()
    {
        SceneObject? from = IsCurrentReachable() ? CurrentSelected : null;
        if (from is null)
        {
            Gather();
            if (_candidates.Count > 0) from = _candidates[0].SceneObject;
        }
        if (from is null) return;
        var handler = FindHandler<ICancelHandler>(from);
        if (handler is not null) Execute<ICancelHandler>(handler, null, static (h, _) => h.OnCancel());
    }

    private bool IsCurrentReachable() => CurrentSelected is { } o && o.GetComponent<Selectable>() is { } s && IsReachable(s);

    /// <summary>Focuses the window's preferred element (or, unless it must be the preferred one, its first reachable one).</summary>
    private bool FocusDefault(bool preferredOnly = false)
    {
        Gather();
        if (_candidates.Count == 0) return false;
        Selectable? best = preferredOnly ? null : _candidates[0];
        foreach (var c in _candidates)
            if (c.IsDefaultFocus) { best = c; break; }
        if (best is null) return false;
        SetSelected(best.SceneObject);
        return true;
    }

    private void Gather()
    {
        _candidates.Clear();
        for (int i = 0; i < _selectables.Count; i++)
            if (IsReachable(_selectables[i])) _candidates.Add(_selectables[i]);
    }

    /// <summary>Can the player get at it: active, interactable, navigable, on screen and not under anything else.</summary>
    private bool IsReachable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Navigable || !s.IsInteractable()) return false;
        var rect = s.GetComponent<UIRect>();
        if (rect is null) return false;
        var r = rect.WorldRect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (centre.X < 0 || centre.Y < 0 || centre.X > Canvas.ScreenWidth || centre.Y > Canvas.ScreenHeight) return false;
        var hit = Runtime.GetModule<UIModule>().RaycastTopLaidOut(centre);
        if (hit.SceneObject is null) return false;
        return FindHandler<ISelectHandler>(hit.SceneObject) == s.SceneObject;
    }

    /// <summary>
    /// The nearest reachable element in a direction. Those lined up with the focused one (overlapping it across the
    /// way) come first, nearest along the way; only when none is lined up does the distance across count too, and
    /// then only within 45° of the way.
    /// </summary>
    private Selectable? FindNext(Selectable from, MoveDirection dir)
    {
        Gather();
        var a = RectOf(from);
        bool horizontal = dir is MoveDirection.Left or MoveDirection.Right;
        float sign = dir is MoveDirection.Right or MoveDirection.Down ? 1f : -1f;
        Selectable? best = null;
        bool bestInLine = false;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var b = RectOf(c);
            float along = sign * (horizontal ? b.Center.X - a.Center.X : b.Center.Y - a.Center.Y);
            if (along <= 1f) continue;
            float gap = horizontal
                ? MathF.Max(0f, MathF.Max(a.Y, b.Y) - MathF.Min(a.YMax, b.YMax))
                : MathF.Max(0f, MathF.Max(a.X, b.X) - MathF.Min(a.XMax, b.XMax));
            float offset = MathF.Abs(horizontal ? b.Center.Y - a.Center.Y : b.Center.X - a.Center.X);
            bool inLine = gap <= 0f;
            // Off the line, only what lies within 45° of the way counts: nothing far off to the side.
            if (!inLine && gap > along) continue;
            float score = inLine ? along + 0.01f * offset : along + 2f * gap + 0.01f * offset;
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                bestScore = score;
                bestInLine = inLine;
                best = c;
            }
        }
        return best;
    }

    private static RectF RectOf(Selectable s) => s.GetComponent<UIRect>()!.WorldRect;

    // --- Reading the devices ----------------------------------------------------------------------------------

    private MoveDirection ReadDirection(InputModule input)
    {
        var kb = input.Keyboard;
        var pad = input.Gamepad;
        var held = MoveDirection.None;
        if (kb.IsHeld(Key.UpArrow) || pad.IsHeld(GamepadButton.DpadUp) || pad.LeftStick.Y > STICK_PRESS) held = MoveDirection.Up;
        else if (kb.IsHeld(Key.DownArrow) || pad.IsHeld(GamepadButton.DpadDown) || pad.LeftStick.Y < -STICK_PRESS) held = MoveDirection.Down;
        else if (kb.IsHeld(Key.LeftArrow) || pad.IsHeld(GamepadButton.DpadLeft) || pad.LeftStick.X < -STICK_PRESS) held = MoveDirection.Left;
        else if (kb.IsHeld(Key.RightArrow) || pad.IsHeld(GamepadButton.DpadRight) || pad.LeftStick.X > STICK_PRESS) held = MoveDirection.Right;

        float now = Time.UnscaledTime;
        if (held == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            return MoveDirection.None;
        }
        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatAt = now + REPEAT_DELAY;
            return held;
        }
        if (now < _repeatAt) return MoveDirection.None;
        _repeatAt = now + REPEAT_INTERVAL;
        return held;
    }

    private static bool ReadSubmit(InputModule input)
        => input.Gamepad.WasPressedThisFrame(GamepadButton.South) || input.Keyboard.WasPressedThisFrame(Key.Enter);

    private static bool ReadCancel(InputModule input)
        => input.Gamepad.WasPressedThisFrame(GamepadButton.East) || input.Keyboard.WasPressedThisFrame(Key.Escape);
}
