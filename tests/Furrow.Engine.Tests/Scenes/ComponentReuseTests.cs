/*
 * Checks how a removed component can be kept by its object and put back to use as if it were new.
 * ComponentReset.Create examines an untouched instance and either returns a reset or names the
 * field that forbids one. AddRemoved then looks among the kept components of an object for one
 * that fits the reset, restores its fields and runs its creation calls again. A component has to
 * pass through Destroy and the end of a frame before it can be taken.
 */
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Scenes;

public sealed class ComponentReuseTests
{
    /// <summary>
    /// The hooks of Counting write here, and the list is static, so a test that reads it has to
    /// clear it first.
    /// </summary>
    private static readonly List<string> s_journal = [];

    [Fact]
    public void A_kept_component_comes_back_only_after_its_removal_as_new_with_its_creation_calls_again()
    {
        s_journal.Clear();
        var t = new TestScene();
        var go = t.Create("Worker");
        // This instance is never attached to an object. It serves as the pattern whose field
        // values are written back, which is why its Label matches the one used for the component
        // below.
        var reset = ComponentReset.Create(new Counting { Label = "made" }, out var reason);
        Assert.Null(reason);

        var first = go.AddComponent(new Counting { Label = "made" }, keepWhenRemoved: true);
        first.Schedule("tick", first.Tick, 0.5f);
        t.Host.Step(3);
        // Each of these changes must be undone on reuse except Buffer, whose field carries
        // KeepOnReuse.
        first.Count = 41;
        first.Label = "changed";
        first.Buffer = [1, 2, 3];
        first.Enabled = false;
        t.Scene.Destroy(first);

        // Still there, waiting for the end of the frame: not to be taken.
        Assert.Null(go.AddRemoved(reset!));
        t.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, go.KeptRemovedCount);

        // Clearing here drops the entries of the first life, so the journal compared at the end
        // holds just the calls made after the return.
        s_journal.Clear();
        var again = go.AddRemoved(reset!);
        Assert.Same(first, again);
        Assert.Equal(0, go.KeptRemovedCount);
        Assert.False(first.IsDestroyed || first.IsDestroying);
        Assert.True(first.Enabled);
        Assert.Equal((0, "made"), (first.Count, first.Label));
        Assert.Equal([1, 2, 3], first.Buffer);
        Assert.Contains(first, go.Components);
        t.Host.Step(40);

        // The call scheduled by its earlier life ended with it; the creation calls run again, in order.
        Assert.Equal(0, first.Ticks);
        // Update is logged once a frame; Distinct folds the repeats and keeps the order of first
        // appearance.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], s_journal.Distinct());
    }

    [Fact]
    public void Only_kept_components_of_the_exact_type_of_a_live_object_come_back()
    {
        var t = new TestScene();
        var go = t.Create("Worker");
        var reset = ComponentReset.Create(new Counting(), out _)!;
        var plain = go.AddComponent(new Counting());
        var derived = go.AddComponent(new CountingMore(), keepWhenRemoved: true);
        t.Scene.Destroy(plain);
        t.Scene.Destroy(derived);
        t.Host.Step();
        // Two reasons for a refusal meet here: plain has the right type but was not added with
        // keepWhenRemoved, and derived was kept but is a subclass of the type the reset is for.
        Assert.Null(go.AddRemoved(reset));
        Assert.Same(derived, go.AddRemoved(ComponentReset.Create(new CountingMore(), out _)!));

        var doomed = t.Create("Doomed");
        doomed.AddComponent(new Counting(), keepWhenRemoved: true);
        t.Scene.Destroy(doomed);
        t.Host.Step();
        // The kept component has the right type here, so what stops its return is that the object
        // itself has been destroyed.
        Assert.Null(doomed.AddRemoved(reset));
    }

    /// <summary>
    /// A null marks a type that can be reset; otherwise the text is the field that the reason must
    /// name.
    /// </summary>
    public static TheoryData<Component, string?> Pristines => new()
    {
        { new Counting(), null },
        { new WithStaticCall(), null },
        { new WithList(), "WithList.m_items" },
        { new WithBoundCall(), "WithBoundCall.m_call" },
        { new WithFilledArray(), "WithFilledArray.m_values" },
        { new WithStruct(), "WithStruct.m_pair" },
    };

    [Theory]
    [MemberData(nameof(Pristines))]
    public void A_type_whose_new_instances_own_objects_cannot_be_reset_by_copying(Component pristine, string? field)
    {
        var reset = ComponentReset.Create(pristine, out var reason);
        if (field is null)
        {
            Assert.NotNull(reset);
            Assert.Null(reason);
        }
        else
        {
            Assert.Null(reset);
            Assert.Contains(field, reason, StringComparison.Ordinal);
        }
    }

    private class Counting : Behaviour
    {
        [KeepOnReuse]
        public int[] Buffer = [];

        public int Count { get; set; }

        public string Label { get; set; } = "new";

        public int Ticks { get; private set; }

        public void Tick() => Ticks++;

        protected override void Awake() => s_journal.Add("Awake");

        protected override void OnEnable() => s_journal.Add("OnEnable");

        protected override void Start() => s_journal.Add("Start");

        protected override void Update() => s_journal.Add("Update");
    }

    private sealed class CountingMore : Counting
    {
    }

    private sealed class WithStaticCall : Behaviour
    {
        /// <summary>
        /// A static lambda captures no instance, so the same delegate can serve the pattern and the
        /// reused component.
        /// </summary>
        private readonly Func<int, int> m_call = static x => x + 1;

        public int Call(int x) => m_call(x);
    }

    private sealed class WithList : Behaviour
    {
        private readonly List<int> m_items = [];

        public int Count => m_items.Count;
    }

    private sealed class WithBoundCall : Behaviour
    {
        private readonly Action m_call;

        /// <summary>
        /// The delegate is bound to this instance. Copied into another component, it would still
        /// call the pattern's method, so the type must be refused.
        /// </summary>
        public WithBoundCall() => m_call = Nothing;

        public void Call() => m_call();

        private void Nothing() => _ = Enabled;
    }

    private sealed class WithFilledArray : Behaviour
    {
        private readonly int[] m_values = [1];

        public int First => m_values[0];
    }

    private sealed class WithStruct : Behaviour
    {
        /// <summary>
        /// The list sits inside a struct, so the check has to look into value fields as well.
        /// Copying the pair would leave two components sharing one list.
        /// </summary>
        private readonly KeyValuePair<int, List<int>> m_pair = new(1, []);

        public int Key => m_pair.Key;
    }
}
