using Wreckyard.Engine.Navigation;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Navigation;

public class NavigationTests : EngineTestBase
{
    /// <summary>A 40 m square floor with a 16 m wall, 2 m thick, across the middle (x from −8 to 8, z from −1 to 1).</summary>
    private static void Arena()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1.5f, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(16, 3, 2);
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("Navigator");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 1f;
        agent.speed = 1f;
        agent.updatePosition = false; // the test moves it, as a car would
        return agent;
    }

    [Fact]
    public void An_agent_finds_its_way_around_a_wall_by_following_its_desired_velocity()
    {
        Arena();
        var grid = NavMesh.Bake("arena", NavMeshBuildSettings.Default);
        Assert.Same(grid, NavMesh.Bake("arena", NavMeshBuildSettings.Default)); // baked once, then cached
        // a grid under another key (the next level's track) takes its place: only one is kept
        var other = NavMesh.Bake("track", NavMeshBuildSettings.Default);
        Assert.False(NavMesh.TryGetCached("arena", out _));
        Assert.Same(other, NavMesh.activeGrid);
        grid = NavMesh.Bake("arena", NavMeshBuildSettings.Default);
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 1.7f)), "within the agent's radius of the wall");
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 2.7f)));

        var agent = Agent(new Vector3(0, 0.5f, -8));
        var goal = new Vector3(0, 0.5f, 8);
        Assert.True(agent.SetDestination(goal));
        Assert.InRange(agent.remainingDistance, 20f, 30f); // around the end of the wall, not 16 m straight through

        var t = agent.transform;
        for (int i = 0; i < 4000 && agent.desiredVelocity != Vector3.zero; i++)
        {
            var v = agent.desiredVelocity;
            Assert.True(v.magnitude <= 1.0001f && v.y == 0f, $"velocity {v}");
            t.position += v * 0.02f;
            Assert.False(MathF.Abs(t.position.x) < 8.5f && MathF.Abs(t.position.z) < 1.5f, $"went through the wall at {t.position}");
            agent.SetDestination(goal);
        }
        Assert.True(new Vector3(t.position.x - goal.x, 0, t.position.z - goal.z).magnitude < 0.05f, $"stopped at {t.position}");
    }

    [Fact]
    public void A_destination_set_every_step_plans_again_only_after_a_cell_or_a_quarter_second()
    {
        Arena();
        var agent = Agent(new Vector3(-15, 0.5f, -15));
        Frame(0.02);
        agent.SetDestination(new Vector3(15, 0.5f, 15));
        int before = agent.plans;
        var goal = new Vector3(15, 0.5f, 15);
        for (int i = 0; i < 60; i++) // 1.2 s of steps, the goal creeping 1 cm a step
        {
            Frame(0.02);
            goal.x -= 0.01f;
            agent.SetDestination(goal);
        }
        Assert.Equal(4, agent.plans - before);

        before = agent.plans;
        agent.SetDestination(goal + new Vector3(-3, 0, 0)); // a jump of more than a cell
        Assert.Equal(before + 1, agent.plans);
    }

    [Fact]
    public void Steering_an_agent_every_step_allocates_nothing()
    {
        Arena();
        var agent = Agent(new Vector3(0, 0.5f, -8));
        float sum = 0f;

        // Only the agent's calls are counted, on this thread: the frame around them (physics, the rest of the
        // engine) is not what this measures. The same steps run once first, so every path, re-plans included,
        // is warm when they are counted.
        long Steer()
        {
            var goal = new Vector3(3, 0.5f, 8);
            agent.SetDestination(goal);
            long allocated = 0;
            for (int i = 0; i < 100; i++)
            {
                Frame(0.02);
                long before = GC.GetAllocatedBytesForCurrentThread();
                goal.x += (i % 20 == 0) ? 2f : 0.01f; // some steps re-plan
                agent.SetDestination(goal);
                sum += agent.desiredVelocity.x + agent.remainingDistance;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return allocated;
        }

        Steer();
        Assert.Equal(0, Steer());
        Assert.True(sum != 0f);
    }

    [Fact]
    public void An_agent_with_no_grid_yet_bakes_one_for_the_scene_and_an_unreachable_goal_leads_to_the_nearest_reachable_spot()
    {
        Arena();
        // a closed pen around the goal
        foreach (var (x, z, sx, sz) in new[] { (10f, 7f, 7f, 1f), (10f, 13f, 7f, 1f), (7f, 10f, 1f, 7f), (13f, 10f, 1f, 7f) })
        {
            var side = new GameObject("Side");
            side.transform.position = new Vector3(x, 1, z);
            side.AddComponent<BoxCollider>().size = new Vector3(sx, 2, sz);
        }
        var agent = Agent(new Vector3(-10, 0.5f, 10));
        var goal = new Vector3(10, 0.5f, 10);
        Assert.True(agent.SetDestination(goal));
        Assert.NotNull(NavMesh.activeGrid);
        Assert.True(agent.hasPath);
        var corners = new List<Vector3>();
        agent.GetPathCorners(corners);
        var end = corners[^1];
        Assert.True(MathF.Abs(end.x - 10f) > 4.4f || MathF.Abs(end.z - 10f) > 4.4f, $"ends outside the pen, at {end}");
        Assert.InRange(Vector3.Distance(new Vector3(end.x, 0.5f, end.z), goal), 4.4f, 8f);
    }
}
