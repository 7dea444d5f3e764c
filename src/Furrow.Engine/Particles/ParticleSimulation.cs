using Furrow.Engine.Scenes;

namespace Furrow.Engine.Particles;

/// <summary>
/// Steps the scene's active particle systems once per frame, in the post-update step after tweens and
/// animators, on game time; then applies the stop actions that have come due (destruction takes effect
/// at the end of the frame). The renderer reads <see cref="Systems"/>.
/// </summary>
public sealed class ParticleSimulation : SceneSystem
{
    private readonly List<ParticleSystem> m_systems = [];
    private readonly List<ParticleSystem> m_due = [];

    public override int Order => 120;

    /// <summary>The particle systems on active objects, enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => m_systems;

    public override void PostUpdate()
    {
        var dt = Scene.Clock.DeltaTime;
        foreach (var system in m_systems)
        {
            system.Simulate(dt);
        }

        foreach (var system in m_systems)
        {
            if (system.StopActionDue())
            {
                m_due.Add(system);
            }
        }

        // Deactivating removes a system from the list, so the actions run after the loop.
        foreach (var system in m_due)
        {
            system.ApplyStopAction();
        }

        m_due.Clear();
    }

    internal void Add(ParticleSystem system) => m_systems.Add(system);

    // By reference: pooled objects with trails leave a list of hundreds many times a second; order is kept.
    internal void Remove(ParticleSystem system) => ReferenceLists.RemoveFirst(m_systems, system);
}
