/*
 * Builds a live copy of an object tree in two passes over one shared map from each source object
 * to its copy. CopyStructure first walks the tree, creating every object and a shallow clone of
 * every component that is not destroyed. Only then does RemapFields walk the clones' fields and
 * let MapValue swap references through the map, since a field may point at an object that comes
 * later in the walk. Components are attached last, so they join the world with their fields
 * already mapped.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Stuntline.Engine.Core;

/// <summary>Marks a plain data class held by a component field as copied, not shared, when a template is copied.</summary>
[DynamicallyAccessedMembers(ComponentMembers.Reflected)]
public interface ICopiedWithTemplate { }

/// <summary>
/// Copies an object hierarchy with its components and their field values. References that point
/// inside the copied hierarchy (objects, transforms, components, methods of such components) are
/// pointed at the matching copies; lists, arrays and <see cref="ICopiedWithTemplate"/> records are
/// copied; everything else (assets, text, outside objects) is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    /// <summary>
    /// Static, so shared by all worlds; FieldsOf reads and fills it under a lock on the dictionary
    /// itself.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject source, Runtime runtime)
    {
        // Keyed by identity, so two distinct objects that compare equal still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyStructure(source, runtime, map, pairs);
        foreach (var (_, copy) in pairs) RemapFields(copy, map);
        // Runs once all clones are remapped, so OnCopied never sees a half-mapped neighbour. The
        // clone's own Object is still null inside OnCopied, because Attach follows it.
        foreach (var (src, copy) in pairs)
        {
            copy.OnCopied();
            ((SceneObject)map[src.Object]).Attach(copy);
        }
        return root;
    }

    private static SceneObject CopyStructure(SceneObject src, Runtime runtime, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = runtime.CreateObject(src.Name);
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        copy.SetActive(src.SelfActive);
        // Local values are taken as they are, and the root gets no parent here. A source at local
        // (1, 0, 0) under a parent at (10, 0, 0) therefore yields a root at world (1, 0, 0) until
        // the caller places it.
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the old
            // reference.
            if (c.IsDestroyed) continue;
            // MemberwiseClone runs no constructor and copies references as they are, so until
            // RemapFields runs the clone shares its lists, arrays and records with the source.
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            // Attach throws for a component that still belongs to another object, and the
            // lifecycle flags copied from a live source would make the clone look already started.
            clone.Object = null!;
            clone.IsRunning = clone.IsCreated = clone.IsStarted = clone.IsDestroyed = false;
            clone.PendingRefresh = clone.InStartQueue = false;
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CopyStructure(child.Owner, runtime, map, pairs);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
            childCopy.Transform.LocalPosition = child.LocalPosition;
            childCopy.Transform.LocalRotation = child.LocalRotation;
            childCopy.Transform.LocalScale = child.LocalScale;
        }
        return copy;
    }

    private static void RemapFields(Component target, Dictionary<object, object> map) => RemapFields(target, target.GetType(), map);

    private static void RemapFields(ICopiedWithTemplate target, Dictionary<object, object> map) => RemapFields(target, target.GetType(), map);

    private static void RemapFields(object target, [DynamicallyAccessedMembers(ComponentMembers.Reflected)] Type type, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(type))
        {
            var value = field.GetValue(target);
            if (value is null) continue;
            var mapped = MapValue(value, field.FieldType, map);
            // Values that MapValue hands back unchanged, such as text and assets, need no write.
            if (!ReferenceEquals(mapped, value)) field.SetValue(target, mapped);
        }
    }

    private static object? MapValue(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case string:
                return value;
            case SceneObject or Transform or Component:
                // A miss means the target lies outside the copied tree, so the reference stays
                // shared.
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d:
                return MapDelegate(d, map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                // Clone has already copied value-type elements; only references need mapping.
                if (!elementType.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(MapValue(e, elementType, map), i);
                    }
                return copy;
            }
            // Matches List<T> exactly; a class derived from it falls through to the default and
            // stays shared. Lists and arrays are not entered in the map, so two fields holding the
            // same list end up with separate copies.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = EmptyListLike(list);
                var elementType = value.GetType().GetGenericArguments()[0];
                foreach (var e in list) copy.Add(e is null ? null : MapValue(e, elementType, map));
                return copy;
            }
            case ICopiedWithTemplate record:
            {
                // Fields that share one record also share its one copy.
                if (map.TryGetValue(value, out var done)) return done;
                var copy = (ICopiedWithTemplate)CloneMethod.Invoke(record, null)!;
                // Must be entered before the fields are mapped: if A refers to B and B back to A,
                // the second visit to A finds its copy here instead of recursing forever.
                map[value] = copy;
                RemapFields(copy, map);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>A new, empty list of the same type as <paramref name="list"/> (a <c>List&lt;T&gt;</c>), room made for its items.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<>'s constructors are kept, for each list type the program makes, by the dependency above.")]
    private static IList EmptyListLike(IList list) => (IList)Activator.CreateInstance(list.GetType(), list.Count)!;

    /// <summary>
    /// Rebinds handler by handler: with three handlers, one of them on a copied component, the
    /// result has three in the same order and only that one moved. Static methods and other targets
    /// are kept.
    /// </summary>
    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var mapped = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Target is Component c && map.TryGetValue(c, out var copy))
            {
                mapped[i] = Delegate.CreateDelegate(part.GetType(), copy, part.Method);
                changed = true;
            }
            else
            {
                mapped[i] = part;
            }
        }
        // Returning the same instance when nothing moved lets RemapFields skip the write.
        return changed ? Delegate.Combine(mapped)! : d;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ComponentMembers.BasesKept)]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(ComponentMembers.Reflected)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection on a derived type leaves out the private fields of its bases, so each
            // level is read separately. The walk stops at Component, whose own state CopyStructure
            // and Attach set.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
