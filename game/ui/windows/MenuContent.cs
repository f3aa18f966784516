using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The interface content the window framework loads by path: the window manager's template with its four
/// canvases, the scene configuration library, the transition cover's template, the animation layouts and
/// every window template.
/// </summary>
public static class MenuContent
{
    /// <summary>The cover's canvas draws above every window canvas.</summary>
    public const int TRANSITION_SORT_ORDER = 100;

    /// <summary>The reference of a phone held upright: the same pixels per unit as on its side, with room to rearrange.</summary>
    public static readonly System.Numerics.Vector2 PORTRAIT_REFERENCE = new(1080f, 1920f);

    /// <summary>The phone layout is in use (--phone): the canvases then lay a tall screen out as a tall one.</summary>
    public static bool IsPhoneLayout { get; set; }

    /// <summary>A window template: its object name (the resource is "Templates/Menu/Windows/" + name), how it is built, the scenes that list it.</summary>
    public sealed record WindowEntry(string Name, Func<SceneObject> Build, params SceneIndex[] Scenes);

    /// <summary>
    /// Every window template, in the order each scene creates its windows. The start-up scene lists none: it loads
    /// the game scene on its first frame, so the first picture is the game scene's own (its loading screen, then
    /// the cover lifting off the main menu). The splash is kept for a configuration that lists it
    /// (<see cref="BuildScenesLibrary(bool)"/> with the splash at start). A screen joins the game with one line
    /// here, for example <c>new("LoadingScreenView", LoadingScreenTemplate.Build, SceneIndex.GameScene)</c>.
    /// The transition cover is not listed: it lives outside every window list and is reached through
    /// <see cref="TransitionWindow.Instance"/>.
    /// </summary>
    public static readonly WindowEntry[] Windows =
    {
        new(StartupLayouts.SPLASH, StartupLayouts.BuildSplash),
        new(StartupLayouts.LOADING, StartupLayouts.BuildLoading, SceneIndex.GameScene),
        new(MainScreenLayout.NAME, MainScreenLayout.Build, SceneIndex.GameScene),
        new(ListScreenLayouts.LEVELS, ListScreenLayouts.BuildLevels, SceneIndex.GameScene),
        new(ListScreenLayouts.CHALLENGES, ListScreenLayouts.BuildChallenges, SceneIndex.GameScene),
        new(GameplayScreenTemplate.NAME, GameplayScreenTemplate.Build, SceneIndex.GameScene),
        new(MenuScreenLayout.NAME, MenuScreenLayout.Build, SceneIndex.GameScene),
        new(PlayDialogLayouts.DEFEAT, PlayDialogLayouts.BuildDefeat, SceneIndex.GameScene),
        new(PlayDialogLayouts.UNLOCKING, PlayDialogLayouts.BuildUnlocking, SceneIndex.GameScene),
        new(SettingsLayouts.SETTINGS, SettingsLayouts.BuildSettings, SceneIndex.GameScene),
        new(SettingsLayouts.LANGUAGE, SettingsLayouts.BuildLanguage, SceneIndex.GameScene),
        new(SettingsLayouts.RESET, SettingsLayouts.BuildReset, SceneIndex.GameScene),
        new(SettingsLayouts.CREDITS, SettingsLayouts.BuildCredits, SceneIndex.GameScene),
        new(SettingsLayouts.CONTROLS, SettingsLayouts.BuildControls, SceneIndex.GameScene),
        new(PlayDialogLayouts.ADVERTISING, PlayDialogLayouts.BuildAdvertising, SceneIndex.GameScene),
        new(PlayDialogLayouts.REWARD, PlayDialogLayouts.BuildReward, SceneIndex.GameScene),
    };

    private static readonly MenuCanvasType[] _canvasTypes =
        { MenuCanvasType.CanvasScreen, MenuCanvasType.CanvasUnder, MenuCanvasType.CanvasWindow, MenuCanvasType.CanvasOver };

