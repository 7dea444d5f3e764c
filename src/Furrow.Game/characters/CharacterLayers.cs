using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// The collision layers of characters and what they carry, and which of them meet: an attraction sphere
/// only ever sees collectibles (so a 4.5-unit sphere never starts a site's work or buys a tile), and
/// collectibles see nothing else, so hundreds in flight cost no contacts among themselves.
/// </summary>
public static class CharacterLayers
{
    public const string c_character = "Character";
    public const string c_attractionZone = "AttractionZone";
    public const string c_collectible = "Collectible";
    public const string c_tool = "Tool";

    public static void Configure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var layers = scene.Layers;
        var character = layers.NameToLayer(c_character);
        var zone = layers.NameToLayer(c_attractionZone);
        var collectible = layers.NameToLayer(c_collectible);
        var tool = layers.NameToLayer(c_tool);
        var physics = scene.GetSystem<PhysicsWorld>();
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(zone, layer, layer != collectible);
            physics.IgnoreLayerCollision(collectible, layer, layer != zone);
        }

        physics.IgnoreLayerCollision(tool, character);
        physics.IgnoreLayerCollision(tool, tool);
    }
}
