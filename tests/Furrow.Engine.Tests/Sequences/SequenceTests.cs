/*
 * Pins down when sequences and scheduled calls advance, and what ends them, by stepping a
 * TestScene frame by frame and reading counters or logs that the bodies write. Host is an empty
 * component that owns plain sequences, and WaitThen turns a wait into a visible action. Runs has a
 * reusable body that counts how often it was begun, ticked and finished, which tells a resumed
 * body from a new one. The expected numbers depend on StartSequence running the first step at
 * once, before any frame.
 */
using System.Collections;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

namespace Furrow.Engine.Tests.Sequences;

public class SequenceTests
{
    [Fact]
    public void First_step_runs_at_once_and_null_waits_one_frame()
    {
        var t = new TestScene();
        var b = t.Create("o").AddComponent<Host>();
        var steps = 0;
        b.StartSequence("count", Count());
        Assert.Equal(1, steps);
        t.Host.Step();
        Assert.Equal(2, steps);
        t.Host.Step(5);
        // The body ends in the first of these five frames; the other four show that an ended
        // sequence is not resumed.
        Assert.Equal(3, steps);
        Assert.False(b.IsSequenceRunning("count"));

        IEnumerator Count()
        {
            steps++;
            yield return null;
            steps++;
            yield return null;
            steps++;
        }
    }

