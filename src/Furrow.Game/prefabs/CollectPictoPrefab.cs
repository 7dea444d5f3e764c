/*
 * Lays out a label template by hand: an icon on the left and a text on the right, both children of
 * a root 3 by 1.2 units in size. CharactersContent.PoolItems calls it and gives the returned
 * component to the pool with a count of 12. The image gets no sprite here, so the picture has to
 * be set later.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>The collect label: the resource icon and a bold outlined "+1" side by side, in head-canvas units.</summary>
public static class CollectPictoPrefab
{
    public static CollectPicto Build(Scene scene)
    {
        var root = GameObject.CreateTemplate(scene, "CollectPicto");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(3f, 1.2f);
        root.AddComponent<CanvasGroup>();

        var icon = CharacterModelParts.Node(root.Transform, "Icon", Vector3.Zero);
        var iconRect = icon.AddComponent<RectTransform>();
        iconRect.SizeDelta = new Vector2(1.1f, 1.1f);
        iconRect.AnchoredPosition = new Vector2(-0.8f, 0f);
        var image = icon.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;

        var value = CharacterModelParts.Node(root.Transform, "Value", Vector3.Zero);
        var valueRect = value.AddComponent<RectTransform>();
        valueRect.SizeDelta = new Vector2(1.8f, 1.2f);
        // Measured from the root's centre, the text spans -0.3 to 1.5 and the icon -1.35 to -0.25,
        // so widening one means moving the other.
        valueRect.AnchoredPosition = new Vector2(0.6f, 0f);
        var text = value.AddComponent<Text>();
        text.FontSize = 1f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.FromHex("#3B2A1A");
        text.OutlineWidth = 0.08f;
        text.Alignment = TextAlignment.Left;
        text.Content = "+1";

        return root.AddComponent<CollectPicto>();
    }
}
