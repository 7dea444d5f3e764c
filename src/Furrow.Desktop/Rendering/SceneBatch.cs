using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The CPU half of <see cref="SceneRenderer"/>, without any GL: culls the items, sorts them and writes
/// their lit world-space triangles into one batch — the shadow casters that stand still, the moving ones,
/// opaque items front to back and see-through items back to front — so that each pass is one draw.
/// <para>Change cache: the batch is rebuilt whenever anything in it changed, but an item whose mesh,
/// transform, colour and level of detail are the same as at the last build, seen from the same view
/// under the same sun, has its triangles copied from the last batch instead of transformed and lit
/// again. The cache is per slot of the item list and compares the whole item, so an item that moved,
/// changed colour or mesh, or another object that took its slot, is always written anew; an item that is
/// gone is simply not in this build, so nothing of it can be drawn.</para>
/// <para>Triangles that cover no pixel centre (or, for the shadow map, no texel centre) draw nothing,
/// yet software GL pays to set each one up; far small items are made of many such slivers, so they are
/// left out here, with a margin that keeps every triangle the GL could still draw a sample of.</para>
/// <para>Its parts: the meshes in <see cref="MeshRegistry"/>, culling in <see cref="Frustum"/>, the still and
/// moving layers in <see cref="SettleTracker"/>, and one item's triangles written by <see cref="TriangleEmitter"/>.</para>
/// </summary>
internal sealed class SceneBatch
{
    private const byte CasterAlpha = 128; // see-through items cast a shadow while at least half opaque
    // Bounding radius on screen (pixels) under which the coarse and the tiny mesh are drawn, and in shadow
    // texels under which a caster's tiny mesh is: software GL pays per triangle, and nobody sees the facets.
    private const float CoarseBelowPixels = 14f, TinyBelowPixels = 4f, TinyBelowTexels = 3f;
    private const float ClippedLast = 1e9f; // sort-key offset that puts items needing clipping after the rest
    // Items at most this big (bounding radius, in pixels or shadow texels) have their triangles checked
    // for pixel centres: bigger ones seldom have a triangle that misses every centre.
    private const float CoverageTestBelow = 16f;
    // Entries transformed per chunk of parallel work, fewer than this are transformed on the caller's
    // thread alone, and at most this many helpers join it.
    private const int FreshPerChunk = 24;
    private const int ParallelFrom = 96;
    private const int MaxHelpers = 7;

    // One entry of the batch: a slot's camera-pass or caster triangles, copied from the last batch or
    // transformed into the scratch buffer.
    private struct Entry
    {
        public int Slot;
        public bool Caster, Copied;
        public byte Level; // of detail: see MeshRegistry.Mesh.Level
        public int Source, Count, Slivers; // vertices
        public int IndexSource, IndexCount;
    }

    private readonly MeshRegistry m_meshes = new();
    private readonly SettleTracker m_tracker = new();
    private readonly Frustum m_viewFrustum = new(), m_lightFrustum = new();
    private readonly TriangleEmitter m_emitter = new();
    private Vector3 m_shadowReach;
    private float m_texelsPerUnit;

    // The batch being drawn, and the one before it (where unchanged items' triangles are copied from).
    private BatchVertex[] m_vertices = new BatchVertex[8192];
    private BatchVertex[] m_previous = new BatchVertex[8192];
    private uint[] m_indices = new uint[8192];
    private uint[] m_previousIndices = new uint[8192];
    private int[] m_opaqueOrder = new int[256], m_transparentOrder = new int[64], m_casterOrder = new int[256], m_movingOrder = new int[64];
    private float[] m_opaqueKeys = new float[256], m_transparentKeys = new float[64];

    // Per slot, where its triangles are in the batch and which build wrote them there.
    private int[] m_litFirst = new int[256], m_litCount = new int[256], m_litBuild = new int[256];
    private int[] m_casterFirst = new int[256], m_casterCount = new int[256], m_casterBuild = new int[256];
    private int[] m_litIndexFirst = new int[256], m_litIndexCount = new int[256], m_casterIndexFirst = new int[256], m_casterIndexCount = new int[256];
    private byte[] m_litLevel = new byte[256], m_casterLevel = new byte[256];
    private bool[] m_same = new bool[256], m_testPixels = new bool[256], m_testTexels = new bool[256];
    private int[] m_litSlivers = new int[256], m_casterSlivers = new int[256];
    private int m_build;

