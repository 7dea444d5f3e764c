/*
 * Checks how agents move over a baked surface: walking a planned path, stopping, sliding along
 * edges, warping and planning again. Each test lays tiles and obstacles through NavFixture, bakes,
 * adds an agent and then steps the host or moves the agent directly. The host runs 60 frames a
 * second, so a limit of 600 frames is ten seconds. Edges lie about 0.3 m inside the ground because
 * of the agent radius, which explains the ranges in the assertions.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    [Fact]
    public void AnAgentWalksItsPathOnTheSurfaceAndStopsAtTheEnd()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        // Blocks x 1.5 to 2.5 and z -1 to 1, right across the straight line, so the 6 m trip needs
        // a detour.
        f.Obstacle(2f, 0f, 1f, 2f);
        f.Surface.Bake();
        var agent = f.Agent(new Vector3(-1f, 0f, 0f));
        agent.Speed = 2f;

        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.True(agent.HasPath);
        var planned = agent.RemainingDistance;
        Assert.InRange(planned, 6.2f, 6.9f);

        var frames = 0;
        var topSpeed = 0f;
        // The frame limit keeps a stuck agent from hanging the test. The counter does not go up on
        // the check that finds the path finished, so it equals the frames walked.
        while (agent.HasPath && frames++ < 600)
        {
            f.Host.Step(1);
            Assert.True(agent.IsOnSurface, $"left the surface at {agent.Transform.Position}");
            Assert.True(agent.RemainingDistance <= planned + 1E-3f);
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
        }

        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.01f);
        Assert.InRange(topSpeed, 1.9f, 2.001f);
        Assert.InRange(frames / 60f, planned / 2f, (planned / 2f) + 1.5f); // accelerating and braking cost a little
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.5f, "turned towards where it walked");
    }

    [Fact]
    public void StoppingDistanceStoppedAgentsAndPausedTime()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        f.Surface.Bake();
        var agent = f.Agent(new Vector3(-1f, 0f, 0f));
        // Arrival counts 1 m before the destination: the agent heads for x = 5 and ends near x =
        // 4, with about 1 m still reported as remaining.
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(5f, 0f, 0f));

        // Stopping holds the agent in place but keeps its path, so it can go on later without a
        // new destination.
        agent.IsStopped = true;
        f.Host.Step(30);
        Assert.Equal(new Vector3(-1f, 0f, 0f), agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        // With a time scale of 0 frames still run but no game time passes, so the agent must not
        // move.
        f.Scene.Clock.TimeScale = 0f;
        f.Host.Step(30);
        Assert.Equal(new Vector3(-1f, 0f, 0f), agent.Transform.Position);

        f.Scene.Clock.TimeScale = 1f;
        Assert.True(f.Host.RunUntil(() => !agent.HasPath, 600));
        Assert.Equal(4f, agent.Transform.Position.X, 1);
        Assert.Equal(1f, agent.RemainingDistance, 1);
    }

    [Fact]
    public void AnUnreachableDestinationSendsTheAgentToTheNearestReachablePoint()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        // Ground from x = 10 to 14, cut off from the first tile that ends at x = 2.
        f.Tile(12f, 0f);
        f.Surface.Bake();
        var agent = f.Agent(Vector3.Zero);
        Assert.True(agent.SetDestination(new Vector3(12f, 0f, 1f)));
        Assert.True(f.Host.RunUntil(() => !agent.HasPath, 600));
        // The first tile's edge less the radius is 2 - 0.3 = 1.7. Destination still reports the
        // point that was asked for, not the one reached.
        Assert.InRange(agent.Transform.Position.X, 1.6f, 1.76f);
        Assert.Equal(1f, agent.Transform.Position.Z, 2);
        Assert.Equal(new Vector3(12f, 0f, 1f), agent.Destination);
    }

    [Fact]
    public void MoveSlidesAlongEdgesAndNeverLeavesTheSurface()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        f.Obstacle(2f, 0f, 1f, 2f);
        f.Surface.Bake();
        var agent = f.Agent(Vector3.Zero);

        agent.Move(new Vector3(0f, 0f, 10f)); // straight at the far edge
        var z = agent.Transform.Position.Z;
        Assert.InRange(z, 1.5f, 1.75f);
        Assert.Equal(0f, agent.Transform.Position.X, 4);

        // Z is already at its limit, so only the 0.8 along X is left of the move.
        agent.Move(new Vector3(0.8f, 0f, 0.8f)); // into the edge at 45°: the along-edge part remains
        Assert.Equal(0.8f, agent.Transform.Position.X, 3);
        Assert.Equal(z, agent.Transform.Position.Z, 4);

        // A fixed seed makes the walk repeatable, so a failing step number can be reproduced.
        f.Scene.Random.Seed(3);
        for (var i = 0; i < 2000; i++)
        {
            var offset = new Vector3(f.Scene.Random.Range(-0.3f, 0.3f), 0f, f.Scene.Random.Range(-0.3f, 0.3f));
            agent.Move(offset);
            Assert.True(agent.IsOnSurface, $"step {i} left the surface at {agent.Transform.Position}");
        }

        // Warping off the surface lands on its nearest point.
        Assert.True(agent.Warp(new Vector3(2f, 5f, 0.2f)));
        Assert.True(agent.IsOnSurface);
        Assert.Equal(0f, agent.Transform.Position.Y);
    }

    [Fact]
    public void AgentsReplanWhenAnObstacleAppearsInTheirWay()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        f.Surface.Bake();
        var agent = f.Agent(new Vector3(-1f, 0f, 0f));
        agent.Speed = 2f;
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        // A straight way has only its start and end as corners; a third corner later proves the
        // detour.
        Assert.Equal(2, agent.PathCorners.Count);
        f.Host.Step(10);

        var rock = f.Obstacle(2.5f, 0f, 1f, 2f);
        f.Host.Step(1); // rebaked at the end of this frame; planned again in the next
        f.Host.Step(1);
        Assert.True(agent.PathCorners.Count > 2);
        Assert.True(f.Host.RunUntil(() => !agent.HasPath, 600));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.01f);
        Assert.NotNull(rock);
    }

    [Fact]
    public void ADestinationSetBeforeTheBakeIsPlannedAfterIt()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        var agent = f.Agent(Vector3.Zero);
        // Returns false because there is no surface to plan on yet, but the destination is
        // remembered. The agent stands still until a bake makes planning possible, with no second
        // call needed.
        Assert.False(agent.SetDestination(new Vector3(1f, 0f, 1f)));
        f.Host.Step(2);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        f.Surface.Bake();
        Assert.True(f.Host.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(1f, 0f, 1f)) < 0.01f, 300));
    }
}
