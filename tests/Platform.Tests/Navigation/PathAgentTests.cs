/*
 * Runs navigation agents through real host ticks and checks where they stop, what they keep clear
 * of and what they report for goals they cannot reach. Grid builds a square graph and Agent puts a
 * tuned agent on a new scene object; a test then sets a destination and ticks its own headless
 * host until HasArrived turns true or a tick limit runs out. Path planning is also checked
 * directly through NavGraph.FindPath, without an agent.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Testing;

namespace Platform.Tests;

public class PathAgentTests
{
    /// <summary>A square grid of points <paramref name="step"/> apart joined to their four neighbours.</summary>
    static NavGraph Grid(int n, float step, NavArea area = NavArea.All, Func<int, int, bool>? skip = null)
    {
        var g = new NavGraph("grid");
        var id = new int[n, n];
        // All ids are stored before any edge is made, so the second pass can look ahead in the
        // table. A skipped cell is marked -1, which relies on AddNode never returning a negative
        // id.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                id[x, z] = skip != null && skip(x, z) ? -1 : g.AddNode(new Vector3(x * step, 0, z * step));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                if (id[x, z] < 0) continue;
                // Each cell joins only its +X and +Z neighbour, so each pair is connected once: a
                // full 3x3 grid gets 12 edges. The bounds test must come first, or the lookup
                // would throw on the last column or row.
                if (x + 1 < n && id[x + 1, z] >= 0) g.Connect(id[x, z], id[x + 1, z], area);
                if (z + 1 < n && id[x, z + 1] >= 0) g.Connect(id[x, z], id[x, z + 1], area);
            }
        return g;
    }

    static PathAgent Agent(string name, Vector3 at, NavGraph g, float speed = 3f, float radius = 0.4f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<PathAgent>();
        a.Graph = g; a.Speed = speed; a.Radius = radius; a.Acceleration = 20f;
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void AnAgentStopsWithinItsStoppingDistanceAndMovesAgainForANewDestination(float stopping)
    {
        using var host = new HeadlessHost(0.02f);
        var g = Grid(6, 10);
        NavSystem.Of(host.Engine).Register(g);
        var a = Agent("Walker", new Vector3(0, 0, 0), g, speed: 4);
        // With the direct reference cleared, only the name is left to go by. It matches because
        // the grid was registered with this engine's NavSystem under the name given to the
        // NavGraph.
        a.GraphName = "grid"; a.Graph = null; // found by name
        a.StoppingDistance = stopping;
        var goal = new Vector3(40, 0, 30);
        Assert.True(a.SetDestination(goal));
        Assert.Equal(70f, a.RemainingDistance, 1);
        Assert.True(host.TickUntil(() => a.HasArrived, 2000));
        host.TickSeconds(1f); // and it stays there
        float d = Vector3.Distance(a.Transform.Position, goal);
        Assert.InRange(d, 0, stopping + 0.1f);
        Assert.True(a.Velocity.Length() < 0.05f);
        Assert.True(a.RemainingDistance <= stopping + 0.06f);

        var back = new Vector3(10, 0, 0);
        a.SetDestination(back);
        // The flag must drop at once, before any tick, or the TickUntil below would end
        // immediately on the old arrival.
        Assert.False(a.HasArrived);
        host.Tick(10);
        Assert.True(a.Velocity.Length() > 1f);
        Assert.True(host.TickUntil(() => a.HasArrived, 2000));
        Assert.InRange(Vector3.Distance(a.Transform.Position, back), 0, stopping + 0.1f);
    }

    [Fact]
    public void ThePathGoesAroundAMissingPartOfTheGraphAndOneWayEdgesAreKept()
    {
        using var host = new HeadlessHost(0.02f);
        // a 5x5 grid without its middle 3x3: the way from one side to the other goes round
        var g = Grid(5, 10, skip: (x, z) => x is >= 1 and <= 3 && z is >= 1 and <= 3);
        var corners = new List<Vector3>();
        // Start and goal are the outer ends of the middle row, whose inner nodes are missing, so
        // the path has to follow the rim.
        Assert.Equal(PathResult.Complete, g.FindPath(new Vector3(0, 0, 20), new Vector3(40, 0, 20), NavArea.All, corners));
        // The range 5 to 35 covers the missing nodes at 10, 20 and 30 with half a cell to spare
        // and leaves the rim at 0 and 40 outside.
        Assert.All(corners, c => Assert.False(c.X is > 5 and < 35 && c.Z is > 5 and < 35));
        Assert.Equal(new Vector3(40, 0, 20), corners[^1]);

        var lane = new NavGraph("lane");
        int a = lane.AddNode(Vector3.Zero), b = lane.AddNode(new Vector3(10, 0, 0)), c = lane.AddNode(new Vector3(10, 0, 10)), d = lane.AddNode(new Vector3(0, 0, 10));
        lane.Connect(a, b, NavArea.Drive, oneWay: true); lane.Connect(b, c, NavArea.Drive, oneWay: true);
        lane.Connect(c, d, NavArea.Drive, oneWay: true); lane.Connect(d, a, NavArea.Drive, oneWay: true);
        // from the start of the bottom lane to its middle is straight on; to the left side it is all the way round
        lane.FindPath(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 5), NavArea.Drive, corners);
        // The list still held the corners of the earlier call, so an exact match also shows that
        // FindPath clears it. The start point is not listed, and the goal on the d-a edge can be
        // entered only from d.
        Assert.Equal(new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 5) }, corners);
        // Each edge of the lane is Drive, so a Walk mask leaves nothing to travel on and the
        // result is None, not Partial.
        Assert.Equal(PathResult.None, lane.FindPath(Vector3.Zero, Vector3.One, NavArea.Walk, corners));
    }

    [Theory]
    [InlineData(1.5f)]  // walking
    [InlineData(12f)]   // driving
    public void TwoAgentsMeetingHeadOnPassWithoutTouchingAndBothArrive(float speed)
    {
        using var host = new HeadlessHost(0.02f);
        var g = new NavGraph("street");
        // A single edge puts both plans on the same line, so only avoidance between the agents can
        // keep them apart.
        g.Connect(g.AddNode(new Vector3(-60, 0, 0)), g.AddNode(new Vector3(60, 0, 0)));
        var a = Agent("A", new Vector3(-50, 0, 0), g, speed, 0.5f);
        var b = Agent("B", new Vector3(50, 0, 0), g, speed, 0.5f);
        // Twice the speed per second means that both the slow and the fast pair reach full speed
        // in half a second.
        a.Acceleration = b.Acceleration = speed * 2;
        a.SetDestination(new Vector3(50, 0, 0));
        b.SetDestination(new Vector3(-50, 0, 0));
        float closest = float.MaxValue;
        // 6000 ticks are 120 s; the slow pair needs about 67 s for its 100 units, which leaves
        // time for the detour.
        for (int i = 0; i < 6000 && !(a.HasArrived && b.HasArrived); i++)
        {
            host.Tick();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(a.HasArrived && b.HasArrived, $"arrived {a.HasArrived} {b.HasArrived}");
        // Two radii of 0.5 put the centres 1.0 apart at touch; the limit allows 0.1 less.
        Assert.True(closest >= 0.9f, $"came within {closest} m");
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(12f, true)]
    public void AnAgentSteersAroundAnObstacleOnItsPathAndNeverEntersIt(float speed, bool box)
    {
        using var host = new HeadlessHost(0.02f);
        var g = new NavGraph("yard");
        g.Connect(g.AddNode(new Vector3(0, 0, 0)), g.AddNode(new Vector3(60, 0, 0)));
        if (box) g.AddBoxObstacle(new Vector3(30, 0, 0.3f), new Vector3(2, 1, 2));
        else g.AddCircleObstacle(new Vector3(30, 0, 0), 2f);
        var a = Agent("A", Vector3.Zero, g, speed, 0.5f);
        a.Acceleration = speed * 2;
        a.SetDestination(new Vector3(60, 0, 0));
        float worst = float.MaxValue;
        for (int i = 0; i < 6000 && !a.HasArrived; i++)
        {
            host.Tick();
            var p = a.Transform.Position;
            // Gap from the agent's centre to the obstacle's edge, negative inside. For the box the
            // larger axis gap counts: at (27, 0.3) they are 1 and -2, giving 1. Off a corner this
            // is less than the true distance, so the check errs on the strict side.
            worst = MathF.Min(worst, box ? MathF.Max(MathF.Abs(p.X - 30) - 2, MathF.Abs(p.Z - 0.3f) - 2) : new Vector2(p.X - 30, p.Z).Length() - 2);
        }
        Assert.True(a.HasArrived, $"stuck at {a.Transform.Position} going {a.Velocity}");
        // The agent's radius of 0.5, less 0.05 of tolerance.
        Assert.True(worst >= 0.45f, $"came within {worst} m of the obstacle");
    }

    [Fact]
    public void ACopiedAgentPlansOnTheSameGraph()
    {
        using var host = new HeadlessHost(0.02f);
        var g = Grid(3, 10);
        var template = SceneObject.CreateTemplate("Walker");
        var t = template.AddComponent<PathAgent>();
        t.Graph = g; t.Speed = 5;
        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 0), System.Numerics.Quaternion.Identity).GetComponent<PathAgent>()!;
        // Compares references: an equal but duplicated graph would fail here.
        Assert.Same(g, copy.Graph);
        Assert.True(copy.SetDestination(new Vector3(20, 0, 20)));
        Assert.True(host.TickUntil(() => copy.HasArrived, 1000));
        // Planning on the copy must leave the template without a path.
        Assert.False(t.HasPath);
    }

    [Fact]
    public void TheStopFlagHoldsTheAgentAndKeepsItsPath()
    {
        using var host = new HeadlessHost(0.02f);
        var g = Grid(3, 10);
        var a = Agent("A", Vector3.Zero, g);
        a.SetDestination(new Vector3(20, 0, 0));
        host.TickSeconds(1);
        a.IsStopped = true;
        // Gives the agent time to brake before its position is noted, since the comparison below
        // is exact. At acceleration 20, a speed of 3 is gone in about 0.15 s.
        host.TickSeconds(0.5f);
        var held = a.Transform.Position;
        host.TickSeconds(1);
        Assert.Equal(held, a.Transform.Position);
        Assert.True(a.HasPath);
        a.IsStopped = false;
        // No new destination was set, so arriving proves that the held path was taken up again.
        Assert.True(host.TickUntil(() => a.HasArrived, 1000));
    }

    [Fact]
    public void ADestinationOffTheGraphLeadsToTheNearestReachablePointAndIsReportedOnce()
    {
        using var host = new HeadlessHost(0.02f);
        var g = Grid(3, 10);
        // an island nobody can walk to
        g.Connect(g.AddNode(new Vector3(100, 0, 0)), g.AddNode(new Vector3(110, 0, 0)));
        var a = Agent("Lost", Vector3.Zero, g, speed: 6);
        // The grid ends at Z = 20, so the goal lies 30 beyond it. The call still returns true,
        // because a partial path is a path.
        Assert.True(a.SetDestination(new Vector3(20, 0, 50)));
        Assert.Equal(PathResult.Partial, a.PathStatus);
        Assert.Equal(new Vector3(20, 0, 20), a.Corners[^1]);
        a.SetDestination(new Vector3(105, 0, 0)); // on the island: out of reach
        Assert.Equal(new Vector3(20, 0, 0), a.Corners[^1]);
        // Two unreachable goals have been set by now, yet only one line may be logged.
        Assert.Equal(1, host.Log.Count("Path agent 'Lost': destination"));
        Assert.True(host.TickUntil(() => a.HasArrived, 1000));

        var none = Agent("NoGraph", Vector3.Zero, null!);
        Assert.False(none.SetDestination(Vector3.One));
        Assert.False(none.SetDestination(Vector3.One));
        // This agent has a graph, so the refusal can only come from the NaN coordinate.
        Assert.False(a.SetDestination(new Vector3(float.NaN, 0, 0)));
        host.Tick(5);
        Assert.Equal(Vector3.Zero, none.Transform.Position);
        Assert.Equal(1, host.Log.Count("'NoGraph' has no graph"));
        Assert.Equal(0f, none.RemainingDistance);
    }
}
