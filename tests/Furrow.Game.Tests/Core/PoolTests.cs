/*
 * Exercises the id-keyed object pool and the particle manager on live scene objects. The pool
 * tests share a rig that builds a scene with a log sink, a pool and one template whose id is
 * "coin_test"; they register the template, take and return instances, and check the counts, names
 * and parents the pool reports. Instances move in a cycle: idle under the pool's transform, active
 * without a parent once taken, then back to the end of the queue. The missing-list and particle
 * tests build their own scenes, because there a component must receive its list before its object
 * becomes active.
 */
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;
using Nerva.FX.Particles;
using Nerva.Tools.Pool;

namespace Furrow.Game.Tests.Core;

public class PoolTests
{
    /// <summary>
    /// Counts the pool's hook calls on one instance, so a test can tell a real take or return from
    /// one that was ignored.
    /// </summary>
    private sealed class Counting : Poolable
    {
        public int Inits;
        public int Releases;

        public override void PoolInit() => Inits++;

        public override void PoolRelease() => Releases++;
    }

    private sealed class Rig
    {
        public Rig()
        {
            Scene = new Scene("pool") { ExceptionPolicy = ExceptionPolicy.Rethrow };
            // The sink is attached before the pool exists, so start-up messages are captured too.
            // Log already has its value here, since property initializers run before the
            // constructor body.
            Scene.Log.AddSink(Log);
            Pool = Scene.CreateObject("Pool").AddComponent<Pool>();
            var template = GameObject.CreateTemplate(Scene, "Coin");
            Template = template.AddComponent<Counting>();
            // The id has to be set before registration, because the pool files the template and
            // its copies under it.
            Template.m_poolId = "coin_test";
        }

        public Scene Scene { get; }

        public CaptureSink Log { get; } = new();

        public Pool Pool { get; }

        public Counting Template { get; }
    }

    [Fact]
    public void Registering_pre_creates_named_idle_instances_and_taking_more_grows_the_pool()
    {
        var rig = new Rig();
        rig.Pool.RegisterObject(rig.Template, 3);
        Assert.Equal(3, rig.Pool.IdleCount("coin_test"));
        Assert.Same(rig.Template, rig.Pool.GetTemplate("coin_test"));
        var idle = rig.Pool.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(["Coin 0", "Coin 1", "Coin 2"], idle.Select(g => g.Name));
        Assert.All(idle, g => Assert.False(g.ActiveSelf));

        // Three takes empty the queue and the fourth makes a new instance. Growth numbers its
        // copies from m_indexClones, which starts at 0, so the fourth is a second "Coin 0" and the
        // counter moves to 1. Names are therefore not unique within a pool.
        var taken = Enumerable.Range(0, 4).Select(_ => (Counting)rig.Pool.GetObject("coin_test")!).ToList();
        Assert.Equal(["Coin 0", "Coin 1", "Coin 2", "Coin 0"], taken.Select(t => t.Name));
        Assert.Equal(1, rig.Pool.m_indexClones);
        Assert.All(taken, t =>
        {
            Assert.True(t.GameObject.ActiveSelf);
            Assert.Null(t.Transform.Parent);
            // One take gives one PoolInit, for the pre-created instances as well as for the one
            // made on demand.
            Assert.Equal(1, t.Inits);
        });
        // With true as the second argument a dry pool gives null instead of growing, so the clone
        // counter stays at 1.
        Assert.Null(rig.Pool.GetObject("coin_test", true));
        Assert.Equal(1, rig.Pool.m_indexClones);
    }

    [Fact]
    public void Reserving_makes_idle_instances_up_to_a_total_so_that_a_busier_moment_makes_none()
    {
        var rig = new Rig();
        rig.Pool.RegisterObject(rig.Template, 2);
        var out1 = rig.Pool.GetObject("coin_test")!;
        _ = rig.Pool.GetObject("coin_test");
        _ = rig.Pool.GetObject("coin_test"); // dry: made
        Assert.Equal(3, rig.Pool.MadeCount("coin_test"));

        // The number is a total of instances made, not of idle ones: 3 are made and all are out,
        // so a reserve of 6 adds 3, giving 6 made and 3 idle.
        Assert.True(rig.Pool.Reserve("coin_test", 6));
        Assert.Equal((6, 3), (rig.Pool.MadeCount("coin_test"), rig.Pool.IdleCount("coin_test")));
        Assert.True(rig.Pool.Reserve("coin_test", 4)); // already made: nothing more
        Assert.Equal(6, rig.Pool.MadeCount("coin_test"));
        Assert.False(rig.Pool.Reserve("unknown", 4));

        // Three more out at once and one returned and taken again: all from the reserve.
        var clones = rig.Pool.m_indexClones;
        var taken = Enumerable.Range(0, 3).Select(_ => (Counting)rig.Pool.GetObject("coin_test")!).ToList();
        // The three takes above used up the reserve, so the returned instance is the only idle one
        // and has to be what the next take gives.
        rig.Pool.PoolObject(out1);
        Assert.Same(out1, rig.Pool.GetObject("coin_test"));
        Assert.Equal(clones, rig.Pool.m_indexClones);
        Assert.Equal(6, rig.Pool.MadeCount("coin_test"));
        // Reuse counts takes served from the queue: 2 from registration, 3 from the reserve and 1
        // returned. The take that found the pool dry is left out.
        Assert.Equal(2 + 3 + 1, rig.Pool.ReusedCount("coin_test"));
        Assert.All(taken, t => Assert.Equal(1, t.Inits));
        Assert.Null(rig.Pool.GetObject("coin_test", true));
    }

