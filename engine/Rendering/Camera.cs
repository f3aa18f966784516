using System.Numerics;
using Morvane.Engine.Cameras;

namespace Morvane.Engine.Rendering;

/// <summary>What a camera clears before the scene is drawn.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth: the background colour fills the screen.</summary>
    SolidColor,
    /// <summary>Depth only: draws over what is already there.</summary>
    DepthOnly,
    Nothing
}

/// <summary>
/// Where the scene is seen from: the object's position and rotation (+Z is the view direction).
/// Screen points are window pixels with the origin at the top left and Y down, the same space as
/// the 2D drawing calls; their Z is the distance in front of the camera (negative: behind it).
/// </summary>
public sealed class Camera : Component, ICameraLens
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 200f;

    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.53f, 0.70f, 0.86f);

    /// <summary>Layers this camera draws (bit i for layer i).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Among several enabled cameras, the highest depth is the main one.</summary>
    public float Depth { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Overrides the screen's aspect (width / height) when positive, for off-screen pictures.</summary>
    public float AspectOverride { get; set; }

    /// <summary>The camera the scene is drawn from: enabled and tagged "MainCamera" first, then any enabled camera; highest depth wins.</summary>
    public static Camera? Main => RenderModule.Find()?.MainCamera;

    /// <summary>Every enabled camera.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderModule.Find()?.Cameras ?? Array.Empty<Camera>();

    public int PixelWidth => Math.Max(1, Runtime.Current.Graphics.Width);
    public int PixelHeight => Math.Max(1, Runtime.Current.Graphics.Height);

    public float Aspect => AspectOverride > 0f ? AspectOverride : (float)PixelWidth / PixelHeight;

    /// <summary>World to the device's eye space (already in the device frame, see <see cref="DeviceFrame"/>).</summary>
    public Matrix4x4 DeviceViewMatrix => DeviceFrame.View(Transform.Position, Transform.Rotation);

    /// <summary>
    /// Drawn after the main camera, from its own pose, over the main picture and in front of everything the main
    /// camera drew: its depth only takes the nearest sliver of the depth range, a depth of its own, so first-person
    /// hands and held things never sink into a wall. Never the main camera itself.
    /// </summary>
    public bool Overlay { get; set; }

    /// <summary>The share of the depth range an overlay camera's picture lives in.</summary>
    public const float OVERLAY_DEPTH_SLICE = 0.01f;

    public Matrix4x4 DeviceProjectionMatrix
    {
        get
        {
            var m = Orthographic
                ? DeviceFrame.Orthographic(OrthographicSize, Aspect, NearClip, FarClip)
                : DeviceFrame.Perspective(FieldOfView, Aspect, NearClip, FarClip);
            return Overlay ? InNearestSlice(m, OVERLAY_DEPTH_SLICE) : m;
        }
    }

    /// <summary>
    /// Squeezes a projection's depth (-1 … 1) into -1 … -1 + 2·<paramref name="slice"/>: z' = slice·z + (slice − 1)·w,
    /// so depth order within the picture is kept and all of it lies in front of a full-range picture.
    /// </summary>
    public static Matrix4x4 InNearestSlice(Matrix4x4 m, float slice)
    {
        float a = slice, b = slice - 1f;
        m.M13 = a * m.M13 + b * m.M14;
        m.M23 = a * m.M23 + b * m.M24;
        m.M33 = a * m.M33 + b * m.M34;
        m.M43 = a * m.M43 + b * m.M44;
        return m;
    }

    /// <summary>Our world straight to clip space: mirror, view, projection.</summary>
    public Matrix4x4 WorldToClipMatrix => DeviceFrame.Mirror * DeviceViewMatrix * DeviceProjectionMatrix;

    public Frustum Frustum => Frustum.FromMatrix(WorldToClipMatrix);

    protected internal override void OnEnable() => RenderModule.Of(Runtime.Current).AddCamera(this);
    protected internal override void OnDisable() => RenderModule.Find()?.RemoveCamera(this);

    /// <summary>Viewport point: X, Y in 0..1 from the top-left corner, Z the distance in front (negative: behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), WorldToClipMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        // Behind the eye the projected X, Y come out mirrored; callers check Z before using them.
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, depth);
    }

    /// <summary>Window pixels (Y down) and the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport X, Y (0..1 from the top left) and distance Z in front of the camera.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        var forward = Transform.Forward;
        // Distance is measured along the view axis from the eye, as WorldToViewportPoint reports it.
        if (Orthographic) return ray.Origin + forward * (viewport.Z - NearClip);
        float along = Vector3.Dot(ray.Direction, forward);
        if (MathF.Abs(along) < 1e-6f) return Transform.Position + forward * viewport.Z;
        return Transform.Position + ray.Direction * (viewport.Z / along);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorld(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the camera through viewport X, Y (0..1 from the top left); it starts on the near plane.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        if (!Matrix4x4.Invert(WorldToClipMatrix, out var inv)) return new Ray(Transform.Position, Transform.Forward);
        float nx = viewport.X * 2f - 1f, ny = 1f - viewport.Y * 2f;
        var a = Unproject(new Vector4(nx, ny, -1f, 1f), inv);
        var b = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
        return new Ray(a, b - a);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    private static Vector3 Unproject(Vector4 clip, in Matrix4x4 inv)
    {
        var p = Vector4.Transform(clip, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
