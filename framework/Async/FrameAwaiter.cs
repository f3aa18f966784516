using Morvane.Engine;

namespace Morvane.Framework;

public class FrameAwaiter
{
    /// <summary>
    /// Completes once <paramref name="predicate"/> is true, checking once per frame. The predicate is asked first,
    /// so a true predicate wins over a cancelled token. Call it on the main thread.
    /// </summary>
    public static async Task WaitUntil(Func<bool> predicate, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        while (true)
        {
            if (predicate()) return;
            cancellationToken.ThrowIfCancellationRequested();
            await Runtime.Current.MainThread.NextFrame();
        }
    }
}
