/*
 * Casts rays at simple shapes and checks the hit collider, point, distance and normal against
 * values worked out from the geometry. No step is run first, so the rays must see colliders as
 * soon as they are placed.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Theory]
    [InlineData("sphere", 0f, 1.5f)] // radius 0.5 at y = 1: top at 1.5
    [InlineData("box", 0.4f, 1.5f)] // 1 x 1 x 1 at y = 1
    [InlineData("capsule", 0.1f, 1.99f)] // radius 0.5, height 2 at y = 1: the top cap at x = 0.1
    [InlineData("sphere", 0.6f, float.NaN)] // beside it: a miss
    public void RaysDownMeetTheTopOfEachShape(string shape, float x, float expectedY)
    {
        var f = new PhysicsFixture();
        _ = shape switch
        {
            "sphere" => f.Sphere("Target", new Vector3(0f, 1f, 0f)),
            "box" => f.Box("Target", new Vector3(0f, 1f, 0f), Vector3.One),
            _ => f.Capsule("Target", new Vector3(0f, 1f, 0f), 0.5f, 2f),
        };
        var hitSomething = f.World.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit);
        // NaN marks an expected miss. It needs IsNaN because NaN is not equal even to itself.
        if (float.IsNaN(expectedY))
        {
            Assert.False(hitSomething);
            return;
        }

        Assert.True(hitSomething);
        Assert.Equal("Target", hit.Collider.Name);
        Assert.Equal(expectedY, hit.Point.Y, 2);
        // The ray starts at y = 10 and goes straight down, so a top at 1.5 means a distance of
        // 8.5.
        Assert.Equal(10f - expectedY, hit.Distance, 2);
        // The capsule hit at x = 0.1 has the most tilted normal, with Y about 0.98; the others
        // point straight up.
        Assert.True(hit.Normal.Y > 0.9f);
    }

    [Fact]
    public void RaysFindTheNearestByLayerKindAndReach()
    {
        var f = new PhysicsFixture();
        var rocks = f.Scene.Layers.NameToLayer("Rock");
        f.Box("Near", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        f.Sphere("Middle", new Vector3(9f, 0f, 0f)).Layer = rocks;
        f.Box("Far", new Vector3(40f, 0f, 0.2f), new Vector3(1f, 1f, 1f));

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var hit)); // direction need not be unit length
        Assert.Equal("Near", hit.Collider.Name);
        // The near face is at 5 - 0.5 = 4.5. Distance is in world units, not in multiples of the
        // direction's length, which would give 1.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, includeTriggers: false));
        Assert.Equal("Middle", hit.Collider.Name);
        // The inverted mask drops Middle and the flag drops Near, leaving Far with its face at x =
        // 39.5: inside a reach of 100, but outside the 30 used next.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, ~f.Scene.Layers.GetMask("Rock"), includeTriggers: false));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitX, out _, 30f, ~f.Scene.Layers.GetMask("Rock"), includeTriggers: false));
        Assert.False(f.World.Raycast(Vector3.Zero, -Vector3.UnitX, out _));

        // Starting inside a collider meets it at once.
        Assert.True(f.World.Raycast(new Vector3(9f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(0f, hit.Distance);
    }
}
