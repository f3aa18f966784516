namespace Morvane.Engine.Cameras;

/// <summary>
/// Rides a <see cref="DollyTrack"/>: <see cref="Position"/> is the distance along it, advanced by
/// <see cref="Speed"/> per second of game time while the object is active. Stops at the ends unless it loops.
/// </summary>
public sealed class DollyCart : Component
{
    private DollyTrack? _track;
    private float _position;

    public DollyTrack? Track
    {
        get => _track;
        set { _track = value; ApplyPose(); }
    }

    /// <summary>Distance along the track; setting it moves the cart there at once.</summary>
    public float Position
    {
        get => _position;
        set
        {
            _position = value;
            ApplyPose();
        }
    }

    /// <summary>Distance units per second (negative runs backwards).</summary>
    public float Speed { get; set; }

    /// <summary>Wrap round at the ends (a looped track always wraps).</summary>
    public bool Loop { get; set; }

    /// <summary>Face along the track.</summary>
    public bool Orient { get; set; } = true;

    protected internal override void OnEnable() => ApplyPose();

    protected internal override void Update()
    {
        if (_track is null || !_track.IsAlive || Speed == 0f) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Position = _position + Speed * dt;
    }

    private void ApplyPose()
    {
        // An inactive cart takes its place when it is enabled.
        if (_track is null || !_track.IsAlive || !IsActiveAndEnabled) return;
        _position = _track.NormalizeDistance(_position, Loop);
        if (Orient) Transform.SetPositionAndRotation(_track.EvaluatePosition(_position), _track.EvaluateOrientation(_position));
        else Transform.Position = _track.EvaluatePosition(_position);
    }
}
