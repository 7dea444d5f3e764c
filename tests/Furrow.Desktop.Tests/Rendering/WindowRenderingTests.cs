using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Tests.Window;
using Furrow.Desktop.Window;
using Raylib_cs;
using EngineColor = Furrow.Engine.Mathematics.Color;

namespace Furrow.Desktop.Tests.Rendering;

// Raylib has one window per process, so every window test lives in this one class (run in sequence).
public class WindowRenderingTests
{
    [Fact]
    public void Scene_and_ui_draw_the_expected_pixels_and_capture_to_a_nested_folder()
    {
        using var window = TestWindow.Open(200, 300, "render test");
        string shot = window.ShotPath("nested", "frame.png");
        using (var scene = new SceneRenderer(512))
        using (var ui = new UiRenderer())
        {
            var list = new RenderList();
            list.SkyColor = new Vector3(0.2f, 0.4f, 0.8f);
            list.Fog = new FogSettings { Color = list.SkyColor, Start = 0, End = 0 };
            list.Camera = RenderCamera.LookAt(new Vector3(0, 0, 4), Vector3.Zero, 40f);
            MeshHandle wedge = scene.RegisterMesh([new(-1, -1, 0), new(1, -1, 0), new(0, 1, 0)], [0, 1, 2]);
            list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(1.2f), new Vector4(1, 0, 0, 1));
            list.Add(wedge, Matrix4x4.CreateTranslation(0, 1.6f, -3), new Vector4(0, 1, 0, 1), castsShadow: false);

            var uiList = new UiDrawList();
            uiList.AddRect(new Vector2(0, 280), new Vector2(200, 20), new Vector4(1, 1, 1, 1));
            uiList.AddText("Hi <sprite=0>", new Vector2(0, 0), new Vector2(200, 40), 30, new Vector4(1, 1, 0, 1),
                outlineColor: new Vector4(0, 0, 0, 1), outlineWidth: 2);
            Vector2 measured = ui.MeasureText("Hi <sprite=0>", 30);

            Raylib.BeginDrawing();
            scene.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            ui.Draw(uiList);
            Assert.True(ScreenCapture.Save(shot));
            Raylib.EndDrawing();

            Assert.True(measured.X > 30 * 1.05f && measured.X < 200, $"measured width {measured.X}");
            Assert.Equal(2, scene.VisibleItems);
            Assert.True(scene.ShadowMapRendered);
            Assert.Equal(1, scene.ShadowCasters); // the wedge does not cast
            Assert.Equal(2, scene.DrawCalls); // one batch draw for the shadow map, one for the camera pass
        }

        Image image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(200, image.Width);
            Color center = Raylib.GetImageColor(image, 100, 150);
            Color corner = Raylib.GetImageColor(image, 5, 200);
            Color bar = Raylib.GetImageColor(image, 100, 290);
            Color wedge = Raylib.GetImageColor(image, 100, 50);
            Assert.True(center.R > 120 && center.G < 60 && center.B < 60, $"lit red cube expected at the centre, got {center}");
            Assert.True(Math.Abs(corner.R - 51) <= 2 && Math.Abs(corner.G - 102) <= 2 && Math.Abs(corner.B - 204) <= 2, $"sky expected, got {corner}");
            Assert.Equal(new Color(255, 255, 255, 255), bar);
            Assert.True(wedge.G > 120 && wedge.R < 60, $"registered green wedge expected above the cube, got {wedge}");
            Assert.True(CountColored(image, 0, 40, c => c.R > 200 && c.G > 200 && c.B < 80) > 20, "yellow text pixels expected");
            Assert.True(CountColored(image, 0, 40, c => c.R < 30 && c.G < 30 && c.B < 30) > 20, "outline pixels expected");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // At half scale the 3D view is drawn at 100×150 and stretched over the 200×300 window; the UI drawn
    // after it keeps its exact pixels and hard edges.
    [Fact]
    public void At_half_render_scale_the_scene_is_stretched_and_the_ui_stays_sharp()
    {
        using var window = TestWindow.Open(200, 300, "render scale test");
        string shot = window.ShotPath("frame.png");
        using (var scene = new SceneRenderer(512))
        using (var ui = new UiRenderer())
        {
            var list = new RenderList { RenderScale = 0.5f };
            list.SkyColor = new Vector3(0.2f, 0.4f, 0.8f);
            list.Fog = new FogSettings { Color = list.SkyColor, Start = 0, End = 0 };
            list.Camera = RenderCamera.LookAt(new Vector3(0, 0, 4), Vector3.Zero, 40f);
            list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(1.2f), new Vector4(1, 0, 0, 1));
            var uiList = new UiDrawList();
            uiList.AddRect(new Vector2(0, 280), new Vector2(200, 20), new Vector4(1, 1, 1, 1));
            uiList.AddRoundedRect(new Vector2(20, 20), new Vector2(160, 40), 20f, new Vector4(0, 1, 0, 1));

            Raylib.BeginDrawing();
            scene.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            ui.Draw(uiList);
            Assert.True(ScreenCapture.Save(shot));
            Raylib.EndDrawing();
            Assert.Equal(3, scene.DrawCalls); // shadow map, camera pass, and the stretch over the window
        }

