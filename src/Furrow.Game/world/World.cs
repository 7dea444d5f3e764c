using System.Globalization;
using System.Numerics;
using System.Text;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Nerva.Core;

/// <summary>
/// The grid of land tiles and the elements standing on them: collects both at start-up, snaps tiles to
/// their cells, attaches elements to the tile under them, restores and saves the land, merges touching
/// fields and keeps the walkable surface baked. Tiles and elements keep the hierarchy's order, which is
/// the order of every pass and of the save lines.
/// </summary>
public class World : SingletonMB<World>
{
    private const string c_tilesRoot = "Tiles";
    private const string c_elementsRoot = "Elements";

    public float m_cellSize = 10f;

    private List<GroundTile> m_groundTiles = [];
    private List<GroundElement> m_groundElements = [];
    private LandNavigation? m_surface;
    private Vector3 m_playerSpawn;
    private ILandCurrencies? m_currencies;

    // Set once the land is restored: before that the lists are empty or half-read, and saving them
    // would write an empty land over the player's.
    private bool m_built;

    // First tile in tile order per cell: the answer of a walk over the tiles, without the walk.
    private readonly Dictionary<(int X, int Y), GroundTile> m_tileAtCell = [];

    public IReadOnlyList<GroundElement> Elements => m_groundElements;

    public IReadOnlyList<GroundTile> Tiles => m_groundTiles;

    public LandNavigation? Surface => m_surface;

    public float CellSize => m_cellSize;

    /// <summary>
    /// The currency totals as the land reads them, or none when no inventory is in the scene. The world's
    /// scene keeps the one it found; without a world the scene is searched.
    /// </summary>
    public static ILandCurrencies? FindCurrencies(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = In(scene);
        if (world is null)
        {
            return scene.FindFirst<ILandCurrencies>();
        }

        if (world.m_currencies is null or Component { IsDestroyed: true })
        {
            world.m_currencies = scene.FindFirst<ILandCurrencies>();
        }

        return world.m_currencies;
    }

    public static IBlocDropper? FindBlocDropper(Scene scene) => scene.FindFirst<IBlocDropper>();

    /// <summary>The whole start-up of the land.</summary>
    public void CreateWold()
    {
        var spawn = GameObject.GetComponentInChildren<PlayerSpawn>(true)
            ?? throw new InvalidOperationException($"The world '{GameObject.Name}' has no {nameof(PlayerSpawn)} marker below it");
        m_playerSpawn = spawn.Transform.Position;
        m_surface = GameObject.GetComponentInChildren<LandNavigation>(true)
            ?? throw new InvalidOperationException($"The world '{GameObject.Name}' has no navigation surface below it");

        var tilesRoot = Transform.Find(c_tilesRoot)
            ?? throw new InvalidOperationException($"The world '{GameObject.Name}' has no \"{c_tilesRoot}\" child");
        var elementsRoot = Transform.Find(c_elementsRoot)
            ?? throw new InvalidOperationException($"The world '{GameObject.Name}' has no \"{c_elementsRoot}\" child");
        m_groundTiles = tilesRoot.GameObject.GetComponentsInChildren<GroundTile>();
        m_groundElements = elementsRoot.GameObject.GetComponentsInChildren<GroundElement>();

        m_tileAtCell.Clear();
        foreach (var tile in m_groundTiles)
        {
            InitTile(tile);
        }

        RestoreTiles();
        foreach (var element in m_groundElements)
        {
            InitElement(element);
        }

        MergeContiguousFarmFields();
        RestoreElements();
        m_built = true;
        CreditPendingBlocs();
        RefreshBuyable();
        m_surface.Bake();
    }

    /// <summary>Land blocs owed for bought tiles whose bloc is still on its way to the player.</summary>
    public int PendingBlocs => SaveManager.In(Scene)?.GetInt(ConstantKeys.PP_PendingBlocs, 0) ?? 0;

    /// <summary>
    /// A tile was just bought: its bloc is owed until it reaches the player, and the land is saved now,
    /// the tile with the bloc it owes, so that no quit or crash keeps the one without the other.
    /// </summary>
    public void OweBloc()
    {
        var save = SaveManager.In(Scene);
        if (save is null)
        {
            return;
        }

        save.SetInt(ConstantKeys.PP_PendingBlocs, Math.Max(0, PendingBlocs) + 1);
        SaveWorld();
    }

    /// <summary>An owed bloc is about to be credited: called before the credit, which flushes both.</summary>
    public void BlocLanded()
    {
        if (SaveManager.In(Scene) is { } save && PendingBlocs > 0)
        {
            save.SetInt(ConstantKeys.PP_PendingBlocs, PendingBlocs - 1);
        }
    }

    /// <summary>Whether the land has been built and restored, so that saving it writes the real land.</summary>
    public bool Built => m_built;

    /// <summary>
    /// Writes "w_tiles" and "w_elements", the characters' positions, then flushes the store once. A world
    /// that was never built (a quit or a fault during start-up) writes nothing: the saved land stays.
    /// </summary>
    public void SaveWorld()
    {
        var save = SaveManager.In(Scene);
        if (save is null || !m_built)
        {
            return;
        }

        var text = new StringBuilder();
        foreach (var tile in m_groundTiles)
        {
            text.Append(tile.GetSerializedState()).Append('\n');
        }

        save.SetString(ConstantKeys.PP_WorldTiles, text.ToString());
        text.Clear();
        foreach (var element in m_groundElements)
        {
            text.Append(element.SaveID()).Append(':').Append(element.SaveData()).Append('\n');
        }

        save.SetString(ConstantKeys.PP_ElementState, text.ToString());
        Scene.FindFirst<ICharacterPositionSaver>()?.SaveCharactersPosition();
        save.ForceSave();
    }

