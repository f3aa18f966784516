using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Engine.Input;
using Morvane.Engine.Physics;
using Morvane.Engine.Platform;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>Registers the build list and the templates, applies the command line, then opens the start-up scene.</summary>
public static class GameBoot
{
    /// <summary>
    /// The work that needs no window and no scene, started on worker threads as early as possible (before the window
    /// opens): the interface atlases, the synthesized sounds, the physics world and the level build's first use.
    /// </summary>
    public static void StartEarlyWork(GameOptions? options = null)
    {
        ArtPrewarm.Start();
        GameSounds.Prewarm();
        Morvane.Engine.Physics.PhysicsModule.PrepareWorld();
        if (options?.Challenge is int challenge) LevelWarmUp.Start(LevelKind.Challenge, challenge);
        else LevelWarmUp.Start(LevelKind.Story, options?.Level ?? 1);
    }

    public static void Start(Runtime rt, GameOptions options)
    {
        // A process may run the game more than once (tests): start from a clean slate.
        Game.ResetForNewRuntime();
        ApplicationManager.ClearHandlers();
        Application.ResetEvents();
        AppWindow.ResetEvents();
        SavePaths.SetDirectory(options.SaveDir);
        // The log first, so what the store finds wrong with the save reaches it.
        SavePaths.OpenLog();
        Preferences.Current = Preferences.Open(SavePaths.Directory);
        EngineLog.Info($"[GameBoot] Saves and log in '{SavePaths.Directory}'.");
        DeploymentSettings.Configure(options);
        StorageSystem.FirstRunLanguageOverride = options.Language;
        rt.GetModule<AdvertisingStandIn>().Fill = options.Ads switch
        {
            AdsAnswer.Fail => AdFill.FailToShow,
            AdsAnswer.None => AdFill.NoFill,
            _ => AdFill.Ok
        };
        StartEarlyWork(options);
        // In the phone layout the mouse plays the part of a finger.
        InputModule.Current.MouseAsTouch = options.Phone;
        MenuContent.IsPhoneLayout = options.Phone;
        RegisterTemplates();
        DebugSession.Start(rt, options);
        if (options.Camera is { } pose) AddFreeCamera(rt, pose);
        if (options.Gallery)
        {
            rt.Scenes.SetBuildList(new SceneDefinition("Gallery", _ => WidgetGallery.Build()));
            rt.Scenes.LoadSceneImmediate(0);
            return;
        }
        SetUpLayers();
        rt.Scenes.SetBuildList(
            new SceneDefinition("Startup", _ => BuildStartupScene()),
            new SceneDefinition("Game", scene => BuildGameScene(scene, options)));
        rt.Scenes.LoadSceneImmediate((int)SceneIndex.StartupScene);
    }

    /// <summary>--camera: the scene is drawn from a fixed free camera for the whole run (level screenshots).</summary>
    private static void AddFreeCamera(Runtime rt, GameOptions.CameraPose pose)
    {
        var obj = new SceneObject("[FreeCamera]");
        KeepAcrossLoads(obj);
        obj.Transform.Position = pose.Position;
        obj.Transform.Rotation = MathX.Euler(pose.Pitch, pose.Yaw, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.62f, 0.76f, 0.90f);
        RenderModule.Of(rt).CameraOverride = camera;
    }

    private static void KeepAcrossLoads(SceneObject o) => EngineObject.KeepAcrossLoads(o);

    /// <summary>Steps of input scripts that the game plays for the player (route steps).</summary>
    public static void RegisterScriptSteps()
    {
        RouteSteps.Register();
        PlatformRouteSteps.Register();
        TrapRouteSteps.Register();
        CombatRouteSteps.Register();
        MonkeySteps.Register();
    }

    /// <summary>The player's own parts never touch each other, nor its tumbling death body.</summary>
    private static void SetUpLayers()
    {
        PhysicsSettings.SetLayerCollision((int)Layers.Noob, (int)Layers.Noob, false);
        PhysicsSettings.SetLayerCollision((int)Layers.Noob, (int)Layers.Fragment, false);
        PhysicsSettings.SetLayerCollision((int)Layers.Noob, (int)Layers.Weapon, false);
        PhysicsSettings.SetLayerCollision((int)Layers.Noob, (int)Layers.Ghost, false);
        // Arrows fly through the loose bones of dead skeletons, so a pile at a doorway does not eat them.
        PhysicsSettings.SetLayerCollision((int)Layers.Weapon, (int)Layers.Fragment, false);
    }

    public static void RegisterTemplates()
    {
        Resources.Register(Constants.ADS_SYSTEM_TEMPLATE_PATH, () => Template<AdsSystem>("[AdsSystem]"));
        Resources.Register(Constants.STORAGE_SYSTEM_TEMPLATE_PATH, () => Template<StorageSystem>("[StorageSystem]"));
        Resources.Register(Constants.AUDIO_SYSTEM_TEMPLATE_PATH, AudioSystem.BuildTemplate);
        LevelBuilder.RegisterTemplates();
        MenuContent.Register();
        NoobTemplates.Register();
        ItemTemplates.Register();
        EnemyBuilders.Register();
        LampBuilder.Register();
        TrapBuilders.Register();
        PlatformBuilders.Register();
        MenuCameraPoint.RegisterLevelObject();
        DebugBuilders.Register();
        FlowReport.Register();
        LevelBuildTimes.Register();
        LevelWarmUp.BuildersRegistered();
    }

    private static SceneObject Template<T>(string name) where T : Component, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<T>();
        return root;
    }

    private static void BuildStartupScene()
    {
        var app = new SceneObject("ApplicationManager");
        app.AddComponent<ApplicationManager>();
    }

    private static void BuildGameScene(Scene scene, GameOptions options) => GameScene.Build(scene, options);
}
