using System.Numerics;

namespace Morvane.Engine.Cameras;

/// <summary>What the brain drives besides the pose: the rendering camera implements it.</summary>
public interface ICameraLens
{
    float FieldOfView { get; set; }
}

/// <summary>
/// Sits on the object of the rendering camera and, after LateUpdate, copies the pose (and field of view)
/// of the live <see cref="VirtualCamera"/>, blending over <see cref="DefaultBlend"/> seconds when the live one changes.
/// </summary>
public sealed class CameraBrain : Component
{
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blendElapsed;
    private float _blendDuration;
    private ICameraLens? _lens;
    internal int ModuleSlot = -1;

    /// <summary>Seconds to blend from one live camera to the next; 0 cuts.</summary>
    public float DefaultBlend { get; set; }

    /// <summary>Blend on real time (during the pause too).</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => _blendDuration > 0f;

    public float FieldOfView { get; private set; } = 60f;

    internal void Apply(VirtualCamera? live)
    {
        if (live is null)
        {
            ActiveCamera = null;
            _blendDuration = 0f;
            return;
        }
        var t = Transform;
        if (!ReferenceEquals(live, ActiveCamera))
        {
            bool blend = ActiveCamera is not null && DefaultBlend > 0f;
            ActiveCamera = live;
            _blendDuration = blend ? DefaultBlend : 0f;
            _blendElapsed = 0f;
            _fromPosition = t.Position;
            _fromRotation = t.Rotation;
            _fromFov = FieldOfView;
        }
        var target = live.Transform;
        var pos = target.Position;
        var rot = target.Rotation;
        float fov = live.FieldOfView;
        if (_blendDuration > 0f)
        {
            _blendElapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float w = MathX.SmoothStep(0f, 1f, _blendElapsed / _blendDuration);
            if (_blendElapsed >= _blendDuration) _blendDuration = 0f;
            else
            {
                pos = Vector3.Lerp(_fromPosition, pos, w);
                rot = Quaternion.Slerp(_fromRotation, rot, w);
                fov = MathX.LerpUnclamped(_fromFov, fov, w);
            }
        }
        t.SetPositionAndRotation(pos, rot);
        FieldOfView = fov;
        if (_lens is null || !((Component)_lens).IsAlive) _lens = GetComponent<ICameraLens>();
        if (_lens is not null) _lens.FieldOfView = fov;
    }

    protected internal override void OnEnable() => Runtime.Current.GetModule<CameraRigModule>().Register(this);

    protected internal override void OnDisable()
    {
        Runtime.Current.FindModule<CameraRigModule>()?.Unregister(this);
        ActiveCamera = null;
    }

    protected internal override void OnCloned()
    {
        ModuleSlot = -1;
        ActiveCamera = null;
        _lens = null;
    }
}
