/*
 * Checks which trigger events reach the listeners on both sides of a pair. Each test starts a
 * Runtime, places colliders and ContactLog components, advances the simulation with Step, and
 * compares what the logs heard. Events arise only while stepping, so a change made between steps
 * shows up in the log after the next Step. Enter comes on the first step of an overlap and Stay
 * from the second, which is why the tests allow at least two steps before they expect both.
 */
using System.Numerics;
using Morvane.Engine.Physics;
using static Morvane.Engine.Tests.Physics.PhysicsKit;

namespace Morvane.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Well clear of the zone, which spans -1 to 1 on each axis; a 0.5 wide probe here starts at x
    /// = 4.75.
    /// </summary>
    private static readonly Vector3 OUTSIDE = new(5, 0, 0);

    /// <summary>
    /// A trigger "Zone" at the origin and a small kinematic "Probe". Each case runs: setup, two steps, first action,
    /// three steps, second action, three steps; both objects log what they hear (repeated stays folded).
    /// </summary>
    [Theory]
    [InlineData("passes through", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    [InlineData("spawns inside", "Enter:Probe Stay:Probe", "Enter:Zone Stay:Zone")]
    [InlineData("trigger enabled around it", "Enter:Probe Stay:Probe", "Enter:Zone Stay:Zone")]
    [InlineData("trigger moved onto it and away", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    [InlineData("teleported away", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    [InlineData("deactivated", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone")]
    [InlineData("collider disabled", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    [InlineData("destroyed", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone")]
    [InlineData("trigger disabled", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    [InlineData("trigger collider destroyed", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    [InlineData("trigger object destroyed", "Enter:Probe Stay:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    [InlineData("static collider", "", "")]
    [InlineData("moved onto a layer that touches it", "Enter:Probe Stay:Probe", "Enter:Zone Stay:Zone")]
    [InlineData("shrunk out of reach in place", "Enter:Probe Stay:Probe Exit:Probe", "Enter:Zone Stay:Zone Exit:Zone")]
    public void ReportsEnterStayAndExitInEveryCase(string scenario, string zoneHears, string probeHears)
    {
        using var rt = new Runtime();
        var zone = Box(Vector3.Zero, new Vector3(2), "Zone", trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        ContactLog? probeLog = null;
        BoxCollider? probe = null;

        // Assigns the outer probe and probeLog, so actions built before the probe exists can still
        // use them when they run. "spawns inside" relies on this by calling it only as the first
        // action.
        BoxCollider MakeProbe(Vector3 at, bool moving = true)
        {
            probe = Box(at, new Vector3(0.5f), "Probe");
            // The zone has no Rigidbody, so this one is the only body in the pair. Without it
            // neither side hears anything, which is what "static collider" expects.
            if (moving) probe.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
            probeLog = probe.SceneObject.AddComponent<ContactLog>();
            return probe;
        }

        // Empty defaults let a case set one action or none and still run the same eight steps.
        Action first = () => { };
        Action second = () => { };
        switch (scenario)
        {
            case "passes through":
                MakeProbe(OUTSIDE);
                first = () => probe!.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
                second = () => probe!.GetComponent<Rigidbody>()!.MovePosition(OUTSIDE);
                break;
            case "spawns inside":
                // The probe spans x = 0.25 to 0.75, wholly inside the zone, and nothing moves it
                // later, so no Exit is expected.
                first = () => MakeProbe(new Vector3(0.5f, 0, 0));
                break;
            case "trigger enabled around it":
                // Switched off before the probe exists, so the overlap is already there when the
                // first action enables the zone. Enter must come without any movement.
                zone.Enabled = false;
                MakeProbe(Vector3.Zero);
                first = () => zone.Enabled = true;
                break;
            case "trigger moved onto it and away":
                MakeProbe(OUTSIDE);
                // Here the zone moves through its Transform and the probe stays still; the pair
                // must be found and lost just the same.
                first = () => zone.Transform.Position = OUTSIDE;
                second = () => zone.Transform.Position = Vector3.Zero;
                break;
            case "teleported away":
                MakeProbe(Vector3.Zero);
                // Sets the Transform directly, unlike MovePosition in "passes through", and the
                // jump must still end in an Exit.
                second = () => probe!.Transform.Position = new Vector3(20, 0, 0);
                break;
            case "deactivated":
                MakeProbe(Vector3.Zero);
                // The probe's log sits on the object that goes inactive, so only the zone hears
                // the Exit. Disabling just the collider, as in the next case, leaves the object
                // active and both sides hear it.
                second = () => probe!.SceneObject.SetActive(false);
                break;
            case "collider disabled":
                MakeProbe(Vector3.Zero);
                second = () => probe!.Enabled = false;
                break;
            case "destroyed":
                MakeProbe(Vector3.Zero);
                // The probe's log is destroyed with its object and gets no Exit. What it heard
                // earlier can still be read through the reference held in probeLog.
                second = () => EngineObject.Destroy(probe!.SceneObject);
                break;
            case "trigger disabled":
                MakeProbe(Vector3.Zero);
                second = () => zone.Enabled = false;
                break;
            case "trigger collider destroyed":
                MakeProbe(Vector3.Zero);
                // Only the collider goes. The zone's object and its log live on, so both sides
                // hear the Exit, whereas destroying the whole object below leaves only the probe
                // to hear it.
                second = () => EngineObject.Destroy(zone);
                break;
            case "trigger object destroyed":
                MakeProbe(Vector3.Zero);
                second = () => EngineObject.Destroy(zone.SceneObject);
                break;
            case "static collider":
                MakeProbe(Vector3.Zero, moving: false);
                break;
            case "moved onto a layer that touches it":
                // The pair is barred before the first step although the boxes overlap. Moving the
                // probe from layer 5 to layer 0 lifts the bar, and Enter follows without movement.
                PhysicsSettings.SetLayerCollision(0, 5, false);
                MakeProbe(Vector3.Zero).SceneObject.Layer = 5;
                first = () => probe!.SceneObject.Layer = 0;
                break;
            // Neither body moves: a ball off the zone's corner shrinks until it clears the corner but not its box.
            case "shrunk out of reach in place":
                // The box is disabled so that only the ball can touch the zone.
                MakeProbe(new Vector3(1.3f, 1.3f, 0)).Enabled = false;
                var ball = probe!.SceneObject.AddComponent<SphereCollider>();
                ball.Radius = 0.5f;
                // The ball's centre is 0.3 past the corner (1, 1) on two axes, about 0.424 away.
                // Radius 0.5 reaches it and 0.4 does not, yet the ball's bounding box still starts
                // at 0.9, inside the zone. A test on bounds alone would miss this Exit.
                second = () => ball.Radius = 0.4f;
                break;
            default:
                throw new ArgumentException(scenario);
        }

        rt.Step(2);
        first();
        rt.Step(3);
        second();
        rt.Step(3);

        // Whole summaries are compared, so a missing, extra or misplaced event fails the case.
        Assert.Equal(zoneHears, zoneLog.Summary());
        Assert.Equal(probeHears, probeLog?.Summary() ?? "");
    }

    [Fact]
    public void A_listener_added_while_a_pair_stays_hears_it_from_the_next_step()
    {
        using var rt = new Runtime();
        var zone = Box(Vector3.Zero, new Vector3(2), "Zone", trigger: true);
        var probe = Box(Vector3.Zero, new Vector3(0.5f), "Probe");
        probe.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // Enter and the first Stay pass before the log exists. It must not be told of the Enter
        // afterwards, so its summary starts with Stay.
        rt.Step(2);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        rt.Step(2);
        EngineObject.Destroy(probe.SceneObject);
        // One step is enough to report the Exit, and the destroyed probe is still named in it.
        rt.Step(1);
        Assert.Equal("Stay:Probe Exit:Probe", log.Summary());
    }

    [Fact]
    public void LayerMatrixAndIgnoredPairsSilenceTriggers()
    {
        using var rt = new Runtime();
        var zone = Box(Vector3.Zero, new Vector3(2), "Zone", layer: 3, trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var a = DynamicBox(Vector3.Zero, 0.5f, "A");
        // Without gravity both dynamic boxes stay inside the zone for the three steps, so silence
        // can't come from their falling out.
        a.UseGravity = false;
        a.SceneObject.Layer = 4;
        var b = DynamicBox(new Vector3(0.6f, 0, 0), 0.5f, "B");
        b.UseGravity = false;
        // Two separate ways to silence a pair: the layer matrix stops A on layer 4, while B, left
        // off that layer, is stopped by the ignored collider pair.
        PhysicsSettings.SetLayerCollision(3, 4, false);
        // The full name is needed because plain Physics binds to this test namespace, not to the
        // class.
        Morvane.Engine.Physics.Physics.IgnoreCollision(zone, b.GetComponent<Collider>()!);
        rt.Step(3);
        Assert.Equal("", log.Summary());

        // Both allowed again: they enter on the next step.
        PhysicsSettings.SetLayerCollision(3, 4, true);
        Morvane.Engine.Physics.Physics.IgnoreCollision(zone, b.GetComponent<Collider>()!, false);
        rt.Step(1);
        // Contains is used because the order of the two Enters is not part of the rule.
        Assert.Contains("Enter:A", log.Events);
        Assert.Contains("Enter:B", log.Events);
    }

    [Fact]
    public void ChildCollidersOfARigidBodyReportToTheBodysObjectToo()
    {
        using var rt = new Runtime();
        var zone = Box(Vector3.Zero, new Vector3(2), "Zone", trigger: true);
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 0, 0);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var rootLog = root.AddComponent<ContactLog>();
        // The wheel has the collider but no Rigidbody, and the root has the Rigidbody but no
        // collider. The ball spans x = 0.2 to 0.8, inside the zone, and each event must reach both
        // objects.
        var wheel = new SceneObject("Wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.3f;
        var wheelLog = wheel.AddComponent<ContactLog>();
        rt.Step(2);

        Assert.Equal("Enter:Zone Stay:Zone", wheelLog.Summary());
        Assert.Equal("Enter:Zone Stay:Zone", rootLog.Summary());
        Assert.Same(root.GetComponent<Rigidbody>(), wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Triggers_of_clones_of_one_template_each_hear_only_what_enters_them()
    {
        using var rt = new Runtime();
        var template = SceneObject.CreateTemplate("Zone");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        template.AddComponent<ContactLog>();
        var left = SceneObject.Instantiate(template, new Vector3(-3, 0, 0), Quaternion.Identity);
        var right = SceneObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // The clones' colliders need ids of their own; with a shared id the two triggers could not
        // be told apart by it.
        Assert.NotEqual(left.GetComponent<BoxCollider>()!.InstanceId, right.GetComponent<BoxCollider>()!.InstanceId);

        var probe = Box(new Vector3(-3, 0, 0), new Vector3(0.5f), "Probe");
        var body = probe.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        rt.Step(2);
        // The probe goes from the left clone to the right one. Left must get an Exit and right an
        // Enter, with neither logging the other's events.
        body.MovePosition(new Vector3(3, 0, 0));
        rt.Step(3);

        Assert.Equal("Enter:Probe Stay:Probe Exit:Probe", left.GetComponent<ContactLog>()!.Summary());
        Assert.Equal("Enter:Probe Stay:Probe", right.GetComponent<ContactLog>()!.Summary());
    }
}
