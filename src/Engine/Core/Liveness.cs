using System.Diagnostics.CodeAnalysis;

namespace Stuntline.Engine.Core;

public static class Liveness
{
    /// <summary>
    /// True when the component is still part of the running world: not destroyed, and its world is the current one.
    /// Class-level references to components (the game's singletons) use this to notice that they have been left behind.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is { IsDestroyed: false, Object: { Runtime: { } world } } && world == Runtime.CurrentOrNull;

    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) =>
        obj is { IsDestroyed: false, Runtime: { } world } && world == Runtime.CurrentOrNull;
}
