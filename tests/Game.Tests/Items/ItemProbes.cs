using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game.Tests.Items;

/// <summary>An aimable thing that answers as told and writes down what the player did to it.</summary>
internal sealed class InteractableProbe : Component, IInteractable
{
    public InteractState Answer = InteractState.Take;
    public InteractState? AnswerWithCrossbow;
    public readonly List<string> Calls = new();

    public InteractState Select(WeaponState weaponState)
    {
        Calls.Add("Select " + weaponState);
        return weaponState == WeaponState.Crossbow && AnswerWithCrossbow is { } a ? a : Answer;
    }

    public void Deselect() => Calls.Add("Deselect");

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => Calls.Add("Interact " + flag);
}

/// <summary>Something hurtable standing in for an enemy: counts body and head damage.</summary>
internal sealed class DamageProbe : Component, IDamagable
{
    public int Body, Head;

    public void Damage(bool isHead, Shake shake)
    {
        if (isHead) Head++;
        else Body++;
    }
}

internal static class ItemBeds
{
    /// <summary>A box collider with a tag and layer at <paramref name="center"/>, optionally carrying T.</summary>
    public static SceneObject Target(Vector3 center, string tag, int layer = (int)Layers.Item, float size = 0.4f, Transform? parent = null)
    {
        var o = new SceneObject(tag + "Target", parent) { Tag = tag, Layer = layer };
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return o;
    }

    /// <summary>An enemy stand-in: a body tagged "Enemy" with a head child tagged "Head", the damage counted on the body.</summary>
    public static (DamageProbe enemy, Collider body, Collider head) Enemy(Vector3 at)
    {
        var body = Target(at, Tags.ENEMY, (int)Layers.Enemy, 0.6f);
        var probe = body.AddComponent<DamageProbe>();
        var head = Target(at + new Vector3(0f, 0.6f, 0f), Tags.HEAD, (int)Layers.Enemy, 0.3f, body.Transform);
        return (probe, body.GetComponent<BoxCollider>()!, head.GetComponent<BoxCollider>()!);
    }
}
