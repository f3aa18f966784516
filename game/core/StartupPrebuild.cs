using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// While the splash shows (its moment and the cover's wipe are time the player waits anyway), builds the templates
/// the first scene will need: the level a --level or --challenge run starts with and the player, or the menu
/// backdrop. The frame after the wipe then only instantiates them. Works on the splash's second frame, so the
/// splash is on screen first; does nothing when the game scene already stands (no splash).
/// </summary>
public sealed class StartupPrebuild : Component
{
    public string[] _templates = Array.Empty<string>();
    private int _frames;

    public static void Add(GameOptions options)
    {
        var paths = new List<string>();
        if (options.Level is int level)
        {
            paths.Add(LevelCatalog.TemplatePath(LevelKind.Story, level));
            paths.Add(NoobTemplates.NOOB_CHARACTER_PATH);
        }
        else if (options.Challenge is int challenge)
        {
            paths.Add(LevelCatalog.TemplatePath(LevelKind.Challenge, challenge));
            paths.Add(NoobTemplates.NOOB_CHARACTER_PATH);
        }
        else paths.Add(LevelCatalog.TemplatePath(LevelKind.Menu, 0));
        new SceneObject("StartupPrebuild").AddComponent<StartupPrebuild>()._templates = paths.ToArray();
    }

    protected override void Update()
    {
        if (++_frames < 2) return;
        Enabled = false;
        if (Runtime.Current.Scenes.ActiveScene.BuildIndex != (int)SceneIndex.StartupScene) return;
        // The light bakes go on workers and overlap the rest of the splash; the level flow applies them.
        LevelBuilder.BakeInBackground = LevelLightBake.Wanted;
        try
        {
            foreach (var path in _templates)
                if (Resources.Exists(path)) _ = Resources.Load<SceneObject>(path);
        }
        finally { LevelBuilder.BakeInBackground = false; }
    }
}
