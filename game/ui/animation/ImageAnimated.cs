using System.Collections;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>The show/hide contract of every animated widget and window.</summary>
public interface IImageAnimated
{
    /// <summary>Starts the show; <paramref name="callback"/> (may be null) is called once when it has finished.</summary>
    void Show(Action? callback);

    /// <summary>Starts the hide; the first callback when it has finished, members that support it call the second right after.</summary>
    void Hide(Action? HideEndCallback, Action? GameplayStartedCallback);
}

/// <summary>
/// Base of the show/hide animations. Callbacks stay stored after they fire; the next Show or Hide overwrites them,
/// and one replaced by a new Show or Hide before its end is never called.
/// </summary>
public abstract class ImageAnimated : Component, IImageAnimated
{
    protected const float _MIN_TIME = 0.0f;
    protected const float _MIN_VALUE = 0.0f;
    protected const float _MAX_VALUE = 1.0f;

    protected float _time;
    protected Action? HandleShowEnd;
    protected Action? HandleHideEnd;
    protected Action? HandleGameplayStarted;

    public abstract void Show(Action? callback);

    public abstract void Hide(Action? HideEndCallback, Action? GameplayStartedCallback);

    protected abstract IEnumerator PlayAnimation();

    /// <summary>
    /// Entry of a frame sequence of <paramref name="count"/> entries shown at elapsed <paramref name="time"/>, with
    /// <paramref name="ratio"/> = 1 / duration: trunc(t × r × (n − 1)), so the last entry only shows once the duration is reached.
    /// </summary>
    public static int FrameIndex(float time, float ratio, int count)
    {
        int i = (int)(time * ratio * (count - 1));
        return Math.Clamp(i, 0, Math.Max(0, count - 1));
    }
}

/// <summary>
/// An animation that slides rectangle elements by their anchored positions: each element sits at
/// rest + distance × value on its axis, value 0 at rest and 1 slid out.
/// </summary>
public abstract class ScreenAnimated : ImageAnimated
{
    /// <summary>Puts the current background frame on screen.</summary>
    protected abstract void SetBackground();

    /// <summary>Puts every moved element where the current animation value places it.</summary>
    protected abstract void SetPositions();
}
