using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.UI;

/// <summary>
/// Turns the UI system's laid-out graphics into what the host draws (<see cref="UiSystem.CollectDrawCommands"/>):
/// one <see cref="UiDrawCommand"/> per visible graphic, in draw order.
/// </summary>
internal static class UiDrawCommandWriter
{
    /// <summary>
    /// Clears <paramref name="commands"/> and fills it with the visible graphics of <paramref name="drawList"/>
    /// in draw order (first drawn first). Skips disabled graphics, fully transparent ones, empty labels and
    /// world-space elements behind the camera. Allocates nothing once the list has grown.
    /// </summary>
    public static void Write(List<Graphic> drawList, List<UiDrawCommand> commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Clear();
        foreach (var g in drawList)
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var rt = g.RectTransform;
            if (!rt.IsOnScreen || rt.Canvas is not { } canvas)
            {
                continue;
            }

            var world = canvas.RenderMode == RenderMode.WorldSpace;
            var alphaK = world ? rt.EffectiveAlpha * canvas.ScreenUiVisibility : rt.EffectiveAlpha;
            var tint = g.Tint;
            var color = new Color(g.Color.R * tint.R, g.Color.G * tint.G, g.Color.B * tint.B, g.Color.A * tint.A * alphaK);
            if (color.A <= 0f)
            {
                continue;
            }

            var ppu = rt.PixelsPerUnit;
            // What every kind of command shares; each kind adds its own fields to a copy.
            var common = new UiDrawCommand
            {
                Kind = UiDrawKind.Image,
                Source = g,
                ScreenRect = rt.ScreenRect,
                Color = color,
                SortOrder = canvas.SortOrder,
                IsWorldSpace = world,
                Depth = canvas.Depth,
                CanvasRect = rt.CanvasRect,
                CanvasToWorld = world ? canvas.CanvasToWorld : Matrix4x4.Identity,
                FillAmount = 1f,
            };
            if (g is Image image)
            {
                var rounded = image.CornerRadius > 0f && string.IsNullOrEmpty(image.Sprite);
                commands.Add(common with
                {
                    Kind = rounded ? UiDrawKind.RoundedPanel : UiDrawKind.Image,
                    Sprite = string.IsNullOrEmpty(image.Sprite) ? null : image.Sprite,
                    ImageType = image.Type,
                    FillMethod = image.FillMethod,
                    FillAmount = image.Type == ImageType.Filled ? image.FillAmount : 1f,
                    FillOrigin = image.FillOrigin,
                    FillClockwise = image.FillClockwise,
                    PreserveAspect = image.PreserveAspect,
                    CornerRadius = MathF.Max(0f, image.CornerRadius) * ppu,
                });
            }
            else if (g is Text text && !text.IsEmpty)
            {
                var outline = text.OutlineColor;
                commands.Add(common with
                {
                    Kind = UiDrawKind.Text,
                    Characters = text.Characters,
                    FontSize = text.FontSize * ppu,
                    Alignment = text.Alignment,
                    Bold = text.Bold,
                    OutlineColor = outline with { A = outline.A * alphaK * tint.A },
                    OutlineWidth = MathF.Max(0f, text.OutlineWidth) * ppu,
                });
            }
        }
    }
}
