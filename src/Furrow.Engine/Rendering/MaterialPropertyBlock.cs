/*
 * Holds colours by case-sensitive name; MeshRenderer copies one out in SetPropertyBlock, so later
 * changes to the block don't reach the renderer until it is set again.
 */
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Rendering;

/// <summary>Per-renderer material overrides. The renderer reads the colour "_BaseColor".</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);

    public void SetColor(string name, Color color) => m_colors[name] = color;

    public bool TryGetColor(string name, out Color color) => m_colors.TryGetValue(name, out color);

    public void Clear() => m_colors.Clear();
}
