/*
 * Moves a sphere in and out of a trigger made of two overlapping boxes and checks which enter and
 * leave events the CompoundTriggerGroup reports, and when. Zone sets up the scene, the group and
 * the body; MoveTo places the body and runs the clock, and Record notes the events. The group
 * counts the parts a body is in, but reports a leave about 0.5 s after the count has reached zero,
 * so the tests run game time before they look. The last test covers SubTrigger, which relays the
 * contacts of a single collider.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.World;

public class TriggerRelayTests
{
    // Part A covers x in [-1, 1], part B x in [0.5, 2.5]; the body is a sphere of radius 0.4.
    private const float c_inA = -0.5f;
    /// <summary>
    /// With its radius the sphere reaches from 0.4 to 1.2 here and so touches both parts. At -0.5
    /// it ends at -0.1, short of B, and at 2 it starts at 1.6, beyond A.
    /// </summary>
    private const float c_inBoth = 0.8f;
    private const float c_inB = 2f;
    private const float c_out = 10f;

    private sealed class Zone
    {
        public Zone()
        {
            // Rethrow lets an exception thrown inside the scene fail the test instead of being
            // handled there.
            Scene = new Scene("relay-test") { ExceptionPolicy = ExceptionPolicy.Rethrow };
            Host = new HeadlessHost(Scene);
            var root = Scene.CreateObject("Field");
            Group = root.AddComponent<CompoundTriggerGroup>();
            // The arguments are centre and width: 0 and 2 give [-1, 1], and 1.5 and 2 in the next
            // line give [0.5, 2.5].
            Part(root.Transform, "A", 0f, 2f);
            Part(root.Transform, "B", 1.5f, 2f);
            // Starts outside both parts, so the first enter comes from a move made by the test.
            Body = TestCharacter.Create(Scene, new Vector3(c_out, 0f, 0f));
            Collider = Body.GameObject.GetComponent<Collider>()!;
            // Parts on the zone layer never report each other; the check keeps any other contact out of the record.
            Group.OnGroupTriggerEnter += c => Record(c, "enter");
            Group.OnGroupTriggerExit += c => Record(c, "exit");
            Host.Step(2);
        }

        public Scene Scene { get; }

        public HeadlessHost Host { get; }

        public CompoundTriggerGroup Group { get; }

        public TestCharacter Body { get; }

        public Collider Collider { get; }

        public List<(string Kind, float Time)> Events { get; } = [];

        /// <summary>
        /// Counts events about colliders other than the body's; expected to stay 0.
        /// </summary>
        public int Foreign { get; private set; }

        public string Kinds => string.Join(",", Events.Select(e => e.Kind));

        /// <summary>
        /// Sets the position outright, so nothing between the old and new place is touched, then
        /// runs the host so that the triggers can notice.
        /// </summary>
        public void MoveTo(float x, float seconds = 0.1f)
        {
            Body.Transform.Position = new Vector3(x, 0f, 0f);
            Host.RunFor(seconds);
        }

        private void Record(Collider c, string kind)
        {
            if (ReferenceEquals(c, Collider))
            {
                Events.Add((kind, Scene.Clock.Time));
            }
            else
            {
                Foreign++;
            }
        }

        private void Part(Transform parent, string name, float x, float size)
        {
            var go = Scene.CreateObject(name, parent);
            go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            go.Layer = LandLayers.Configure(Scene);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(size, 2f, 2f);
            go.AddComponent<CompoundTrigger>();
        }
    }

    [Fact]
    public void Walking_from_one_part_into_the_next_is_one_stay()
    {
        var z = new Zone();
        z.MoveTo(c_inA);
        z.MoveTo(c_inBoth);
        Assert.Equal(2, z.Group.CountInside(z.Collider));
        // A full second outlasts the leave delay, so a leave wrongly started on quitting part A
        // would show up in Kinds.
        z.MoveTo(c_inB, 1f);
        Assert.Equal("enter", z.Kinds);
        Assert.Equal(1, z.Group.CountInside(z.Collider));
        Assert.Equal(0, z.Foreign);
    }

    [Fact]
    public void Coming_back_within_the_delay_is_neither_a_leave_nor_a_new_enter()
    {
        var z = new Zone();
        z.MoveTo(c_inA);
        // 0.3 s is shorter than the 0.5 s delay; the full second afterwards shows that the pending
        // leave was dropped, not just late.
        z.MoveTo(c_out, 0.3f);
        z.MoveTo(c_inA, 1f);
        Assert.Equal("enter", z.Kinds);
    }

    [Fact]
    public void Staying_out_reports_one_leave_after_the_delay()
    {
        var z = new Zone();
        z.MoveTo(c_inA);
        // Moved by hand instead of through MoveTo, to catch the moment the count reaches zero; the
        // delay is measured from there, give or take one frame.
        z.Body.Transform.Position = new Vector3(c_out, 0f, 0f);
        z.Host.RunUntil(() => z.Group.CountInside(z.Collider) == 0, 10);
        var left = z.Scene.Clock.Time;
        z.Host.RunFor(2f);
        Assert.Equal("enter,exit", z.Kinds);
        Assert.InRange(z.Events[1].Time - left, 0.5f - (1f / 60f), 0.5f + (1f / 60f));
    }

    [Fact]
    public void Out_in_and_out_again_is_reported_once_after_the_last_leave()
    {
        var z = new Zone();
        z.MoveTo(c_inA);
        z.MoveTo(c_out, 0.2f);
        z.MoveTo(c_inA, 0.1f);
        z.Body.Transform.Position = new Vector3(c_out, 0f, 0f);
        z.Host.RunUntil(() => z.Group.CountInside(z.Collider) == 0, 10);
        var lastLeave = z.Scene.Clock.Time;
        z.Host.RunFor(2f);
        Assert.Equal("enter,exit", z.Kinds);
        // The first leave would have fallen due about 0.2 s after the second one began (0.5 less
        // 0.2 outside and 0.1 inside), so this bound proves that the delay starts anew.
        Assert.True(z.Events[1].Time - lastLeave >= 0.5f - (1f / 60f));
    }

    [Fact]
    public void RetriggerAll_makes_a_body_listed_twice_leave_and_enter_once()
    {
        var z = new Zone();
        z.MoveTo(c_inBoth);
        Assert.Equal(2, z.Group.CountInside(z.Collider));
        z.Events.Clear();
        z.Group.RetriggerAll();
        // Both events arrive during the call, with no frame run in between. The body is entered
        // again once, which takes the count from 2 to 1 although it still touches both parts.
        Assert.Equal("exit,enter", z.Kinds);
        Assert.Equal(1, z.Group.CountInside(z.Collider));

        // Leaving one part drops the entry; the other part's next stay contact brings it back before the
        // delayed leave falls due, so the body never left.
        z.Events.Clear();
        z.MoveTo(c_inB, 1f);
        Assert.Equal(string.Empty, z.Kinds);
        Assert.Equal(1, z.Group.CountInside(z.Collider));
    }

    [Fact]
    public void RetriggerAll_keeps_the_pending_leave_of_a_body_that_stepped_out()
    {
        var z = new Zone();
        z.MoveTo(c_inA);
        z.Body.Transform.Position = new Vector3(c_out, 0f, 0f);
        z.Host.RunUntil(() => z.Group.CountInside(z.Collider) == 0, 10);
        // The body is no longer listed but its leave is still pending; the call must neither
        // report that leave early nor cancel it.
        z.Group.RetriggerAll();
        Assert.Equal("enter", z.Kinds);
        z.Host.RunFor(1f);
        Assert.Equal("enter,exit", z.Kinds);
        Assert.Equal(0, z.Group.CountInside(z.Collider));
    }

    [Fact]
    public void A_sub_trigger_relays_enter_and_leave_of_anything()
    {
        var scene = new Scene("sub-test") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        var host = new HeadlessHost(scene);
        var zone = scene.CreateObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var relay = zone.AddComponent<SubTrigger>();
        var seen = new List<string>();
        relay.OnSubTriggerEnter += c => seen.Add("enter " + c.GameObject.Name);
        relay.OnSubTriggerExit += c => seen.Add("exit " + c.GameObject.Name);
        var rock = scene.CreateObject("Rock");
        rock.Transform.Position = new Vector3(5f, 0f, 0f);
        // A bare collider without a character, since the relay is expected to pass on whatever
        // touches it.
        rock.AddComponent<SphereCollider>();
        host.Step(2);
        rock.Transform.Position = Vector3.Zero;
        host.Step(3);
        rock.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step(3);
        Assert.Equal(["enter Rock", "exit Rock"], seen);
    }
}
