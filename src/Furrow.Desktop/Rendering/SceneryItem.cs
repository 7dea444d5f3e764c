using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>One piece of still scenery: a mesh where it stands, its colour and how much its triangles' brightness varies (0 to 1).</summary>
public struct SceneryItem
{
    /// <summary>Which mesh to draw.</summary>
    public MeshHandle Mesh;
    /// <summary>Local-to-world transform (row vectors, translation in M41..M43).</summary>
    public Matrix4x4 World;
    /// <summary>Albedo colour, RGBA from 0 to 1.</summary>
    public Vector4 Color;
    /// <summary>Largest brightness change of one triangle, as a fraction.</summary>
    public float Variation;
}
