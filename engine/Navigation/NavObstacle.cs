using System.Numerics;

namespace Morvane.Engine.Navigation;

/// <summary>
/// A box that agents must walk around while it is enabled; disabling it frees the way again.
/// It follows its object: moving it re-blocks the cells it now covers.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private List<int> _blocked = new();
    private List<int> _scratch = new();
    private NavSurface? _blockedOn;
    private int _transformVersion = int.MinValue;
    internal int ModuleSlot = -1;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; _transformVersion = int.MinValue; }
    }

    /// <summary>Size of the box in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); _transformVersion = int.MinValue; }
    }

    public NavBox WorldBounds => NavBox.FromTransform(Transform, _center, _size);

    /// <summary>Brings the blocked cells up to date with the object's pose and the current surface.</summary>
    internal void Refresh(NavSurface? surface)
    {
        if (ReferenceEquals(surface, _blockedOn) && Transform.Version == _transformVersion) return;
        _transformVersion = Transform.Version;
        if (surface is null)
        {
            Release();
            return;
        }
        surface.CollectBlocked(WorldBounds, _scratch);
        if (ReferenceEquals(surface, _blockedOn) && SameNodes(_scratch, _blocked)) return;
        Release();
        (_blocked, _scratch) = (_scratch, _blocked);
        _blockedOn = surface;
        surface.ChangeBlocked(_blocked, +1);
    }

    /// <summary>Frees every cell this obstacle blocks.</summary>
    internal void Release()
    {
        _blockedOn?.ChangeBlocked(_blocked, -1);
        _blocked.Clear();
        _blockedOn = null;
        _transformVersion = int.MinValue;
    }

    private static bool SameNodes(List<int> a, List<int> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    protected internal override void OnEnable()
    {
        var module = Runtime.Current.GetModule<NavigationModule>();
        module.Register(this);
        Refresh(module.Surface);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.FindModule<NavigationModule>()?.Unregister(this);
        Release();
    }

    protected internal override void OnCloned()
    {
        _blocked = new List<int>();
        _scratch = new List<int>();
        _blockedOn = null;
        _transformVersion = int.MinValue;
        ModuleSlot = -1;
    }
}
