using System.Numerics;

/// <summary>
/// Where the rider's body parts are for one way of sitting on the bike, in the frame's own coordinates
/// (x forward, y up): the hips and the lean of the torso are chosen, and the arms and legs are bent so that
/// the hands stay on the grips and the feet on the pegs. Angles are turns about z in degrees of bones that
/// hang along −y at rest (the torso stands along +y).
/// </summary>
internal readonly record struct RiderPose(
    Vector2 Hips, float Torso, float Head,
    Vector2 Shoulder, float UpperArm, float Forearm,
    Vector2 HipJoint, float Thigh, float Shin)
{
    public const float TorsoPivotHeight = 0.02f;
    public const float ShoulderHeight = 0.47f;
    public const float HeadHeight = 0.64f;
    public const float UpperArmLength = 0.30f;
    public const float ForearmLength = 0.30f;
    public const float ThighLength = 0.43f;
    public const float ShinLength = 0.44f;
    public static readonly Vector2 HipJointOffset = new(0.02f, -0.04f);

    /// <summary>The grips and the pegs, in the frame's coordinates (the frame's origin is 0.6 m above the ground).</summary>
    public static readonly Vector2 Grip = new(0.33f, 0.55f);
    public static readonly Vector2 Ankle = new(-0.08f, -0.04f);

    public static readonly RiderPose Neutral = Solve(new Vector2(-0.25f, 0.42f), lean: 30f);
    /// <summary>Over the bars, hips up off the seat: the front-flip control.</summary>
    public static readonly RiderPose Forward = Solve(new Vector2(-0.14f, 0.49f), lean: 48f);
    /// <summary>Back on the seat, arms straight: the back-flip control.</summary>
    public static readonly RiderPose Back = Solve(new Vector2(-0.31f, 0.40f), lean: 18f);

    /// <summary>Up on the pegs and thrown over the bars: a wheelie near the point where it loops.</summary>
    public static readonly RiderPose ThrownForward = Solve(new Vector2(-0.02f, 0.56f), lean: 72f);
    /// <summary>Pushed back off the seat, torso upright: a stoppie near the point where it goes over.</summary>
    public static readonly RiderPose ThrownBack = Solve(new Vector2(-0.42f, 0.44f), lean: -4f);

    public Vector2 TorsoPivot => Hips + new Vector2(0, TorsoPivotHeight);
    public Vector2 Elbow => Shoulder + Along(UpperArm) * UpperArmLength;
    public Vector2 Knee => HipJoint + Along(Thigh) * ThighLength;

    /// <param name="lean">degrees the torso leans forward from upright</param>
    public static RiderPose Solve(Vector2 hips, float lean)
    {
        float torso = -lean;
        var pivot = hips + new Vector2(0, TorsoPivotHeight);
        var shoulder = pivot + Up(torso) * ShoulderHeight;
        // Elbows drop below the line to the grips, knees rise ahead of the line to the pegs.
        var (upperArm, forearm) = TwoBones(shoulder, Grip, UpperArmLength, ForearmLength, bend: -1f);
        var hipJoint = hips + HipJointOffset;
        var (thigh, shin) = TwoBones(hipJoint, Ankle, ThighLength, ShinLength, bend: 1f);
        // The head turns back part of the lean, so the rider looks ahead.
        float head = lean - 12f;
        return new RiderPose(hips, torso, head, shoulder, upperArm, forearm, hipJoint, thigh, shin);
    }

    /// <summary>The direction of a bone hanging along −y once turned by <paramref name="degrees"/>.</summary>
    public static Vector2 Along(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    /// <summary>The direction of +y once turned by <paramref name="degrees"/>.</summary>
    public static Vector2 Up(float degrees) => -Along(degrees);

    private static float AngleOf(Vector2 d) => MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;

    /// <summary>Bends a two-bone chain from <paramref name="root"/> so that its end reaches <paramref name="target"/> (or points at it, when too far).</summary>
    private static (float First, float Second) TwoBones(Vector2 root, Vector2 target, float first, float second, float bend)
    {
        var d = target - root;
        float reach = Math.Clamp(d.Length(), MathF.Abs(first - second) + 1e-3f, first + second - 1e-3f);
        float toTarget = AngleOf(d);
        float cosRoot = (first * first + reach * reach - second * second) / (2f * first * reach);
        float atRoot = MathF.Acos(Math.Clamp(cosRoot, -1f, 1f)) * 180f / MathF.PI;
        float firstAngle = toTarget + bend * atRoot;
        var joint = root + Along(firstAngle) * first;
        return (firstAngle, AngleOf(root + Vector2.Normalize(d) * reach - joint));
    }
}