    [Fact]
    public void Returned_objects_queue_behind_those_that_waited_longer_and_are_never_listed_twice()
    {
        var rig = new Rig();
        rig.Pool.RegisterObject(rig.Template, 2);
        var first = (Counting)rig.Pool.GetObject("coin_test")!;
        // Read before the return, so the check measures only the change and does not depend on
        // whether pre-creation already ran the release hook.
        var releasesBefore = first.Releases;
        rig.Pool.PoolObject(first);
        // A second return of an idle instance does nothing: one more release rather than two, and
        // 2 idle rather than 3. Listed twice, one object could be handed to two takers.
        rig.Pool.PoolObject(first);
        Assert.Equal(releasesBefore + 1, first.Releases);
        Assert.Equal(2, rig.Pool.IdleCount("coin_test"));
        Assert.Same(rig.Pool.Transform, first.Transform.Parent);

        // The queue is now "Coin 1", then "Coin 0", so the instance that waited longest comes out
        // first.
        var next = rig.Pool.GetObject("coin_test")!;
        Assert.Equal("Coin 1", next.Name);
        Assert.Same(first, rig.Pool.GetObject("coin_test"));
    }

    [Fact]
    public void Returning_the_registered_template_leaves_the_pool_and_the_template_untouched()
    {
        var rig = new Rig();
        rig.Pool.RegisterObject(rig.Template, 1);
        var releases = rig.Template.Releases;

        // The template carries the same id as its copies, so the id alone cannot tell them apart.
        // The pool must recognise the object itself, or it would queue its own source for copies.
        rig.Pool.PoolObject(rig.Template);

        Assert.Equal(1, rig.Pool.IdleCount("coin_test"));
        Assert.Equal(releases, rig.Template.Releases);
        Assert.Null(rig.Template.Transform.Parent);
        Assert.Equal("Coin 0", rig.Pool.GetObject("coin_test")!.Name);
        // "Coin 0" was the only idle instance, so this take has to grow the pool, and it must give
        // a copy rather than the template.
        Assert.NotSame(rig.Template, rig.Pool.GetObject("coin_test"));
    }

    [Fact]
    public void A_second_template_of_an_id_queues_behind_the_idle_instances_and_its_copies_still_pool()
    {
        var rig = new Rig();
        rig.Pool.RegisterObject(rig.Template, 1);
        var second = GameObject.CreateTemplate(rig.Scene, "Token").AddComponent<Counting>();
        second.m_poolId = "coin_test";
        rig.Pool.RegisterObject(second, 2);

        Assert.Same(rig.Template, rig.Pool.GetTemplate("coin_test"));
        // The first template stays the source for the id, while the second joins the queue itself
        // ahead of its copies: 1 coin + 1 template + 2 copies = 4.
        Assert.Equal(4, rig.Pool.IdleCount("coin_test"));
        var taken = Enumerable.Range(0, 4).Select(_ => rig.Pool.GetObject("coin_test")!.Name).ToList();
        Assert.Equal(["Coin 0", "Token", "Token 0", "Token 1"], taken);
        Assert.Equal(0, rig.Pool.IdleCount("coin_test"));
    }

