using System.Numerics;
using Morvane.Engine.Physics;

namespace Morvane.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsKit
{
    public const float DT = Time.FixedDeltaTimeDefault;

    /// <summary>One frame of exactly one fixed step.</summary>
    public static void Step(this Runtime rt, int steps = 1)
    {
        for (int i = 0; i < steps; i++) rt.Tick(DT);
    }

    public static BoxCollider Box(Vector3 center, Vector3 size, string name = "Box", int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = center;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static Rigidbody DynamicBox(Vector3 center, float size = 1f, string name = "Crate", float bounciness = 0f)
    {
        var box = Box(center, new Vector3(size), name);
        box.Bounciness = bounciness;
        return box.SceneObject.AddComponent<Rigidbody>();
    }

    /// <summary>A 40 x 40 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(float thickness = 1f) => Box(new Vector3(0, -thickness / 2f, 0), new Vector3(40, thickness, 40), "Floor");

    /// <summary>A controller standing with its feet at <paramref name="feet"/> (capsule bottom one skin above it).</summary>
    public static CharacterController Controller(Vector3 feet, string name = "Player")
    {
        var o = new SceneObject(name);
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0, 0.9f, 0);
        cc.StepOffset = 0.4f;
        cc.SkinWidth = 0.02f;
        o.Transform.Position = feet + new Vector3(0, cc.SkinWidth, 0);
        return cc;
    }

    /// <summary>Calls <paramref name="action"/> in every FixedUpdate of its object.</summary>
    public static Driver Drive(this Component on, Action action)
    {
        var d = on.SceneObject.AddComponent<Driver>();
        d.Action = action;
        return d;
    }
}

internal sealed class Driver : Component
{
    public Action? Action;
    protected internal override void FixedUpdate() => Action?.Invoke();
}

/// <summary>Writes every contact callback its object receives as "Enter:Other", "Stay:Other", "Exit:Other", "Hit:Other".</summary>
internal sealed class ContactLog : Component, IControllerColliderHitHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("Collide:" + collision.Collider.Name);
        Collisions.Add(collision);
    }

    /// <summary>What the controller's hit reports said, per collider name (the report object itself is reused).</summary>
    public readonly Dictionary<string, (Vector3 Normal, Vector3 Direction, Rigidbody? Body)> Hits = new();

    public void OnControllerColliderHit(ControllerColliderHit hit)
        => Hits[hit.Collider.Name] = (hit.Normal, hit.MoveDirection, hit.Rigidbody);

    /// <summary>Events without the repeated stays, for compact comparisons.</summary>
    public string Summary()
    {
        var list = new List<string>();
        foreach (var e in Events)
            if (list.Count == 0 || list[^1] != e) list.Add(e);
        return string.Join(" ", list);
    }
}
