using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// The trigger on a moving platform that carries what stands on it: the player's feet and metal boxes. The platform
/// tells it of each physics step before the step runs: boxes ride that step with the platform's body, and once the
/// step has moved the platform the player is handed exactly the distance the trigger travelled.
/// </summary>
public sealed class PlatformCollider : Component
{
    public Transform? _transform;
    private NoobCharacter? _noobCharacter;
    private readonly List<MetalBoxItem> _metalBoxItems = new();
    private Vector3 _prevPosition;
    private Vector3 _newPosition;

    public NoobCharacter? NoobCharacter => _noobCharacter;
    public int MetalBoxCount => _metalBoxItems.Count;

    protected override void Awake()
    {
        _transform ??= Transform;
        _prevPosition = _newPosition = _transform.Position;
    }

    /// <summary>The platform is about to move by <paramref name="displacement"/> in this physics step.</summary>
    public void BeginStep(Vector3 displacement)
    {
        _prevPosition = (_transform ?? Transform).Position;
        if (displacement == Vector3.Zero) return;
        for (int i = _metalBoxItems.Count - 1; i >= 0; i--)
        {
            var box = _metalBoxItems[i];
            if (box == null) _metalBoxItems.RemoveAt(i);
            else box.MovePlatform(displacement);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var t = _transform ?? Transform;
        if (_noobCharacter is null && _metalBoxItems.Count == 0) _prevPosition = _newPosition = t.Position;
        if (other.Tag == Tags.NOOB_LEGS)
        {
            _noobCharacter = other.GetComponentInParent<NoobCharacter>();
            return;
        }
        if (other.Tag == Tags.BOX && other.GetComponentInParent<MetalBoxItem>() is { } box && !_metalBoxItems.Contains(box))
        {
            box.SetPlatform(this);
            _metalBoxItems.Add(box);
        }
    }

    // After the physics step: the platform has moved, the player follows by the same distance.
    protected override void OnTriggerStay(Collider other)
    {
        if (_noobCharacter is null || other.Tag != Tags.NOOB_LEGS) return;
        _newPosition = (_transform ?? Transform).Position;
        var translation = _newPosition - _prevPosition;
        _prevPosition = _newPosition;
        if (translation != Vector3.Zero && !_noobCharacter.IsDeath) _noobCharacter.MovePlatform(translation);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == Tags.NOOB_LEGS)
        {
            if (_noobCharacter is not null && ReferenceEquals(other.GetComponentInParent<NoobCharacter>(), _noobCharacter)) _noobCharacter = null;
            return;
        }
        if (other.Tag == Tags.BOX && other.GetComponentInParent<MetalBoxItem>() is { } box) _metalBoxItems.Remove(box);
    }

    /// <summary>A box taken into the player's hands is no longer carried.</summary>
    public void RemoveMetalBoxItem(MetalBoxItem metalBoxItem) => _metalBoxItems.Remove(metalBoxItem);
}
