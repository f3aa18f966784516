using System.Numerics;

namespace Morvane.Engine.Input;

/// <summary>
/// The device state an input source reports, in window pixels with Y down. Held keys, buttons,
/// positions and touches persist until changed; mouse motion and wheel are per frame and are
/// cleared after the devices read them. Tests and scripts write here to feed input by hand.
/// </summary>
public sealed class RawInput
{
    public const int MAX_TOUCHES = 10;

    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;

    /// <summary>Mouse motion this frame in window pixels (Y down).</summary>
    public Vector2 MouseMotion;
    public float Wheel;

    public readonly RawTouch[] Touches = new RawTouch[MAX_TOUCHES];

    public bool GamepadConnected;
    /// <summary>Sticks with Y up, each axis -1..1.</summary>
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;

    public void SetMouseButton(MouseButton button, bool down) => MouseButtons[(int)button] = down;

    /// <summary>Moves the cursor by a window-pixel offset (Y down) and reports it as this frame's motion.</summary>
    public void MoveMouse(Vector2 delta)
    {
        MousePosition += delta;
        MouseMotion += delta;
    }

    /// <summary>Puts finger <paramref name="id"/> down at (or moves it to) a window position.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        int free = -1;
        for (int i = 0; i < Touches.Length; i++)
        {
            if (Touches[i].Active && Touches[i].Id == id) { Touches[i].Position = position; return; }
            if (!Touches[i].Active && free < 0) free = i;
        }
        if (free >= 0) Touches[free] = new RawTouch { Active = true, Id = id, Position = position };
    }

    public void ReleaseTouch(int id)
    {
        for (int i = 0; i < Touches.Length; i++)
            if (Touches[i].Active && Touches[i].Id == id) Touches[i].Active = false;
    }

    /// <summary>Lets go of everything (focus lost, a new run).</summary>
    public void ReleaseAll()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        for (int i = 0; i < Touches.Length; i++) Touches[i].Active = false;
        MouseMotion = Vector2.Zero;
        Wheel = 0f;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }
}

public struct RawTouch
{
    public bool Active;
    public int Id;
    public Vector2 Position;
}
