/*
 * Builds simple models for a handful of site kinds from coloured primitives, all added directly
 * below the given root. AddModel does the whole job in one switch and returns nothing: a kind it
 * does not know still gets a visible marker. It adds shapes only, with no collider, obstacle or
 * behaviour of its own. Models that have a front show it towards positive Z, as with the barn's
 * door and the hen's beak, while the merchant's keeper stands on the negative side of the stall.
 */
using System.Numerics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// Stand-in models of the sites, in the land's colours, for sites whose own builder is not registered:
/// they show where each site stands and pop up like any element.
/// </summary>
public static class SitePlaceholderPrefab
{
    public static void AddModel(Scene scene, Transform root, string kind)
    {
        switch (kind)
        {
            case "farm_field":
                ModelParts.Part(scene, root, "Soil", Mesh.Cube, LandPalette.Field, new Vector3(0f, 0.2f, 0f), new Vector3(3.2f, 0.12f, 3.2f));
                for (var i = 0; i < 3; i++)
                {
                    // Strips lie at x = -1, 0 and 1. Their undersides, at 0.25, sink just below
                    // the soil's top at 0.26, so no gap shows between them.
                    ModelParts.Part(scene, root, "Furrow" + i, Mesh.Cube, LandPalette.Soil, new Vector3(-1f + i, 0.28f, 0f), new Vector3(0.4f, 0.06f, 3f));
                }

                break;
            case "merchant":
                ModelParts.Part(scene, root, "Stall", Mesh.Cube, LandPalette.Wood, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 1f));
                ModelParts.Part(scene, root, "Awning", Mesh.Cube, LandPalette.Roof, new Vector3(0f, 1.8f, 0f), new Vector3(2.3f, 0.15f, 1.3f));
                ModelParts.Part(scene, root, "Keeper", Mesh.Capsule, LandPalette.Wall, new Vector3(0f, 0.9f, -0.8f), new Vector3(0.5f, 0.9f, 0.5f));
                break;
            case "grange":
                ModelParts.Part(scene, root, "Barn", Mesh.Cube, LandPalette.Roof, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 2.4f));
                ModelParts.Part(scene, root, "Roof", Mesh.Cube, LandPalette.BarnRoof, new Vector3(0f, 2.15f, 0f), new Vector3(3.3f, 0.3f, 2.7f));
                ModelParts.Part(scene, root, "Ridge", Mesh.Cube, LandPalette.BarnRoof, new Vector3(0f, 2.45f, 0f), new Vector3(3.3f, 0.3f, 1.4f));
                // The barn's front is at z = 1.2, so this thin door, from 1.185 to 1.235, is set
                // into the wall and still stands out; flush faces would flicker.
                ModelParts.Part(scene, root, "Door", Mesh.Cube, LandPalette.Wall, new Vector3(0f, 0.6f, 1.21f), new Vector3(1f, 1.2f, 0.05f));
                break;
            case "hen":
                ModelParts.Part(scene, root, "Body", Mesh.Sphere, LandPalette.Hen, new Vector3(0f, 0.4f, 0f), new Vector3(0.75f, 0.65f, 0.9f));
                ModelParts.Part(scene, root, "Beak", Mesh.Cone, LandPalette.Beak, new Vector3(0f, 0.55f, 0.5f), new Vector3(0.15f, 0.2f, 0.15f));
                ModelParts.Part(scene, root, "Comb", Mesh.Sphere, LandPalette.Roof, new Vector3(0f, 0.8f, 0.3f), new Vector3(0.12f, 0.2f, 0.25f));
                break;
            case "lotus_pond":
                ModelParts.Part(scene, root, "Pond", Mesh.Cylinder, LandPalette.Water, new Vector3(0f, 0.1f, 0f), new Vector3(2.6f, 0.1f, 2.6f));
                for (var i = 0; i < 3; i++)
                {
                    // Spreads the flowers evenly, a third of a turn apart at 0.7 from the centre:
                    // index 1 is at 120 degrees, about x = -0.35, z = 0.61.
                    var angle = i * MathF.Tau / 3f;
                    ModelParts.Part(scene, root, "Flower" + i, Mesh.Sphere, LandPalette.Lotus, new Vector3(MathF.Cos(angle) * 0.7f, 0.25f, MathF.Sin(angle) * 0.7f), new Vector3(0.35f, 0.2f, 0.35f));
                }

                break;
            // Unlike SceneryPrefab.AddModel, an unknown kind is not reported; a misspelt one shows
            // up as this plain cube.
            default:
                ModelParts.Part(scene, root, "Marker", Mesh.Cube, LandPalette.Wood, new Vector3(0f, 0.5f, 0f), Vector3.One);
                break;
        }
    }
}
