/*
 * Checks the geometry that MeshBuilder makes: winding, normals, texture repeats and appended
 * meshes. The tests walk the index list three at a time and compare each triangle's cross product
 * with its stored normal, so they don't depend on the order of the faces. No Runtime is needed,
 * since the meshes are plain CPU data here.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Box_triangles_face_out_along_their_normals_and_dropped_faces_are_gone()
    {
        var all = MeshBuilder.Box(new Vector3(0.8f, 1.6f, 0.8f));
        // Six faces of two triangles each, with four vertices per face because corners are not
        // shared between faces with different normals.
        Assert.Equal(12, all.TriangleCount);
        Assert.Equal(24, all.VertexCount);
        for (int t = 0; t < all.IndexCount; t += 3)
        {
            var a = all.Positions[all.Indices[t]];
            var b = all.Positions[all.Indices[t + 1]];
            var c = all.Positions[all.Indices[t + 2]];
            var n = all.Normals[all.Indices[t]];
            // The cross product follows the winding, so a positive dot product means the triangle
            // and its stored normal agree.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"triangle {t / 3} winds inwards");
            // Outward: the face centre lies on the side its normal points to.
            Assert.True(Vector3.Dot((a + b + c) / 3f, n) > 0f);
        }

        var open = MeshBuilder.Box(new Vector3(0.8f), faces: BoxFaces.All & ~BoxFaces.PosY & ~BoxFaces.NegY);
        // Four sides remain, two triangles each.
        Assert.Equal(8, open.TriangleCount);
        for (int i = 0; i < open.VertexCount; i++) Assert.Equal(0f, open.Normals[i].Y);
    }

    [Fact]
    public void Box_texture_coordinates_repeat_once_per_grid_step()
    {
        var mesh = MeshBuilder.Box(new Vector3(1.6f, 0.8f, 0.8f));
        // Any face along the long side spans two repeats in u; every face spans one repeat in v or u across 0.8.
        float maxSpan = 0f;
        // Finds the widest u or v difference within any one triangle. The long side is 1.6 and the
        // grid step 0.8, so 1.6 / 0.8 = 2 repeats.
        for (int t = 0; t < mesh.IndexCount; t += 3)
            for (int k = 0; k < 3; k++)
                for (int j = 0; j < 3; j++)
                {
                    var d = mesh.Uvs[mesh.Indices[t + k]] - mesh.Uvs[mesh.Indices[t + j]];
                    maxSpan = MathF.Max(maxSpan, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
                }
        Assert.Equal(2f, maxSpan, 4);
    }

    [Fact]
    public void Appending_with_a_mirroring_transform_keeps_triangles_facing_out()
    {
        var box = MeshBuilder.Box(new Vector3(1f));
        var b = new MeshBuilder();
        // The negative scale turns the winding around, so Append has to swap it back. With row
        // vectors the left matrix applies first: the box is mirrored about the origin, then moved
        // to x = 5.
        b.Append(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
        var m = b.ToMesh();
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var n = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t]]) > 0f);
        }
        Assert.Equal(new Vector3(5f, 0f, 0f), m.Bounds.Center);
    }
}
