/// <summary>Fixed pseudo-random values from integer keys, so that generated scenery is the same at every start without touching the game's random generator.</summary>
public static class Noise
{
    /// <summary>A value in [0, 1) for the keys.</summary>
    public static float Value(int a, int b, int c)
    {
        unchecked
        {
            var h = ((uint)a * 73856093u) ^ ((uint)b * 19349663u) ^ ((uint)c * 83492791u);
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            h *= 0x27d4eb2du;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in about [0, 1] over the plane, one bump per unit.</summary>
    public static float Smooth(float x, float z, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        fx = fx * fx * (3f - (2f * fx));
        fz = fz * fz * (3f - (2f * fz));
        var a = Value(ix, iz, seed);
        var b = Value(ix + 1, iz, seed);
        var c = Value(ix, iz + 1, seed);
        var d = Value(ix + 1, iz + 1, seed);
        return (a + ((b - a) * fx)) + (((c + ((d - c) * fx)) - (a + ((b - a) * fx))) * fz);
    }
}
