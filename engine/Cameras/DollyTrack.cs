using System.Numerics;

namespace Morvane.Engine.Cameras;

public enum DollyPathType
{
    /// <summary>Straight lines between waypoints.</summary>
    Linear,
    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom
}

/// <summary>
/// A path of waypoints in the track object's local space, measured along its length so that carts
/// move in distance units (metres when the track is not scaled).
/// </summary>
public sealed class DollyTrack : Component
{
    private const int SAMPLES_PER_SEGMENT = 24;

    private Vector3[] _waypoints = Array.Empty<Vector3>();
    private DollyPathType _pathType = DollyPathType.CatmullRom;
    private bool _looped;
    // Arc-length table: distance from the start at evenly spaced curve parameters.
    private float[] _distanceAt = Array.Empty<float>();
    private bool _dirty = true;

    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    public DollyPathType PathType
    {
        get => _pathType;
        set { _pathType = value; _dirty = true; }
    }

    /// <summary>The last waypoint joins the first.</summary>
    public bool Looped
    {
        get => _looped;
        set { _looped = value; _dirty = true; }
    }

    public void SetWaypoints(params Vector3[] localPoints)
    {
        _waypoints = (Vector3[])(localPoints ?? Array.Empty<Vector3>()).Clone();
        _dirty = true;
    }

    /// <summary>Length of the whole path in the track's local units.</summary>
    public float Length
    {
        get
        {
            Rebuild();
            return _distanceAt.Length == 0 ? 0f : _distanceAt[^1];
        }
    }

    /// <summary>A distance wrapped onto a looped track, or clamped to 0 … <see cref="Length"/>.</summary>
    public float NormalizeDistance(float distance, bool wrap)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        if (wrap || _looped)
        {
            distance %= length;
            return distance < 0f ? distance + length : distance;
        }
        return Math.Clamp(distance, 0f, length);
    }

    public Vector3 EvaluateLocalPosition(float distance) => PointAt(ParameterAt(distance));

    /// <summary>World position at <paramref name="distance"/> along the track.</summary>
    public Vector3 EvaluatePosition(float distance) => Transform.TransformPoint(EvaluateLocalPosition(distance));

    /// <summary>World direction of travel at <paramref name="distance"/> (unit length; the track's forward when it has no direction).</summary>
    public Vector3 EvaluateTangent(float distance)
    {
        var local = TangentAt(ParameterAt(distance));
        if (local.LengthSquared() < 1e-12f) return Transform.Forward;
        var world = Transform.TransformVector(local);
        return world.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(world);
    }

    /// <summary>Looking along the track with the track's up.</summary>
    public Quaternion EvaluateOrientation(float distance) => MathX.LookRotation(EvaluateTangent(distance), Transform.Up);

    private int SegmentCount => _waypoints.Length < 2 ? 0 : _looped ? _waypoints.Length : _waypoints.Length - 1;

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        int segments = SegmentCount;
        if (segments == 0)
        {
            _distanceAt = Array.Empty<float>();
            return;
        }
        int per = _pathType == DollyPathType.Linear ? 1 : SAMPLES_PER_SEGMENT;
        int samples = segments * per;
        _distanceAt = new float[samples + 1];
        var prev = PointAt(0f);
        for (int i = 1; i <= samples; i++)
        {
            var p = PointAt((float)i / per);
            _distanceAt[i] = _distanceAt[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    /// <summary>Curve parameter (segment index plus fraction) at a distance along the path.</summary>
    private float ParameterAt(float distance)
    {
        Rebuild();
        int n = _distanceAt.Length;
        if (n < 2) return 0f;
        distance = NormalizeDistance(distance, false);
        int lo = 0, hi = n - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_distanceAt[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        float span = _distanceAt[lo + 1] - _distanceAt[lo];
        float f = span <= 0f ? 0f : (distance - _distanceAt[lo]) / span;
        int per = _pathType == DollyPathType.Linear ? 1 : SAMPLES_PER_SEGMENT;
        return (lo + f) / per;
    }

    private void Segment(float u, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out float t)
    {
        int segments = SegmentCount;
        int seg = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        t = MathX.Clamp01(u - seg);
        int n = _waypoints.Length;
        p1 = _waypoints[seg];
        p2 = _waypoints[(seg + 1) % n];
        if (_looped)
        {
            p0 = _waypoints[(seg - 1 + n) % n];
            p3 = _waypoints[(seg + 2) % n];
        }
        else
        {
            // Open ends continue straight on, so the curve leaves the first point towards the second.
            p0 = seg > 0 ? _waypoints[seg - 1] : 2f * p1 - p2;
            p3 = seg + 2 < n ? _waypoints[seg + 2] : 2f * p2 - p1;
        }
    }

    private Vector3 PointAt(float u)
    {
        if (_waypoints.Length == 0) return Vector3.Zero;
        if (_waypoints.Length == 1) return _waypoints[0];
        Segment(u, out var p0, out var p1, out var p2, out var p3, out float t);
        if (_pathType == DollyPathType.Linear) return Vector3.Lerp(p1, p2, t);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 TangentAt(float u)
    {
        if (_waypoints.Length < 2) return Vector3.Zero;
        Segment(u, out var p0, out var p1, out var p2, out var p3, out float t);
        if (_pathType == DollyPathType.Linear) return p2 - p1;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }

    protected internal override void OnCloned() => _dirty = true;
}
