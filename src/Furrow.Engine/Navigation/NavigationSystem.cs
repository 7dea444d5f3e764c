using Furrow.Engine.Scenes;

namespace Furrow.Engine.Navigation;

/// <summary>
/// The scene's navigation bookkeeping (<c>scene.GetSystem&lt;NavigationSystem&gt;()</c>): the walkable ground,
/// obstacles, surfaces and agents that are enabled on active objects.
/// <list type="bullet">
/// <item>Agents move in <see cref="PostUpdate"/>: after the behaviours' <see cref="Behaviour.Update"/>, the scheduled
/// calls and the timed sequences, before <see cref="Behaviour.LateUpdate"/>, on game time (they stand still at time scale 0).</item>
/// <item>At <see cref="EndOfFrame"/> a surface that has been baked once and has <see cref="NavSurface.AutoRebake"/> is baked
/// again if ground or obstacles changed during the frame.</item>
/// </list>
/// </summary>
public sealed class NavigationSystem : SceneSystem
{
    private readonly List<NavWalkable> m_walkables = [];
    private readonly List<NavObstacle> m_obstacles = [];
    private readonly List<NavObstacle> m_carving = [];
    private readonly List<NavSurface> m_surfaces = [];
    private readonly List<NavAgent> m_agents = [];
    private bool m_dirty;

    /// <summary>The surface agents walk on: the first enabled one.</summary>
    public NavSurface? Surface => m_surfaces.Count > 0 ? m_surfaces[0] : null;

    public IReadOnlyList<NavAgent> Agents => m_agents;

    /// <summary>Moves every agent along its path (see the class summary).</summary>
    public override void PostUpdate()
    {
        var surface = Surface;
        var dt = Scene.Clock.DeltaTime;
        for (var i = 0; i < m_agents.Count; i++)
        {
            m_agents[i].Step(surface, dt);
        }
    }

    public override void EndOfFrame()
    {
        var surface = Surface;
        if (surface is null || !surface.IsBaked || !surface.AutoRebake)
        {
            return;
        }

        if (!m_dirty)
        {
            foreach (var o in m_obstacles)
            {
                if (o.Carve && o.Transform.Version != o.BakedVersion)
                {
                    m_dirty = true;
                    break;
                }
            }
        }

        if (m_dirty)
        {
            surface.Bake();
        }
    }

    internal List<NavWalkable> WalkableList => m_walkables;

    internal void MarkDirty() => m_dirty = true;

    /// <summary>The carving obstacles for a bake; clears the dirty mark and records where each stood.</summary>
    internal List<NavObstacle> BeginBake()
    {
        m_dirty = false;
        m_carving.Clear();
        foreach (var o in m_obstacles)
        {
            o.BakedVersion = o.Transform.Version;
            if (o.Carve)
            {
                m_carving.Add(o);
            }
        }

        return m_carving;
    }

    internal void OnBaked(NavSurface surface)
    {
        if (!ReferenceEquals(surface, Surface))
        {
            return;
        }

        foreach (var agent in m_agents)
        {
            agent.OnSurfaceChanged();
        }
    }

    internal void Register(NavWalkable w) => Add(m_walkables, w, true);

    internal void Unregister(NavWalkable w) => Remove(m_walkables, w, true);

    internal void Register(NavObstacle o) => Add(m_obstacles, o, o.Carve);

    internal void Unregister(NavObstacle o) => Remove(m_obstacles, o, o.Carve);

    internal void Register(NavSurface s) => Add(m_surfaces, s, false);

    internal void Unregister(NavSurface s) => Remove(m_surfaces, s, false);

    internal void Register(NavAgent a) => Add(m_agents, a, false);

    internal void Unregister(NavAgent a) => Remove(m_agents, a, false);

    private void Add<T>(List<T> list, T item, bool dirties)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
            m_dirty |= dirties;
        }
    }

    private void Remove<T>(List<T> list, T item, bool dirties)
    {
        if (list.Remove(item))
        {
            m_dirty |= dirties;
        }
    }
}
