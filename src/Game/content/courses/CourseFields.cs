/// <summary>One number field of a course piece or object and the range a course file may give it.</summary>
public sealed record FieldBound(string Name, float Min, float Max, float? Default = null, bool Whole = false)
{
    public float Clamp(float value) => Whole ? MathF.Round(Math.Clamp(value, Min, Max)) : Math.Clamp(value, Min, Max);
}

/// <summary>
/// The number fields of every track piece and object, with their bounds: the loader reads through this table,
/// and the editor's panel offers exactly these fields within exactly these bounds.
/// </summary>
public static class CourseFields
{
    public static readonly IReadOnlyList<string> PieceKinds = new[] { "flat", "ramp", "kicker", "curve", "gap", "stairs", "tabletop", "drop" };
    public static readonly IReadOnlyList<string> ObjectKinds = new[] { "checkpoint", "finish", "bomb", "block", "gravity", "transparent", "fan", "prop" };

    public static readonly IReadOnlyDictionary<string, FieldBound[]> Pieces = new Dictionary<string, FieldBound[]>
    {
        ["flat"] = new[] { new FieldBound("length", 1, 500) },
        ["ramp"] = new[] { new FieldBound("length", 1, 200), new FieldBound("rise", -50, 50) },
        ["kicker"] = new[] { new FieldBound("length", 0.5f, 20), new FieldBound("rise", 0.1f, 10) },
        ["curve"] = new[] { new FieldBound("length", 2, 200), new FieldBound("rise", -30, 30) },
        ["gap"] = new[] { new FieldBound("length", 0.5f, 60), new FieldBound("rise", -30, 30, 0) },
        ["stairs"] = new[] { new FieldBound("steps", 1, 40, Whole: true), new FieldBound("stepLength", 0.5f, 20), new FieldBound("stepRise", -2, 2) },
        ["tabletop"] = new[] { new FieldBound("upLength", 1, 50), new FieldBound("topLength", 0.5f, 100), new FieldBound("downLength", 1, 50), new FieldBound("height", 0.2f, 20) },
        ["drop"] = new[] { new FieldBound("depth", 0.1f, 20) },
    };

    /// <summary>Where an object stands: its height is optional (the ground under it when left out).</summary>
    public static readonly FieldBound Y = new("y", -100, 100);

    /// <summary>The number fields of each object besides "x" and "y".</summary>
    public static readonly IReadOnlyDictionary<string, FieldBound[]> Objects = new Dictionary<string, FieldBound[]>
    {
        ["checkpoint"] = new[] { new FieldBound("id", 0, 99, Whole: true) },
        ["finish"] = Array.Empty<FieldBound>(),
        ["bomb"] = Array.Empty<FieldBound>(),
        ["block"] = new[] { new FieldBound("width", 0.3f, 20), new FieldBound("height", 0.2f, 10) },
        ["transparent"] = new[] { new FieldBound("width", 0.3f, 30), new FieldBound("height", 0.5f, 20) },
        ["fan"] = new[] { new FieldBound("width", 0.5f, 20), new FieldBound("height", 0.5f, 20) },
        ["prop"] = new[] { new FieldBound("z", -60, 60, 6) },
        ["gravity"] = new[] { new FieldBound("width", 0.3f, 20), new FieldBound("height", 0.5f, 20, 3) },
    };

    /// <summary>The fields of one box in a gravity object's stack; its x is relative to nothing but the course.</summary>
    public static readonly FieldBound[] Drop =
    {
        new("x", -1000, 1000), new("y", -100, 100), new("width", 0.2f, 10, 1), new("height", 0.2f, 10, 1),
    };

    /// <summary>The number fields of an autopilot hint; only a "speed" hint has a speed.</summary>
    public static readonly FieldBound[] Hint = { new("x", 0, 10000), new("seconds", 0, 10, 0), new("speed", 1, 20) };

    /// <summary>The place of a tip along the course; its words are its "text".</summary>
    public static readonly FieldBound Tip = new("x", 0, 10000);

    public static FieldBound Piece(string kind, string field) => Pieces[kind].Single(f => f.Name == field);

    public static FieldBound Object(string kind, string field) => Objects[kind].Single(f => f.Name == field);
}
