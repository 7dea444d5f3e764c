/*
 * Hands Tween.To the UI object plus static getter and setter lambdas that receive that object back
 * and cast it, so nothing is captured and no closure is allocated per call.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tweening;

/// <summary>Tweens of UI values. Fades that must run while the game is paused add <see cref="Tween.UseRealTime"/>.</summary>
public static class UiTweens
{
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(group, static g => ((CanvasGroup)g).Alpha, static (g, a) => ((CanvasGroup)g).Alpha = a, alpha, duration);

    public static Tween AnchorTo(this RectTransform rect, Vector2 position, float duration) =>
        Tween.To(rect, static r => ((RectTransform)r).AnchoredPosition, static (r, p) => ((RectTransform)r).AnchoredPosition = p, position, duration);

    /// <summary>
    /// Drives all four channels, so the target colour's alpha fades the graphic too.
    /// </summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        Tween.To(graphic, static g => ((Graphic)g).Color, static (g, c) => ((Graphic)g).Color = c, color, duration);

    /// <summary>
    /// Each write re-reads the current colour and replaces only alpha, so red, green and blue set
    /// by other code mid-fade survive.
    /// </summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tween.To(graphic, static g => ((Graphic)g).Color.A, static (g, a) => ((Graphic)g).Color = ((Graphic)g).Color.WithAlpha(a), alpha, duration);
}
