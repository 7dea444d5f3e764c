using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Geometry that never moves (the land around the estate, wild grass, far hills, clouds): no scene
/// objects, no per-frame work. The host bakes the pieces once, lit, into a buffer of its own and draws
/// it every frame; it bakes again only when <see cref="Version"/> changes (a piece added or the set
/// cleared). Pieces cast no shadows but receive them.
/// </summary>
public sealed class StaticScenery : SceneSystem
{
    private readonly List<SceneryPiece> m_pieces = [];

    /// <summary>The pieces to draw, in the order they were added.</summary>
    public IReadOnlyList<SceneryPiece> Pieces => m_pieces;

    /// <summary>Bumped whenever the set of pieces changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Adds a piece. <paramref name="variation"/> (0 to 1) shifts the brightness of each triangle by up
    /// to that fraction, the same for the same triangle at every bake, so one mesh shows colour noise.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 world, Color color, float variation = 0f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        m_pieces.Add(new SceneryPiece(mesh, world, color, Math.Clamp(variation, 0f, 1f)));
        Version++;
    }

    /// <summary>Forgets every piece.</summary>
    public void Clear()
    {
        if (m_pieces.Count == 0)
        {
            return;
        }

        m_pieces.Clear();
        Version++;
    }
}
