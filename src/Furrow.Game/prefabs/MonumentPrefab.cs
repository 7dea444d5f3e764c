using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// The monument's object: a stone plinth with a scaffold ("WorkingSite", popped up when the monument
/// appears) and a stepped pyramid of five courses of four sandstone blocks (its "Pieces", the bottom
/// course first), topped by a golden capstone. The pyramid blocks the walkable surface.
/// </summary>
public static class MonumentPrefab
{
    private const float c_course = 0.6f;
    private const int c_courses = 5;

    public static MonumentElement Build(Scene scene, GameObject root, string currency, int amount)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var site = ModelParts.Group(scene, root.Transform, "WorkingSite", Vector3.Zero).Transform;
        ModelParts.Part(scene, site, "Plinth", Mesh.Cube, StonePalette.Plinth, new Vector3(0f, 0.1f, 0f), new Vector3(3.9f, 0.2f, 3.9f));
        Scaffold(scene, site);

        var pieces = ModelParts.Group(scene, site, "Pieces", new Vector3(0f, 0.2f, 0f)).Transform;
        var n = 0;

        // Five courses of four blocks, each course smaller than the one below, so that the pyramid
        // rises as much as it widens: at half the amount it stands half as high.
        for (var course = 0; course < c_courses; course++)
        {
            var size = 1.7f - (course * 0.3f);
            var y = (course * c_course) + (c_course * 0.5f);
            for (var k = 0; k < 4; k++)
            {
                var x = (k % 2 == 0 ? -0.5f : 0.5f) * size;
                var z = (k < 2 ? -0.5f : 0.5f) * size;
                var shade = ((course + k) % 3) switch
                {
                    0 => StonePalette.Sandstone,
                    1 => StonePalette.SandstoneLight,
                    _ => StonePalette.SandstoneDark,
                };
                ModelParts.Part(scene, pieces, "Piece" + n, Mesh.Cube, shade, new Vector3(x, y, z), new Vector3(size * 0.97f, c_course * 0.97f, size * 0.97f));
                n++;
            }
        }

        ModelParts.Part(scene, pieces, "Piece" + n, Mesh.Cone, FarmPalette.Wheat, new Vector3(0f, (c_courses * c_course) + 0.3f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
        root.AddComponent<NavObstacle>().Size = new Vector3(3.7f, 1f, 3.7f);

        var monument = root.AddComponent<MonumentElement>();
        monument.m_monumentPiecesRoot = pieces;
        monument.m_currency = currency;
        monument.m_currencyAmount = amount;
        return monument;
    }

    private static void Scaffold(Scene scene, Transform site)
    {
        var scaffold = ModelParts.Group(scene, site, "Scaffold", Vector3.Zero).Transform;
        for (var k = 0; k < 4; k++)
        {
            var x = k % 2 == 0 ? -1.95f : 1.95f;
            var z = k < 2 ? -1.95f : 1.95f;
            ModelParts.Part(scene, scaffold, "Pole" + k, Mesh.Cylinder, StonePalette.Scaffold, new Vector3(x, 1.4f, z), new Vector3(0.1f, 2.8f, 0.1f));
        }

        ModelParts.Part(scene, scaffold, "BeamBack", Mesh.Cube, StonePalette.Scaffold, new Vector3(0f, 2.6f, 1.95f), new Vector3(4f, 0.08f, 0.08f));
        ModelParts.Part(scene, scaffold, "BeamLeft", Mesh.Cube, StonePalette.Scaffold, new Vector3(-1.95f, 2.6f, 0f), new Vector3(0.08f, 0.08f, 4f));
        ModelParts.Part(scene, scaffold, "BeamRight", Mesh.Cube, StonePalette.Scaffold, new Vector3(1.95f, 2.6f, 0f), new Vector3(0.08f, 0.08f, 4f));
    }
}
