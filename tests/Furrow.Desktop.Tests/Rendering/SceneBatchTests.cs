using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests.Rendering;

// The batch keeps each item's triangles from the frame before and copies those of unchanged items. Every
// case changes a farm-like scene frame by frame, then compares the batch with one a new batch builds
// from nothing out of the same items: whatever was copied must be what the items are now.
public class SceneBatchTests
{
    private const int Width = 540, Height = 960;

    [Theory]
    [InlineData("moved")]
    [InlineData("recoloured")]
    [InlineData("turned see-through")]
    [InlineData("mesh swapped")]
    [InlineData("hidden")]
    [InlineData("hidden then shown again")]
    [InlineData("destroyed, the last item taking its slot")]
    [InlineData("the last items destroyed")]
    [InlineData("all destroyed, then others added")]
    [InlineData("two objects swap slots")]
    [InlineData("casts no shadow any more")]
    [InlineData("carried far away, to the coarse mesh")]
    [InlineData("growing each frame")]
    [InlineData("everything moves, spread over the workers")]
    [InlineData("camera moved")]
    [InlineData("camera turned away from the shadows and back")]
    [InlineData("sun turned")]
    [InlineData("light's box slides")]
    [InlineData("shadows switched off and on")]
    public void A_changed_item_is_drawn_as_it_is_now_not_as_cached(string change)
    {
        var list = Farm();
        var batch = new SceneBatch();
        batch.Update(list.Items, View(list));
        batch.Update(list.Items, View(list)); // a frame without change: nothing rebuilt

        foreach (Action<RenderList> step in Steps(change))
        {
            step(list);
            batch.Update(list.Items, View(list));
            AssertSameAsFresh(batch, list, change);
        }
    }

    [Fact]
    public void Only_the_items_that_changed_are_transformed_anew()
    {
        var list = Farm();
        var batch = new SceneBatch();
        Assert.True(batch.Update(list.Items, View(list)));
        int all = batch.Transformed;
        Assert.Equal(batch.OpaqueCount + batch.TransparentCount + batch.CasterCount + batch.MovingCount, all);
        Assert.False(batch.Update(list.Items, View(list)));

        // One cube moves: its camera-pass entry and its caster entry are transformed, the rest copied.
        Move(list, 3, new Vector3(0.4f, 0, 0));
        Assert.True(batch.Update(list.Items, View(list)));
        Assert.Equal(2, batch.Transformed);

        // A new colour: the cache compares whole items, so its caster entry is written anew as well.
        Recolour(list, 5, new Vector4(0.1f, 0.9f, 0.1f, 1));
        Assert.True(batch.Update(list.Items, View(list)));
        Assert.Equal(2, batch.Transformed);

        // A new view transforms the camera pass again; the casters, seen from the same sun, are kept.
        list.Camera = RenderCamera.LookAt(new Vector3(1, 30, -20), new Vector3(1, 0, 4), 50f);
        Assert.True(batch.Update(list.Items, View(list)));
        Assert.Equal(batch.OpaqueCount + batch.TransparentCount, batch.Transformed);

        // A turned sun relights every face and turns every caster.
        list.Light = list.Light with { Direction = new Vector3(0.2f, -1f, 0.5f) };
        Assert.True(batch.Update(list.Items, View(list)));
        Assert.Equal(batch.OpaqueCount + batch.TransparentCount + batch.CasterCount + batch.MovingCount, batch.Transformed);
        AssertSameAsFresh(batch, list, "after all the changes");
    }