    private Entry[] m_entries = new Entry[1024];
    private int[] m_fresh = new int[1024]; // the entries to transform
    private int m_freshCount, m_freshCasters, m_chunkFrom, m_chunkTo, m_chunkSize;
    private bool m_litPending;
    private BatchVertex[] m_scratch = new BatchVertex[8192];
    private uint[] m_scratchIndices = new uint[8192];
    private TriangleEmitter.Scratch[] m_scratchSpace = [new()];
    private ChunkWorkers? m_workers;
    private TransformJob? m_job;

    // What the batch was built from, to skip rebuilding when nothing changed (and for the workers to
    // read), and what the build before was made from, to tell which items changed.
    private RenderItem[] m_builtItems = new RenderItem[256];
    private RenderItem[] m_lastItems = new RenderItem[256];
    private int m_builtCount = -1;
    private BatchView m_builtView;
    private bool m_builtTiny;

    /// <summary>The meshes the items name.</summary>
    public MeshRegistry Meshes => m_meshes;

    /// <summary>The batch's vertices: still casters, moving casters (the first <see cref="CasterVertices"/>), opaque, see-through, in that order.</summary>
    public ReadOnlySpan<BatchVertex> Vertices => m_vertices.AsSpan(0, m_vertexCount);

    /// <summary>The batch's triangles, three indices into <see cref="Vertices"/> each, in the same order; the ranges below are ranges of it.</summary>
    public ReadOnlySpan<uint> Indices => m_indices.AsSpan(0, TransparentFirst + TransparentIndices);

    /// <summary>The vertices of the still and moving casters, first in <see cref="Vertices"/> (the camera pass's follow).</summary>
    public int CasterVertices { get; private set; }

    /// <summary>At least as many vertices and indices as the batch being built will hold, once <see cref="UpdateCasters"/> has begun it.</summary>
    public int VertexBound { get; private set; }
    public int IndexBound { get; private set; }

    public int OpaqueFirst { get; private set; }
    public int OpaqueIndices { get; private set; }
    public int StillFirst { get; private set; }
    public int StillIndices { get; private set; }
    public int MovingFirst { get; private set; }
    public int MovingIndices { get; private set; }
    public int TransparentFirst { get; private set; }
    public int TransparentIndices { get; private set; }
    private int m_vertexCount;

    /// <summary>What the still and the moving casters are (slots, meshes, transforms), to tell when the shadow maps show something else.</summary>
    public int StillHash { get; private set; }
    public int MovingHash { get; private set; }

