using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>One mesh instance to draw this frame.</summary>
public struct RenderItem
{
    /// <summary>Which mesh to draw.</summary>
    public MeshHandle Mesh;
    /// <summary>Local-to-world transform (System.Numerics convention: row vectors, translation in M41..M43).</summary>
    public Matrix4x4 World;
    /// <summary>Albedo colour, RGBA from 0 to 1.</summary>
    public Vector4 Color;
    /// <summary>Whether the item is drawn into the shadow map.</summary>
    public bool CastsShadow;
}
