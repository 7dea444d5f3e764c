using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Particles;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A collectible template per resource of the resource table that has a collectible look: a small
/// physical item with a body, a collider on the collectible layer, the look's model and a short trail of
/// fading sparks in the look's colour behind it in flight.
/// </summary>
public static class CollectiblePrefabs
{
    public static Collectible Build(Scene scene, ResourceDefinition resource)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(resource);
        var look = resource.Collectible ?? throw new ArgumentException($"The resource '{resource.Id}' has no collectible look", nameof(resource));
        var root = GameObject.CreateTemplate(scene, "Collectible_" + resource.Id);
        root.Layer = scene.Layers.NameToLayer(CharacterLayers.c_collectible);
        var body = root.AddComponent<Rigidbody>();
        body.Bounciness = 0.35f;
        body.Friction = 0.8f;
        var collider = root.AddComponent<SphereCollider>();

        // The body rests on the ground with the model's lowest point on it.
        collider.Radius = Math.Max(0.12f, look.Size * 0.45f);

        var trail = root.AddComponent<ParticleSystem>();
        trail.Looping = true;
        trail.RateOverTime = 24f;
        trail.MaxParticles = 16;
        trail.StartLifetime = new FloatRange(0.3f);
        trail.StartSpeed = new FloatRange(0f);
        trail.StartSize = new FloatRange(Math.Clamp(look.Size * 0.25f, 0.08f, 0.2f));
        trail.StartColor = look.Trail;
        trail.Shape = ParticleShape.Point;
        trail.SimulationSpace = ParticleSimulationSpace.World;
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.ColorOverLifetime = ColorGradient.FadeOut();

        var model = CharacterModelParts.Node(root.Transform, "Model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(look.Size);
        foreach (var part in look.Parts)
        {
            CharacterModelParts.Part(model.Transform, part.Name, MeshOf(part.Shape), part.Position, part.Scale, part.Color, part.Rotation);
        }

        var collectible = root.AddComponent<Collectible>();
        collectible.m_poolId = ResourceIds.CollectibleOf(resource.Id);
        collectible.m_resource = resource.Id;
        collectible.m_amount = 1;
        return collectible;
    }

    /// <summary>The look's model alone (no body, no trail), <paramref name="height"/> metres high: a piece of a worker's load.</summary>
    public static GameObject BuildModel(Transform parent, string name, CollectibleLook look, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(look);
        var model = CharacterModelParts.Node(parent, name, Vector3.Zero);
        model.Transform.LocalScale = new Vector3(height);
        foreach (var part in look.Parts)
        {
            CharacterModelParts.Part(model.Transform, part.Name, MeshOf(part.Shape), part.Position, part.Scale, part.Color, part.Rotation, shadows: false);
        }

        return model;
    }

    private static Mesh MeshOf(ModelShape shape) => shape switch
    {
        ModelShape.Sphere => Mesh.Sphere,
        ModelShape.Cylinder => Mesh.Cylinder,
        ModelShape.Cone => Mesh.Cone,
        ModelShape.Capsule => Mesh.Capsule,
        _ => Mesh.Cube,
    };
}
