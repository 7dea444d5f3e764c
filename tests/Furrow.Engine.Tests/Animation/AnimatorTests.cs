/*
 * Checks the Animator's parameters, transitions, layers and playback against a small controller
 * built in CharacterController. Each test gets its own scene, host and log capture from the
 * constructor. NewAnimator puts an animator into that scene, and stepping the host moves its time
 * on. A step is 0.05 s, and the expected times and fade progress are worked out from that.
 * Warnings are compared as whole lists, so an extra message fails a test too.
 */
using Furrow.Engine.Animation;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Rethrow lets an exception raised inside a behaviour reach the test instead of being
    /// swallowed by the scene.
    /// </summary>
    private readonly Scene m_scene = new("animators") { ExceptionPolicy = ExceptionPolicy.Rethrow };
    private readonly HeadlessHost m_host;
    private readonly CaptureSink m_log = new();

    public AnimatorTests()
    {
        m_host = new HeadlessHost(m_scene, 0.05f);
        m_scene.Log.AddSink(m_log);
    }

    /// <summary>A character-like controller: walk blend, flags, triggers and a top layer of work motions.</summary>
    private static AnimatorController CharacterController()
    {
        var controller = new AnimatorController()
            .AddFloat("MoveSpeed")
            .AddBool("isRunning")
            .AddBool("isWritting", true)
            .AddTrigger("cheer")
            .AddTrigger("die");
        // Idle is added first and is the state an animator starts in. A transition takes its
        // source, target, fade seconds, exit time and conditions. Cheer returns to Idle by exit
        // time alone, and a null source means any state.
        controller.BaseLayer
            .AddState("Idle", 2f)
            .AddState("Cheer", 1f, loop: false)
            .AddState("Run", 0.8f)
            .AddState("Die", 1.5f, loop: false)
            .AddTransition("Idle", "Cheer", 0f, null, AnimatorCondition.If("cheer"))
            .AddTransition("Cheer", "Idle", 0f, 1f)
            .AddTransition("Idle", "Run", 0.2f, null, AnimatorCondition.Greater("MoveSpeed", 0.1f))
            .AddTransition("Run", "Idle", 0.2f, null, AnimatorCondition.Less("MoveSpeed", 0.1f))
            .AddTransition(null, "Die", 0f, null, AnimatorCondition.If("die"));
        // The layer starts at weight 0. The state lengths matter to the playback test, which
        // repeats them in its data.
        controller.AddLayer("Top", 0f)
            .AddState("Empty", 1f)
            .AddState("Sowing", 1.2f)
            .AddState("Watering", 1f)
            .AddState("Cutting", 0.6f);
        return controller;
    }

    /// <summary>
    /// Each call without a controller builds a new one, so tests do not share controller objects.
    /// </summary>
    private Animator NewAnimator(AnimatorController? controller = null)
    {
        var animator = new GameObject(m_scene, "character").AddComponent<Animator>();
        animator.Controller = controller ?? CharacterController();
        return animator;
    }

    [Fact]
    public void Parameters_keep_their_values_and_start_from_the_defaults()
    {
        var animator = NewAnimator();

        Assert.Equal(0f, animator.GetFloat("MoveSpeed"));
        Assert.False(animator.GetBool("isRunning"));
        Assert.True(animator.GetBool("isWritting"));

        animator.SetFloat("MoveSpeed", 3.5f);
        animator.SetBool("isRunning", true);
        animator.SetBool("isWritting", false);

        Assert.Equal(3.5f, animator.GetFloat("MoveSpeed"));
        Assert.True(animator.GetBool("isRunning"));
        Assert.False(animator.GetBool("isWritting"));
        Assert.Empty(m_log.Entries);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_read_as_defaults()
    {
        var animator = NewAnimator();

        animator.SetFloat("Speed", 1f);
        animator.SetFloat("Speed", 2f);
        animator.SetFloat("isRunning", 1f);

        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("isRunning"));
        // Speed is used three times, two writes and a read, yet gives one message. The mistyped
        // write leaves isRunning as it was.
        Assert.Equal(
            ["Animator on 'character' has no parameter 'Speed'", "Animator on 'character': parameter 'isRunning' is a Bool, not a Number"],
            m_log.Messages);
        Assert.All(m_log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var animator = NewAnimator();
        m_host.Step();

        animator.SetTrigger("cheer");
        Assert.True(animator.GetBool("cheer"));
        // The fade lasts 0 s, so one step both changes the state and uses up the trigger.
        m_host.Step();

        Assert.Equal("Cheer", animator.GetCurrentStateName());
        Assert.False(animator.GetBool("cheer"));

        // Cheer does not loop and leaves by exit time.
        m_host.RunFor(1.1f);
        // Cheer lasts 1 s and leaves at exit time 1, so 1.1 s carries it past the end with a
        // little to spare.
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_reset()
    {
        var animator = NewAnimator();
        animator.Play("Run");

        animator.SetTrigger("cheer");
        // MoveSpeed is 0, so Run is already fading to Idle, over 0.2 s. Three steps end within
        // that fade, so Run is still current. With many more steps Idle would take over and its
        // own transition would use the trigger.
        m_host.Step(3);
        Assert.True(animator.GetBool("cheer"));
        Assert.Equal("Run", animator.GetCurrentStateName());

        animator.ResetTrigger("cheer");
        Assert.False(animator.GetBool("cheer"));
    }

    [Fact]
    public void A_transition_from_any_state_fires_from_every_state_but_its_own()
    {
        var animator = NewAnimator();
        animator.Play("Run");
        animator.SetTrigger("die");
        // Run could also leave for Idle here, since MoveSpeed is 0, but the transition from any
        // state wins.
        m_host.Step();
        Assert.Equal("Die", animator.GetCurrentStateName());

        animator.SetTrigger("die");
        m_host.Step(10);
        Assert.Equal("Die", animator.GetCurrentStateName());
        Assert.True(animator.GetBool("die"));
        // Ten steps are 0.5 s of a 1.5 s state, about 0.33. The second trigger neither restarts
        // Die nor gets consumed.
        Assert.True(animator.GetCurrentState(0).NormalizedTime > 0.3f);
    }

    [Fact]
    public void Float_conditions_cross_fade_between_states()
    {
        var animator = NewAnimator();
        animator.SetFloat("MoveSpeed", 2f);
        m_host.Step();

        // The step that meets the condition only starts the fade. Idle stays current until it
        // ends, and the next step gives 0.05 / 0.2 = 0.25.
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Equal("Run", animator.GetNextState(0).Name);
        m_host.Step();
        Assert.Equal(0.25f, animator.GetTransitionProgress(0), 3);

        m_host.Step(4);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Run", animator.GetCurrentStateName());

        animator.SetFloat("MoveSpeed", 0f);
        // One step starts the fade back, four complete it and one is spare.
        m_host.Step(6);
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void Layer_weights_start_from_the_controller_and_are_clamped()
    {
        var animator = NewAnimator();

        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal(1, animator.GetLayerIndex("Top"));
        Assert.Equal("Top", animator.GetLayerName(1));

        animator.SetLayerWeight(1, 1f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, 3f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, -1f);
        Assert.Equal(0f, animator.GetLayerWeight(1));

        // An index out of range is ignored on writing and reads as 0. The two calls together give
        // one warning.
        animator.SetLayerWeight(4, 1f);
        Assert.Equal(0f, animator.GetLayerWeight(4));
        Assert.Equal(["Animator on 'character' has no layer 4"], m_log.Messages);
    }

    [Theory]
    [InlineData("Sowing", 1.2f)]
    [InlineData("Watering", 1f)]
    [InlineData("Cutting", 0.6f)]
    public void Playing_a_state_by_name_runs_it_on_game_time(string state, float length)
    {
        var animator = NewAnimator();
        animator.SetLayerWeight(1, 1f);

        animator.Play(state, 1);
        Assert.Equal(state, animator.GetCurrentStateName(1));
        Assert.Equal("Idle", animator.GetCurrentStateName(0));

        // Six steps make 0.3 s, which is 0.25 of Sowing, 0.3 of Watering and 0.5 of Cutting.
        m_host.RunFor(0.3f);
        var info = animator.GetCurrentState(1);
        Assert.Equal(0.3f / length, info.NormalizedTime, 3);
        Assert.True(info.IsName(state));

        // At time scale 0 the host still steps, but no game time passes, so the position must not
        // move.
        m_scene.Clock.TimeScale = 0f;
        m_host.RunFor(0.5f);
        Assert.Equal(0.3f / length, animator.GetCurrentState(1).NormalizedTime, 3);
    }

    [Fact]
    public void Play_finds_the_layer_by_state_and_holds_the_end_of_a_state_that_does_not_loop()
    {
        var animator = NewAnimator();

        // No layer is given, so it is found from the state's name, here layer 1.
        animator.Play("Watering");
        Assert.Equal("Watering", animator.GetCurrentStateName(1));

        animator.Play("Cheer", 0, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentState(0).NormalizedTime, 4);
        m_host.Step(4);
        var info = animator.GetCurrentState(0);
        // Starting at 0.5, four steps add 0.2 s of a 1 s state, which gives 0.7.
        Assert.Equal(0.7f, info.NormalizedTime, 3);
        Assert.Equal(0.7f, info.Phase, 3);

        // Without this speed the Run to Idle transition would fire during the next second.
        animator.SetFloat("MoveSpeed", 2f);
        animator.Play("Run");
        m_host.RunFor(1f);
        var run = animator.GetCurrentState(0);
        // One second of a 0.8 s loop is 1.25 cycles. NormalizedTime keeps the whole cycles, and
        // Phase is the part within the current one, 0.25.
        Assert.Equal(1.25f, run.NormalizedTime, 2);
        Assert.Equal(0.25f, run.Phase, 2);

        animator.Play("Flying");
        Assert.Equal("Run", animator.GetCurrentStateName());
        Assert.Equal(["Animator on 'character' has no state 'Flying'"], m_log.Messages);
    }

    [Fact]
    public void A_copied_animator_starts_from_the_defaults_and_shares_no_values()
    {
        var template = GameObject.CreateTemplate(m_scene, "template");
        var original = template.AddComponent<Animator>();
        original.Controller = CharacterController();
        original.SetFloat("MoveSpeed", 9f);

        var copy = m_scene.Instantiate(template).GetComponent<Animator>()!;
        copy.SetFloat("MoveSpeed", 1f);

        // The controller is shared by reference, while parameter values belong to each animator.
        Assert.Same(original.Controller, copy.Controller);
        Assert.Equal(9f, original.GetFloat("MoveSpeed"));
        Assert.Equal(1f, copy.GetFloat("MoveSpeed"));
        m_host.Step();
        // A speed of 1 is above 0.1, so this step starts the fade to Run, during which Idle is
        // still the current state.
        Assert.Equal("Idle", copy.GetCurrentStateName());
    }

    [Fact]
    public void An_animator_without_a_controller_has_one_empty_layer()
    {
        var animator = new GameObject(m_scene, "bare").AddComponent<Animator>();
        m_host.Step();

        // Queries must work without a controller: there is one base layer, and its state name is
        // empty.
        Assert.Equal(1, animator.LayerCount);
        Assert.Equal(string.Empty, animator.GetCurrentStateName());
        Assert.Equal(AnimatorController.BaseLayerName, animator.GetLayerName(0));
    }
}
