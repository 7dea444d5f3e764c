using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// The monument's object: a stone plinth with a scaffold ("WorkingSite", popped up when the monument
/// appears) and a stepped pyramid of sandstone blocks (its "Pieces", the bottom course first), topped by
/// a golden capstone. The pyramid blocks the walkable surface.
/// </summary>
public static class MonumentPrefab
{
    private const float c_course = 0.6f;

    public static MonumentElement Build(Scene scene, GameObject root, string currency, int amount)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var site = ModelParts.Group(scene, root.Transform, "WorkingSite", Vector3.Zero).Transform;
        ModelParts.Part(scene, site, "Plinth", Mesh.Cube, StonePalette.Plinth, new Vector3(0f, 0.1f, 0f), new Vector3(3.9f, 0.2f, 3.9f));
        Scaffold(scene, site);

        var pieces = ModelParts.Group(scene, site, "Pieces", new Vector3(0f, 0.2f, 0f)).Transform;
        var n = 0;

        // Courses of 4x4, 3x3, 2x2 and 1 blocks, each course set back half a block; centre-out within a course.
        for (var course = 0; course < 4; course++)
        {
            var side = 4 - course;
            var size = 0.85f;
            var y = (course * c_course) + (c_course * 0.5f);
            var cells = new List<(float X, float Z)>();
            for (var i = 0; i < side; i++)
            {
                for (var j = 0; j < side; j++)
                {
                    cells.Add(((i - ((side - 1) * 0.5f)) * size, (j - ((side - 1) * 0.5f)) * size));
                }
            }

            foreach (var (x, z) in cells.OrderBy(static c => (c.X * c.X) + (c.Z * c.Z)).ThenBy(static c => c.Z).ThenBy(static c => c.X))
            {
                var shade = (n * 7 % 3) switch
                {
                    0 => StonePalette.Sandstone,
                    1 => StonePalette.SandstoneLight,
                    _ => StonePalette.SandstoneDark,
                };
                ModelParts.Part(scene, pieces, "Piece" + n, Mesh.Cube, shade, new Vector3(x, y, z), new Vector3(size * 0.96f, c_course * 0.96f, size * 0.96f));
                n++;
            }
        }

        ModelParts.Part(scene, pieces, "Piece" + n, Mesh.Cone, FarmPalette.Wheat, new Vector3(0f, (4 * c_course) + 0.35f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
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
