using System.Diagnostics.CodeAnalysis;

namespace Stuntline.Engine.Core;

/// <summary>The members the engine reaches by reflection on a component's (or a copied record's) type.</summary>
internal static class ComponentMembers
{
    /// <summary>Its hooks and named operations (methods, public or not) and the fields a template copy remaps.</summary>
    public const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>
    /// Why walking up a reflected type's base classes is safe: the annotation on <see cref="Component"/> and
    /// <see cref="ICopiedWithTemplate"/> keeps these members on every type derived from them, so on every base on the way.
    /// </summary>
    public const string BasesKept =
        "Component and ICopiedWithTemplate carry the annotation, so every type derived from them, each base on the way up included, keeps these members.";
}
