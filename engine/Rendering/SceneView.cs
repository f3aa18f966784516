using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>What the device needs to draw a frame of the scene.</summary>
public struct SceneView
{
    /// <summary>Already in the device frame (<see cref="DeviceFrame"/>), row vectors.</summary>
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    /// <summary>World frame.</summary>
    public Vector3 CameraPosition;
    public CameraClear Clear;
    public Color Background;
    public Lighting Lighting;
}
