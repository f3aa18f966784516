/*
 * Tests two ways of drawing many blocks cheaply: StaticBatcher merges existing renderers by
 * material, and BlockGrid builds meshes from cells while dropping faces that can't be seen. The
 * batching test also renders a frame and counts its draw calls. The grid tests compare surface
 * area, because area depends only on which faces remain and not on how they are split into
 * triangles.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class BatchingTests
{
    private static MeshRenderer Block(SceneObject parent, Vector3 position, Mesh mesh, Material material, bool isStatic = true)
    {
        var o = new SceneObject("Block", parent.Transform);
        // Set after parenting and in world space, so callers pass world positions whatever the
        // parent's offset.
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return r;
    }

    [Fact]
    public void Merge_makes_one_mesh_per_material_with_every_triangle_in_place()
    {
        using var rt = new Runtime();
        var level = new SceneObject("Level");
        // Moves the root off the origin, so that root space and world space give different numbers
        // below.
        level.Transform.Position = new Vector3(10f, 0f, 0f);
        var stone = new Material("stone");
        var wood = new Material("wood");
        var box = MeshBuilder.Box(new Vector3(0.8f));
        var a = Block(level, new Vector3(10f, 0f, 0f), box, stone);
        Block(level, new Vector3(10.8f, 0f, 0f), box, stone);
        Block(level, new Vector3(10f, 0.8f, 0f), box, wood);
        var moving = Block(level, new Vector3(12f, 0f, 0f), box, stone, isStatic: false);

        var result = StaticBatcher.Merge(level);

        // Three static blocks go in and two batches come out. Stone has two boxes of 12 triangles
        // each, wood has one, and the moving block is left out.
        Assert.Equal(3, result.SourceRenderers);
        Assert.Equal(2, result.Batches.Count);
        var stoneBatch = result.Batches.Single(b => b.SharedMaterial == stone);
        Assert.Equal(24, stoneBatch.Mesh!.TriangleCount);
        Assert.Equal(12, result.Batches.Single(b => b.SharedMaterial == wood).Mesh!.TriangleCount);
        // Vertices are in the root's space: the first block sat on the root.
        Assert.True(Vector3.Distance(new Vector3(0.4f, 0f, 0f), stoneBatch.Mesh.Bounds.Center) < 1e-4f);
        // The stone blocks sit at 0 and 0.8 from the root, so their middle is 0.4 in the mesh. The
        // renderer's bounds are in world space, which adds the root's 10.
        Assert.True(Vector3.Distance(new Vector3(10.4f, 0f, 0f), stoneBatch.Bounds.Center) < 1e-4f);
        Assert.True(a.IsBatched);
        Assert.False(moving.IsBatched);

        var module = RenderModule.Of(rt);
        // Turned off so that the draw count shows static merging alone.
        module.DynamicBatching = false;
        Assert.DoesNotContain(a, module.Renderers);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10f, 1f, -6f);
        rt.Render();
        // Two batches plus the moving block. A higher count could mean that the merged blocks are
        // still drawn one by one.
        Assert.Equal(3, module.LastFrame.DrawCalls);
    }

    [Fact]
    public void Block_grid_drops_hidden_faces_and_joins_the_rest_without_losing_area()
    {
        using var rt = new Runtime();
        var stone = new Material("stone");
        var grid = new BlockGrid(1f) { AmbientOcclusion = false };
        // A 3x1x2 slab as single cells plus one cell on top of it.
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 2; z++)
                grid.Add(x, 0, z, stone);
        grid.Add(1, 1, 0, stone);

        var meshes = grid.BuildMeshes();

        // 7 cells have 42 faces; 8 shared boundaries hide 16 of them.
        Assert.Equal(16, grid.HiddenFaces);
        Assert.Equal(26, grid.VisibleFaces);
        var only = Assert.Single(meshes);
        var mesh = only.builder.ToMesh();
        // Cells have side 1, so the area equals the number of visible faces.
        Assert.Equal(26f, TriangleArea(mesh), 3);
        // Two triangles per face would make 52; fewer triangles with the same area means that
        // faces were joined and none lost.
        Assert.True(mesh.TriangleCount < 26 * 2, "coplanar faces should be joined");
    }

    [Fact]
    public void Water_hides_faces_against_water_but_not_the_stone_under_it()
    {
        using var rt = new Runtime();
        var stone = new Material("stone");
        var water = new Material("water") { Transparent = true };
        var grid = new BlockGrid(1f) { AmbientOcclusion = false };
        grid.Add(0, 0, 0, stone);
        grid.Add(0, 1, 0, water);
        // This cell has nothing beneath it, so its bottom face stays, unlike that of the water
        // resting on the stone.
        grid.Add(1, 1, 0, water);

        var meshes = grid.BuildMeshes();

        var stoneMesh = meshes.Single(m => m.material == stone).builder.ToMesh();
        var waterMesh = meshes.Single(m => m.material == water).builder.ToMesh();
        Assert.Equal(6f, TriangleArea(stoneMesh), 3); // the top still shows through the water
        Assert.Equal(9f, TriangleArea(waterMesh), 3); // 12 faces, minus the shared pair and the one resting on stone
    }

    [Fact]
    public void Corner_shading_darkens_where_blocks_meet()
    {
        using var rt = new Runtime();
        var m = new Material("stone");
        var grid = new BlockGrid(1f);
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
                grid.Add(x, 0, z, m);
        // The raised cell fills 1 to 2 on each axis, so its lower corner (1, 1, 1) lies on the
        // floor's top surface.
        grid.Add(1, 1, 1, m);
        var mesh = grid.BuildMeshes().Single().builder.ToMesh();
        // Floor corners touching the raised block are darker than the open floor edge.
        byte Shade(Vector3 p)
        {
            // Several vertices can share a point, so the darkest one counts. The normal test keeps
            // only upward faces, and 255 comes back when no vertex matches.
            byte min = 255;
            for (int i = 0; i < mesh.VertexCount; i++)
                if (Vector3.Distance(mesh.Positions[i], p) < 1e-4f && mesh.Normals[i].Y > 0.5f) min = Math.Min(min, mesh.Colors[i].R);
            return min;
        }
        Assert.True(Shade(new Vector3(1f, 1f, 1f)) < 255);
        Assert.Equal(255, Shade(new Vector3(0f, 1f, 0f)));
    }

    /// <summary>
    /// Adds half the length of the cross product of two edges for each triangle. A unit square
    /// split in two gives 0.5 + 0.5 = 1.
    /// </summary>
    private static float TriangleArea(Mesh m)
    {
        float area = 0f;
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            area += Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a).Length() * 0.5f;
        }
        return area;
    }
}
