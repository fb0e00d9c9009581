/*
 * Duplicates a GameObject tree in two passes over shared state. Clone first lets CopyTree build
 * the objects and components, filling a map from each original to its copy and a list of component
 * pairs. It then walks those pairs and copies member values, so a reference to an object built
 * late in the first pass still finds its copy in the map. MembersOf chooses by reflection what to
 * copy for a type and caches the answer, and Member does the copying, with Remap swapping mapped
 * references.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.Core;

/// <summary>
/// Copies a live object tree the way a template would have built it. What is copied is the authored
/// state: values, strings, assets (sprites, materials, clips, templates) and references into the scene,
/// which are pointed at the copy's own objects when they lie inside the copied tree. Runtime state
/// (physics handles, queues, listeners) is not: each copy starts it afresh, as a new component does.
/// Engine components are copied through their public settable properties; game components through
/// their fields.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by exact runtime type and kept for the life of the process, so the reflection walk is
    /// paid on the first clone of a type and later clones reuse the array.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Member[]> Members = new();

    public static GameObject Clone(World world, GameObject source, Transform? parent)
    {
        // Compares by identity, so a component type that overrides Equals cannot be mistaken for
        // another instance.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(world, source, parent, map, pairs);
        if (parent == null)
        {
            // A copy without a parent stands where the original stands in the world.
            root.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        }

        // Must follow the whole CopyTree call: a component on the first child may refer to the
        // last child, which has no map entry until the tree is complete.
        foreach (var (from, to) in pairs)
        {
            foreach (var member in MembersOf(from.GetType()))
            {
                member.Copy(from, to, map);
            }
        }

        return root;
    }

    private static GameObject CopyTree(World world, GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = world.CreateObject(source.Name, parent);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // Takes ActiveSelf rather than ActiveInHierarchy: an object that is off merely because its
        // parent is off stays on in itself, and the copy's own parent decides the rest.
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        for (var i = 0; i < source.ComponentCount; i++)
        {
            var component = source.ComponentAt(i);
            if (component.IsDestroyed)
            {
                continue;
            }

            // Adding by runtime type gives both halves of the pair the same class, which lets one
            // member list read from the original and write to the copy.
            var made = copy.AddComponent(component.GetType());
            made.Enabled = component.Enabled;
            map[component] = made;
            pairs.Add((component, made));
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CopyTree(world, source.Transform.GetChild(i).GameObject, copy.Transform, map, pairs);
        }

        return copy;
    }

    private static Member[] MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var members = new List<Member>();
        var engine = typeof(Component).Assembly;
        // Climbs one class at a time because reflection on a derived type does not return the
        // private fields of its bases. The assembly test is made per level, so a game class
        // derived from an engine component gives its own fields plus the engine level's
        // properties.
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            if (current.Assembly == engine)
            {
                foreach (var property in current.GetProperties(flags))
                {
                    if (property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true } && property.SetMethod is { IsPublic: true }
                        && property.Name != nameof(Component.Enabled) && IsAuthored(property.PropertyType))
                    {
                        members.Add(new Member(property.PropertyType, property.GetValue, property.SetValue));
                    }
                }
            }
            else
            {
                foreach (var field in current.GetFields(flags))
                {
                    // Readonly fields are passed over, so a readonly list remains the one the
                    // copy's constructor made.
                    if (!field.IsInitOnly && !field.IsLiteral && IsAuthored(field.FieldType))
                    {
                        members.Add(new Member(field.FieldType, field.GetValue, field.SetValue));
                    }
                }
            }
        }

        return [.. members];
    });

    /// <summary>The kinds of value a template sets: plain values, assets, scene references and arrays or lists of them.</summary>
    private static bool IsAuthored(Type type)
    {
        // Containers are judged by what they hold: List<int[]> unwraps to int and passes, while a
        // Dictionary matches no case and is left out.
        if (type.IsArray)
        {
            return IsAuthored(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsAuthored(type.GetGenericArguments()[0]);
        }

        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return IsAuthored(inner);
        }

        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Color)
            || (type.IsValueType && type.Namespace?.StartsWith("Silkfall", StringComparison.Ordinal) == true)
            || IsSceneReference(type)
            || typeof(Template).IsAssignableFrom(type)
            || type == typeof(Sprite) || type == typeof(Texture) || type == typeof(Material) || type == typeof(Mesh) || type == typeof(AudioClip);
    }

    private static bool IsSceneReference(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && type.Namespace?.StartsWith("Silkfall", StringComparison.Ordinal) == true);

    /// <summary>
    /// Anything without a map entry comes back unchanged, so assets and objects outside the tree
    /// are shared between original and copy.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value != null && map.TryGetValue(value, out var copy) ? copy : value;

    private sealed class Member(Type type, Func<object, object?> get, Action<object, object?> set)
    {
        public void Copy(object from, object to, Dictionary<object, object> map)
        {
            // Reflection wraps what a getter or setter throws in TargetInvocationException;
            // skipping that one member lets the remaining ones still be copied.
            try
            {
                set(to, Convert(get(from), map));
            }
            catch (TargetInvocationException)
            {
                // A value the copy refuses (a guard on a property) is left at its default, as a template would.
            }
        }

        private object? Convert(object? value, Dictionary<object, object> map)
        {
            switch (value)
            {
                case null:
                    return null;
                case Array array:
                    {
                        // A fresh array keeps later writes to the copy's elements out of the
                        // original. The element type comes from the declared member type, and each
                        // element is remapped, so an array of child transforms ends up holding the
                        // copied children.
                        var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                        for (var i = 0; i < array.Length; i++)
                        {
                            copy.SetValue(Remap(array.GetValue(i), map), i);
                        }

                        return copy;
                    }

                case System.Collections.IList list when type.IsGenericType:
                    {
                        var copy = (System.Collections.IList)Activator.CreateInstance(type)!;
                        foreach (var item in list)
                        {
                            copy.Add(Remap(item, map));
                        }

                        return copy;
                    }

                default:
                    return Remap(value, map);
            }
        }
    }
}
