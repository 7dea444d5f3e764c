using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// The zone template: a slab of soil with two furrows in a "Furrows" group, which the zone turns back
/// against the field's alternate turning of zones (see <see cref="FarmFieldZone.Init"/>) so that the
/// furrows run in rows across the whole field, and a trigger box on the "FarmFieldZone" layer that the
/// farming actions query.
/// </summary>
public static class FieldZonePrefab
{
    public const string c_layer = "FarmFieldZone";

    public static GameObject CreateTemplate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var zone = GameObject.CreateTemplate(scene, "FieldZone");
        zone.Layer = scene.Layers.NameToLayer(c_layer);
        var soil = zone.AddComponent<MeshRenderer>();
        soil.Mesh = Mesh.Cube;
        soil.Color = FarmPalette.Soil;
        soil.CastShadows = false;

        // The zone lies in its field's "Zones" plane: local X–Y is the ground, local −Z is up. Full-length
        // ridges, so the rows run on from zone to zone.
        var furrows = scene.CreateObject("Furrows", zone.Transform);
        for (var k = 0; k < 2; k++)
        {
            var furrow = FarmModel.Part(scene, furrows.Transform, "Furrow" + k, Mesh.Cube, FarmPalette.Furrow,
                new Vector3(0f, -0.25f + (0.5f * k), -0.55f), new Vector3(1f, 0.2f, 0.12f));
            furrow.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        zone.AddComponent<FarmFieldZone>();
        return zone;
    }
}