    [Fact]
    public void A_sequence_stops_by_name_by_destruction_and_by_deactivation()
    {
        var t = new TestScene();
        var a = t.Create("a").AddComponent<Host>();
        var b = t.Create("b").AddComponent<Host>();
        var c = t.Create("c").AddComponent<Host>();
        // Slot 0 is a's "loop", slot 1 a's "other" and slot 2 b's "loop". The shared name shows
        // that stopping by name touches one component only.
        var ticks = new int[3];
        a.StartSequence("loop", Forever(0));
        a.StartSequence("other", Forever(1));
        b.StartSequence("loop", Forever(2));
        t.Host.Step();

        a.StopSequence("loop");
        Assert.False(a.IsSequenceRunning("loop"));
        Assert.True(a.IsSequenceRunning("other"));
        b.GameObject.Destroy();
        t.Host.Step();
        // The bodies write into ticks itself, so the comparison needs a copy; a second reference
        // to the array would be equal whatever ran. It is taken a frame after the stop and the
        // destruction, while "other" is still running.
        var snapshot = (int[])ticks.Clone();
        a.GameObject.SetActive(false);
        t.Host.Step(3);

        Assert.Equal(snapshot, ticks);
        Assert.False(b.IsSequenceRunning("loop"));
        Assert.False(a.IsSequenceRunning("other"));
        // Nothing was ever started on c: asking for an unknown name answers false, which makes
        // this expression null.
        Assert.Null(c.GetComponent<Host>()!.IsSequenceRunning("x") ? c : null);

        IEnumerator Forever(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_sequences()
    {
        var t = new TestScene();
        var a = t.Create("a").AddComponent<Host>();
        var n = 0;
        a.StartSequence("s", Loop());
        a.Enabled = false;
        t.Host.Step(2);
        // One tick at the start and one in each of the two frames stepped while disabled.
        Assert.Equal(3, n);

        IEnumerator Loop()
        {
            while (true)
            {
                n++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Real_time_waits_run_at_time_scale_zero_and_game_time_waits_do_not()
    {
        var t = new TestScene(0.1f);
        var a = t.Create("a").AddComponent<Host>();
        bool real = false, game = false;
        a.StartSequence("real", WaitThen(Wait.RealSeconds(0.25f), () => real = true));
        a.StartSequence("game", WaitThen(Wait.Seconds(0.25f), () => game = true));
        // Set after both waits have begun, so the scale in force during the frames decides, not
        // the one at the start.
        t.Scene.Clock.TimeScale = 0f;
        // Five frames of 0.1 s pass 0.25 s of real time, while game time stands still.
        t.Host.Step(5);
        Assert.True(real);
        Assert.False(game);

        t.Scene.Clock.TimeScale = 1f;
        // Two frames bring game time to 0.2 s, short of 0.25; the next one reaches 0.3 and
        // completes the wait.
        t.Host.Step(2);
        Assert.False(game);
        t.Host.Step(1);
        Assert.True(game);
    }

    [Fact]
    public void Game_time_wait_completes_on_the_first_frame_at_or_past_its_duration()
    {
        var t = new TestScene(0.05f);
        var a = t.Create("a").AddComponent<Host>();
        // A negative value means not done yet, which is what the RunUntil condition tests for.
        var doneAt = -1f;
        var startedAt = t.Scene.Clock.Time;
        a.StartSequence("w", WaitThen(Wait.Seconds(0.15f), () => doneAt = t.Scene.Clock.Time));
        t.Host.RunUntil(() => doneAt >= 0f, 100);
        // Frames of 0.05 s should reach 0.15 on the third. The small tolerance allows for rounding
        // in the summed float time, and the upper bound of 0.2 rules out a wait that ends a frame
        // late.
        Assert.True(doneAt - startedAt >= 0.15f - 1E-5f);
        Assert.True(doneAt - startedAt < 0.2f);
    }

    [Fact]
    public void End_of_frame_and_condition_waits()
    {
        var t = new TestScene();
        var a = t.Create("a").AddComponent<Host>();
        var log = new List<string>();
        var flag = false;
        a.StartSequence("eof", EndOfFrame());
        a.StartSequence("until", WaitThen(Wait.Until(() => flag), () => log.Add("until")));

        // Ticking and ending the frame by hand opens a view between the two, where the
        // end-of-frame wait must still be pending. Host.Step would not show that moment.
        t.Scene.Tick(0.016f);
        Assert.Empty(log);
        t.Scene.EndFrame();
        Assert.Equal(["eof"], log);

        // With the flag still false the condition wait holds, and the finished "eof" body adds no
        // second entry.
        t.Host.Step(3);
        Assert.Equal(["eof"], log);
        flag = true;
        t.Host.Step();
        Assert.Equal(["eof", "until"], log);

        IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            log.Add("eof");
        }
    }

    [Fact]
    public void Nested_routines_and_awaited_sequences_run_to_their_end_first()
    {
        var t = new TestScene();
        var a = t.Create("a").AddComponent<Host>();
        var log = new List<string>();
        a.StartSequence("outer", Outer());
        // Ten frames are more than the three null waits need, so the check is about order, not
        // about the frame in which each entry falls.
        t.Host.Step(10);
        Assert.Equal(["inner 1", "deepest", "inner 2", "after inner", "other done", "after other"], log);

        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            // Yielding the started sequence makes the outer body wait for its end, though "other"
            // is a sequence of its own with its own name.
            yield return a.StartSequence("other", Other());
            log.Add("after other");
        }

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return Deepest();
            log.Add("inner 2");
        }

        IEnumerator Deepest()
        {
            yield return null;
            log.Add("deepest");
        }

        IEnumerator Other()
        {
            yield return null;
            yield return null;
            log.Add("other done");
        }
    }

    [Fact]
    public void A_repeating_scheduled_call_keeps_its_interval_and_cancels_by_name()
    {
        var t = new TestScene(0.03f);
        var a = t.Create("a").AddComponent<Host>();
        var times = new List<float>();
        a.ScheduleRepeating("tick", () => times.Add(t.Scene.Clock.Time), 0.1f, 0.1f);
        t.Host.RunFor(1.0f);

        // The tenth run is due at 1.0 s, but frames fall at 0.99 and 1.02, so it depends on where
        // RunFor stops whether nine or ten have run.
        Assert.InRange(times.Count, 9, 10);
        for (var i = 0; i < times.Count; i++)
        {
            // Each run falls in the first frame at or after its due time: the rhythm does not drift.
            var due = 0.1f * (i + 1);
            // The second run is due at 0.2 and lands on the frame at 0.21. Counted from the first
            // run at 0.12 instead, it would be due at 0.22 and land at 0.24, past the upper bound
            // of about 0.23.
            Assert.InRange(times[i], due - 1E-4f, due + 0.03f + 1E-4f);
        }

        a.CancelScheduled("tick");
        var count = times.Count;
        t.Host.RunFor(0.5f);
        Assert.Equal(count, times.Count);
        Assert.False(a.IsScheduled("tick"));
    }

    [Fact]
    public void Scheduled_calls_end_with_their_component()
    {
        var t = new TestScene();
        var a = t.Create("a").AddComponent<Host>();
        var ran = false;
        a.Schedule("later", () => ran = true, 0.1f);
        // Destroyed before the 0.1 s delay is over, so the call is still pending when its
        // component goes.
        a.GameObject.Destroy();
        t.Host.RunFor(0.5f);
        Assert.False(ran);
    }

    [Fact]
    public void A_reusable_sequence_resumes_its_kept_body_after_each_whole_run_and_makes_a_new_one_after_a_stop()
    {
        var t = new TestScene();
        var a = t.Create("a").AddComponent<Runs>();
        var b = t.Create("b").AddComponent<Runs>();

        // Whole runs, each two frames long: one body serves them all.
        for (var run = 1; run <= 3; run++)
        {
            a.m_steps = 2;
            // The lambda is static and gets the component as its argument, so it captures nothing.
            // With m_steps at 2 the start ticks once, the first frame ticks again and the second
            // reaches EndOfRun.
            a.StartReusableSequence<Runs>("run", static r => r.Body());
            Assert.True(a.IsSequenceRunning("run"));
            t.Host.Step(2);
            Assert.False(a.IsSequenceRunning("run"));
            Assert.Equal(run, a.m_runs);
        }

        // Three runs of two ticks each came from one body: the second and third start resumed it
        // after EndOfRun.
        Assert.Equal(1, a.m_made);
        Assert.Equal(6, a.m_ticks);

        // A run stopped half-way leaves its body mid-run: the next start begins a new body from its top.
        a.m_steps = 5;
        // This start resumes the kept body for tick 7 and the frame adds tick 8. The stop then
        // catches it inside its loop, so it cannot serve as a fresh run.
        a.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step();
        a.StopSequence("run");
        a.m_steps = 1;
        a.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step(3);
        // The new body raises m_made to 2 and adds the ninth tick. The stopped run is missing from
        // m_runs, which goes from 3 to 4.
        Assert.Equal(2, a.m_made);
        Assert.Equal(4, a.m_runs);
        Assert.Equal(6 + 2 + 1, a.m_ticks);

        // Another component's runs are its own, in the records the first one's ended runs left.
        b.m_steps = 1;
        b.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step(2);
        Assert.Equal((1, 1, 1), (b.m_made, b.m_runs, b.m_ticks));
        Assert.Equal(4, a.m_runs);

        // A run that stops its own sequence on its way to the end (an action completing itself) is whole.
        b.m_stopSelf = true;
        b.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step(2);
        b.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step(2);
        // Both self-stopping runs count as whole: m_runs rises from 1 to 3 while m_made stays at
        // 1, so the body was kept each time.
        Assert.Equal((1, 3), (b.m_made, b.m_runs));
        Assert.False(b.IsSequenceRunning("run"));
    }

    [Fact]
    public void A_reusable_sequence_started_again_while_it_runs_runs_twice_on_two_bodies()
    {
        var t = new TestScene();
        var a = t.Create("a").AddComponent<Runs>();
        a.m_steps = 3;
        a.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step();
        // The first body is still in its run and cannot be shared, so this start makes a second
        // one and the two go on side by side under one name.
        a.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step(5);
        // Each body ticks three times and finishes once, so neither start cut the other short.
        Assert.Equal((2, 2), (a.m_made, a.m_runs));
        Assert.Equal(6, a.m_ticks);

        // One of the two ended bodies is kept; starting again makes none.
        a.StartReusableSequence<Runs>("run", static r => r.Body());
        t.Host.Step(4);
        Assert.Equal((2, 3), (a.m_made, a.m_runs));
    }

    /// <summary>
    /// The first step runs up to the yield, so the wait begins when the sequence is started; the
    /// action runs in the frame that completes it.
    /// </summary>
    private static IEnumerator WaitThen(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Gives sequences an owner and does nothing itself. It is unrelated to t.Host, which steps the
    /// frames.
    /// </summary>
    private sealed class Host : Behaviour;

    // A body that runs m_steps frames per run, read at the top of each run.
    private sealed class Runs : Behaviour
    {
        public int m_steps;
        public int m_made;
        public int m_runs;
        public int m_ticks;
        public bool m_stopSelf;

        public IEnumerator Body()
        {
            // An iterator runs none of its code until it is first resumed, and later runs re-enter
            // below this line, so this counts bodies begun, not runs.
            m_made++;
            while (true)
            {
                // The limit is read again on each pass, so changing m_steps while a run is going
                // changes the length of that run.
                for (var i = 0; i < m_steps; i++)
                {
                    m_ticks++;
                    yield return null;
                }

                m_runs++;
                // The stop comes from inside the body, just before it yields EndOfRun, so the
                // sequence is stopped by name while its last step is still executing.
                if (m_stopSelf)
                {
                    StopSequence("run");
                }

                // Marks the run as whole and parks the body here. The next start continues with
                // the while loop, where i begins at 0 again.
                yield return Sequence.EndOfRun;
            }
        }
    }
}
