/*
 * Supplies the starting numbers CourseEditor writes into a new piece or object before the caller's
 * own fields overwrite them, and the boxes a new gravity drop begins with.
 */
using System.Text.Json.Nodes;

/// <summary>What a piece or object the player adds starts as: a size that rides well, inside its bounds.</summary>
public static class EditorDefaults
{
    /// <summary>
    /// Pieces and objects share this table, keyed by kind and field name; a repeated key would
    /// silently replace the earlier value.
    /// </summary>
    private static readonly Dictionary<(string, string), float> Values = new()
    {
        [("flat", "length")] = 12,
        [("ramp", "length")] = 8, [("ramp", "rise")] = 1.5f,
        [("kicker", "length")] = 4, [("kicker", "rise")] = 1,
        [("curve", "length")] = 10, [("curve", "rise")] = 2,
        [("gap", "length")] = 8, [("gap", "rise")] = -0.6f,
        [("stairs", "steps")] = 4, [("stairs", "stepLength")] = 2.5f, [("stairs", "stepRise")] = -0.25f,
        [("tabletop", "upLength")] = 5, [("tabletop", "topLength")] = 6, [("tabletop", "downLength")] = 6, [("tabletop", "height")] = 1.5f,
        [("drop", "depth")] = 1,
        [("block", "width")] = 1, [("block", "height")] = 1,
        [("transparent", "width")] = 4, [("transparent", "height")] = 4,
        [("fan", "width")] = 3, [("fan", "height")] = 4,
        [("gravity", "width")] = 2, [("gravity", "height")] = 3,
    };

    public static float Piece(string kind, FieldBound bound) => Pick(kind, bound);

    public static float Object(string kind, FieldBound bound) => Pick(kind, bound);

    /// <summary>
    /// A pair missing from the table falls back to the bound's default, then its minimum. The clamp
    /// matters because CourseEditor range-checks only caller-given fields, not these.
    /// </summary>
    private static float Pick(string kind, FieldBound bound) =>
        bound.Clamp(Values.TryGetValue((kind, bound.Name), out var v) ? v : bound.Default ?? bound.Min);

    /// <summary>A gravity drop's stack: three boxes hanging ahead of its trigger.</summary>
    public static IEnumerable<JsonObject> Stack(float x) => Enumerable.Range(0, 3).Select(i =>
    {
        var box = new JsonObject();
        CourseDraft.SetNumber(box, "x", x + 6);
        // Heights run 3, 4.1, 5.2: the step BoxOnTop also gives above a box of height 1.
        CourseDraft.SetNumber(box, "y", 3 + i * 1.1f);
        return box;
    });
}
