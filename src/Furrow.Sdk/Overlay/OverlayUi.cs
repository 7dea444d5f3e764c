/*
 * Builds overlay pieces in two steps: Element creates a placed, empty object under a parent, then
 * Panel or Label adds one visual component to it. LocalReviewDialog puts a button's caption on a
 * child element of the button's panel, so image and text sit on separate objects.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Sdk.Overlay;

/// <summary>The few interface pieces the services' own overlays (house ads, the review dialog) are built from.</summary>
internal static class OverlayUi
{
    /// <summary>
    /// The pivot is nullable because a C# default must be a compile-time constant; leaving it out
    /// gives the centre, (0.5, 0.5).
    /// </summary>
    public static RectTransform Element(Scene scene, RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = scene.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static void Panel(RectTransform rect, Color color, float radius, bool takesInput)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = takesInput;
    }

    public static Text Label(RectTransform rect, string content, float size, Color color)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = true;
        return text;
    }
}
