/*
 * Exercises sphere queries and contact counting against results worked out by hand or by brute
 * force. The query tests place shapes and call the world directly, without stepping, so they also
 * rely on queries reading current transforms. The last test steps the scene instead and compares
 * its contact count with a check of all sphere pairs after every step.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Physics;

public sealed class OverlapQueryTests
{
    [Fact]
    public void OverlapSphereFillsTheCallersArrayByLayerAndKind()
    {
        var f = new PhysicsFixture();
        var plants = f.Scene.Layers.NameToLayer("Plant");
        // Plants stand at x = 0 to 4 with radius 0.2. A query of radius 1.3 at x = 2 reaches
        // centres up to 1.5 away, so Plant1 to Plant3 match while Plant0 and Plant4, 2 away, do
        // not.
        for (var i = 0; i < 5; i++)
        {
            f.Sphere($"Plant{i}", new Vector3(i, 0f, 0f), 0.2f).Layer = plants;
        }

        f.Sphere("Rock", new Vector3(1f, 0f, 0.5f), 0.2f);
        f.Box("Zone", new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 1f), trigger: true).Layer = plants;
        var results = new Collider[8];

        var count = f.World.OverlapSphere(new Vector3(2f, 0f, 0f), 1.3f, results, f.Scene.Layers.GetMask("Plant"));
        // Names are sorted before comparing, so the test does not depend on the order in which the
        // query fills the array.
        Assert.Equal(["Plant1", "Plant2", "Plant3", "Zone"], results[..count].Select(c => c.Name).Order());

        count = f.World.OverlapSphere(new Vector3(2f, 0f, 0f), 1.3f, results, f.Scene.Layers.GetMask("Plant"), includeTriggers: false);
        Assert.Equal(["Plant1", "Plant2", "Plant3"], results[..count].Select(c => c.Name).Order());

        // Three plants, the zone and the rock, whose centre is about 1.12 away, make five.
        count = f.World.OverlapSphere(new Vector3(2f, 0f, 0f), 1.3f, results, PhysicsWorld.AllLayers);
        Assert.Equal(5, count); // the rock too

        var small = new Collider[2];
        // All seven colliders are in range, but the count stops at the array's length, so it can
        // be used to slice the array.
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(2f, 0f, 0f), 10f, small, PhysicsWorld.AllLayers));

        // Queries see objects moved since the last step, and only enabled colliders.
        f.Scene.Find("Plant4")!.Transform.Position = new Vector3(2f, 0f, 0.5f);
        f.Scene.Find("Plant3")!.SetActive(false);
        count = f.World.OverlapSphere(new Vector3(2f, 0f, 0f), 1.3f, results, f.Scene.Layers.GetMask("Plant"), false);
        Assert.Equal(["Plant1", "Plant2", "Plant4"], results[..count].Select(c => c.Name).Order());
    }

    [Fact]
    public void ShapesAreTestedExactlyNotByTheirBoxes()
    {
        var f = new PhysicsFixture();
        var diamond = f.Box("Diamond", Vector3.Zero, new Vector3(2f, 2f, 2f));
        diamond.Transform.Rotation = MathUtilEuler(0f, 45f, 0f);
        var results = new Collider[4];

        // (1.2, 0, 1.2) is inside the turned box's bounds but outside the box itself (1.41 to its corner along X).
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(1.2f, 0f, 1.2f), 0.2f, results));
        // The turned corner reaches x = 1.41, only 0.09 from this centre and so within the radius
        // of 0.2.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.2f, results));

        // Lossy scale grows a child's sphere.
        var parent = f.Scene.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var child = f.Sphere("Child", new Vector3(10f, 0f, 0f), 0.5f);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(4f, 0f, 0f); // world x = 12, radius 1.5
        // The scaled sphere ends at x = 13.5, so probes at 13.4 and 13.6 with radius 0.01 fall on
        // either side of its surface.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(13.4f, 0f, 0f), 0.01f, results));
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(13.6f, 0f, 0f), 0.01f, results));

        // A capsule is a segment with a radius, not a box.
        var capsule = f.Capsule("Capsule", new Vector3(-10f, 1f, 0f), 0.5f, 2f);
        // The capsule's segment runs from y = 0.5 to 1.5. This centre is 0.57 from the upper end,
        // within 0.5 + 0.1; the next is 0.64 away, beyond 0.5 + 0.05, although a box of the same
        // size would contain it.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(-10f, 1.9f, 0.4f), 0.1f, results));
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(-10f, 1.95f, 0.45f), 0.05f, results)); // the rounded top's outside
        Assert.NotNull(capsule);
    }

    [Fact]
    public void ContactsMatchABruteForceCountWhileThingsMove()
    {
        var f = new PhysicsFixture();
        f.Scene.Random.Seed(7);
        var spheres = new List<GameObject>();
        for (var i = 0; i < 300; i++)
        {
            var p = new Vector3(f.Scene.Random.Range(0f, 40f), 0f, f.Scene.Random.Range(0f, 40f));
            spheres.Add(f.Sphere($"S{i}", p, f.Scene.Random.Range(0.2f, 1.5f), trigger: true));
        }

        for (var step = 0; step < 30; step++)
        {
            // Moves 43 spheres a step, and the offset by step shifts the selection by one each
            // time, so different spheres move while others keep their contacts.
            for (var i = 0; i < 300; i += 7)
            {
                var t = spheres[(i + step) % 300].Transform;
                t.Position += new Vector3(f.Scene.Random.Range(-1f, 1f), 0f, f.Scene.Random.Range(-1f, 1f));
            }

            if (step == 10)
            {
                // Switching a sphere off between steps must remove its contacts from the next
                // count.
                spheres[3].SetActive(false);
            }

            f.Host.Step(1);
            Assert.Equal(BruteForcePairs(spheres), f.World.ContactCount);
        }
    }

    /// <summary>
    /// Counts touching pairs straight from the definition, as a reference independent of the
    /// engine's own search. Starting j after i counts a pair once and never a sphere with itself.
    /// Radius is used unscaled, which holds because these spheres have no scaled parent.
    /// </summary>
    private static int BruteForcePairs(List<GameObject> spheres)
    {
        var pairs = 0;
        for (var i = 0; i < spheres.Count; i++)
        {
            for (var j = i + 1; j < spheres.Count; j++)
            {
                var a = spheres[i].GetComponent<SphereCollider>()!;
                var b = spheres[j].GetComponent<SphereCollider>()!;
                if (a.IsActiveAndEnabled && b.IsActiveAndEnabled &&
                    Vector3.Distance(a.Transform.Position, b.Transform.Position) <= a.Radius + b.Radius)
                {
                    pairs++;
                }
            }
        }

        return pairs;
    }

    private static System.Numerics.Quaternion MathUtilEuler(float x, float y, float z) => Furrow.Engine.Mathematics.MathUtil.Euler(x, y, z);
}
