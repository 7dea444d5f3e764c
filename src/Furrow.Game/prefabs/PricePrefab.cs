using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Mathematics;
using Furrow.Engine.UI;
using Nerva.UI;

/// <summary>
/// A tile's floating price: a small world-space canvas turned to the camera, with a rounded cream
/// panel, the amount in large outlined type and the coin ("Icon") or bloc ("IconBloc") picture beside it.
/// </summary>
public static class PricePrefab
{
    // Canvas units per metre: a 220 x 90 panel is 2.2 m wide over a 4 m cell.
    private const float c_metresPerUnit = 0.01f;

    public static GroundPrice Create(Scene scene, Transform parent, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject("Price", parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(220f, 90f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitSize = c_metresPerUnit;
        canvas.FaceCamera = true;
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        UiFactory.Panel(UiFactory.Stretch(go.Transform, "Background"), UiFactory.Cream.WithAlpha(0.92f), 40f);
        var label = UiFactory.Element(go.Transform, "Label", new Vector2(0.38f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        UiFactory.Label(label, "0", 64f, UiFactory.Ink, TextAlignment.Center, 0f);
        var iconRect = new Vector2(70f, 70f);
        UiFactory.Icon(UiFactory.Element(go.Transform, "Icon", new Vector2(0.2f, 0.5f), new Vector2(0.2f, 0.5f), Vector2.Zero, iconRect), ResourceIds.IconOf(ResourceIds.Coin));
        UiFactory.Icon(UiFactory.Element(go.Transform, "IconBloc", new Vector2(0.2f, 0.5f), new Vector2(0.2f, 0.5f), Vector2.Zero, iconRect), ResourceIds.IconOf(ResourceIds.Bloc));

        // Under a land requirement, what the numbers mean: "needs 4 land" on a tag below the pill.
        var caption = UiFactory.Element(go.Transform, GroundPrice.c_captionChild, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(240f, 52f));
        UiFactory.Panel(caption, UiFactory.Ink.WithAlpha(0.9f), 26f);
        UiFactory.Label(UiFactory.Stretch(caption.Transform, "Text"), string.Empty, 34f, Color.White, TextAlignment.Center, 0f);
        caption.GameObject.SetActive(false);

        // Held at the screen's edge, the label points to its tile.
        var pointer = UiFactory.Element(go.Transform, EdgePointer.c_pointerChild, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));
        UiFactory.Icon(pointer, "icon_pointer_0").Enabled = false;
        go.AddComponent(new EdgePointer { m_distance = 120f });
        return go.AddComponent<GroundPrice>();
    }
}
