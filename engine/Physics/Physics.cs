using System.Numerics;

namespace Morvane.Engine.Physics;

/// <summary>Whether a query sees triggers.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsSettings.QueriesHitTriggers"/> (on by default).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2
}

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
}

/// <summary>
/// Queries against the physics world of the current runtime. Layer masks have bit n set for layer n; triggers
/// are seen unless the query or <see cref="PhysicsSettings.QueriesHitTriggers"/> says otherwise.
/// Queries see colliders as of the last physics step or <see cref="SyncTransforms"/>.
/// </summary>
public static class Physics
{
    public const int ALL_LAYERS = -1;

    private static PhysicsModule M => PhysicsModule.Current;

    /// <summary>World gravity in m/s²; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => M.Gravity;
        set => M.Gravity = value;
    }

    /// <summary>Pushes every moved transform to physics now (after a teleport, before a query).</summary>
    public static void SyncTransforms() => M.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => M.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray, at most <paramref name="maxDistance"/> away. Colliders containing the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => M.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => M.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first (allocates; see <see cref="RaycastNonAlloc"/>).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[64];
        int n = M.RaycastAll(origin, direction, buffer, maxDistance, layerMask, triggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>The nearest hits along the ray, sorted, into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => M.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => M.OverlapSphere(position, radius, null, layerMask, triggers) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => M.OverlapBox(center, halfExtents, orientation, null, layerMask, triggers) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => CheckBox(center, halfExtents, Quaternion.Identity, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[256];
        int n = M.OverlapSphere(position, radius, buffer, layerMask, triggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => results.Length == 0 ? 0 : M.OverlapSphere(position, radius, results, layerMask, triggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[256];
        int n = M.OverlapBox(center, halfExtents, orientation, buffer, layerMask, triggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = ALL_LAYERS,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => results.Length == 0 ? 0 : M.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    /// <summary>Stops (or restores) contacts and trigger reports between two particular colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => M.SetIgnoreCollision(a, b, ignore);
}

/// <summary>World-wide physics settings of the current runtime: the layer collision matrix and query defaults.</summary>
public static class PhysicsSettings
{
    private static PhysicsModule M => PhysicsModule.Current;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (and report triggers). Everything touches by default.</summary>
    public static void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= LayerMask.LAYER_COUNT || (uint)b >= LayerMask.LAYER_COUNT)
            throw new ArgumentOutOfRangeException(nameof(a), $"Layers must be 0..31, got {a} and {b}.");
        var m = M.LayerCollisions;
        M.CollidersChanged();
        if (collide)
        {
            m[a] |= 1u << b;
            m[b] |= 1u << a;
        }
        else
        {
            m[a] &= ~(1u << b);
            m[b] &= ~(1u << a);
        }
    }

    public static bool GetLayerCollision(int a, int b) => M.LayersCollide(a, b);

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public static LayerMask GetCollisionMask(int layer)
        => (uint)layer < LayerMask.LAYER_COUNT ? new LayerMask((int)M.LayerCollisions[layer]) : LayerMask.Nothing;

    /// <summary>Default for queries given <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers
    {
        get => M.QueriesHitTriggers;
        set => M.QueriesHitTriggers = value;
    }

    /// <summary>Solver substeps per physics step.</summary>
    public static int Substeps
    {
        get => M.Substeps;
        set => M.Substeps = value;
    }
}
