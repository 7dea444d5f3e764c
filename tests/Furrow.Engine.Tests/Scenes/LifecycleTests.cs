/*
 * Checks when a component's hooks run: on creation, over the first frames, on switching off and
 * on, and on destruction. Most tests attach a Recorder, which writes its tag and the hook's name
 * to a journal, then step the host or change the scene and compare the journal. The journal and
 * tag must be set before the component is attached, because Awake and OnEnable run inside
 * AddComponent on an active object.
 */
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Creation_runs_awake_and_enable_at_once_and_start_before_the_first_update()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var r = t.Create("a").AddComponent<Recorder>();
        r.Journal = journal;
        Assert.Empty(journal); // Awake ran before the journal was swapped in

        var r2 = new Recorder { Journal = journal, Tag = "b" };
        t.Create("b").AddComponent(r2);
        Assert.Equal(["b.Awake", "b.OnEnable"], journal);

        t.Host.Step();
        // FixedUpdate entries are filtered out, so the expected order doesn't depend on how many
        // fixed steps fall within a frame.
        Assert.Equal(["b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate"], journal.Where(s => s.StartsWith("b.", StringComparison.Ordinal) && !s.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.Contains("r.Start", journal);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_before_its_first_update_on_the_next_frame()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var spawner = new Recorder { Journal = journal, Tag = "spawner" };
        var spawned = false;
        spawner.OnUpdate = self =>
        {
            // The flag limits this to one child; without it each further update would create
            // another.
            if (!spawned)
            {
                spawned = true;
                self.GameObject.Scene.CreateObject("child").AddComponent(new Recorder { Journal = journal, Tag = "child" });
            }
        };
        t.Create("s").AddComponent(spawner);
        t.Host.Step(2);

        var child = journal.Where(s => s.StartsWith("child.", StringComparison.Ordinal) && !s.EndsWith("FixedUpdate", StringComparison.Ordinal)).ToList();
        // Two frames were run, but the child shows a single Update and LateUpdate. It awoke at
        // once during the first frame and joined the updates in the second.
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], child);
        Assert.True(journal.IndexOf("child.Start") < journal.IndexOf("child.Update"));
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var victim = new Recorder { Journal = journal, Tag = "v" };
        var go = t.Create("victim");
        go.AddComponent(victim);
        var killer = new Recorder { Journal = [], Tag = "k", OnUpdate = _ => go.Destroy() };
        t.Create("killer").AddComponent(killer);

        // The frame is driven by hand because Host.Step also runs its end, and the state in
        // between, marked for destruction but still in the scene, would be out of reach.
        t.Scene.Input.BeginFrame();
        t.Scene.Tick(1f / 60f);
        Assert.False(go.IsDestroyed);
        Assert.True(go.IsDestroying);
        Assert.DoesNotContain("v.OnDestroy", journal);
        Assert.Contains(go, t.Scene.RootObjects);

        t.Scene.EndFrame();
        Assert.True(go.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(go, t.Scene.RootObjects);
        // The last two entries give the order of teardown: OnDisable comes before OnDestroy, so a
        // handler can still rely on the usual switch-off first.
        Assert.Equal(["v.OnDisable", "v.OnDestroy"], journal.TakeLast(2));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_does_not_awake_again()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var parent = t.Create("p");
        var child = t.Create("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Journal = journal, Tag = "c" });
        // Awake and OnEnable from the creation are cleared away, so a second Awake after the
        // parent is reactivated would show up as an extra entry.
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch stays on while its parent is off, which is why it comes back with
        // the parent and needs no call of its own.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], journal);
    }

    [Fact]
    public void An_object_made_inactive_awakes_only_when_first_activated()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var go = t.Create("x");
        // The object must be switched off before the recorder is added; otherwise Awake would run
        // inside AddComponent and the journal would not stay empty.
        go.SetActive(false);
        var r = new Recorder { Journal = journal, Tag = "x" };
        go.AddComponent(r);
        t.Host.Step();
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["x.Awake", "x.OnEnable"], journal);
    }

    [Fact]
    public void Behaviours_without_per_frame_work_are_not_in_the_update_list()
    {
        var t = new TestScene();
        for (var i = 0; i < 100; i++)
        {
            t.Create("idle").AddComponent<Idle>();
        }

        t.Create("busy").AddComponent<Recorder>();
        // A hundred Idle components override Awake alone and are left out, so the one entry is the
        // Recorder. Objects without per-frame hooks thus add nothing to the list walked each
        // frame.
        Assert.Equal(1, t.Scene.UpdatingBehaviourCount);
    }

    [Fact]
    public void Disabling_in_update_stops_updates_and_reenabling_does_not_start_twice()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var r = new Recorder { Journal = journal, Tag = "r" };
        t.Create("r").AddComponent(r);
        t.Host.Step();
        r.Enabled = false;
        t.Host.Step();
        r.Enabled = true;
        t.Host.Step();
        Assert.Single(journal, "r.Start");
        // Of the three frames, the first and third update and the second is skipped, which makes
        // two. Start ran in the first and isn't repeated when the component is enabled again.
        Assert.Equal(2, journal.Count(s => s == "r.Update"));
    }

    [Fact]
    public void Pause_and_quit_reach_active_behaviours()
    {
        var t = new TestScene();
        var app = t.Create("app").AddComponent<AppListener>();
        var sleeping = t.Create("off").AddComponent<AppListener>();
        // Its object is inactive when the notices go out, so its list must stay empty: a component
        // that was asleep during a pause has to read the state for itself on waking.
        sleeping.GameObject.SetActive(false);

        t.Scene.NotifyApplicationPause(true);
        t.Scene.NotifyApplicationPause(false);
        t.Scene.NotifyApplicationQuit();
        Assert.Equal(["pause True", "pause False", "quit"], app.Calls);
        Assert.Empty(sleeping.Calls);
    }

    private sealed class Idle : Behaviour
    {
        protected override void Awake()
        {
        }
    }

    private sealed class AppListener : Behaviour
    {
        public List<string> Calls { get; } = [];

        protected override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");

        protected override void OnApplicationQuit() => Calls.Add("quit");
    }
}
