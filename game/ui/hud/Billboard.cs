/*
 * Keeps a decoration turned along the main camera's forward direction, rather than towards the
 * camera's position, once per LateUpdate.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>Turns a level decoration to face the way the camera looks.</summary>
public sealed class Billboard : Component
{
    private Transform? _transform;
    private Transform? _cameraTransform;

    protected override void Awake()
    {
        _transform = Transform;
        _cameraTransform = Camera.Main?.Transform;
    }

    protected override void LateUpdate()
    {
        if (_transform is null) return;
        // Looks the main camera up again when the cached one's object is gone or when Awake found
        // none.
        if (_cameraTransform is null || !_cameraTransform.SceneObject) _cameraTransform = Camera.Main?.Transform;
        if (_cameraTransform is null) return;
        var forward = _cameraTransform.Forward;
        if (forward.LengthSquared() < 1e-8f) return;
        _transform.LookAt(_transform.Position + forward);
    }
}
