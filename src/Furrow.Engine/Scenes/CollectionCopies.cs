using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine.Scenes;

/// <summary>
/// Gives an object copy its own collections: arrays and the standard generic collections (lists,
/// dictionaries, hash sets, sorted sets, sorted dictionaries and lists, queues, stacks, linked lists)
/// are copied, keeping their comparers and order, with every element, key and value remapped through
/// <see cref="Remap"/>. Collections nested in collections are copied too. The copier for a collection
/// type is made once and cached, so a copy reflects over nothing.
/// </summary>
internal static class CollectionCopies
{
    private delegate object Copier(object source, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, Copier?> s_copiers = new();

    private static readonly Dictionary<Type, string> s_generic = new()
    {
        [typeof(List<>)] = nameof(CopyList),
        [typeof(Dictionary<,>)] = nameof(CopyDictionary),
        [typeof(HashSet<>)] = nameof(CopyHashSet),
        [typeof(SortedSet<>)] = nameof(CopySortedSet),
        [typeof(SortedDictionary<,>)] = nameof(CopySortedDictionary),
        [typeof(SortedList<,>)] = nameof(CopySortedList),
        [typeof(Queue<>)] = nameof(CopyQueue),
        [typeof(Stack<>)] = nameof(CopyStack),
        [typeof(LinkedList<>)] = nameof(CopyLinkedList),
    };

    /// <summary>
    /// What a copy holds in place of <paramref name="value"/>: the copy of an object or component (or of a
    /// collection already copied), a new collection for a collection, else the value itself.
    /// </summary>
    public static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        var copier = s_copiers.GetOrAdd(value.GetType(), Find);
        if (copier is null)
        {
            return value;
        }

        return copier(value, map);
    }

    private static Copier? Find(Type type)
    {
        string? name;
        Type[] arguments;
        if (type.IsSZArray)
        {
            name = nameof(CopyArray);
            arguments = [type.GetElementType()!];
        }
        else if (type.IsArray)
        {
            return CopyMultiArray;
        }
        else if (type.IsGenericType && s_generic.TryGetValue(type.GetGenericTypeDefinition(), out name))
        {
            arguments = type.GetGenericArguments();
        }
        else
        {
            return null;
        }

        var method = typeof(CollectionCopies).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;
        return method.MakeGenericMethod(arguments).CreateDelegate<Copier>();
    }

    /// <summary>Elements of value types and strings never name an object, so their copy skips the lookups.</summary>
    private static class Plain<T>
    {
        public static readonly bool Value = typeof(T).IsValueType || typeof(T) == typeof(string);
    }

    private static T Map<T>(T item, Dictionary<object, object> map) => Plain<T>.Value ? item : (T)Remap(item, map)!;

    // Each copier enters the new collection into the map before filling it, so a collection reached twice
    // (two fields, or a collection holding itself) is copied once and stays shared within the copy.
    private static T[] CopyArray<T>(object source, Dictionary<object, object> map)
    {
        var from = (T[])source;
        var to = (T[])from.Clone();
        map[source] = to;
        if (!Plain<T>.Value)
        {
            for (var i = 0; i < to.Length; i++)
            {
                to[i] = Map(to[i], map);
            }
        }

        return to;
    }

    private static object CopyMultiArray(object source, Dictionary<object, object> map)
    {
        // Rare enough to be copied element by element through the general array members.
        var to = (Array)((Array)source).Clone();
        map[source] = to;
        if (!to.GetType().GetElementType()!.IsValueType)
        {
            var index = new int[to.Rank];
            for (var d = 0; d < to.Rank; d++)
            {
                index[d] = to.GetLowerBound(d);
            }

            foreach (var _ in (Array)source)
            {
                to.SetValue(Remap(to.GetValue(index), map), index);
                for (var d = to.Rank - 1; d >= 0 && ++index[d] > to.GetUpperBound(d); d--)
                {
                    index[d] = to.GetLowerBound(d);
                }
            }
        }

        return to;
    }

    private static List<T> CopyList<T>(object source, Dictionary<object, object> map)
    {
        var from = (List<T>)source;
        var to = new List<T>(from.Count);
        map[source] = to;
        foreach (var item in from)
        {
            to.Add(Map(item, map));
        }

        return to;
    }

    private static Dictionary<TKey, TValue> CopyDictionary<TKey, TValue>(object source, Dictionary<object, object> map)
        where TKey : notnull
    {
        var from = (Dictionary<TKey, TValue>)source;
        var to = new Dictionary<TKey, TValue>(from.Count, from.Comparer);
        map[source] = to;
        foreach (var (key, value) in from)
        {
            to[Map(key, map)] = Map(value, map);
        }

        return to;
    }

    private static HashSet<T> CopyHashSet<T>(object source, Dictionary<object, object> map)
    {
        var from = (HashSet<T>)source;
        var to = new HashSet<T>(from.Count, from.Comparer);
        map[source] = to;
        foreach (var item in from)
        {
            to.Add(Map(item, map));
        }

        return to;
    }

    private static SortedSet<T> CopySortedSet<T>(object source, Dictionary<object, object> map)
    {
        var from = (SortedSet<T>)source;
        var to = new SortedSet<T>(from.Comparer);
        map[source] = to;
        foreach (var item in from)
        {
            to.Add(Map(item, map));
        }

        return to;
    }

    private static SortedDictionary<TKey, TValue> CopySortedDictionary<TKey, TValue>(object source, Dictionary<object, object> map)
        where TKey : notnull
    {
        var from = (SortedDictionary<TKey, TValue>)source;
        var to = new SortedDictionary<TKey, TValue>(from.Comparer);
        map[source] = to;
        foreach (var (key, value) in from)
        {
            to[Map(key, map)] = Map(value, map);
        }

        return to;
    }

    private static SortedList<TKey, TValue> CopySortedList<TKey, TValue>(object source, Dictionary<object, object> map)
        where TKey : notnull
    {
        var from = (SortedList<TKey, TValue>)source;
        var to = new SortedList<TKey, TValue>(from.Count, from.Comparer);
        map[source] = to;
        foreach (var (key, value) in from)
        {
            to[Map(key, map)] = Map(value, map);
        }

        return to;
    }

    private static Queue<T> CopyQueue<T>(object source, Dictionary<object, object> map)
    {
        var from = (Queue<T>)source;
        var to = new Queue<T>(from.Count);
        map[source] = to;
        foreach (var item in from)
        {
            to.Enqueue(Map(item, map));
        }

        return to;
    }

    private static Stack<T> CopyStack<T>(object source, Dictionary<object, object> map)
    {
        // A stack lists from the top; pushing the items bottom first keeps the order.
        var items = ((Stack<T>)source).ToArray();
        var to = new Stack<T>(items.Length);
        map[source] = to;
        for (var i = items.Length - 1; i >= 0; i--)
        {
            to.Push(Map(items[i], map));
        }

        return to;
    }

    private static LinkedList<T> CopyLinkedList<T>(object source, Dictionary<object, object> map)
    {
        var from = (LinkedList<T>)source;
        var to = new LinkedList<T>();
        map[source] = to;
        foreach (var item in from)
        {
            to.AddLast(Map(item, map));
        }

        return to;
    }
}
