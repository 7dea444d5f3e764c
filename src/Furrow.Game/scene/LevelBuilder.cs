/*
 * Turns a checked level into scene objects in fixed passes: tiles, then elements, then links
 * between elements, then the spawn marker and the navigation surface. Each pass leans on the one
 * before: elements look up tiles by cell, and links look up elements by id, both through the
 * LevelBuildContext that Build fills as it goes. The kind of an element picks its ISiteBuilder
 * from the registry, both when checking and when building. Site builders call back into
 * CreateElementObject to get their placed object.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Scenes;

/// <summary>
/// Assembles a loaded level into the hierarchy the world expects: "World" with its "Tiles", its
/// "Elements" (each built by the builder registered for its kind), the "PlayerSpawn" marker and the
/// "NavSurface". Every element is checked before anything is built.
/// </summary>
public static class LevelBuilder
{
    public static World Build(Scene scene, LevelData level, SiteBuilderRegistry registry, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(registry);
        // Runs before the first object is created, so a refused level throws without leaving a
        // half-built world in the scene. GameScene.LoadContent makes the same check earlier;
        // callers that come straight here depend on this one.
        Validate(level, registry);

        // Must come before the tile loop, since each tile is created with this layer.
        var zoneLayer = LandLayers.Configure(scene);
        var root = scene.CreateObject("World", parent);
        var world = root.AddComponent<World>();
        world.m_cellSize = level.CellSize;
        root.AddComponent<Landscape>();
        var tilesRoot = scene.CreateObject("Tiles", root.Transform);
        var elementsRoot = scene.CreateObject("Elements", root.Transform);
        var context = new LevelBuildContext(scene, level, world, elementsRoot.Transform);

        foreach (var t in level.Tiles)
        {
            // The cell's Y runs along world Z: with a cell size of 10, cell (2, -1) stands at (20,
            // 0, -10). LevelLoader places elements with the same formula, so the two must change
            // together.
            var tile = TilePrefab.Create(scene, tilesRoot.Transform, new Vector3(t.X * level.CellSize, 0f, t.Y * level.CellSize), level.CellSize, zoneLayer);
            tile.m_unlockMode = t.Mode;
            tile.m_currency = t.Currency;
            tile.m_currencyAmount = t.Price;
            tile.m_requiredBlocs = t.RequiredBlocs;
            tile.m_dropBloc = t.DropBloc;
            context.AddTile(t.X, t.Y, tile);
        }

        // Keeps file order and the builder already found for each element, so the link pass needs
        // no second registry lookup.
        var built = new List<(LevelElement, GameObject, ISiteBuilder)>(level.Elements.Count);
        foreach (var e in level.Elements)
        {
            var builder = BuilderOf(e, level, registry);
            var go = builder.Build(e, context);
            // The appear group and tracking name below are written to this component, so a builder
            // must return an object that carries one.
            var ground = go.GetComponent<GroundElement>()
                ?? throw new LevelLoadException(level.File, e.Path + ".kind", "kind", $"'{e.Kind}' built an object without a ground element");
            // An empty group leaves the ground element's own tile registration as its builder set
            // it; a group replaces it with exactly the listed tiles.
            if (e.AppearGroup.Count > 0)
            {
                ground.m_autoRegisterTile = false;
                ground.m_appearGroup = [];
                foreach (var (x, y) in e.AppearGroup)
                {
                    // The lookup finds a tile because LevelLoader refuses a group cell without
                    // one; a LevelData made in code must keep the same rule.
                    ground.m_appearGroup.Add(context.TileAt(x, y)!);
                }
            }

            // Other ground elements have no such field, so a tracking name given to them has no
            // effect here.
            if (ground is ActionZoneElement zone && e.TrackingName.Length > 0)
            {
                zone.m_analyticsTrackingName = e.TrackingName;
            }

            // Added only after its own Build, so during Build a builder can find earlier elements
            // by id but not itself or later ones. References that may point forward belong in
            // Link.
            context.AddElement(e.Id, go);
            built.Add((e, go, builder));
        }

        foreach (var (e, go, builder) in built)
        {
            builder.Link(e, go, context);
        }

        var spawn = scene.CreateObject("PlayerSpawn", root.Transform);
        spawn.Transform.Position = level.PlayerSpawn;
        spawn.AddComponent<PlayerSpawn>();
        var nav = scene.CreateObject("NavSurface", root.Transform);
        var surface = nav.AddComponent<NavSurface>();
        surface.AutoRebake = false;
        // Sixteen navigation cells span one tile side: a level cell size of 10 gives 0.625.
        surface.CellSize = level.CellSize / 16f;
        surface.Height = 0f;
        nav.AddComponent<LandNavigation>();
        return world;
    }

    /// <summary>
    /// Checks every element against its kind's builder: the settings it declares (no other field, each of
    /// its type, the required ones present), then the builder's own rules. Throws <see cref="LevelLoadException"/>.
    /// </summary>
    public static void Validate(LevelData level, SiteBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var element in level.Elements)
        {
            var builder = BuilderOf(element, level, registry);
            // Types, ranges and required fields are checked first, so the builder's own Validate
            // can read its settings without testing them again.
            element.Settings.Check(element.Kind, builder.SettingsFields(element.Kind));
            builder.Validate(element, level);
        }
    }

    /// <summary>The element's own object below "Elements", placed, turned and scaled as the level says.</summary>
    public static GameObject CreateElementObject(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = context.Scene.CreateObject(element.Id, context.ElementsRoot);
        go.Transform.Position = element.Position;
        go.Transform.LocalRotation = MathUtil.Euler(0f, element.RotationY, 0f);
        go.Transform.LocalScale = new Vector3(element.Scale);
        return go;
    }

    /// <summary>
    /// Validate and Build share this lookup, so an unknown kind is reported the same way from both,
    /// at the element's own path in the file.
    /// </summary>
    private static ISiteBuilder BuilderOf(LevelElement element, LevelData level, SiteBuilderRegistry registry) =>
        registry.TryGet(element.Kind, out var builder)
            ? builder
            : throw new LevelLoadException(level.File, element.Path + ".kind", "kind", $"names the unknown kind '{element.Kind}'");
}