        Image image = Raylib.LoadImage(shot);
        try
        {
            Color center = Raylib.GetImageColor(image, 100, 150);
            Color corner = Raylib.GetImageColor(image, 5, 200);
            Assert.True(center.R > 120 && center.G < 60 && center.B < 60, $"the cube stretched over the middle, got {center}");
            Assert.True(Math.Abs(corner.R - 51) <= 2 && Math.Abs(corner.G - 102) <= 2 && Math.Abs(corner.B - 204) <= 2, $"sky over the whole window, got {corner}");
            Assert.Equal(new Color(255, 255, 255, 255), Raylib.GetImageColor(image, 100, 280)); // the bar's first row
            Assert.NotEqual(new Color(255, 255, 255, 255), Raylib.GetImageColor(image, 100, 279));
            Assert.Equal(new Color(0, 255, 0, 255), Raylib.GetImageColor(image, 100, 40)); // the pill's middle
            Assert.True(Raylib.GetImageColor(image, 21, 21).G < 200, "the pill's corner is cut round");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The engine scene drawn through the window's collectors: left-handed axes, the engine's primitive
    // sizes, the sun's shadow direction and world-space UI over its object, read back from the pixels.
    [Fact]
    public void Engine_scene_shows_engine_axes_sizes_shadows_and_world_labels()
    {
        const int width = 480, height = 480;
        using var window = TestWindow.Open(width, height, "scene bridge test");
        string shot = window.ShotPath("bridge.png");
        var bridge = new SceneBridgeScene(new Vector2(width, height));
        bridge.Host.Step(2);
        using (var renderer = new SceneRenderer(1024))
        using (var ui = new UiRenderer())
        using (var icons = new IconAtlas(ui))
        {
            var list = new RenderList();
            var uiList = new UiDrawList();
            new SceneCollector(renderer).Collect(bridge.Scene, list, bridge.ScreenSize);
            new UiCollector(icons).Collect(bridge.Scene, uiList, height);
            Raylib.BeginDrawing();
            renderer.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            ui.Draw(uiList);
            Assert.True(ScreenCapture.Save(shot));
            Raylib.EndDrawing();
        }

        Image image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(width, image.Width);
            Color At(Vector3 world, float dx = 0f, float dy = 0f)
            {
                Vector2 p = bridge.Pixel(world);
                return Raylib.GetImageColor(image, (int)MathF.Round(p.X + dx), (int)MathF.Round(p.Y + dy));
            }

            // +X on the right, +Z away from the camera (higher on screen).
            Vector2 red = bridge.Pixel(SceneBridgeScene.RedAt), blue = bridge.Pixel(SceneBridgeScene.BlueAt);
            Assert.True(red.X > width * 0.6f && blue.Y < height * 0.45f, $"projection: red {red}, blue {blue}");
            AssertLike(SceneBridgeScene.Red, At(SceneBridgeScene.RedAt), "red cube at +X");
            AssertLike(SceneBridgeScene.Blue, At(SceneBridgeScene.BlueAt), "blue cube at +Z");

            // Cylinder ×2: diameter 2, height 2 (y 0..2) — on its top near the far rim, not beyond it.
            Vector3 cyl = SceneBridgeScene.CylinderAt;
            AssertLike(SceneBridgeScene.Yellow, At(cyl + new Vector3(0f, 1f, 0.7f)), "cylinder top");
            AssertLike(SceneBridgeScene.Yellow, At(cyl + new Vector3(0.8f, 0f, -0.5f)), "cylinder side");
            AssertNotLike(SceneBridgeScene.Yellow, At(cyl + new Vector3(0f, 1f, 1.4f)), "beyond the cylinder's top");
            AssertNotLike(SceneBridgeScene.Yellow, At(cyl + new Vector3(1.4f, 0f, -0.6f)), "beside the cylinder");

            // Cone ×2: base diameter 2 on the ground (y 0), apex at y 2.
            Vector3 cone = SceneBridgeScene.ConeAt;
            AssertLike(SceneBridgeScene.Orange, At(cone + new Vector3(0f, 0.7f, 0f)), "cone below its apex");
            AssertLike(SceneBridgeScene.Orange, At(cone + new Vector3(0.75f, -0.9f, -0.3f)), "cone near its base");
            AssertNotLike(SceneBridgeScene.Orange, At(cone + new Vector3(0f, 1.35f, 0f)), "above the cone's apex");

            // Capsule ×2: diameter 1, height 2 (y 0..2).
            Vector3 capsule = SceneBridgeScene.CapsuleAt;
            AssertLike(SceneBridgeScene.Purple, At(capsule + new Vector3(0.3f, 0f, 0f)), "capsule body");
            AssertNotLike(SceneBridgeScene.Purple, At(capsule + new Vector3(0.75f, 0f, 0f)), "beside the capsule");
            AssertNotLike(SceneBridgeScene.Purple, At(capsule + new Vector3(0f, 1.4f, 0f)), "above the capsule");

            // The sun shines from +X +Z: the cylinder's shadow lies towards −X −Z, not on its sunny side.
            float shaded = Luma(At(new Vector3(-4.5f, 0f, -1.5f)));
            float open = Luma(At(new Vector3(-4f, 0f, -5f)));
            float sunnySide = Luma(At(new Vector3(-1.2f, 0f, 0.6f)));
            Assert.True(shaded < open * 0.8f, $"shadow expected towards -X -Z: shaded {shaded}, open ground {open}");
            Assert.True(sunnySide > open * 0.9f, $"no shadow expected on the sunny side: {sunnySide}, open ground {open}");

            // The world-space tag is drawn where its position projects: above the red cube.
            AssertLike(SceneBridgeScene.Tag, At(SceneBridgeScene.TagAt), "world-space tag over the red cube");
            Vector2 tag = bridge.Pixel(SceneBridgeScene.TagAt);
            Assert.True(MathF.Abs(tag.X - red.X) < 30f && tag.Y < red.Y, $"tag {tag} should sit over the red cube {red}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The atlas paints an id from the description the scene's icon library gives it, whatever the id
    // says: "icon_coin" described as a blue square is a blue square; an id described nowhere is a badge.
    [Fact]
    public void Icons_are_painted_from_the_descriptions_the_scene_gives()
    {
        const int width = 256, height = 128;
        using var window = TestWindow.Open(width, height, "icons test");
        string shot = window.ShotPath("icons.png");
        var scene = new Furrow.Engine.Scenes.Scene("icons") { ExceptionPolicy = Furrow.Engine.Scenes.ExceptionPolicy.Rethrow };
        var host = new Furrow.Engine.Hosting.HeadlessHost(scene) { BeforeFrame = s => s.Input.SetScreenSize(new Vector2(width, height)) };
        var blue = new EngineColor(0.1f, 0.2f, 0.95f, 1f);
        scene.GetSystem<Furrow.Engine.UI.IconLibrary>().Register("icon_coin",
            [new Furrow.Engine.UI.IconShape { Shape = Furrow.Engine.UI.IconShapeKind.Rect, Points = [Vector2.Zero], Size = new Vector2(128f, 128f), Color = blue }]);
        var canvas = UiFactory.ScreenCanvas(scene, "Canvas");
        UiFactory.Icon(UiFactory.Element(canvas.Transform, "Described", Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero), "icon_coin");
        UiFactory.Icon(UiFactory.Element(canvas.Transform, "Unknown", new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero), "icon_weat");
        host.Step(2);
        using (var ui = new UiRenderer())
        using (var icons = new IconAtlas(ui))
        {
            var uiList = new UiDrawList();
            new UiCollector(icons).Collect(scene, uiList, height);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            ui.Draw(uiList);
            Assert.True(ScreenCapture.Save(shot));
            Raylib.EndDrawing();
        }

        Image image = Raylib.LoadImage(shot);
        try
        {
            AssertLike(blue, Raylib.GetImageColor(image, 64, 64), "the described icon");
            AssertLike(new EngineColor(1f, 0.965f, 0.878f, 1f), Raylib.GetImageColor(image, 154, 64), "the badge of an undescribed id");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // See-through items blend over the opaque scene, the far one first whatever the list order.
    [Fact]
    public void See_through_items_blend_far_to_near_over_opaque_ones()
    {
        using var window = TestWindow.Open(160, 160, "blend test");
        using var scene = new SceneRenderer(256);
        var list = new RenderList();
        list.Fog = new FogSettings { Color = list.SkyColor, Start = 0, End = 0 };
        list.Camera = RenderCamera.LookAt(new Vector3(0, 0, 6), Vector3.Zero, 40f);
        list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(0.6f, 0.6f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, 1), new Vector4(0, 0, 1, 0.5f));
        list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(3f, 3f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, -3), new Vector4(1, 0, 0, 1));
        list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(2f, 2f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, -1), new Vector4(0, 1, 0, 0.5f));
        list.Add(MeshHandle.Cube, Matrix4x4.CreateTranslation(5, 0, 0), new Vector4(1, 1, 1, 0f)); // fully faded: skipped

        Raylib.BeginDrawing();
        scene.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Assert.Equal(3, scene.VisibleItems);
            Color c = Raylib.GetImageColor(image, 80, 80);
            // Far to near: blue is on top (half), green under it (a quarter), red behind both (a quarter).
            Assert.True(c.B > c.G * 1.4f && c.G > 25 && c.R > 25, $"blue over green over red expected at the centre, got {c}");
            Color edge = Raylib.GetImageColor(image, 80, 58); // outside the blue pane, inside the green one
            Assert.True(edge.G > edge.B * 2f && edge.R > 25, $"green over red expected, got {edge}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Shadows of still casters come from a cached map and moving ones are drawn over it each frame. Seen
    // from above with the sun slanting towards +X, each floating cube's shadow lies 2 m to its +X side.
    // A walking cube's shadow follows it while a still cube's stays; a still cube that pops up to full
    // size once ends with its full shadow in the cached map; and every frame matches a map drawn whole.
    [Fact]
    public void Moving_casters_shadows_follow_them_over_the_cached_still_shadows()
    {
        const int size = 240;
        using var window = TestWindow.Open(size, size, "moving shadows test");
        using var layered = new SceneRenderer(512);
        var list = new RenderList();
        list.Fog = new FogSettings { Color = list.SkyColor, Start = 0, End = 0 };
        list.Camera = RenderCamera.LookAt(new Vector3(0, 16, 4), Vector3.Zero, 50f);
        DirectionalLight sun = DirectionalLight.WarmSun;
        sun.Direction = new Vector3(1, -1, 0);
        sun.ShadowCenter = Vector3.Zero;
        sun.ShadowExtent = 8f;
        list.Light = sun;
        Matrix4x4 viewProj = Matrix4x4.CreateLookAt(list.Camera.Position, list.Camera.Target, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(float.DegreesToRadians(50f), 1f, 0.1f, 500f);

        Vector3 still = new(-4, 2, -2), popIn = new(0, 2, -2.5f), walkFrom = new(-4, 2, 2);
        float walked = 0f, popScale = 0.3f;
        void Fill()
        {
            list.Clear();
            list.Add(MeshHandle.Plane, Matrix4x4.CreateScale(30f), new Vector4(0.9f, 0.9f, 0.9f, 1), castsShadow: false);
            list.Add(MeshHandle.Cube, Matrix4x4.CreateTranslation(still), new Vector4(0.8f, 0.2f, 0.2f, 1));
            list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(popScale * 1.6f) * Matrix4x4.CreateTranslation(popIn), new Vector4(0.2f, 0.2f, 0.8f, 1));
            list.Add(MeshHandle.Cube, Matrix4x4.CreateTranslation(walkFrom + new Vector3(walked, 0, 0)), new Vector4(0.2f, 0.8f, 0.2f, 1));
        }
        Image Draw(SceneRenderer renderer)
        {
            Raylib.BeginDrawing();
            renderer.Draw(list, size, size);
            Image image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return image;
        }
        // The ground's brightness where a cube's shadow lands: 2 m to +X of the cube, on the ground.
        float Ground(Image image, Vector3 caster, float dx = 0f, float dz = 0f)
        {
            Vector4 clip = Vector4.Transform(new Vector4(caster.X + caster.Y + dx, 0f, caster.Z + dz, 1f), viewProj);
            int x = (int)MathF.Round(((clip.X / clip.W) * 0.5f + 0.5f) * size);
            int y = (int)MathF.Round((0.5f - ((clip.Y / clip.W) * 0.5f)) * size);
            return Luma(Raylib.GetImageColor(image, x, y));
        }
        // Each frame against a fresh renderer, whose first frame draws every caster into one map.
        void AssertSameAsWhole(Image image, string when)
        {
            using var whole = new SceneRenderer(512);
            Image reference = Draw(whole);
            try
            {
                int differing = 0;
                for (int y = 0; y < size; y += 2)
                {
                    for (int x = 0; x < size; x += 2)
                    {
                        Color a = Raylib.GetImageColor(image, x, y), b = Raylib.GetImageColor(reference, x, y);
                        if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2)
                            differing++;
                    }
                }
                Assert.True(differing == 0, $"{when}: {differing} sampled pixels differ from the map drawn whole");
            }
            finally
            {
                Raylib.UnloadImage(reference);
            }
        }
        void Check(Action<Image> assert, string when)
        {
            Image image = Draw(layered);
            try
            {
                assert(image);
                AssertSameAsWhole(image, when);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        Fill();
        float open = 0f;
        Check(image =>
        {
            Assert.True(layered.StillShadowsRendered);
            Assert.Equal(0, layered.MovingShadowCasters);
            open = Ground(image, still, dz: 2f); // between the still and the walking cube's shadows
            Assert.True(Ground(image, still) < open * 0.8f, $"still cube's shadow: {Ground(image, still)}, open ground {open}");
            Assert.True(Ground(image, walkFrom) < open * 0.8f, $"walking cube's shadow at the start: {Ground(image, walkFrom)}, open {open}");
        }, "first frame");

        // The walk: the first step takes the cube out of the cached map, then only it is redrawn. Over
        // steps 13 to 18 the shadowed area slides as behind a following camera: every caster is drawn in
        // one pass, and the cache, untouched, serves again once the area is back.
        int stillRedraws = 0;
        for (int step = 1; step <= 24; step++)
        {
            walked = step * 0.25f;
            bool sliding = step is >= 13 and <= 18;
            sun.ShadowCenter = sliding ? new Vector3((step - 12) * 0.37f, 0, 0) : Vector3.Zero;
            list.Light = sun;
            Fill();
            if (step % 12 != 0 && step != 16)
            {
                Raylib.BeginDrawing();
                layered.Draw(list, size, size);
                Raylib.EndDrawing();
            }
            else
            {
                Check(image =>
                {
                    Vector3 at = walkFrom + new Vector3(walked, 0, 0);
                    Assert.True(Ground(image, at) < open * 0.8f, $"step {step}: the shadow follows the walking cube: {Ground(image, at)}, open {open}");
                    Assert.True(Ground(image, walkFrom, dx: -0.3f) > open * 0.9f, $"step {step}: no shadow left where it started: {Ground(image, walkFrom, dx: -0.3f)}");
                    Assert.True(Ground(image, still) < open * 0.8f, $"step {step}: the still cube keeps its shadow: {Ground(image, still)}");
                }, $"walk step {step}");
            }
            Assert.Equal(1, layered.MovingShadowCasters);
            Assert.True(layered.ShadowMapRendered);
            if (sliding)
                Assert.False(layered.StillShadowsRendered, $"step {step}: while the area slides the cache is not redrawn");
            stillRedraws += layered.StillShadowsRendered ? 1 : 0;
        }
        Assert.Equal(1, stillRedraws);

        // The pop-in: the small cube grows to full size over a few frames, then stands; once settled it
        // joins the cached map (one redraw) and nothing is drawn into the maps while all stands still.
        int settledAt = -1;
        for (int frame = 1; frame <= 120; frame++)
        {
            popScale = MathF.Min(1f, 0.3f + (frame * 0.1f));
            Fill();
            Raylib.BeginDrawing();
            layered.Draw(list, size, size);
            Raylib.EndDrawing();
            if (settledAt < 0 && layered.MovingShadowCasters == 0)
            {
                settledAt = frame;
                Assert.True(layered.StillShadowsRendered, "the settled casters are drawn into the cached map");
            }
        }
        Assert.True(settledAt > 0, "the pop-in and the walker settle into the cached map");
        Check(image =>
        {
            Assert.False(layered.ShadowMapRendered, "a still scene reuses its map");
            // The full-size cube (1.6 m) shadows ground the small one (0.48 m) did not reach.
            Assert.True(Ground(image, popIn, dx: 0.6f, dz: 0.6f) < open * 0.8f, $"the popped-in cube's full shadow: {Ground(image, popIn, dx: 0.6f, dz: 0.6f)}, open {open}");
            Assert.True(Ground(image, walkFrom + new Vector3(walked, 0, 0)) < open * 0.8f, "the walker's shadow where it stopped");
            Assert.True(Ground(image, walkFrom, dx: -0.3f) > open * 0.9f, "no shadow where the walker started");
        }, "all settled");
    }

    // Same hue family: lighting scales a colour, so compare the channels relative to the brightest one.
    private static bool IsLike(EngineColor expected, Color actual)
    {
        // The expected colour runs from 0 to 1 and the pixel from 0 to 255; dividing each by its
        // own brightest channel removes both that difference and the lighting. An expected (0.1,
        // 0.2, 0.95) and a half-lit pixel (13, 26, 121) both come to about (0.11, 0.21, 1). The
        // expected colour needs a channel above zero, since its brightest one is a divisor.
        Vector3 e = new(expected.R, expected.G, expected.B), a = new(actual.R, actual.G, actual.B);
        float em = MathF.Max(e.X, MathF.Max(e.Y, e.Z)), am = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        // So dark a pixel has no reliable hue, and a black one would divide by zero. It is like no
        // colour, so AssertNotLike accepts it.
        if (am < 20f)
            return false;
        Vector3 d = (e / em) - (a / am);
        // The channel that differs most decides; one wrong channel cannot be balanced by two good
        // ones.
        return MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) < 0.28f;
    }

    // One renderer draws a farm frame after frame, copying unchanged items' triangles and leaving out
    // slivers; each frame is drawn again by a new renderer that builds everything anew and keeps every
    // sliver. Items move, change colour and mesh, turn see-through, vanish, come back and are destroyed:
    // the two pictures must be the same to the last pixel, shadows included.
    [Fact]
    public void Cached_and_sliver_free_batches_draw_the_same_pixels_as_a_full_one()
    {
        const int width = 270, height = 480;
        using var window = TestWindow.Open(width, height, "batch cache test");
        using var cached = new SceneRenderer(512);
        var list = new RenderList();
        list.Fog = new FogSettings { Color = list.SkyColor, Start = 30f, End = 80f };
        list.Camera = RenderCamera.LookAt(new Vector3(2, 38, -26), new Vector3(2, 0, 4), 50f);
        DirectionalLight sun = DirectionalLight.WarmSun;
        sun.ShadowCenter = new Vector3(2, 0, 4);
        sun.ShadowExtent = 30f;
        list.Light = sun;
        var items = new List<RenderItem>();
        void Add(MeshHandle mesh, Matrix4x4 world, Vector4 color, bool shadow = true) =>
            items.Add(new RenderItem { Mesh = mesh, World = world, Color = color, CastsShadow = shadow });
        Add(MeshHandle.Plane, Matrix4x4.CreateScale(60f), new Vector4(0.45f, 0.75f, 0.3f, 1), shadow: false);
        for (int i = 0; i < 60; i++)
        {
            // Walkers and crops: small parts, many of them a pixel or two across at this distance.
            var at = new Vector3((i % 10 * 2.2f) - 9f, 0.4f, (i / 10 * 3f) - 4f);
            MeshHandle mesh = (i % 4) switch { 0 => MeshHandle.Cube, 1 => MeshHandle.Sphere, 2 => MeshHandle.Capsule, _ => MeshHandle.Cone };
            Add(mesh, Matrix4x4.CreateScale(0.1f + (0.05f * (i % 7))) * Matrix4x4.CreateTranslation(at), new Vector4(0.3f + (0.01f * i), 0.4f, 0.8f - (0.01f * i), 1));
        }
        Add(MeshHandle.Cube, Matrix4x4.CreateScale(3f, 0.2f, 3f) * Matrix4x4.CreateTranslation(0, 0.1f, 8), new Vector4(0.9f, 0.9f, 1f, 0.5f));

        Color[] Draw(SceneRenderer renderer)
        {
            list.Clear();
            foreach (RenderItem item in items)
                list.Add(item.Mesh, item.World, item.Color, item.CastsShadow);
            Raylib.BeginDrawing();
            renderer.Draw(list, width, height);
            Image image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var pixels = new Color[width * height];
                for (int p = 0; p < pixels.Length; p++)
                    pixels[p] = Raylib.GetImageColor(image, p % width, p / width);
                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        void Edit(int slot, Func<RenderItem, RenderItem> edit) => items[slot] = edit(items[slot]);

        int slivers = 0, partial = 0;
        for (int frame = 0; frame < 14; frame++)
        {
            // Walkers walk, a crop grows, and one change of another kind each frame.
            for (int w = 1; w <= 8; w++)
                Edit(w, r => r with { World = r.World * Matrix4x4.CreateTranslation(0.13f, 0, 0.07f) });
            Edit(20, r => r with { World = Matrix4x4.CreateScale(0.1f + (0.05f * frame)) * Matrix4x4.CreateTranslation(r.World.Translation) });
            switch (frame)
            {
                case 2: Edit(30, r => r with { Color = new Vector4(0.9f, 0.2f, 0.1f, 1) }); break;
                case 3: Edit(31, r => r with { Mesh = MeshHandle.Cylinder }); break;
                case 4: Edit(32, r => r with { Color = r.Color with { W = 0f } }); break; // hidden
                case 5: Edit(33, r => r with { Color = r.Color with { W = 0.5f } }); break; // see-through
                case 6: Edit(32, r => r with { Color = r.Color with { W = 1f } }); break; // shown again
                case 7: items[12] = items[^1]; items.RemoveAt(items.Count - 1); break; // destroyed: the last takes its slot
                case 8: items.RemoveRange(items.Count - 5, 5); break;
                case 9: Edit(40, r => r with { CastsShadow = false }); break;
                case 10: list.Camera = RenderCamera.LookAt(new Vector3(3, 36, -25), new Vector3(2.5f, 0, 4), 50f); break;
                case 11: Add(MeshHandle.Sphere, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(1, 2, 1), new Vector4(1, 1, 0, 1)); break;
            }
            Color[] picture = Draw(cached);
            slivers += cached.SliverTriangles;
            partial += frame > 0 && cached.TransformedItems < cached.VisibleItems + cached.ShadowCasters ? 1 : 0;
            using var whole = new SceneRenderer(512) { LeaveOutSlivers = false };
            Color[] reference = Draw(whole);
            int differing = 0;
            for (int p = 0; p < picture.Length; p++)
            {
                if (picture[p].R != reference[p].R || picture[p].G != reference[p].G || picture[p].B != reference[p].B)
                    differing++;
            }
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a batch built anew with every sliver");
        }
        Assert.True(slivers > 0, "the far small parts have triangles between pixel centres");
        Assert.True(partial >= 10, $"most frames copy the unchanged items' triangles ({partial} did)");
    }

    // The bench's plain path (one DrawMesh call per item and per caster) must draw the same picture as the
    // batch, or the speed-up it measures compares different work: the same sun, shadow, fog and flat faces.
    [Fact]
    public void Drawn_one_call_per_item_the_scene_looks_as_batched()
    {
        using var window = TestWindow.Open(200, 300, "per-item test");
        using var scene = new SceneRenderer(512);
        var list = new RenderList();
        list.SkyColor = new Vector3(0.2f, 0.4f, 0.8f);
        list.Fog = new FogSettings { Color = list.SkyColor, Start = 6, End = 30 };
        list.Camera = RenderCamera.LookAt(new Vector3(0, 5, 7), Vector3.Zero, 45f);
        DirectionalLight sun = DirectionalLight.WarmSun;
        sun.ShadowCenter = Vector3.Zero;
        sun.ShadowExtent = 6f;
        list.Light = sun;
        list.Add(MeshHandle.Plane, Matrix4x4.CreateScale(12f), new Vector4(0.4f, 0.7f, 0.3f, 1), castsShadow: false);
        list.Add(MeshHandle.Cube, Matrix4x4.CreateTranslation(-1f, 0.5f, 0f), new Vector4(0.9f, 0.2f, 0.2f, 1));
        list.Add(MeshHandle.Sphere, Matrix4x4.CreateScale(1.4f) * Matrix4x4.CreateTranslation(1.2f, 0.7f, 0.5f), new Vector4(0.2f, 0.3f, 0.9f, 1));
        list.Add(MeshHandle.Cube, Matrix4x4.CreateScale(1.5f, 1.5f, 0.1f) * Matrix4x4.CreateTranslation(0f, 1f, 2f), new Vector4(1f, 1f, 1f, 0.4f));

        byte[] batched = Draw(scene, list);
        int batchCalls = scene.DrawCalls;
        scene.DrawsPerItem = true;
        byte[] perItem = Draw(scene, list);
        int perItemCalls = scene.DrawCalls;
        scene.DrawsPerItem = false;
        byte[] again = Draw(scene, list);

        Assert.Equal(3, batchCalls); // the shadow map, the opaque items, the see-through pane
        Assert.True(perItemCalls >= 2 + 4, $"one call per caster and per item expected, got {perItemCalls}");
        // Lit in the vertex shader instead of packed per face on the CPU: a shade apart at most, and
        // the triangles' edges rasterised alike.
        int differing = 0, far = 0;
        for (int i = 0; i < batched.Length; i += 4)
        {
            int delta = Math.Max(Math.Abs(batched[i] - perItem[i]), Math.Max(Math.Abs(batched[i + 1] - perItem[i + 1]), Math.Abs(batched[i + 2] - perItem[i + 2])));
            differing += delta > 3 ? 1 : 0;
            far += delta > 40 ? 1 : 0;
        }
        Assert.True(differing < batched.Length / 4 / 100, $"{differing} pixels differ by more than 3 between the batch and the per-item path");
        Assert.True(far < 60, $"{far} pixels differ by more than 40 (an item or a shadow missing)");
        Assert.True(batched.AsSpan().SequenceEqual(again), "back to the batch, the picture is the batch's again");
    }

    private static byte[] Draw(SceneRenderer scene, RenderList list)
    {
        Raylib.BeginDrawing();
        scene.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Image image = Raylib.LoadImageFromScreen();
        byte[] pixels = new byte[image.Width * image.Height * 4];
        for (int y = 0, i = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++, i += 4)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    private static void AssertLike(EngineColor expected, Color actual, string what) =>
        Assert.True(IsLike(expected, actual), $"{what}: expected a shade of {expected}, got {actual}");

    private static void AssertNotLike(EngineColor expected, Color actual, string what) =>
        Assert.False(IsLike(expected, actual), $"{what}: expected no shade of {expected}, got {actual}");

    /// <summary>
    /// The weights add up to 1, so the result keeps the range of 0 to 255, with green counting
    /// most.
    /// </summary>
    private static float Luma(Color c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);

    /// <summary>
    /// Counts matching pixels over the full width, from row top up to but not including row bottom;
    /// both must lie within the image.
    /// </summary>
    private static int CountColored(Image image, int top, int bottom, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (match(Raylib.GetImageColor(image, x, y)))
                    n++;
            }
        }
        return n;
    }
}
