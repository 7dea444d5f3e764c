namespace Furrow.Engine.Animation;

/// <summary>
/// A curve through keys (time, value, slopes), evaluated with cubic Hermite segments. Before the first key
/// and after the last one it holds their values. Evaluation does not allocate; keys are fixed once made.
/// Used for custom tween easing and for particle sizes over their lifetime.
/// </summary>
public sealed class AnimationCurve
{
    private const int BakedSegments = 64;

    private readonly Keyframe[] m_keys;
    private float[]? m_baked;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        m_keys = [.. keys];
        Array.Sort(m_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<Keyframe> Keys => m_keys;

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-shaped curve, flat at both keys.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    /// <summary>
    /// The curve over [0, 1] read from a table of samples (made on first use, then shared): close to
    /// <see cref="Evaluate"/> and several times cheaper, for per-particle work.
    /// </summary>
    public float EvaluateNormalized(float t)
    {
        var table = m_baked ??= Bake();
        var x = Math.Clamp(t, 0f, 1f) * BakedSegments;
        var i = Math.Min((int)x, BakedSegments - 1);
        var a = table[i];
        return a + ((table[i + 1] - a) * (x - i));
    }

    public float Evaluate(float time)
    {
        var keys = m_keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // Few keys in practice: a linear scan beats a binary search.
        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private float[] Bake()
    {
        var table = new float[BakedSegments + 1];
        for (var i = 0; i <= BakedSegments; i++)
        {
            table[i] = Evaluate((float)i / BakedSegments);
        }

        return table;
    }
}
