namespace Furrow.Desktop.Rendering;

/// <summary>
/// Per slot of the item list, what the item was last frame and how long it has kept still: the items that
/// settled belong to the still layers (drawn from a cache), the others to the moving ones. The list is
/// refilled in the same order each frame (removals swap the last item in), so a slot is mostly one object;
/// another object taking the slot shows as a change and is treated as moving, which is always safe.
/// </summary>
internal sealed class SettleTracker
{
    // An item settles after this many frames without a change, doubled each time it moves again (up to
    // 32×): a pop-in settles soon after its tween, a worker that stops and goes soon stays in the moving
    // layer instead of forcing a redraw of the still layer at every stop.
    private const int SettleFrames = 30;
    private const int MaxRestarts = 5;
    // Settled items join the still layer together, at most once every this many frames: each joining
    // redraws the still layer, and a farm has crops settling one after another.
    private const int SettleBatchFrames = 60;

    private MeshHandle[] m_mesh = new MeshHandle[256];
    private System.Numerics.Matrix4x4[] m_world = new System.Numerics.Matrix4x4[256];
    private int[] m_stillFrames = new int[256];
    private byte[] m_restarts = new byte[256];
    private bool[] m_settled = new bool[256];
    private int m_count = -1;
    private int m_frame;

    /// <summary>Whether the item in <paramref name="slot"/> has settled (as of the last <see cref="Track"/>).</summary>
    public bool Settled(int slot) => m_settled[slot];

    /// <summary>
    /// Counts how long each slot's item has kept its mesh and transform, and moves it between the moving
    /// and the still layer. Returns whether a shadow caster settled this frame (the layers must be rebuilt).
    /// </summary>
    public bool Track(ReadOnlySpan<RenderItem> items)
    {
        if (m_mesh.Length < items.Length)
        {
            int size = Math.Max(items.Length, m_mesh.Length * 2);
            Array.Resize(ref m_mesh, size);
            Array.Resize(ref m_world, size);
            Array.Resize(ref m_stillFrames, size);
            Array.Resize(ref m_restarts, size);
            Array.Resize(ref m_settled, size);
        }
        // The first frame has no history: what it shows counts as still.
        bool first = m_count < 0;
        bool settledNow = false;
        bool batch = ++m_frame % SettleBatchFrames == 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            if (first || i >= m_count || item.Mesh != m_mesh[i])
            {
                m_mesh[i] = item.Mesh;
                m_world[i] = item.World;
                m_restarts[i] = 0;
                m_stillFrames[i] = 0;
                m_settled[i] = first;
            }
            else if (item.World != m_world[i])
            {
                m_world[i] = item.World;
                m_stillFrames[i] = 0;
                if (m_settled[i])
                {
                    m_settled[i] = false;
                    if (m_restarts[i] < MaxRestarts)
                        m_restarts[i]++;
                }
            }
            else if (!m_settled[i] && ++m_stillFrames[i] >= SettleFrames << m_restarts[i] && batch)
            {
                m_settled[i] = true;
                settledNow |= item.CastsShadow;
            }
        }
        m_count = items.Length;
        return settledNow;
    }
}
