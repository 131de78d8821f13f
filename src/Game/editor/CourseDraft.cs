using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// A course as the editor holds it: the course file's own JSON, so what is saved is exactly what was edited and
/// every check is the loader's. Pieces and objects are JSON objects with the loader's field names.
/// </summary>
public sealed class CourseDraft
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly JsonObject _root;

    private CourseDraft(JsonObject root)
    {
        _root = root;
        if (_root["track"] is not JsonArray) _root["track"] = new JsonArray();
        if (_root["objects"] is not JsonArray) _root["objects"] = new JsonArray();
    }

    /// <summary>A short course to start from: the start's flat run and a finish at its end.</summary>
    public static CourseDraft New(string name) => Parse($$"""
        { "name": {{JsonValue.Create(name).ToJsonString()}}, "theme": "meadow",
          "track": [ { "piece": "flat", "length": 30 } ],
          "objects": [ { "type": "finish", "x": 26 } ] }
        """, "new course");

    /// <summary>
    /// Reads a course file's text for editing. Only its shape is checked here (an object with lists where lists go);
    /// whatever else is wrong shows as a problem once it is open.
    /// </summary>
    public static CourseDraft Parse(string json, string fileName)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new CourseFileException(fileName, "", $"is not valid JSON ({ex.Message})");
        }
        if (node is not JsonObject root) throw new CourseFileException(fileName, "", "must be a JSON object");
        foreach (var list in new[] { "track", "objects", "hints", "tips" })
            if (root[list] is { } value && value is not JsonArray) throw new CourseFileException(fileName, "", $"\"{list}\" must be a list");
        foreach (var list in new[] { "track", "objects", "hints", "tips" })
            if (root[list] is JsonArray items && items.Any(i => i is not JsonObject)) throw new CourseFileException(fileName, list, "every entry must be a JSON object");
        return new CourseDraft(root);
    }

    public CourseDraft Clone() => new((JsonObject)_root.DeepClone());

    public string Name
    {
        get => _root["name"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        set => _root["name"] = value;
    }

    public string Theme
    {
        get => _root["theme"] is JsonValue v && v.TryGetValue(out string? s) ? s : CourseRules.Themes[0];
        set => _root["theme"] = value;
    }

    public float Par
    {
        get => _root["par"] is JsonValue v && v.TryGetValue(out double d) ? (float)d : 0;
        set => _root["par"] = Math.Round(value, 1);
    }

    public JsonArray Track => (JsonArray)_root["track"]!;
    public JsonArray Objects => (JsonArray)_root["objects"]!;

    public JsonArray Hints
    {
        get
        {
            if (_root["hints"] is not JsonArray hints) _root["hints"] = hints = new JsonArray();
            return hints;
        }
    }

    /// <summary>The course's tips: its words for the player, shown along the track, each an "x" and a "text".</summary>
    public JsonArray Tips
    {
        get
        {
            if (_root["tips"] is not JsonArray tips) _root["tips"] = tips = new JsonArray();
            return tips;
        }
    }

    public string ToJson() => _root.ToJsonString(Indented);

    public byte[] ToUtf8() => Encoding.UTF8.GetBytes(ToJson() + "\n");

    /// <summary>The kind of a piece ("flat", "ramp", …), object ("checkpoint", …) or hint ("jump", …), or "tip"; empty when missing.</summary>
    public static string KindOf(JsonObject item) =>
        (item["piece"] ?? item["type"] ?? item["action"]) is JsonValue v && v.TryGetValue(out string? s) ? s : IsTip(item) ? "tip" : "";

    /// <summary>A tip is the one item with words of its own.</summary>
    public static bool IsTip(JsonObject item) => item.ContainsKey("text") && !item.ContainsKey("piece") && !item.ContainsKey("type") && !item.ContainsKey("action");

    public static string TextOf(JsonObject item) => item["text"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    public static float NumberOf(JsonObject item, string field, float fallback = 0) =>
        item[field] is JsonValue v && v.TryGetValue(out double d) ? (float)d : fallback;

    public static void SetNumber(JsonObject item, string field, float value) =>
        item[field] = double.Parse(value.ToString("0.###", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>How far along the course a piece reaches, by its kind's fields (a drop goes straight down).</summary>
    public static float LengthOf(JsonObject piece) => KindOf(piece) switch
    {
        "stairs" => NumberOf(piece, "steps") * NumberOf(piece, "stepLength"),
        "tabletop" => NumberOf(piece, "upLength") + NumberOf(piece, "topLength") + NumberOf(piece, "downLength"),
        "drop" => 0,
        _ => NumberOf(piece, "length"),
    };

    /// <summary>Where piece <paramref name="index"/> starts along the course (the end of the course for Count).</summary>
    public float StartOf(int index)
    {
        float x = 0;
        for (int i = 0; i < index && i < Track.Count; i++) x += LengthOf((JsonObject)Track[i]!);
        return x;
    }

    public float EndX => StartOf(Track.Count);

    /// <summary>
    /// Moves everything placed at or beyond <paramref name="from"/> by <paramref name="by"/> metres along the course,
    /// so objects, their drops, hints and tips stay on the pieces they stood on when a piece before them grows or goes.
    /// </summary>
    public void ShiftFrom(float from, float by)
    {
        if (by == 0) return;
        foreach (var o in Objects.OfType<JsonObject>())
        {
            float x = NumberOf(o, "x");
            if (x < from) continue;
            SetNumber(o, "x", MathF.Max(0, x + by));
            if (o["drops"] is JsonArray drops)
                foreach (var d in drops.OfType<JsonObject>()) SetNumber(d, "x", NumberOf(d, "x") + by);
        }
        foreach (var h in Hints.OfType<JsonObject>().Concat(Tips.OfType<JsonObject>()))
        {
            float x = NumberOf(h, "x");
            if (x >= from) SetNumber(h, "x", MathF.Max(0, x + by));
        }
    }

    /// <summary>Moves the finish along by <paramref name="by"/> when it stands before <paramref name="before"/> (what lies beyond moves anyway).</summary>
    public void ShiftFinish(float by, float before)
    {
        foreach (var o in Objects.OfType<JsonObject>().Where(o => KindOf(o) == "finish" && NumberOf(o, "x") < before).ToList())
            SetNumber(o, "x", MathF.Max(0, NumberOf(o, "x") + by));
    }

    /// <summary>
    /// Objects, hints and tips in the order of their place along the course, and checkpoint ids counting 0, 1, 2, … in
    /// that order, as the loader wants them. Items keep their identity, so a selection survives.
    /// </summary>
    public void Renumber()
    {
        var ordered = Objects.OfType<JsonObject>().Select((o, i) => (o, i)).OrderBy(p => NumberOf(p.o, "x")).ThenBy(p => p.i).Select(p => p.o).ToList();
        Objects.Clear();
        int id = 0;
        foreach (var o in ordered)
        {
            if (KindOf(o) == "checkpoint") o["id"] = id++;
            Objects.Add((JsonNode)o);
        }
        SortAlong(Hints);
        SortAlong(Tips);
    }

    private static void SortAlong(JsonArray list)
    {
        // A stable sort: items at the same place keep the order they came in.
        var sorted = list.Select((n, i) => (n, i)).OrderBy(p => p.n is JsonObject o ? NumberOf(o, "x") : 0).ThenBy(p => p.i).Select(p => p.n).ToList();
        list.Clear();
        foreach (var n in sorted) list.Add(n);
    }
}
