using System.Numerics;
using Morvane.Engine;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// A fixed flight through a level at eye height: from the spawn point from one placed object to the nearest one
/// not yet seen, looking across the level towards its middle with a slow sway from side to side. Taken from the level file, so it is the same
/// for every loop that flies it.
/// </summary>
public sealed class CameraPath
{
    private const float EYE = 1.5f;
    private const int MAX_WAYPOINTS = 16;
    private readonly List<Vector3> _points;

    private readonly Vector3 _centre;

    private CameraPath(List<Vector3> points)
    {
        _points = points;
        foreach (var p in points) _centre += p / points.Count;
    }

    public int Waypoints => _points.Count;

    public static CameraPath For(LevelKind kind, int index, float fieldOfView)
    {
        var level = LevelCatalog.Load(kind, index).Level;
        var points = new List<Vector3>();
        if (level is null) return new CameraPath(new List<Vector3> { new(0f, EYE, 0f), new(0f, EYE, 4f) });
        var left = new List<Vector3>();
        foreach (var o in level.Objects)
            if (o.Type != "Lamp") left.Add(o.Position + new Vector3(0f, EYE, 0f));
        var at = level.Spawn + new Vector3(0f, EYE, 0f);
        points.Add(at);
        while (left.Count > 0 && points.Count < MAX_WAYPOINTS)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector3.DistanceSquared(left[i], at) < Vector3.DistanceSquared(left[best], at)) best = i;
            // Points on top of each other make no flight; skip them.
            if (Vector3.DistanceSquared(left[best], at) > 0.25f) points.Add(left[best]);
            at = left[best];
            left.RemoveAt(best);
        }
        if (points.Count == 1) points.Add(points[0] + new Vector3(0f, 0f, 4f));
        return new CameraPath(points);
    }

    /// <summary>The pose at frame <paramref name="i"/> of <paramref name="frames"/>.</summary>
    public (Vector3 position, Quaternion rotation) Pose(int i, int frames)
    {
        float t = frames <= 1 ? 0f : (float)i / (frames - 1) * (_points.Count - 1);
        int seg = Math.Min((int)t, _points.Count - 2);
        float f = t - seg;
        var a = _points[seg];
        var b = _points[seg + 1];
        var position = Vector3.Lerp(a, b, f);
        // Across the level towards its middle (more to see than the next wall), along the way when there.
        var d = _centre - position;
        d.Y = 0f;
        if (d.LengthSquared() < 4f) d = b - a;
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg + 35f * MathF.Sin(i * 0.05f);
        return (position, MathX.Euler(5f, yaw, 0f));
    }

    public void Apply(Transform camera, int i, int frames)
    {
        var (p, r) = Pose(i, frames);
        camera.SetPositionAndRotation(p, r);
    }
}
