/*
 * Turns boxes of walkable ground and obstacles into a cell map and answers point, sight and path
 * queries on it. Bake marks the cells, shrinks the open area by the agent radius, then numbers the
 * connected regions; the queries read that result, so it must run first. A cell is passed around
 * as one index, z * Width + x, and a Vector2 holds world X in X and world Z in Y. FindPath leaves
 * its result in a shared buffer, read through PathLength and PathCell until the next search or
 * bake, so one grid serves one search at a time.
 */
using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Navigation;

/// <summary>
/// The baked walkable area: a grid of square cells over X/Z, a cell being walkable when its centre is at
/// least the agent radius away from anything not walkable. Holds the search state for paths so that
/// queries allocate nothing once the grid has its size.
/// </summary>
internal sealed class NavGrid
{
    // A bake larger than this is an authoring fault (cell size far too small for the area).
    private const int MaxCells = 16_000_000;
    /// <summary>
    /// Cost of a diagonal step, where a straight step costs 1; path costs are in cells, not world
    /// units.
    /// </summary>
    private const float Sqrt2 = 1.41421356f;

    /// <summary>
    /// Cell offsets that an unwalkable cell blocks around itself; rebuilt by each Erode from the
    /// radius and cell size.
    /// </summary>
    private readonly List<(int Dx, int Dz)> m_kernel = [];
    /// <summary>
    /// 1 where the cell's centre lies on walkable ground and in no obstacle, before the agent
    /// radius is taken off.
    /// </summary>
    private byte[] m_raw = [];
    /// <summary>
    /// The map after erosion, 1 or 0 per cell; this is the one the queries read.
    /// </summary>
    private byte[] m_walk = [];
    /// <summary>
    /// Number of the connected region a cell belongs to, or -1 where it is not walkable.
    /// </summary>
    private int[] m_region = [];
    /// <summary>
    /// Cost from the start to the cell. It and the parent mean something only where m_visited holds
    /// the current search number; elsewhere they are leftovers.
    /// </summary>
    private float[] m_g = [];
    private int[] m_parent = [];
    private int[] m_visited = [];
    private int[] m_closed = [];
    private int[] m_queue = [];
    /// <summary>
    /// Binary min-heap in two parallel arrays, cell and key. A cell can be in it several times,
    /// because a cheaper route pushes it again instead of moving the old entry.
    /// </summary>
    private int[] m_heapNode = new int[256];
    private float[] m_heapKey = new float[256];
    private int[] m_path = [];
    private int m_heapCount;
    private int m_goalX;
    private int m_goalZ;
    /// <summary>
    /// Number of the current search. Raising it makes every mark in m_visited and m_closed stale at
    /// once, which saves clearing both arrays per query.
    /// </summary>
    private int m_search;

    public float CellSize { get; private set; } = 0.25f;

    public float OriginX { get; private set; }

    public float OriginZ { get; private set; }

    /// <summary>
    /// 0 after a bake without usable ground; InGrid then refuses every cell, so old buffer contents
    /// are not read as walkable.
    /// </summary>
    public int Width { get; private set; }

    public int Depth { get; private set; }

    public int WalkableCount { get; private set; }

    public int PathLength { get; private set; }

    /// <summary>
    /// Cells closed by the last search, a measure of its work.
    /// </summary>
    public int Expanded { get; private set; }

    public bool IsEmpty => WalkableCount == 0;

    /// <summary>
    /// Index 0 is the start and PathLength - 1 the goal; entries beyond that are left from earlier
    /// paths.
    /// </summary>
    public int PathCell(int i) => m_path[i];

