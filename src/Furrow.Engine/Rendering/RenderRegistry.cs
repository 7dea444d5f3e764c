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
        if (r.RegistrySlot >= 0)
        {
            return;
        }

        r.RegistrySlot = m_renderers.Count;
        m_renderers.Add(r);
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        // Swap-remove by the renderer's own slot: draw order does not matter for opaque geometry, and
        // pooled objects switching on and off by the hundred must not search thousands of renderers.
        var i = r.RegistrySlot;
        if (i < 0 || i >= m_renderers.Count || !ReferenceEquals(m_renderers[i], r))
        {
            return;
        }

        var last = m_renderers[^1];
        m_renderers[i] = last;
        last.RegistrySlot = i;
        m_renderers.RemoveAt(m_renderers.Count - 1);
        r.RegistrySlot = -1;
        Version++;
    }
}
