namespace Morvane.Game;

/// <summary>
/// Whether the interface art is drawn or only sized. A headless game process shows nothing, yet its layouts and
/// scripted clicks need every sprite at its real size: there the pictures are made at their sizes, left blank, and
/// packed as usual, so the atlases hold the same rectangles without the drawing that took most of a headless start.
/// The setting flows to the work the setter starts (the atlases' workers): a game process sets it first thing, and
/// tests that look at pixels, sharing the process with others, are untouched.
/// </summary>
public static class ArtDrawing
{
    private static readonly AsyncLocal<bool> _sizesOnly = new();

    public static bool SizesOnly
    {
        get => _sizesOnly.Value;
        set => _sizesOnly.Value = value;
    }
}
