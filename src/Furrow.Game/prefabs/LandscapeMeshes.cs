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
    public static Mesh Ground(string name, Vector3 origin, float size, int cells, Func<float, float, float> height, Func<float, float, bool>? leaveOut = null)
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
                if (leaveOut is not null && leaveOut(origin.X + ((i + 0.5f) * step), origin.Z + ((j + 0.5f) * step)))
                {
                    continue;
                }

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

        return Mesh.Create(name, vertices, indices[..n]);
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

    /// <summary>A flat irregular patch of radius about 1 on the ground plane, facing up: a fan of <paramref name="sides"/> triangles.</summary>
    public static Mesh Patch(string name, int sides)
    {
        var vertices = new Vector3[sides + 1];
        vertices[0] = Vector3.Zero;
        for (var s = 0; s < sides; s++)
        {
            var angle = s * MathF.Tau / sides;
            var r = 0.7f + (0.3f * Noise.Value(sides, s, 9));
            vertices[s + 1] = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
        }

        var indices = new int[sides * 3];
        for (var s = 0; s < sides; s++)
        {
            // Up: (b − a) × (c − a) points along +Y for the centre, the next corner, then this one.
            indices[(s * 3) + 0] = 0;
            indices[(s * 3) + 1] = 1 + ((s + 1) % sides);
            indices[(s * 3) + 2] = 1 + s;
        }

        return Mesh.Create(name, vertices, indices);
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

    // Two thin blades in a V, facing the side the cameras look from (−Z) within a quarter turn either way:
    // two triangles a tuft, and every one of them seen.
    private static void AddSpike(List<Vector3> vertices, List<int> indices, Vector3 centre, float width, float height, Vector3 lean, float turn)
    {
        for (var blade = 0; blade < 2; blade++)
        {
            var angle = ((turn / MathF.Tau) - 0.5f) * 0.9f + (blade == 0 ? -0.35f : 0.35f);
            var across = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * width;
            var foot = centre + (new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle)) * width * 0.5f * (blade == 0 ? 1f : -1f));
            var first = vertices.Count;
            vertices.Add(foot - across);
            vertices.Add(foot + across);
            vertices.Add(foot + lean + new Vector3(0f, height, 0f));
            var behind = foot + new Vector3(0f, height * 0.3f, 1f);
            Outward(vertices, indices, first, first + 1, first + 2, behind);
        }
    }

    /// <summary><paramref name="count"/> small four-sided flower heads on short stalks scattered over a square of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Flowers(string name, int seed, int count, float size)
    {
        var vertices = new List<Vector3>(count * 5);
        var indices = new List<int>(count * 12);
        for (var k = 0; k < count; k++)
        {
            var at = new Vector3((Noise.Value(seed, k, 1) - 0.5f) * size, 0.26f + (0.1f * Noise.Value(seed, k, 2)), (Noise.Value(seed, k, 3) - 0.5f) * size);
            var first = vertices.Count;
            const float R = 0.09f;
            vertices.Add(at + new Vector3(-R, 0f, -R));
            vertices.Add(at + new Vector3(R, 0f, -R));
            vertices.Add(at + new Vector3(R, 0f, R));
            vertices.Add(at + new Vector3(-R, 0f, R));
            vertices.Add(at + new Vector3(0f, 0.08f, 0f));
            var inside = at + new Vector3(0f, 0.02f, 0f);
            for (var s = 0; s < 4; s++)
            {
                Outward(vertices, indices, first + s, first + ((s + 1) % 4), first + 4, inside);
            }
        }

        return Mesh.Create(name, [.. vertices], [.. indices]);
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
