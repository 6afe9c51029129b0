using System.Numerics;
using Bedside.Engine.Navigation;

namespace Bedside.Engine.Tests.Navigation;

/// <summary>A crowd that never locks up: standing agents are routed around, jams end in a move past the block, and a plan that leads nowhere is made again.</summary>
public sealed class NavJamTests
{
    private const float Dt = 1f / 60f;

    private static NavCrowd Crowd(params NavBoxObstacle[] boxes)
    {
        var surface = new NavMeshSurface { AgentRadius = 0.5f };
        surface.AddFloor(0f, 0f, 20f, 10f);
        surface.Obstacles.AddRange(boxes);
        return new NavCrowd { NavMesh = surface.Build() };
    }

    private static NavAgentState Agent(NavCrowd crowd, float x, float z)
    {
        var agent = new NavAgentState(new Vector3(x, 0f, z));
        crowd.Add(agent);
        return agent;
    }

    private static int Walk(NavCrowd crowd, NavAgentState walker, int maxFrames, Action? eachFrame = null)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            crowd.Step(Dt);
            eachFrame?.Invoke();
            if (!walker.HasPath && !walker.PathPending)
                return frame;
        }
        Assert.Fail($"the walker did not arrive: it is at {walker.Position}");
        return maxFrames;
    }

    [Fact]
    public void AWalkerPlansRoundARowOfStandingAgentsAndNeverPushesThem()
    {
        var crowd = Crowd();
        // A queue across the way, shoulder to shoulder: no way through it.
        var row = Enumerable.Range(0, 5).Select(i => Agent(crowd, 8f + i, 5f)).ToArray();
        var walker = Agent(crowd, 10f, 1.5f);
        walker.SetDestination(new Vector3(10f, 0f, 8.5f));
        crowd.Step(0f);
        Assert.True(walker.Corners.Count >= 3, "the plan runs straight through the queue");
        Assert.All(walker.Corners, c => Assert.True(row.Min(r => Vector3.Distance(r.Position, c)) >= 1f, $"a corner in the queue: {c}"));

        using var log = Log.Capture();
        var closest = float.PositiveInfinity;
        Walk(crowd, walker, 1200, () => closest = MathF.Min(closest, row.Min(r => Vector3.Distance(r.Position, walker.Position))));

        Assert.Equal(new Vector3(10f, 0f, 8.5f), walker.Position);
        Assert.All(row.Select((r, i) => (r, i)), x => Assert.Equal(new Vector3(8f + x.i, 0f, 5f), x.r.Position));
        Assert.True(closest >= 0.95f, $"it pushed into the queue: {closest}");
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void AWalkerWithNoWayPastAStandingAgentPlansAgainAndIsThenMovedPastWithAWarning()
    {
        // A corridor one agent wide with someone standing in the middle of it.
        var crowd = Crowd(new NavBoxObstacle(10f, 2.2f, 8f, 4.4f), new NavBoxObstacle(10f, 7.8f, 8f, 4.4f));
        var standing = Agent(crowd, 10f, 5f);
        var walker = Agent(crowd, 2f, 5f);
        walker.SetDestination(new Vector3(18f, 0f, 5f));
        using var log = Log.Capture();

        var frames = Walk(crowd, walker, 60 * 30);

        Assert.Equal(new Vector3(18f, 0f, 5f), walker.Position);
        Assert.Equal(new Vector3(10f, 0f, 5f), standing.Position);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("moved along its path", warning, StringComparison.Ordinal);
        // It waited the bound out before being moved, and no longer than that.
        Assert.InRange(frames * Dt, NavCrowd.MovePastTime, NavCrowd.MovePastTime + 10f);
    }

    [Fact]
    public void AnAgentShutInWithNoWayOutStaysOnItsWayAndIsMovedToItsDestinationWithAWarning()
    {
        // Four boxes round the middle of the floor, touching at the corners.
        var crowd = Crowd(
            new NavBoxObstacle(10f, 3f, 4f, 1f), new NavBoxObstacle(10f, 7f, 4f, 1f),
            new NavBoxObstacle(8f, 5f, 1f, 4f), new NavBoxObstacle(12f, 5f, 1f, 4f));
        var agent = Agent(crowd, 10f, 5f);
        agent.SetDestination(new Vector3(2f, 0f, 5f));
        using var log = Log.Capture();

        // While it finds no way on it is still on its way, not arrived where it stands.
        for (var i = 0; i < 60; i++)
        {
            crowd.Step(Dt);
            Assert.True(agent.PathPending);
        }
        Assert.Empty(log.Warnings);
        Walk(crowd, agent, 60 * 5);

        Assert.Equal(new Vector3(2f, 0f, 5f), agent.Position);
        Assert.Contains("found no way on", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }
}
