using System.Runtime.InteropServices;

namespace Furrow.Engine.Scenes;

/// <summary>
/// Removing an object from the engine's long lists (children, roots, registered systems) by reference.
/// <see cref="List{T}.Remove"/> compares through the default equality comparer, a virtual call per entry;
/// objects going in and out of pools cross lists of hundreds of entries many times a frame, so these
/// compare references only.
/// </summary>
internal static class ReferenceLists
{
    /// <summary>Removes the first entry that is <paramref name="item"/>, searching from the start.</summary>
    public static bool RemoveFirst<T>(List<T> list, T item)
        where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Removes <paramref name="item"/>, searching from the end: for an entry listed once this is the same
    /// removal as <see cref="RemoveFirst{T}"/>, and an object that was just appended is found at once.
    /// </summary>
    public static bool RemoveSingle<T>(List<T> list, T item)
        where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = span.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(span[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
