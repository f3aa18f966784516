using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Cameras;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The game scene's own objects: the rendering camera, the three camera rigs, the three asset holders, the phone
/// controls and the level manager, which wakes last and builds the menu backdrop.
/// </summary>
public static class GameScene
{
    public const float FIRST_PERSON_FIELD_OF_VIEW = 70f;
    public const float MENU_FIELD_OF_VIEW = 60f;
    /// <summary>How fast the end shot's cart travels; it reaches the 3.0 mark in 2.5 s.</summary>
    public const float END_SHOT_SPEED = 1.2f;

    public static void Build(Scene scene, GameOptions options)
    {
        var cameraObject = new SceneObject("GameCamera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Level.SkyColor;
        camera.NearClip = 0.05f;
        camera.FarClip = 150f;
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.AddComponent<AudioListener>();

        var rigs = new SceneObject("CameraRigs");
        var menuRig = new SceneObject("MenuLevelCamera", rigs.Transform);
        menuRig.Transform.SetPositionAndRotation(new Vector3(0f, 1.5f, 0f), MathX.Euler(8f, 0f, 0f));
        menuRig.AddComponent<VirtualCamera>().FieldOfView = MENU_FIELD_OF_VIEW;

        var noobRig = new SceneObject("NoobCharacterCamera", rigs.Transform);
        var firstPerson = noobRig.AddComponent<VirtualCamera>();
        firstPerson.FieldOfView = FIRST_PERSON_FIELD_OF_VIEW;

        var (endRig, cart) = BuildEndShot(rigs.Transform);

        var levelAssets = new SceneObject("LevelAssets").AddComponent<LevelAssets>();
        var characterAssets = new SceneObject("CharacterAssets").AddComponent<CharacterAssets>();
        var cameraAssets = new SceneObject("CameraAssets").AddComponent<CameraAssets>();
        cameraAssets._menuLevelCamera = menuRig;
        cameraAssets._noobCharacterCamera = noobRig;
        cameraAssets._endLevelCamera = endRig;
        cameraAssets._virtualCamera = firstPerson;
        cameraAssets._dollyCart = cart;
        cameraAssets._gameCamera = camera;

        TouchControls? touch = options.Phone ? TouchControls.Build() : null;

        // Inactive until its references are in: it builds the first scene as it wakes.
        var managerObject = new SceneObject("LevelManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<LevelManager>();
        manager._levelAssets = levelAssets;
        manager._characterAssets = characterAssets;
        manager._cameraAssets = cameraAssets;
        manager._environment = options.Phone ? EnvironmentMode.Mobile : EnvironmentMode.Desktop;
        manager._touchControls = touch;
        managerObject.AddComponent<DesktopSession>()._isRestoringFullscreen = !options.Headless && !options.Fullscreen
            && options.Width == GameOptions.DEFAULT_WIDTH && options.Height == GameOptions.DEFAULT_HEIGHT;
        manager._skipMenuBackdrop = options.Level is not null || options.Challenge is not null;
        managerObject.SetActive(true);

        if (options.Level is int level) LevelStart.Add(level, GameplayType.Level);
        else if (options.Challenge is int challenge) LevelStart.Add(challenge, GameplayType.Challenge);
    }

    // The end shot: in the exit door's frame (+Z into the level), the camera glides from behind the running
    // figure towards the doorway, looking at it.
    private static (SceneObject rig, DollyCart cart) BuildEndShot(Transform parent)
    {
        var rig = new SceneObject("EndLevelCamera", parent);
        var track = new SceneObject("DollyTrack", rig.Transform).AddComponent<DollyTrack>();
        track.PathType = DollyPathType.CatmullRom;
        track.SetWaypoints(
            new Vector3(1.4f, 1.7f, 1.8f),
            new Vector3(0.9f, 1.5f, 0.6f),
            new Vector3(0.3f, 1.35f, -0.8f),
            new Vector3(0.0f, 1.3f, -1.6f));
        var cart = new SceneObject("DollyCart", rig.Transform).AddComponent<DollyCart>();
        cart.Track = track;
        cart.Speed = END_SHOT_SPEED;
        var lookTarget = new SceneObject("Doorway", rig.Transform);
        lookTarget.Transform.LocalPosition = new Vector3(0f, 1.0f, -2.4f);
        var shot = new SceneObject("EndShotCamera", rig.Transform).AddComponent<VirtualCamera>();
        shot.Cart = cart;
        shot.LookAt = lookTarget.Transform;
        shot.FieldOfView = MENU_FIELD_OF_VIEW;
        rig.SetActive(false);
        return (rig, cart);
    }
}
