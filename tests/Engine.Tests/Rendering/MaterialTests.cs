/*
 * Checks the difference between a renderer's SharedMaterial and its Material. Reading Material
 * gives the renderer a private copy, which also takes the place of its SharedMaterial, so edits
 * through it don't reach other renderers. The tests cover two renderers on one material, a swap to
 * another material, and a cloned object.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Changing_one_renderers_material_leaves_others_sharing_it_alone()
    {
        using var rt = new Runtime();
        var shared = new Material("body", Color.Green);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.Material.Color = Color.Red;

        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        // The copy is made once; a new one per read would lose earlier edits.
        Assert.Same(a.Material, a.Material);

        // Swapping back to a shared material drops the copy.
        var ragdoll = new Material("ragdoll", Color.Gray) { Transparent = true };
        a.SharedMaterial = ragdoll;
        // Makes a new copy, this time from ragdoll, which therefore keeps its alpha of 1.
        a.Material.Alpha = 0.5f;
        Assert.Equal(1f, ragdoll.Alpha);
    }

    [Fact]
    public void A_clone_gets_its_own_copy_of_an_instance_material()
    {
        using var rt = new Runtime();
        var shared = new Material("body", Color.Green);
        var original = new SceneObject("Zombie");
        var r = original.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        r.Material.Color = Color.Blue;

        // Cloned while the original already has its own copy, the case where both could end up
        // editing the same one.
        var clone = SceneObject.Instantiate(original).GetComponent<MeshRenderer>()!;
        clone.Material.Color = Color.Red;

        Assert.Equal(Color.Blue, r.Material.Color);
        Assert.Equal(Color.Red, clone.Material.Color);
        Assert.Equal(Color.Green, shared.Color);
    }
}
