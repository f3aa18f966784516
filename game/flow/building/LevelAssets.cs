using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>The three holders the level manager builds a scene from.</summary>
public interface IAssets
{
    void Create(int levelIndex, GameplayType gameplayType);
    void Clear();
}

/// <summary>Instantiates the level, challenge or menu backdrop under its own transform.</summary>
public sealed class LevelAssets : Component, IAssets
{
    // Templates are named by resource path and built on first use, so start-up does not build all eighteen.
    public string[] _levelTemplates = BuildLevelPaths();
    public string[] _challengeTemplates = BuildChallengePaths();
    private Transform? _transform;
    private Level? _level;
    private SceneObject? _levelObject;
    private int _levelIndex;

    /// <summary>Whether the last <see cref="Create"/> built a level (false when its file could not be played).</summary>
    public bool HasLevel => _levelObject != null;

    /// <summary>The level component of the current instance.</summary>
    public Level? Level => _level;

    public SceneObject? Items => _level?.Items;

    /// <summary>Where the current level's exit door stands.</summary>
    public Transform? ExitDoorAnchor => _level?.ExitDoorAnchor;

    protected override void Awake() => _transform = Transform;

    public void Create(int levelIndex, GameplayType gameplayType)
    {
        string? path;
        if (gameplayType == GameplayType.Level)
        {
            _levelIndex = levelIndex;
            path = levelIndex >= 0 && levelIndex < _levelTemplates.Length ? _levelTemplates[levelIndex] : null;
        }
        else
        {
            _levelIndex = levelIndex - 1;
            path = _levelIndex >= 0 && _levelIndex < _challengeTemplates.Length ? _challengeTemplates[_levelIndex] : null;
        }
        // A level left for another is not kept: its template and lightmaps would stay for the rest of the run.
        if (_lastPath is not null && _lastPath != path) ForgetTemplate(_lastPath);
        _lastPath = path;
        // Built behind the cover: the light bake runs on workers and is applied when done, the cover held till then.
        LevelBuilder.BakeInBackground = LevelLightBake.Wanted;
        SceneObject? template;
        try { template = path is null ? null : Resources.Load<SceneObject>(path); }
        finally { LevelBuilder.BakeInBackground = false; }
        LevelBuildTimes.Mark("template");
        if (template is null)
        {
            EngineLog.Error($"[LevelAssets] No {(gameplayType == GameplayType.Level ? "level" : "challenge")} template for index {levelIndex}.");
            return;
        }
        _levelObject = SceneObject.Instantiate(template, _transform ?? Transform, Vector3.Zero, Quaternion.Identity, true);
        LevelBuildTimes.Mark("instantiate");
        WaitForLightBake(LevelLightBake.Of(template));
        LevelBuildTimes.Mark("lightmap");
        _level = _levelObject.GetComponent<Level>();
        _level?.SetNoob(true);
        // A fresh level's collection waits for its first drawn frames (see Update). With a bake still due it runs then
        // too: the level just left and the build's garbage go before the bake's maps and the new level's device
        // buffers are added on top of them, and again once the bake is applied.
        _collectIn = COLLECT_AFTER_FRAMES;
    }

    private string? _lastPath;

    /// <summary>
    /// Drops a level's cached template (built again if the level is played again) and frees its lightmaps on the
    /// device. The menu backdrop is kept: the menu comes back all the time.
    /// </summary>
    private void ForgetTemplate(string path)
    {
        if (path == _levelTemplates[Indexes.MENU_LEVEL]) return;
        if (Resources.Cached(path) is not SceneObject template) return;
        Resources.Unload(path);
        var lightmaps = template.GetComponent<Morvane.Framework.TemplateLightmapData>()?.Lightmaps;
        if (lightmaps is null) return;
        for (int i = 0; i < lightmaps.Count; i++) lightmaps[i]?.ReleaseDevice();
    }

    public void Setup()
    {
        _level?.Initialize();
        LevelBuildTimes.Mark("initialize");
        // Behind the cover: the renderer's joined groups for everything the level has, so play does not make them.
        Morvane.Engine.Rendering.RenderModule.Find()?.PrepareBatches();
        LevelBuildTimes.Mark("batches");
    }

    public void Load()
    {
        if (_level is null) return;
        _level.SetNoob(true);
        _level.Load();
    }

    public void SetNoob(bool isAlive) => _level?.SetNoob(isAlive);
    public void SetAudio() => _level?.SetAudio();
    public void MuteAudio(bool flag) => _level?.MuteAudio(flag);

    // The bake the live level waits for, and any left behind by a level cleared before its bake was done.
    private LevelLightBake? _lightBake;
    private readonly List<LevelLightBake> _unfinished = new();

    private void WaitForLightBake(LevelLightBake? bake)
    {
        if (bake is null) return;
        if (bake.IsDone)
        {
            bake.Apply(_levelObject);
            return;
        }
        _lightBake = bake;
        LevelBuildTimes.LitLater();
        TransitionWindow.Instance.Hold();
    }

    // The screen is covered while a level comes in: the moment to give back what the last one, the build and the
    // start-up art left behind, rather than in the middle of play. Not in the build itself: the frames drawn first
    // upload the new level's lightmaps and the interface atlases, whose pixels then go too. Aggressive: the freed
    // memory goes back to the system as well, so the resident size follows what is in use.
    private const int COLLECT_AFTER_FRAMES = 2;
    private int _collectIn;

    private void CollectWhenDue()
    {
        if (_collectIn == 0 || --_collectIn > 0) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Morvane.Engine.Platform.NativeHeap.Trim();
    }

    protected override void Update()
    {
        CollectWhenDue();
        if (_lightBake is { IsDone: true } bake)
        {
            _lightBake = null;
            try { bake.Apply(_levelObject); }
            finally
            {
                _collectIn = COLLECT_AFTER_FRAMES;
                TransitionWindow.Instance.Release();
                LevelBuildTimes.Lit();
            }
        }
        for (int i = _unfinished.Count - 1; i >= 0; i--)
        {
            if (!_unfinished[i].IsDone) continue;
            _unfinished[i].Apply(null);
            _unfinished.RemoveAt(i);
        }
    }

    public void Clear()
    {
        if (_lightBake is not null)
        {
            _unfinished.Add(_lightBake);
            _lightBake = null;
            TransitionWindow.Instance.Release();
        }
        if (_levelObject != null) Destroy(_levelObject);
        _levelObject = null;
        _level = null;
        // The next level brings its own baked maps back when it wakes; without this the list only grows.
        LightmapSettings.Lightmaps = Array.Empty<LightmapData>();
    }

    private static string[] BuildLevelPaths()
    {
        var paths = new string[12];
        paths[0] = LevelCatalog.TemplatePath(LevelKind.Menu, 0);
        for (int i = 1; i < paths.Length; i++) paths[i] = LevelCatalog.TemplatePath(LevelKind.Story, i);
        return paths;
    }

    private static string[] BuildChallengePaths()
    {
        var paths = new string[LevelCatalog.CHALLENGES_COUNT];
        for (int i = 0; i < paths.Length; i++) paths[i] = LevelCatalog.TemplatePath(LevelKind.Challenge, i + 1);
        return paths;
    }
}
