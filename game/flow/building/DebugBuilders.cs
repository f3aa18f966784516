using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// The level-building aids of a level file: placed debug panels, and the map from built objects back to their
/// file lines. Both exist only in a run started with --debug; otherwise a panel builds nothing and the map is not made.
/// </summary>
public static class DebugBuilders
{
    public static void Register() => LevelBuilder.Register(ObjectCatalog.DEBUG_PANEL, BuildPanel);

    private static SceneObject? BuildPanel(PlacedObject placed, LevelBuildContext context)
    {
        if (!DebugSession.IsOn) return null;
        var o = context.Place(placed, placed.Id);
        var panel = DebugPanel.Build(o, placed.Id, placed.Bool("visible"));
        var probe = o.AddComponent<DebugPanelProbe>();
        probe._panel = panel;
        probe._file = context.Level.FileName;
        probe._line = placed.Line;
        return o;
    }

    /// <summary>Runs after every level build: in debug runs the level remembers which object came from which line.</summary>
    public static void AfterBuild(LevelBuildContext context)
    {
        if (DebugSession.IsOn) PlacedObjects.Attach(context);
    }
}
