/*
 * Checks how raw mouse, key and touch states become taps, swipes and hold events. The nested Rig
 * subscribes to the manager and records discrete events as text, in order, and hold moves as
 * vectors. Its helpers set the input through BeforeFrame and step one frame of 0.1 s at a time, so
 * durations are counted in frames.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Nerva.Inputs;

namespace Furrow.Game.Tests.Core;

public class InputManagerTests
{
    private sealed class Rig
    {
        public Rig(InputManager.HoldType holdType = InputManager.HoldType.VirtualStick, bool hold = true)
        {
            Scene = new Scene("input") { ExceptionPolicy = ExceptionPolicy.Rethrow };
            Host = new HeadlessHost(Scene, 0.1f);
            Input = Scene.CreateObject("InputManager").AddComponent<InputManager>();
            // Set after the component is added but before any frame runs, so the first press
            // already meets these options.
            Input.m_holdEnabled = hold;
            Input.m_holdType = holdType;
            Input.OnInputTapDownEvent += p => Events.Add($"tapdown {p.X},{p.Y}");
            Input.OnInputTapEvent += p => Events.Add($"tap {p.X},{p.Y}");
            Input.OnInputSwipeEvent += d => Events.Add($"swipe {d.X},{d.Y}");
            Input.OnInputSwipeLeft += () => Events.Add("left");
            Input.OnInputSwipeRight += () => Events.Add("right");
            Input.OnInputSwipeUp += () => Events.Add("up");
            Input.OnInputSwipeDown += () => Events.Add("down");
            Input.OnInputHoldStartEvent += p => Events.Add($"holdstart {p.X},{p.Y}");
            // Moves arrive on each held frame, so they get a list of their own and do not crowd
            // the event order.
            Input.OnInputHoldMoveEvent += v => Moves.Add(v);
            Input.OnInputHoldStopEvent += v => Events.Add($"holdstop {v.X},{v.Y}");
        }

        public Scene Scene { get; }

        public HeadlessHost Host { get; }

        public InputManager Input { get; }

        public List<string> Events { get; } = [];

        public List<Vector2> Moves { get; } = [];

        /// <summary>One frame with the mouse at <paramref name="p"/>, button held or not.</summary>
        public void Mouse(Vector2 p, bool held)
        {
            // The callback stays in place, so a plain Host.Step afterwards repeats the same mouse
            // state.
            Host.BeforeFrame = s => s.Input.SetMouse(p, held);
            Host.Step();
        }

        public void Keys(params Key[] keys)
        {
            Host.BeforeFrame = s =>
            {
                foreach (var k in keys)
                {
                    s.Input.SetKey(k, true);
                }
            };
            Host.Step();
            // Leaves the release for the next frame. A second Keys call straight away replaces
            // this callback before it runs, so the earlier keys stay down; a plain Host.Step lets
            // it run.
            Host.BeforeFrame = s =>
            {
                foreach (var k in keys)
                {
                    s.Input.SetKey(k, false);
                }
            };
        }

        /// <summary>Press at <paramref name="from"/>, hold for <paramref name="frames"/> frames, release at <paramref name="to"/>.</summary>
        public void Drag(Vector2 from, Vector2 to, int frames)
        {
            Mouse(from, true);
            // The press above is the first held frame, so the loop starts at 1. With 3 frames the
            // release comes 0.3 s after the press, and the whole movement happens in the release
            // frame.
            for (var i = 1; i < frames; i++)
            {
                Mouse(from, true);
            }

            Mouse(to, false);
        }
    }

    /// <summary>
    /// The length of the whole vector decides whether there is a swipe: (60, 90) is about 108 px,
    /// enough for the swipe event, though neither axis is long enough for a direction.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 3, "tap 100,100")] // 5 px after 0.3 s: a tap at the start position
    [InlineData(-150f, 0f, 4, "swipe -150,0|left")] // 150 px left after 0.4 s
    [InlineData(-120f, 120f, 4, "swipe -120,120|left")] // |x| = |y| counts as horizontal
    [InlineData(60f, 90f, 4, "swipe 60,90")] // long enough overall, but 90 px alone is no direction
    [InlineData(0f, -130f, 4, "swipe 0,-130|down")]
    [InlineData(150f, 0f, 25, "")] // 2.5 s is too slow to swipe and to tap
    public void Releases_resolve_into_swipes_and_taps(float dx, float dy, int frames, string expected)
    {
        var rig = new Rig(hold: false);
        var start = new Vector2(100, 100);
        rig.Drag(start, start + new Vector2(dx, dy), frames);
        // Every case starts with a tapdown, so it is taken out here and checked on its own below.
        var resolved = rig.Events.Where(e => !e.StartsWith("tapdown", StringComparison.Ordinal));
        Assert.Equal(expected, string.Join("|", resolved));
        Assert.Equal("tapdown 100,100", rig.Events[0]);
    }

    [Fact]
    public void Events_of_one_press_come_in_order()
    {
        var rig = new Rig(InputManager.HoldType.DeltaFromStart);
        rig.Mouse(new Vector2(10, 10), true);
        rig.Mouse(new Vector2(10, 10), true);
        rig.Mouse(new Vector2(10, 212), false);
        // Hold stop and swipe both carry the full way from the press point, 212 - 10 = 202 px
        // upwards, and the hold ends before the swipe is resolved.
        Assert.Equal(["tapdown 10,10", "holdstart 10,10", "holdstop 0,202", "swipe 0,202", "up"], rig.Events);
        Assert.Equal(2, rig.Moves.Count); // the press frame also steps the hold
    }

    [Fact]
    public void Virtual_stick_drags_its_centre_behind_the_finger()
    {
        var rig = new Rig();
        rig.Mouse(new Vector2(200, 200), true);
        rig.Mouse(new Vector2(300, 200), true);
        Assert.Equal(new Vector2(1, 0), rig.Moves[^1]); // centre now 50 px left of the finger, at 250
        rig.Mouse(new Vector2(270, 200), true);
        // The stick reaches full deflection at 50 px: (270 - 250) / 50 = 0.4.
        Assert.Equal(0.4f, rig.Moves[^1].X, 4);
        Assert.Equal(0f, rig.Moves[^1].Y, 4);
        rig.Mouse(new Vector2(250, 200), true);
        Assert.Equal(Vector2.Zero, rig.Moves[^1]); // the centre stayed at 250
        rig.Mouse(new Vector2(300, 250), true);
        // The finger is 50 px from the centre (250, 200) on both axes, so the result is (1, 1) and
        // is not scaled to unit length.
        Assert.Equal(new Vector2(1, 1), rig.Moves[^1]); // each axis clamps on its own
    }

    [Fact]
    public void Without_hold_nothing_is_held_and_the_centre_never_moves()
    {
        var rig = new Rig(hold: false);
        rig.Mouse(new Vector2(0, 0), true);
        rig.Mouse(new Vector2(500, 0), true);
        // Switched on in the middle of a press: moves are reported from the next frame, but no
        // hold start comes, as the press itself happened without hold.
        rig.Input.m_holdEnabled = true;
        rig.Mouse(new Vector2(510, 0), true);
        Assert.Equal(1f, rig.Moves.Single().X); // measured from the press point: the centre had not moved
        Assert.DoesNotContain(rig.Events, e => e.StartsWith("hold", StringComparison.Ordinal));
    }

    [Fact]
    public void Arrow_keys_drive_the_hold_events_as_a_unit_stick()
    {
        var rig = new Rig();
        rig.Keys(Key.Up);
        rig.Keys(Key.Right, Key.Up);
        // Runs the release that the last Keys call left behind, which ends the hold.
        rig.Host.Step();
        // Up stays down between the two Keys calls, so adding Right changes the direction within
        // one hold and does not start another.
        Assert.Equal(["holdstart 0,0", "holdstop 0,0"], rig.Events);
        Assert.Equal(new Vector2(0, 1), rig.Moves[0]);
        // Two keys together are scaled to length 1, about 0.7071 on each axis, so a diagonal is no
        // stronger than a single key.
        Assert.Equal(1f, rig.Moves[1].Length(), 4);
        Assert.True(rig.Moves[1].X > 0.7f && rig.Moves[1].Y > 0.7f);
    }

    [Fact]
    public void Touches_follow_the_first_finger_only()
    {
        var rig = new Rig(hold: false);
        rig.Scene.Input.TouchSupported = true;
        void Touch(TouchPhase phase, Vector2 p, bool second = false)
        {
            rig.Host.BeforeFrame = s =>
            {
                s.Input.AddTouch(new Touch(0, p, Vector2.Zero, phase));
                if (second)
                {
                    // The second finger lifts while the first is still down; following it would
                    // end the press too early and far from the start.
                    s.Input.AddTouch(new Touch(1, new Vector2(900, 900), Vector2.Zero, TouchPhase.Ended));
                }
            };
            rig.Host.Step();
        }

        Touch(TouchPhase.Began, new Vector2(40, 40));
        Touch(TouchPhase.Moved, new Vector2(42, 40), second: true);
        Touch(TouchPhase.Ended, new Vector2(44, 40));
        // The tap reports the place of the press, (40, 40), although the finger had drifted 4 px
        // by its release.
        Assert.Equal(["tapdown 40,40", "tap 40,40"], rig.Events);
    }
}
