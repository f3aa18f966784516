/*
 * Checks which draws the render module sends out, in what order, how they are joined and which
 * lights go with them. Scene builds a Runtime whose graphics is a RecordingGraphics, Put adds
 * boxes, and after rt.Render the tests read the recorded draws and the module's LastFrame
 * counters. The camera stays at the origin looking along +Z, so a box's Z is its depth. Joined
 * meshes are already in world space while single ones carry a matrix, so Centre applies the matrix
 * to compare both alike. The caller of Scene owns the Runtime and disposes it.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class RenderModuleTests
{
    /// <summary>Records the scene's draws in order.</summary>
    private sealed class RecordingGraphics : IGraphics
    {
        /// <summary>
        /// Holds the draws of the latest scene only, since BeginScene empties it. A test that needs
        /// something from an earlier frame must take it out before rendering again.
        /// </summary>
        public readonly List<(Mesh mesh, Material material, Matrix4x4 world)> Draws = new();
        public int Scenes;
        public Lighting Lighting;
        public bool IsAvailable => true;
        public int Width => 1280;
        public int Height => 720;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint) { }
        public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        /// <summary>
        /// The lighting is copied out here because the view is passed only for the length of the
        /// call.
        /// </summary>
        public void BeginScene(in SceneView view) { Scenes++; Draws.Clear(); Lighting = view.Lighting; }
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) => Draws.Add((mesh, material, localToWorld));
        public void EndScene() { }
    }

    /// <summary>
    /// A unit box shared by the tests, so vertex counts can be stated as multiples of
    /// Box.VertexCount. A test that needs another size gives the renderer a new mesh and leaves
    /// this one alone.
    /// </summary>
    private static readonly Mesh Box = MeshBuilder.Box(new Vector3(1f));

    private static MeshRenderer Put(string name, Vector3 at, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// The recorder is installed before anything renders. The far clip of 100 is set here because
    /// the culling test puts a box beyond it, at 150.
    /// </summary>
    private static (Runtime rt, RecordingGraphics g) Scene()
    {
        var rt = new Runtime();
        var g = new RecordingGraphics();
        rt.Graphics = g;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FarClip = 100f;
        return (rt, g);
    }

    [Fact]
    public void Only_renderers_in_view_enabled_and_on_a_drawn_layer_are_drawn()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var m = new Material("m");
        var ahead = Put("ahead", new Vector3(0, 0, 5), m);
        Put("behind", new Vector3(0, 0, -5), m);
        Put("far", new Vector3(0, 0, 150), m);
        var off = Put("off", new Vector3(1, 0, 5), m);
        off.Enabled = false;
        var hidden = Put("hidden layer", new Vector3(-1, 0, 5), m);
        hidden.SceneObject.Layer = 3;
        // Clears bit 3 and leaves the others set, so the camera skips layer 3 alone.
        Camera.Main!.CullingMask = ~(1 << 3);

        rt.Render();

        // The box at z = 5 is the one left: the others are behind the camera, past the far clip at
        // 100, disabled, or on the masked layer.
        var drawn = Assert.Single(g.Draws);
        Assert.Equal(Box.VertexCount, drawn.mesh.VertexCount);
        Assert.Equal(ahead.Transform.Position, Centre(drawn));
        Assert.True(ahead.IsVisible);
        // Five boxes less the one drawn and the one disabled leaves three: behind, far and hidden
        // layer. A box on a masked layer therefore counts as culled.
        Assert.Equal(3, RenderModule.Of(rt).LastFrame.Culled); // the disabled one is not even listed
    }

    [Fact]
    public void A_destroyed_renderer_stops_drawing_at_once()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var r = Put("box", new Vector3(0, 0, 5), new Material("m"));
        rt.Render();
        Assert.Single(g.Draws);

        EngineObject.Destroy(r.SceneObject);
        // No Tick runs between Destroy and this Render, so the renderer has to leave the draw list
        // without waiting for the next update.
        rt.Render();
        Assert.Empty(g.Draws);
    }

    [Fact]
    public void Opaque_draws_come_first_then_blended_ones_from_far_to_near()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var glass = new Material("glass") { Transparent = true };
        var near = Put("near glass", new Vector3(0, 0, 3), glass);
        var far = Put("far glass", new Vector3(0, 0, 9), glass);
        var wall = Put("wall", new Vector3(0, 0, 20), new Material("wall"));

        rt.Render();

        // The wall is the farthest at 20 but opaque, so it leads. The glass follows at 9 and then
        // 3, because blending needs what lies behind to be drawn already.
        Assert.Equal(new[] { wall.Transform.Position, far.Transform.Position, near.Transform.Position },
            g.Draws.Select(Centre).ToArray());
    }

    [Fact]
    public void Opaque_draws_go_near_to_far_boxes_around_the_camera_first_whatever_their_material()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        // With batching off each box keeps a draw of its own, so the recorded order is the order
        // of the renderers.
        RenderModule.Of(rt).DynamicBatching = false;
        var far = Put("far wall", new Vector3(0, 0, 20), new Material("a"));
        var near = Put("near crate", new Vector3(0.5f, 0, 4), new Material("b"));
        // Their centres are the farthest, but the camera stands inside them: the nearer centre first.
        var hall = Put("hall", new Vector3(0, 0, 40), new Material("c"));
        // A side of 90 centred at z = 40 reaches from -5 to 85, so the camera at 0 is inside.
        hall.Mesh = MeshBuilder.Box(new Vector3(90f));
        var room = Put("room", new Vector3(0, 0, 30), new Material("d"));
        // A side of 80 centred at z = 30 reaches from -10 to 70, again around the camera. Its
        // centre is nearer than the hall's, so it is expected first.
        room.Mesh = MeshBuilder.Box(new Vector3(80f));

        rt.Render();

        Assert.Equal(new[] { room.Transform.Position, hall.Transform.Position, near.Transform.Position, far.Transform.Position },
            g.Draws.Select(Centre).ToArray());
    }

    [Fact]
    public void Small_opaque_meshes_are_joined_per_material_in_world_space()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var crate = new Material("crate");
        // Six columns by five rows: x runs from -2.5 to 2.5 and, by integer division, y from -2 to
        // 2. The grid is centred on (0, 0, 10), which the check on the joined bounds relies on.
        for (int i = 0; i < 30; i++) Put("crate", new Vector3(i % 6 - 2.5f, i / 6 - 2f, 10f), crate);
        var odd = Put("odd", new Vector3(3f, 0f, 8f), new Material("odd"));
        // A negative scale on one axis mirrors the box, which reverses the winding of its
        // triangles once the vertices are moved to world space.
        odd.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        Put("glass", new Vector3(0f, 0f, 6f), new Material("glass") { Transparent = true });

        rt.Render();

        // One joined draw for the crates, one for the odd box and one for the glass.
        Assert.Equal(3, g.Draws.Count);
        var crates = g.Draws.Single(d => d.material == crate);
        Assert.Equal(30 * Box.VertexCount, crates.mesh.VertexCount);
        // The vertices already hold world positions, so any other matrix would move them a second
        // time.
        Assert.Equal(Matrix4x4.Identity, crates.world);
        Assert.Equal(new Vector3(0f, 0f, 10f), crates.mesh.Bounds.Center);
        // 30 crates and the odd box; the transparent glass is not counted. A material with a
        // single small mesh still goes through the joining.
        Assert.Equal(31, RenderModule.Of(rt).LastFrame.Batched);

        // The mirrored box still has its triangles facing out.
        var mirrored = g.Draws.Single(d => d.material.Name == "odd").mesh;
        for (int t = 0; t < mirrored.IndexCount; t += 3)
        {
            var a = mirrored.Positions[mirrored.Indices[t]];
            // The cross product of two edges points to the side the winding faces. A positive dot
            // product with the stored normal means the indices were turned to match the mirrored
            // positions.
            var n = Vector3.Cross(mirrored.Positions[mirrored.Indices[t + 1]] - a, mirrored.Positions[mirrored.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(n, mirrored.Normals[mirrored.Indices[t]]) > 0f);
        }
    }

    [Fact]
    public void Joined_draws_are_kept_while_nothing_moves_and_merged_again_where_something_does()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var crate = new Material("crate");
        var crates = new List<MeshRenderer>();
        for (int i = 0; i < 8; i++) crates.Add(Put("crate", new Vector3(i - 3.5f, 0f, 10f), crate));
        var module = RenderModule.Of(rt);
        // Runs STILL_FRAMES + 2 renders without movement, so the crates count as still and their
        // joined mesh has been built before it is looked at.
        for (int f = 0; f <= RenderModule.STILL_FRAMES + 1; f++) rt.Render();
        var settled = g.Draws.Single(d => d.material == crate).mesh;
        // The same mesh object could be refilled in place, which a reference check would miss, so
        // the version is kept as well.
        int version = settled.Version;

        rt.Render();
        Assert.Equal(0, module.LastFrame.BatchesBuilt);
        Assert.Same(settled, g.Draws.Single(d => d.material == crate).mesh);
        Assert.Equal(version, settled.Version); // nothing to upload again

        // One crate starts spinning: it is merged apart, every frame, and the still seven stay as they were.
        var spinner = crates[7];
        for (int f = 0; f < 3; f++)
        {
            // 30, 60 and then 90 degrees: a new angle before each render, so the crate never has a
            // frame in which to count as still.
            spinner.Transform.Rotation = MathX.Euler(0f, 30f * (f + 1), 0f);
            rt.Render();
            var joined = g.Draws.Where(d => d.material == crate).ToList();
            // Eight boxes' worth of vertices in total means the spinner was neither lost nor left
            // behind in the still group as a second copy.
            Assert.Equal(8 * Box.VertexCount, joined.Sum(d => d.mesh.VertexCount));
            // The spinner sits at x = 3.5, and the draw around that point must hold exactly one
            // box, which proves it was not merged with the still ones.
            Assert.Contains(joined, d => d.mesh.Bounds.Contains(spinner.Transform.Position) && d.mesh.VertexCount == Box.VertexCount);
            // The first frame it moves, the still group loses it; from then on only the spinner is merged.
            if (f > 0) Assert.Equal(1, module.LastFrame.BatchesBuilt);
        }

        // A still one moved away is drawn where it now is, not where the kept mesh had it.
        crates[0].Transform.Position = new Vector3(0f, 3f, 10f);
        rt.Render();
        var all = g.Draws.Where(d => d.material == crate).ToList();
        Assert.Contains(all, d => d.mesh.Bounds.Contains(new Vector3(0f, 3f, 10f)));
        // The old place is at x = -3.5, while the next crate at -2.5 reaches only to -3. Bounds
        // that still contain the old place would mean a stale mesh was drawn.
        Assert.DoesNotContain(all, d => d.mesh.Bounds.Contains(new Vector3(-3.5f, 0f, 10f)));
        // Again eight boxes in all, so the moved crate appears once.
        Assert.Equal(8 * Box.VertexCount, all.Sum(d => d.mesh.VertexCount));
    }

    /// <summary>Where a draw's geometry sits in the world.</summary>
    private static Vector3 Centre((Mesh mesh, Material material, Matrix4x4 world) d) => Vector3.Transform(d.mesh.Bounds.Center, d.world);

    [Fact]
    public void The_live_point_lights_nearest_the_camera_light_the_frame_baked_only_and_dark_ones_do_not()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        // Puts a lamp 2 units above the camera's axis at depth z. The defaults make a live, Mixed
        // light of short range, and each call names only what sets its lamp apart.
        Light Lamp(float z, float range = 2f, LightBakeType bake = LightBakeType.Mixed, float intensity = 1f)
        {
            var l = new SceneObject($"Lamp {z}").AddComponent<Light>();
            l.Transform.Position = new Vector3(0f, 2f, z);
            l.Range = range;
            l.BakeType = bake;
            l.Intensity = intensity;
            return l;
        }
        // Six lamps down a corridor from the camera, one of them only in the lightmaps and one switched off.
        for (int i = 1; i <= 6; i++) Lamp(i * 3f);
        // This lamp and the next are nearer than the six in the corridor, so they would head the
        // list if baked-only or dark lights were let in.
        Lamp(0.5f, bake: LightBakeType.Baked);
        Lamp(1f, intensity: 0f);
        // Its distance is about 40 and its range 50, so its reach passes the camera by about 10.
        var far = Lamp(40f, range: 50f); // far away but reaching past the camera: it lights the frame too

        rt.Tick(0.02f);
        rt.Render();
        var picked = new List<float>();
        for (int i = 0; i < g.Lighting.PointLightCount; i++) picked.Add(g.Lighting.PointLights[i].Position.Z);
        // Four lights are picked out of seven live ones. The order fits distance less range: about
        // -10 for the lamp at 40, 1.6 for the one at 3, then 4.3 and 7.2. By plain distance the
        // lamp at 40 would have come last and been dropped.
        Assert.Equal(new[] { 40f, 3f, 6f, 9f }, picked);

        far.Enabled = false;
        rt.Tick(0.02f);
        rt.Render();
        // Switching off the far lamp frees a place, and the next in the corridor, at 12, moves
        // into the fourth.
        Assert.Equal(12f, g.Lighting.PointLights[3].Position.Z);

        // A realtime light (a flame carried about) is picked as well, marked as one the lightmaps do not hold, so
        // lightmapped surfaces add it and only it.
        Lamp(2f, bake: LightBakeType.Realtime);
        rt.Tick(0.02f);
        rt.Render();
        var marks = new List<(float, bool)>();
        for (int i = 0; i < g.Lighting.PointLightCount; i++)
            marks.Add((g.Lighting.PointLights[i].Position.Z, g.Lighting.PointLights[i].InLightmaps));
        // The realtime lamp at 2 comes first and pushes out the one at 12. The Mixed lamps carry
        // true because the lightmaps already hold them.
        Assert.Equal(new[] { (2f, false), (3f, true), (6f, true), (9f, true) }, marks);
    }

    [Fact]
    public void After_preparing_a_scene_one_frame_draws_each_draw_state_once_inactive_objects_included_then_no_more()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var stone = new Material("stone");
        var moss = new Material("moss"); // the same state as stone: not drawn twice
        var ghost = new Material("ghost") { Transparent = true };
        var glow = new Material("glow") { Unlit = true, Additive = true };
        Put("stone", new Vector3(0, 0, 5), stone);
        Put("moss", new Vector3(0, 0, -5), moss);
        // The object is inactive here and only the renderer is disabled below, so both ways of
        // being hidden have to be covered by the warm-up.
        Put("ghost", new Vector3(0, 0, -5), ghost).SceneObject.SetActive(false);
        Put("glow", new Vector3(0, 0, -5), glow).Enabled = false;

        var module = RenderModule.Of(rt);
        // Called before the first Render, which is the frame expected to carry the extra draws.
        // They are recognised below by their mesh name.
        module.PrepareBatches();
        rt.Render();
        var warm = g.Draws.Where(d => d.mesh.Name == "Warm-up speck").Select(d => d.material).ToList();
        Assert.Equal(4, warm.Count); // stone or moss, ghost, glow and the particles' default
        Assert.Contains(ghost, warm);
        Assert.Contains(glow, warm);
        // Either material will do, since the two share a draw state. Both appearing would mean
        // states are told apart by material.
        Assert.Single(warm, m => m == stone || m == moss);

        // A second frame shows that the warm-up is spent after one use.
        rt.Render();
        Assert.DoesNotContain(g.Draws, d => d.mesh.Name == "Warm-up speck");
    }

    [Theory]
    [InlineData(true, 1)]   // additive light adds up the same in any order: one joined draw
    [InlineData(false, 3)]  // alpha-blended ones keep their own draws, far to near
    public void Particle_systems_join_into_one_draw_only_when_additive(bool additive, int draws)
    {
        var (rt, g) = Scene();
        using var _ = rt;
        // Transparent is the opposite of Additive, so each case runs exactly one kind of blending.
        var material = new Material("flame") { Unlit = true, Additive = additive, Transparent = !additive };
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("flame " + i);
            o.Transform.Position = new Vector3(i - 1f, 0f, 6f);
            var ps = o.AddComponent<Morvane.Engine.Effects.ParticleSystem>();
            ps.Material = material;
            ps.MaxParticles = 10;
            // With no speed the particles stay at their emitter, 6 units ahead and in view. Emit
            // then adds them directly, so no tick is needed before rendering.
            ps.StartSpeed = new Morvane.Engine.Effects.MinMax(0f, 0f);
            ps.Emit(5);
        }

        rt.Render();

        var flames = g.Draws.Where(d => d.material == material).ToList();
        Assert.Equal(draws, flames.Count);
        // Three systems of five particles with four corners each make 60 vertices, whether they
        // arrive in one draw or in three.
        Assert.Equal(3 * 5 * 4, flames.Sum(d => d.mesh.VertexCount));
    }
}
