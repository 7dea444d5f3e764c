using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// The hired workers' templates: the farmer's body in the kind's shirt with a cap instead of the
/// player's straw hat, a wicker basket on the back (a farm worker) or a carrying frame (a stone worker)
/// in which the pieces of the load show as it fills, and the red "FULL" sign above the head. The added
/// parts cast no shadow of their own: the body's covers them, and forty workers stay cheap to shadow.
/// </summary>
public static class WorkerPrefabs
{
    public const int c_loadPieces = 6;

    public static Color Wicker => Color.FromHex("#B07A3A");
    public static Color WickerDark => Color.FromHex("#7E5426");
    public static Color Frame => Color.FromHex("#6D4C35");
    public static Color FullBadge => Color.FromHex("#E8463A");

    /// <summary>A worker template of <paramref name="data"/>'s kind; the load shows pieces of <paramref name="load"/>'s collectible when it has one.</summary>
    public static AIWorker Build(Scene scene, WorkerData data, CollectibleLook? load, AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(data);
        var root = data.Kind == WorkerKind.Stone
            ? CharacterPrefabs.BuildFarmerTemplate<AIStoneWorker>(scene, "Worker_" + data.Resource, data.Shirt, controller)
            : CharacterPrefabs.BuildFarmerTemplate<AIFarmWorker>(scene, "Worker_" + data.Resource, data.Shirt, controller);
        var head = root.Transform.Find("ModelPivot/Model/Hips/Head")!;
        head.Find("Hat")?.GameObject.SetActive(false);
        Cap(head, data);

        var hips = root.Transform.Find("ModelPivot/Model/Hips")!;
        _ = data.Kind == WorkerKind.Stone ? CarryFrame(hips, load) : Basket(hips, load);
        FullSign(root.Transform.Find("Canvas")!);

        var worker = root.GetComponent<AIWorker>()!;
        worker.m_moveSpeed = 4f;
        return worker;
    }

    private static void Cap(Transform head, WorkerData data)
    {
        var cap = CharacterModelParts.Node(head, "Cap", new Vector3(0f, 0.17f, 0f));
        var dark = Darker(data.Shirt, 0.7f);
        CharacterModelParts.Part(cap.Transform, "Crown", Mesh.Sphere, Vector3.Zero, new Vector3(0.5f, 0.3f, 0.5f), dark, shadows: false);
        CharacterModelParts.Part(cap.Transform, "Visor", Mesh.Cube, new Vector3(0f, -0.04f, 0.26f), new Vector3(0.4f, 0.04f, 0.24f), dark, shadows: false);
        CharacterModelParts.Part(cap.Transform, "Button", Mesh.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.08f, 0.06f, 0.08f), Color.White, shadows: false);
    }

    /// <summary>A round wicker basket on the back, the load's pieces standing in it.</summary>
    private static WorkerLoadView Basket(Transform hips, CollectibleLook? load)
    {
        var basket = CharacterModelParts.Node(hips, "Basket", new Vector3(0f, 0.55f, -0.42f));
        CharacterModelParts.Part(basket.Transform, "Body", Mesh.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.62f, 0.46f), Wicker, shadows: false);
        CharacterModelParts.Part(basket.Transform, "Rim", Mesh.Cylinder, new Vector3(0f, 0.31f, 0f), new Vector3(0.68f, 0.07f, 0.52f), WickerDark, shadows: false);
        CharacterModelParts.Part(basket.Transform, "Band", Mesh.Cylinder, new Vector3(0f, -0.08f, 0f), new Vector3(0.65f, 0.06f, 0.49f), WickerDark, shadows: false);
        for (var k = 0; k < 2; k++)
        {
            var x = k == 0 ? -0.19f : 0.19f;
            CharacterModelParts.Part(basket.Transform, "Strap" + k, Mesh.Cube, new Vector3(x, 0.12f, 0.26f), new Vector3(0.06f, 0.62f, 0.05f), WickerDark, shadows: false);
        }

        return Pieces(basket.Transform, load, static i => new Vector3(((i % 3) - 1) * 0.17f, 0.36f + ((i / 3) * 0.16f), ((i / 3) % 2 == 0 ? -0.07f : 0.07f)), 0.38f);
    }

    /// <summary>A wooden frame on the back on which the blocks stack up.</summary>
    private static WorkerLoadView CarryFrame(Transform hips, CollectibleLook? load)
    {
        var frame = CharacterModelParts.Node(hips, "CarryFrame", new Vector3(0f, 0.35f, -0.34f));
        CharacterModelParts.Part(frame.Transform, "Shelf", Mesh.Cube, Vector3.Zero, new Vector3(0.5f, 0.05f, 0.3f), Frame, shadows: false);
        for (var k = 0; k < 2; k++)
        {
            var x = k == 0 ? -0.23f : 0.23f;
            CharacterModelParts.Part(frame.Transform, "Rail" + k, Mesh.Cube, new Vector3(x, 0.35f, 0.12f), new Vector3(0.05f, 0.75f, 0.05f), Frame, shadows: false);
        }

        return Pieces(frame.Transform, load, static i => new Vector3(((i % 2) == 0 ? -0.11f : 0.11f), 0.1f + ((i / 2) * 0.19f), -0.02f), 0.3f);
    }

    private static WorkerLoadView Pieces(Transform holder, CollectibleLook? load, Func<int, Vector3> place, float height)
    {
        var view = holder.GameObject.AddComponent<WorkerLoadView>();
        for (var i = 0; i < c_loadPieces; i++)
        {
            GameObject piece;
            if (load is not null)
            {
                piece = CollectiblePrefabs.BuildModel(holder, "Load" + i, load, height);
            }
            else
            {
                piece = CharacterModelParts.Part(holder, "Load" + i, Mesh.Cube, Vector3.Zero, new Vector3(height * 0.6f), LandPalette.Stone, shadows: false);
            }

            piece.Transform.LocalPosition = place(i);
            piece.Transform.LocalRotation = MathUtil.Euler(0f, i * 47f, (i % 2 == 0 ? 8f : -8f));
            piece.SetActive(false);
            view.m_pieces.Add(piece);
        }

        return view;
    }

    /// <summary>"Canvas/Full": a red badge reading FULL above the head, hidden until the load is full and the grange has no room.</summary>
    private static void FullSign(Transform canvas)
    {
        var sign = CharacterModelParts.Node(canvas, "Full", Vector3.Zero);
        var rect = sign.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(2.1f, 0.85f);
        rect.AnchoredPosition = new Vector2(0f, 1.75f);
        var badge = sign.AddComponent<Image>();
        badge.Color = FullBadge;
        badge.CornerRadius = 0.42f;
        badge.RaycastTarget = false;
        var label = CharacterModelParts.Node(sign.Transform, "Label", Vector3.Zero);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(2.1f, 0.85f);
        var text = label.AddComponent<Text>();
        text.Content = "FULL";
        text.FontSize = 0.62f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.FromHex("#7A1F18");
        text.OutlineWidth = 0.06f;
        sign.SetActive(false);
    }

    private static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
