/*
 * Gives a course file's reader typed, checked access to one JSON object and turns each refusal
 * into a CourseFileException naming the file, the place and the field. Each read also notes the
 * field's name in a shared set. RefuseUnknown compares the object's own names with that set, so it
 * has to run after the last read. A nested object gets a reader and a set of its own.
 */
using System.Text.Json;

/// <summary>Reads the fields of one JSON object of a course file, refusing unknown, missing and out-of-range ones by name.</summary>
internal sealed class JsonFields
{
    private readonly JsonElement _element;
    private readonly string _file;
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, string file, string where)
    {
        // File and place are stored before the kind check because Fail builds its message from
        // both.
        _file = file;
        Where = where;
        if (element.ValueKind != JsonValueKind.Object) throw Fail("", "must be a JSON object");
        _element = element;
    }

    public string Where { get; }

    public const string BadText = "holds text that is not valid: bad UTF-8 or half of a surrogate pair";

    /// <summary>
    /// Only builds the exception; the caller throws it. An empty field name makes the problem speak
    /// of the object as a whole.
    /// </summary>
    public CourseFileException Fail(string field, string problem) =>
        new(_file, Where, field.Length == 0 ? problem : $"\"{field}\" {problem}");

    /// <summary>Fields of an object nested inside this one, reported under <paramref name="where"/>.</summary>
    public JsonFields Nested(JsonElement element, string where) => new(element, _file, where);

    /// <summary>
    /// Does not mark the field as used, so a field that is only tested here is still refused by
    /// RefuseUnknown.
    /// </summary>
    public bool Has(string field) => _element.TryGetProperty(field, out _);

    public float Number(string field, float min, float max, float? fallback = null)
    {
        if (!_element.TryGetProperty(field, out var value))
        {
            _used.Add(field);
            // Without a fallback an absent field is an error. The fallback itself is returned
            // without a range check.
            return fallback ?? throw Fail(field, "is missing");
        }
        _used.Add(field);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail(field, "must be a number");
        // Compared as the float it becomes, so a bound written in the file (0.2) is inside the float bound (0.2f).
        float value32 = (float)d;
        if (value32 < min || value32 > max) throw Fail(field, $"must be between {min:0.###} and {max:0.###}, not {d:0.###}");
        return value32;
    }

    public float Number(FieldBound b) => Number(b.Name, b.Min, b.Max, b.Default);

    /// <summary>
    /// The casts cut bounds and default towards zero, so 2.9 becomes 2. A null default stays null,
    /// which keeps the field required.
    /// </summary>
    public int Integer(FieldBound b) => Integer(b.Name, (int)b.Min, (int)b.Max, b.Default is { } d ? (int)d : null);

    public int Integer(string field, int min, int max, int? fallback = null)
    {
        if (!_element.TryGetProperty(field, out var value))
        {
            _used.Add(field);
            return fallback ?? throw Fail(field, "is missing");
        }
        _used.Add(field);
        // A fraction such as 2.5 fails here, and so does a number too large for an int.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) throw Fail(field, "must be a whole number");
        if (i < min || i > max) throw Fail(field, $"must be between {min} and {max}, not {i}");
        return i;
    }

    public string Text(string field, string? fallback = null)
    {
        _used.Add(field);
        // The fallback serves an absent field only; an explicit null is present and fails the kind
        // check below.
        if (!_element.TryGetProperty(field, out var value)) return fallback ?? throw Fail(field, "is missing");
        if (value.ValueKind != JsonValueKind.String) throw Fail(field, "must be text");
        string s;
        try
        {
            s = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // GetString throws InvalidOperationException for text it cannot decode; turned into a
            // course error, it reaches CourseLibrary.Read as an unavailable level.
            throw Fail(field, BadText);
        }
        // Trimming is for the test only; the text is returned with its outer spaces.
        if (s.Trim().Length == 0) throw Fail(field, "must not be empty");
        return s;
    }

    public string Choice(string field, IReadOnlyCollection<string> allowed, string? fallback = null)
    {
        var s = Text(field, fallback);
        // A fallback passes through this check too, so it must be one of the allowed values.
        if (!allowed.Contains(s)) throw Fail(field, $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}, not \"{s}\"");
        return s;
    }

    public IEnumerable<JsonElement> List(string field, bool required, int max)
    {
        _used.Add(field);
        if (!_element.TryGetProperty(field, out var value))
        {
            if (required) throw Fail(field, "is missing");
            return Array.Empty<JsonElement>();
        }
        if (value.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list");
        int count = value.GetArrayLength();
        // Counted before the entries are copied, so an overlong list is refused without building
        // the array.
        if (count > max) throw Fail(field, $"has {count} entries; at most {max} are allowed");
        return value.EnumerateArray().ToArray();
    }

    /// <summary>Refuses every field that no reader asked for, so a misspelt field is not silently ignored.</summary>
    public void RefuseUnknown()
    {
        foreach (var p in _element.EnumerateObject())
        {
            string name;
            try
            {
                // Decoding a name can throw just as decoding a value does.
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                throw Fail("", $"has a field whose name {BadText}");
            }
            if (!_used.Contains(name)) throw Fail(name, "is not a field of this piece");
        }
    }
}
