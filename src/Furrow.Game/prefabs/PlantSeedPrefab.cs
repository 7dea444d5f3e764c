/*
 * Builds the seed template: a root with the rigid body and the PlantSeed, which carries the pool
 * id, and a flattened sphere as its child. The scale sits on the child, leaving the root unscaled.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>The thrown seed: a small bouncing grain with a rigid body.</summary>
public static class PlantSeedPrefab
{
    public const string c_poolId = "seed_plant";

    public static GameObject CreateTemplate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = GameObject.CreateTemplate(scene, "PlantSeed");
        var grain = FarmModel.Part(scene, root.Transform, "Grain", Mesh.Sphere, FarmPalette.Seed, Vector3.Zero, new Vector3(0.09f, 0.07f, 0.09f));
        grain.GetComponent<MeshRenderer>()!.CastShadows = false;
        var body = root.AddComponent<Rigidbody>();
        // While kinematic, the body is not driven by forces, so the bounciness below matters only
        // once this is switched off.
        body.IsKinematic = true;
        body.Bounciness = 0.25f;
        root.AddComponent<PlantSeed>().m_poolId = c_poolId;
        return root;
    }
}
