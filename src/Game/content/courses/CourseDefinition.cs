using System.Numerics;

/// <summary>What can stand on a course besides the ground.</summary>
public enum CourseObjectKind { Checkpoint, Finish, Bomb, Block, Gravity, Transparent, Fan, Prop }

/// <summary>A box that hangs still until its gravity trigger drops it.</summary>
public sealed record DropBox(float X, float Y, float Width, float Height);

/// <summary>
/// One placed object. <see cref="X"/> is along the course; <see cref="Y"/> is the height of its base
/// (the ground under it unless the file gave a height).
/// </summary>
public sealed record CourseObject(
    CourseObjectKind Kind,
    float X,
    float Y,
    float Width,
    float Height,
    int CheckpointId = -1,
    string PropKind = "",
    float Depth = 0,
    IReadOnlyList<DropBox>? Drops = null);

/// <summary>
/// Where the autopilot should do something the ground alone doesn't tell it: from <see cref="X"/> on, jump, brake or
/// coast for <see cref="Seconds"/>, go full throttle, hold <see cref="Speed"/> ("speed"), or flip in the next flight ("back", "front").
/// </summary>
public sealed record CourseHint(float X, string Action, float Seconds, float Speed = 0);

/// <summary>A few words for the player, shown once the bike passes <see cref="X"/>: how the first course teaches.</summary>
public sealed record CourseTip(float X, string Text);

/// <summary>A stretch of ground without a break: its top surface as points along the course, left to right.</summary>
public sealed record GroundSegment(IReadOnlyList<Vector2> Points)
{
    public float StartX => Points[0].X;
    public float EndX => Points[^1].X;
}

/// <summary>A course as the game builds it: checked, with its ground laid out and every object placed.</summary>
public sealed record CourseDefinition(
    string FileName,
    string Name,
    string Theme,
    float ParSeconds,
    IReadOnlyList<GroundSegment> Ground,
    IReadOnlyList<CourseObject> Objects,
    IReadOnlyList<CourseHint> Hints)
{
    public float EndX => Ground[^1].EndX;

    /// <summary>The SHA-256 of the file's bytes, in hex: a replay names the course by its file name and this.</summary>
    public string ContentHash { get; init; } = "";

    /// <summary>What the course tells the player along the way, in riding order; most courses have none.</summary>
    public IReadOnlyList<CourseTip> Tips { get; init; } = Array.Empty<CourseTip>();

    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(Sha256.Of(bytes));

    public IEnumerable<CourseObject> Checkpoints => Objects.Where(o => o.Kind == CourseObjectKind.Checkpoint).OrderBy(o => o.CheckpointId);

    public CourseObject Finish => Objects.Single(o => o.Kind == CourseObjectKind.Finish);

    /// <summary>The height of the ground's top at <paramref name="x"/>, or null over a gap. On a vertical step the higher side counts.</summary>
    public float? GroundHeightAt(float x) => GroundProfile.HeightAt(Ground, x);
}
