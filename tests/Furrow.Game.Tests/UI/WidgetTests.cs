/*
 * Checks the small reusable UI pieces one at a time: pop-up, switch, gauge, pulsing element and
 * particles drawn to a goal. Canvas gives each test an empty 1080×1920 canvas and a host with 0.05
 * s frames; Switch and BuildGauge add a ready widget to it. Several widgets are assembled on an
 * inactive object that is activated last, so that they start with their children, neighbours and
 * listeners in place. The tests then step the host and compare values with the easing or timing
 * worked out by hand.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Returns the scene as well, because the switch test has to stop its clock.
    /// </summary>
    private static (Scene Scene, HeadlessHost Host, Canvas Canvas) Canvas()
    {
        var scene = new Scene("widgets") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        scene.Input.SetScreenSize(new Vector2(1080f, 1920f));
        var host = new HeadlessHost(scene, 0.05f);
        return (scene, host, UiFactory.ScreenCanvas(scene, "Canvas"));
    }

    [Fact]
    public void A_pop_up_reports_opening_and_closing_at_once_and_only_bounces_when_it_is_shown()
    {
        var (_, host, canvas) = Canvas();
        var rect = UiFactory.Element(canvas.Transform, "Box", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f));
        var popup = rect.GameObject.AddComponent<PopUp>();
        // Lets the pop-up's first second pass before anyone listens, so the list holds only what
        // the calls below cause.
        host.RunFor(1f);
        var events = new List<string>();
        popup.OnOpenComplete += () => events.Add("open");
        popup.OnCloseComplete += () => events.Add("close");

        rect.GameObject.SetActive(false);
        popup.Open();
        // Opening is reported even though the object is inactive and nothing can be seen.
        Assert.Equal(["open"], events);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale); // inactive: no animation

        rect.GameObject.SetActive(true);
        popup.Open();
        Assert.True(rect.Transform.LocalScale.X < 1f); // bouncing in from small
        host.RunFor(1f);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 3);

        popup.OnCloseButtonCliked();
        // No frame runs after the press: closing is reported at once, without waiting for an
        // animation.
        Assert.Equal(["open", "open", "close"], events);
    }

    /// <summary>
    /// The row stays inactive until the listener is attached. Otherwise the switch could announce
    /// its starting value before changes is there to record it.
    /// </summary>
    private static ToggleButton Switch(Transform canvas, List<bool> changes)
    {
        var holder = UiFactory.Element(canvas, "Row", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 150f));
        holder.GameObject.SetActive(false);
        var toggle = PopUpPrefab.Switch(holder.Transform, Vector2.Zero);
        toggle.OnToggleChanged += changes.Add;
        holder.GameObject.SetActive(true);
        return toggle;
    }

    [Fact]
    public void A_switch_starts_on_announcing_it_once_and_jumps_when_set_from_code()
    {
        var (_, _, canvas) = Canvas();
        var changes = new List<bool>();
        var toggle = Switch(canvas.Transform, changes);
        Assert.True(toggle.Selected);
        Assert.Equal([true], changes);

        var knob = toggle.Transform.Find("Background/Cursor")!.GameObject.GetComponent<RectTransform>()!;
        var track = toggle.Transform.Find("Background")!.GameObject.GetComponent<Image>()!;
        toggle.SetSelected(false);
        // Knob and track are compared without a frame in between, so setting from code must not
        // slide.
        Assert.Equal(toggle.m_unselectedPosition, knob.AnchoredPosition);
        Assert.Equal(toggle.m_colorDisabled, track.Color);
        toggle.SetSelected(false);
        Assert.Equal([true, false, false], changes); // announced even when unchanged
    }

    [Fact]
    public void A_toggled_switch_slides_over_fifteen_hundredths_on_real_time_even_while_the_game_is_paused()
    {
        var (scene, host, canvas) = Canvas();
        var changes = new List<bool>();
        var toggle = Switch(canvas.Transform, changes);
        var knob = toggle.Transform.Find("Background/Cursor")!.GameObject.GetComponent<RectTransform>()!;
        scene.Clock.TimeScale = 0f;
        // At 0.025 s per frame the 0.15 s slide takes six frames: three steps are halfway, and
        // seven in all are past the end.
        host.FrameTime = 0.025f;

        toggle.Toggle();
        Assert.False(toggle.Selected);
        Assert.Equal([true, false], changes); // announced at once, before the slide
        host.Step(3);
        // The margin of one unit at both ends proves the knob is really under way and not resting
        // on either side.
        Assert.InRange(knob.AnchoredPosition.X, toggle.m_unselectedPosition.X + 1f, toggle.m_selectedPosition.X - 1f);
        host.Step(4);
        Assert.Equal(toggle.m_unselectedPosition, knob.AnchoredPosition);

        toggle.Toggle();
        host.Step(1);
        toggle.Toggle(); // a toggle during the slide turns it around from where it is
        // The second toggle heads for on and the third turns back to off, so the knob must end at
        // the unselected end despite the interruption.
        host.Step(10);
        Assert.Equal(toggle.m_unselectedPosition, knob.AnchoredPosition);
        Assert.Equal(toggle.m_colorDisabled, toggle.Transform.Find("Background")!.GameObject.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The gauge's parts are created under fixed child names before the component is added, and the
    /// object is activated only after that, so the gauge can find them when it starts.
    /// </summary>
    private static (Gauge Gauge, Image Progress, Text Start, Text Goal, HeadlessHost Host) BuildGauge()
    {
        var (_, host, canvas) = Canvas();
        var rect = UiFactory.Element(canvas.Transform, "Gauge", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 60f));
        rect.GameObject.SetActive(false);
        UiFactory.Panel(UiFactory.Stretch(rect.Transform, "frontGauge"), Color.White);
        var progress = UiFactory.Panel(UiFactory.Stretch(rect.Transform, "contentGauge"), Color.White);
        progress.Type = ImageType.Filled;
        // Filled beforehand so that the test can tell a gauge that empties itself from one that
        // was empty anyway.
        progress.FillAmount = 0.7f;
        var start = UiFactory.Label(UiFactory.Stretch(rect.Transform, "startText"), "?", 30f);
        var goal = UiFactory.Label(UiFactory.Stretch(rect.Transform, "goalText"), "?", 30f);
        var gauge = rect.GameObject.AddComponent<Gauge>();
        rect.GameObject.SetActive(true);
        return (gauge, progress, start, goal, host);
    }

    [Fact]
    public void A_gauge_eases_a_fixed_share_of_the_way_each_frame_or_jumps_when_asked()
    {
        var (gauge, progress, _, _, host) = BuildGauge();
        Assert.Equal(0f, progress.FillAmount); // created empty

        gauge.SetValue(0.8f, instant: false);
        host.Step();
        // 15 % of the way from 0 to 0.8 is 0.12; the next frame adds 15 % of the remaining 0.68
        // and reaches 0.222.
        Assert.Equal(0.8f * 0.15f, progress.FillAmount, 5);
        host.Step();
        Assert.Equal(0.12f + ((0.8f - 0.12f) * 0.15f), progress.FillAmount, 5);
        host.Step(200);
        // Exact equality: unlike the resource counters, the gauge must end on its target and not
        // merely close to it.
        Assert.Equal(0.8f, progress.FillAmount);

        // Values are held to 0 to 1, so 1.7 fills the gauge and -3 becomes a destination of 0.
        gauge.SetValue(1.7f, instant: true);
        Assert.Equal(1f, progress.FillAmount);
        gauge.SetValue(-3f, instant: false);
        Assert.Equal(0f, gauge.Destination);
        // The eased change to 0 has not had a frame yet; Reset empties the bar without one.
        gauge.Reset();
        Assert.Equal(0f, progress.FillAmount);
    }

    /// <summary>
    /// The left label is the level and the right one the level plus one. Padding counts characters
    /// and not digits, so -1 stays "-1" while its successor 0 becomes "00".
    /// </summary>
    [Theory]
    [InlineData(0, "00", "01")]
    [InlineData(7, "07", "08")]
    [InlineData(9, "09", "10")]
    [InlineData(12, "12", "13")]
    [InlineData(-1, "-1", "00")]
    public void A_gauge_level_shows_with_at_least_two_characters(int level, string start, string goal)
    {
        var (gauge, _, startLabel, goalLabel, _) = BuildGauge();
        gauge.SetLevel(level);
        Assert.Equal(start, startLabel.Content);
        Assert.Equal(goal, goalLabel.Content);
    }

    [Fact]
    public void A_pulsing_element_grows_to_its_amplitude_after_the_rest_unless_its_button_is_disabled()
    {
        var (_, host, canvas) = Canvas();
        var rect = UiFactory.Element(canvas.Transform, "Pulse", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f));
        rect.GameObject.SetActive(false);
        // The button is on the object before the pulse is activated, because the pulse depends on
        // whether that button can be pressed.
        var button = rect.GameObject.AddComponent<Button>();
        rect.GameObject.AddComponent<UIBouncingScale>();
        rect.GameObject.SetActive(true);

        // One cycle is 0.5 s of rest and 0.5 s of pulse, so the peak of 1.1 falls at 0.75 s and
        // the return to 1 at 1 s.
        host.RunFor(0.5f + 0.25f); // the rest, then half a pulse up
        Assert.Equal(1.1f, rect.Transform.LocalScale.X, 2);
        host.RunFor(0.25f);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 2);

        button.Interactable = false;
        host.RunFor(1.05f); // the cycle that began still pulses; the next ones do not
        // Forty frames of 0.05 s span two whole cycles, so a pulse that still ran would be caught
        // at some frame.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal(1f, rect.Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void Canvas_particles_are_pulled_to_the_goal_once_old_enough_and_end_when_they_pass_it()
    {
        var (_, host, canvas) = Canvas();
        var goal = UiFactory.Element(canvas.Transform, "Goal", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 500f), new Vector2(100f));
        var rect = UiFactory.Element(canvas.Transform, "Emitter", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f));
        var system = rect.GameObject.AddComponent<ParticleSystem>();
        // With no emission and no gravity, the three particles set below are the only ones, and
        // any velocity they gain comes from the pull.
        system.PlayOnAwake = false;
        system.RateOverTime = 0f;
        system.GravityModifier = 0f;
        // A particle is pulled once half its life is over. With 9 of 10 s left it has lived 0.1 of
        // it and is spared; with 2 s left it has lived 0.8 and is affected.
        var follow = rect.GameObject.AddComponent(new UIParticleTargetFollow { m_goal = goal, m_startLifeRatio = 0.5f, m_magnetMultiplier = 10f });
        host.Step();

        // One young particle beside the goal, one old one below it, one old one already past it.
        system.SetParticles(
        [
            new Particle { Position = new Vector3(300f, 0f, 0f), StartLifetime = 10f, RemainingLifetime = 9f, Size = 1f },
            new Particle { Position = new Vector3(0f, 100f, 0f), StartLifetime = 10f, RemainingLifetime = 2f, Size = 1f },
            new Particle { Position = new Vector3(0f, 800f, 0f), StartLifetime = 10f, RemainingLifetime = 2f, Size = 1f },
        ]);
        host.Step();
        var particles = system.Particles.ToArray();
        // The goal lies at height 500, so the old particle at 800 is beyond it. The other two keep
        // their order: index 0 is the young one, index 1 the old one.
        Assert.Equal(2, particles.Length); // the one past the goal has ended
        Assert.Equal(Vector3.Zero, particles[0].Velocity); // the young one is left alone
        // After one frame the speed equals the multiplier of 10, although the goal is 400 units
        // away.
        Assert.Equal(10f, particles[1].Velocity.Y, 3); // pulled straight up toward the goal
        Assert.Equal(0f, particles[1].Velocity.X, 3);
        _ = follow;
    }
}
