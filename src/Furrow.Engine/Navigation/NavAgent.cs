using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's <see cref="NavSurface"/>. A destination is planned at once
/// (<see cref="SetDestination"/>); the agent then follows the path's corners in the navigation system's
/// post-update, on game time, accelerating to <see cref="Speed"/> and braking to stop
/// <see cref="StoppingDistance"/> short of the end. <see cref="Move"/> is the direct alternative for steered
/// characters: an offset held on the surface. The agent keeps its object at the surface's height, and puts
/// it back on the surface when something placed it off.
/// </summary>
public sealed class NavAgent : NavComponent
{
    private const float ArriveEpsilon = 1E-3f;

    private List<Vector3> m_corners = new(16);
    private int m_next;
    private float m_speed;
    private bool m_repath;

    /// <summary>Top walking speed in world units per second (default 3.5).</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second² to speed up and to brake (default 8).</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the object turns towards its walking direction (default 120).</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far before the end of its path (default 0).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>
    /// The agent's body radius. The surface keeps every agent's centre its own <see cref="NavSurface.AgentRadius"/>
    /// from the edges; this value is for the game's own spacing.
    /// </summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Slow down when nearing the end of the path, to stop on it (default on).</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object towards where it walks (default on).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination asked for (the path may end at the nearest reachable point instead).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>World units per second of the last path-following step (zero when not walking a path).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Length of the path left to walk; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Walking a path: true from a successful <see cref="SetDestination"/> until it arrives or the path is reset.</summary>
    public bool HasPath { get; private set; }

    /// <summary>The current path's corners, its start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => m_corners;

    /// <summary>Stands on a baked surface.</summary>
    public bool IsOnSurface => Surface is { IsBaked: true } s && s.IsOnSurface(Transform.Position);

    private NavSurface? Surface => (NavSystem ?? Scene.GetSystem<NavigationSystem>()).Surface;

    /// <summary>
    /// Plans a path to <paramref name="destination"/> now (to the nearest reachable point if it cannot be reached)
    /// and starts walking it. False, with no path, when there is no baked surface; the destination is kept and
    /// planned after the next bake.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        Destination = destination;
        var surface = Surface;
        if (surface is null || !surface.IsBaked)
        {
            ClearPath();
            m_repath = true;
            return false;
        }

        m_repath = false;
        if (!surface.CalculatePath(Transform.Position, destination, m_corners))
        {
            ClearPath();
            return false;
        }

        HasPath = true;
        m_next = 1;
        RemainingDistance = PathLength(Flat(Transform.Position));
        if (RemainingDistance <= StoppingDistance + ArriveEpsilon)
        {
            Arrive();
        }

        return true;
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        m_repath = false;
        ClearPath();
    }

    /// <summary>Puts the agent at the surface point nearest to <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var surface = Surface;
        if (surface is { IsBaked: true } && surface.SamplePosition(position, float.MaxValue, out var hit))
        {
            Transform.Position = hit;
            return true;
        }

        Transform.Position = position;
        return false;
    }

    /// <summary>
    /// Moves by an offset at once, held on the surface: it slides along edges and never leaves it. The path,
    /// if any, is kept. Without a baked surface the offset applies unchanged.
    /// </summary>
    public void Move(Vector3 offset)
    {
        var surface = Surface;
        Transform.Position = surface is { IsBaked: true } ? surface.Slide(Transform.Position, offset) : Transform.Position + offset;
    }

    internal void OnSurfaceChanged()
    {
        if (HasPath)
        {
            m_repath = true;
        }
    }

    /// <summary>One step of path following (the navigation system's post-update).</summary>
    internal void Step(NavSurface? surface, float dt)
    {
        if (surface is null || !surface.IsBaked)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var position = Transform.Position;
        if (!surface.IsOnSurface(position) && surface.SamplePosition(position, float.MaxValue, out var onSurface))
        {
            Transform.Position = onSurface;
            position = onSurface;
        }

        if (m_repath)
        {
            SetDestination(Destination);
        }

        if (!HasPath || IsStopped || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            if (IsStopped)
            {
                m_speed = 0f;
            }

            return;
        }

        var here = Flat(position);
        var remaining = PathLength(here);
        var walkable = remaining - StoppingDistance;
        if (walkable <= ArriveEpsilon)
        {
            RemainingDistance = remaining;
            Arrive();
            return;
        }

        var target = Speed;
        if (AutoBraking && Acceleration > 0f)
        {
            target = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * walkable));
        }

        m_speed = Acceleration > 0f ? MathUtil.MoveTowards(m_speed, target, Acceleration * dt) : target;
        var step = MathF.Min(m_speed * dt, walkable);
        var moved = here;
        var left = step;
        while (left > 0f && m_next < m_corners.Count)
        {
            var corner = Flat(m_corners[m_next]);
            var d = Vector2.Distance(moved, corner);
            if (d <= left)
            {
                moved = corner;
                left -= d;
                m_next++;
            }
            else
            {
                moved += (corner - moved) * (left / d);
                left = 0f;
            }
        }

        var delta = moved - here;
        Velocity = new Vector3(delta.X, 0f, delta.Y) / dt;
        Transform.Position = new Vector3(moved.X, surface.Height, moved.Y);
        if (UpdateRotation && delta.LengthSquared() > 1E-10f)
        {
            var look = MathUtil.LookRotation(new Vector3(delta.X, 0f, delta.Y));
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }

        RemainingDistance = remaining - step;
        if (RemainingDistance - StoppingDistance <= ArriveEpsilon)
        {
            Arrive();
        }
    }

    private protected override void Join(NavigationSystem system) => system.Register(this);

    private protected override void Leave(NavigationSystem system) => system.Unregister(this);

    private protected override void EngineDisable()
    {
        base.EngineDisable();
        Velocity = Vector3.Zero;
        m_speed = 0f;
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_corners = new List<Vector3>(16); // a copy must not share the original's path
        ClearPath();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private float PathLength(Vector2 from)
    {
        var length = 0f;
        var p = from;
        for (var i = m_next; i < m_corners.Count; i++)
        {
            var c = Flat(m_corners[i]);
            length += Vector2.Distance(p, c);
            p = c;
        }

        return length;
    }

    private void Arrive()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
        m_speed = 0f;
        m_corners.Clear();
        m_next = 0;
    }

    private void ClearPath()
    {
        Arrive();
        RemainingDistance = 0f;
    }
}
