using System.Reflection;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Jitter makes each body's set of contacts and list of connections empty and grows them at the first
/// touches, which allocates in the middle of a ride (the first time a wheel reaches each course piece).
/// Reserving room when the body is made keeps the step free of allocations. The fields are Jitter's own;
/// if a later version renames them this does nothing and only the allocations come back.
/// </summary>
internal static class JitterRoom
{
    private const BindingFlags Inside = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo? Contacts = typeof(JRigidBody).GetField("InternalContacts", Inside);
    private static readonly FieldInfo? Connections = typeof(JRigidBody).GetField("InternalConnections", Inside);

    public static void Reserve(JRigidBody body, int contacts, int connections)
    {
        if (contacts > 0 && Contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(contacts);
        if (connections > 0 && Connections?.GetValue(body) is List<JRigidBody> list && list.Capacity < connections) list.Capacity = connections;
    }
}
