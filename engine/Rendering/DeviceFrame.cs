using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// The one crossing from our left-handed world (Y up, +Z forward, +X right) into the device's
/// right-handed frame: X is mirrored, and the camera with it, so the picture on screen is the one our
/// world describes. Triangles that face out in our convention (Cross(b - a, c - a) along the normal)
/// reach the screen clockwise, which OpenGL calls back-facing; the device therefore culls
/// <see cref="DeviceCullFace"/> to drop the faces we call back faces.
/// </summary>
public static class DeviceFrame
{
    /// <summary>The mirror itself (its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>The OpenGL face (0 front, 1 back) to cull for one of our <see cref="CullMode"/>s; -1 for none.</summary>
    public static int DeviceCullFace(CullMode mode) => mode switch
    {
        CullMode.Back => 0,
        CullMode.Front => 1,
        _ => -1
    };

    public static Vector3 ToDevice(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Vector3 FromDevice(Vector3 device) => new(-device.X, device.Y, device.Z);

    /// <summary>A world matrix (row vectors: v * M) for the device: local vertices stay as they are, the mirror comes last.</summary>
    public static Matrix4x4 ToDevice(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>The device's view matrix for an eye at <paramref name="position"/> looking along <paramref name="rotation"/>'s +Z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = ToDevice(position);
        var forward = ToDevice(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToDevice(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>OpenGL-style perspective (depth -1..1, eye looking down -Z), row-vector layout.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathX.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far)
        };
        return m;
    }

    /// <summary>OpenGL-style orthographic projection of a view <paramref name="halfHeight"/> units tall each way.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4
        {
            M11 = 1f / halfWidth,
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f
        };
    }
}
