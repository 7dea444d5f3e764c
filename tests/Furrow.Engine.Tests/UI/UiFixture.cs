/*
 * Sets up the scene, canvas and headless host that the UI tests share. Pointer helpers only store
 * mouse or touch state and then step the host; its BeforeFrame callback passes that state to the
 * scene's input ahead of the frame. A test therefore acts through a helper, or steps the host
 * itself, before it reads Commands or click results.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

/// <summary>A scene with one scaled screen canvas, a headless host and pointer helpers.</summary>
internal sealed class UiFixture
{
    private readonly List<Touch> m_touches = [];
    private Vector2 m_mouse;
    private bool m_mouseDown;

    public UiFixture(float width = 1080f, float height = 1920f)
    {
        Scene = new Scene("ui-test") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        ScreenSize = new Vector2(width, height);
        Host = new HeadlessHost(Scene)
        {
            BeforeFrame = s =>
            {
                // Sent again for each frame, so a test may change ScreenSize and see it from the
                // next step.
                s.Input.SetScreenSize(ScreenSize);
                s.Input.SetMouse(m_mouse, m_mouseDown);
                foreach (var t in m_touches)
                {
                    s.Input.AddTouch(t);
                }

                // Touches are handed over for one frame only, while the mouse position and button
                // persist until a helper changes them. Without the clear, an old touch would be
                // delivered again on the next step.
                m_touches.Clear();
            },
        };
        // Must follow the Scene assignment, since MakeCanvas creates its object there.
        Canvas = MakeCanvas("Canvas", 0);
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Vector2 ScreenSize { get; set; }

    public UiSystem Ui => Scene.GetSystem<UiSystem>();

    public Canvas MakeCanvas(string name, int sortOrder)
    {
        var go = Scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public RectTransform Element(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = Scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A button with a flat image, centred at <paramref name="center"/> canvas units from the canvas centre.</summary>
    public Button MakeButton(string name, Transform parent, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var rt = Element(name, parent, center, size);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        if (clicks is not null)
        {
            // Clicks add the button's name, so several buttons can share one list and show the
            // order of their clicks.
            button.OnClick += () => clicks.Add(name);
        }

        return button;
    }

    /// <summary>Pixel position of a point given in canvas units from the canvas centre (reference resolution).</summary>
    public Vector2 PixelAt(Vector2 fromCenter) => (ScreenSize * 0.5f) + (fromCenter * (ScreenSize.Y / 1920f));

    public void MouseDown(Vector2 pixel)
    {
        m_mouse = pixel;
        m_mouseDown = true;
        Host.Step();
    }

    public void MouseUp(Vector2 pixel)
    {
        m_mouse = pixel;
        m_mouseDown = false;
        Host.Step();
    }

    public void Click(Vector2 pixel)
    {
        // Press and release take a frame each, so a click advances the scene by two frames.
        MouseDown(pixel);
        MouseUp(pixel);
    }

    public void Touch(int finger, Vector2 pixel, TouchPhase phase)
    {
        m_touches.Add(new Touch(finger, pixel, Vector2.Zero, phase));
        Host.Step();
    }

    public List<UiDrawCommand> Commands()
    {
        // A new list per call lets a test keep an earlier frame's commands for comparison.
        var list = new List<UiDrawCommand>();
        Ui.CollectDrawCommands(list);
        return list;
    }
}
