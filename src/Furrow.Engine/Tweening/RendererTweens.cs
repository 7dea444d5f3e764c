using Furrow.Engine.Rendering;
using EngineColor = Furrow.Engine.Mathematics.Color;

namespace Furrow.Engine.Tweening;

/// <summary>
/// Colour tweens of a mesh renderer (the renderer is the target). They start from the colour it is drawn
/// with and write where that colour comes from: the property block's "_BaseColor" when one is set,
/// otherwise the material colour. Game time unless told otherwise.
/// </summary>
public static class RendererTweens
{
    public static Tween ColorTo(this MeshRenderer renderer, EngineColor color, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.Scene.GetSystem<TweenSystem>().Rent(TweenKind.RendererColor, renderer, duration)
            .WithValues(new System.Numerics.Vector4(color.R, color.G, color.B, color.A));
    }

    /// <summary>Tweens only the alpha, keeping the drawn colour's RGB as it is when the tween starts.</summary>
    public static Tween FadeTo(this MeshRenderer renderer, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tween.To(
            renderer,
            static r => ((MeshRenderer)r).EffectiveColor.A,
            static (r, a) =>
            {
                var mr = (MeshRenderer)r;
                mr.Scene.GetSystem<TweenSystem>().WriteColor(mr, mr.EffectiveColor.WithAlpha(a));
            },
            alpha,
            duration);
    }
}
