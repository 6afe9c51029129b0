/*
 * Drives NavCrowd directly, without a World: a test builds a mesh from a surface, adds
 * NavAgentState objects, gives them destinations and calls Step with a fixed time. Crowd and Agent
 * do the common setup, and StepUntilAllArrive is the common loop, whose callback checks after each
 * step what the end state cannot show, such as the closest distance or the speed limits. A
 * destination is only planned in the next Step, so waiting for arrival means looking at
 * PathPending as well as HasPath. Arrived agents snap onto their end point, which is why positions
 * are compared exactly.
 */
using System.Numerics;
using Bedside.Engine.Navigation;

namespace Bedside.Engine.Tests.Navigation;

public class NavCrowdTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The agent radius is taken off the floor's edge and added round the boxes, so agent centres
    /// stay within X 0.5..19.5. A box is given by centre and size: one of 2 × 2 at (10, 5) keeps
    /// centres out of 8.5..11.5 × 3.5..6.5.
    /// </summary>
    private static NavCrowd Crowd(params NavBoxObstacle[] boxes)
    {
        var surface = new NavMeshSurface { AgentRadius = 0.5f };
        surface.AddFloor(0f, 0f, 20f, 10f);
        surface.Obstacles.AddRange(boxes);
        return new NavCrowd { NavMesh = surface.Build() };
    }

    /// <summary>
    /// A lower priority number is the more important agent; with the default the agents are equals
    /// and both have to give way.
    /// </summary>
    private static NavAgentState Agent(NavCrowd crowd, float x, float z, int priority = 50)
    {
        var agent = new NavAgentState(new Vector3(x, 0f, z)) { AvoidancePriority = priority };
        crowd.Add(agent);
        return agent;
    }

    /// <summary>Steps until no agent has a path or a pending request; returns the frames taken.</summary>
    private static int StepUntilAllArrive(NavCrowd crowd, int maxFrames, Action? eachFrame = null)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            crowd.Step(Dt);
            eachFrame?.Invoke();
            // An agent that never got a destination counts as arrived. One that is stopped, or
            // halted by its stopping distance, keeps its path and would make this loop run into
            // the failure below.
            if (crowd.Agents.All(a => !a.HasPath && !a.PathPending))
                return frame;
        }
        Assert.Fail("agents did not arrive: " + string.Join(" ", crowd.Agents.Select(a => a.Position)));
        return maxFrames;
    }

    [Fact]
    public void AgentKeepsItsSpeedLimitsAndStopsExactlyOnTheEndPoint()
    {
        var crowd = Crowd(new NavBoxObstacle(10f, 5f, 2f, 6f));
        var agent = Agent(crowd, 2f, 5f);
        agent.Speed = 3f;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 90f;
        var target = new Vector3(18f, 0f, 5f);
        agent.SetDestination(target);

        var lastSpeed = 0f;
        var lastYaw = agent.Yaw;
        var maxSpeed = 0f;
        StepUntilAllArrive(crowd, 2000, () =>
        {
            var speed = agent.Velocity.Length();
            Assert.True(speed <= agent.Speed + 1e-4f);
            // The step that snaps onto the end point may drop what little speed is left.
            var limit = agent.HasPath ? agent.Acceleration * Dt : 2f * agent.Acceleration * Dt;
            // Acceleration 4 allows about 0.067 m/s of change per frame, and twice that in the
            // frame that ends the path.
            Assert.True(MathF.Abs(speed - lastSpeed) <= limit + 1e-4f, $"speed jumped {lastSpeed} -> {speed}");
            var turn = MathF.Abs(agent.Yaw - lastYaw);
            // Yaw wraps round, so the shorter way is taken: from 359.5 to 0.5 the difference is
            // 359, but the turn is 1 degree. The limit here is 90 / 60 = 1.5 degrees a frame.
            Assert.True(MathF.Min(turn, 360f - turn) <= agent.AngularSpeed * Dt + 1e-3f);
            Assert.True(crowd.NavMesh!.IsWalkable(agent.Position));
            lastSpeed = speed;
            lastYaw = agent.Yaw;
            maxSpeed = MathF.Max(maxSpeed, speed);
        });

        Assert.Equal(target, agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.HasPath);
        // The checks in the loop would also pass for an agent that crawls; this one makes sure the
        // full speed is reached. It takes 3² / (2 × 4), about 1.1 m.
        Assert.Equal(agent.Speed, maxSpeed, 3);
    }

    [Fact]
    public void PathIsPendingUntilTheNextStepAndTheOldPathIsKeptMeanwhile()
    {
        var crowd = Crowd();
        var agent = Agent(crowd, 2f, 5f);

        Assert.True(agent.SetDestination(new Vector3(18f, 0f, 5f)));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        // Without a path yet, the distance is the straight line to the destination: 18 - 2.
        Assert.Equal(16f, agent.RemainingDistance, 4);

        // A step of zero time plans the waiting request without moving the agent.
        crowd.Step(0f);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(18f, 0f, 5f), agent.Destination);

        crowd.Step(Dt);
        agent.SetDestination(new Vector3(2f, 0f, 9f));
        Assert.True(agent.PathPending);
        Assert.True(agent.HasPath);
        // The last corner is still the old end point, so the agent walks on along the old path
        // until the new plan replaces it.
        Assert.Equal(new Vector3(18f, 0f, 5f), agent.Corners[^1]);

        crowd.Step(Dt);
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(2f, 0f, 9f), agent.Corners[^1]);
    }

    [Fact]
    public void DestinationOutsideTheFloorEndsOnTheNearestWalkablePoint()
    {
        var crowd = Crowd();
        var agent = Agent(crowd, 2f, 5f);
        agent.SetDestination(new Vector3(40f, 0f, 5f));

        StepUntilAllArrive(crowd, 2000);

        // The floor ends at X 20 and the agent's centre must stay one radius, 0.5, inside it.
        Assert.Equal(new Vector3(19.5f, 0f, 5f), agent.Position);
    }

    [Fact]
    public void TwoAgentsCrossingHeadOnPassEachOther()
    {
        var crowd = Crowd();
        var a = Agent(crowd, 2f, 5f);
        var b = Agent(crowd, 18f, 5f);
        a.SetDestination(new Vector3(18f, 0f, 5f));
        b.SetDestination(new Vector3(2f, 0f, 5f));

        var closest = float.PositiveInfinity;
        StepUntilAllArrive(crowd, 1200, () => closest = MathF.Min(closest, Vector3.Distance(a.Position, b.Position)));

        Assert.Equal(new Vector3(18f, 0f, 5f), a.Position);
        Assert.Equal(new Vector3(2f, 0f, 5f), b.Position);
        // Distances are between centres, so anything below the sum of the radii is an overlap; 5
        // cm of it is tolerated.
        Assert.True(closest >= a.Radius + b.Radius - 0.05f, $"they overlapped: {closest}");
    }

    [Fact]
    public void AgentsStartingFaceToFaceAtRestDoNotDeadlock()
    {
        var crowd = Crowd();
        // The centres are 1.2 m apart, so bodies of radius 0.5 have 0.2 m between them. Both want
        // to go straight through each other and neither has any speed to start with.
        var a = Agent(crowd, 9.4f, 5f);
        var b = Agent(crowd, 10.6f, 5f);
        a.SetDestination(new Vector3(18f, 0f, 5f));
        b.SetDestination(new Vector3(2f, 0f, 5f));

        // The arrival is the whole check: a deadlock runs through the 1200 frames, 20 seconds, and
        // fails in the helper.
        StepUntilAllArrive(crowd, 1200);
    }

    [Fact]
    public void FourAgentsCrossingThroughOneSpotAllArrive()
    {
        var crowd = Crowd();
        var agents = new[] { Agent(crowd, 4f, 5f), Agent(crowd, 16f, 5f), Agent(crowd, 10f, 1f), Agent(crowd, 10f, 9f) };
        // Agent and target share an index, and each target is the start of the agent opposite, so
        // the four lines meet at (10, 5).
        var targets = new[] { new Vector3(16f, 0f, 5f), new Vector3(4f, 0f, 5f), new Vector3(10f, 0f, 9f), new Vector3(10f, 0f, 1f) };
        for (var i = 0; i < 4; i++)
            agents[i].SetDestination(targets[i]);

        StepUntilAllArrive(crowd, 2400);

        for (var i = 0; i < 4; i++)
            Assert.Equal(targets[i], agents[i].Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EightAgentsSwappingAcrossACircleAllArrive(bool pillarInTheMiddle)
    {
        // Turned by 45 degrees the pillar reaches about 0.71 m from the centre, far inside the 4 m
        // circle, so it blocks the direct lines but no start or target.
        var crowd = pillarInTheMiddle ? Crowd(new NavBoxObstacle(10f, 5f, 1f, 1f, 45f)) : Crowd();
        var agents = new NavAgentState[8];
        var targets = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Starts are 45 degrees apart and each target is the point opposite: for i = 1, from
            // about (12.83, 7.83) to (7.17, 2.17). Z stays within 1..9, on the walkable floor.
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
            agents[i] = Agent(crowd, 10f + 4f * cos, 5f + 4f * sin);
            targets[i] = new Vector3(10f - 4f * cos, 0f, 5f - 4f * sin);
            agents[i].SetDestination(targets[i]);
        }

        StepUntilAllArrive(crowd, 3600);

        for (var i = 0; i < 8; i++)
            Assert.Equal(targets[i], agents[i].Position);
    }

    [Fact]
    public void ABusyRoomOfEqualAgentsWithRandomGoalsComesToRest()
    {
        // The seed fixes the room, but the draws depend on their order: one more or one fewer
        // changes the boxes, starts and goals that come after it.
        var random = new Random(42);
        var surface = new NavMeshSurface { AgentRadius = 0.4f };
        surface.AddFloor(0f, 0f, 30f, 20f);
        for (var i = 0; i < 12; i++)
        {
            // Centres lie in X 3..27 and Z 3..17, sides are 0.5 to 3.5 m long and the turn is
            // below 90 degrees. Boxes may overlap.
            surface.AddBox(3f + random.NextSingle() * 24f, 3f + random.NextSingle() * 14f,
                0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f, random.NextSingle() * 90f);
        }
        var crowd = new NavCrowd { NavMesh = surface.Build() };
        // Draws until a point is walkable, so it needs the mesh to be set already and would not
        // return if the boxes covered the whole floor.
        Vector3 RandomPoint()
        {
            while (true)
            {
                var p = new Vector3(random.NextSingle() * 30f, 0f, random.NextSingle() * 20f);
                if (crowd.NavMesh.IsWalkable(p))
                    return p;
            }
        }
        for (var i = 0; i < 30; i++)
        {
            // The radius has to match the one the surface was built with, or the mesh would let
            // the agent too close to walls or keep it too far away.
            var agent = new NavAgentState(RandomPoint()) { Radius = 0.4f };
            crowd.Add(agent);
            // Nothing keeps two goals apart, so agents may compete for the same spot. The test
            // therefore asks that each path ends, not that it ends exactly on its goal.
            agent.SetDestination(RandomPoint());
        }

        StepUntilAllArrive(crowd, 60 * 60, () => Assert.All(crowd.Agents, a => Assert.True(crowd.NavMesh.IsWalkable(a.Position))));
    }

    [Fact]
    public void MoreImportantAgentKeepsItsLineAndTheOtherSteersAround()
    {
        var crowd = Crowd();
        var important = Agent(crowd, 2f, 5f, priority: 10);
        var other = Agent(crowd, 18f, 5f, priority: 60);
        important.SetDestination(new Vector3(18f, 0f, 5f));
        other.SetDestination(new Vector3(2f, 0f, 5f));

        var otherOffLine = 0f;
        var closest = float.PositiveInfinity;
        StepUntilAllArrive(crowd, 1200, () =>
        {
            // Compared exactly and after each step: the important agent may not be nudged sideways
            // at all, so the whole detour falls to the other one.
            Assert.Equal(5f, important.Position.Z);
            otherOffLine = MathF.Max(otherOffLine, MathF.Abs(other.Position.Z - 5f));
            closest = MathF.Min(closest, Vector3.Distance(important.Position, other.Position));
        });

        Assert.True(otherOffLine > 0.5f);
        // Two radii of 0.5 less the 5 cm of tolerance.
        Assert.True(closest >= 0.95f, $"they overlapped: {closest}");
    }

    [Theory]
    [InlineData(50)]
    [InlineData(10)] // more important, yet it stands where the other must go
    public void StandingAgentOnTheDestinationStepsAsideForTheAgentGoingThere(int standingPriority)
    {
        var crowd = Crowd();
        var standing = Agent(crowd, 12f, 5f, standingPriority);
        var walker = Agent(crowd, 4f, 5f);
        walker.SetDestination(new Vector3(12f, 0f, 5f));

        var closest = float.PositiveInfinity;
        // Only the walker's arrival ends this loop, and running out of its 900 frames does not
        // fail by itself, hence the check of HasPath after it.
        for (var i = 0; i < 900 && (walker.HasPath || walker.PathPending); i++)
        {
            crowd.Step(Dt);
            closest = MathF.Min(closest, Vector3.Distance(walker.Position, standing.Position));
        }

        Assert.False(walker.HasPath);
        // It had no destination of its own and still had to move, even in the case where its
        // priority is the higher one.
        Assert.NotEqual(new Vector3(12f, 0f, 5f), standing.Position);
        Assert.Equal(new Vector3(12f, 0f, 5f), walker.Position);
        Assert.True(closest >= 0.95f, $"they overlapped: {closest}");
    }

    [Fact]
    public void AgentGoesRoundAMoreImportantOneStandingOnACornerOfItsPath()
    {
        var crowd = Crowd(new NavBoxObstacle(10f, 5f, 2f, 2f));
        // The path would bend at the box's corner (11.5, 3.5), where the important agent stands; the
        // plan bends round it instead, on the side away from the box.
        var standing = Agent(crowd, 11.5f, 3.1f, priority: 0);
        var walker = Agent(crowd, 4f, 2f);
        walker.SetDestination(new Vector3(16f, 0f, 8f));
        // Plans only, so the corners can be read before anybody has moved.
        crowd.Step(0f);
        // Corner 0 is the start, so corner 1 is the first bend. It must lie below Z 2.1, more than
        // two radii from the standing agent and on the side away from the box, whose widened face
        // is at Z 3.5.
        Assert.True(walker.Corners[1].Z < 3.1f - 1f, $"the plan does not go round the standing agent: {walker.Corners[1]}");

        var closest = float.PositiveInfinity;
        StepUntilAllArrive(crowd, 1800, () => closest = MathF.Min(closest, Vector3.Distance(walker.Position, standing.Position)));

        Assert.Equal(new Vector3(16f, 0f, 8f), walker.Position);
        // Exact equality: the walker has to go round without pushing the important agent.
        Assert.Equal(new Vector3(11.5f, 0f, 3.1f), standing.Position);
        Assert.True(closest >= 0.95f, $"they overlapped: {closest}");
    }

    [Fact]
    public void WarpStopAndDisableFollowTheirRules()
    {
        var crowd = Crowd(new NavBoxObstacle(10f, 5f, 2f, 2f));
        var agent = Agent(crowd, 2f, 5f);
        agent.SetDestination(new Vector3(18f, 0f, 8f));
        for (var i = 0; i < 30; i++)
            crowd.Step(Dt);

        // Stopped: brakes and stands, keeping its path.
        agent.IsStopped = true;
        // One second is ample for braking. The extra step further down then shows that the agent
        // stands still and does not creep.
        for (var i = 0; i < 60; i++)
            crowd.Step(Dt);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        var standing = agent.Position;
        crowd.Step(Dt);
        Assert.Equal(standing, agent.Position);
        agent.IsStopped = false;
        crowd.Step(Dt);
        // It moves again without a new SetDestination, because stopping kept the path.
        Assert.NotEqual(standing, agent.Position);

        // Warp: teleports onto the walkable area with no velocity and no path.
        Assert.True(agent.Warp(new Vector3(10f, 0f, 5.2f)));
        // The widened box covers 8.5..11.5 × 3.5..6.5. From (10, 5.2) the face at Z 6.5 is 1.3 m
        // away, the ones in X 1.5 m and the one at Z 3.5 1.7 m.
        Assert.Equal(new Vector3(10f, 0f, 6.5f), agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);

        // Disabled: no path, does not move, can be put anywhere; enabled again it snaps to the floor.
        agent.SetDestination(new Vector3(18f, 0f, 8f));
        crowd.Step(Dt);
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(2f, 0f, 2f)));
        agent.Position = new Vector3(30f, 0f, 5f);
        crowd.Step(Dt);
        // X 30 is off the floor, yet the step leaves the agent there: a disabled agent is not held
        // to the mesh.
        Assert.Equal(new Vector3(30f, 0f, 5f), agent.Position);
        agent.Enabled = true;
        // The snap happens when Enabled is set, without a step, and lands on the edge of the
        // walkable area at 20 - 0.5.
        Assert.Equal(new Vector3(19.5f, 0f, 5f), agent.Position);
    }

    [Fact]
    public void StoppingDistanceStopsShortAndKeepsThePath()
    {
        var crowd = Crowd();
        var agent = Agent(crowd, 2f, 5f);
        agent.StoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(12f, 0f, 5f));

        // A fixed ten seconds, since the path is kept and waiting for it to end would never
        // finish.
        for (var i = 0; i < 600; i++)
            crowd.Step(Dt);

        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // The upper bound is the stopping distance itself; the lower one allows at most half a
        // metre of walking on.
        Assert.InRange(agent.RemainingDistance, 1f, 1.5f);
    }

    [Fact]
    public void AgentReplansWhenTheMeshIsRebuiltAroundANewObstacle()
    {
        var surface = new NavMeshSurface { AgentRadius = 0.5f };
        surface.AddFloor(0f, 0f, 20f, 10f);
        var crowd = new NavCrowd { NavMesh = surface.Build() };
        var agent = Agent(crowd, 2f, 5f);
        agent.SetDestination(new Vector3(18f, 0f, 5f));
        for (var i = 0; i < 20; i++)
            crowd.Step(Dt);
        Assert.Equal(2, agent.Corners.Count);

        surface.AddBox(10f, 5f, 1f, 4f);
        crowd.NavMesh = surface.Build();
        // The box lies across the line along Z 5. Assigning the new mesh is enough: the next step
        // replaces the straight path without another SetDestination.
        crowd.Step(Dt);
        Assert.True(agent.Corners.Count > 2);

        StepUntilAllArrive(crowd, 2000, () => Assert.True(crowd.NavMesh.IsWalkable(agent.Position)));
        Assert.Equal(new Vector3(18f, 0f, 5f), agent.Position);
    }

    [Fact]
    public void SameInputGivesTheSameWalk()
    {
        // Builds its own crowd and its own seeded generator, so two calls share nothing and any
        // difference comes from the stepping.
        static string Run()
        {
            var crowd = Crowd(new NavBoxObstacle(10f, 5f, 1f, 3f, 20f));
            var random = new Random(99);
            for (var i = 0; i < 8; i++)
            {
                // Priorities are 0, 30 or 60, so eight agents always include equals as well as
                // more and less important ones or at least several of one rank.
                var agent = Agent(crowd, 1f + random.NextSingle() * 4f, 1f + random.NextSingle() * 8f, random.Next(0, 3) * 30);
                agent.SetDestination(new Vector3(15f + random.NextSingle() * 4f, 0f, 1f + random.NextSingle() * 8f));
            }
            for (var i = 0; i < 300; i++)
                crowd.Step(Dt);
            // The R format writes a float so that it can be read back unchanged, so even a
            // difference in the last bit shows up in the text.
            return string.Join(";", crowd.Agents.Select(a => $"{a.Position.X:R},{a.Position.Z:R},{a.Yaw:R}"));
        }

        Assert.Equal(Run(), Run());
    }
}