    public void Bake(List<NavWalkable> walkables, List<NavObstacle> obstacles, float cellSize, float agentRadius)
    {
        CellSize = cellSize;
        var minX = float.MaxValue;
        var minZ = float.MaxValue;
        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        // Only walkables set the bounds. Obstacles can only clear cells, so one outside this area
        // has no effect.
        foreach (var w in walkables)
        {
            Footprint(w.Transform, w.Center, w.Size, out var a, out var b);
            minX = MathF.Min(minX, a.X);
            minZ = MathF.Min(minZ, a.Y);
            maxX = MathF.Max(maxX, b.X);
            maxZ = MathF.Max(maxZ, b.Y);
        }

        // The negated comparisons also catch NaN bounds, which a plain "maxX <= minX" would let
        // through.
        if (walkables.Count == 0 || !(maxX > minX) || !(maxZ > minZ))
        {
            Width = 0;
            Depth = 0;
            WalkableCount = 0;
            return;
        }

        // Cells that cover the radius, plus one, so that walkable cells stay off the border. With
        // radius 0.5 and cells of 0.25 this is 3; ground from X = 0 to 10 then gets origin -0.75
        // and 43 + 3 = 46 columns.
        var pad = (int)MathF.Ceiling(agentRadius / cellSize) + 1;
        OriginX = (MathF.Floor(minX / cellSize) - pad) * cellSize;
        OriginZ = (MathF.Floor(minZ / cellSize) - pad) * cellSize;
        // Counted in long so that the product is compared with the limit before it could overflow
        // an int.
        var width = (long)MathF.Ceiling((maxX - OriginX) / cellSize) + pad;
        var depth = (long)MathF.Ceiling((maxZ - OriginZ) / cellSize) + pad;
        if (width * depth > MaxCells)
        {
            throw new InvalidOperationException(
                $"Navigation bake of {maxX - minX:0.#} x {maxZ - minZ:0.#} m needs {width * depth} cells of {cellSize} m (at most {MaxCells}); raise the surface's CellSize");
        }

        Width = (int)width;
        Depth = (int)depth;
        var n = Width * Depth;
        EnsureCapacity(n);
        // The buffers are reused and may be longer than this grid, so only the first n cells count
        // and they still hold the previous bake.
        Array.Clear(m_raw, 0, n);
        foreach (var w in walkables)
        {
            Rasterise(w.Transform, w.Center, w.Size, 1);
        }

        // Obstacles come after all the walkables, so an obstacle wins wherever the two overlap,
        // whatever the order in the lists.
        foreach (var o in obstacles)
        {
            Rasterise(o.Transform, o.Center, o.Size, 0);
        }

        // Regions are numbered on the eroded map, so a passage too narrow for the agent separates
        // two regions.
        Erode(agentRadius);
        LabelRegions();
    }

    /// <summary>
    /// As unsigned, a negative index becomes a huge one, so one comparison checks both ends.
    /// </summary>
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool Walkable(int x, int z) => InGrid(x, z) && m_walk[(z * Width) + x] != 0;

    /// <summary>
    /// Floor, not a cast: a point just before the origin must give -1, not 0. The result can lie
    /// outside the grid, so check it before indexing.
    /// </summary>
    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public int Region(int cell) => m_region[cell];

    public Vector2 CellCenter(int cell) =>
        new(OriginX + (((cell % Width) + 0.5f) * CellSize), OriginZ + (((cell / Width) + 0.5f) * CellSize));

    /// <summary>The walkable cell under a point, or −1.</summary>
    public int CellAt(float x, float z)
    {
        var cx = CellX(x);
        var cz = CellZ(z);
        return Walkable(cx, cz) ? (cz * Width) + cx : -1;
    }