    [Fact]
    public void Unknown_ids_are_logged_and_objects_of_a_forgotten_pool_are_destroyed_when_they_come_back()
    {
        var rig = new Rig();
        Assert.Null(rig.Pool.GetObject("nothing"));
        Assert.Null(rig.Pool.GetTemplate("nothing"));
        // Both lookups log the same line, hence two entries.
        Assert.Equal(2, rig.Log.Entries.Count(e => e.Message == "nothing type is not registered in pool"));

        rig.Pool.RegisterObject(rig.Template, 2);
        var outside = rig.Pool.GetObject("coin_test")!;
        // The taken instance has left the pool's transform, so child 0 is the one still idle.
        var idle = rig.Pool.Transform.GetChild(0).GameObject;
        rig.Pool.DestroyPool("coin_test");
        Assert.False(rig.Pool.IsRegistered("coin_test"));
        Assert.False(rig.Template.GameObject.IsDestroying);
        Assert.True(idle.IsDestroying);

        // Its id is no longer registered, so there is no queue to return to, and the instance is
        // switched off and destroyed instead.
        rig.Pool.PoolObject(outside);
        Assert.True(outside.GameObject.IsDestroying);
        Assert.False(outside.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_id_list_leaves_the_pool_unusable_with_an_error_line()
    {
        // An empty folder as the scene's root makes the lookup of the id list fail.
        var empty = Directory.CreateTempSubdirectory("furrow-pool-");
        try
        {
            var scene = new Scene("nopool", empty.FullName) { ExceptionPolicy = ExceptionPolicy.Rethrow };
            var log = new CaptureSink();
            scene.Log.AddSink(log);
            var go = scene.CreateObject("Pool");
            // Kept inactive while the component is added, so that start-up runs at
            // SetActive(true), after m_pooledItems is filled.
            go.SetActive(false);
            var pool = go.AddComponent<Pool>();
            var template = GameObject.CreateTemplate(scene, "T").AddComponent<Poolable>();
            template.m_poolId = "t";
            pool.m_pooledItems = [new PoolItem(template, 2)];
            go.SetActive(true);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "PoolIds file not found in Resources");
            // The item was listed in m_pooledItems, yet without the id list it is not registered.
            Assert.False(pool.IsRegistered("t"));
        }
        finally
        {
            empty.Delete(true);
        }
    }

    [Fact]
    public void Particles_are_played_by_listed_id_and_self_destroying_ones_vanish_and_are_played_again()
    {
        var scene = new Scene("fx") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        var log = new CaptureSink();
        scene.Log.AddSink(log);
        var go = scene.CreateObject("ParticleManager");
        go.SetActive(false);
        var manager = go.AddComponent<ParticleManager>();
        manager.m_particlesList = [new ParticleData("ai_spawn_smoke", EffectPrefabs.BuildSpawnSmoke(scene))];
        go.SetActive(true);

        // The last argument picks the stop action: true gives Disable, so the effect hides itself
        // when finished, and false gives None.
        var smoke = manager.CreateParticle("ai_spawn_smoke", new Vector3(1f, 2f, 3f), true)!;
        Assert.Equal(new Vector3(1f, 2f, 3f), smoke.Transform.Position);
        Assert.Same(go.Transform, smoke.Transform.Parent);
        Assert.Equal(ParticleStopAction.Disable, smoke.StopAction);
        Assert.True(smoke.IsPlaying);

        var parent = scene.CreateObject("Parent");
        // The scale of 2 tells the two spaces apart: the offset (0, 1, 0) is kept as a local
        // position, although in world units it is two high.
        parent.Transform.LocalScale = new Vector3(2f);
        var attached = manager.CreateParticle("ai_spawn_smoke", parent.Transform, new Vector3(0f, 1f, 0f), false)!;
        Assert.Same(parent.Transform, attached.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), attached.Transform.LocalPosition);
        Assert.Equal(ParticleStopAction.None, attached.StopAction);

        // Listed but without a template: nothing, quietly; not listed: a warning.
        Assert.Null(manager.CreateParticle("plant_cut", Vector3.Zero, true));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("plant_cut", StringComparison.Ordinal));
        Assert.Null(manager.CreateParticle("fireworks", Vector3.Zero, true));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "fireworks is not registered in ParticleIds file");

        // While the first still plays, a second play needs a copy of its own.
        var second = manager.CreateParticle("ai_spawn_smoke", new Vector3(-1f, 0f, 0f), true)!;
        Assert.NotSame(smoke, second);

        // Finished, the effect disappears; the next play of its id plays it again where asked.
        var host = new Furrow.Engine.Hosting.HeadlessHost(scene);
        // Finished effects are switched off but not destroyed, which is what lets a later play
        // take them up again.
        Assert.True(host.RunUntil(() => !smoke.GameObject.ActiveSelf && !second.GameObject.ActiveSelf, 600));
        Assert.False(smoke.GameObject.IsDestroyed);
        var again = manager.CreateParticle("ai_spawn_smoke", new Vector3(4f, 5f, 6f), true)!;
        // Both copies are idle by now, and either one may be chosen.
        Assert.True(ReferenceEquals(again, smoke) || ReferenceEquals(again, second));
        Assert.True(again.GameObject.ActiveSelf);
        Assert.True(again.IsPlaying);
        Assert.Equal(new Vector3(4f, 5f, 6f), again.Transform.Position);
        // Only the two copies played without a parent sit here, as the attached one is under its
        // own parent. A third child would mean that the replay had made a new copy.
        Assert.Equal(2, go.Transform.ChildCount);
    }
}
