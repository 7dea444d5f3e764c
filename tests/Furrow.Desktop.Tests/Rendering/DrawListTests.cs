/*
 * Checks the lists that carry one frame's 3D items and UI commands to drawing, and the primitive
 * meshes those items name. The list tests fill a list, read it back in order, then clear it and
 * look at what is left. The mesh test builds each primitive as a plain run of vertices, three to a
 * triangle, and needs no window.
 */
using System.Numerics;
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void RenderList_grows_past_capacity_and_clear_keeps_settings()
    {
        // Capacity 16 against 40 items forces the list to grow; item 39, the last, must come
        // through with its own translation and shadow flag.
        var list = new RenderList(capacity: 16);
        list.ShadowsEnabled = false;
        for (int i = 0; i < 40; i++)
            list.Add(MeshHandle.Cube, Matrix4x4.CreateTranslation(i, 0, 0), new Vector4(1, 0, 0, 1), castsShadow: i % 2 == 0);

        Assert.Equal(40, list.Count);
        Assert.Equal(39f, list.Items[39].World.Translation.X);
        Assert.False(list.Items[39].CastsShadow);

        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.False(list.ShadowsEnabled);
        list.Add(MeshHandle.Sphere, Matrix4x4.Identity, Vector4.One);
        Assert.Equal(MeshHandle.Sphere, list.Items[0].Mesh);
    }

    [Fact]
    public void UiDrawList_keeps_commands_in_painting_order()
    {
        var ui = new UiDrawList();
        ui.AddRoundedRect(new Vector2(1, 2), new Vector2(30, 40), 8, Vector4.One);
        ui.AddText("Coins <sprite=0>", new Vector2(0, 0), new Vector2(100, 20), 18, Vector4.One, UiTextAlign.End, UiTextAlign.Start, new Vector4(0, 0, 0, 1), 2);
        ui.AddImage(Vector2.Zero, new Vector2(10, 10), -1, Vector4.One, UiFillMethod.Radial, 0.25f, fillReversed: true);

        ReadOnlySpan<UiCommand> commands = ui.Commands;
        Assert.Equal([UiCommandKind.RoundedRect, UiCommandKind.Text, UiCommandKind.Image], commands.ToArray().Select(c => c.Kind));
        Assert.Equal(8f, commands[0].Radius);
        Assert.Equal(UiTextAlign.End, commands[1].AlignX);
        Assert.Equal(2f, commands[1].OutlineWidth);
        Assert.True(commands[2].FillReversed);
        Assert.Equal(0.25f, commands[2].FillAmount);

        for (int i = 0; i < 1000; i++)
            ui.AddRect(Vector2.Zero, Vector2.One, Vector4.One);
        // The 3 commands from above plus 1000 rectangles.
        Assert.Equal(1003, ui.Count);
        ui.Clear();
        Assert.Equal(0, ui.Count);
    }

    [Theory]
    [InlineData(MeshKind.Cube, 12)]
    [InlineData(MeshKind.Sphere, 64)]
    [InlineData(MeshKind.Cylinder, 32)]
    [InlineData(MeshKind.Cone, 16)]
    [InlineData(MeshKind.Plane, 2)]
    [InlineData(MeshKind.Capsule, 64)]
    public void Primitives_are_low_poly_and_face_outwards(MeshKind kind, int triangles)
    {
        Vector3[] mesh = PrimitiveMeshes.Build(kind);

        Assert.Equal(triangles * 3, mesh.Length);
        // A point behind every face. The plane encloses nothing, so a point below it makes
        // "outwards" mean up.
        Vector3 inside = kind == MeshKind.Cone ? new Vector3(0, 0.3f, 0) : kind == MeshKind.Plane ? new Vector3(0, -1, 0) : Vector3.Zero;
        for (int i = 0; i < mesh.Length; i += 3)
        {
            // The cross product follows the winding, so a triangle with two corners swapped gives
            // a negative dot product below.
            Vector3 normal = Vector3.Cross(mesh[i + 1] - mesh[i], mesh[i + 2] - mesh[i]);
            Vector3 centroid = (mesh[i] + mesh[i + 1] + mesh[i + 2]) / 3f;
            Assert.True(Vector3.Dot(normal, centroid - inside) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
    }
}