    /// <summary>
    /// The nearest point of a walkable cell (of <paramref name="region"/>, or any when −1) within
    /// <paramref name="maxDistance"/>, searching rings of cells outwards.
    /// </summary>
    public bool Nearest(float x, float z, int region, float maxDistance, out Vector2 point, out int cell)
    {
        point = default;
        cell = -1;
        if (WalkableCount == 0)
        {
            return false;
        }

        // A local function cannot capture out parameters, so Visit keeps its best find in these
        // locals.
        var bestPoint = default(Vector2);
        var bestCell = -1;

        // A point outside the grid starts from the border cell closest to it.
        var cx = Math.Clamp(CellX(x), 0, Width - 1);
        var cz = Math.Clamp(CellZ(z), 0, Depth - 1);
        var best = float.MaxValue;
        // float.MaxValue squares to infinity, which leaves the search unlimited.
        var limit = maxDistance * maxDistance;
        var maxRing = Math.Max(Width, Depth);
        for (var k = 0; k <= maxRing; k++)
        {
            // The least distance from the point to anything in ring k. The first hit need not be
            // the nearest: one in a corner of ring 2 can be 2.83 cells away while ring 3 starts at
            // 2, so rings go on until this passes the best.
            var reach = MathF.Max(0f, (k - 1) * CellSize);
            if (reach * reach > best || reach * reach > limit)
            {
                break;
            }

            if (k == 0)
            {
                Visit(cx, cz);
                continue;
            }

            for (var i = -k; i <= k; i++)
            {
                Visit(cx + i, cz - k);
                Visit(cx + i, cz + k);
            }

            // The sides leave out the corners, which the two rows above have already visited.
            for (var i = -k + 1; i <= k - 1; i++)
            {
                Visit(cx - k, cz + i);
                Visit(cx + k, cz + i);
            }
        }

        point = bestPoint;
        cell = bestCell;
        // The last ring may hold a cell beyond the limit, so the distance is checked again; point
        // and cell are filled in even when this returns false.
        return bestCell >= 0 && best <= limit;

        void Visit(int ix, int iz)
        {
            if (!Walkable(ix, iz))
            {
                return;
            }

            var index = (iz * Width) + ix;
            if (region >= 0 && m_region[index] != region)
            {
                return;
            }

            // Measured to the closest point inside the cell, not to its centre.
            var p = ClampIntoCell(ix, iz, x, z);
            var d = Vector2.DistanceSquared(p, new Vector2(x, z));
            if (d < best)
            {
                best = d;
                bestPoint = p;
                bestCell = index;
            }
        }
    }

