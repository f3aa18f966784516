using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Cameras;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// Switches between the menu camera, the first-person camera and the end-of-level shot; when the shot's cart has
/// travelled far enough it asks for the interstitial that leads to the next level.
/// </summary>
public sealed class CameraAssets : Component, IAssets
{
    public enum State { Noob = 0, End = 1, Exit = 2 }

    private const float _DISTANCE = 3.0f;
    private static readonly Vector3 _LOCAL_POSITION = new(0.8f, 0.0f, 2.4f);

    public SceneObject? _menuLevelCamera;
    public SceneObject? _noobCharacterCamera;
    public SceneObject? _endLevelCamera;
    public VirtualCamera? _virtualCamera;
    public DollyCart? _dollyCart;
    private LevelManager? _levelManager;
    private Transform? _endLevelCameraTransform;
    private State _state;
    private int _levelIndex;
    private Action? _interstitialCompletedHandler;
    private MenuCameraPoint? _menuMark;

    /// <summary>The rendering camera; the gameplay screen projects hit marks with it.</summary>
    public Camera? _gameCamera;

    public Camera? GameCamera => _gameCamera;
    public State CurrentState => _state;
    public DollyCart? DollyCart => _dollyCart;

    protected override void Awake()
    {
        _endLevelCameraTransform = _endLevelCamera?.Transform;
        _interstitialCompletedHandler = HandleInterstitialCompleted;
    }

    public void Create(int levelIndex, GameplayType gameplayType)
    {
        _levelIndex = levelIndex;
        bool menu = levelIndex == Indexes.MENU_LEVEL;
        _menuLevelCamera?.SetActive(menu);
        _noobCharacterCamera?.SetActive(!menu);
        _endLevelCamera?.SetActive(false);
        _state = State.Noob;
    }

    /// <summary>Points the rigs at the new level: the player's eyes, and the exit door for the end shot.</summary>
    public void Setup(LevelManager levelManager, NoobCharacter? noobCharacter, Transform? doorTransform)
    {
        _levelManager = levelManager;
        if (_levelIndex == Indexes.MENU_LEVEL)
        {
            PlaceMenuCamera(levelManager);
            return;
        }
        if (_virtualCamera is not null) _virtualCamera.Follow = noobCharacter?.GetCameraTransform();
        if (_dollyCart is not null) _dollyCart.Position = 0f;
        if (_endLevelCameraTransform is not null && doorTransform is not null)
            _endLevelCameraTransform.SetPositionAndRotation(doorTransform.TransformPoint(_LOCAL_POSITION), doorTransform.Rotation);
    }

    // The backdrop says where it is seen from; without a mark the rig keeps its own pose.
    private void PlaceMenuCamera(LevelManager levelManager)
    {
        var level = levelManager.LevelAssets?.Level;
        var mark = level is null ? null : level.GetComponentInChildren<MenuCameraPoint>();
        _menuMark = mark;
        if (mark is null || _menuLevelCamera is null) return;
        AimMenuCamera();
    }

    // The window may turn or change shape while the menu shows: the figure keeps its place beside the buttons.
    private void AimMenuCamera()
    {
        if (_menuMark is null || _menuLevelCamera is null) return;
        float fov = _menuLevelCamera.GetComponent<VirtualCamera>()?.FieldOfView ?? 60f;
        float aspect = _gameCamera is not null ? _gameCamera.Aspect : 16f / 9f;
        _menuLevelCamera.Transform.SetPositionAndRotation(_menuMark.Transform.Position, _menuMark.Aim(fov, aspect));
    }

    public void EndLevel()
    {
        _noobCharacterCamera?.SetActive(false);
        _endLevelCamera?.SetActive(true);
        _state = State.End;
    }

    public void Clear() { }

    protected override void Update()
    {
        if (_levelIndex == Indexes.MENU_LEVEL && _menuMark) AimMenuCamera();
        if (_state != State.End || _dollyCart is null || _dollyCart.Position < _DISTANCE) return;
        // Once: the cart stays past the mark for as long as the advertisement takes.
        _state = State.Exit;
        _levelManager?.ShowInterstitial(_interstitialCompletedHandler);
    }

    private void HandleInterstitialCompleted()
    {
        if (_levelManager is null) return;
        if (_levelManager.GameplayType == GameplayType.Challenge) _levelManager.SetNextLevel(true, MetricaTargets.CHALLENGE_COMPLETE);
        else _levelManager.SetNextLevel(true, MetricaTargets.COMPLETE);
    }
}