    /// <summary>The first tile in tile order whose cell is (x, y), or none.</summary>
    public GroundTile? GetTileAt(int x, int y) => m_tileAtCell.GetValueOrDefault((x, y));

    public Vector3 GetPlayerSpawn() => m_playerSpawn;

    /// <summary>The cell that holds a world position (nearest integers, halves to even).</summary>
    public (int X, int Y) CellOf(Vector3 position) =>
        (MathUtil.RoundToInt(position.X / m_cellSize), MathUtil.RoundToInt(position.Z / m_cellSize));

    /// <summary>A tile was bought: refresh buyability, rebake, save.</summary>
    public void UnlockTile(GroundTile tile)
    {
        RefreshBuyable();
        m_surface?.Bake();
        SaveWorld();
    }

    /// <summary>Every active farm field that no other field has absorbed takes over its neighbours, in element order.</summary>
    public void MergeContiguousFarmFields()
    {
        foreach (var element in m_groundElements)
        {
            if (element is IMergeableField { Merged: false } field && element.Active)
            {
                field.MergeOtherFieldsZones();
            }
        }
    }

    // Blocs of tiles bought before the last quit or crash that never reached the player: the land counter
    // always counts the land bought.
    private void CreditPendingBlocs()
    {
        var save = SaveManager.In(Scene);
        var owed = PendingBlocs;
        if (save is null || owed == 0 || FindCurrencies(Scene) is not { } currencies)
        {
            return;
        }

        save.SetInt(ConstantKeys.PP_PendingBlocs, 0);
        if (owed < 0 || owed > m_groundTiles.Count)
        {
            Scene.Log.Warning($"The saved {ConstantKeys.PP_PendingBlocs} {owed.ToString(CultureInfo.InvariantCulture)} is not a number of tiles; no bloc is credited");
            return;
        }

        Scene.Log.Debug($"[World] Credits {owed.ToString(CultureInfo.InvariantCulture)} bloc(s) of land bought before the last quit");
        currencies.AddCurrency(ResourceIds.Bloc, owed);
    }

    private void RefreshBuyable()
    {
        foreach (var tile in m_groundTiles)
        {
            tile.UpdateBuyable();
        }
    }

    private void InitTile(GroundTile tile)
    {
        tile.Init();
        var (x, y) = CellOf(tile.Transform.Position);
        tile.SetGridPosition(x, y);
        m_tileAtCell.TryAdd((x, y), tile);
        tile.OnTileUnlocked += OnTileUnlocked;
        if (tile.SyncToGrid)
        {
            tile.Transform.Position = new Vector3(x * m_cellSize, tile.Transform.Position.Y, y * m_cellSize);
        }
    }

    private void InitElement(GroundElement element)
    {
        element.Init();
        if (!element.AutoRegisterTile)
        {
            element.RefreshManualUnlock(false);
            return;
        }

        var (x, y) = CellOf(element.Transform.Position);
        var tile = GetTileAt(x, y);
        if (tile is null)
        {
            Scene.Log.Warning("Tile not found");
            return;
        }

        tile.RegisterElement(element);
        if (tile.Unlocked)
        {
            element.Show(false);
        }
    }

    private void RestoreTiles()
    {
        var text = SaveManager.In(Scene)?.GetString(ConstantKeys.PP_WorldTiles, string.Empty) ?? string.Empty;
        if (text.Length == 0)
        {
            return;
        }

        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split(':');
            if (fields.Length != 3
                || !TryParseInt(fields[0], out var x)
                || !TryParseInt(fields[1], out var y)
                || !TryParseInt(fields[2], out var amount))
            {
                continue;
            }

            GetTileAt(x, y)?.UpdateUnlockState(amount, false);
        }
    }

    private void RestoreElements()
    {
        var text = SaveManager.In(Scene)?.GetString(ConstantKeys.PP_ElementState, string.Empty) ?? string.Empty;
        if (text.Length == 0)
        {
            return;
        }

        // Ids are computed once: an element's id is its distance from the origin, which the restore does not change.
        var byId = new Dictionary<string, List<GroundElement>>(StringComparer.Ordinal);
        foreach (var element in m_groundElements)
        {
            var id = element.SaveID();
            if (!byId.TryGetValue(id, out var list))
            {
                byId[id] = list = [];
            }

            list.Add(element);
        }

        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split(':');
            if (fields.Length < 2 || !byId.TryGetValue(fields[0], out var matches))
            {
                continue;
            }

            foreach (var element in matches)
            {
                element.LoadData(fields[1]);
            }
        }
    }

    private void OnTileUnlocked(GroundTile tile)
    {
        UnlockTile(tile);
        RefreshManualUnlocks(true);
    }

    private void RefreshManualUnlocks(bool animate)
    {
        foreach (var element in m_groundElements)
        {
            if (!element.AutoRegisterTile)
            {
                element.RefreshManualUnlock(animate);
            }
        }
    }

    // Decimal 32-bit integers only: no spaces, no thousands separators.
    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
