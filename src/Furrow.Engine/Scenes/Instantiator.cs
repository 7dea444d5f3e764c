/*
 * Copies a hierarchy in two passes that share one map from each original object, transform and
 * component to its copy. The first pass recurses through the children, building inactive copies
 * and filling the map; the second walks the reference fields of each copied component and swaps
 * mapped values for their counterparts. Only then is the root attached to the parent and given the
 * original's active state.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine.Scenes;

/// <summary>Deep copy of an object hierarchy with references inside the copy remapped to the copy.</summary>
internal static class Instantiator
{
    /// <summary>
    /// Keyed by concrete component type, so the reflection walk is not repeated for each copy;
    /// shared by all scenes, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Instantiate(Scene scene, GameObject original, Transform? parent, bool worldPositionStays)
    {
        // Keys match by identity, so two distinct parts that compare equal still get separate
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyObject(scene, original, map, copies);

        // Needs the finished map: a component on the root may name one on a child, which is copied
        // later.
        foreach (var (_, copy) in copies)
        {
            Remap(copy, map);
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }

        // Creation calls run only now, with every part of the copy in place.
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static GameObject CopyObject(Scene scene, GameObject source, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(scene, source.Name, false) { Layer = source.Layer, Tag = source.Tag };
        // Must precede AddComponent, so that components join an inactive object.
        go.SetActive(false);
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;

        foreach (var c in source.Components)
        {
            // Gets no map entry either, so the map offers no replacement for a reference to it.
            if (c.IsDestroyed)
            {
                continue;
            }

            var copy = c.CloneDetached();
            map[c] = copy;
            copies.Add((c, copy));
            go.AddComponent(copy);
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyObject(scene, child.GameObject, map, copies);
            childCopy.Transform.SetParent(go.Transform, false);
            // The root is still inactive here, so an active child does not yet become active in
            // the hierarchy.
            childCopy.SetActive(child.GameObject.ActiveSelf);
        }

        return go;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in s_fields.GetOrAdd(copy.GetType(), CollectFields))
        {
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            if (value is Delegate)
            {
                // Subscriptions belong to the original; a copy starts with none.
                field.SetValue(copy, null);
            }
            else
            {
                // Inner references point at the copy's own parts; collections are the copy's own.
                var mapped = CollectionCopies.Remap(value, map);
                if (!ReferenceEquals(mapped, value))
                {
                    field.SetValue(copy, mapped);
                }
            }
        }
    }

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Climbs base by base because reflection does not return a base class's private fields
        // from the derived type.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            if (t.Assembly == typeof(Component).Assembly && t.Namespace?.StartsWith("Furrow.Engine.Scenes", StringComparison.Ordinal) == true)
            {
                continue;
            }

            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType)
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }
}
