/*
 * Builds the scene behind the navigation tests: a surface, a host with its default step, and
 * helpers that add ground, obstacles and agents. Adding ground or obstacles does not bake by
 * itself, so a test lays them first and then calls Surface.Bake. Length and AssertWalkable judge a
 * finished path from its corners.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Navigation;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Navigation;

/// <summary>A scene with one surface (0.25 m cells, 0.3 m agent radius) and helpers for 4 m ground tiles.</summary>
internal sealed class NavFixture
{
    public NavFixture()
    {
        Scene = new Scene("Navigation") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host = new HeadlessHost(Scene);
        Surface = Scene.CreateObject("Surface").AddComponent<NavSurface>();
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public NavSurface Surface { get; }

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        // Sums the straight segments between neighbouring corners; a list with no corner or one
        // gives 0.
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return length;
    }

    /// <summary>
    /// Tiles are centred on x and z, so two of the default size placed 4 m apart share an edge and
    /// join when baked.
    /// </summary>
    public NavWalkable Tile(float x, float z, float size = 4f)
    {
        var go = Scene.CreateObject($"Tile {x},{z}");
        go.Transform.Position = new Vector3(x, 0f, z);
        var w = go.AddComponent<NavWalkable>();
        w.Size = new Vector3(size, 0.2f, size);
        return w;
    }

    /// <summary>
    /// The sizes are the block itself; the bake adds the agent radius, so a 1 m wide block closes
    /// about 1.6 m.
    /// </summary>
    public NavObstacle Obstacle(float x, float z, float sizeX, float sizeZ)
    {
        var go = Scene.CreateObject("Obstacle");
        go.Transform.Position = new Vector3(x, 0f, z);
        var o = go.AddComponent<NavObstacle>();
        o.Size = new Vector3(sizeX, 1f, sizeZ);
        return o;
    }

    public NavAgent Agent(Vector3 at)
    {
        var go = Scene.CreateObject("Agent");
        // Placed before the agent component is added, so the agent starts out at the given point.
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>();
    }

    /// <summary>Every segment of a path stays on the surface.</summary>
    public void AssertWalkable(IReadOnlyList<Vector3> corners)
    {
        // Fewer than two corners means no segment to check, so an empty path passes; check the
        // path's result or count separately.
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.True(Surface.IsLineWalkable(corners[i - 1], corners[i]), $"segment {i} {corners[i - 1]} -> {corners[i]} leaves the surface");
        }
    }
}
