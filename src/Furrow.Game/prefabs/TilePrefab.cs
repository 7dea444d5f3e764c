using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A land tile: a slightly raised block of grass on a soil side ("Model"), the price ("Price", with the
/// coin "Icon" and the "IconBloc") painted on a wooden sign standing on the cell ("PriceSign", shown
/// with the price), and the buy zone ("BuyZone", a trigger box over the cell).
/// </summary>
public static class TilePrefab
{
    // The soil fills the cell so bought land is seamless; the grass sits inset on it, leaving a thin soil rim.
    private const float c_grassInset = 0.05f;
    // The sign's board leans back so that the cameras, looking down, see it nearly face on.
    private const float c_boardHeight = 0.95f;
    private const float c_boardLean = 38f;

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
        // Neighbouring cells differ a little in shade, as mown patches do.
        var shade = 0.95f + (0.08f * Noise.Value((int)MathF.Round(position.X), (int)MathF.Round(position.Z), 17));
        var green = LandPalette.Grass;
        ModelParts.Part(scene, model.Transform, "Grass", Mesh.Cube, new Furrow.Engine.Mathematics.Color(green.R * shade, green.G * shade, green.B * shade), new Vector3(0f, 0.05f, 0f), new Vector3(grass, 0.1f, grass));

        PriceSign(scene, go.Transform);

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

    // Two posts and a board; the price's canvas lies on the board's face, turned with it.
    private static void PriceSign(Scene scene, Transform tile)
    {
        var sign = ModelParts.Group(scene, tile, "PriceSign", Vector3.Zero);
        var lean = Furrow.Engine.Mathematics.MathUtil.Euler(c_boardLean, 0f, 0f);
        foreach (var x in (ReadOnlySpan<float>)[-0.85f, 0.85f])
        {
            ModelParts.Part(scene, sign.Transform, "Post", Mesh.Cylinder, LandPalette.Wood, new Vector3(x, c_boardHeight / 2f, 0.12f), new Vector3(0.12f, c_boardHeight + 0.1f, 0.12f));
        }

        var board = ModelParts.Part(scene, sign.Transform, "Board", Mesh.Cube, FarmPalette.StallDarkWood, new Vector3(0f, c_boardHeight, 0f), new Vector3(2.4f, 1.06f, 0.1f));
        board.Transform.LocalRotation = lean;
        var face = Vector3.Transform(new Vector3(0f, 0f, -0.06f), lean);
        var price = PricePrefab.Create(scene, tile, new Vector3(0f, c_boardHeight, 0f) + face);
        var canvas = price.GetComponent<Furrow.Engine.UI.Canvas>()!;
        canvas.FaceCamera = false;
        price.Transform.LocalRotation = lean;
    }
}
