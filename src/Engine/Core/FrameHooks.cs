using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Stuntline.Engine.Core;

/// <summary>The per-step and per-frame hooks the frame loop calls on every running component.</summary>
internal enum FrameHook
{
    PhysicsStep,
    Frame,
    LateFrame,
}

/// <summary>
/// Which of the frame loop's hooks a component type overrides. A course holds a thousand components or so, most of
/// which have none of them: the loop calls only those that do, in the same order, instead of every component's empty one.
/// </summary>
internal static class FrameHooks
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<Type, int> Overridden = new();

    /// <summary>The hooks the component's type overrides, a bit for each (1 &lt;&lt; hook).</summary>
    public static int Of(Component component) => MaskOf(component.GetType());

    private static int MaskOf([DynamicallyAccessedMembers(ComponentMembers.Reflected)] Type type)
    {
        lock (Overridden)
        {
            if (Overridden.TryGetValue(type, out int mask)) return mask;
            mask = 0;
            if (IsOverridden(type, nameof(Component.OnPhysicsStep))) mask |= 1 << (int)FrameHook.PhysicsStep;
            if (IsOverridden(type, nameof(Component.OnFrame))) mask |= 1 << (int)FrameHook.Frame;
            if (IsOverridden(type, nameof(Component.OnLateFrame))) mask |= 1 << (int)FrameHook.LateFrame;
            Overridden[type] = mask;
            return mask;
        }
    }

    private static bool IsOverridden([DynamicallyAccessedMembers(ComponentMembers.Reflected)] Type type, string hook) =>
        type.GetMethod(hook, Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
