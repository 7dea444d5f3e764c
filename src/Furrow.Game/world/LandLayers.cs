using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// The collision layer of the land's trigger volumes (buy zones, site zones, compound parts). Zones never
/// meet zones: overlapping parts of one field, or a site's zone over a buy zone, report nothing to each
/// other, so relays only ever hear the bodies that walk in.
/// </summary>
public static class LandLayers
{
    public const string c_zone = "Zone";

    /// <summary>The zone layer's index, set up so that it ignores itself.</summary>
    public static int Configure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var zone = scene.Layers.NameToLayer(c_zone);
        scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(zone, zone);
        return zone;
    }

    /// <summary>Puts every <typeparamref name="T"/> below <paramref name="root"/> (inactive ones too) on the zone layer, set up as <see cref="Configure"/> does; returns the layer.</summary>
    public static int PutOnZoneLayer<T>(GameObject root)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(root);
        var zone = Configure(root.Scene);
        foreach (var part in root.GetComponentsInChildren<T>(true))
        {
            part.GameObject.Layer = zone;
        }

        return zone;
    }
}
