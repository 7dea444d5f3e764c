/*
 * Builds scenery by adding coloured mesh parts below a root that the caller owns. AddModel picks
 * the recipe from the kind string, Sign handles the one recipe that needs nested groups, and
 * Obstacle puts the navigation footprint on the root itself. The variant number is used as given,
 * without clamping, to stretch some parts or set the sign's turning speed. No state is kept
 * between calls, so a second call on the same root adds to what is already there.
 */
using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// Low-poly scenery: round and pointed trees, fences, rocks and bushes, each made of a few parts that pop
/// up in turn. Trunks, rocks and fences carve the walkable surface while they stand; bushes are walked through.
/// </summary>
public static class SceneryPrefab
{
    /// <summary>Adds the model parts of <paramref name="kind"/> below <paramref name="root"/>; false for an unknown kind.</summary>
    public static bool AddModel(Scene scene, Transform root, string kind, float variant)
    {
        // The match is exact and case-sensitive. An unknown kind reaches the default before
        // anything is added, so a false result leaves the root as it was.
        switch (kind)
        {
            case "tree":
                ModelParts.Part(scene, root, "Trunk", Mesh.Cylinder, LandPalette.Bark, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f));
                // The crown rises as it grows, so it stays seated on the trunk: variant 0 gives
                // centre 1.7 and size 1.6, variant 1 gives 2.0 and 2.0. Its underside only moves
                // from 0.9 to 1.0, still below the trunk's top at 1.2.
                ModelParts.Part(scene, root, "Crown", Mesh.Sphere, LandPalette.Leaves, new Vector3(0f, 1.7f + variant * 0.3f, 0f), new Vector3(1.6f + variant * 0.4f));
                Obstacle(root, new Vector3(0.5f, 1f, 0.5f));
                return true;
            case "pine":
                ModelParts.Part(scene, root, "Trunk", Mesh.Cylinder, LandPalette.Bark, new Vector3(0f, 0.4f, 0f), new Vector3(0.3f, 0.8f, 0.3f));
                ModelParts.Part(scene, root, "Crown", Mesh.Cone, LandPalette.DarkLeaves, new Vector3(0f, 1.3f, 0f), new Vector3(1.3f, 1.6f + variant * 0.5f, 1.3f));
                ModelParts.Part(scene, root, "Top", Mesh.Cone, LandPalette.DarkLeaves, new Vector3(0f, 2.2f, 0f), new Vector3(0.9f, 1.1f, 0.9f));
                Obstacle(root, new Vector3(0.5f, 1f, 0.5f));
                return true;
            case "fence":
                for (var i = 0; i < 3; i++)
                {
                    // Posts stand at x = -1.2, 0 and 1.2; the 2.6 long rails reach 1.3 each way,
                    // just past the outer posts' edges at 1.275.
                    ModelParts.Part(scene, root, "Post" + i, Mesh.Cube, LandPalette.Wood, new Vector3(-1.2f + i * 1.2f, 0.4f, 0f), new Vector3(0.15f, 0.8f, 0.15f));
                }

                ModelParts.Part(scene, root, "Rail", Mesh.Cube, LandPalette.Wood, new Vector3(0f, 0.55f, 0f), new Vector3(2.6f, 0.1f, 0.08f));
                ModelParts.Part(scene, root, "LowRail", Mesh.Cube, LandPalette.Wood, new Vector3(0f, 0.25f, 0f), new Vector3(2.6f, 0.1f, 0.08f));
                Obstacle(root, new Vector3(2.6f, 1f, 0.2f));
                return true;
            case "rock":
                ModelParts.Part(scene, root, "Rock", Mesh.Sphere, LandPalette.Stone, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f + variant * 0.3f, 0.55f, 0.75f));
                ModelParts.Part(scene, root, "Pebble", Mesh.Sphere, LandPalette.DarkStone, new Vector3(0.55f, 0.12f, 0.3f), new Vector3(0.35f, 0.25f, 0.3f));
                // Repeats the rock's own width formula, so change both together: variant 1 gives
                // 1.2 for each. The pebble is not counted in.
                Obstacle(root, new Vector3(0.9f + variant * 0.3f, 1f, 0.75f));
                return true;
            case "bush":
                ModelParts.Part(scene, root, "Bush", Mesh.Sphere, LandPalette.Leaves, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
                ModelParts.Part(scene, root, "Side", Mesh.Sphere, LandPalette.DarkLeaves, new Vector3(0.45f, 0.25f, 0.1f), new Vector3(0.55f, 0.5f, 0.55f));
                return true;
            case "sign":
                Sign(scene, root, variant);
                return true;
            default:
                return false;
        }
    }

    // A post with a round board that keeps turning, so the eye finds it from anywhere on the land.
    private static void Sign(Scene scene, Transform root, float variant)
    {
        ModelParts.Part(scene, root, "Post", Mesh.Cylinder, LandPalette.Wood, new Vector3(0f, 0.8f, 0f), new Vector3(0.14f, 1.6f, 0.14f));
        var board = ModelParts.Group(scene, root, "Board", new Vector3(0f, 1.85f, 0f));
        board.AddComponent<AutoRotate>().m_rotationSpeed = 45f + (variant * 30f);
        // Only the two cylinders need tipping over to show their flat sides, so they get a group
        // of their own; the stalk and grains hang from the board directly and keep upright axes.
        var face = ModelParts.Group(scene, board.Transform, "Face", Vector3.Zero);
        face.Transform.LocalRotation = Furrow.Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f);
        ModelParts.Part(scene, face.Transform, "Rim", Mesh.Cylinder, LandPalette.Roof, Vector3.Zero, new Vector3(0.9f, 0.08f, 0.9f));
        // Slightly thicker than the rim (0.1 against 0.08), so the disc stands out on both sides
        // instead of being hidden inside it. The stalk (0.12) and grains (0.14) are deeper again
        // for the same reason.
        ModelParts.Part(scene, face.Transform, "Disc", Mesh.Cylinder, FarmPalette.Wheat, Vector3.Zero, new Vector3(0.76f, 0.1f, 0.76f));
        ModelParts.Part(scene, board.Transform, "Stalk", Mesh.Cube, LandPalette.Wood, Vector3.Zero, new Vector3(0.05f, 0.42f, 0.12f));
        for (var i = 0; i < 3; i++)
        {
            ModelParts.Part(scene, board.Transform, "Grain" + i, Mesh.Sphere, FarmPalette.StallDarkWood, new Vector3(0f, 0.06f + (i * 0.09f), 0f), new Vector3(0.12f, 0.1f, 0.14f));
        }

        Obstacle(root, new Vector3(0.3f, 1f, 0.3f));
    }

    private static void Obstacle(Transform root, Vector3 size) => root.GameObject.AddComponent<NavObstacle>().Size = size;
}
