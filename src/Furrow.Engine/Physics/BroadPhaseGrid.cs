using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Furrow.Engine.Physics;

/// <summary>
/// The physics world's broad phase: a uniform grid over X/Z that places each collider (by its slot in the
/// world) in the cells its bounds cover, so that contact searches and queries look only at neighbours.
/// A collider covering more than <see cref="MaxCellsPerCollider"/> cells is kept apart in
/// <see cref="Oversized"/> and checked against everything instead.
/// <para>Each cell's colliders are a chain of nodes in shared arrays, in the order they entered, so
/// colliders going from cell to cell (or in and out of a pool) allocate nothing once the arrays have grown.
/// Walk a cell with <c>for (var n = grid.FirstInCell(x, z); n &gt;= 0; n = grid.Next(n))</c> and read
/// <see cref="SlotOf"/>.</para>
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>A collider covering more grid cells than this is checked against everything instead.</summary>
    public const int MaxCellsPerCollider = 64;

    private readonly Dictionary<long, Cell> m_cells = new(256);
    private readonly List<int> m_oversized = [];
    // A whole estate's colliders hold more than two thousand cells while a harvest's collectibles lie
    // about: sized for it, so that such a moment does not grow them mid-play.
    private int[] m_nodeSlot = new int[4096];
    private int[] m_nodeNext = new int[4096];
    private int m_nodeCount;
    private int m_freeNode = -1;

    /// <summary>Side of the cells in world units; change it only with the grid empty (see <see cref="PhysicsWorld.CellSize"/>).</summary>
    public float CellSize { get; set; } = 4f;

    /// <summary>The slots of the colliders too large for the grid, in the order they entered.</summary>
    public List<int> Oversized => m_oversized;

    /// <summary>The first node of a cell's chain, or −1 for an empty cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FirstInCell(int x, int z) => m_cells.TryGetValue(CellKey(x, z), out var cell) ? cell.Head : -1;

    /// <summary>The node after <paramref name="node"/> in its cell, or −1 at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int node) => m_nodeNext[node];

    /// <summary>The collider slot a node stands for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int SlotOf(int node) => m_nodeSlot[node];

    /// <summary>Whether bounds spanning this cell range are too large for the grid.</summary>
    public static bool IsOversized(int minX, int minZ, int maxX, int maxZ) =>
        (long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerCollider;

    /// <summary>The cells that bounds cover, inclusive.</summary>
    public void CellRange(in Bounds b, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = ToCell(b.Min.X);
        minZ = ToCell(b.Min.Z);
        maxX = ToCell(b.Max.X);
        maxZ = ToCell(b.Max.Z);
    }

    /// <summary>Whether a collider's bounds now cover other cells than those it is placed in (or it is not placed).</summary>
    public bool NeedsReplace(Collider c)
    {
        CellRange(c.CachedBounds, out var minX, out var minZ, out var maxX, out var maxZ);
        return !c.InGrid || minX != c.CellMinX || minZ != c.CellMinZ || maxX != c.CellMaxX || maxZ != c.CellMaxZ;
    }

    /// <summary>Places a collider in the cells its cached bounds cover (or among the oversized ones).</summary>
    public void Insert(Collider c)
    {
        CellRange(c.CachedBounds, out var minX, out var minZ, out var maxX, out var maxZ);
        c.CellMinX = minX;
        c.CellMinZ = minZ;
        c.CellMaxX = maxX;
        c.CellMaxZ = maxZ;
        c.InGrid = true;
        c.Oversized = IsOversized(minX, minZ, maxX, maxZ);
        if (c.Oversized)
        {
            m_oversized.Add(c.Slot);
            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                var node = NewNode(c.Slot);
                ref var cell = ref CollectionsMarshal.GetValueRefOrAddDefault(m_cells, CellKey(x, z), out var exists);
                if (exists)
                {
                    m_nodeNext[cell.Tail] = node;
                }
                else
                {
                    cell.Head = node;
                }

                cell.Tail = node;
            }
        }
    }

    /// <summary>Takes a collider out of the cells it was placed in; nothing when it is not placed.</summary>
    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.Oversized)
        {
            m_oversized.Remove(c.Slot);
            c.Oversized = false;
            return;
        }

        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var key = CellKey(x, z);
                ref var cell = ref CollectionsMarshal.GetValueRefOrNullRef(m_cells, key);
                if (Unsafe.IsNullRef(ref cell))
                {
                    continue;
                }

                var previous = -1;
                var n = cell.Head;
                while (n >= 0 && m_nodeSlot[n] != c.Slot)
                {
                    previous = n;
                    n = m_nodeNext[n];
                }

                if (n < 0)
                {
                    continue;
                }

                var next = m_nodeNext[n];
                if (previous < 0)
                {
                    cell.Head = next;
                }
                else
                {
                    m_nodeNext[previous] = next;
                }

                if (cell.Tail == n)
                {
                    cell.Tail = previous;
                }

                m_nodeNext[n] = m_freeNode;
                m_freeNode = n;
                if (cell.Head < 0)
                {
                    m_cells.Remove(key);
                }
            }
        }
    }

    /// <summary>Starts a walk over the cells under a ray (see <see cref="RayWalk"/>); <paramref name="dir"/> is unit length.</summary>
    public RayWalk WalkRay(Vector3 origin, Vector3 dir) => new(this, origin, dir);

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private int ToCell(float v)
    {
        var f = MathF.Floor(v / CellSize);
        return float.IsNaN(f) ? 0 : (int)Math.Clamp(f, -1E6f, 1E6f);
    }

    private int NewNode(int slot)
    {
        int node;
        if (m_freeNode >= 0)
        {
            node = m_freeNode;
            m_freeNode = m_nodeNext[node];
        }
        else
        {
            if (m_nodeCount == m_nodeSlot.Length)
            {
                Array.Resize(ref m_nodeSlot, m_nodeSlot.Length * 2);
                Array.Resize(ref m_nodeNext, m_nodeNext.Length * 2);
            }

            node = m_nodeCount++;
        }

        m_nodeSlot[node] = slot;
        m_nodeNext[node] = -1;
        return node;
    }

    /// <summary>
    /// The grid cells under a ray, in order: read <see cref="Head"/> (the current cell's first node), then
    /// <see cref="Advance"/> to the next cell. <see cref="Enter"/> is the distance along the ray at which the
    /// current cell is entered, so a walk can stop once a hit lies before it; false from
    /// <see cref="Advance"/> means the ray leaves the grid's reach (it runs straight up or down).
    /// </summary>
    public struct RayWalk
    {
        private readonly BroadPhaseGrid m_grid;
        private readonly int m_stepX;
        private readonly int m_stepZ;
        private readonly float m_tDeltaX;
        private readonly float m_tDeltaZ;
        private float m_tMaxX;
        private float m_tMaxZ;
        private int m_ix;
        private int m_iz;

        public RayWalk(BroadPhaseGrid grid, Vector3 origin, Vector3 dir)
        {
            m_grid = grid;
            var size = grid.CellSize;
            var fx = origin.X / size;
            var fz = origin.Z / size;
            m_ix = (int)MathF.Floor(fx);
            m_iz = (int)MathF.Floor(fz);
            m_stepX = dir.X > 0f ? 1 : -1;
            m_stepZ = dir.Z > 0f ? 1 : -1;
            m_tDeltaX = dir.X != 0f ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
            m_tDeltaZ = dir.Z != 0f ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
            m_tMaxX = dir.X > 0f ? (m_ix + 1 - fx) * m_tDeltaX : dir.X < 0f ? (fx - m_ix) * m_tDeltaX : float.PositiveInfinity;
            m_tMaxZ = dir.Z > 0f ? (m_iz + 1 - fz) * m_tDeltaZ : dir.Z < 0f ? (fz - m_iz) * m_tDeltaZ : float.PositiveInfinity;
            Enter = 0f;
        }

        /// <summary>The distance along the ray at which the current cell is entered.</summary>
        public float Enter { get; private set; }

        /// <summary>The current cell's first node, or −1 for an empty cell.</summary>
        public readonly int Head => m_grid.FirstInCell(m_ix, m_iz);

        /// <summary>Steps to the next cell; false when there is none within reach.</summary>
        public bool Advance()
        {
            if (m_tMaxX < m_tMaxZ)
            {
                Enter = m_tMaxX;
                m_tMaxX += m_tDeltaX;
                m_ix += m_stepX;
            }
            else
            {
                Enter = m_tMaxZ;
                m_tMaxZ += m_tDeltaZ;
                m_iz += m_stepZ;
            }

            return !float.IsPositiveInfinity(Enter);
        }
    }

    /// <summary>A grid cell's chain of nodes: the first and the last (to append in order).</summary>
    private struct Cell
    {
        public int Head;
        public int Tail;
    }
}
