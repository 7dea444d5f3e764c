/*
 * Assembles a world-space panel and the widgets placed on it. Create makes the canvas root and a
 * background of the same size, and returns both: the root to place or fade the whole panel, the
 * background as the parent to hand to Icon and Label. Positions and sizes inside the panel are in
 * canvas units, while the root's own position is in its parent's space.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// The floating panel over a site: a world-space canvas with a canvas group whose "Background" bobs;
/// the caller fills the background.
/// </summary>
internal static class SitePictoPrefab
{
    /// <summary>Metres per canvas unit: the panel is laid out on a 100-per-metre grid unless told otherwise.</summary>
    private const float c_unit = 0.01f;

    public static (GameObject Root, Transform Background) Create(Scene scene, Transform parent, string name, Vector3 localPosition, Vector2 size, float unit = c_unit)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = localPosition;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Turns layout units into world size: at the default 0.01, a size of 200 by 100 makes a
        // panel 2 m wide and 1 m high. A larger unit enlarges the content with it.
        canvas.WorldUnitSize = unit;
        canvas.RectTransform.SizeDelta = size;
        root.AddComponent<CanvasGroup>();

        var background = scene.CreateObject("Background", root.Transform);
        var rect = background.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        var panel = background.AddComponent<Image>();
        panel.Color = FarmPalette.Panel;
        panel.CornerRadius = 28f;
        panel.RaycastTarget = false;
        return (root, background.Transform);
    }

    /// <summary>
    /// Returns the image without a sprite, which the caller has to set. The white colour leaves the
    /// sprite untinted, and the aspect is kept, so size is a frame to fit in.
    /// </summary>
    public static Image Icon(Scene scene, Transform parent, string name, Vector2 anchored, Vector2 size)
    {
        var go = scene.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchored;
        var image = go.AddComponent<Image>();
        image.Color = Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Returns the text without content; the caller fills it in through the result.
    /// </summary>
    public static Text Label(Scene scene, Transform parent, string name, Vector2 anchored, Vector2 size, float fontSize)
    {
        var go = scene.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchored;
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = FarmPalette.PanelText;
        text.OutlineColor = Color.White;
        text.OutlineWidth = 3f;
        return text;
    }
}
