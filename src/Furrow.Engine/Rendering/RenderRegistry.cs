using Furrow.Engine.Scenes;

namespace Furrow.Engine.Rendering;

/// <summary>The renderers and lights that are live in a scene, kept so the host draws without searching.</summary>
public sealed class RenderRegistry : SceneSystem
{
    private readonly List<MeshRenderer> m_renderers = [];

    public IReadOnlyList<MeshRenderer> Renderers => m_renderers;

    public DirectionalLight? Sun { get; internal set; }

    public RenderSettings Settings { get; } = new();

    /// <summary>Bumped whenever the set of renderers changes.</summary>
    public int Version { get; private set; }

    internal void Add(MeshRenderer r)
    {
        m_renderers.Add(r);
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        // Swap-remove: draw order does not matter for opaque geometry.
        var i = m_renderers.IndexOf(r);
        if (i >= 0)
        {
            m_renderers[i] = m_renderers[^1];
            m_renderers.RemoveAt(m_renderers.Count - 1);
            Version++;
        }
    }
}
