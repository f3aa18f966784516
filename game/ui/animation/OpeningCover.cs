using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// Covers the screen once as the game scene opens and lifts the cover again. It stands in for the splash
/// screen's cover and the level manager's uncovering at the end of its first build until those flows exist;
/// remove it from the game scene then.
/// </summary>
public sealed class OpeningCover : Component
{
    protected override void Start()
    {
        var cover = TransitionWindow.Instance;
        cover.TransitionIn(() => cover.TransitionOut(null));
    }
}
