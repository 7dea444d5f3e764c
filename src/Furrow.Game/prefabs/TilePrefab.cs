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

    // Radius of the buy zone in cells, and the height over the ground where it is that round.
    private const float c_buyZoneRadius = 0.575f;
    private const float c_buyZoneHeight = 2f;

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

        // A locked tile is not walkable, so the farmer touches its zone from the land next to it, where
        // the walkable edge stops 0.3 m short of the cell. The zone is round, a standing cylinder: it
        // reaches past the middle of each side but not into the corners, so a farmer standing on the
        // edge between two locked tiles, or in the corner between them, never pays both. On a 4 m cell
        // with a 0.4 m body, a radius of 2.3 m is touched from the middle 2.8 m of each side, while any
        // spot the farmer can stand on stays at least 2.86 m (> 2.3 + 0.4) from the centres of two tiles.
        var zone = scene.CreateObject("BuyZone", go.Transform);
        zone.Layer = zoneLayer;
        var cylinder = zone.AddComponent<CapsuleCollider>();
        cylinder.IsTrigger = true;
        cylinder.Radius = cellSize * c_buyZoneRadius;
        cylinder.Height = (2f * cylinder.Radius) + c_buyZoneHeight;
        cylinder.Center = new Vector3(0f, c_buyZoneHeight / 2f, 0f);
        zone.AddComponent<SubTrigger>();

        return go.AddComponent<GroundTile>();
    }
}
