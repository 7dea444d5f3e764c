using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// The country the estate stands in, as still scenery (<see cref="StaticScenery"/>): a meadow to the
/// horizon with hills rising far off, woods and hedges around the land, a fence along the land's edge,
/// and wild land (tall grass, bushes, flowers) on every tile not bought yet. Nothing of it moves or
/// takes part in play; it is laid out again only when a tile is bought, so the wild grass leaves the
/// bought ground, and the host keeps it baked meanwhile.
/// </summary>
public sealed class Landscape : Behaviour
{
    // Squares of ground, and how far (from the land's edge, in metres) each size of face reaches.
    private const float c_chunk = 16f;
    private const float c_reach = 40f;
    private const float c_stripReach = 3f;
    private const float c_meadowHeight = -0.02f;
    private const int c_clouds = 6;

    public static Color Meadow => Color.FromHex("#4E9440");
    public static Color WildGrass => Color.FromHex("#3F8232");
    public static Color DryGrass => Color.FromHex("#8DBF4E");
    public static Color Hedge => Color.FromHex("#2F8F40");
    public static Color BoughtTufts => Color.FromHex("#5DBB3F");
    public static Color MeadowLight => Color.FromHex("#5AA548");
    public static Color MeadowDark => Color.FromHex("#468838");
    public static Color Cloud => Color.FromHex("#FFFFFF");
    public static Color CloudShade => Color.FromHex("#3E7A33");

    private static readonly Color[] s_flowers = [Color.FromHex("#FFFFFF"), Color.FromHex("#FFE066"), Color.FromHex("#F48FB1"), Color.FromHex("#B39DDB")];

    private World? m_world;
    private int m_laidOutSignature = -1;
    private Mesh[]? m_wild;
    private Mesh[]? m_meadowTufts;
    private Mesh? m_mound;
    private Mesh[]? m_flowers;
    private Mesh? m_patch;
    private Mesh? m_patchShape;
    private readonly List<(Mesh Mesh, Vector3 Origin)> m_ground = [];

    /// <summary>How many times the scenery was laid out (once at start, then once per purchase).</summary>
    public int Layouts { get; private set; }

    /// <summary>The land's bounds in metres (x and z, min and max), from the tiles, bought or not.</summary>
    public (Vector2 Min, Vector2 Max) LandBounds { get; private set; }

    protected override void Update()
    {
        m_world ??= World.In(Scene);
        if (m_world is not { Built: true } || m_world.Tiles.Count == 0)
        {
            return;
        }

        var signature = Signature(m_world);
        if (signature == m_laidOutSignature)
        {
            return;
        }

        m_laidOutSignature = signature;
        LayOut(m_world);
    }

    // Which tiles are bought and which of those have grown to full size, as one number: a purchase
    // changes it twice, when the wild grass must go and when the new ground has grown for its tufts.
    private static int Signature(World world)
    {
        var hash = new HashCode();
        var tiles = world.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            hash.Add(tiles[i].Unlocked);
            hash.Add(tiles[i].Unlocked && Grown(tiles[i]));
        }

