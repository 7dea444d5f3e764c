/*
 * Pins down the order of work inside one frame and shows that the headless host runs its frames
 * through the same driver. The first test writes a shared journal from two sides: the driver's
 * callbacks and the Watcher behaviour inside the scene. Comparing the whole journal with the
 * expected list catches any phase that moves, repeats or goes missing. Watcher also destroys an
 * object during Update, which shows when the removal takes effect.
 */
using System.Collections;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

namespace Furrow.Engine.Tests.Hosting;

public class FrameDriverTests
{
    [Fact]
    public void A_frame_runs_the_hosts_steps_around_the_scenes_phases_in_order()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var doomed = t.Create("doomed");
        var watcher = t.Create("watcher").AddComponent<Watcher>();
        watcher.Journal = journal;
        watcher.Doomed = doomed;
        var driver = new FrameDriver(t.Scene);
        // Logs the key before setting it, so the entry shows the state left from the previous
        // frame, while Update sees the newly fed one.
        driver.FeedInput = s =>
        {
            journal.Add($"feed {driver.FramesRun} down before feeding {s.Input.GetKeyDown(Key.Space)}");
            s.Input.SetKey(Key.Space, true);
        };
        // FramesRun goes up between Draw and AfterFrame, so the first frame draws as 0 and ends as
        // 1. The doomed object is still listed while drawing and gone by AfterFrame.
        driver.Draw = s => journal.Add($"draw {driver.FramesRun} doomed listed {s.RootObjects.Contains(doomed)}");
        driver.AfterFrame = s => journal.Add($"after {driver.FramesRun} doomed listed {s.RootObjects.Contains(doomed)}");

        // Long enough frames for at least one fixed step each.
        driver.RunFrame(0.05f);
        driver.RunFrame(0.05f);

        string[] expected =
        [
            "feed 0 down before feeding False",
            "fixed",
            "update down True",
            "late",
            "draw 0 doomed listed True",
            "end of frame",
            "after 1 doomed listed False",
            // The second frame's edges are measured against the first: the held key is no longer "down".
            "feed 1 down before feeding False",
            "fixed",
            "update down False",
            "late",
            "draw 1 doomed listed False",
            "end of frame",
            "after 2 doomed listed False",
        ];
        Assert.Equal(expected, journal);
        Assert.Equal(2, driver.FramesRun);
    }

    [Fact]
    public void The_headless_host_runs_its_frames_through_its_driver()
    {
        var t = new TestScene();
        var frames = new List<long>();
        t.Host.BeforeFrame = s => s.Input.SetKey(Key.A, true);
        // Adds to AfterFrame instead of assigning it, so a handler already there keeps running.
        t.Host.Driver.AfterFrame += _ => frames.Add(t.Host.Driver.FramesRun);

        t.Host.Step(3);
        // Two frames at the host's 1/60 s step, bringing the count from 3 to 5; RunUntil adds the
        // last two.
        t.Host.RunFor(2f / 60f);
        Assert.True(t.Host.RunUntil(() => t.Host.Driver.FramesRun == 7));

        Assert.Equal([1, 2, 3, 4, 5, 6, 7], frames);
        Assert.Same(t.Host.BeforeFrame, t.Host.Driver.FeedInput);
        Assert.True(t.Scene.Input.GetKey(Key.A));
    }

    private sealed class Watcher : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        public GameObject? Doomed { get; set; }

        /// <summary>
        /// The sequence starts once and then waits in its loop, giving one journal entry per frame.
        /// </summary>
        protected override void Start() => StartSequence("end", EveryEndOfFrame());

        protected override void FixedUpdate()
        {
            // Record a frame's fixed steps once.
            if (Journal.Count == 0 || Journal[^1] != "fixed")
            {
                Journal.Add("fixed");
            }
        }

        protected override void Update()
        {
            Journal.Add($"update down {Scene.Input.GetKeyDown(Key.Space)}");
            // Runs in both frames; the second call meets an object that is already gone and must
            // do no harm.
            Doomed?.Destroy();
        }

        protected override void LateUpdate() => Journal.Add("late");

        private IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Journal.Add("end of frame");
            }
        }
    }
}
