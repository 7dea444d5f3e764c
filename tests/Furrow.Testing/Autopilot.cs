using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Testing;

/// <summary>
/// Plays the game the way a person does, only through the pointer: taps, virtual-stick drags and
/// presses on the HUD. A <see cref="Scenario"/> makes it: the autopilot runs frames with <c>step</c>, and at
/// the start of each the scenario lets it write the input (<see cref="WriteInput"/>). Screen positions are
/// in pixels, origin bottom left.
/// </summary>
public sealed class Autopilot(GameSceneRefs game, Action step, float frameRate = 60f)
{
    /// <summary>Where a drag starts: the middle of the screen, clear of every button.</summary>
    private static readonly Vector2 s_stickOrigin = new(270, 520);

    private readonly List<Vector3> m_corners = [];
    private Vector2 m_pointer = s_stickOrigin;
    private bool m_held;

    public GameSceneRefs Game { get; } = game;

    public Scene Scene => Game.Game.Scene;

    /// <summary>Frames per second of game time the host runs at.</summary>
    public float FrameRate => frameRate;

    public Vector3 PlayerPosition => CharactersManager.In(Scene)?.Player?.Transform.Position ?? Vector3.Zero;

    public int Total(string id) => Game.Inventory.GetCurrency(id);

    /// <summary>Called by the scenario's frame after the input's new frame has begun.</summary>
    internal void WriteInput(InputState input) => input.SetMouse(m_pointer, m_held);

    /// <summary>
    /// Checked every few frames inside every walk and wait: a player who sees something come up (a pop-up
    /// screen) deals with it before going on. It may tap; the drag in progress is taken up again after it.
    /// </summary>
    public Action? Interrupt { get; set; }