        return hash.ToHashCode() & int.MaxValue;
    }

    private static bool Grown(GroundTile tile) => tile.Model is not { } model || model.Transform.LocalScale.Y >= 0.999f;

    // Tufts on bought grass, where no site stands (scenery such as trees leaves room for them).
    private static bool Open(GroundTile tile)
    {
        var elements = tile.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].GetType() != typeof(GroundElement))
            {
                return false;
            }
        }

        return true;
    }

    private void LayOut(World world)
    {
        Layouts++;
        var scenery = Scene.GetSystem<StaticScenery>();
        scenery.Clear();
        var cell = world.CellSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tile in world.Tiles)
        {
            var p = tile.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z) - new Vector2(cell / 2f));
            max = Vector2.Max(max, new Vector2(p.X, p.Z) + new Vector2(cell / 2f));
        }

        LandBounds = (min, max);

        // The meadow to the horizon is the host's ground plane in this colour; only a strip round the
        // land is drawn, uneven and varied, which also hides the bought cells' soil sides.
        Scene.GetSystem<RenderRegistry>().Settings.GroundColor = Meadow;
        if (m_ground.Count == 0)
        {
            MakeGround(min, max);
        }

        foreach (var (mesh, origin) in m_ground)
        {
            scenery.Add(mesh, Matrix4x4.CreateTranslation(origin), Meadow, 0.07f);
        }

        m_wild ??= [.. Enumerable.Range(0, 4).Select(i => LandscapeMeshes.Tufts("WildGrass" + i, 11 + i, 40, cell * 0.96f, 0.5f, 0.06f))];
        m_meadowTufts ??= [.. Enumerable.Range(0, 3).Select(i => LandscapeMeshes.Tufts("MeadowTufts" + i, 31 + i, 10, cell, 0.28f, 0.05f))];
        m_flowers ??= [.. Enumerable.Range(0, 4).Select(i => LandscapeMeshes.Flowers("Flowers" + i, 51 + i, 3, cell * 0.9f))];
        m_mound ??= LandscapeMeshes.Mound("Mound", 5, 7);
        m_patchShape ??= LandscapeMeshes.Patch("GrassPatch", 7);
        m_patch ??= LandscapeMeshes.Ground("WildGround", Vector3.Zero, cell, 4, (x, z) => x is > 0.01f and < 3.99f && z is > 0.01f and < 3.99f ? c_meadowHeight - (0.05f * Noise.Value((int)(x * 8f), (int)(z * 8f), 4)) : c_meadowHeight);
        foreach (var tile in world.Tiles)
        {
            if (!tile.Unlocked || !Grown(tile))
            {
                // Ground under a cell for sale, and under a bought one until its own has grown over it.
                var at = tile.Transform.Position;
                scenery.Add(m_patch, Matrix4x4.CreateTranslation(at.X - (cell / 2f), 0f, at.Z - (cell / 2f)), Meadow, 0.07f);
            }

            if (!tile.Unlocked)
            {
                WildTile(scenery, tile, cell);
            }
            else if (Grown(tile) && Open(tile))
            {
                var p = tile.Transform.Position;
                var tufts = m_meadowTufts![(int)(Noise.Value(tile.GridX, tile.GridY, 81) * m_meadowTufts.Length)];
                var yaw = Noise.Value(tile.GridX, tile.GridY, 82) * MathF.Tau;
                scenery.Add(tufts, Matrix4x4.CreateScale(0.85f, 0.8f, 0.85f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, 0.1f, p.Z), BoughtTufts, 0.15f);
            }
        }

        Fence(scenery, min, max);
        Surroundings(scenery, min, max, cell);
        Clouds(scenery, world, cell);
    }

    // A few clouds over the meadow beside the bought land, with their shadows on the grass where the sun
    // throws them. The cameras look down from above them, so they are laid out by the bought land (out
    // past its neighbours' cells, at the sides and behind, never between the camera and the estate) and
    // come along as it grows.
    private void Clouds(StaticScenery scenery, World world, float cell)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tile in world.Tiles)
        {
            if (tile.Unlocked)
            {
                var p = tile.Transform.Position;
                min = Vector2.Min(min, new Vector2(p.X, p.Z) - new Vector2(cell / 2f));
                max = Vector2.Max(max, new Vector2(p.X, p.Z) + new Vector2(cell / 2f));
            }
        }

        if (min.X > max.X)
        {
            return;
        }

        var sun = Scene.GetSystem<RenderRegistry>().Sun is { } light ? light.Transform.Forward : new Vector3(0f, -1f, 0f);
        var throwOff = sun.Y < -0.2f ? new Vector2(sun.X, sun.Z) / -sun.Y : Vector2.Zero;
        for (var k = 0; k < c_clouds; k++)
        {
            // Left and right in turn, from the front of the land to behind it.
            var side = k % 2 == 0 ? -1f : 1f;
            var along = (k / 2) / (float)((c_clouds - 1) / 2);
            var size = 1.4f + (1.0f * Noise.Value(k, 4, 96));
            var puffs = 3 + (int)(Noise.Value(k, 5, 96) * 2f);
            // Its middle a little over a cell out, so that, seen from above, it floats at the frame's side.
            var reach = cell * (1.15f + (0.4f * Noise.Value(k, 1, 96)));
            var x = side < 0f ? min.X - reach : max.X + reach;
            var z = min.Y - (cell * 0.5f) + ((max.Y - min.Y + (cell * 1.5f)) * along) + (cell * 0.4f * (Noise.Value(k, 2, 96) - 0.5f));
            var height = 8f + (2.5f * Noise.Value(k, 3, 96));
            for (var i = 0; i < puffs; i++)
            {
                var offset = new Vector3(((i - ((puffs - 1) / 2f)) * size * 0.6f) + (0.2f * size * (Noise.Value(k, 10 + i, 96) - 0.5f)), 0.25f * size * Noise.Value(k, 20 + i, 96), ((i - ((puffs - 1) / 2f)) * size * 0.45f) + (0.6f * size * (Noise.Value(k, 30 + i, 96) - 0.5f)));
                var r = size * (0.8f + (0.5f * Noise.Value(k, 40 + i, 96))) * (i == 0 || i == puffs - 1 ? 0.8f : 1f);
                var at = new Vector3(x, height, z) + offset;
                scenery.Add(Mesh.Sphere, Matrix4x4.CreateScale(r * 1.3f, r * 0.8f, r) * Matrix4x4.CreateTranslation(at), Cloud, 0.03f);
                var shadow = new Vector2(at.X, at.Z) + (throwOff * at.Y);
                scenery.Add(m_patchShape!, Matrix4x4.CreateScale(r * 0.6f, 1f, r * 0.5f) * Matrix4x4.CreateTranslation(shadow.X, 0.006f, shadow.Y), CloudShade, 0.02f);
            }
        }
    }

    private void MakeGround(Vector2 min, Vector2 max)
    {
        var centre = (min + max) / 2f;
        var count = (int)MathF.Ceiling(c_reach * 2f / c_chunk);
        var start = centre - new Vector2(count * c_chunk / 2f);
        for (var j = 0; j < count; j++)
        {
            for (var i = 0; i < count; i++)
            {
                var origin = new Vector3(start.X + (i * c_chunk), 0f, start.Y + (j * c_chunk));
                var d = OutsideBox(new Vector2(origin.X, origin.Z), new Vector2(origin.X + c_chunk, origin.Z + c_chunk), min, max);
                if (d > c_stripReach)
                {
                    continue;
                }

                const int Cells = 16;
                // The land's own cells get their ground from their tiles, or a patch of wild ground while for sale.
                var mesh = LandscapeMeshes.Ground("Ground", origin, c_chunk, Cells, (x, z) => GroundHeight(x, z, origin, Cells, min, max), (x, z) => Outside(new Vector2(x, z), min, max) is <= 0f or > c_stripReach);
                if (mesh.Indices.Count == 0)
                {
                    continue;
                }

                m_ground.Add((mesh, origin));
            }
        }
    }

    // Flat, slightly uneven ground near the land; hills rising far off. The unevenness spares each
    // square's edge, so squares with faces of different sizes meet without gaps.
    private static float GroundHeight(float x, float z, Vector3 origin, int cells, Vector2 min, Vector2 max)
    {
        var d = Outside(new Vector2(x, z), min, max);
        var lx = x - origin.X;
        var lz = z - origin.Z;
        var edge = lx < 0.01f || lz < 0.01f || lx > c_chunk - 0.01f || lz > c_chunk - 0.01f || d < 0.05f || d > c_stripReach - 0.3f;
        var bump = edge ? 0f : -0.05f * Noise.Value((int)MathF.Round(x * 8f), (int)MathF.Round(z * 8f), cells);
        return c_meadowHeight + bump;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // Metres from the land's box to a point outside it (0 inside).
    private static float Outside(Vector2 p, Vector2 min, Vector2 max)
    {
        var dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f);
        var dz = MathF.Max(MathF.Max(min.Y - p.Y, p.Y - max.Y), 0f);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static float OutsideBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var dx = MathF.Max(MathF.Max(min.X - b.X, a.X - max.X), 0f);
        var dz = MathF.Max(MathF.Max(min.Y - b.Y, a.Y - max.Y), 0f);
        return MathF.Max(dx, dz);
    }

    private void WildTile(StaticScenery scenery, GroundTile tile, float cell)
    {
        var p = tile.Transform.Position;
        int gx = tile.GridX, gy = tile.GridY;
        var yaw = MathF.Floor(Noise.Value(gx, gy, 1) * 4f) * MathF.PI / 2f;
        var wild = m_wild![(int)(Noise.Value(gx, gy, 2) * m_wild.Length)];
        scenery.Add(wild, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, c_meadowHeight, p.Z), WildGrass, 0.18f);
        var bushes = Noise.Value(gx, gy, 3) < 0.5f ? 1 : 0;
        for (var b = 0; b < bushes; b++)
        {
            // Away from the middle, where the price's sign stands.
            var angle = Noise.Value(gx, gy, 10 + b) * MathF.Tau;
            var r = cell * (0.28f + (0.16f * Noise.Value(gx, gy, 20 + b)));
            var size = 0.45f + (0.4f * Noise.Value(gx, gy, 30 + b));
            var at = new Vector3(p.X + (MathF.Cos(angle) * r), c_meadowHeight, p.Z + (MathF.Sin(angle) * r));
            scenery.Add(m_mound!, Matrix4x4.CreateScale(size, size * 0.8f, size) * Matrix4x4.CreateTranslation(at), b % 2 == 0 ? LandPalette.Leaves : Hedge, 0.08f);
        }

        for (var f = 0; f < 2; f++)
        {
            var flowers = m_flowers![(int)(Noise.Value(gx, gy, 40 + f) * m_flowers.Length)];
            var colour = s_flowers[(int)(Noise.Value(gx, gy, 60 + f) * s_flowers.Length)];
            scenery.Add(flowers, Matrix4x4.CreateRotationY(Noise.Value(gx, gy, 50 + f) * MathF.Tau) * Matrix4x4.CreateTranslation(p.X, c_meadowHeight, p.Z), colour);
        }
    }

    // A low fence of posts and two rails along the land's edge, just outside the last cells.
    private static void Fence(StaticScenery scenery, Vector2 min, Vector2 max)
    {
        const float Out = 0.35f;
        min -= new Vector2(Out);
        max += new Vector2(Out);
        Side(scenery, new Vector3(min.X, 0f, min.Y), new Vector3(max.X, 0f, min.Y));
        Side(scenery, new Vector3(max.X, 0f, min.Y), new Vector3(max.X, 0f, max.Y));
        Side(scenery, new Vector3(max.X, 0f, max.Y), new Vector3(min.X, 0f, max.Y));
        Side(scenery, new Vector3(min.X, 0f, max.Y), new Vector3(min.X, 0f, min.Y));
    }

    private static void Side(StaticScenery scenery, Vector3 from, Vector3 to)
    {
        const float Spacing = 2f;
        var length = Vector3.Distance(from, to);
        var along = (to - from) / length;
        var yaw = MathF.Atan2(along.X, along.Z);
        var posts = (int)MathF.Round(length / Spacing);
        for (var i = 0; i < posts; i++)
        {
            var at = from + (along * (i * length / posts));
            scenery.Add(Mesh.Cube, Matrix4x4.CreateScale(0.14f, 0.8f, 0.14f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.4f, 0f)), LandPalette.Wood, 0.1f);
        }

        var middle = (from + to) / 2f;
        foreach (var height in (ReadOnlySpan<float>)[0.55f, 0.28f])
        {
            scenery.Add(Mesh.Cube, Matrix4x4.CreateScale(0.07f, 0.09f, length) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(middle + new Vector3(0f, height, 0f)), FarmPalette.StallDarkWood, 0.05f);
        }
    }

    // Woods, lone trees, hedges and tufts in the meadow around the land.
    private void Surroundings(StaticScenery scenery, Vector2 min, Vector2 max, float cell)
    {
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;

        // Meadow tufts in a band of cells around the fence.
        for (var j = -3; j < (int)(half.Y * 2f / cell) + 3; j++)
        {
            for (var i = -3; i < (int)(half.X * 2f / cell) + 3; i++)
            {
                var x = min.X + ((i + 0.5f) * cell);
                var z = min.Y + ((j + 0.5f) * cell);
                if (Outside(new Vector2(x, z), min, max) <= 0f || Noise.Value(i, j, 77) < 0.6f)
                {
                    continue;
                }

                var tufts = m_meadowTufts![(int)(Noise.Value(i, j, 78) * m_meadowTufts.Length)];
                scenery.Add(tufts, Matrix4x4.CreateRotationY(Noise.Value(i, j, 79) * MathF.Tau) * Matrix4x4.CreateTranslation(x, c_meadowHeight, z), DryGrass, 0.2f);
            }
        }

        // Patches of lighter and darker grass over the plain meadow, thinning out with distance.
        for (var k = 0; k < 80; k++)
        {
            var angle = Noise.Value(k, 1, 97) * MathF.Tau;
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var toEdge = MathF.Min(half.X / MathF.Max(MathF.Abs(dir.X), 1e-3f), half.Y / MathF.Max(MathF.Abs(dir.Y), 1e-3f));
            var distance = 1f + (Noise.Value(k, 2, 97) * Noise.Value(k, 3, 97) * 34f);
            var at2 = centre + (dir * (toEdge + distance));
            var size = 1f + (1.6f * Noise.Value(k, 4, 97));
            var shade = Noise.Value(k, 5, 97) < 0.5f ? MeadowLight : MeadowDark;
            scenery.Add(m_patchShape!, Matrix4x4.CreateScale(size, 1f, size * (0.6f + (0.5f * Noise.Value(k, 6, 97)))) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(at2.X, 0.004f, at2.Y), shade, 0.05f);
        }

        // Trees: around the back and the sides in woods, few in front where the cameras look from.
        for (var k = 0; k < 48; k++)
        {
            var angle = Noise.Value(k, 1, 90) * MathF.Tau;
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var front = dir.Y < -0.35f;
            var from = front ? 14f : 3f;
            var distance = from + (Noise.Value(k, 2, 90) * Noise.Value(k, 3, 90) * 46f);
            // From the centre out along dir to the box's edge, then on by the distance.
            var toEdge = MathF.Min(half.X / MathF.Max(MathF.Abs(dir.X), 1e-3f), half.Y / MathF.Max(MathF.Abs(dir.Y), 1e-3f));
            var at2 = centre + (dir * (toEdge + distance));
            var ground = GroundAt(at2, min, max);
            Tree(scenery, new Vector3(at2.X, ground, at2.Y), k);
        }

        // Hedges: rows of bushes across the meadow.
        for (var h = 0; h < 4; h++)
        {
            var angle = (h + Noise.Value(h, 4, 91)) / 4f * MathF.Tau;
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var across = new Vector2(dir.Y, -dir.X);
            var toEdge = MathF.Min(half.X / MathF.Max(MathF.Abs(dir.X), 1e-3f), half.Y / MathF.Max(MathF.Abs(dir.Y), 1e-3f));
            var start = centre + (dir * (toEdge + 8f + (Noise.Value(h, 5, 91) * 10f)));
            var count = 8 + (int)(Noise.Value(h, 6, 91) * 8f);
            for (var b = 0; b < count; b++)
            {
                var at2 = start + (across * ((b - (count / 2f)) * 1.1f));
                var size = 0.8f + (0.3f * Noise.Value(h, b, 92));
                scenery.Add(m_mound!, Matrix4x4.CreateScale(size, size * 0.9f, size) * Matrix4x4.CreateTranslation(at2.X, GroundAt(at2, min, max), at2.Y), Hedge, 0.1f);
            }
        }
    }

    private static float GroundAt(Vector2 p, Vector2 min, Vector2 max)
    {
        _ = p;
        _ = min;
        _ = max;
        return 0f;
    }

    private void Tree(StaticScenery scenery, Vector3 at, int k)
    {
        var size = 0.8f + (0.6f * Noise.Value(k, 7, 93));
        if (Noise.Value(k, 8, 93) < 0.45f)
        {
            scenery.Add(Mesh.Cube, Matrix4x4.CreateScale(0.26f * size, 1f * size, 0.26f * size) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.5f * size, 0f)), LandPalette.Bark);
            scenery.Add(Mesh.Cone, Matrix4x4.CreateScale(1.5f * size, 2.2f * size, 1.5f * size) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 1.9f * size, 0f)), LandPalette.DarkLeaves, 0.06f);
            scenery.Add(Mesh.Cone, Matrix4x4.CreateScale(1f * size, 1.5f * size, 1f * size) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 3f * size, 0f)), LandPalette.DarkLeaves, 0.06f);
            return;
        }

        scenery.Add(Mesh.Cube, Matrix4x4.CreateScale(0.3f * size, 1.4f * size, 0.3f * size) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.7f * size, 0f)), LandPalette.Bark);
        scenery.Add(m_mound!, Matrix4x4.CreateScale(1.05f * size, 1.9f * size, 1.05f * size) * Matrix4x4.CreateRotationY(k) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 1.05f * size, 0f)), Noise.Value(k, 9, 93) < 0.5f ? LandPalette.Leaves : Color.FromHex("#52B848"), 0.06f);
    }
}
