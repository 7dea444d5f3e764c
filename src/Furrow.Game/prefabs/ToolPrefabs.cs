/*
 * Builds the tool templates and wraps them in inventory items. BuildToolItems goes through four
 * actions and two variants and calls Build once for each pair, giving eight items with a template
 * each. Build makes a root with the Tool component and a "Model" node below it, then fills that
 * node according to the action. Visible parts and the dummy node sit below the model and follow
 * its scale; physics parts sit on the root and do not.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// One tool per action in a normal and a special (golden, larger) variant, held in the right hand: a
/// seed bag, a watering can, a scythe and a pickaxe. The pickaxe carries a kinematic body and a
/// collider so its swing hits quarry blocks; its "ActionDummy" is the tip of the head.
/// </summary>
public static class ToolPrefabs
{
    private static readonly Color s_wood = Color.FromHex("#8B5A2B");
    private static readonly Color s_metal = Color.FromHex("#B8C2CC");
    private static readonly Color s_gold = Color.FromHex("#FFC93C");

    /// <summary>The tool items of the four working actions, normal then special for each.</summary>
    public static List<InventoryToolItem> BuildToolItems(Scene scene)
    {
        var items = new List<InventoryToolItem>();
        foreach (var action in new[] { ActionList.Seed, ActionList.Water, ActionList.Mow, ActionList.Mine })
        {
            foreach (var special in new[] { false, true })
            {
                // The id is put together from the action's name and the variant, for example
                // "tool_mow" and "tool_mow_special", so renaming an ActionList member changes the
                // ids.
                items.Add(new InventoryToolItem
                {
                    Id = "tool_" + action.ToString().ToLowerInvariant() + (special ? "_special" : string.Empty),
                    Type = ["tool"],
                    Template = Build(scene, action, special),
                    CurrencyType = "free",
                    Action = action,
                    DummyParentName = CharacterPrefabs.c_rightHand,
                    SpecialVersion = special,
                });
            }
        }

        return items;
    }

    public static GameObject Build(Scene scene, ActionList action, bool special)
    {
        var root = GameObject.CreateTemplate(scene, "Tool" + action + (special ? "Special" : string.Empty));
        root.AddComponent<Tool>();
        var model = CharacterModelParts.Node(root.Transform, "Model", Vector3.Zero);
        if (special)
        {
            // Scales the model node only, so parts and dummy grow together while the root keeps a
            // scale of one; anything put on the root has to be enlarged separately.
            model.Transform.LocalScale = new Vector3(1.35f);
        }

        var trim = special ? s_gold : s_metal;
        switch (action)
        {
            case ActionList.Seed:
                CharacterModelParts.Part(model.Transform, "Bag", Mesh.Sphere, new Vector3(0f, -0.12f, 0.05f), new Vector3(0.3f, 0.34f, 0.26f), special ? s_gold : Color.FromHex("#D9B77E"));
                CharacterModelParts.Part(model.Transform, "Tie", Mesh.Cylinder, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.12f, 0.06f, 0.12f), s_wood);
                // Each case adds one node under this shared name, at the working end of its tool.
                // As it is below the model, a special tool's dummy moves outwards too: the
                // pickaxe's goes from x = 0.4 to 0.54.
                CharacterModelParts.Node(model.Transform, Tool.c_dummyName, new Vector3(0f, 0.1f, 0.05f));
                break;
            case ActionList.Water:
                CharacterModelParts.Part(model.Transform, "Can", Mesh.Cylinder, new Vector3(0f, -0.1f, 0.15f), new Vector3(0.28f, 0.3f, 0.28f), special ? s_gold : Color.FromHex("#4FA3E0"));
                CharacterModelParts.Part(model.Transform, "Spout", Mesh.Cylinder, new Vector3(0f, -0.05f, 0.38f), new Vector3(0.06f, 0.3f, 0.06f), trim, new Vector3(60f, 0f, 0f));
                CharacterModelParts.Part(model.Transform, "Handle", Mesh.Cube, new Vector3(0f, 0.08f, 0.1f), new Vector3(0.04f, 0.06f, 0.22f), trim);
                CharacterModelParts.Node(model.Transform, Tool.c_dummyName, new Vector3(0f, 0.02f, 0.52f));
                break;
            case ActionList.Mow:
                CharacterModelParts.Part(model.Transform, "Handle", Mesh.Cylinder, new Vector3(0f, 0f, 0.45f), new Vector3(0.06f, 1.1f, 0.06f), s_wood, new Vector3(90f, 0f, 0f));
                CharacterModelParts.Part(model.Transform, "Blade", Mesh.Cube, new Vector3(0.25f, 0f, 0.98f), new Vector3(0.55f, 0.03f, 0.12f), trim, new Vector3(0f, -15f, 0f));
                CharacterModelParts.Node(model.Transform, Tool.c_dummyName, new Vector3(0.4f, 0f, 0.98f));
                break;
            // Mine is built here, but so is any other action without a case above: a new
            // ActionList value would come out as a pickaxe, with its layer and physics, until it
            // gets its own case.
            default:
                root.Layer = scene.Layers.NameToLayer(CharacterLayers.c_tool);
                CharacterModelParts.Part(model.Transform, "Handle", Mesh.Cylinder, new Vector3(0f, 0f, 0.35f), new Vector3(0.06f, 0.8f, 0.06f), s_wood, new Vector3(90f, 0f, 0f));
                CharacterModelParts.Part(model.Transform, "Head", Mesh.Cube, new Vector3(0f, 0f, 0.75f), new Vector3(0.6f, 0.1f, 0.1f), trim);
                CharacterModelParts.Part(model.Transform, "TipL", Mesh.Cone, new Vector3(-0.35f, 0f, 0.75f), new Vector3(0.1f, 0.16f, 0.1f), trim, new Vector3(0f, 0f, 90f));
                CharacterModelParts.Part(model.Transform, "TipR", Mesh.Cone, new Vector3(0.35f, 0f, 0.75f), new Vector3(0.1f, 0.16f, 0.1f), trim, new Vector3(0f, 0f, -90f));
                CharacterModelParts.Node(model.Transform, Tool.c_dummyName, new Vector3(0.4f, 0f, 0.75f));
                var body = root.AddComponent<Rigidbody>();
                // Kinematic, so the body follows the transform it is attached to rather than
                // forces, and a swing is not deflected by what it hits.
                body.IsKinematic = true;
                body.UseGravity = false;
                var box = root.AddComponent<BoxCollider>();
                // The collider is on the root, outside the model's scale, so the 1.35 is applied
                // by hand and must match the one above. For the special pickaxe the centre moves
                // to z = 1.0125 and the size becomes 1.08 by 0.27 by 0.27, still around the head.
                box.Center = new Vector3(0f, 0f, 0.75f) * (special ? 1.35f : 1f);
                box.Size = new Vector3(0.8f, 0.2f, 0.2f) * (special ? 1.35f : 1f);
                break;
        }

        return root;
    }
}
