using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A land tile: a slightly raised block of grass on a soil side ("Model"), the floating price ("Price",
/// with the coin "Icon" and the "IconBloc"), and the buy zone ("BuyZone", a trigger box over the cell).
/// </summary>
public static class TilePrefab
{
    // The soil fills the cell so bought land is seamless; the grass sits inset on it, leaving a thin soil rim.
    private const float c_grassInset = 0.05f;
    private const float c_priceHeight = 1.6f;

    public static GroundTile Create(Scene scene, Transform parent, Vector3 position, float cellSize, int zoneLayer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject("Tile", parent);
        go.Transform.Position = position;
        var grass = cellSize * (1f - c_grassInset);

        var model = ModelParts.Group(scene, go.Transform, "Model", Vector3.Zero);

        // The whole cell is walkable while the ground shows, so neighbouring bought tiles join up.
        model.AddComponent<NavWalkable>().Size = new Vector3(cellSize, 0f, cellSize);
        ModelParts.Part(scene, model.Transform, "Soil", Mesh.Cube, LandPalette.Soil, new Vector3(0f, -0.15f, 0f), new Vector3(cellSize, 0.3f, cellSize));
        ModelParts.Part(scene, model.Transform, "Grass", Mesh.Cube, LandPalette.Grass, new Vector3(0f, 0.05f, 0f), new Vector3(grass, 0.1f, grass));

        PricePrefab.Create(scene, go.Transform, new Vector3(0f, c_priceHeight, 0f));

        var zone = scene.CreateObject("BuyZone", go.Transform);
        zone.Layer = zoneLayer;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Wider than the cell: a locked tile is not walkable, so the farmer can only touch its zone from
        // the land next to it, where the walkable edge stops a few tenths of a metre short of the cell.
        box.Size = new Vector3(cellSize * 1.08f, 2f, cellSize * 1.08f);
        box.Center = new Vector3(0f, 1f, 0f);
        zone.AddComponent<SubTrigger>();

        return go.AddComponent<GroundTile>();
    }
}