    private int m_sinceInterrupt;
    private bool m_interrupting;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Step();
        }
    }

    /// <summary>One frame, giving <see cref="Interrupt"/> its look every 10 frames.</summary>
    private void Step()
    {
        if (Interrupt is not null && !m_interrupting && ++m_sinceInterrupt >= 10)
        {
            m_sinceInterrupt = 0;
            var (pointer, held) = (m_pointer, m_held);
            m_interrupting = true;
            try
            {
                Interrupt();
            }
            finally
            {
                m_interrupting = false;
            }

            if (held && !m_held)
            {
                // Put the finger back on the stick where the drag had it.
                m_pointer = s_stickOrigin;
                m_held = true;
                step();
                m_pointer = pointer;
            }
        }

        step();
    }

    /// <summary>Taps the middle of a UI element: a button, an image, any component of an element with a rect.</summary>
    public void Tap(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Tap(element.GameObject);
    }

    /// <summary>Taps the middle of the UI element at <paramref name="path"/>, from its root object: "UICanvas/RainView/PopUp/LetItRain".</summary>
    public void Tap(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Scene.Find(slash < 0 ? path : path[..slash]);
        var element = slash < 0 ? root : root?.Transform.Find(path[(slash + 1)..])?.GameObject;
        Tap(element ?? throw new InvalidOperationException("no UI element " + path));
    }

    private void Tap(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{element.Name}' is not a UI element: it has no rect");
        Tap(rect.ScreenRect.Center);
    }

    /// <summary>Taps the menu's tap-to-start area, which covers the whole screen: its middle.</summary>
    public void TapToStart() => Tap(Scene.FindFirst<Nerva.UI.TapToStartButton>() ?? throw new InvalidOperationException("no tap-to-start area in the scene"));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false after <paramref name="seconds"/>.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        var frames = (int)(seconds * frameRate);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Presses and releases at a screen point, like a finger.</summary>
    public void Tap(Vector2 pixel)
    {
        if (m_held)
        {
            // Lift the finger off the stick first: moving a held pointer onto a button is a drag, not a press.
            m_held = false;
            Frames(1);
        }

        m_pointer = pixel;
        m_held = true;
        Frames(3);
        m_held = false;
        Frames(2);
        m_pointer = s_stickOrigin;
    }

    /// <summary>Drags the virtual stick toward a point on the ground until the farmer stands there (or <paramref name="stopWhen"/>).</summary>
    public bool WalkTo(Vector3 target, float within = 0.35f, float seconds = 20f, Func<bool>? stopWhen = null)
    {
        m_pointer = s_stickOrigin;
        m_held = true;
        Frames(1);
        var reached = Until(
            () =>
            {
                var d = new Vector2(target.X - PlayerPosition.X, target.Z - PlayerPosition.Z);
                if (d.Length() <= within || (stopWhen?.Invoke() ?? false))
                {
                    return true;
                }

                // Screen up walks away from the camera (+Z), screen right is +X; stay inside the stick's radius.
                m_pointer = s_stickOrigin + (Vector2.Normalize(d) * 45f);
                return false;
            },
            seconds);
        m_pointer = s_stickOrigin;
        m_held = false;
        Frames(2);
        return reached;
    }

    /// <summary>
    /// Walks to <paramref name="target"/> the way a person who knows the farm does: along the shortest way
    /// round fences, stalls and rocks (the walkable surface's path, read to choose the way only), one stick
    /// drag per leg. Plans again when the farmer stops moving (a worker or a growing bloc in the way). False
    /// when the farmer did not get within <paramref name="within"/> in <paramref name="seconds"/>.
    /// </summary>
    public bool Travel(Vector3 target, float within = 0.35f, float seconds = 60f, Func<bool>? stopWhen = null)
    {
        // Real time: a full-screen ad stops the game's time while the frames go on.
        var surface = Game.World.Surface?.Surface;
        var end = Scene.Clock.RealTime + seconds;
        bool Arrived() => Flat(target - PlayerPosition).Length() <= within || (stopWhen?.Invoke() ?? false);
        for (var attempt = 0; attempt < 6 && Scene.Clock.RealTime < end; attempt++)
        {
            if (Arrived())
            {
                return true;
            }

            m_corners.Clear();
            if (surface is null || !surface.CalculatePath(PlayerPosition, target, m_corners) || m_corners.Count < 2)
            {
                m_corners.Clear();
                m_corners.Add(PlayerPosition);
            }

            // The last corner can be the nearest reachable point short of the target: the last leg heads for the target itself.
            m_corners[^1] = target;
            if (m_corners.Count == 1)
            {
                m_corners.Add(target);
            }

            var leg = 1;
            var checkAt = Scene.Clock.RealTime + 1f;
            var checkFrom = PlayerPosition;
            m_pointer = s_stickOrigin;
            m_held = true;
            Frames(1);
            var stuck = false;
            while (Scene.Clock.RealTime < end)
            {
                if (Arrived())
                {
                    break;
                }

                var last = leg == m_corners.Count - 1;
                var d = Flat(m_corners[leg] - PlayerPosition);
                if (!last && d.Length() <= 0.3f)
                {
                    leg++;
                    continue;
                }

                if (Scene.Clock.RealTime >= checkAt)
                {
                    if (Flat(PlayerPosition - checkFrom).Length() < 0.15f)
                    {
                        stuck = true;
                        break;
                    }

                    checkAt = Scene.Clock.RealTime + 1f;
                    checkFrom = PlayerPosition;
                }

                var dir = d.LengthSquared() > 1E-6f ? Vector2.Normalize(d) : Vector2.UnitX;

                // Slow down on the last steps so as not to overshoot a small spot.
                var push = last && d.Length() < 0.6f ? 25f : 45f;
                m_pointer = s_stickOrigin + (dir * push);
                Step();
            }

            m_pointer = s_stickOrigin;
            m_held = false;
            Frames(2);
            if (!stuck)
            {
                break;
            }
        }

        return Arrived();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Walks round the stall to its counter, by a point beside the front of the stall on the side the
    /// farmer comes from, and stands in the trade zone.
    /// </summary>
    public bool WalkToTrade(MerchantElement merchant, float seconds = 20f)
    {
        ArgumentNullException.ThrowIfNull(merchant);
        var zone = merchant.Transform.Find("TradeZone")?.Position ?? merchant.Transform.Position;
        zone.Y = 0f;
        var side = PlayerPosition.X >= zone.X ? 1f : -1f;
        WalkTo(zone + new Vector3(side * 2.2f, 0f, 0f), within: 0.5f, seconds: seconds);
        return WalkTo(zone, seconds: seconds);
    }

    /// <summary>Walks back and forth over a rectangle of ground until <paramref name="done"/> holds.</summary>
    public bool Sweep(Vector2 min, Vector2 max, Func<bool> done, int passes = 6)
    {
        for (var pass = 0; pass < passes && !done(); pass++)
        {
            var row = 0;
            for (var z = min.Y; z <= max.Y + 0.01f && !done(); z += 0.9f, row++)
            {
                var fromX = row % 2 == 0 ? min.X : max.X;
                var toX = row % 2 == 0 ? max.X : min.X;
                WalkTo(new Vector3(fromX, 0, z), stopWhen: done);
                WalkTo(new Vector3(toX, 0, z), stopWhen: done);
            }
        }

        return done();
    }

    /// <summary>The HUD's standard action button, when it is shown and fully faded in.</summary>
    public ActionButton? OfferedButton()
    {
        var bar = Scene.FindFirst<ActionsBar>();
        var button = bar?.StandardAction;
        return button is { IsActiveAndEnabled: true } && bar!.Group is { Alpha: > 0.9f } ? button : null;
    }

    /// <summary>The HUD's special button (the action after a rewarded ad), when it is offered beside the standard one.</summary>
    public ActionButton? OfferedSpecialButton()
    {
        var bar = Scene.FindFirst<ActionsBar>();
        var button = bar?.SpecialAction;
        return OfferedButton() is not null && button is { IsActiveAndEnabled: true } ? button : null;
    }

    /// <summary>
    /// Waits for the HUD to offer <paramref name="action"/> and presses its button, the special one when
    /// <paramref name="special"/> asks for it and it is offered; false if the action was never offered.
    /// </summary>
    public bool PressOffered(ActionList action, float seconds = 5f, Func<bool>? special = null)
    {
        if (!Until(() => OfferedButton()?.Action == action, seconds))
        {
            return false;
        }

        var button = (special?.Invoke() ?? false) && OfferedSpecialButton() is { } s ? s : OfferedButton()!;
        Tap(button);
        return true;
    }
}
