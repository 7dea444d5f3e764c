using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// The UI system's pointer routing, once a frame in early update after the layout: the mouse's left
/// button and every touch go down, up and click to the topmost graphic that catches them
/// (<see cref="UiSystem.Raycast"/>). The event goes to the nearest enabled handler on that graphic's object
/// or its parents, if their canvas groups are interactable; a hit without a handler is swallowed. Up goes
/// to the handler the pointer went down on; click needs down and up on the same click handler.
/// </summary>
internal sealed class PointerRouter(UiSystem ui)
{
    private readonly List<PointerState> m_pointers = [];
    private int m_frame;

    /// <summary>Whether any pointer was ever seen (a pressed one must still be released).</summary>
    public bool HasPointers => m_pointers.Count > 0;

    /// <summary>Starts a frame: pointers not routed in it count as not over the UI.</summary>
    public void NextFrame() => m_frame++;

    /// <summary>Whether the pointer is over a graphic that catches it, as routed this frame.</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        foreach (var p in m_pointers)
        {
            if (p.Id == pointerId)
            {
                return p.Frame == m_frame && p.IsOver;
            }
        }

        return false;
    }

    /// <summary>Routes this frame's mouse button and touches.</summary>
    public void Route()
    {
        var input = ui.Scene.Input;
        var mouse = GetPointer(UiSystem.MousePointerId);
        var mousePos = input.MousePosition;
        mouse.Frame = m_frame;
        mouse.IsOver = ui.Raycast(mousePos) is not null;
        // A press and a release may both fall inside one frame (a quick tap): the release of an earlier
        // press comes first, then this frame's press, then its release when the button is up again.
        var held = input.GetMouseButton(0);
        var released = input.GetMouseButtonUp(0);
        if (released && mouse.Pressed)
        {
            Up(mouse, mousePos, true);
        }

        if (input.GetMouseButtonDown(0))
        {
            Down(mouse, mousePos);
        }

        if (!held && mouse.Pressed)
        {
            Up(mouse, mousePos, released);
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var p = GetPointer(touch.FingerId);
            p.Frame = m_frame;
            p.IsOver = ui.Raycast(touch.Position) is not null;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (p.Pressed)
                    {
                        Up(p, p.LastPosition, false);
                    }

                    Down(p, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Up(p, touch.Position, true);
                    break;
                case TouchPhase.Canceled:
                    Up(p, touch.Position, false);
                    break;
                default:
                    break;
            }

            p.LastPosition = touch.Position;
        }

        // A finger that vanished without ending is cancelled: its element must not stay pressed.
        foreach (var p in m_pointers)
        {
            if (p.Id != UiSystem.MousePointerId && p.Pressed && p.Frame != m_frame)
            {
                Up(p, p.LastPosition, false);
            }
        }
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && !c.GameObject.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The nearest object from the hit graphic up to its root canvas with a live handler of the kind, if it may take input.</summary>
    private static GameObject? FindHandler<T>(Graphic? hit)
        where T : class
    {
        if (hit is null)
        {
            return null;
        }

        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && IsLive(c))
                {
                    var rt = go.GetComponent<RectTransform>();

                    // A handler in a non-interactable group swallows the event rather than passing it up.
                    return rt is null || rt.EffectiveInteractable ? go : null;
                }
            }

            if (go.GetComponent<Canvas>() is { } canvas && ReferenceEquals(canvas, hit.RectTransform.Canvas))
            {
                break;
            }
        }

        return null;
    }

    private PointerState GetPointer(int id)
    {
        foreach (var p in m_pointers)
        {
            if (p.Id == id)
            {
                return p;
            }
        }

        var created = new PointerState { Id = id };
        m_pointers.Add(created);
        return created;
    }

    private void Down(PointerState p, Vector2 position)
    {
        var hit = ui.Raycast(position);
        p.Pressed = true;
        p.PressPosition = position;
        p.LastPosition = position;
        p.DownHandler = FindHandler<IPointerDownHandler>(hit);
        p.UpHandler = FindHandler<IPointerUpHandler>(hit);
        p.ClickHandler = FindHandler<IPointerClickHandler>(hit);
        if (p.DownHandler is { } down)
        {
            var e = new PointerEvent(p.Id, position, position, hit);
            Deliver<IPointerDownHandler>(down, static (h, ev) => h.OnPointerDown(ev), e, "OnPointerDown");
        }
    }

    private void Up(PointerState p, Vector2 position, bool mayClick)
    {
        if (!p.Pressed)
        {
            return;
        }

        var up = p.UpHandler;
        var click = p.ClickHandler;
        var press = p.PressPosition;
        p.Pressed = false;
        p.DownHandler = null;
        p.UpHandler = null;
        p.ClickHandler = null;

        var hit = ui.Raycast(position);
        if (up is { IsDestroyed: false })
        {
            Deliver<IPointerUpHandler>(up, static (h, ev) => h.OnPointerUp(ev), new PointerEvent(p.Id, position, press, hit), "OnPointerUp");
        }

        if (mayClick && click is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
        {
            Deliver<IPointerClickHandler>(click, static (h, ev) => h.OnPointerClick(ev), new PointerEvent(p.Id, position, press, hit), "OnPointerClick");
        }
    }

    /// <summary>Calls every live handler of the kind on the object, in component order.</summary>
    private void Deliver<T>(GameObject target, Action<T, PointerEvent> call, PointerEvent e, string what)
        where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !IsLive(c))
            {
                continue;
            }

            try
            {
                call(handler, e);
            }
            catch (Exception ex) when (ui.Scene.ExceptionPolicy == ExceptionPolicy.Log)
            {
                ui.Scene.Log.Error($"Exception in {c.GetType().Name}.{what} on '{target.Name}': {ex}");
            }
        }
    }

    private sealed class PointerState
    {
        public int Id { get; init; }

        public int Frame { get; set; }

        public bool IsOver { get; set; }

        public bool Pressed { get; set; }

        public Vector2 PressPosition { get; set; }

        public Vector2 LastPosition { get; set; }

        public GameObject? DownHandler { get; set; }

        public GameObject? UpHandler { get; set; }

        public GameObject? ClickHandler { get; set; }
    }
}
