using System.Runtime.InteropServices;

namespace Morvane.Engine.Platform;

/// <summary>
/// The C heap the native libraries allocate from (the window's drawing driver, the audio, the font rasteriser). Freed
/// blocks stay with the process until the heap is asked to give them back, so after a burst that allocated and freed a
/// lot (a level built and the last one let go) the resident size would stay at the burst's height.
/// </summary>
public static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns the free pages of every arena of the C heap to the system; nothing where that is not offered.</summary>
    public static void Trim()
    {
        if (_unavailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) keeps no such call: its heap gives memory back on its own.
            _unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