    /// <summary>Items in the camera pass (after culling): opaque and see-through.</summary>
    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }

    /// <summary>Casters in the still and in the moving layer (after culling).</summary>
    public int CasterCount { get; private set; }
    public int MovingCount { get; private set; }

    /// <summary>Whether the last build had shadow casters at all.</summary>
    public bool Shadows => m_builtCount >= 0 && m_builtView.Shadows;

    /// <summary>Whether triangles that cover no pixel or texel centre are left out (on unless a picture is to be compared with one drawn without it).</summary>
    public bool LeaveOutSlivers { get; set; } = true;

    /// <summary>Whether items a few pixels or texels across take the tiny meshes (on unless their cost is to be measured against the coarse ones).</summary>
    public bool TinyMeshes { get; set; } = true;

    /// <summary>Camera-pass and caster entries the last build transformed anew (the others were copied from the build before).</summary>
    public int Transformed { get; private set; }

    /// <summary>Triangles left out of the last build because they cover no pixel or texel centre (in entries copied or transformed).</summary>
    public int Slivers { get; private set; }

    /// <summary>Registers a triangle-list mesh (see <see cref="SceneRenderer.RegisterMesh"/>).</summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of 3 or an index is out of range.</exception>
    public MeshHandle RegisterMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices) => m_meshes.Register(vertices, indices);

    /// <summary>
    /// Brings the batch up to date with <paramref name="items"/> seen through <paramref name="view"/>.
    /// Returns whether it changed (and must be uploaded again); false when items, view and layers are as at the last build.
    /// </summary>
    /// <exception cref="ArgumentException">An item names a mesh that is not registered.</exception>
    public bool Update(ReadOnlySpan<RenderItem> items, in BatchView view)
    {
        if (!UpdateCasters(items, view))
            return false;
        CompleteLit();
        return true;
    }

    /// <summary>
    /// The first half of <see cref="Update"/>: when the batch must be rebuilt, culls and orders the items and
    /// writes the shadow casters' triangles, which then stand ready (<see cref="StillFirst"/> to the end of the
    /// moving layer) while <see cref="CompleteLit"/>, to be called before anything else is read, writes
    /// the camera pass's. So the shadow map can be drawn while the camera pass's triangles are made.
    /// </summary>
    /// <exception cref="ArgumentException">An item names a mesh that is not registered.</exception>
    public bool UpdateCasters(ReadOnlySpan<RenderItem> items, in BatchView view)
    {
        foreach (ref readonly RenderItem item in items)
            m_meshes.Of(item.Mesh); // before anything changes: a bad item leaves the batch as it was
        bool settledNow = m_tracker.Track(items);
        bool first = m_builtCount < 0;
        bool sameDetail = TinyMeshes == m_builtTiny;
        bool sameLit = !first && sameDetail && SameLit(view, m_builtView);
        bool sameCasters = !first && sameDetail && SameCasters(view, m_builtView);
        bool rebuild = first || settledNow || !SameItems(items) || !sameLit || view.PixelsPerUnitAtOne != m_builtView.PixelsPerUnitAtOne
            || view.Shadows != m_builtView.Shadows || (view.Shadows && !sameCasters);
        if (!rebuild)
            return false;
        // The items of the last build become those compared with; this build's are kept for the workers.
        (m_lastItems, m_builtItems) = (m_builtItems, m_lastItems);
        int lastCount = m_builtCount;
        if (m_builtItems.Length < items.Length)
            m_builtItems = new RenderItem[Math.Max(items.Length, m_builtItems.Length * 2)];
        items.CopyTo(m_builtItems);
        m_builtCount = items.Length;
        BuildCasters(items, lastCount, view, sameLit, sameCasters && m_builtView.Shadows);
        m_builtView = view;
        m_builtTiny = TinyMeshes;
        return true;
    }

    // The camera pass's triangles depend on the eye (faces turned away are dropped), the projection (faces
    // between pixel centres are dropped) and the sun (faces are lit here).
    private static bool SameLit(in BatchView a, in BatchView b) =>
        a.Eye == b.Eye && a.ViewProj == b.ViewProj && a.Width == b.Width && a.Height == b.Height && a.Multisampled == b.Multisampled
        && a.Light.Direction == b.Light.Direction && a.Light.Color == b.Light.Color && a.Light.Intensity == b.Light.Intensity
        && a.Light.AmbientSky == b.Light.AmbientSky && a.Light.AmbientGround == b.Light.AmbientGround;

    // The casters' triangles depend on the sun's direction (faces away from it are dropped) and the light's box.
    private static bool SameCasters(in BatchView a, in BatchView b) =>
        a.Light.Direction == b.Light.Direction && a.LightViewProj == b.LightViewProj && a.ShadowMapSize == b.ShadowMapSize;

    private bool SameItems(ReadOnlySpan<RenderItem> items) =>
        items.Length == m_builtCount && MemoryMarshal.AsBytes(items).SequenceEqual(MemoryMarshal.AsBytes(m_builtItems.AsSpan(0, m_builtCount)));

    private static bool Same(in RenderItem a, in RenderItem b) =>
        a.Mesh == b.Mesh && a.World == b.World && a.Color == b.Color && a.CastsShadow == b.CastsShadow;

    private void GrowSlots(int count)
    {
        if (m_litFirst.Length >= count)
            return;
        int size = Math.Max(count, m_litFirst.Length * 2);
        Array.Resize(ref m_litFirst, size);
        Array.Resize(ref m_litCount, size);
        Array.Resize(ref m_litBuild, size);
        Array.Resize(ref m_casterFirst, size);
        Array.Resize(ref m_casterCount, size);
        Array.Resize(ref m_casterBuild, size);
        Array.Resize(ref m_litIndexFirst, size);
        Array.Resize(ref m_litIndexCount, size);
        Array.Resize(ref m_casterIndexFirst, size);
        Array.Resize(ref m_casterIndexCount, size);
        Array.Resize(ref m_litLevel, size);
        Array.Resize(ref m_casterLevel, size);
        Array.Resize(ref m_same, size);
        Array.Resize(ref m_testPixels, size);
        Array.Resize(ref m_testTexels, size);
        Array.Resize(ref m_litSlivers, size);
        Array.Resize(ref m_casterSlivers, size);
    }

    // Culls each item against the view and (for casters) the light's box, orders the survivors and
    // writes their triangles into the batch, copying those of unchanged items from the last one.
    private void BuildCasters(ReadOnlySpan<RenderItem> items, int lastCount, in BatchView view, bool reuseLit, bool reuseCasters)
    {
        m_emitter.Begin(view);
        m_viewFrustum.Set(view.ViewProj);
        m_lightFrustum.Set(view.LightViewProj);
        DirectionalLight light = view.Light;
        Vector3 dir = BatchView.SafeNormalize(light.Direction);
        m_shadowReach = dir / MathF.Max(0.05f, -dir.Y); // per unit of height, the offset to where the shadow lands
        // Texels per world unit across the light's (orthographic) box.
        Matrix4x4 lvp = view.LightViewProj;
        m_texelsPerUnit = view.ShadowMapSize * 0.5f * new Vector3(lvp.M11, lvp.M21, lvp.M31).Length();
        bool shadows = view.Shadows;
        Vector3 eye = view.Eye, forward = view.Forward;
        float pixelsPerUnitAtOne = view.PixelsPerUnitAtOne;
        GrowSlots(items.Length);

        int opaqueCount = 0, transparentCount = 0, casterCount = 0, movingCount = 0;
        var stillHash = new HashCode();
        var movingHash = new HashCode();
        int vertexCount = 0, indexCount = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            MeshRegistry.Mesh mesh = m_meshes.Of(item.Mesh);
            m_same[i] = i < lastCount && Same(item, m_lastItems[i]);
            Vector3 center = item.World.Translation;
            float radius = mesh.Radius * MaxScale(item.World);
            // What the level of detail goes by: a tall thin round shows its facets across, not along.
            float detail = mesh.AroundY ? mesh.AxisRadius * AcrossScale(item.World) : radius;
            byte alpha = TriangleEmitter.ToByte(item.Color.W);
            if (alpha == 0)
                continue;
            if (m_viewFrustum.Contains(center, radius))
            {
                float depth = Vector3.Dot(center - eye, forward);
                // Items the GL must clip (crossing the near or far plane) go last: software GL sends a
                // whole chunk of vertices down its slow clipping path when one of them needs it.
                bool clipped = m_viewFrustum.CrossesDepthPlanes(center, radius);
                float sortKey = clipped ? depth + ClippedLast : depth;
                // Small on screen: a coarser mesh.
                float pixels = radius * pixelsPerUnitAtOne, detailPixels = detail * pixelsPerUnitAtOne;
                float atDepth = MathF.Max(depth, 1e-3f);
                int level = TinyMeshes && detailPixels < TinyBelowPixels * atDepth ? 2 : detailPixels < CoarseBelowPixels * atDepth ? 1 : 0;
                // Only wholly in front of the eye can a face's corners be projected to pixels here.
                m_testPixels[i] = LeaveOutSlivers && !clipped && !view.Multisampled && pixels < CoverageTestBelow * atDepth;
                int order = (i << 2) | level;
                if (alpha == 255)
                    Append(ref m_opaqueOrder, ref m_opaqueKeys, ref opaqueCount, order, sortKey);
                else
                    Append(ref m_transparentOrder, ref m_transparentKeys, ref transparentCount, order, -depth);
                MeshRegistry.Shape shape = mesh.Level(level);
                vertexCount += shape.FaceCorners.Length;
                indexCount += shape.Triangles.Length;
            }
            if (shadows && item.CastsShadow && alpha >= CasterAlpha && m_lightFrustum.Contains(center, radius)
                && m_viewFrustum.ContainsSwept(center, center + (m_shadowReach * MathF.Max(0f, center.Y + radius)), radius))
            {
                ref HashCode hash = ref stillHash;
                if (m_tracker.Settled(i))
                {
                    if (casterCount == m_casterOrder.Length)
                        Array.Resize(ref m_casterOrder, casterCount * 2);
                    m_casterOrder[casterCount++] = i;
                }
                else
                {
                    if (movingCount == m_movingOrder.Length)
                        Array.Resize(ref m_movingOrder, movingCount * 2);
                    m_movingOrder[movingCount++] = i;
                    hash = ref movingHash;
                }
                hash.Add(i);
                hash.Add(item.Mesh.Id);
                hash.Add(item.World);
                float texels = radius * m_texelsPerUnit;
                m_testTexels[i] = LeaveOutSlivers && texels < CoverageTestBelow;
                m_casterLevel[i] = (byte)(TinyMeshes && detail * m_texelsPerUnit < TinyBelowTexels ? 2 : 1);
                MeshRegistry.Shape shape = mesh.Level(m_casterLevel[i]);
                vertexCount += shape.Vertices.Length;
                indexCount += shape.Triangles.Length;
            }
        }
        OpaqueCount = opaqueCount;
        TransparentCount = transparentCount;
        CasterCount = casterCount;
        MovingCount = movingCount;
        StillHash = stillHash.ToHashCode();
        MovingHash = movingHash.ToHashCode();
        // Near to far for opaque items, so hidden pixels fail the depth test before they are shaded.
        Array.Sort(m_opaqueKeys, m_opaqueOrder, 0, opaqueCount);
        Array.Sort(m_transparentKeys, m_transparentOrder, 0, transparentCount);

        // Plan: each entry is copied from the last batch or transformed into the scratch buffer; then the
        // transforms run in parallel, and the batch is put together in draw order: casters first, so that
        // they can be drawn while the camera pass's entries are transformed.
        int build = ++m_build;
        int entries = opaqueCount + casterCount + movingCount + transparentCount;
        if (m_entries.Length < entries)
            m_entries = new Entry[Math.Max(entries, m_entries.Length * 2)];
        if (m_fresh.Length < entries)
            m_fresh = new int[Math.Max(entries, m_fresh.Length * 2)];
        m_freshCount = 0;
        int scratch = 0, scratchIndices = 0, e = 0;
        for (int k = 0; k < casterCount; k++)
            PlanCaster(m_casterOrder[k], reuseCasters, build, ref e, ref scratch, ref scratchIndices);
        for (int k = 0; k < movingCount; k++)
            PlanCaster(m_movingOrder[k], reuseCasters, build, ref e, ref scratch, ref scratchIndices);
        m_freshCasters = m_freshCount;
        for (int k = 0; k < opaqueCount; k++)
            PlanLit(m_opaqueOrder[k], reuseLit, build, ref e, ref scratch, ref scratchIndices);
        for (int k = 0; k < transparentCount; k++)
            PlanLit(m_transparentOrder[k], reuseLit, build, ref e, ref scratch, ref scratchIndices);
        if (m_scratch.Length < scratch)
            m_scratch = new BatchVertex[GrownCapacity(scratch, m_scratch.Length)];
        if (m_scratchIndices.Length < scratchIndices)
            m_scratchIndices = new uint[GrownCapacity(scratchIndices, m_scratchIndices.Length)];
        Transformed = m_freshCount;
        VertexBound = vertexCount;
        IndexBound = indexCount;

        // The last batch becomes the one copied from; the new one is written over the one before it.
        (m_previous, m_vertices) = (m_vertices, m_previous);
        (m_previousIndices, m_indices) = (m_indices, m_previousIndices);
        if (m_vertices.Length < vertexCount)
            m_vertices = new BatchVertex[GrownCapacity(vertexCount, m_vertices.Length)];
        if (m_indices.Length < indexCount)
            m_indices = new uint[GrownCapacity(indexCount, m_indices.Length)];
        Transform(0, m_freshCasters);
        int slivers = 0, v = 0, x = 0;
        e = 0;
        StillFirst = 0;
        for (int k = 0; k < casterCount; k++)
            Place(ref e, ref v, ref x, ref slivers);
        StillIndices = x;
        MovingFirst = x;
        for (int k = 0; k < movingCount; k++)
            Place(ref e, ref v, ref x, ref slivers);
        MovingIndices = x - MovingFirst;
        CasterVertices = m_vertexCount = v;
        OpaqueFirst = x;
        OpaqueIndices = TransparentIndices = 0;
        TransparentFirst = x;
        Slivers = slivers;
        m_litPending = true;
    }

    /// <summary>Writes the camera pass's triangles after <see cref="UpdateCasters"/> rebuilt the batch (nothing to do otherwise).</summary>
    public void CompleteLit()
    {
        if (!m_litPending)
            return;
        m_litPending = false;
        Transform(m_freshCasters, m_freshCount);
        int slivers = Slivers, v = CasterVertices, x = OpaqueFirst;
        int e = CasterCount + MovingCount;
        for (int k = 0; k < OpaqueCount; k++)
            Place(ref e, ref v, ref x, ref slivers);
        OpaqueIndices = x - OpaqueFirst;
        TransparentFirst = x;
        for (int k = 0; k < TransparentCount; k++)
            Place(ref e, ref v, ref x, ref slivers);
        TransparentIndices = x - TransparentFirst;
        m_vertexCount = v;
        Slivers = slivers;
    }

    /// <summary>The new length of a buffer that must hold <paramref name="needed"/>: half as much again, so a
    /// batch that grows a little past its peak does not make the buffer anew at every new peak.</summary>
    internal static int GrownCapacity(int needed, int current) => Math.Max(needed + (needed >> 1), current * 2);

    private static void Append(ref int[] order, ref float[] keys, ref int count, int item, float key)
    {
        if (count == order.Length)
        {
            Array.Resize(ref order, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        order[count] = item;
        keys[count] = key;
        count++;
    }

    // Order entries hold the item's index times 4 plus the level of detail to draw it at. The slot's
    // triangles are copied when the item, its detail and the view are as at the build before.
    private void PlanLit(int order, bool reuse, int build, ref int e, ref int scratch, ref int scratchIndices)
    {
        byte level = (byte)(order & 3);
        int i = order >> 2;
        ref Entry entry = ref m_entries[e];
        entry.Slot = i;
        entry.Caster = false;
        entry.Level = level;
        if (reuse && m_same[i] && m_litBuild[i] == build - 1 && m_litLevel[i] == level)
        {
            entry.Copied = true;
            entry.Source = m_litFirst[i];
            entry.Count = m_litCount[i];
            entry.IndexSource = m_litIndexFirst[i];
            entry.IndexCount = m_litIndexCount[i];
            entry.Slivers = m_litSlivers[i];
        }
        else
        {
            MeshRegistry.Mesh mesh = m_meshes[m_builtItems[i].Mesh];
            MeshRegistry.Shape shape = mesh.Level(level);
            entry.Copied = false;
            entry.Source = scratch;
            entry.IndexSource = scratchIndices;
            scratch += shape.FaceCorners.Length;
            scratchIndices += shape.Triangles.Length;
            m_fresh[m_freshCount++] = e;
        }
        m_litLevel[i] = level;
        m_litBuild[i] = build;
        e++;
    }

    private void PlanCaster(int i, bool reuse, int build, ref int e, ref int scratch, ref int scratchIndices)
    {
        ref Entry entry = ref m_entries[e];
        entry.Slot = i;
        entry.Caster = true;
        entry.Level = m_casterLevel[i]; // the same as at the build before when the item and the light are
        if (reuse && m_same[i] && m_casterBuild[i] == build - 1)
        {
            entry.Copied = true;
            entry.Source = m_casterFirst[i];
            entry.Count = m_casterCount[i];
            entry.IndexSource = m_casterIndexFirst[i];
            entry.IndexCount = m_casterIndexCount[i];
            entry.Slivers = m_casterSlivers[i];
        }
        else
        {
            MeshRegistry.Shape shape = m_meshes[m_builtItems[i].Mesh].Level(entry.Level);
            entry.Copied = false;
            entry.Source = scratch;
            entry.IndexSource = scratchIndices;
            scratch += shape.Vertices.Length;
            scratchIndices += shape.Triangles.Length;
            m_fresh[m_freshCount++] = e;
        }
        m_casterBuild[i] = build;
        e++;
    }

    // Entries m_fresh[from..to) transformed, in chunks over the workers when there are enough of them to pay for waking helpers.
    private void Transform(int from, int to)
    {
        int count = to - from;
        if (count < ParallelFrom)
        {
            for (int k = from; k < to; k++)
                TransformEntry(m_fresh[k], m_scratchSpace[0]);
            return;
        }
        m_workers ??= new ChunkWorkers(Math.Clamp(Environment.ProcessorCount - 1, 0, MaxHelpers));
        while (m_scratchSpace.Length < m_workers.Workers)
            m_scratchSpace = [.. m_scratchSpace, new TriangleEmitter.Scratch()];
        m_chunkFrom = from;
        m_chunkTo = to;
        m_chunkSize = Math.Max(FreshPerChunk, (count + ChunkWorkers.ChunkLimit - 1) / ChunkWorkers.ChunkLimit);
        m_workers.Run(m_job ??= new TransformJob(this), (count + m_chunkSize - 1) / m_chunkSize);
    }

    private sealed class TransformJob(SceneBatch batch) : ChunkWorkers.IJob
    {
        public void Run(int chunk, int worker)
        {
            TriangleEmitter.Scratch space = batch.m_scratchSpace[worker];
            int start = batch.m_chunkFrom + (chunk * batch.m_chunkSize);
            int end = Math.Min(batch.m_chunkTo, start + batch.m_chunkSize);
            for (int k = start; k < end; k++)
                batch.TransformEntry(batch.m_fresh[k], space);
        }
    }

    private void TransformEntry(int e, TriangleEmitter.Scratch space)
    {
        ref Entry entry = ref m_entries[e];
        ref readonly RenderItem item = ref m_builtItems[entry.Slot];
        Span<BatchVertex> dst = m_scratch.AsSpan(entry.Source);
        Span<uint> indices = m_scratchIndices.AsSpan(entry.IndexSource);
        space.Slivers = 0;
        MeshRegistry.Mesh mesh = m_meshes[item.Mesh];
        entry.Count = entry.Caster
            ? m_emitter.EmitCaster(mesh.Level(entry.Level), item.World, m_testTexels[entry.Slot], dst, indices, out entry.IndexCount, space)
            : m_emitter.EmitLit(mesh.Level(entry.Level), item, m_testPixels[entry.Slot], dst, indices, out entry.IndexCount, space);
        entry.Slivers = space.Slivers;
    }

    // Copies an entry's vertices and indices into the batch and notes where they are, for the next build to
    // copy. Fresh indices count from the entry's first vertex, copied ones from where it was in the last batch.
    private void Place(ref int e, ref int v, ref int x, ref int slivers)
    {
        ref Entry entry = ref m_entries[e++];
        (entry.Copied ? m_previous : m_scratch).AsSpan(entry.Source, entry.Count).CopyTo(m_vertices.AsSpan(v));
        ReadOnlySpan<uint> from = (entry.Copied ? m_previousIndices : m_scratchIndices).AsSpan(entry.IndexSource, entry.IndexCount);
        Span<uint> to = m_indices.AsSpan(x, entry.IndexCount);
        uint shift = unchecked((uint)(v - (entry.Copied ? entry.Source : 0)));
        for (int k = 0; k < from.Length; k++)
            to[k] = unchecked(from[k] + shift);
        int i = entry.Slot;
        if (entry.Caster)
        {
            m_casterFirst[i] = v;
            m_casterCount[i] = entry.Count;
            m_casterIndexFirst[i] = x;
            m_casterIndexCount[i] = entry.IndexCount;
            m_casterSlivers[i] = entry.Slivers;
        }
        else
        {
            m_litFirst[i] = v;
            m_litCount[i] = entry.Count;
            m_litIndexFirst[i] = x;
            m_litIndexCount[i] = entry.IndexCount;
            m_litSlivers[i] = entry.Slivers;
        }
        v += entry.Count;
        x += entry.IndexCount;
        slivers += entry.Slivers;
    }

    // The larger scale of the local X and Z axes: how wide a shape turned around its Y axis is.
    private static float AcrossScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, z));
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The full shape of a registered mesh: its welded corners and the triangles indexing them.</summary>
    public (Vector3[] Vertices, ushort[] Triangles) ShapeOf(MeshHandle mesh)
    {
        MeshRegistry.Shape shape = m_meshes[mesh].Full;
        return (shape.Vertices, shape.Triangles);
    }
}
