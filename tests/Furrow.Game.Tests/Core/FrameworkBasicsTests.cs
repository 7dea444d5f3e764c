/*
 * Pins down the framework's small building blocks: the one-per-scene manager, membership in an id
 * list, shuffling and random ranges. The manager tests use tiny probe behaviours that note what
 * they see in their creation step, and they step the host because a removed object is only
 * destroyed in the course of a frame. The random tests seed the scene's generator, so each run
 * draws the same numbers, and some also count the draws.
 */
using Furrow.Engine.Scenes;
using Nerva.Core;
using Nerva.Types;

namespace Furrow.Game.Tests.Core;

public class FrameworkBasicsTests
{
    [Fact]
    public void A_duplicate_manager_is_removed_at_the_end_of_the_frame_and_the_first_stays()
    {
        var rig = new GameRig();
        var first = rig.Add<ProbeManager>("first");
        var second = rig.Add<ProbeManager>("second");
        // The first manager stays the registered one even while the duplicate still exists.
        Assert.Same(first, ProbeManager.In(rig.Scene));
        Assert.Equal(1, second.CreationWork); // its own creation work still ran once
        Assert.False(second.GameObject.IsDestroyed);
        rig.Host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, ProbeManager.In(rig.Scene));
    }

    [Fact]
    public void Instance_read_before_the_creation_step_finds_the_manager()
    {
        var rig = new GameRig();
        var holder = rig.Scene.CreateObject("holder");
        // On an inactive object the creation steps wait, so both components can be added first and
        // then wake in the order they were added.
        holder.SetActive(false);
        var reader = holder.AddComponent<EarlyInstanceReader>();
        var manager = holder.AddComponent<ProbeManager>();
        holder.SetActive(true); // the reader's creation step runs first
        // The lookup has to find a manager whose own creation step has not run yet.
        Assert.Same(manager, reader.Seen);
        Assert.Same(manager, ProbeManager.In(rig.Scene));
        rig.Host.Step();
        Assert.False(manager.GameObject.IsDestroyed); // it found itself registered, not a rival
    }

    [Fact]
    public void A_destroyed_instance_reads_as_none_and_the_next_one_added_takes_its_place()
    {
        var rig = new GameRig();
        var first = rig.Add<ProbeManager>("first");
        rig.Scene.Destroy(first.GameObject);
        // The lookup is only checked once the frame has carried out the destruction.
        rig.Host.Step();
        Assert.Null(ProbeManager.In(rig.Scene));
        var next = rig.Add<ProbeManager>("next");
        Assert.Same(next, ProbeManager.In(rig.Scene));
    }

    // A behaviour that cannot work without a manager resolves it once, when it is created; in a scene set
    // up without the manager it fails at once, naming the manager and itself, instead of standing idle.
    [Fact]
    public void A_behaviour_created_without_the_manager_it_requires_names_it()
    {
        var rig = new GameRig();
        // The object is active, so the creation step runs inside Add and its exception comes
        // straight out of that call.
        var ex = Assert.Throws<MissingManagerException>(() => rig.Add<ProbeUser>("needy"));
        Assert.Equal("ProbeManager", ex.Manager);
        Assert.Equal("ProbeUser", ex.Requester);
        Assert.Equal("ProbeUser on 'needy' needs a ProbeManager, and the scene has none: add the ProbeManager to the scene before it", ex.Message);

        var manager = rig.Add<ProbeManager>("manager");
        Assert.Same(manager, rig.Add<ProbeUser>("served").Manager);
    }

    [Fact]
    public void A_manager_on_an_object_never_activated_is_not_reachable_and_a_live_one_added_later_takes_its_place()
    {
        var rig = new GameRig();
        var dormant = rig.Scene.CreateObject("dormant");
        dormant.SetActive(false);
        var sleeping = dormant.AddComponent<ProbeManager>();
        // Unlike the early read above, the object here is inactive, so the lookup passes over it
        // and leaves the place free.
        Assert.Null(ProbeManager.In(rig.Scene));
        var live = rig.Add<ProbeManager>("live");
        Assert.Same(live, ProbeManager.In(rig.Scene));
        dormant.SetActive(true); // its creation step finds the live one and removes it as a duplicate
        rig.Host.Step();
        Assert.True(sleeping.GameObject.IsDestroyed);
        Assert.Same(live, ProbeManager.In(rig.Scene));
    }

    /// <summary>
    /// Case counts, so Game is not found among menu and game, and an empty list contains nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "menu", "game" }, "", false)]
    [InlineData(new[] { "menu", "" }, "", true)]
    [InlineData(new string[0], "menu", false)]
    [InlineData(new[] { "menu", "game" }, "game", true)]
    [InlineData(new[] { "menu", "game" }, "Game", false)]
    public void Exists_is_ordinal_membership(string[] ids, string value, bool expected) =>
        Assert.Equal(expected, new IdList { Ids = ids }.Exists(value));

    [Fact]
    public void Shuffling_one_element_draws_nothing()
    {
        var rig = new GameRig();
        rig.Scene.Random.Seed(7);
        var list = new List<string> { "only" };
        ListUtils.Shuffle(list, rig.Scene.Random);
        Assert.Equal(["only"], list);
        // A needless draw would shift every later number of a seeded sequence.
        Assert.Equal(0, rig.Scene.Random.DrawCount);
        ListUtils.Shuffle(new List<int>(), rig.Scene.Random);
        Assert.Equal(0, rig.Scene.Random.DrawCount);
    }

    [Fact]
    public void Shuffling_two_elements_swaps_them_about_half_the_time_with_one_draw_each()
    {
        var rig = new GameRig();
        rig.Scene.Random.Seed(12345);
        const int trials = 4000;
        var swapped = 0;
        for (var i = 0; i < trials; i++)
        {
            var pair = new List<int> { 1, 2 };
            ListUtils.Shuffle(pair, rig.Scene.Random);
            // Sorting the pair shows that the shuffle only moves elements and neither loses nor
            // repeats one.
            Assert.True(pair.Order().SequenceEqual([1, 2]));
            swapped += pair[0] == 2 ? 1 : 0;
        }

        Assert.Equal(trials, rig.Scene.Random.DrawCount);
        // About 2000 swaps are expected, and 1800 to 2200 are accepted. The standard deviation is
        // near 32, so an even shuffle lies well inside, while one that favours an order falls out.
        Assert.InRange(swapped, trials * 0.45, trials * 0.55);
    }

    [Fact]
    public void Ranges_draw_inside_their_bounds()
    {
        var rig = new GameRig();
        rig.Scene.Random.Seed(3);
        // Equal bounds give that value, although the upper bound of a wider range is excluded.
        Assert.Equal(5, new MinMaxInt(5, 5).value(rig.Scene.Random));
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            seen.Add(new MinMaxInt(1, 10).value(rig.Scene.Random));
        }

        // From 1 to 10 only 1 to 9 are drawn: the integer maximum is exclusive. 500 draws are
        // plenty for all nine to turn up.
        Assert.Equal(Enumerable.Range(1, 9), seen.Order());

        // This seed's first draw is the generator's largest value: the float range reaches its max.
        rig.Scene.Random.Seed(2168589);
        // In contrast to the integer range, the float range can return its maximum.
        Assert.Equal(0.5f, new MinMaxFloat(0.2f, 0.5f).value(rig.Scene.Random));
        for (var i = 0; i < 500; i++)
        {
            Assert.InRange(new MinMaxFloat(0.2f, 0.5f).value(rig.Scene.Random), 0.2f, 0.5f);
        }
    }

    private sealed class ProbeManager : SingletonMB<ProbeManager>
    {
        public int CreationWork { get; private set; }

        protected override void Awake()
        {
            // The base step does the registering and duplicate check, and returns normally even
            // for a duplicate, so the counter below still goes up.
            base.Awake();
            CreationWork++;
        }
    }

    /// <summary>
    /// Resolves its manager in the creation step with Require, which throws when there is none.
    /// </summary>
    private sealed class ProbeUser : Behaviour
    {
        public ProbeManager? Manager { get; private set; }

        protected override void Awake() => Manager = ProbeManager.Require(Scene, this);
    }

    /// <summary>
    /// Asks with In, which gives null instead of throwing, and keeps the answer it got at that
    /// moment.
    /// </summary>
    private sealed class EarlyInstanceReader : Behaviour
    {
        public ProbeManager? Seen { get; private set; }

        protected override void Awake() => Seen = ProbeManager.In(Scene);
    }
}
