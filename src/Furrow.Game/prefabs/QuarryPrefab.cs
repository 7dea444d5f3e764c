using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A quarry's object: rock blocs around its centre, each a heap of visible stone pieces (the
/// "Fractured" container, front pieces first to go), a solid collider that the pickaxe hits, an
/// obstacle on the walkable surface and its own relay zone around it.
/// </summary>
public static class QuarryPrefab
{
    private const float c_height = 1.8f;

    // A farmer at the heap's face (the body 0.4 m round, held 0.3 m off the obstacle) stands well inside;
    // no wider, so that a field in the next tile keeps clear of it.
    private const float c_zoneSide = 1.5f;

    // Half the distance between two corner blocs: far enough apart that a farmer never touches two
    // blocs' zones at once.
    private const float c_spacing = 1.4f;

    private static readonly (int X, int Z)[] s_slots = [(1, 1), (-1, 1), (-1, -1), (1, -1), (0, 1), (-1, 0), (0, -1), (1, 0)];

    /// <summary>Pieces of each bloc's model, lowest Z first: a loose chip in front (only there until the first hit), then the heap.</summary>
    private static readonly (Vector3 Position, Vector3 Size, float Yaw, int Shade)[] s_pieces =
    [
        (new Vector3(0.05f, 0.13f, -0.62f), new Vector3(0.3f, 0.26f, 0.24f), 25f, 2),
        (new Vector3(-0.3f, 0.22f, -0.34f), new Vector3(0.5f, 0.44f, 0.36f), 8f, 0),
        (new Vector3(0.28f, 0.2f, -0.32f), new Vector3(0.46f, 0.4f, 0.38f), -12f, 1),
        (new Vector3(0f, 0.56f, -0.2f), new Vector3(0.5f, 0.3f, 0.34f), 4f, 2),
        (new Vector3(-0.34f, 0.26f, 0f), new Vector3(0.4f, 0.52f, 0.42f), -6f, 1),
        (new Vector3(0.34f, 0.27f, 0.02f), new Vector3(0.42f, 0.54f, 0.4f), 10f, 0),
        (new Vector3(0f, 0.82f, 0.05f), new Vector3(0.46f, 0.34f, 0.4f), -18f, 0),
        (new Vector3(0f, 0.3f, 0.08f), new Vector3(0.4f, 0.6f, 0.38f), 0f, 2),
        (new Vector3(-0.22f, 0.36f, 0.34f), new Vector3(0.5f, 0.72f, 0.36f), 14f, 0),
        (new Vector3(0.24f, 0.4f, 0.36f), new Vector3(0.46f, 0.8f, 0.34f), -9f, 1),
    ];

    public static int PiecesPerBloc => s_pieces.Length;

    public static StoneCareerElement Build(Scene scene, GameObject root, int blocs, int stock, float repopTime, string droppedContent, int zoneLayer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var count = Math.Max(1, blocs);
        for (var i = 0; i < count; i++)
        {
            Bloc(scene, root.Transform, i, BlocPosition(i, count), stock, repopTime, droppedContent, zoneLayer);
        }

        // Rubble on the ground between the blocs, so the quarry reads as one site.
        ModelParts.Part(scene, root.Transform, "Ground", Mesh.Cylinder, StonePalette.Rubble, new Vector3(0f, 0.11f, 0f), new Vector3(3.7f, 0.02f, 3.7f))
            .GetComponent<MeshRenderer>()!.CastShadows = false;
        return root.AddComponent<StoneCareerElement>();
    }

    /// <summary>
    /// Where the blocs stand, in this order: the four corners of the tile's middle first, then the middles
    /// of its sides. Corner blocs leave a corridor along the middle of every side of the tile, so the tiles
    /// around stay payable from it; a single bloc stands in the middle.
    /// </summary>
    public static Vector3 BlocPosition(int index, int count)
    {
        if (count == 1)
        {
            return Vector3.Zero;
        }

        var (x, z) = s_slots[index % s_slots.Length];
        return new Vector3(x * c_spacing, 0f, z * c_spacing);
    }

    private static void Bloc(Scene scene, Transform parent, int index, Vector3 position, int stock, float repopTime, string droppedContent, int zoneLayer)
    {
        var bloc = scene.CreateObject("Bloc" + index, parent);
        bloc.Transform.LocalPosition = position;
        var fractured = scene.CreateObject("Fractured", bloc.Transform);

        // A tall outcrop, as high as the pickaxe's swing; each bloc a little taller or shorter so they do not look stamped.
        var height = c_height * (0.92f + (index % 3 * 0.06f));
        for (var k = 0; k < s_pieces.Length; k++)
        {
            var (p, size, yaw, shade) = s_pieces[k];
            p.Y *= height;
            size.Y *= height;
            yaw += index * 23f % 20f;
            var color = shade switch
            {
                0 => StonePalette.Rock,
                1 => StonePalette.RockLight,
                _ => StonePalette.RockDark,
            };
            ModelParts.Part(scene, fractured.Transform, "Piece" + k, Mesh.Cube, color, p, size, yaw);
        }

        // What the pickaxe hits: the heap's body, solid.
        var body = bloc.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.95f, 0f);
        body.Size = new Vector3(1.05f, 1.9f, 1.05f);
        bloc.AddComponent<NavObstacle>().Size = new Vector3(0.9f, 1f, 0.9f);

        var zone = scene.CreateObject("MineZone", bloc.Transform);
        zone.Layer = zoneLayer;
        zone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(c_zoneSide, 2f, c_zoneSide);
        zone.AddComponent<SubTrigger>();

        var component = bloc.AddComponent<StoneCareerBloc>();
        component.m_droppedContent = droppedContent;
        component.m_stock = stock;
        component.m_repopTime = repopTime;
        component.m_fracturedContainer = fractured;
    }
}
