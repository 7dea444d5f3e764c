using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A collectible template per resource: a small physical item with a body, a collider on the
/// collectible layer, a model and a short trail of fading sparks behind it in flight.
/// </summary>
public static class CollectiblePrefabs
{
    /// <summary>The resources that drop as collectibles, with the colour of their trail.</summary>
    public static readonly (string Resource, string Trail)[] s_resources =
    [
        ("weat", "#FFE27A"),
        ("carrot", "#FF9A3D"),
        ("corn", "#FFD83D"),
        ("stone", "#C9CED6"),
        ("bloc", "#8EE06B"),
        ("egg", "#FFFFFF"),
        ("lotus", "#FF8FD0"),
    ];

    public static string PoolIdOf(string resource) => "collectible_" + resource;

    public static Collectible Build(Scene scene, string resource, string trailHex)
    {
        var root = GameObject.CreateTemplate(scene, "Collectible_" + resource);
        root.Layer = scene.Layers.NameToLayer(CharacterLayers.c_collectible);
        var body = root.AddComponent<Rigidbody>();
        body.Bounciness = 0.35f;
        body.Friction = 0.8f;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.3f;

        var trail = root.AddComponent<ParticleSystem>();
        trail.Looping = true;
        trail.RateOverTime = 24f;
        trail.MaxParticles = 16;
        trail.StartLifetime = new FloatRange(0.3f);
        trail.StartSpeed = new FloatRange(0f);
        trail.StartSize = new FloatRange(0.18f);
        trail.StartColor = Color.FromHex(trailHex);
        trail.Shape = ParticleShape.Point;
        trail.SimulationSpace = ParticleSimulationSpace.World;
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.ColorOverLifetime = ColorGradient.FadeOut();

        // Drawn larger than the collider so that they read at the camera's distance.
        var model = CharacterModelParts.Node(root.Transform, "Model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(1.6f);
        BuildModel(model.Transform, resource);

        var collectible = root.AddComponent<Collectible>();
        collectible.m_poolId = PoolIdOf(resource);
        collectible.m_resource = resource;
        collectible.m_amount = 1;
        return collectible;
    }

    private static void BuildModel(Transform m, string resource)
    {
        switch (resource)
        {
            case "weat":
                for (var i = 0; i < 3; i++)
                {
                    var x = (i - 1) * 0.09f;
                    CharacterModelParts.Part(m, "Stalk" + i, Mesh.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.05f, 0.5f, 0.05f), Color.FromHex("#D9A441"), new Vector3(0f, 0f, (i - 1) * 12f));
                    CharacterModelParts.Part(m, "Ear" + i, Mesh.Capsule, new Vector3(x * 2f, 0.3f, 0f), new Vector3(0.1f, 0.22f, 0.1f), Color.FromHex("#F2C94C"), new Vector3(0f, 0f, (i - 1) * 12f));
                }

                CharacterModelParts.Part(m, "Tie", Mesh.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(0.3f, 0.05f, 0.14f), Color.FromHex("#8B5A2B"));
                break;
            case "carrot":
                CharacterModelParts.Part(m, "Root", Mesh.Cone, new Vector3(0f, -0.05f, 0f), new Vector3(0.22f, 0.45f, 0.22f), Color.FromHex("#FF7F11"), new Vector3(180f, 0f, 0f));
                CharacterModelParts.Part(m, "LeafA", Mesh.Cone, new Vector3(-0.04f, 0.3f, 0f), new Vector3(0.08f, 0.25f, 0.08f), Color.FromHex("#3FAE49"), new Vector3(0f, 0f, 15f));
                CharacterModelParts.Part(m, "LeafB", Mesh.Cone, new Vector3(0.04f, 0.3f, 0f), new Vector3(0.08f, 0.25f, 0.08f), Color.FromHex("#3FAE49"), new Vector3(0f, 0f, -15f));
                break;
            case "corn":
                CharacterModelParts.Part(m, "Cob", Mesh.Capsule, Vector3.Zero, new Vector3(0.2f, 0.45f, 0.2f), Color.FromHex("#FFD23F"));
                CharacterModelParts.Part(m, "HuskA", Mesh.Cone, new Vector3(-0.08f, -0.05f, 0f), new Vector3(0.1f, 0.45f, 0.06f), Color.FromHex("#7CC35A"), new Vector3(0f, 0f, 10f));
                CharacterModelParts.Part(m, "HuskB", Mesh.Cone, new Vector3(0.08f, -0.05f, 0f), new Vector3(0.1f, 0.45f, 0.06f), Color.FromHex("#7CC35A"), new Vector3(0f, 0f, -10f));
                break;
            case "stone":
                CharacterModelParts.Part(m, "Block", Mesh.Cube, Vector3.Zero, new Vector3(0.45f, 0.32f, 0.35f), Color.FromHex("#9AA3AD"), new Vector3(0f, 20f, 0f));
                CharacterModelParts.Part(m, "Chip", Mesh.Cube, new Vector3(0.12f, 0.16f, 0.05f), new Vector3(0.16f, 0.1f, 0.14f), Color.FromHex("#B8C0C8"), new Vector3(10f, 40f, 0f));
                break;
            case "bloc":
                CharacterModelParts.Part(m, "Soil", Mesh.Cube, new Vector3(0f, -0.05f, 0f), new Vector3(0.5f, 0.3f, 0.5f), Color.FromHex("#8D5B3A"));
                CharacterModelParts.Part(m, "Grass", Mesh.Cube, new Vector3(0f, 0.14f, 0f), new Vector3(0.52f, 0.1f, 0.52f), Color.FromHex("#6CCB4B"));
                break;
            case "egg":
                CharacterModelParts.Part(m, "Shell", Mesh.Sphere, Vector3.Zero, new Vector3(0.28f, 0.36f, 0.28f), Color.FromHex("#FFF6E5"));
                break;
            case "lotus":
                for (var i = 0; i < 6; i++)
                {
                    var a = i * 60f;
                    var r = a * (MathF.PI / 180f);
                    CharacterModelParts.Part(m, "Petal" + i, Mesh.Cone, new Vector3(MathF.Sin(r) * 0.12f, 0.08f, MathF.Cos(r) * 0.12f), new Vector3(0.12f, 0.3f, 0.08f), Color.FromHex("#FF7EB9"), new Vector3(25f, a, 0f));
                }

                CharacterModelParts.Part(m, "Pad", Mesh.Cylinder, new Vector3(0f, -0.06f, 0f), new Vector3(0.5f, 0.04f, 0.5f), Color.FromHex("#3FAE49"));
                CharacterModelParts.Part(m, "Heart", Mesh.Sphere, new Vector3(0f, 0.08f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Color.FromHex("#FFE45C"));
                break;
            default:
                CharacterModelParts.Part(m, "Item", Mesh.Sphere, Vector3.Zero, new Vector3(0.35f), Color.FromHex("#FFFFFF"));
                break;
        }
    }
}
