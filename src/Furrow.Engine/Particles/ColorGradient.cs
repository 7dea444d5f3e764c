using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Particles;

/// <summary>
/// Colour along a particle's life (0 to 1): colour keys give the RGB, alpha keys the alpha (the colour
/// keys' alpha when there are none), each interpolated linearly. Fixed once made, so systems share it.
/// </summary>
public sealed class ColorGradient
{
    private const int BakedSegments = 64;

    private readonly (float Time, Color Color)[] m_colors;
    private readonly (float Time, float Alpha)[] m_alphas;
    private Vector4[]? m_baked;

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

    /// <summary>White at full alpha fading to transparent: multiplies the start colour into a fade-out.</summary>
    public static ColorGradient FadeOut() => new([(0f, Color.White)], [(0f, 1f), (1f, 0f)]);

    /// <summary>The gradient read from a table of samples (made on first use): close to <see cref="Evaluate"/> and cheaper, for per-particle work.</summary>
    public Color EvaluateBaked(float t)
    {
        var table = m_baked ??= Bake();
        var x = Math.Clamp(t, 0f, 1f) * BakedSegments;
        var i = Math.Min((int)x, BakedSegments - 1);
        var v = Vector4.Lerp(table[i], table[i + 1], x - i);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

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

    private Vector4[] Bake()
    {
        var table = new Vector4[BakedSegments + 1];
        for (var i = 0; i <= BakedSegments; i++)
        {
            var c = Evaluate((float)i / BakedSegments);
            table[i] = new Vector4(c.R, c.G, c.B, c.A);
        }

        return table;
    }
}
