using System.Numerics;

namespace Stuntline.Engine.Animation;

/// <summary>Where one part goes in a pose: the descendant named <see cref="Part"/> (empty: the animated object itself), in its parent's frame.</summary>
public sealed record PosePart(string Part, Vector3 LocalPosition, Vector3 LocalEulerAngles);

/// <summary>A named arrangement of parts, such as the rider leaning back.</summary>
public sealed record Pose(string Name, IReadOnlyList<PosePart> Parts);

/// <summary>While the boolean parameter <see cref="Parameter"/> is true, the controller takes the pose <see cref="Pose"/>.</summary>
public sealed record PoseRule(string Parameter, string Pose);
