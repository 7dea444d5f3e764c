using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    // Shapes: "box" 2 x 2 x 2, "sphere" radius 1, "capsule" radius 0.5 and height 3 (segment y −1..1), all at
    // the origin for A; B is unit-sized ("box" 1 x 1 x 1, "sphere" radius 0.5, "capsule" radius 0.25 height 1).
    [Theory]
    [InlineData("box", 0f, "box", 1.4f, 0f, 0f, 0f, true)]
    [InlineData("box", 0f, "box", 1.6f, 0f, 0f, 0f, false)]
    [InlineData("box", 45f, "box", 1.8f, 0f, 0f, 0f, true)] // the turned box's corner reaches x = 1.41
    [InlineData("box", 45f, "box", 1.3f, 0f, 1.3f, 0f, false)] // beside the turned box's face, inside its bounds
    [InlineData("box", 45f, "box", 1.1f, 0f, 1.1f, 0f, true)]
    [InlineData("box", 45f, "box", 1.2f, 0f, 1.2f, 45f, false)] // two turned boxes, face to face, a gap between
    [InlineData("box", 45f, "box", 0.95f, 0f, 0.95f, 45f, true)]
    [InlineData("box", 0f, "sphere", 1.45f, 0f, 0f, 0f, true)]
    [InlineData("box", 0f, "sphere", 1.3f, 1.3f, 1.3f, 0f, false)] // off the corner: the box corner is 0.52 away
    [InlineData("box", 0f, "capsule", 0f, 1.45f, 0f, 0f, true)] // the capsule's bottom at y = 0.95, the box's top at 1
    [InlineData("box", 0f, "capsule", 0f, 1.55f, 0f, 0f, false)]
    [InlineData("box", 0f, "capsule", 1.3f, 1.3f, 0f, 0f, false)]
    [InlineData("sphere", 0f, "sphere", 1.49f, 0f, 0f, 0f, true)]
    [InlineData("sphere", 0f, "sphere", 1.51f, 0f, 0f, 0f, false)]
    [InlineData("sphere", 0f, "capsule", 1.2f, 0.5f, 0f, 0f, true)]
    [InlineData("capsule", 0f, "sphere", 0f, 1.9f, 0f, 0f, true)] // A's top cap ends at y = 1.5
    [InlineData("capsule", 0f, "sphere", 0f, 2.1f, 0f, 0f, false)]
    [InlineData("capsule", 0f, "sphere", 0.6f, 2.1f, 0f, 0f, false)]
    [InlineData("capsule", 0f, "capsule", 0.7f, 0f, 0f, 0f, true)]
    [InlineData("capsule", 0f, "capsule", 0.8f, 0f, 0f, 0f, false)]
    [InlineData("capsule", 0f, "capsule", 0.5f, 1.7f, 0.5f, 90f, false)] // B lies across above A's cap
    public void PairsOverlapExactlyAsTheirShapes(string shapeA, float turnA, string shapeB, float x, float y, float z, float turnB, bool overlap)
    {
        var f = new PhysicsFixture();
        var a = Make(f.Scene, "A", shapeA, 2f);
        a.Transform.Rotation = MathUtil.Euler(0f, turnA, 0f);
        var b = Make(f.Scene, "B", shapeB, 1f);
        b.Transform.Position = new Vector3(x, y, z);
        b.Transform.Rotation = shapeB == "capsule" ? MathUtil.Euler(turnB, 0f, 0f) : MathUtil.Euler(0f, turnB, 0f);
        f.Host.Step(1);
        Assert.Equal(overlap ? 1 : 0, f.World.ContactCount);
    }

    private static GameObject Make(Scene scene, string name, string shape, float scale)
    {
        var go = scene.CreateObject(name);
        Collider c = shape switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        switch (c)
        {
            case BoxCollider box:
                box.Size = Vector3.One * scale;
                break;
            case SphereCollider sphere:
                sphere.Radius = 0.5f * scale;
                break;
            case CapsuleCollider capsule:
                capsule.Radius = 0.25f * scale;
                capsule.Height = scale == 2f ? 3f : 1f;
                break;
        }

        c.IsTrigger = true;
        return go;
    }
}
