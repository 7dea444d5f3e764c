using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Navigation;

/// <summary>
/// The walkable surface agents move on, baked at run time from every enabled <see cref="NavWalkable"/>
/// minus every enabled, carving <see cref="NavObstacle"/>. The bake rasterises the footprints into square
/// cells of <see cref="CellSize"/> and keeps a cell when its centre stays <see cref="AgentRadius"/> away from
/// anything not walkable, so an agent's centre anywhere on the surface keeps its body on the ground.
/// Paths are A* over the cells, pulled straight wherever the line between two points crosses walkable
/// cells only. The surface is flat at <see cref="Height"/>: every point it returns has that Y.
/// <para><see cref="Bake"/> runs at once; with <see cref="AutoRebake"/> a baked surface is also baked again at
/// the end of any frame in which ground or obstacles changed. Queries allocate nothing.</para>
/// </summary>
public sealed class NavSurface : NavComponent
{
    private NavGrid m_grid = new();

    /// <summary>Side of a surface cell in world units (default 0.25). Takes effect at the next bake.</summary>
    public float CellSize
    {
        get;
        set => field = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The navigation cell size must be positive");
    } = 0.25f;

    /// <summary>How far agents' centres keep from the surface's edges and obstacles (default 0.3). Takes effect at the next bake.</summary>
    public float AgentRadius
    {
        get;
        set => field = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The agent radius cannot be negative");
    } = 0.3f;

    /// <summary>World Y of the surface (default 0).</summary>
    public float Height { get; set; }

    /// <summary>Bake again at the end of a frame in which ground or obstacles changed (once baked by hand). Default on.</summary>
    public bool AutoRebake { get; set; } = true;

    public bool IsBaked { get; private set; }

    /// <summary>Bakes so far, by hand or automatic.</summary>
    public int BakeCount { get; private set; }

    /// <summary>Walkable cells after the last bake.</summary>
    public int WalkableCellCount => m_grid.WalkableCount;

    /// <summary>Cells the last path search expanded (0 when the way was straight); for tuning and benchmarks.</summary>
    public int LastSearchCellCount => m_grid.Expanded;

    internal NavGrid Grid => m_grid;

    /// <summary>Builds the surface now from the enabled ground and obstacles; agents re-plan their paths.</summary>
    public void Bake()
    {
        var system = NavSystem ?? Scene.GetSystem<NavigationSystem>();
        var obstacles = system.BeginBake();
        m_grid.Bake(system.WalkableList, obstacles, CellSize, AgentRadius);
        IsBaked = true;
        BakeCount++;
        system.OnBaked(this);
    }

    /// <summary>True when the point (X/Z) lies on the surface.</summary>
    public bool IsOnSurface(Vector3 position) => m_grid.CellAt(position.X, position.Z) >= 0;

    /// <summary>
    /// The nearest point of the surface to <paramref name="position"/> no farther than <paramref name="maxDistance"/>
    /// (measured in 3D to the surface's height). False, with <paramref name="hit"/> = position, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        var dy = position.Y - Height;
        var flat = (maxDistance * maxDistance) - (dy * dy);
        if (flat >= 0f && m_grid.Nearest(position.X, position.Z, -1, MathF.Sqrt(flat), out var p, out _))
        {
            hit = new Vector3(p.X, Height, p.Y);
            return true;
        }

