using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

/// <summary>What a problem is on: the course as a whole, a track piece, an object, a hint or a tip.</summary>
public enum DraftPart { Course, Piece, Object, Hint, Tip }

/// <summary>One thing the loader refuses, on the item it names (an index into the draft's own lists).</summary>
public sealed record CourseProblem(DraftPart Part, int Index, string Where, string Text)
{
    public override string ToString() => Where.Length == 0 ? Text : $"{Where}: {Text}";
}

/// <summary>
/// Runs the course loader on a draft and lists every problem, not only the first: each refused item is set aside
/// and the rest is read again. What is left once the loader accepts it is the course a test ride rides.
/// </summary>
public static partial class CourseCheck
{
    /// <summary>The level index user courses are read with: the plain respawn height everywhere, the first look by default.</summary>
    public const int UserLevelIndex = -1;

    private const int MostProblems = 50;

    [GeneratedRegex(@"^(track|objects|hints|tips)\[(\d+)\]")]
    private static partial Regex ItemWhere();

    public sealed record Result(IReadOnlyList<CourseProblem> Problems, CourseDefinition? Rideable);

    public static Result Run(CourseDraft draft, string fileName)
    {
        var work = draft.Clone();
        // Where each item of the working copy came from in the draft, so problems point at the draft's items.
        var origin = new Dictionary<string, List<int>>
        {
            ["track"] = Enumerable.Range(0, work.Track.Count).ToList(),
            ["objects"] = Enumerable.Range(0, work.Objects.Count).ToList(),
            ["hints"] = Enumerable.Range(0, work.Hints.Count).ToList(),
            ["tips"] = Enumerable.Range(0, work.Tips.Count).ToList(),
        };
        var problems = new List<CourseProblem>();
        var unclearable = new HashSet<int>();
        while (problems.Count < MostProblems)
        {
            try
            {
                return new Result(problems, CourseFile.Parse(work.ToUtf8(), fileName, UserLevelIndex, unclearable));
            }
            catch (CourseFileException ex)
            {
                if (IsUnclearableGap(work, ex) is { } gap)
                {
                    // Kept in the course a test ride rides: falling in is the test.
                    problems.Add(new CourseProblem(DraftPart.Piece, origin["track"][gap], ex.Where, ex.Problem));
                    unclearable.Add(gap);
                }
                else if (!SetAside(work, origin, ex, problems)) break;
            }
        }
        return new Result(problems, null);
    }

    private static int? IsUnclearableGap(CourseDraft work, CourseFileException ex)
    {
        var m = ItemWhere().Match(ex.Where);
        if (!m.Success || m.Groups[1].Value != "track" || !ex.Problem.StartsWith("\"length\"", StringComparison.Ordinal)) return null;
        int index = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        return index < work.Track.Count && CourseDraft.KindOf((JsonObject)work.Track[index]!) == "gap" && ex.Problem.Contains("clear", StringComparison.Ordinal) ? index : null;
    }

    /// <summary>Records the problem on its item and takes the item out of the working copy; false when nothing can be read past it.</summary>
    private static bool SetAside(CourseDraft work, Dictionary<string, List<int>> origin, CourseFileException ex, List<CourseProblem> problems)
    {
        var m = ItemWhere().Match(ex.Where);
        if (!m.Success) return SetAsideCourseProblem(work, origin, ex, problems);
        string list = m.Groups[1].Value;
        int index = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        var part = list switch { "track" => DraftPart.Piece, "objects" => DraftPart.Object, "hints" => DraftPart.Hint, _ => DraftPart.Tip };
        var items = list switch { "track" => work.Track, "objects" => work.Objects, "hints" => work.Hints, _ => work.Tips };
        if (index >= items.Count) return false;
        problems.Add(new CourseProblem(part, origin[list][index], ex.Where, ex.Problem));
        // Without the start there is no course to read further.
        if (part == DraftPart.Piece && index == 0) return false;
        if (part == DraftPart.Piece && CourseDraft.LengthOf((JsonObject)items[index]!) is var length and >= 1)
        {
            // Flat ground of the same length in its place keeps everything beyond it where it stands.
            var flat = new JsonObject { ["piece"] = "flat" };
            CourseDraft.SetNumber(flat, "length", MathF.Min(length, CourseFields.Piece("flat", "length").Max));
            items[index] = flat;
            return true;
        }
        items.RemoveAt(index);
        origin[list].RemoveAt(index);
        return true;
    }

    private static bool SetAsideCourseProblem(CourseDraft work, Dictionary<string, List<int>> origin, CourseFileException ex, List<CourseProblem> problems)
    {
        var finishes = work.Objects.Select((o, i) => (o: (JsonObject)o!, i)).Where(p => CourseDraft.KindOf(p.o) == "finish").ToList();
        if (ex.Where == "objects" && ex.Problem.StartsWith("must hold exactly one finish", StringComparison.Ordinal))
        {
            if (finishes.Count == 0)
            {
                problems.Add(new CourseProblem(DraftPart.Course, -1, "", "the course has no finish: place one"));
                // A stand-in at the end, so the rest is still checked and a test ride has somewhere to stop.
                var finish = new JsonObject { ["type"] = "finish" };
                CourseDraft.SetNumber(finish, "x", MathF.Max(0, work.EndX - 1));
                work.Objects.Add((JsonNode)finish);
                origin["objects"].Add(-1);
                return true;
            }
            foreach (var (_, i) in finishes.Skip(1).Reverse())
            {
                problems.Add(new CourseProblem(DraftPart.Object, origin["objects"][i], $"objects[{origin["objects"][i]}] (finish)", "a course has one finish; this is another"));
                work.Objects.RemoveAt(i);
                origin["objects"].RemoveAt(i);
            }
            return true;
        }
        var target = finishes.Count == 1 && origin["objects"][finishes[0].i] >= 0 && ex.Problem.Contains("finish", StringComparison.Ordinal)
            ? new CourseProblem(DraftPart.Object, origin["objects"][finishes[0].i], ex.Where, ex.Problem)
            : new CourseProblem(DraftPart.Course, -1, ex.Where, ex.Problem);
        problems.Add(target);
        return false;
    }
}
