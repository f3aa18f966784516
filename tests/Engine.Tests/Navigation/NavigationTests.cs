using System.Numerics;
using Morvane.Engine.Navigation;

namespace Morvane.Engine.Tests.Navigation;

public class NavigationTests
{
    private const float DT = 1f / 60f;

    private static NavBox Box(float x0, float y0, float z0, float x1, float y1, float z1) => new(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    private static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new SceneObject("Skeleton");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    private static bool InFootprint(Vector3 p, float x0, float z0, float x1, float z1) => p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1;

    /// <summary>Ticks until the agent stops moving (or the time runs out), checking every position.</summary>
    private static void Walk(Runtime rt, NavAgent agent, float seconds, Action<Vector3>? check = null)
    {
        for (int i = 0; i < (int)(seconds / DT); i++)
        {
            rt.Tick(DT);
            check?.Invoke(agent.Transform.Position);
        }
    }

    [Fact]
    public void Agent_walks_round_a_wall_and_stops_at_its_stopping_distance()
    {
        using var rt = new Runtime();
        // A 10 × 10 floor split by a wall with a gap at its east end.
        NavigationModule.Current.Bake(new[] { Box(-5, -0.2f, -5, 5, 0, 5), Box(-5, 0, -0.4f, 2.4f, 2, 0.4f) });
        var agent = Agent(new Vector3(-2, 0, -3));
        agent.StoppingDistance = 0.5f;
        var goal = new Vector3(-2, 0, 3);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.InRange(agent.RemainingDistance, 10f, 12.5f); // round the wall's end, not the straight 6 m
        bool throughGap = false;
        Walk(rt, agent, 6f, p =>
        {
            Assert.False(InFootprint(p, -5.3f, -0.7f, 2.7f, 0.7f), $"agent at {p} is in the wall or closer than its radius");
            throughGap |= p.X > 2.4f;
        });
        var end = agent.Transform.Position;
        Assert.True(throughGap);
        Assert.Equal(0.5f, Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(goal.X, goal.Z)), 1);
        Assert.Equal(0f, end.Y, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        // It faces the way it walked: the last stretch runs from the gap back west and north.
        Assert.True(agent.Transform.Forward.X < 0f && agent.Transform.Forward.Z > 0f, $"facing {agent.Transform.Forward}");
    }

    [Fact]
    public void Obstacle_reroutes_agents_while_on_and_frees_the_way_when_off()
    {
        using var rt = new Runtime();
        // A wall across the floor with a short way through the middle (A) and a long way at the east end (B).
        NavigationModule.Current.Bake(new[]
        {
            Box(-6, -0.2f, -6, 6, 0, 6),
            Box(-6, 0, -0.4f, -0.8f, 2, 0.4f), Box(0.8f, 0, -0.4f, 4.0f, 2, 0.4f), Box(5.6f, 0, -0.4f, 6, 2, 0.4f)
        });
        var gate = new SceneObject("Barrier");
        gate.Transform.Position = new Vector3(0, 1, 0);
        var obstacle = gate.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(1.6f, 2f, 0.8f);
        obstacle.Enabled = false;

        var agent = Agent(new Vector3(0, 0, -4));
        Assert.True(agent.SetDestination(new Vector3(0, 0, 4)));
        Assert.InRange(agent.RemainingDistance, 7.9f, 8.1f);
        Walk(rt, agent, 0.3f);

        obstacle.Enabled = true;
        bool viaB = false;
        Walk(rt, agent, 8f, p =>
        {
            Assert.False(InFootprint(p, -0.8f, -0.4f, 0.8f, 0.4f), $"agent at {p} walked through the barrier");
            viaB |= p.X > 4f && MathF.Abs(p.Z) < 0.4f;
        });
        Assert.True(viaB);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 4)), 0f, 0.05f);

        // Going back while the barrier is up is long; switching it off shortens the path at once.
        Assert.True(agent.SetDestination(new Vector3(0, 0, -4)));
        Assert.True(agent.RemainingDistance > 12f);
        obstacle.Enabled = false;
        rt.Tick(DT);
        Assert.InRange(agent.RemainingDistance, 7.5f, 8.1f);
    }

    [Fact]
    public void Blocked_or_unreachable_destinations_fail_and_a_freed_way_is_taken_up()
    {
        using var rt = new Runtime();
        // A room with one door (x in -0.8 .. 0.8), a high platform nothing leads to and a closed pen.
        NavigationModule.Current.Bake(new[]
        {
            Box(-6, -0.2f, -6, 6, 0, 6),
            Box(-6, 0, -0.4f, -0.8f, 2, 0.4f), Box(0.8f, 0, -0.4f, 6, 2, 0.4f),
            Box(3, 0, 3, 5, 3, 5),
            Box(-5.2f, 0, 2.8f, -2.8f, 2, 3.2f), Box(-5.2f, 0, 4.8f, -2.8f, 2, 5.2f),
            Box(-5.2f, 0, 3.2f, -4.8f, 2, 4.8f), Box(-3.2f, 0, 3.2f, -2.8f, 2, 4.8f)
        });
        var agent = Agent(new Vector3(0, 0, -4));
        Assert.False(agent.SetDestination(new Vector3(4, 3, 4)));   // on the platform
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(50, 0, 50))); // off the surface
        Assert.Equal(0f, agent.RemainingDistance);

        // Inside the pen: with room to look round, the path ends on the reachable side of its wall.
        Assert.True(agent.SetDestination(new Vector3(-4, 0, 4)));
        Assert.False(InFootprint(agent.Corners[^1], -5.2f, 2.8f, -2.8f, 5.2f), $"path ends at {agent.Corners[^1]}");
        Assert.InRange(Vector3.Distance(agent.Corners[^1], new Vector3(-4, 0, 4)), 1.5f, 2f);
        agent.DestinationSampleDistance = 1f;
        Assert.False(agent.SetDestination(new Vector3(-4, 0, 4)));

        var door = new SceneObject("Door");
        door.Transform.Position = new Vector3(0, 1, 0);
        var obstacle = door.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(1.6f, 2f, 0.8f);
        Assert.False(agent.SetDestination(new Vector3(0, 0, 4)));
        Walk(rt, agent, 0.5f);
        Assert.Equal(new Vector3(0, 0, -4), agent.Transform.Position);

        obstacle.Enabled = false;
        rt.Tick(DT);
        Assert.True(agent.HasPath);
        Walk(rt, agent, 4f);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 4)), 0f, 0.05f);
    }

    [Fact]
    public void Disabled_agent_ignores_destinations_quietly()
    {
        using var rt = new Runtime();
        NavigationModule.Current.Bake(new[] { Box(-5, -0.2f, -5, 5, 0, 5) });
        var agent = Agent(new Vector3(0, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        Walk(rt, agent, 0.2f);
        var stoppedAt = agent.Transform.Position;

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        int warnings = EngineLog.WarningCount, errors = EngineLog.ErrorCount;
        Assert.False(agent.SetDestination(new Vector3(-3, 0, 0)));
        Walk(rt, agent, 1f);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(warnings, EngineLog.WarningCount);
        Assert.Equal(errors, EngineLog.ErrorCount);

        agent.Enabled = true;
        Walk(rt, agent, 0.5f);
        Assert.Equal(stoppedAt, agent.Transform.Position); // the ignored destination stays ignored
    }

    [Fact]
    public void A_copied_surface_plans_the_same_and_its_carving_stays_its_own()
    {
        var original = NavSurface.Bake(new[] { Box(-4, -0.2f, -4, 4, 0, 4) });
        var copy = original.Copy();
        var wall = new List<int>();
        copy.CollectBlocked(Box(-0.4f, 0, -4, 0.4f, 1, 4), wall);
        copy.ChangeBlocked(wall, +1);

        var from = new Vector3(-3, 0, 0);
        var to = new Vector3(3, 0, 0);
        var corners = new List<Vector3>();
        Assert.False(copy.CalculatePath(from, to, corners));     // the carved wall cuts the copy in two
        Assert.True(original.CalculatePath(from, to, corners));  // the original is untouched
        Assert.Equal(0, original.CarveVersion);
        Assert.True(original.Copy().CalculatePath(from, to, corners));
    }

    [Fact]
    public void Bake_keeps_the_radius_from_walls_and_connects_only_climbable_steps()
    {
        using var rt = new Runtime();
        var surface = NavSurface.Bake(
            walkable: new[]
            {
                Box(-4, -0.2f, -4, 4, 0, 4),          // floor
                Box(1.6f, 0, -4, 2.4f, 0.3f, 4),      // a low step: climbable
                Box(2.4f, 0, -4, 4, 0.9f, 4),         // a ledge behind it: 0.6 up from the step, too high
                Box(-4, 2.0f, -4, -2.4f, 2.2f, 4)     // a shelf 2 m up, floor below it has headroom
            },
            blocking: new[] { Box(-1.2f, 0, -1.2f, -0.4f, 1, -0.4f) },  // a crate that is not walkable on top
            settings: new NavBuildSettings { CellSize = 0.4f, AgentRadius = 0.3f, StepHeight = 0.4f, AgentHeight = 1.8f });

        Assert.True(surface.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(surface.IsWalkable(new Vector3(-0.2f, 0, -0.8f)));  // right beside the crate: inside the radius
        Assert.False(surface.IsWalkable(new Vector3(-0.8f, 1, -0.8f)));  // on the crate
        Assert.True(surface.IsWalkable(new Vector3(1.8f, 0.3f, 0)));     // on the step
        Assert.False(surface.IsWalkable(new Vector3(2.2f, 0.3f, 0)));    // on the step, at the foot of the ledge
        Assert.True(surface.IsWalkable(new Vector3(-3.0f, 0, 0)));       // under the shelf
        Assert.True(surface.IsWalkable(new Vector3(-3.2f, 2.2f, 0)));    // on the shelf

        var corners = new List<Vector3>();
        Assert.True(surface.CalculatePath(new Vector3(0, 0, 0), new Vector3(2, 0.3f, 2), corners));
        Assert.Equal(0.3f, corners[^1].Y, 3);
        Assert.False(surface.CalculatePath(new Vector3(0, 0, 0), new Vector3(3.4f, 0.9f, 0), corners));

        Assert.True(surface.SamplePosition(new Vector3(-0.8f, 0.5f, -0.8f), 1f, out var hit)); // from above the crate
        Assert.Equal(0f, hit.Position.Y);
        Assert.InRange(hit.Distance, 0.5f, 1f);
        Assert.False(surface.SamplePosition(new Vector3(-0.8f, 0.5f, -0.8f), 0.2f, out _));

        Assert.True(surface.Raycast(new Vector3(0, 0, 0), new Vector3(-3, 0, -3), out var blocked)); // through the crate
        Assert.True(blocked.Hit && blocked.Distance < 1f);
        Assert.False(surface.Raycast(new Vector3(0, 0, 0), new Vector3(0, 0, 3), out var clear));
        Assert.False(clear.Hit);
    }

    [Fact]
    public void Triangle_ramps_are_walkable_up_to_the_slope_limit()
    {
        using var rt = new Runtime();
        // A platform 0.8 up, reached by a gentle ramp (about 18°) from the south; a steep ramp (about 63°) on the north.
        var platform = Box(-1.2f, 0, -1.2f, 1.2f, 0.8f, 1.2f);
        NavTriangle[] Ramp(float zLow, float zHigh) => new[]
        {
            new NavTriangle(new Vector3(-1.2f, 0, zLow), new Vector3(1.2f, 0, zLow), new Vector3(1.2f, 0.8f, zHigh)),
            new NavTriangle(new Vector3(-1.2f, 0, zLow), new Vector3(1.2f, 0.8f, zHigh), new Vector3(-1.2f, 0.8f, zHigh))
        };
        var gentle = NavSurface.Bake(new[] { Box(-5, -0.2f, -5, 5, 0, 5), platform }, triangles: Ramp(-3.6f, -1.2f));
        var corners = new List<Vector3>();
        Assert.True(gentle.CalculatePath(new Vector3(0, 0, -4.4f), new Vector3(0, 0.8f, 0), corners));
        Assert.True(gentle.IsWalkable(new Vector3(0, 0.47f, -2.2f), 0.02f)); // half-way up

        var steep = NavSurface.Bake(new[] { Box(-5, -0.2f, -5, 5, 0, 5), platform }, triangles: Ramp(1.6f, 1.2f));
        Assert.False(steep.CalculatePath(new Vector3(0, 0, 4.4f), new Vector3(0, 0.8f, 0), corners, sampleDistance: 0.5f));
    }
}
