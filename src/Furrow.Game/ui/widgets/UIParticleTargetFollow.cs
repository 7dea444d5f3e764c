using System.Numerics;
using Furrow.Engine.Particles;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// Pulls the particles of a canvas particle effect toward a target element once they have lived part
/// of their life, and ends those that have passed it: coins that burst out and fly into a counter.
/// </summary>
public class UIParticleTargetFollow : Furrow.Engine.Scenes.Behaviour
{
    private const int c_bufferSize = 1000;

    // One buffer for every instance: all of them run one after the other on the main thread.
    private static readonly Particle[] s_particles = new Particle[c_bufferSize];

    public RectTransform? m_goal;
    public bool m_withChildren;
    public float m_startLifeRatio;
    public float m_magnetMultiplier = 1f;

    private List<ParticleSystem>? m_system;
    private float m_scale;
    private RectTransform? m_rect;

    protected override void Update()
    {
        m_system ??= CollectSystems();
        if (m_goal is null)
        {
            return;
        }

        if (m_scale == 0f)
        {
            m_scale = GetComponent<CanvasParticleRenderer>()?.m_scale ?? 1f;
            if (m_scale == 0f)
            {
                m_scale = 1f;
            }
        }

        m_rect ??= GetComponent<RectTransform>();
        var goal = GoalInLocalSpace() / m_scale;
        foreach (var system in m_system)
        {
            Pull(system, goal);
        }
    }

    private void Pull(ParticleSystem system, Vector2 goal)
    {
        var count = system.GetParticles(s_particles);
        if (count == 0)
        {
            return;
        }

        var g = new Vector3(goal, 0f);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref s_particles[i];
            var lived = p.StartLifetime > 0f ? 1f - (p.RemainingLifetime / p.StartLifetime) : 1f;
            if (lived <= m_startLifeRatio)
            {
                continue;
            }

            var toward = g - p.Position;
            var n = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
            var pull = n * m_magnetMultiplier;
            p.Velocity += pull;
            if (Vector3.Dot(g, pull) < -0.3f)
            {
                p.RemainingLifetime = 0f; // it has passed the goal
            }
        }

        system.SetParticles(s_particles.AsSpan(0, count));
    }

    /// <summary>The goal's centre relative to this element's pivot, in canvas units.</summary>
    private Vector2 GoalInLocalSpace()
    {
        var goal = m_goal!.CanvasRect;
        var goalCentre = new Vector2(goal.X + (goal.Width * 0.5f), goal.Y + (goal.Height * 0.5f));
        if (m_rect is null)
        {
            return goalCentre;
        }

        var own = m_rect.CanvasRect;
        var origin = new Vector2(own.X + (own.Width * m_rect.Pivot.X), own.Y + (own.Height * m_rect.Pivot.Y));
        return goalCentre - origin;
    }

    private List<ParticleSystem> CollectSystems()
    {
        if (m_withChildren)
        {
            return GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }

        var own = GetComponent<ParticleSystem>();
        return own is null ? [] : [own];
    }
}