    public Vector2 ClampIntoCell(int ix, int iz, float x, float z)
    {
        // Keeps a clamped point off the cell's edges: one exactly on the upper edge would floor
        // into the next cell.
        var inset = CellSize * 1E-3f;
        var x0 = OriginX + (ix * CellSize);
        var z0 = OriginZ + (iz * CellSize);
        if (CellX(x) == ix && CellZ(z) == iz)
        {
            return new Vector2(x, z); // already inside
        }

        return new Vector2(Math.Clamp(x, x0 + inset, x0 + CellSize - inset), Math.Clamp(z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>
    /// True when the straight segment crosses walkable cells only. Passing exactly through a cell corner
    /// needs both cells beside the corner, so a path never squeezes between two diagonal blocks.
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        // In cell units the borders between cells lie at whole numbers.
        var fx = (a.X - OriginX) / CellSize;
        var fz = (a.Y - OriginZ) / CellSize;
        var gx = (b.X - OriginX) / CellSize;
        var gz = (b.Y - OriginZ) / CellSize;
        var ix = (int)MathF.Floor(fx);
        var iz = (int)MathF.Floor(fz);
        var ex = (int)MathF.Floor(gx);
        var ez = (int)MathF.Floor(gz);
        if (!Walkable(ix, iz) || !Walkable(ex, ez))
        {
            return false;
        }

        var dx = gx - fx;
        var dz = gz - fz;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        // Fractions of the segment: tDelta is the share needed to cross one cell, tMax the share
        // at which the next border is met. From 0.5 to 3.5, tDelta is 1/3 and the first border
        // comes at 0.5 / 3 = 0.167. An axis without movement gets infinity and is not stepped.
        var tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = dx > 0f ? (ix + 1 - fx) * tDeltaX : dx < 0f ? (fx - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz > 0f ? (iz + 1 - fz) * tDeltaZ : dz < 0f ? (fz - iz) * tDeltaZ : float.PositiveInfinity;
        // Number of cell borders to cross. Counting them ends the walk without relying on rounded
        // fractions to hit the end cell.
        var remaining = Math.Abs(ex - ix) + Math.Abs(ez - iz);
        while (remaining > 0)
        {
            // Both borders are met at practically the same place: a cell corner.
            if (MathF.Abs(tMaxX - tMaxZ) < 1E-6f)
            {
                if (!Walkable(ix + stepX, iz) || !Walkable(ix, iz + stepZ))
                {
                    return false;
                }

                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                // A diagonal step crosses one border on each axis.
                remaining -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
                remaining--;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
                remaining--;
            }

            if (!Walkable(ix, iz))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A* over the 8 neighbours (no corner cutting); the cells from start to goal land in the path buffer.</summary>
    public bool FindPath(int start, int goal)
    {
        // Cleared first, so a failed search leaves no path behind. The start must be a walkable
        // cell, because its neighbours are read without bounds checks.
        PathLength = 0;
        Expanded = 0;
        // Before the numbers run out, the marks are wiped and counting restarts at 1; otherwise
        // old marks could match a new search.
        if (++m_search == int.MaxValue)
        {
            Array.Clear(m_visited);
            Array.Clear(m_closed);
            m_search = 1;
        }

        var search = m_search;
        var goalX = goal % Width;
        var goalZ = goal / Width;
        m_goalX = goalX;
        m_goalZ = goalZ;
        m_heapCount = 0;
        m_g[start] = 0f;
        // -1 marks the start and ends the walk back in BuildPath.
        m_parent[start] = -1;
        m_visited[start] = search;
        Push(start, Heuristic(start % Width, start / Width, goalX, goalZ));
        while (m_heapCount > 0)
        {
            var current = Pop();
            // An older, dearer entry of a cell that has already been closed.
            if (m_closed[current] == search)
            {
                continue;
            }

            m_closed[current] = search;
            Expanded++;
            if (current == goal)
            {
                BuildPath(goal);
                return true;
            }

            // Walkable cells never touch the grid's border (the bake pads it), so neighbours need no bounds checks.
            var cx = current % Width;
            var cz = current / Width;
            var w = Width;
            var walk = m_walk;
            var gCurrent = m_g[current];
            // The four straight neighbours are read once because the diagonal steps below depend
            // on them too.
            var east = walk[current + 1] != 0;
            var west = walk[current - 1] != 0;
            var north = walk[current + w] != 0;
            var south = walk[current - w] != 0;
            if (east)
            {
                Relax(current, current + 1, gCurrent + 1f, cx + 1, cz);
            }

            if (west)
            {
                Relax(current, current - 1, gCurrent + 1f, cx - 1, cz);
            }

            if (north)
            {
                Relax(current, current + w, gCurrent + 1f, cx, cz + 1);
            }

            if (south)
            {
                Relax(current, current - w, gCurrent + 1f, cx, cz - 1);
            }

            // A diagonal needs both straight neighbours open. Every diagonal can therefore be
            // replaced by two straight steps, so the cells reachable here are those of the start's
            // region.
            if (east && north && walk[current + w + 1] != 0)
            {
                Relax(current, current + w + 1, gCurrent + Sqrt2, cx + 1, cz + 1);
            }

            if (west && north && walk[current + w - 1] != 0)
            {
                Relax(current, current + w - 1, gCurrent + Sqrt2, cx - 1, cz + 1);
            }

            if (east && south && walk[current - w + 1] != 0)
            {
                Relax(current, current - w + 1, gCurrent + Sqrt2, cx + 1, cz - 1);
            }

            if (west && south && walk[current - w - 1] != 0)
            {
                Relax(current, current - w - 1, gCurrent + Sqrt2, cx - 1, cz - 1);
            }
        }

        return false;
    }

    private void Relax(int from, int next, float g, int x, int z)
    {
        // A stored cost counts only if this search wrote it; an equal cost is dropped, so the heap
        // gets no needless duplicate.
        if (m_closed[next] == m_search || (m_visited[next] == m_search && g >= m_g[next]))
        {
            return;
        }

        m_visited[next] = m_search;
        m_g[next] = g;
        m_parent[next] = from;
        Push(next, g + Heuristic(x, z, m_goalX, m_goalZ));
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Cost on open ground: diagonals for the shorter axis, straight steps for the rest. For 5
        // by 2 cells that is 5 + 0.414 * 2 = 5.83, the same as two diagonals and three straight
        // steps.
        var octile = Math.Max(dx, dz) + ((Sqrt2 - 1f) * Math.Min(dx, dz));

        // A slight overweight breaks ties towards the goal, so open ground expands few cells.
        return octile * 1.001f;
    }

    /// <summary>
    /// World X/Z bounds of the box's four corners; the box's height is ignored. For a turned box
    /// the bounds are larger than the box itself, which is why Rasterise tests each cell again.
    /// </summary>
    private static void Footprint(Transform t, Vector3 center, Vector3 size, out Vector2 min, out Vector2 max)
    {
        var m = t.LocalToWorld;
        var h = size * 0.5f;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the X side and bit 1 the Z side.
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, 0f, (i & 2) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(local, m);
            min = Vector2.Min(min, new Vector2(w.X, w.Z));
            max = Vector2.Max(max, new Vector2(w.X, w.Z));
        }
    }

    private void Rasterise(Transform t, Vector3 center, Vector3 size, byte value)
    {
        Footprint(t, center, size, out var min, out var max);
        if (!Matrix4x4.Invert(t.LocalToWorld, out var inverse))
        {
            return; // scaled to nothing: no footprint
        }

        // A negative size would give negative half extents, which no cell could pass below.
        var h = Vector3.Abs(size) * 0.5f;
        // Cells are tested in the horizontal plane through the box's centre; on a tilted box the
        // height changes the local X and Z.
        var y = Vector3.Transform(center, t.LocalToWorld).Y;
        // An obstacle can reach past the grid; the range is cut to it and is empty when they do
        // not meet.
        var x0 = Math.Max(0, CellX(min.X));
        var x1 = Math.Min(Width - 1, CellX(max.X));
        var z0 = Math.Max(0, CellZ(min.Y));
        var z1 = Math.Min(Depth - 1, CellZ(max.Y));
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                var wx = OriginX + ((ix + 0.5f) * CellSize);
                var wz = OriginZ + ((iz + 0.5f) * CellSize);
                // The cell's centre is taken into the box's own space, where a turned box becomes
                // a plain range check.
                var local = Vector3.Transform(new Vector3(wx, y, wz), inverse) - center;
                if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Z) <= h.Z)
                {
                    m_raw[(iz * Width) + ix] = value;
                }
            }
        }
    }

