using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// The merchant's stand: a wooden stall with a striped canopy, crates of produce and the merchant behind
/// the counter (the parts pop in one by one), a trigger in front of the counter, and the picto of trades.
/// The counter and its trigger face -Z, the side the game camera looks from, so that the farmer who sells
/// stands in full view before the stall; the stall itself carves the walkable surface.
/// </summary>
public static class MerchantPrefab
{
    public const float c_slotHeight = 64f;
    private const float c_pictoWidth = 190f;

    /// <summary>The stall's footprint on the ground, in the merchant's space (posts, counter and canopy flaps).</summary>
    public static readonly Vector3 StallFootprint = new(2.4f, 1f, 1.4f);

    private const float c_tradeZoneWidth = 1.7f;

    public static MerchantElement Build(Scene scene, GameObject root, IEnumerable<TradingData> trades)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(trades);
        var stand = FarmModel.Group(scene, root.Transform, "StandPnj00", Vector3.Zero).Transform;
        Stall(scene, stand);

        // The stall is modelled facing +Z: turned, its counter faces the camera.
        stand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Center = new Vector3(0f, 0.5f, -0.05f);
        obstacle.Size = StallFootprint;

        // In front of the counter, narrower than the stall so that a farmer at a field beside the stall is
        // not also selling, and reaching just past where the stall stops the farmer, so that selling never
        // also touches the buy zone of the land beyond a neighbouring edge.
        var zone = scene.CreateObject("TradeZone", root.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 1f, -1.2f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(c_tradeZoneWidth, 2f, 1.2f);
        zone.AddComponent<SubTrigger>();

        var list = trades.ToList();
        var height = 24f + (c_slotHeight * Math.Max(1, list.Count));
        // Beside the stall rather than over it, so that it never hides the farmer at the counter or behind it.
        var (pictoRoot, background) = SitePictoPrefab.Create(scene, root.Transform, "MerchantPicto", new Vector3(-2.05f, 1.75f, 0f), new Vector2(c_pictoWidth, height), 0.0065f);
        var content = scene.CreateObject("Content", background);
        content.AddComponent<RectTransform>().SizeDelta = new Vector2(c_pictoWidth, height - 24f);
        var picto = pictoRoot.AddComponent<MerchantPicto>();
        picto.m_oscillationAmplitude = 0.2f;
        picto.m_pictoSlotTemplate = CreateSlotTemplate(scene);

        var merchant = root.AddComponent<MerchantElement>();
        merchant.m_tradingData = list;
        return merchant;
    }

