using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Particles;

/// <summary>
/// Colour along a particle's life (0 to 1): colour keys give the RGB, alpha keys the alpha (the colour
/// keys' alpha when there are none), each interpolated linearly. Fixed once made, so systems share it.
/// </summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] m_colors;
    private readonly (float Time, float Alpha)[] m_alphas;

    public ColorGradient((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[]? alphaKeys = null)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        if (colorKeys.Length == 0)
        {
            throw new ArgumentException("A colour gradient needs at least one colour key", nameof(colorKeys));
        }

        m_colors = [.. colorKeys];
        Array.Sort(m_colors, static (a, b) => a.Time.CompareTo(b.Time));
        m_alphas = alphaKeys is null ? [] : [.. alphaKeys];
        Array.Sort(m_alphas, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From one colour to another over the life.</summary>
    public static ColorGradient Between(Color start, Color end) => new([(0f, start), (1f, end)]);

    /// <summary>White at full alpha fading to transparent: multiplies the start colour into a fade-out.</summary>
    public static ColorGradient FadeOut() => new([(0f, Color.White)], [(0f, 1f), (1f, 0f)]);

    public Color Evaluate(float t)
    {
        var c = m_colors;
        Color rgb;
        if (t <= c[0].Time)
        {
            rgb = c[0].Color;
        }
        else if (t >= c[^1].Time)
        {
            rgb = c[^1].Color;
        }
        else
        {
            var i = 1;
            while (c[i].Time < t)
            {
                i++;
            }

            var span = c[i].Time - c[i - 1].Time;
            rgb = Color.Lerp(c[i - 1].Color, c[i].Color, span > 0f ? (t - c[i - 1].Time) / span : 1f);
        }

        if (m_alphas.Length == 0)
        {
            return rgb;
        }

        var a = m_alphas;
        float alpha;
        if (t <= a[0].Time)
        {
            alpha = a[0].Alpha;
        }
        else if (t >= a[^1].Time)
        {
            alpha = a[^1].Alpha;
        }
        else
        {
            var i = 1;
            while (a[i].Time < t)
            {
                i++;
            }

            var span = a[i].Time - a[i - 1].Time;
            alpha = MathUtil.Lerp(a[i - 1].Alpha, a[i].Alpha, span > 0f ? (t - a[i - 1].Time) / span : 1f);
        }

        return rgb.WithAlpha(alpha);
    }
}
