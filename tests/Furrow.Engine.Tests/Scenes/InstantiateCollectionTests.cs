/*
 * Checks that copying a template gives each copy its own collections, with references to the
 * template's parts redirected to the copy's parts. A table holds one case per collection kind, and
 * a case knows how to fill, read, list and extend that collection on a Keeper. The theory takes a
 * case by name, makes two copies, compares their items with the expected ones, then extends one
 * copy to prove that nothing is shared. A second test covers comparers and a collection reached
 * through two properties.
 */
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Scenes;

public class InstantiateCollectionTests
{
    /// <summary>
    /// A sorted set needs an order for transforms. Names survive copying, so a remapped part keeps
    /// its place; they must also differ, since the set would drop a second item that compares
    /// equal.
    /// </summary>
    private static readonly Comparer<Transform> s_byName = Comparer<Transform>.Create((a, b) => string.CompareOrdinal(a.Name, b.Name));

    /// <summary>
    /// The keys double as the theory's data, so a new entry here is tested without further work.
    /// Cases marked ordered: false are hash-based: remapped keys may hash differently, so their
    /// listing order can't be relied on.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["array"] = Case.Of(k => k.Array, (k, v) => k.Array = v, r => [r.Part, r.Outside, null], c => c, (c, t) => c[2] = t),
        ["list"] = Case.Of(k => k.List, (k, v) => k.List = v, r => [r.Part, r.Outside], c => c, (c, t) => c.Add(t)),
        ["list of objects, components and values"] = Case.Of(
            k => k.Mixed, (k, v) => k.Mixed = v, r => [r.Root, r.Keeper, r.Part, r.Outside, 3, "text"], c => c, (c, t) => c.Add(t)),
        ["dictionary"] = Case.Of(
            k => k.Dictionary, (k, v) => k.Dictionary = v, r => new() { [r.Part] = r.Outside, [r.Outside] = r.Part }, Pairs, (c, t) => c[t] = t, ordered: false),
        ["hash set"] = Case.Of(k => k.HashSet, (k, v) => k.HashSet = v, r => [r.Part, r.Outside], c => c, (c, t) => c.Add(t), ordered: false),
        ["sorted set"] = Case.Of(k => k.SortedSet, (k, v) => k.SortedSet = v, r => new(s_byName) { r.Part, r.Outside }, c => c, (c, t) => c.Add(t)),
        ["sorted dictionary"] = Case.Of(
            k => k.SortedDictionary, (k, v) => k.SortedDictionary = v, r => new() { ["a"] = r.Part, ["b"] = r.Outside }, Pairs, (c, t) => c["c"] = t),
        ["sorted list"] = Case.Of(
            k => k.SortedList, (k, v) => k.SortedList = v, r => new() { ["a"] = r.Part, ["b"] = r.Outside }, Pairs, (c, t) => c["c"] = t),
        ["queue"] = Case.Of(k => k.Queue, (k, v) => k.Queue = v, r => new([r.Part, r.Outside, r.Part]), c => c, (c, t) => c.Enqueue(t)),
        ["stack"] = Case.Of(k => k.Stack, (k, v) => k.Stack = v, r => new([r.Outside, r.Part, r.Outside]), c => c, (c, t) => c.Push(t)),
        ["linked list"] = Case.Of(k => k.LinkedList, (k, v) => k.LinkedList = v, r => new([r.Part, r.Outside]), c => c, (c, t) => c.AddFirst(t)),
        ["queue behind an interface"] = Case.Of(
            k => k.Sequence as Queue<Transform>, (k, v) => k.Sequence = v, r => new([r.Outside, r.Part]), c => c, (c, t) => c.Enqueue(t)),
        ["lists inside a dictionary"] = Case.Of(
            k => k.Nested,
            (k, v) => k.Nested = v,
            r => new() { ["a"] = [r.Part], ["b"] = [r.Outside, r.Part] },
            c => c.SelectMany(p => p.Value.Cast<object?>().Prepend(p.Key)),
            (c, t) => c["a"].Add(t)),
    };

    public static TheoryData<string> Kinds => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_copy_gets_its_own_collection_with_inner_references_remapped(string kind)
    {
        var c = s_cases[kind];
        var t = new TestScene();
        var outside = t.Create("Outside").Transform;
        var template = GameObject.CreateTemplate(t.Scene, "Template");
        var part = t.Scene.CreateObject("Part", template.Transform).Transform;
        var keeper = template.AddComponent<Keeper>();
        c.Fill(keeper, new Refs(template, keeper, part, outside));
        var original = c.Get(keeper)!;
        // The items are listed before any copy is made, so the last check can tell whether copying
        // or extending a copy altered the template's collection.
        var before = c.Items(original).ToList();

        var first = t.Scene.Instantiate(template);
        // Two copies are needed: one alone would show separation from the template, but not from
        // another copy.
        var second = t.Scene.Instantiate(template);
        var a = c.Get(first.GetComponent<Keeper>()!)!;
        var b = c.Get(second.GetComponent<Keeper>()!)!;

        Assert.NotSame(original, a);
        Assert.NotSame(original, b);
        Assert.NotSame(a, b);
        foreach (var (copy, root) in new[] { (a, first), (b, second) })
        {
            // Parts of the template name the copy's own parts; the object outside stays as it was.
            var expected = before.Select(x => x switch
            {
                _ when ReferenceEquals(x, part) => root.Transform.Find("Part"),
                _ when ReferenceEquals(x, template) => root,
                _ when ReferenceEquals(x, keeper) => root.GetComponent<Keeper>(),
                _ => x,
            });
            AssertSameItems(expected, c.Items(copy), c.Ordered);
        }

        var extra = t.Create("Extra").Transform;
        // Extra goes into the first copy alone. Its absence from the second copy and the unchanged
        // original show that the storage itself is separate, which comparing items can't reveal.
        c.Add(a, extra);

        Assert.Contains(c.Items(a), x => ReferenceEquals(x, extra));
        Assert.DoesNotContain(c.Items(b), x => ReferenceEquals(x, extra));
        AssertSameItems(before, c.Items(original), c.Ordered);
    }

    [Fact]
    public void Copies_keep_comparers_and_a_collection_named_twice_stays_one()
    {
        var t = new TestScene();
        var template = GameObject.CreateTemplate(t.Scene, "Template");
        var part = t.Scene.CreateObject("Part", template.Transform).Transform;
        var keeper = template.AddComponent<Keeper>();
        // The lookups below use a different letter case, so they succeed only if the copy took
        // over the comparer and not just the entries.
        keeper.Named = new(StringComparer.OrdinalIgnoreCase) { ["part"] = part };
        keeper.Tags = new(StringComparer.OrdinalIgnoreCase) { "ripe" };
        keeper.Queue = new([part]);
        // Two properties name one queue. The copy must keep that link: own.Queue and own.Sequence
        // are again one object, but not the template's.
        keeper.Sequence = keeper.Queue;

        var copy = t.Scene.Instantiate(template);
        var own = copy.GetComponent<Keeper>()!;

        Assert.Same(copy.Transform.Find("Part"), own.Named!["PART"]);
        Assert.Contains("RIPE", own.Tags!);
        Assert.NotSame(keeper.Queue, own.Queue);
        Assert.Same(own.Queue, own.Sequence);
    }

    /// <summary>
    /// Keys and values are laid out one after the other, so a remapped key is checked in the same
    /// way as a remapped value.
    /// </summary>
    private static IEnumerable<object?> Pairs<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> pairs) =>
        pairs.SelectMany(p => new object?[] { p.Key, p.Value });

    private static void AssertSameItems(IEnumerable<object?> expected, IEnumerable<object?> actual, bool ordered)
    {
        // Without a dependable order both sides are sorted by name. A part and its copy share a
        // name, so matching items line up, and the comparison below then tells whether it is the
        // right object.
        var e = ordered ? expected.ToList() : [.. expected.OrderBy(Label, StringComparer.Ordinal)];
        var a = ordered ? actual.ToList() : [.. actual.OrderBy(Label, StringComparer.Ordinal)];
        Assert.Equal(e.Count, a.Count);
        for (var i = 0; i < e.Count; i++)
        {
            // References must be the very objects; values (numbers, text) need only be equal.
            Assert.True(e[i] is Transform or GameObject or Component ? ReferenceEquals(e[i], a[i]) : Equals(e[i], a[i]), $"item {i}: {Label(e[i])} / {Label(a[i])}");
        }
    }

    private static string Label(object? x) => x switch
    {
        null => "null",
        Transform t => t.Name,
        _ => x.ToString() ?? "",
    };

    private sealed record Refs(GameObject Root, Keeper Keeper, Transform Part, Transform Outside);

    /// <summary>
    /// The delegates take and return plain objects so that cases for different collection types fit
    /// in one dictionary.
    /// </summary>
    private sealed class Case(Func<Keeper, object?> get, Action<Keeper, Refs> fill, Func<object, IEnumerable<object?>> items, Action<object, Transform> add, bool ordered)
    {
        public bool Ordered { get; } = ordered;

        public static Case Of<T>(Func<Keeper, T?> get, Action<Keeper, T> set, Func<Refs, T> make, Func<T, IEnumerable<object?>> items, Action<T, Transform> add, bool ordered = true)
            where T : class =>
            new(k => get(k), (k, r) => set(k, make(r)), o => items((T)o), (o, t) => add((T)o, t), ordered);

        public object? Get(Keeper keeper) => get(keeper);

        public void Fill(Keeper keeper, Refs refs) => fill(keeper, refs);

        /// <summary>
        /// The result is a new list, so it does not change when the collection is extended later.
        /// </summary>
        public List<object?> Items(object collection) => [.. items(collection)];

        public void Add(object collection, Transform item) => add(collection, item);
    }

    private sealed class Keeper : Behaviour
    {
        public Transform?[]? Array { get; set; }

        public List<Transform>? List { get; set; }

        public List<object>? Mixed { get; set; }

        public Dictionary<Transform, Transform>? Dictionary { get; set; }

        public Dictionary<string, Transform>? Named { get; set; }

        public HashSet<Transform>? HashSet { get; set; }

        public HashSet<string>? Tags { get; set; }

        public SortedSet<Transform>? SortedSet { get; set; }

        public SortedDictionary<string, Transform>? SortedDictionary { get; set; }

        public SortedList<string, Transform>? SortedList { get; set; }

        public Queue<Transform>? Queue { get; set; }

        public Stack<Transform>? Stack { get; set; }

        public LinkedList<Transform>? LinkedList { get; set; }

        public IEnumerable<Transform>? Sequence { get; set; }

        public Dictionary<string, List<Transform>>? Nested { get; set; }
    }
}
