using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>A save point: the player walking through it re-enters here after a defeat. The last one touched wins.</summary>
public sealed class SaveItem : Component
{
    private Transform? _transform;
    private CharacterAssets? _characterAssets;

    protected override void Awake() => _transform = Transform;

    /// <summary>Called by the level when it is set up, once the player exists.</summary>
    public void Initialize() => _characterAssets = Injector.GetVariable<CharacterAssets>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.NOOB) || _transform is null) return;
        _characterAssets?.Save(_transform);
    }
}
