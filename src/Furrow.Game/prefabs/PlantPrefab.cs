/*
 * Builds one plant template per call out of coloured primitives. CreateTemplate lays out the pivot
 * and its three groups, hands those groups to the builder chosen by the plant model, then attaches
 * a Plant carrying the pool id and cut particle. The builders only add children to the groups they
 * receive, so the hierarchy is the same for each crop while the number of leaves and fruits
 * differs.
 */
using System.Numerics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// The plant templates of the crops, each a "ModelPivot" holding a "Stem", "Leaves" (one child per
/// leaf) and "Fruits" (one child per fruit) that the plant's tweens sprout and grow, in the model the
/// resource table gives the crop.
/// </summary>
public static class PlantPrefab
{
    /// <summary>
    /// CreateTemplate stores this same id on the plant, so code that looks a crop up by culture
    /// must go through here to get a matching key.
    /// </summary>
    public static string PoolId(string culture) => ResourceIds.PlantOf(culture);

    public static GameObject CreateTemplate(Scene scene, string culture, PlantModel model, string cutParticle)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = GameObject.CreateTemplate(scene, "Plant_" + culture);
        var pivot = FarmModel.Group(scene, root.Transform, "ModelPivot", Vector3.Zero).Transform;
        var stem = FarmModel.Group(scene, pivot, "Stem", Vector3.Zero).Transform;
        var leaves = FarmModel.Group(scene, pivot, "Leaves", Vector3.Zero).Transform;
        var fruits = FarmModel.Group(scene, pivot, "Fruits", Vector3.Zero).Transform;
        switch (model)
        {
            case PlantModel.Root:
                Carrot(scene, stem, leaves, fruits);
                break;
            case PlantModel.Stalk:
                Corn(scene, stem, leaves, fruits);
                break;
            // Wheat is also the fallback: a model value without its own case still yields a
            // complete plant.
            default:
                Wheat(scene, stem, leaves, fruits);
                break;
        }

        var plant = root.AddComponent<Plant>();
        plant.m_poolId = PoolId(culture);
        plant.m_cutParticle = cutParticle;
        return root;
    }

    // A tuft of thin stalks, each crowned by a golden ear.
    private static void Wheat(Scene scene, Transform stem, Transform leaves, Transform fruits)
    {
        FarmModel.Part(scene, stem, "Base", Mesh.Cylinder, FarmPalette.Stem, new Vector3(0f, 0.05f, 0f), new Vector3(0.18f, 0.1f, 0.18f));
        for (var k = 0; k < 5; k++)
        {
            // The five stalks stand 72 degrees apart on a circle of radius 0.08. For k = 1, x is
            // about 0.025 and z about 0.076.
            var a = k * (MathF.PI * 2f / 5f);
            var x = MathF.Cos(a) * 0.08f;
            var z = MathF.Sin(a) * 0.08f;
            // Turning about X by the sine and about Z by the negated cosine leans each stalk 10
            // degrees outward, along its own direction from the centre.
            var tilt = new Vector3(MathF.Sin(a) * 10f, 0f, -MathF.Cos(a) * 10f);
            FarmModel.Part(scene, leaves, "Stalk" + k, Mesh.Cylinder, FarmPalette.Leaf, new Vector3(x, 0.3f, z), new Vector3(0.035f, 0.6f, 0.035f), tilt);
            // The factor 1.6 puts the ears at radius 0.128, close to where the leaning stalk's tip
            // ends (0.08 + 0.3 × sin 10° ≈ 0.132). Change the tilt or stalk length and this factor
            // must follow.
            FarmModel.Part(scene, fruits, "Ear" + k, Mesh.Capsule, FarmPalette.Wheat, new Vector3(x * 1.6f, 0.7f, z * 1.6f), new Vector3(0.1f, 0.2f, 0.1f), tilt);
        }
    }

    // Feathery tops above an orange root peeking out of the soil.
    private static void Carrot(Scene scene, Transform stem, Transform leaves, Transform fruits)
    {
        FarmModel.Part(scene, stem, "Neck", Mesh.Cylinder, FarmPalette.Stem, new Vector3(0f, 0.12f, 0f), new Vector3(0.06f, 0.12f, 0.06f));
        for (var k = 0; k < 4; k++)
        {
            // All fronds share one position, so only the quarter turns of yaw fan them apart.
            var yaw = k * 90f;
            FarmModel.Part(scene, leaves, "Frond" + k, Mesh.Cone, k % 2 == 0 ? FarmPalette.Leaf : FarmPalette.DarkLeaf,
                new Vector3(0f, 0.32f, 0f), new Vector3(0.12f, 0.4f, 0.05f), new Vector3(18f, yaw, 0f));
        }

        // The half turn points the cone's tip down. Centred at 0.06 and 0.26 tall, it runs from
        // -0.07 to 0.19, partly below ground level.
        FarmModel.Part(scene, fruits, "Root", Mesh.Cone, FarmPalette.Carrot, new Vector3(0f, 0.06f, 0f), new Vector3(0.2f, 0.26f, 0.2f), new Vector3(180f, 0f, 0f));
    }

    // A tall stalk with broad leaves and two cobs in their husks.
    private static void Corn(Scene scene, Transform stem, Transform leaves, Transform fruits)
    {
        FarmModel.Part(scene, stem, "Stalk", Mesh.Cylinder, FarmPalette.Stem, new Vector3(0f, 0.45f, 0f), new Vector3(0.07f, 0.9f, 0.07f));
        for (var k = 0; k < 4; k++)
        {
            // Leaves climb from 0.25 to 0.79, within the 0.9 stalk. Steps of 95 degrees rather
            // than 90 keep opposite leaves from lining up exactly.
            FarmModel.Part(scene, leaves, "Leaf" + k, Mesh.Cube, FarmPalette.Leaf,
                new Vector3(0f, 0.25f + (0.18f * k), 0f), new Vector3(0.5f, 0.02f, 0.1f), new Vector3(0f, k * 95f, -25f));
        }

        FarmModel.Part(scene, fruits, "Cob0", Mesh.Capsule, FarmPalette.Corn, new Vector3(0.08f, 0.55f, 0f), new Vector3(0.09f, 0.16f, 0.09f), new Vector3(0f, 0f, -20f));
        FarmModel.Part(scene, fruits, "Cob1", Mesh.Capsule, FarmPalette.CornHusk, new Vector3(-0.08f, 0.7f, 0.02f), new Vector3(0.09f, 0.15f, 0.09f), new Vector3(0f, 0f, 20f));
    }
}