        hit = position;
        return false;
    }

    /// <summary>True when an agent can walk the straight line between the two points without leaving the surface.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to) => m_grid.LineOfSight(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    /// <summary>
    /// Fills <paramref name="corners"/> with the shortest path's corners, the start first. The start is put on
    /// the surface (nearest point); an unreachable destination is replaced by the nearest reachable point.
    /// False (and no corners) when the surface is empty or not baked.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var g = m_grid;
        if (!IsBaked || g.IsEmpty)
        {
            return false;
        }

        var start = new Vector2(from.X, from.Z);
        var startCell = g.CellAt(start.X, start.Y);
        if (startCell < 0 && !g.Nearest(start.X, start.Y, -1, float.MaxValue, out start, out startCell))
        {
            return false;
        }

        var region = g.Region(startCell);
        var goal = new Vector2(to.X, to.Z);
        var goalCell = g.CellAt(goal.X, goal.Y);
        if ((goalCell < 0 || g.Region(goalCell) != region) && !g.Nearest(goal.X, goal.Y, region, float.MaxValue, out goal, out goalCell))
        {
            return false;
        }

        corners.Add(Point(start));
        if (goalCell == startCell || g.LineOfSight(start, goal) || !g.FindPath(startCell, goalCell))
        {
            corners.Add(Point(goal));
            return true;
        }

        // Pull the cell path straight: from each corner go to the farthest cell still in view.
        var anchor = start;
        var k = 0;
        var last = g.PathLength - 1;
        while (!g.LineOfSight(anchor, goal))
        {
            var next = FarthestInView(g, anchor, k + 1, last);
            if (next >= last)
            {
                break;
            }

            anchor = g.CellCenter(g.PathCell(next));
            corners.Add(Point(anchor));
            k = next;
        }

        corners.Add(Point(goal));
        return true;
    }

    /// <summary>
    /// Moves a point by an offset on the surface: a move that would leave it is stopped at the edge along that
    /// axis and continues along the other, so it slides along walls. A point off the surface is first put on it.
    /// </summary>
    public Vector3 Slide(Vector3 position, Vector3 offset)
    {
        var g = m_grid;
        if (!IsBaked || g.IsEmpty)
        {
            return position + offset;
        }

        var x = position.X;
        var z = position.Z;
        if (g.CellAt(x, z) < 0)
        {
            if (!g.Nearest(x, z, -1, float.MaxValue, out var snapped, out _))
            {
                return position + offset;
            }

            x = snapped.X;
            z = snapped.Y;
        }

        var length = MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z));
        var steps = Math.Clamp((int)MathF.Ceiling(length / (g.CellSize * 0.5f)), 1, 4096);
        var sx = offset.X / steps;
        var sz = offset.Z / steps;
        var inset = g.CellSize * 1E-3f;
        for (var i = 0; i < steps; i++)
        {
            // Each step crosses at most one cell edge per axis, so a blocked neighbour clamps to that edge.
            var cx = g.CellX(x);
            var cz = g.CellZ(z);
            var nx = x + sx;
            if (g.CellX(nx) != cx && !g.Walkable(g.CellX(nx), cz))
            {
                nx = sx > 0f ? g.OriginX + ((cx + 1) * g.CellSize) - inset : g.OriginX + (cx * g.CellSize) + inset;
            }

            x = nx;
            cx = g.CellX(x);
            var nz = z + sz;
            if (g.CellZ(nz) != cz && !g.Walkable(cx, g.CellZ(nz)))
            {
                nz = sz > 0f ? g.OriginZ + ((cz + 1) * g.CellSize) - inset : g.OriginZ + (cz * g.CellSize) + inset;
            }

            z = nz;
        }

        return new Vector3(x, Height, z);
    }

    /// <summary>
    /// The farthest path cell before <paramref name="last"/> seen from <paramref name="anchor"/>, starting from the
    /// neighbour <paramref name="first"/> (always in view): gallops ahead, then narrows down between the last cell
    /// in view and the first one hidden, which costs a few line checks instead of one per cell.
    /// </summary>
    private static int FarthestInView(NavGrid g, Vector2 anchor, int first, int last)
    {
        var seen = first;
        var hidden = last;
        for (var stride = 1; seen + stride < last; stride *= 2)
        {
            var probe = seen + stride;
            if (!g.LineOfSight(anchor, g.CellCenter(g.PathCell(probe))))
            {
                hidden = probe;
                break;
            }

            seen = probe;
        }

        while (hidden - seen > 1)
        {
            var mid = (seen + hidden) / 2;
            if (g.LineOfSight(anchor, g.CellCenter(g.PathCell(mid))))
            {
                seen = mid;
            }
            else
            {
                hidden = mid;
            }
        }

        return seen;
    }

    private protected override void Join(NavigationSystem system) => system.Register(this);

    private protected override void Leave(NavigationSystem system) => system.Unregister(this);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_grid = new NavGrid(); // a copy bakes its own
        IsBaked = false;
        BakeCount = 0;
    }

    private Vector3 Point(Vector2 p) => new(p.X, Height, p.Y);
}
