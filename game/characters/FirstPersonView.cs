using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// What the player sees of itself and how its view moves between physics steps. The hand and what it holds are a
/// view model: on a layer of their own, drawn by an overlay camera on the camera anchor after the world, so they never
/// sink into a wall; the body the others see is on a layer the player's own camera leaves out, so looking down shows
/// the floor, not a slab of shirt. The view is drawn where the eyes are between the last two steps, so a 50 Hz
/// simulation under a faster display glides instead of stepping.
/// </summary>
public sealed class FirstPersonView : Component
{
    /// <summary>The hand, the held weapons and the carried box.</summary>
    public const int VIEW_MODEL_LAYER = 29;
    /// <summary>The player's own body: seen by every camera but the player's.</summary>
    public const int OWN_BODY_LAYER = 30;

    public const float VIEW_MODEL_FIELD_OF_VIEW = GameScene.FIRST_PERSON_FIELD_OF_VIEW;

    // A jump of the eyes larger than this in one step is a teleport (portal, save point): no glide across it.
    private const float _SNAP_DISTANCE = 1.5f;

    public Transform? _cameraTransform;
    public Camera? _viewModelCamera;

    private LevelManager? _levelManager;
    private Vector3 _previousEye, _currentEye;
    private bool _hasSteps;

    /// <summary>Where the eyes are drawn this frame (world), between the last two physics steps.</summary>
    public Vector3 DrawnEyePosition { get; private set; }

    /// <summary>Adds the overlay camera and the component to the player template and sorts its parts onto the two layers.</summary>
    public static FirstPersonView AddTo(SceneObject root)
    {
        var anchor = root.Transform.Find("CameraAnchor") ?? throw new InvalidOperationException("The player template has no camera anchor.");
        var hands = anchor.Find("Hands");
        var model = root.Transform.Find("Model");
        if (hands is not null) SetLayer(hands.SceneObject, VIEW_MODEL_LAYER);
        if (model is not null) SetLayer(model.SceneObject, OWN_BODY_LAYER);

        var cameraObject = new SceneObject("ViewModelCamera", anchor) { Layer = VIEW_MODEL_LAYER };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Overlay = true;
        camera.ClearFlags = CameraClear.DepthOnly;
        camera.CullingMask = 1 << VIEW_MODEL_LAYER;
        camera.FieldOfView = VIEW_MODEL_FIELD_OF_VIEW;
        camera.NearClip = 0.02f;
        camera.FarClip = 6f;
        camera.Depth = 10f;

        var view = root.AddComponent<FirstPersonView>();
        view._cameraTransform = anchor;
        view._viewModelCamera = camera;
        return view;
    }