    private void Erode(float radius)
    {
        var n = Width * Depth;
        Array.Copy(m_raw, m_walk, n);
        m_kernel.Clear();
        // One cell more than the radius covers, because distances are measured to the near edge of
        // the blocked square, half a cell closer than its centre.
        var reach = (int)MathF.Ceiling(radius / CellSize) + 1;
        for (var dz = -reach; dz <= reach; dz++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                // Distance from a cell centre to the blocked square at this offset.
                var ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * CellSize;
                var ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * CellSize;
                // With radius 0.5 and cells of 0.25, offset (2, 0) is 0.375 away and blocked, (3,
                // 0) is 0.625 and free, (2, 2) is 0.53 and free. Radius 0 gives no offsets, and
                // the map stays as it was.
                if ((dx != 0 || dz != 0) && (ex * ex) + (ez * ez) < radius * radius)
                {
                    m_kernel.Add((dx, dz));
                }
            }
        }

        if (m_kernel.Count > 0)
        {
            for (var z = 0; z < Depth; z++)
            {
                for (var x = 0; x < Width; x++)
                {
                    // Only blocked cells on the outline need to spread: one deeper inside is no
                    // nearer to any open cell than an outline cell on the way there.
                    if (m_raw[(z * Width) + x] != 0 || !NextToRaw(x, z))
                    {
                        continue;
                    }

                    foreach (var (dx, dz) in m_kernel)
                    {
                        if (InGrid(x + dx, z + dz))
                        {
                            m_walk[((z + dz) * Width) + x + dx] = 0;
                        }
                    }
                }
            }
        }

        var count = 0;
        for (var i = 0; i < n; i++)
        {
            // Each cell is 0 or 1, so the sum is the count.
            count += m_walk[i];
        }

