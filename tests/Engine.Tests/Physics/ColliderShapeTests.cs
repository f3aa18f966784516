/*
 * Checks that collider settings end up as the right geometry, using queries only and no simulation
 * steps. One test builds a single shape per case and compares the distance at which a ray meets
 * it; the other feeds a hull with flat points and expects a log message and no shape in the world.
 * Both query straight after the setup, so settings changed after AddComponent have to count at
 * once.
 */
using System.Numerics;
using Morvane.Engine.Physics;
using P = Morvane.Engine.Physics.Physics;

namespace Morvane.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>A ray down the -X axis from x = 10 meets each shape, placed at the origin, where its surface should be.</summary>
    [Theory]
    [InlineData("box scaled", 10f - 1.5f)]         // size 1, scale 3
    [InlineData("box centred off", 10f - 2.5f)]    // size 1 centred at x 2
    [InlineData("sphere scaled", 10f - 1f)]        // radius 0.5, scale 2
    [InlineData("capsule along x", 10f - 1.5f)]    // height 3 lying along X
    [InlineData("capsule upright", 10f - 0.5f)]    // height 3 standing: only the radius faces the ray
    [InlineData("hull wedge", 10f - 1f)]           // wedge whose tall face is at x 1
    public void ShapesSitWhereTheirSettingsPutThem(string kind, float distance)
    {
        using var rt = new Runtime();
        var o = new SceneObject(kind);
        switch (kind)
        {
            case "box scaled":
                // Sizes and radii left unset keep their defaults, which the expected distances
                // rely on: a default edge of 1 scaled by 3 puts the face at x 1.5.
                o.AddComponent<BoxCollider>();
                o.Transform.LocalScale = new Vector3(3);
                break;
            case "box centred off":
                o.AddComponent<BoxCollider>().Center = new Vector3(2, 0, 0);
                break;
            case "sphere scaled":
                o.AddComponent<SphereCollider>();
                o.Transform.LocalScale = new Vector3(2);
                break;
            case "capsule along x":
            case "capsule upright":
                // Height includes the round ends, so lying along X the tip is at 1.5, half of 3.
                var c = o.AddComponent<CapsuleCollider>();
                c.Height = 3f;
                c.Direction = kind == "capsule upright" ? CapsuleDirection.Y : CapsuleDirection.X;
                break;
            case "hull wedge":
                // The four low points form the base and the two high ones raise an edge at x 1.
                // The face there spans y -0.5 to 1, so the ray at y 0 meets it squarely.
                o.AddComponent<ConvexHullCollider>().Points = new[]
                {
                    new Vector3(-1, -0.5f, -1), new Vector3(1, -0.5f, -1), new Vector3(-1, -0.5f, 1), new Vector3(1, -0.5f, 1),
                    new Vector3(1, 1, -1), new Vector3(1, 1, 1)
                };
                break;
        }
        Assert.True(P.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Same(o, hit.Collider.SceneObject);
    }

    [Fact]
    public void AHullWithoutVolumeIsReportedAndLeftOut()
    {
        using var rt = new Runtime();
        var logged = new List<string>();
        // Subscribed before the collider exists, so the message is caught whether it comes from
        // the setup or from the query.
        EngineLog.LineWritten += OnLog;
        try
        {
            var o = new SceneObject("FlatProp");
            // All four points lie in the plane y 0. The sphere below would touch them if any shape
            // had been made from them.
            o.AddComponent<ConvexHullCollider>().Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1) };
            Assert.False(P.CheckSphere(Vector3.Zero, 2f));
        }
        finally { EngineLog.LineWritten -= OnLog; }
        // The message has to name both the component and its object, so that a user can find the
        // faulty prop.
        Assert.Contains(logged, m => m.Contains("ConvexHullCollider") && m.Contains("FlatProp") && m.Contains("no volume"));

        void OnLog(LogSeverity level, string message) => logged.Add(message);
    }
}
