/*
 * Turns the path from a failed deserialisation into the words of a fault message.
 * AssetStore.Explain calls Resolve, which steps from type to type along the path, using MemberType
 * for names and ElementType for indexes, and returns a Member. If that is marked Unknown, Explain
 * lists the names in Known; otherwise it hands the type to Describe, unless the exception brings
 * its own wording. Only types are inspected, not asset instances, and no state is kept between
 * calls.
 */
using System.Collections;
using System.Reflection;

namespace Furrow.Engine.Assets;

/// <summary>
/// Follows a JSON path ("$.Resources[2].Icon[0].Color") through an asset's class to name the field at
/// fault and the type it wants. Used only when an asset is faulty, so reflection is fine here.
/// </summary>
internal static class AssetPath
{
    public static Member Resolve(Type root, string path)
    {
        var type = root;
        var field = string.Empty;
        Type? owner = null;
        var i = path.StartsWith('$') ? 1 : 0;
        // Each pass consumes one ".name" or "[...]" segment. A null type, left by indexing
        // something that is not a list, ends the walk early, and Describe then falls back to its
        // vague wording.
        while (i < path.Length && type is not null)
        {
            if (path[i] == '.')
            {
                var end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[')
                {
                    end++;
                }

                var name = path[(i + 1)..end];
                owner = type;
                field = name;
                type = MemberType(type, name);
                if (type is null)
                {
                    // Without a type for this name the rest of the path cannot be followed, so the
                    // walk stops here and offers the owner's real names instead.
                    return new Member(field, null, Friendly(owner), true, MemberNames(owner));
                }

                i = end;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                if (end < 0)
                {
                    break;
                }

                var inside = path[(i + 1)..end];
                // A quoted segment such as ['a.b'] is a member name, not an index, so it is looked
                // up just as a dotted name is.
                if (inside.StartsWith('\'') && inside.EndsWith('\'') && inside.Length >= 2)
                {
                    var name = inside[1..^1];
                    owner = type;
                    field = name;
                    type = MemberType(type, name);
                    if (type is null)
                    {
                        return new Member(field, null, Friendly(owner), true, MemberNames(owner));
                    }
                }
                else
                {
                    // An index changes the type but not the field: "$.Resources[2]" still reports
                    // "Resources", now with the element type.
                    type = ElementType(type);
                }

                i = end + 1;
            }
            else
            {
                break;
            }
        }

        // For a bare "$" no segment is read, so the field and owner are empty and the type is the
        // root.
        return new Member(field, type, owner is null ? string.Empty : Friendly(owner), false, []);
    }

    /// <summary>What a value of <paramref name="type"/> looks like in a file, in words.</summary>
    public static string Describe(Type? type)
    {
        if (type is null)
        {
            return "a value of another type";
        }

        // Unwrapping first lets an int? read as "a whole number" like an int.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return "a text";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            return "a whole number";
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }

        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }

        if (type == typeof(System.Numerics.Vector3))
        {
            return "[x, y, z] of numbers";
        }

        if (type == typeof(System.Numerics.Vector2))
        {
            return "[x, y] of numbers";
        }

        // Recurses into the element, so float[] gives "a list of numbers". The object wording
        // below is left for types that match nothing else.
        if (ElementType(type) is { } element)
        {
            return "a list of " + Plural(Describe(element));
        }

        return "an object (" + Friendly(type) + ")";
    }

    private static string Plural(string description) => description switch
    {
        "a text" => "texts",
        "a whole number" => "whole numbers",
        "a number" => "numbers",
        _ => description,
    };

    /// <summary>
    /// The lookup is case-sensitive, in line with the store's serializer options. Null means the
    /// type has no such public instance member.
    /// </summary>
    private static Type? MemberType(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { } f)
        {
            return f.FieldType;
        }

        return type.GetProperty(name, flags)?.PropertyType;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        // Taking the last type argument gives T for List<T> and the value type for a dictionary.
        if (type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type) && type.IsGenericType)
        {
            return type.GetGenericArguments()[^1];
        }

        return null;
    }

    private static string[] MemberNames(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var names = new List<string>();
        foreach (var f in type.GetFields(flags))
        {
            names.Add(f.Name);
        }

        foreach (var p in type.GetProperties(flags))
        {
            // Properties without a setter and indexers are left out, since the list tells an
            // author which names can be filled in.
            if (p.CanWrite && p.GetIndexParameters().Length == 0)
            {
                names.Add(p.Name);
            }
        }

        return [.. names];
    }

    private static string Friendly(Type type) => type.Name;

    public sealed record Member(string Field, Type? Type, string Owner, bool Unknown, string[] Known);
}