        WalkableCount = count;
    }

    private bool NextToRaw(int x, int z)
    {
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (InGrid(x + dx, z + dz) && m_raw[((z + dz) * Width) + x + dx] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Flood fill from each cell not yet numbered, over the four straight neighbours. That is
    /// enough because FindPath allows a diagonal only where both straight steps are open.
    /// </summary>
    private void LabelRegions()
    {
        var n = Width * Depth;
        Array.Fill(m_region, -1, 0, n);
        var region = 0;
        for (var start = 0; start < n; start++)
        {
            if (m_walk[start] == 0 || m_region[start] >= 0)
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            m_queue[tail++] = start;
            m_region[start] = region;
            while (head < tail)
            {
                var c = m_queue[head++];
                var x = c % Width;
                var z = c / Width;
                Spread(x - 1, z);
                Spread(x + 1, z);
                Spread(x, z - 1);
                Spread(x, z + 1);
            }

            region++;

            void Spread(int x, int z)
            {
                if (!Walkable(x, z))
                {
                    return;
                }

                var i = (z * Width) + x;
                if (m_region[i] < 0)
                {
                    // Numbered when queued, not when taken out, so a cell enters the queue once
                    // and n entries suffice.
                    m_region[i] = region;
                    m_queue[tail++] = i;
                }
            }
        }
    }

    private void EnsureCapacity(int n)
    {
        // All per-cell arrays grow together, so one length speaks for them. When nothing grows,
        // m_search keeps rising and marks from the earlier grid stay stale.
        if (m_raw.Length >= n)
        {
            return;
        }

        m_raw = new byte[n];
        m_walk = new byte[n];
        m_region = new int[n];
        m_g = new float[n];
        m_parent = new int[n];
        m_visited = new int[n];
        m_closed = new int[n];
        m_queue = new int[n];
        m_path = new int[n];
        m_heapNode = new int[n];
        m_heapKey = new float[n];
        // Fresh arrays hold 0, and the first search uses 1, so no cell starts out marked.
        m_search = 0;
    }

    private void BuildPath(int goal)
    {
        var length = 0;
        // The parents lead from the goal back to the start, so the list is reversed afterwards.
        for (var c = goal; c >= 0; c = m_parent[c])
        {
            m_path[length++] = c;
        }

        Array.Reverse(m_path, 0, length);
        PathLength = length;
    }

    private void Push(int node, float key)
    {
        // Repeated entries can outnumber the cells, so even a heap sized for the grid may have to
        // grow.
        if (m_heapCount == m_heapNode.Length)
        {
            Array.Resize(ref m_heapNode, m_heapNode.Length * 2);
            Array.Resize(ref m_heapKey, m_heapKey.Length * 2);
        }

        var i = m_heapCount++;
        // Moves larger parents down into the gap and writes the new entry once, where the gap
        // ends.
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (m_heapKey[parent] <= key)
            {
                break;
            }

            m_heapNode[i] = m_heapNode[parent];
            m_heapKey[i] = m_heapKey[parent];
            i = parent;
        }

        m_heapNode[i] = node;
        m_heapKey[i] = key;
    }

    /// <summary>
    /// Takes out the entry with the smallest key; the heap must not be empty.
    /// </summary>
    private int Pop()
    {
        var top = m_heapNode[0];
        // The last entry leaves the end and sinks from the root, with the smaller child moving up
        // each time, until neither child is smaller than it.
        var lastNode = m_heapNode[--m_heapCount];
        var lastKey = m_heapKey[m_heapCount];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= m_heapCount)
            {
                break;
            }

            if (child + 1 < m_heapCount && m_heapKey[child + 1] < m_heapKey[child])
            {
                child++;
            }

            if (m_heapKey[child] >= lastKey)
            {
                break;
            }

            m_heapNode[i] = m_heapNode[child];
            m_heapKey[i] = m_heapKey[child];
            i = child;
        }

        // When the removed entry was the only one, there is nothing to put back.
        if (m_heapCount > 0)
        {
            m_heapNode[i] = lastNode;
            m_heapKey[i] = lastKey;
        }

        return top;
    }
}