    public static void Register()
    {
        Resources.Register(MenuManager.TemplatePath, BuildMenuManager);
        Resources.Register(SceneLoader.ScenesLibraryPath, BuildScenesLibrary);
        Resources.Register(TransitionWindow.TemplatePath, BuildTransitionWindow);
        Resources.Register(AnimationLayouts.RESOURCE_PATH, AnimationLayouts.Load);
        foreach (var entry in Windows)
            Resources.Register(MenuManager.WindowsTemplatePath + entry.Name, entry.Build);
        RunReport.AddSection("windows", WriteOpenWindows);
    }

    /// <summary>"[MenuManager]" with one canvas per canvas type, drawn in the order of their type values.</summary>
    public static SceneObject BuildMenuManager()
    {
        var root = SceneObject.CreateTemplate("[MenuManager]");
        var manager = root.AddComponent<MenuManager>();
        var canvases = new MenuCanvas[_canvasTypes.Length];
        for (int i = 0; i < _canvasTypes.Length; i++)
        {
            var canvas = UIBuild.Canvas(_canvasTypes[i].ToString(), (int)_canvasTypes[i], root.Transform);
            if (IsPhoneLayout) canvas.PortraitReferenceResolution = PORTRAIT_REFERENCE;
            canvases[i] = canvas.SceneObject.AddComponent<MenuCanvas>();
            canvases[i]._type = _canvasTypes[i];
        }
        manager._menuCanvas = canvases;
        SetLayer(root, LayerNames.UI);
        return root;
    }

    /// <summary>One configuration per scene of the build list, listing its window templates.</summary>
    public static ScenesLibrary BuildScenesLibrary() => BuildScenesLibrary(splashAtStart: false);

    /// <summary>
    /// The configurations, optionally with the studio's splash in the start-up scene: it then shows its moment and
    /// covers the screen before the game scene loads.
    /// </summary>
    public static ScenesLibrary BuildScenesLibrary(bool splashAtStart)
    {
        var scenes = Enum.GetValues<SceneIndex>();
        var configs = new SceneConfig[scenes.Length];
        for (int i = 0; i < scenes.Length; i++)
        {
            var templates = new List<SceneObject?>();
            if (splashAtStart && scenes[i] == SceneIndex.StartupScene)
                templates.Add(Resources.Load<SceneObject>(MenuManager.WindowsTemplatePath + StartupLayouts.SPLASH));
            foreach (var entry in Windows)
                if (Array.IndexOf(entry.Scenes, scenes[i]) >= 0)
                    templates.Add(Resources.Load<SceneObject>(MenuManager.WindowsTemplatePath + entry.Name));
            configs[i] = new SceneConfig((int)scenes[i], templates);
        }
        return new ScenesLibrary(configs);
    }

    /// <summary>
    /// The cover: its own canvas above every window canvas, one image stretched over the whole screen that catches
    /// every pointer, the wipe's frames and rate from the animation layouts. Inactive until first used.
    /// </summary>
    public static SceneObject BuildTransitionWindow()
    {
        var layout = AnimationLayouts.Current.Transition;
        var root = SceneObject.CreateTemplate("TransitionWindow");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = TRANSITION_SORT_ORDER;
        UIRect.Of(root).FillParent();
        var cover = UIBuild.Stretched("Cover", root.Transform).SceneObject.AddComponent<Image>();
        cover.RaycastTarget = true;
        var window = root.AddComponent<TransitionWindow>();
        window._image = cover;
        window._sprites = AnimationSprites.CoverFrames(layout.Frames);
        window._frameRate = layout.FrameRate;
        cover.Sprite = window._sprites[^1];
        SetLayer(root, LayerNames.UI);
        root.SetActive(false);
        return root;
    }

    /// <summary>Puts a template and everything below it on one layer.</summary>
    public static void SetLayer(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }

    private static void WriteOpenWindows(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        if (Injector.GetObjects().TryGetValue(typeof(MenuManager), out var bound) && bound is MenuManager manager && manager)
            foreach (var window in manager.Windows)
                if (window is EngineObject o && o && window.IsActive) w.WriteStringValue(window.GetType().Name);
        w.WriteEndArray();
    }
}
