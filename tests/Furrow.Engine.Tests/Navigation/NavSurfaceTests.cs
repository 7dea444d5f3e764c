using System.Numerics;

namespace Furrow.Engine.Tests.Navigation;

public sealed class NavSurfaceTests
{
    [Theory]
    [InlineData(0f, 0f, true)] // middle of the first tile
    [InlineData(4f, 0f, true)] // middle of the second
    [InlineData(2f, 0f, false)] // the obstacle between them
    [InlineData(2f, 1.5f, true)] // the passage beside it
    [InlineData(-1.9f, 0f, false)] // closer to the outer edge than the agent radius
    [InlineData(-1.6f, 0f, true)]
    [InlineData(0f, 3f, false)] // off the ground
    [InlineData(9f, 0f, false)]
    public void BakeJoinsTilesAndCutsObstaclesWithTheAgentRadius(float x, float z, bool onSurface)
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        f.Obstacle(2f, 0f, 1f, 2f);
        f.Surface.Bake();
        Assert.Equal(onSurface, f.Surface.IsOnSurface(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void PathsGoStraightInTheOpenAndTightlyAroundObstacles()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        f.Obstacle(2f, 0f, 1f, 2f);
        f.Surface.Bake();
        var corners = new List<Vector3>();

        Assert.True(f.Surface.CalculatePath(new Vector3(-1f, 0f, -1f), new Vector3(0.5f, 0f, 1f), corners));
        Assert.Equal([new Vector3(-1f, 0f, -1f), new Vector3(0.5f, 0f, 1f)], corners);

        Assert.True(f.Surface.CalculatePath(new Vector3(-1f, 0f, 0f), new Vector3(5f, 0f, 0f), corners));
        Assert.Equal(new Vector3(-1f, 0f, 0f), corners[0]);
        Assert.Equal(new Vector3(5f, 0f, 0f), corners[^1]);
        f.AssertWalkable(corners);
        var length = NavFixture.Length(corners);

        // Around the 1 x 2 block through the passage at z ≈ 1.4: about 6.6 m; hugging the outer edge or
        // zig-zagging along cells would be longer.
        Assert.InRange(length, 6.2f, 6.9f);
        Assert.InRange(corners.Count, 3, 5);
    }

    [Fact]
    public void AnUnreachableDestinationLeadsToTheNearestReachablePoint()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        f.Tile(12f, 0f); // an island with no way to it
        f.Surface.Bake();
        var corners = new List<Vector3>();

        Assert.True(f.Surface.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(12f, 0f, 0f), corners));
        Assert.Equal(2, corners.Count);
        Assert.InRange(corners[^1].X, 5.6f, 5.76f);
        Assert.Equal(0f, corners[^1].Z, 3);

        // A start off the surface is put on it first.
        Assert.True(f.Surface.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 0f), corners));
        Assert.InRange(corners[0].Z, -1.76f, -1.6f);
    }

    [Fact]
    public void SamplePositionFindsTheNearestPointWithinReach()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Surface.Bake();

        Assert.True(f.Surface.SamplePosition(new Vector3(0.5f, 0f, 0.5f), 0.1f, out var hit));
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), hit);

        Assert.True(f.Surface.SamplePosition(new Vector3(3f, 0f, 0.5f), 2f, out hit));
        Assert.InRange(hit.X, 1.6f, 1.76f);
        Assert.Equal(0.5f, hit.Z, 3);

        Assert.False(f.Surface.SamplePosition(new Vector3(3f, 0f, 0.5f), 1f, out hit));
        Assert.Equal(new Vector3(3f, 0f, 0.5f), hit);

        // Height above the surface counts towards the distance.
        Assert.False(f.Surface.SamplePosition(new Vector3(0f, 3f, 0f), 2f, out _));
        Assert.True(f.Surface.SamplePosition(new Vector3(0f, 3f, 0f), 3.1f, out hit));
        Assert.Equal(0f, hit.Y);

        var empty = new NavFixture();
        Assert.False(empty.Surface.SamplePosition(Vector3.Zero, 100f, out _));
        Assert.False(empty.Surface.CalculatePath(Vector3.Zero, Vector3.One, []));
    }

    [Fact]
    public void SwitchingObstaclesRebakesAtTheEndOfTheFrame()
    {
        var f = new NavFixture();
        f.Tile(0f, 0f);
        f.Tile(4f, 0f);
        var gate = f.Obstacle(2f, 0f, 1f, 4f); // closes the way between the tiles
        f.Surface.Bake();
        var corners = new List<Vector3>();
        f.Surface.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), corners);
        Assert.True(corners[^1].X < 2f, "the gate is closed");

        gate.GameObject.SetActive(false);
        Assert.Equal(1, f.Surface.BakeCount);
        f.Host.Step(1);
        Assert.Equal(2, f.Surface.BakeCount);
        f.Surface.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), corners);
        Assert.Equal(new Vector3(4f, 0f, 0f), corners[^1]);

        gate.GameObject.SetActive(true);
        f.Host.Step(1);
        Assert.False(f.Surface.IsOnSurface(new Vector3(2f, 0f, 0f)));
        gate.Carve = false;
        f.Host.Step(1);
        Assert.True(f.Surface.IsOnSurface(new Vector3(2f, 0f, 0f)));

        // Moving a carving obstacle counts as a change; nothing changing bakes nothing.
        gate.Carve = true;
        f.Host.Step(1);
        gate.Transform.Position = new Vector3(0f, 0f, 0f);
        f.Host.Step(1);
        Assert.True(f.Surface.IsOnSurface(new Vector3(2f, 0f, 0f)));
        Assert.False(f.Surface.IsOnSurface(new Vector3(0f, 0f, 0f)));
        var bakes = f.Surface.BakeCount;
        f.Host.Step(5);
        Assert.Equal(bakes, f.Surface.BakeCount);

        // Without automatic rebakes the change waits for a bake by hand.
        f.Surface.AutoRebake = false;
        gate.Enabled = false;
        f.Host.Step(2);
        Assert.False(f.Surface.IsOnSurface(new Vector3(0f, 0f, 0f)));
        f.Surface.Bake();
        Assert.True(f.Surface.IsOnSurface(new Vector3(0f, 0f, 0f)));
    }
}
