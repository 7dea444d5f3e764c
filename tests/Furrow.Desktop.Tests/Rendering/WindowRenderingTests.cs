using System.Numerics;
using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Tests.Rendering;

// Raylib has one window per process, so every window test lives in this one class (run in sequence).
public class WindowRenderingTests
{
    [Fact]
    public void Scene_and_ui_draw_the_expected_pixels_and_capture_to_a_nested_folder()
    {
        DisplayStatus display = DisplayProbe.Check();
        Assert.True(display.CanOpenWindow, $"window tests run under Xvfb (xvfb-run -a dotnet test): {display.Reason}");

        string folder = Path.Combine(Path.GetTempPath(), "furrow-render-test-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "nested", "frame.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 300, "render test");
        try
        {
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
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(folder, recursive: true);
        }
    }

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