    /// <summary>One trade line: the crop's icon, the pack size beside it and the price in coins.</summary>
    public static GameObject CreateSlotTemplate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var slot = GameObject.CreateTemplate(scene, "MerchantPictoSlot");
        slot.AddComponent<RectTransform>().SizeDelta = new Vector2(52f, 52f);
        var icon = slot.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var nb = SitePictoPrefab.Label(scene, slot.Transform, "Nb", new Vector2(-40f, 0f), new Vector2(40f, 48f), 30f);
        nb.Alignment = TextAlignment.Right;
        var value = SitePictoPrefab.Label(scene, slot.Transform, "Value", new Vector2(78f, 0f), new Vector2(100f, 48f), 34f);
        value.Alignment = TextAlignment.Left;
        value.InlineSprites = [ResourceIds.IconOf(ResourceIds.Coin)];
        slot.AddComponent<MerchantPictoSlot>();
        return slot;
    }

    private static void Stall(Scene scene, Transform stand)
    {
        // Counter with a darker top board.
        var counter = FarmModel.Group(scene, stand, "Counter", new Vector3(0f, 0f, 0.35f)).Transform;
        FarmModel.Part(scene, counter, "Body", Mesh.Cube, FarmPalette.StallWood, new Vector3(0f, 0.45f, 0f), new Vector3(2.2f, 0.9f, 0.6f));
        FarmModel.Part(scene, counter, "Top", Mesh.Cube, FarmPalette.StallDarkWood, new Vector3(0f, 0.93f, 0f), new Vector3(2.35f, 0.08f, 0.72f));

        var posts = FarmModel.Group(scene, stand, "Posts", Vector3.Zero).Transform;
        for (var k = 0; k < 4; k++)
        {
            var x = k % 2 == 0 ? -1.05f : 1.05f;
            var z = k < 2 ? 0.65f : -0.55f;
            FarmModel.Part(scene, posts, "Post" + k, Mesh.Cube, FarmPalette.StallDarkWood, new Vector3(x, 1.15f, z), new Vector3(0.12f, 2.3f, 0.12f));
        }

        // Striped canopy, tilted towards the customer.
        var canopy = FarmModel.Group(scene, stand, "Canopy", new Vector3(0f, 2.35f, 0.05f)).Transform;
        for (var k = 0; k < 7; k++)
        {
            var x = -1.2f + (k * 0.4f);
            FarmModel.Part(scene, canopy, "Stripe" + k, Mesh.Cube, k % 2 == 0 ? FarmPalette.CanopyRed : FarmPalette.CanopyWhite,
                new Vector3(x, 0f, 0f), new Vector3(0.4f, 0.08f, 1.6f), new Vector3(-12f, 0f, 0f));
            FarmModel.Part(scene, canopy, "Flap" + k, Mesh.Cube, k % 2 == 0 ? FarmPalette.CanopyRed : FarmPalette.CanopyWhite,
                new Vector3(x, -0.2f, 0.83f), new Vector3(0.4f, 0.3f, 0.04f));
        }

        var crates = FarmModel.Group(scene, stand, "Crates", new Vector3(0f, 0f, 0.35f)).Transform;
        Crate(scene, crates, "WheatCrate", new Vector3(-0.7f, 1.07f, 0f), FarmPalette.Wheat);
        Crate(scene, crates, "CarrotCrate", new Vector3(0f, 1.07f, 0f), FarmPalette.Carrot);
        Crate(scene, crates, "CornCrate", new Vector3(0.7f, 1.07f, 0f), FarmPalette.Corn);

        var seller = FarmModel.Group(scene, stand, "Merchant", new Vector3(0f, 0f, -0.3f)).Transform;
        FarmModel.Part(scene, seller, "Body", Mesh.Capsule, FarmPalette.CanopyRed, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.6f, 0.5f));
        FarmModel.Part(scene, seller, "Apron", Mesh.Cube, FarmPalette.CanopyWhite, new Vector3(0f, 0.85f, 0.22f), new Vector3(0.36f, 0.5f, 0.06f));
        FarmModel.Part(scene, seller, "Head", Mesh.Sphere, FarmPalette.Crate, new Vector3(0f, 1.62f, 0f), new Vector3(0.38f, 0.38f, 0.38f));
        FarmModel.Part(scene, seller, "Hat", Mesh.Cylinder, FarmPalette.Wheat, new Vector3(0f, 1.84f, 0f), new Vector3(0.5f, 0.06f, 0.5f));
        FarmModel.Part(scene, seller, "HatTop", Mesh.Cylinder, FarmPalette.Wheat, new Vector3(0f, 1.92f, 0f), new Vector3(0.26f, 0.14f, 0.26f));
    }

    private static void Crate(Scene scene, Transform parent, string name, Vector3 position, Furrow.Engine.Mathematics.Color produce)
    {
        var crate = FarmModel.Group(scene, parent, name, position).Transform;
        FarmModel.Part(scene, crate, "Box", Mesh.Cube, FarmPalette.Crate, new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.2f, 0.4f));
        for (var k = 0; k < 3; k++)
        {
            FarmModel.Part(scene, crate, "Produce" + k, Mesh.Sphere, produce, new Vector3(-0.13f + (0.13f * k), 0.23f, (k % 2) * 0.06f), new Vector3(0.14f, 0.12f, 0.14f));
        }
    }
}
