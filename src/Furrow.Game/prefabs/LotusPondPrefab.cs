/*
 * Assembles a lotus pond under a given root object and returns the LotusFieldElement that is
 * attached to it last. Build lays out the basin, rim and reeds, then walks a spiral that places a
 * pad and, through Flower, a blossom at each point. After the scenery it adds a trigger sphere, a
 * navigation obstacle and the picto. Sizes derive largely from one radius, so the water, rim, loot
 * zone and obstacle change together.
 */
using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A lotus pond's site: a round pond in a ring of stones with lily pads and reeds, one lotus flower on a
/// pad for each unit it can hold ("Content"), a loot zone around its rim and the picto above it. The
/// water is cut out of the walkable land.
/// </summary>
public static class LotusPondPrefab
{
    private const float c_radius = 1.3f;

    /// <summary>
    /// Both object arguments are checked before anything is created, so a null leaves no half-built
    /// pond. The resource, capacity and interval are handed to the element unchecked.
    /// </summary>
    public static LotusFieldElement Build(Scene scene, GameObject root, string resource, int capacity, float interval, int zoneLayer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var pond = FarmModel.Group(scene, root.Transform, "Pond", Vector3.Zero).Transform;
        FarmModel.Part(scene, pond, "Basin", Mesh.Cylinder, SpawnerPalette.DeepWater, new Vector3(0f, 0.12f, 0f), new Vector3(c_radius * 2f, 0.06f, c_radius * 2f));
        FarmModel.Part(scene, pond, "Water", Mesh.Cylinder, SpawnerPalette.Water, new Vector3(0f, 0.15f, 0f), new Vector3((c_radius * 2f) - 0.45f, 0.04f, (c_radius * 2f) - 0.45f));
        var rim = FarmModel.Group(scene, root.Transform, "Rim", Vector3.Zero).Transform;
        const int stones = 14;
        for (var k = 0; k < stones; k++)
        {
            // Fourteen equal steps close the circle, and the width cycles through 0.26, 0.32 and
            // 0.38. The yaw is the negated angle because a positive yaw turns +X towards -Z; this
            // keeps each stone's long side pointing outwards.
            var a = k * MathF.Tau / stones;
            var s = 0.26f + (0.06f * (k % 3));
            FarmModel.Part(scene, rim, "Stone" + k, Mesh.Sphere, SpawnerPalette.RimStone, new Vector3(MathF.Cos(a) * c_radius, 0.16f, MathF.Sin(a) * c_radius), new Vector3(s, s * 0.55f, s * 0.8f), new Vector3(0f, -a * (180f / MathF.PI), 0f));
        }

        var reeds = FarmModel.Group(scene, root.Transform, "Reeds", new Vector3(-c_radius * 0.85f, 0.1f, c_radius * 0.55f)).Transform;
        for (var k = 0; k < 4; k++)
        {
            var p = new Vector3(k * 0.12f, 0f, -k * 0.07f);
            // Heights alternate between 0.7 and 0.85; raising the centre by half the height keeps
            // every foot level. The leans fan out as -9, -3, 3 and 9 degrees.
            var h = 0.7f + (0.15f * (k % 2));
            FarmModel.Part(scene, reeds, "Reed" + k, Mesh.Cylinder, SpawnerPalette.Reed, p + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.04f, h, 0.04f), new Vector3(0f, 0f, (k - 1.5f) * 6f));
            if (k % 2 == 0)
            {
                FarmModel.Part(scene, reeds, "Cattail" + k, Mesh.Capsule, SpawnerPalette.Cattail, p + new Vector3(0f, h + 0.05f, 0f), new Vector3(0.08f, 0.12f, 0.08f));
            }
        }

        // One pad and flower per unit, spread over the water in a spiral.
        var content = FarmModel.Group(scene, root.Transform, "Content", new Vector3(0f, 0.18f, 0f)).Transform;
        // Pads get their own group so that the direct children of Content are flowers alone, one
        // per unit.
        var pads = FarmModel.Group(scene, root.Transform, "Pads", new Vector3(0f, 0.18f, 0f)).Transform;
        // A capacity of zero or less still draws one pad and flower, while the element receives
        // the capacity as given.
        var n = Math.Max(1, capacity);
        for (var k = 0; k < n; k++)
        {
            var a = k * 2.4f; // the golden angle keeps neighbours apart at any count
            // The square root gives each pad an equal share of area instead of crowding the
            // middle. With n = 4 the radii run from about 0.30 to 0.80, and they stay below 0.85.
            var r = (c_radius - 0.45f) * MathF.Sqrt((k + 0.5f) / n);
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            FarmModel.Part(scene, pads, "Pad" + k, Mesh.Cylinder, SpawnerPalette.Pad, at, new Vector3(0.5f, 0.02f, 0.5f));
            Flower(scene, content, "Flower" + k, at + new Vector3(0f, 0.02f, 0f), a * (180f / MathF.PI));
        }

        var zone = scene.CreateObject("LootZone", root.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        zone.Layer = zoneLayer;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // The zone reaches 2.0 from the middle, 0.7 past the circle of stones.
        sphere.Radius = c_radius + 0.7f;
        zone.AddComponent<SubTrigger>();

        var water = root.AddComponent<NavObstacle>();
        // The obstacle measures 1.95 a side: its edges lie inside the 1.3 rim, and its corners
        // reach about 1.38.
        water.Size = new Vector3(c_radius * 1.5f, 1f, c_radius * 1.5f);

        HenPrefab.SpawnerPicto(scene, root.Transform, new Vector3(0f, 2.2f, 0f));
        var element = root.AddComponent<LotusFieldElement>();
        element.m_lootSound = SoundIds.Pond;
        element.m_resource = resource;
        element.m_maxCapacity = capacity;
        element.m_fillInterval = interval;
        element.m_showPictoDistance = 7f;
        return element;
    }

    private static void Flower(Scene scene, Transform content, string name, Vector3 at, float yaw)
    {
        var flower = FarmModel.Group(scene, content, name, at);
        flower.Transform.LocalScale = new Vector3(1.5f);
        flower.Transform.LocalRotation = Furrow.Engine.Mathematics.MathUtil.Euler(0f, yaw, 0f);
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f;
            // Sine drives X and cosine Z, so angles count from +Z and match the yaw, which makes
            // each petal tilt along its own direction.
            var r = a * (MathF.PI / 180f);
            FarmModel.Part(scene, flower.Transform, "Petal" + i, Mesh.Cone, SpawnerPalette.Petal, new Vector3(MathF.Sin(r) * 0.1f, 0.09f, MathF.Cos(r) * 0.1f), new Vector3(0.1f, 0.24f, 0.07f), new Vector3(30f, a, 0f));
        }

        for (var i = 0; i < 3; i++)
        {
            // The 30 degree offset gives 30, 150 and 270, each midway between two outer petals.
            var a = (i * 120f) + 30f;
            var r = a * (MathF.PI / 180f);
            FarmModel.Part(scene, flower.Transform, "Inner" + i, Mesh.Cone, SpawnerPalette.InnerPetal, new Vector3(MathF.Sin(r) * 0.04f, 0.1f, MathF.Cos(r) * 0.04f), new Vector3(0.08f, 0.18f, 0.06f), new Vector3(12f, a, 0f));
        }

        FarmModel.Part(scene, flower.Transform, "Heart", Mesh.Sphere, SpawnerPalette.Heart, new Vector3(0f, 0.12f, 0f), new Vector3(0.08f, 0.06f, 0.08f));
    }
}
