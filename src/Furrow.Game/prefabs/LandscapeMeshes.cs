using System.Numerics;
using Furrow.Engine.Rendering;

/// <summary>
/// Generated meshes of the land around the estate: squares of ground with gently uneven faces, patches
/// of grass tufts and clumps of wild grass. Made once per kind and shared by every piece that uses them.
/// A triangle (a, b, c) faces where (b − a) × (c − a) points.
/// </summary>
public static class LandscapeMeshes
{
    /// <summary>
    /// A square of ground from (0, 0) to (<paramref name="size"/>, <paramref name="size"/>) in
    /// <paramref name="cells"/>² cells, its corners at the heights <paramref name="height"/> gives for
    /// the world position (local corner plus <paramref name="origin"/>), every other corner of a cell
    /// split the other way so the faces do not line up in stripes.
    /// </summary>
    public static Mesh Ground(string name, Vector3 origin, float size, int cells, Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        var side = cells + 1;
        var vertices = new Vector3[side * side];
        var step = size / cells;
        for (var j = 0; j < side; j++)
        {
            for (var i = 0; i < side; i++)
            {
                var x = i * step;
                var z = j * step;
                vertices[(j * side) + i] = new Vector3(x, height(origin.X + x, origin.Z + z), z);
            }
        }

        var indices = new int[cells * cells * 6];
        var n = 0;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                int a = (j * side) + i, b = a + 1, c = a + side, d = c + 1;
                if (((i + j) & 1) == 0)
                {
                    Triangle(indices, ref n, a, c, b);
                    Triangle(indices, ref n, b, c, d);
                }
                else
                {
                    Triangle(indices, ref n, a, c, d);
                    Triangle(indices, ref n, a, d, b);
                }
            }
        }

        return Mesh.Create(name, vertices, indices);
    }

    /// <summary>
    /// <paramref name="count"/> tufts scattered over a square of <paramref name="size"/> centred on the
    /// origin, each a thin three-sided spike up to <paramref name="height"/> tall leaning a little.
    /// </summary>
    public static Mesh Tufts(string name, int seed, int count, float size, float height, float width)
    {
        var vertices = new List<Vector3>(count * 4);
        var indices = new List<int>(count * 9);
        for (var k = 0; k < count; k++)
        {
            var centre = new Vector3((Noise.Value(seed, k, 1) - 0.5f) * size, 0f, (Noise.Value(seed, k, 2) - 0.5f) * size);
            var tall = height * (0.55f + (0.45f * Noise.Value(seed, k, 3)));
            var lean = new Vector3((Noise.Value(seed, k, 4) - 0.5f) * tall * 0.6f, 0f, (Noise.Value(seed, k, 5) - 0.5f) * tall * 0.6f);
            var turn = Noise.Value(seed, k, 6) * MathF.Tau;
            AddSpike(vertices, indices, centre, width * (0.7f + (0.6f * Noise.Value(seed, k, 7))), tall, lean, turn);
        }

        return Mesh.Create(name, [.. vertices], [.. indices]);
    }

    /// <summary>A low lumpy mound (a bush or a hedge's piece) of radius 1 and height 1 on the origin: a ring of faces around a top.</summary>
    public static Mesh Mound(string name, int seed, int sides)
    {
        var vertices = new List<Vector3> { new(0f, 1f, 0f) };
        var indices = new List<int>();
        for (var ring = 0; ring < 2; ring++)
        {
            var y = ring == 0 ? 0.7f : 0f;
            var r = ring == 0 ? 0.75f : 1f;
            for (var s = 0; s < sides; s++)
            {
                var angle = (s + (ring * 0.5f)) / sides * MathF.Tau;
                var wobble = 0.85f + (0.3f * Noise.Value(seed, s, ring));
                vertices.Add(new Vector3(MathF.Cos(angle) * r * wobble, y * wobble, MathF.Sin(angle) * r * wobble));
            }
        }

        for (var s = 0; s < sides; s++)
        {
            int a = 1 + s, b = 1 + ((s + 1) % sides);
            int c = 1 + sides + s, d = 1 + sides + ((s + 1) % sides);
            Outward(vertices, indices, 0, a, b, Vector3.Zero);
            Outward(vertices, indices, a, c, d, Vector3.Zero);
            Outward(vertices, indices, a, d, b, Vector3.Zero);
        }

        return Mesh.Create(name, [.. vertices], [.. indices]);
    }

    private static void AddSpike(List<Vector3> vertices, List<int> indices, Vector3 centre, float width, float height, Vector3 lean, float turn)
    {
        var first = vertices.Count;
        for (var s = 0; s < 3; s++)
        {
            var angle = turn + (s * MathF.Tau / 3f);
            vertices.Add(centre + new Vector3(MathF.Cos(angle) * width, 0f, MathF.Sin(angle) * width));
        }

        vertices.Add(centre + lean + new Vector3(0f, height, 0f));
        var inside = centre + new Vector3(0f, height * 0.3f, 0f);
        for (var s = 0; s < 3; s++)
        {
            Outward(vertices, indices, first + s, first + ((s + 1) % 3), first + 3, inside);
        }
    }

    // Adds the triangle wound so that it faces away from the point inside.
    private static void Outward(List<Vector3> vertices, List<int> indices, int a, int b, int c, Vector3 inside)
    {
        var pa = vertices[a];
        var normal = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        var centre = (pa + vertices[b] + vertices[c]) / 3f;
        if (Vector3.Dot(normal, centre - inside) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private static void Triangle(int[] indices, ref int n, int a, int b, int c)
    {
        indices[n++] = a;
        indices[n++] = b;
        indices[n++] = c;
    }
}
