using Furrow.Engine.Scenes;

/// <summary>What a site builder needs while a level is assembled: the scene, the level, the tiles by cell and the built elements by id.</summary>
public sealed class LevelBuildContext(Scene scene, LevelData level, World world, Transform elementsRoot)
{
    private readonly Dictionary<(int, int), GroundTile> m_tiles = [];
    private readonly Dictionary<string, GameObject> m_elements = new(StringComparer.Ordinal);

    public Scene Scene { get; } = scene;

    public LevelData Level { get; } = level;

    public World World { get; } = world;

    public Transform ElementsRoot { get; } = elementsRoot;

    public GroundTile? TileAt(int x, int y) => m_tiles.GetValueOrDefault((x, y));

    public GameObject? ElementById(string id) => m_elements.GetValueOrDefault(id);

    internal void AddTile(int x, int y, GroundTile tile) => m_tiles[(x, y)] = tile;

    internal void AddElement(string id, GameObject element) => m_elements[id] = element;
}
