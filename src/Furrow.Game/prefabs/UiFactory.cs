using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>Builds UI objects with the game's look: bold rounded panels and large outlined type.</summary>
public static class UiFactory
{
    public static readonly Color Ink = Color.FromHex("#3B2A1A");
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    public static readonly Color Leaf = Color.FromHex("#58B947");
    public static readonly Color Sun = Color.FromHex("#FFC93C");

    /// <summary>A screen-space canvas scaled from the 1080×1920 reference by the screen's height.</summary>
    public static Canvas ScreenCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.SortOrder = sortOrder;
        // Scaled by the height, as the portrait layout is designed: a landscape window keeps the panels
        // at the size the player knows instead of letting them grow over the world.
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, anchored by its rectangle.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name) =>
        Element(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Panel(RectTransform rect, Color color, float cornerRadius = 0f, bool takesInput = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = takesInput;
        return image;
    }

    public static Image Icon(RectTransform rect, string sprite, Color? tint = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A label with a dark outline, readable over the bright world.</summary>
    public static Text Label(RectTransform rect, string content, float fontSize, Color? color = null, TextAlignment alignment = TextAlignment.Center, float outline = -1f)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        text.Bold = true;
        text.OutlineColor = Ink;
        text.OutlineWidth = outline >= 0f ? outline : MathF.Max(2f, fontSize * 0.08f);
        return text;
    }
}