    [Fact]
    public void Slivers_far_away_are_left_out_and_near_items_keep_every_face()
    {
        var list = Farm();
        var batch = new SceneBatch();
        batch.Update(list.Items, View(list));
        Assert.True(batch.Slivers > 0, "the far crumbs have triangles between pixel centres");

        var keeping = new SceneBatch { LeaveOutSlivers = false };
        keeping.Update(list.Items, View(list));
        Assert.Equal(0, keeping.Slivers);
        Assert.Equal(keeping.Indices.Length, batch.Indices.Length + (3 * batch.Slivers));

        // Close up, a cube fills the view: none of its faces is a sliver.
        var near = new RenderList();
        near.Camera = RenderCamera.LookAt(new Vector3(0, 2, 4), Vector3.Zero, 50f);
        near.Add(MeshHandle.Cube, Matrix4x4.Identity, Vector4.One);
        var close = new SceneBatch();
        close.Update(near.Items, View(near));
        Assert.Equal(0, close.Slivers);
    }

    // Pixel centres sit at half units: a triangle is left out only when its box, widened by a small
    // margin, holds none of them.
    [Theory]
    [InlineData(10.6f, 10.6f, 10.9f, 10.6f, 10.6f, 10.9f, true)] // between the centres of one pixel
    [InlineData(10.4f, 10.4f, 10.9f, 10.4f, 10.4f, 10.9f, false)] // around the centre (10.5, 10.5)
    [InlineData(0f, 20.6f, 100f, 20.6f, 50f, 20.7f, true)] // a long thin sliver between two rows
    [InlineData(0f, 20.4f, 100f, 20.45f, 50f, 20.7f, false)] // the same crossing the row of centres
    [InlineData(10.51f, 3f, 11.49f, 3.2f, 11f, 4f, false)] // 0.01 from centres on both sides: kept
    [InlineData(10.6f, 3f, 11.4f, 3.2f, 11f, 4f, true)] // clear of the centres by more than the margin
    [InlineData(-3.2f, -3.2f, -3.4f, -3.2f, -3.3f, -3.4f, true)] // off the target, between centres
    public void A_triangle_misses_the_centres_only_when_its_box_holds_none(float ax, float ay, float bx, float by, float cx, float cy, bool misses) =>
        Assert.Equal(misses, TriangleEmitter.MissesCentres(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy)));

    private static IEnumerable<Action<RenderList>> Steps(string change) => change switch
    {
        "moved" => [l => Move(l, 3, new Vector3(0.5f, 0, 0)), l => Move(l, 3, new Vector3(0, 0.25f, 0))],
        "recoloured" => [l => Recolour(l, 4, new Vector4(0.9f, 0.8f, 0.1f, 1)), l => Recolour(l, 4, new Vector4(0.9f, 0.8f, 0.2f, 1))],
        "turned see-through" => [l => Recolour(l, 6, new Vector4(0.2f, 0.3f, 0.9f, 0.5f)), l => Recolour(l, 6, new Vector4(0.2f, 0.3f, 0.9f, 1f))],
        "mesh swapped" => [l => Set(l, 7, (ref RenderItem r) => r.Mesh = MeshHandle.Sphere), l => Set(l, 7, (ref RenderItem r) => r.Mesh = MeshHandle.Capsule)],
        "hidden" => [l => Recolour(l, 8, new Vector4(1, 1, 1, 0))],
        "hidden then shown again" => [l => Recolour(l, 8, new Vector4(1, 1, 1, 0)), l => Recolour(l, 8, new Vector4(0.5f, 0.4f, 0.3f, 1))],
        "destroyed, the last item taking its slot" => [l => RemoveAt(l, 5), l => RemoveAt(l, 0)],
        "the last items destroyed" => [l => Truncate(l, l.Count - 7), l => Truncate(l, l.Count - 1)],
        "all destroyed, then others added" => [l => Truncate(l, 0), l => Refill(l, Farm(shift: 1.5f))],
        "two objects swap slots" => [l => SwapSlots(l, 2, 9)],
        "casts no shadow any more" => [l => Set(l, 3, (ref RenderItem r) => r.CastsShadow = false), l => Set(l, 3, (ref RenderItem r) => r.CastsShadow = true)],
        "carried far away, to the coarse mesh" => [l => Move(l, 10, new Vector3(0, 0, 60)), l => Move(l, 10, new Vector3(0, 0, -60))],
        "growing each frame" => Enumerable.Range(1, 5).Select(k => (Action<RenderList>)(l => Set(l, 11, (ref RenderItem r) => r.World = Matrix4x4.CreateScale(0.2f * k) * Matrix4x4.CreateTranslation(r.World.Translation)))),
        "everything moves, spread over the workers" => Enumerable.Range(1, 3).Select(k => (Action<RenderList>)(l =>
        {
            for (int i = 1; i < l.Count; i++)
                Move(l, i, new Vector3(0.05f * k, 0, 0.03f * i));
        })),
        "camera moved" => [l => l.Camera = RenderCamera.LookAt(new Vector3(3, 30, -22), new Vector3(2, 0, 4), 50f)],
        "camera turned away from the shadows and back" =>
        [
            l => l.Camera = RenderCamera.LookAt(new Vector3(200, 38, -26), new Vector3(200, 0, 4), 50f),
            l => l.Camera = RenderCamera.LookAt(new Vector3(2, 38, -26), new Vector3(2, 0, 4), 50f),
        ],
        "sun turned" => [l => l.Light = l.Light with { Direction = new Vector3(0.3f, -1f, -0.6f) }],
        "light's box slides" => [l => l.Light = l.Light with { ShadowCenter = new Vector3(2.7f, 0, 3.1f) }],
        "shadows switched off and on" => [l => l.ShadowsEnabled = false, l => Move(l, 3, new Vector3(0.2f, 0, 0)), l => l.ShadowsEnabled = true],
        _ => throw new ArgumentOutOfRangeException(nameof(change), change, "no such change"),
    };

    // Ground tiles, crops, cubes and spheres at several distances, a few see-through panes and crumbs far
    // enough to be slivers, seen from high up as in the game.
    private static RenderList Farm(float shift = 0f)
    {
        var list = new RenderList(64);
        list.Camera = RenderCamera.LookAt(new Vector3(2, 38, -26), new Vector3(2, 0, 4), 50f);
        DirectionalLight sun = DirectionalLight.WarmSun;
        sun.ShadowCenter = new Vector3(2, 0, 4);
        sun.ShadowExtent = 30f;
        list.Light = sun;
        list.Add(MeshHandle.Plane, Matrix4x4.CreateScale(40f), new Vector4(0.4f, 0.7f, 0.3f, 1), castsShadow: false);
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3((i % 4 * 3f) - 4f + shift, 0.5f, (i / 4 * 4f) - 2f);
            MeshHandle mesh = (i % 3) switch { 0 => MeshHandle.Cube, 1 => MeshHandle.Sphere, _ => MeshHandle.Cylinder };
            list.Add(mesh, Matrix4x4.CreateScale(0.8f + (0.1f * i)) * Matrix4x4.CreateRotationY(i * 0.4f) * Matrix4x4.CreateTranslation(at), new Vector4(0.2f + (i * 0.05f), 0.5f, 0.7f - (i * 0.04f), 1));
        }
        for (int i = 0; i < 3; i++)
            list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(1.5f, 1.5f, 0.1f) * Matrix4x4.CreateTranslation(i * 2f, 1f, 6f), new Vector4(0.9f, 0.9f, 1f, 0.4f + (i * 0.1f)));
        for (int i = 0; i < 40; i++)
            list.Add(MeshHandle.Sphere, Matrix4x4.CreateScale(0.05f + (0.01f * (i % 5))) * Matrix4x4.CreateTranslation((i % 10) - 5f, 0.3f, 20f + (i / 10)), new Vector4(0.9f, 0.8f, 0.3f, 1));
        return list;
    }

    private static BatchView View(RenderList list) => BatchView.Of(list, Width, Height, 1024, multisampled: false);

    private delegate void Edit(ref RenderItem item);

    private static void Set(RenderList list, int slot, Edit edit)
    {
        RenderItem[] items = list.Items.ToArray();
        edit(ref items[slot]);
        Refill(list, items);
    }

    private static void Move(RenderList list, int slot, Vector3 by) => Set(list, slot, (ref RenderItem r) => r.World *= Matrix4x4.CreateTranslation(by));

    private static void Recolour(RenderList list, int slot, Vector4 color) => Set(list, slot, (ref RenderItem r) => r.Color = color);

    // As the scene's registry does: the last renderer takes the removed one's place.
    private static void RemoveAt(RenderList list, int slot)
    {
        var items = list.Items.ToArray().ToList();
        items[slot] = items[^1];
        items.RemoveAt(items.Count - 1);
        Refill(list, [.. items]);
    }

    private static void Truncate(RenderList list, int count) => Refill(list, list.Items[..count].ToArray());

    private static void SwapSlots(RenderList list, int a, int b)
    {
        RenderItem[] items = list.Items.ToArray();
        (items[a], items[b]) = (items[b], items[a]);
        Refill(list, items);
    }

    private static void Refill(RenderList list, RenderList from) => Refill(list, from.Items.ToArray());

    private static void Refill(RenderList list, RenderItem[] items)
    {
        list.Clear();
        foreach (RenderItem item in items)
            list.Add(item.Mesh, item.World, item.Color, item.CastsShadow);
    }

    // The camera pass must match vertex for vertex (its order is the draw order); casters may sit in the
    // other layer (a new batch has no history, so all stand still), so their triangles are compared as a set.
    private static void AssertSameAsFresh(SceneBatch batch, RenderList list, string when)
    {
        var fresh = new SceneBatch();
        fresh.Update(list.Items, View(list));
        Assert.Equal(fresh.OpaqueCount, batch.OpaqueCount);
        Assert.Equal(fresh.TransparentCount, batch.TransparentCount);
        Assert.Equal(fresh.CasterCount + fresh.MovingCount, batch.CasterCount + batch.MovingCount);
        Assert.Equal(fresh.Vertices.Length, batch.Vertices.Length);
        Assert.Equal(fresh.Indices.Length, batch.Indices.Length);
        Assert.True(Bytes(Resolved(fresh, fresh.OpaqueFirst, fresh.OpaqueIndices)).SequenceEqual(Bytes(Resolved(batch, batch.OpaqueFirst, batch.OpaqueIndices))),
            $"{when}: opaque triangles differ from a batch built anew");
        Assert.True(Bytes(Resolved(fresh, fresh.TransparentFirst, fresh.TransparentIndices)).SequenceEqual(Bytes(Resolved(batch, batch.TransparentFirst, batch.TransparentIndices))),
            $"{when}: see-through triangles differ from a batch built anew");
        Assert.Equal(Casters(fresh), Casters(batch));
    }

    private static ReadOnlySpan<byte> Bytes(BatchVertex[] vertices) => MemoryMarshal.AsBytes(vertices.AsSpan());

    // The vertices a range of indices draws, in draw order: what the GL sees, whatever the indices' numbers.
    private static BatchVertex[] Resolved(SceneBatch batch, int first, int count)
    {
        ReadOnlySpan<uint> indices = batch.Indices.Slice(first, count);
        var vertices = new BatchVertex[count];
        for (int k = 0; k < count; k++)
            vertices[k] = batch.Vertices[(int)indices[k]];
        return vertices;
    }

    private static List<string> Casters(SceneBatch batch)
    {
        BatchVertex[] casters = Resolved(batch, batch.StillFirst, batch.StillIndices + batch.MovingIndices);
        var triangles = new List<string>();
        for (int t = 0; t + 2 < casters.Length; t += 3)
            triangles.Add($"{casters[t].Position}{casters[t + 1].Position}{casters[t + 2].Position}");
        triangles.Sort(StringComparer.Ordinal);
        return triangles;
    }
}
