using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine.Time;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// Plays the game in a window: each frame feeds the input, runs the scene, draws the 3D view and the
/// UI, then closes the frame. F11 toggles full screen, F12 saves a screenshot into the data folder.
/// Closing the window takes the normal quit path, so the save is flushed.
/// </summary>
public static class WindowRunner
{
    /// <summary>Plays until the window closes, the game quits or the frame limit; the display must have been checked.</summary>
    public static int Run(GameSession session, GameOptions options)
    {
        var scene = session.Scene;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Furrow");
        Raylib.SetExitKey(KeyboardKey.Null);
        // The game's own setting may ask for full screen too; the loop follows whatever it wants.
        scene.Application.Fullscreen |= options.Fullscreen;
        var fullscreen = false;

        var renderer = new SceneRenderer();
        var ui = new UiRenderer(warn: scene.Log.Warning);
        var icons = new IconAtlas(ui);
        var sceneCollector = new SceneCollector(renderer);
        var uiCollector = new UiCollector(icons);
        var renderList = new RenderList(4096);
        var uiList = new UiDrawList();
        var targetFps = 0;
        var frames = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !scene.Application.QuitRequested && (options.Frames is not { } limit || frames < limit))
            {
                var wanted = scene.Application.TargetFrameRate > 0 ? scene.Application.TargetFrameRate : 60;
                if (wanted != targetFps)
                {
                    targetFps = wanted;
                    Raylib.SetTargetFPS(targetFps);
                }

                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                scene.MakeCurrent();
                scene.Input.BeginFrame();
                InputBridge.Feed(scene.Input, width, height);
                var dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
                scene.Tick(dt);

                sceneCollector.Collect(scene, renderList, new Vector2(width, height));
                uiCollector.Collect(scene, uiList, height);
                Raylib.BeginDrawing();
                renderer.Draw(renderList, width, height);
                ui.Draw(uiList);
                frames++;
                var last = options.Frames is { } l && frames >= l;
                if (last && options.ScreenshotPath is { } shot)
                {
                    Save(scene, shot);
                }

                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    Save(scene, Path.Combine(session.DataFolder, "screenshot-" + WallClock.FileStamp() + ".png"));
                }

                Raylib.EndDrawing();
                scene.EndFrame();

                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    scene.Application.Fullscreen = !scene.Application.Fullscreen;
                }

                if (scene.Application.Fullscreen != fullscreen)
                {
                    fullscreen = scene.Application.Fullscreen;
                    Raylib.ToggleBorderlessWindowed();
                }
            }

            session.Shutdown();
        }
        finally
        {
            icons.Dispose();
            ui.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static void Save(Furrow.Engine.Scenes.Scene scene, string path)
    {
        if (ScreenCapture.Save(path))
        {
            scene.Log.Debug("Screenshot saved to " + Path.GetFullPath(path));
        }
        else
        {
            scene.Log.Error("Screenshot could not be saved to " + Path.GetFullPath(path));
        }
    }
}
