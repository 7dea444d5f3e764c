using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Testing;

/// <summary>
/// Plays the game the way a person does, only through the pointer: taps, virtual-stick drags and
/// presses on the HUD. The scenario tests and the window tour (bench) run the game's first loop with it. The
/// host runs frames with <c>step</c> and, at the start of each, lets the autopilot write the input
/// (<see cref="WriteInput"/>). Screen positions are in pixels, origin bottom left.
/// </summary>
public sealed class Autopilot(GameSceneRefs game, Action step, float frameRate = 60f)
{
    /// <summary>Where a drag starts: the middle of the screen, clear of every button.</summary>
    private static readonly Vector2 s_stickOrigin = new(270, 520);

    private Vector2 m_pointer = s_stickOrigin;
    private bool m_held;

    public GameSceneRefs Game { get; } = game;

    public Scene Scene => Game.Game.Scene;

    public Vector3 PlayerPosition => CharactersManager.In(Scene)?.Player?.Transform.Position ?? Vector3.Zero;

    public int Total(string id) => Game.Inventory.GetCurrency(id);

    /// <summary>Called by the host after the input's new frame has begun.</summary>
    public void WriteInput(InputState input) => input.SetMouse(m_pointer, m_held);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            step();
        }
    }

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

            step();
        }

        return condition();
    }

    /// <summary>Presses and releases at a screen point, like a finger.</summary>
    public void Tap(Vector2 pixel)
    {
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

    /// <summary>Waits for the HUD to offer <paramref name="action"/> and presses its button; false if it was never offered.</summary>
    public bool PressOffered(ActionList action, float seconds = 5f)
    {
        if (!Until(() => OfferedButton()?.Action == action, seconds))
        {
            return false;
        }

        var rect = OfferedButton()!.GetComponent<RectTransform>()!.ScreenRect;
        Tap(rect.Center);
        return true;
    }
}