    /// <summary>Knitted cloth for the sleeve: rows of stitches, a little darker at the cuff.</summary>
    public static Texture SleeveTexture()
    {
        var t = new Texture(16, 16, "Sleeve") { PointFilter = true, Repeat = true };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float v = ((x + (y / 2 % 2)) % 2 == 0 ? 0.94f : 0.84f) - (y % 4 == 3 ? 0.06f : 0f) + Noise(x, y) * 0.05f;
                t.Pixels[y * 16 + x] = Grey(v);
            }
        return t;
    }

    /// <summary>Skin for the fist: soft speckle and the creases of the knuckles.</summary>
    public static Texture FistTexture()
    {
        var t = new Texture(16, 16, "Fist") { PointFilter = true, Repeat = true };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float v = 0.93f + Noise(x, y) * 0.07f;
                if (y == 5 || y == 10) v -= 0.12f;
                if (x % 4 == 0 && y < 5) v -= 0.08f;
                t.Pixels[y * 16 + x] = Grey(v);
            }
        return t;
    }

    private static float Noise(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFF) / 255f;
    }

    private static Color32 Grey(float v)
    {
        byte b = (byte)Math.Clamp((int)(v * 255f), 0, 255);
        return new Color32(b, b, b, 255);
    }

    private static void SetLayer(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }

    /// <summary>The main camera leaves the view model to the overlay and never draws the player's own body.</summary>
    public static int FirstPersonMask(int mask) => mask & ~(1 << VIEW_MODEL_LAYER) & ~(1 << OWN_BODY_LAYER);

    protected override void Awake() => _levelManager = Injector.GetVariable<LevelManager>();

    protected override void Start()
    {
        var main = _levelManager?.CameraAssets?.GameCamera ?? Camera.Main;
        if (main is not null) main.CullingMask = FirstPersonMask(main.CullingMask);
        ApplyFieldOfView();
        ResetSteps();
    }

    /// <summary>
    /// The player's field of view on the first-person rig; the hand keeps its own, so it never stretches. The setting
    /// is the height of the view on a screen wider than tall; on one held upright it is kept across the width instead,
    /// so turning a phone does not narrow the view to a slit.
    /// </summary>
    public void ApplyFieldOfView()
    {
        var rig = _levelManager?.CameraAssets?._virtualCamera;
        var storage = Bound.Find<StorageSystem>();
        float aspect = Runtime.HasCurrent ? (float)Runtime.Current.Graphics.Width / Math.Max(1, Runtime.Current.Graphics.Height) : 1f;
        if (rig is not null && storage is not null) rig.FieldOfView = VerticalFieldOfView(storage.FieldOfView, aspect);
        if (_viewModelCamera is not null) _viewModelCamera.FieldOfView = VerticalFieldOfView(VIEW_MODEL_FIELD_OF_VIEW, aspect);
    }

    /// <summary>The vertical angle that shows <paramref name="degrees"/> across the narrower side of the screen.</summary>
    public static float VerticalFieldOfView(float degrees, float aspect)
    {
        if (aspect >= 1f || aspect <= 0f) return degrees;
        float half = MathF.Atan(MathF.Tan(degrees * MathX.Deg2Rad * 0.5f) / aspect);
        return MathF.Min(2f * half * MathX.Rad2Deg, 120f);
    }

    protected override void OnDisable() => SetFollowOffset(Vector3.Zero);

    protected override void OnDestroy() => SetFollowOffset(Vector3.Zero);

    /// <summary>Forget the steps taken so far (spawned, reloaded, carried through a portal).</summary>
    public void ResetSteps()
    {
        if (_cameraTransform is null) return;
        _previousEye = _currentEye = DrawnEyePosition = _cameraTransform.Position;
        _hasSteps = true;
    }

    /// <summary>Carried by a moving platform: the steps so far move along, so the glide covers the player's own motion only.</summary>
    public void Carry(Vector3 translation)
    {
        _previousEye += translation;
        _currentEye += translation;
    }

    // Runs after the player's own step (it is added to the template after it).
    protected override void FixedUpdate()
    {
        if (_cameraTransform is null) return;
        var eye = _cameraTransform.Position;
        if (!_hasSteps || Vector3.DistanceSquared(eye, _currentEye) > _SNAP_DISTANCE * _SNAP_DISTANCE)
        {
            _previousEye = _currentEye = eye;
            _hasSteps = true;
            return;
        }
        _previousEye = _currentEye;
        _currentEye = eye;
    }

    protected override void LateUpdate()
    {
        if (_cameraTransform is null) return;
        // The window may be resized or turned at any time.
        ApplyFieldOfView();
        var eye = _cameraTransform.Position;
        // Moved outside a step (reload, teleport by a script): start over from here.
        if (Vector3.DistanceSquared(eye, _currentEye) > _SNAP_DISTANCE * _SNAP_DISTANCE) ResetSteps();
        var drawn = Vector3.Lerp(_previousEye, _currentEye, Time.FixedStepFraction);
        // Keep what happened to the eyes since the last step (a look, a reload), glide only the step's own motion.
        drawn += eye - _currentEye;
        DrawnEyePosition = drawn;
        SetFollowOffset(drawn - eye);
    }

    // The first-person rig's offset is in the followed anchor's own axes.
    private void SetFollowOffset(Vector3 world)
    {
        var rig = _levelManager?.CameraAssets?._virtualCamera;
        if (rig is null || _cameraTransform is null) return;
        if (!ReferenceEquals(rig.Follow, _cameraTransform)) return;
        rig.FollowOffset = Vector3.Transform(world, Quaternion.Inverse(_cameraTransform.Rotation));
    }
}
