/*
 * Checks the grid that LevelGeometry builds from a level's lines and the top-down LevelMap drawn
 * from it. Text is parsed into a LevelData, and LevelGeometry.Build turns it into cells of 0.8
 * units plus free-standing props. From those come merged collider boxes, boxes per material for
 * drawing, and height queries. LevelMap.Build samples the level into pixels, with rows running
 * from the largest z downwards, and LevelMapImage paints the result. Expected numbers are worked
 * out by hand from the level texts, so a change to the shared example changes them too.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Tests.LevelFormat;

public class LevelGeometryTests
{
    private const float CELL_VOLUME = 0.8f * 0.8f * 0.8f;

    /// <summary>
    /// Fails the test on a parse error but does not validate, so a text may leave out the key, the
    /// spawn or the door.
    /// </summary>
    private static LevelData Parse(string text)
    {
        var result = LevelFile.Parse(text, "test.lvl");
        Assert.True(result.Errors.Count == 0, string.Join("\n", result.Errors));
        return result.Level!;
    }

    private static float Volume(WorldBox b) => b.Size.X * b.Size.Y * b.Size.Z;

    [Fact]
    public void Lines_apply_in_order_and_colliders_merge_across_materials_but_skip_water()
    {
        // Cells by line: 16 stone, of which 4 turn to wood, then 4 are cleared at x = 0, leaving
        // 12, and the water makes 13. In another order the wood or the gap would be overwritten.
        var level = Parse("""
            menu
            name "Grid"
            box stone 0 0 0 3 0 3
            box wood 1 0 1 2 0 2
            clear 0 0 0 0 0 3
            box water 1 1 1 1 1 1
            prop metal 0 0 0 0.3 0.3 0.3
            """);
        var g = LevelGeometry.Build(level);
        int stone = 0, wood = 2;
        Assert.Equal(wood, g.MaterialAt(1, 0, 1));
        Assert.Equal(stone, g.MaterialAt(3, 0, 3));
        Assert.Equal(-1, g.MaterialAt(0, 0, 2));
        Assert.Equal(13, g.Cells().Count);

        var colliders = g.ColliderBoxes();
        Assert.Equal(2, colliders.Count); // the 3×4 slab of stone and wood as one box, and the prop
        // Cells x 1..3 and z 0..3 times 0.8 give 0.8..3.2 and 0..3.2. The merged box carries the
        // stone index although wood lies inside it.
        Assert.Equal(new WorldBox(new Vector3(0.8f, 0f, 0f), new Vector3(3.2f, 0.8f, 3.2f), stone), colliders[0]);
        Assert.Equal(new Vector3(0.3f), colliders[1].Max);

        var meshed = g.MaterialBoxes();
        Assert.Contains(meshed, b => level.Materials[b.Material].Surface == SurfaceKind.Water);
        // Adds up the volume of the drawn boxes without the prop. The 13 cells must give 13 *
        // 0.512 = 6.656, so boxes that overlap or leave a gap would change the sum.
        float cells = 0f;
        foreach (var b in meshed)
            if (b != colliders[1]) cells += Volume(b);
        Assert.Equal(13 * CELL_VOLUME, cells, 3);
    }

    [Fact]
    public void Merged_colliders_of_every_shipped_level_cover_each_solid_cell_exactly_once()
    {
        foreach (var (kind, index) in LevelCatalog.All())
        {
            var level = LevelCatalog.Load(kind, index).Level!;
            var g = LevelGeometry.Build(level);
            // Props are colliders too but do not follow the grid, so they are left out of the
            // count.
            var boxes = g.ColliderBoxes().Where(b => !g.Props.Contains(b)).ToList();
            int solid = 0;
            foreach (var c in g.Cells())
            {
                if (!level.Materials[c.Material].Solid) continue;
                solid++;
                var centre = new Vector3(c.X + 0.5f, c.Y + 0.5f, c.Z + 0.5f) * LevelGeometry.CELL;
                Assert.Equal(1, boxes.Count(b => b.Contains(centre)));
            }
            // Centres alone would miss a box that reaches into empty cells; the volume catches it.
            // One decimal allows for rounding in the sum, while a single stray cell would add
            // 0.512.
            Assert.Equal(solid * CELL_VOLUME, boxes.Sum(Volume), 1);
        }
    }

    [Fact]
    public void Support_height_finds_the_highest_surface_at_or_below_a_height()
    {
        var g = LevelGeometry.Build(Parse(LevelFixtures.README_EXAMPLE));
        Assert.Equal(0.8f, g.SupportHeight(2.4f, 2.4f, 5f));          // on the crate
        // The crate's top at 0.8 lies above the limit of 0.5, so the search goes on down to the
        // floor.
        Assert.Equal(0f, g.SupportHeight(2.4f, 2.4f, 0.5f));          // under it: the floor
        Assert.Equal(3.2f, g.SupportHeight(-0.4f, 0f, 10f)!.Value, 4); // the top of the west wall
        Assert.Null(g.SupportHeight(20f, 20f, 10f));
        Assert.True(g.IsSolid(new Vector3(2.4f, 0.4f, 2.4f)));
        Assert.False(g.IsSolid(new Vector3(2.4f, 1.0f, 5.2f)));      // the doorway
    }

    [Fact]
    public void The_map_marks_spawn_key_coins_and_door_over_surface_heights()
    {
        var map = LevelMap.Build(Parse(LevelFixtures.README_EXAMPLE), pixelSize: 0.4f);
        // The origin is the corner with the smallest x and the largest z. The level is 6.4 wide
        // and 8.0 deep, which at 0.4 a pixel gives 16 columns and 20 rows.
        Assert.Equal((-0.8f, 5.6f), (map.OriginX, map.OriginZ));
        Assert.Equal((16, 20), (map.Columns, map.Rows));

        MapMark Mark(MapMarkKind kind) => map.Marks.Single(m => m.Kind == kind);
        void OnItsPixel(MapMark m)
        {
            var centre = map.WorldAt(m.Column, m.Row);
            // A mark may lie on a pixel's edge, half a pixel (0.2) from its centre, as the spawn
            // does; the extra 0.0001 is for float rounding.
            Assert.InRange(MathF.Abs(centre.X - m.Position.X), 0f, 0.2001f);
            Assert.InRange(MathF.Abs(centre.Y - m.Position.Z), 0f, 0.2001f);
        }
        var spawn = Mark(MapMarkKind.Spawn);
        OnItsPixel(spawn);
        Assert.Equal(0f, map.Height(spawn.Column, spawn.Row));
        var door = Mark(MapMarkKind.ExitDoor);
        OnItsPixel(door);
        // The door stands at x = 3.2 turned by 180 degrees, so its middle, 0.8 along its own x,
        // falls at 2.4.
        Assert.True(Vector3.Distance(new Vector3(2.4f, 0f, 5.2f), door.Position) < 1e-4f); // the middle of the doorway
        Assert.Equal(3, map.Marks.Count(m => m.Kind == MapMarkKind.Coin));

        // Pixel centres: x = -0.8 + 8.5 * 0.4 = 2.6 and z = 5.6 - 8.5 * 0.4 = 2.2. WorldAt returns
        // a 2D vector, so Y holds the world z.
        var crate = map.WorldAt(8, 8);
        Assert.Equal(2.6f, crate.X, 4);
        Assert.Equal(2.2f, crate.Y, 4);
        Assert.Equal(0.8f, map.Height(8, 8));
        Assert.Equal(SurfaceKind.Wood, map.MaterialOf(8, 8)!.Surface);
        Assert.Equal(3.2f, map.Height(0, 10), 4);                        // the west wall
        Assert.Equal(3.2f, map.MaxHeight, 4);

        var ascii = map.ToAscii().Split('\n');
        Assert.Equal('S', ascii[spawn.Row][spawn.Column]);
        Assert.Equal('D', ascii[door.Row][door.Column]);

        var image = LevelMapImage.Render(map, scale: 3);
        Assert.Equal((48, 60), (image.Width, image.Height));
        // Each map pixel becomes a 3 by 3 block; adding 1 picks its middle.
        Assert.Equal(new Color32(0, 255, 255), image[spawn.Column * 3 + 1, spawn.Row * 3 + 1]);
        Assert.NotEqual(image[8 * 3 + 1, 8 * 3 + 1], image[10 * 3 + 1, 16 * 3 + 1]); // crate top vs floor
    }
    [Fact]
    public void The_map_sees_through_roofs_and_beams_to_the_floor_but_keeps_a_ledge_high_over_the_ground()
    {
        // A roofed room (floor top 0, roof 3.2 .. 4.0) with a table and a beam; east of it a ledge 8 m over a pit floor.
        var map = LevelMap.Build(Parse("""
            menu
            name "Roofs"
            box stone 0 -1 0 3 4 3
            clear 1 0 1 2 3 2
            prop wood 0.8 0 0.8 1.2 0.8 1.2
            prop wood 0.8 2.6 1.8 2.4 2.8 2.2
            box stone 4 -12 0 5 -12 3
            box stone 5 -1 0 5 -1 3
            """), pixelSize: 0.4f);
        // Reverses WorldAt: x counts from the left edge, z down from the top edge, and the cast
        // drops the fraction.
        float At(float x, float z) => map.Height((int)((x - map.OriginX) / 0.4f), (int)((map.OriginZ - z) / 0.4f));
        Assert.Equal(0f, At(1.8f, 1.4f), 4);    // the floor under the roof
        Assert.Equal(0.8f, At(1.0f, 1.0f), 4);  // the table
        Assert.Equal(0f, At(1.8f, 2.0f), 4);    // under the beam
        Assert.Equal(4.0f, At(0.4f, 1.4f), 4);  // the wall
        // The pit floor's top is at -8.8 and the ledge's underside at -0.8. That gap of 8 keeps
        // the ledge, while the 3.2 under the roof and the 2.6 under the beam are seen through.
        Assert.Equal(0f, At(4.4f, 1.4f), 4);    // the ledge, 8 m over the pit floor, stays
    }
}
