using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A farm field's object: the "Zones" square that the zones fill (its area renderer is only for
/// authoring), one trigger volume over the field for its compound zone, and the crop picto above it.
/// </summary>
public static class FarmFieldPrefab
{
    /// <summary>Side of a field in metres on a land cell of <paramref name="cellSize"/>.</summary>
    public static float FieldSide(float cellSize) => cellSize * 0.85f;

    public static FarmFieldElement Build(Scene scene, GameObject root, string culture, GameObject zoneTemplate, float side, int zonesPerSide = 5)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var zones = FarmModel.Part(scene, root.Transform, "Zones", Mesh.Cube, FarmPalette.Soil, new Vector3(0f, 0.1f, 0f), new Vector3(side, side, 0.2f), new Vector3(90f, 0f, 0f));
        zones.GetComponent<MeshRenderer>()!.CastShadows = false;

        var part = scene.CreateObject("FieldTrigger", root.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = part.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(side + 0.6f, 2f, side + 0.6f);
        part.AddComponent<CompoundTrigger>();
        root.AddComponent<CompoundTriggerGroup>();

        var (picto, background) = SitePictoPrefab.Create(scene, root.Transform, "FieldPicto", new Vector3(0f, 3.2f, 0f), new Vector2(120f, 120f));
        SitePictoPrefab.Icon(scene, background, "IconField", Vector2.Zero, new Vector2(92f, 92f));
        picto.AddComponent<FieldPicto>().m_oscillationAmplitude = 0.25f;

        var field = root.AddComponent<FarmFieldElement>();
        field.m_culture = culture;
        field.m_zoneTemplate = zoneTemplate;
        field.m_zonesPerSide = zonesPerSide;
        field.m_showPictoDistance = side * 2.5f;
        return field;
    }

    /// <summary>The zones only answer queries: they never need contacts with anything.</summary>
    public static void SilenceZoneContacts(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var layer = scene.Layers.NameToLayer(FieldZonePrefab.c_layer);
        var physics = scene.GetSystem<PhysicsWorld>();
        for (var other = 0; other < 32; other++)
        {
            physics.IgnoreLayerCollision(layer, other);
        }
    }
}
