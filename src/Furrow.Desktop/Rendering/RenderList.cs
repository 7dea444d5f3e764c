using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Everything <see cref="SceneRenderer"/> needs for one 3D frame: items plus camera, sun, fog and sky.
/// Keep one list and refill it every frame: <see cref="Clear"/> keeps the storage, so steady-state
/// frames do not allocate.
/// </summary>
public sealed class RenderList
{
    private RenderItem[] m_items;

    /// <summary>Creates a list with room for <paramref name="capacity"/> items before it grows.</summary>
    public RenderList(int capacity = 1024)
    {
        m_items = new RenderItem[Math.Max(16, capacity)];
        Camera = RenderCamera.LookAt(new Vector3(0, 10, 10), Vector3.Zero);
        Light = DirectionalLight.WarmSun;
        SkyColor = new Vector3(0.55f, 0.80f, 0.97f);
        Fog = new FogSettings { Color = SkyColor, Start = 30f, End = 80f };
        ShadowsEnabled = true;
    }

    /// <summary>The camera.</summary>
    public RenderCamera Camera { get; set; }
    /// <summary>The sun.</summary>
    public DirectionalLight Light { get; set; }
    /// <summary>Distance fog.</summary>
    public FogSettings Fog { get; set; }
    /// <summary>Colour of the sky overhead, RGB 0..1; it fades to the fog colour at the horizon.</summary>
    public Vector3 SkyColor { get; set; }
    /// <summary>Albedo of the ground plane painted as the background below the horizon (RGBA; alpha 0 for none).</summary>
    public Vector4 GroundColor { get; set; }
    /// <summary>Whether the shadow map is rendered and sampled this frame.</summary>
    public bool ShadowsEnabled { get; set; }
    /// <summary>Fraction of the target's resolution the 3D view is drawn at (see <see cref="SceneRenderer.ScaledSize"/>).</summary>
    public float RenderScale { get; set; } = 1f;

    private SceneryItem[] m_scenery = [];

    /// <summary>The still scenery (kept across frames; <see cref="Clear"/> leaves it).</summary>
    public ReadOnlySpan<SceneryItem> Scenery => m_scenery.AsSpan(0, SceneryCount);

    /// <summary>Number of scenery pieces.</summary>
    public int SceneryCount { get; private set; }

    /// <summary>Changes whenever the scenery is replaced, so the renderer knows to bake it again.</summary>
    public int SceneryVersion { get; private set; }

    /// <summary>Starts a new set of scenery pieces (added with <see cref="AddScenery"/>).</summary>
    public void ClearScenery()
    {
        SceneryCount = 0;
        SceneryVersion++;
    }

    /// <summary>Adds one piece of still scenery.</summary>
    public void AddScenery(MeshHandle mesh, in Matrix4x4 world, Vector4 color, float variation)
    {
        if (SceneryCount == m_scenery.Length)
            Array.Resize(ref m_scenery, Math.Max(64, m_scenery.Length * 2));
        ref SceneryItem item = ref m_scenery[SceneryCount++];
        item.Mesh = mesh;
        item.World = world;
        item.Color = color;
        item.Variation = variation;
    }

    /// <summary>Number of items added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The items added so far.</summary>
    public ReadOnlySpan<RenderItem> Items => m_items.AsSpan(0, Count);

    /// <summary>Forgets the items (not the camera, light or fog) and keeps the storage.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds one mesh instance.</summary>
    public void Add(MeshHandle mesh, in Matrix4x4 world, Vector4 color, bool castsShadow = true)
    {
        if (Count == m_items.Length)
            Array.Resize(ref m_items, m_items.Length * 2);
        ref RenderItem item = ref m_items[Count++];
        item.Mesh = mesh;
        item.World = world;
        item.Color = color;
        item.CastsShadow = castsShadow;
    }
}
