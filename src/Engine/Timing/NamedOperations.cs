/*
 * Resolves a method name to a MethodInfo by reflection and remembers the answer per type and name,
 * so repeated delayed calls search the classes once.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Timing;

/// <summary>Finds a component's parameterless operation by its name, public or not, searching up the class chain.</summary>
internal static class NamedOperations
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Component owner, string name) => Find(owner.GetType(), name);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ComponentMembers.BasesKept)]
    private static MethodInfo? Find([DynamicallyAccessedMembers(ComponentMembers.Reflected)] Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            // Starting at the runtime type lets a derived declaration win, and looking level by
            // level also reaches private methods of base classes.
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A miss is stored as null, so it is not searched again.
            Cache[(type, name)] = found;
            return found;
        }
    }
}
