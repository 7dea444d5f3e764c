using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// Sets how many screen pixels one canvas unit covers, for the screen-space <see cref="Canvas"/> on the same
/// object. By default the layout is made for a 1080×1920 portrait phone and scales with the window:
/// scale = 2^lerp(log2(width / 1080), log2(height / 1920), <see cref="MatchWidthOrHeight"/>), so 0 follows the
/// width, 1 the height and 0.5 balances both. Without a scaler one unit is one pixel.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set { field = value; NoteChange(); } } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size, in pixels, the layout was designed for.</summary>
    public Vector2 ReferenceResolution { get; set { field = value; NoteChange(); } } = new(1080f, 1920f);

    /// <summary>0 = match width, 1 = match height; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight { get; set { field = value; NoteChange(); } } = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set { field = value; NoteChange(); } } = 1f;

    /// <summary>Pixels per canvas unit for a screen of <paramref name="screenSize"/> pixels (always above 0).</summary>
    public float ComputeScale(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return 1f;
        }

        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screenSize.X / ReferenceResolution.X);
        var logH = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }
}
