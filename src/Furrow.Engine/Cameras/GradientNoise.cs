namespace Furrow.Engine.Cameras;

/// <summary>Smooth one-dimensional gradient noise in about [-1, 1], continuous in its argument.</summary>
internal static class GradientNoise
{
    public static float Sample(float x)
    {
        var i = (int)MathF.Floor(x);
        var f = x - i;
        var g0 = Gradient(i);
        var g1 = Gradient(i + 1);
        var fade = f * f * f * ((f * ((f * 6f) - 15f)) + 10f);
        var v = (g0 * f) + ((g1 * (f - 1f)) - (g0 * f)) * fade;

        // The raw value stays within [-0.5, 0.5]; stretch it to about [-1, 1].
        return Math.Clamp(v * 2f, -1f, 1f);
    }

    private static float Gradient(int n)
    {
        unchecked
        {
            var h = (uint)n * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            return ((h & 0xFFFF) / 32767.5f) - 1f;
        }
    }
}
