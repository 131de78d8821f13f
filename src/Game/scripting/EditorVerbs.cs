/*
 * Lets a script edit a course with one command, `editor`, whose first word picks the action.
 * Before a line runs its course, `Check` can judge that first word alone; `Run` then finds the
 * world's `EditorSession` and `Do` dispatches to it. `open` hands the session a course, and the
 * later edits go to the session's current one. Words are turned into numbers and fields by
 * `Fields`, `Number` and `Whole`, which throw `ScriptFailure` on bad text. `EditorState` reads the
 * same session for the report, so a script sees there what its edits did.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scripting;

/// <summary>
/// The script verb <c>editor …</c>: builds, checks, saves and test-rides a course without a window, through the
/// same editor the window shows. Fields are given as NAME=VALUE.
/// </summary>
public static class EditorVerbs
{
    /// <summary>
    /// Shown whole when the first word is unknown, so a new subcommand belongs here as well as in
    /// `Subcommands` and in the switch of `Do`.
    /// </summary>
    public const string Usage =
        "editor open new [NAME]|level N|FILE; piece KIND [FIELD=V…]; object KIND X [FIELD=V…]; select piece|object|hint|tip N; " +
        "set FIELD V|name TEXT|theme T|prop KIND|action A|text TEXT; move X; remove; hint X ACTION [SECONDS] [SPEED]; tip X TEXT; " +
        "stack COUNT; box add [FIELD=V…]|N remove|N FIELD V; undo; redo; save; ride [checkpoint N] [autopilot]; back";

    public static void Install(ScriptSession session)
    {
        // The runner gets the session and so the world; the checker gets only the line, so it
        // cannot depend on which course is open.
        session.Commands.Add(new ScriptCommand("editor", Usage, (line, s) => Run(line, s.Runtime), Check));
        session.Report.AddContributor(new EditorState());
    }

    /// <summary>
    /// Must match the cases of `Do`, which has no default: a word listed only here would pass
    /// `Check` and do nothing, and a case missing here is refused by `Check`.
    /// </summary>
    private static readonly string[] Subcommands = { "open", "piece", "object", "select", "set", "move", "remove", "hint", "tip", "stack", "box", "undo", "redo", "save", "ride", "back" };

    private static void Check(ScriptLine line)
    {
        // The count is tested first so that `Args[0]` exists. Later words wait until the line
        // runs: `editor move abc` passes here and fails in `Number`.
        if (line.Args.Count == 0 || !Subcommands.Contains(line.Args[0])) throw new ScriptFailure($"usage: {Usage}");
    }

    private static void Run(ScriptLine line, Runtime runtime)
    {
        var session = EditorSession.For(runtime);
        try
        {
            Do(line, runtime, session);
        }
        catch (EditorRefusal ex)
        {
            // The editor's own refusals become a failure of the script line, with their sentence
            // unchanged; exceptions of other types pass through.
            throw new ScriptFailure(ex.Message);
        }
        catch (CourseFileException ex)
        {
            throw new ScriptFailure($"cannot open the course: {ex.Message}");
        }
    }

    private static void Do(ScriptLine line, Runtime runtime, EditorSession session)
    {
        var args = line.Args;
        switch (args[0])
        {
            case "open":
                // `OpenWhat` finishes before the session or the scene is touched, so a course that
                // cannot be opened leaves both as they were.
                session.Open(OpenWhat(line, runtime));
                runtime.Scenes.Load(EditorSession.SceneName);
                break;
            case "piece":
                // A `kind=` word is split off by `Fields` and dropped here, since only objects use
                // it.
                session.Current.InsertPiece(line.Arg(1, "a piece kind"), Fields(args.Skip(2), out _));
                break;
            case "object":
            {
                // Skips the subcommand, the kind and the x. On a shorter line this is just empty,
                // and the missing word is left to `line.Arg` below.
                var fields = Fields(args.Skip(3), out var prop);
                session.Current.PlaceObject(line.Arg(1, "an object kind"), Number(line.Arg(2, "the object's x")), fields, prop);
                break;
            }
            case "select":
            {
                var part = line.Arg(1, "piece, object, hint or tip") switch
                {
                    "piece" => DraftPart.Piece,
                    "object" => DraftPart.Object,
                    "hint" => DraftPart.Hint,
                    "tip" => DraftPart.Tip,
                    var other => throw new ScriptFailure($"'{other}' is not piece, object, hint or tip"),
                };
                session.Current.Select(part, Whole(line.Arg(2, "an index from 0")));
                break;
            }
            case "set":
                Set(line, session.Current);
                break;
            case "move":
                session.Current.MoveObject(Number(line.Arg(1, "the new x")));
                break;
            case "remove":
                session.Current.RemoveSelected();
                break;
            case "hint":
                // Seconds and speed are told apart by position, so a speed needs seconds before
                // it; either one left out is passed as 0.
                session.Current.AddHint(Number(line.Arg(1, "the hint's x")), line.Arg(2, "a hint action"),
                    args.Count > 3 ? Number(args[3]) : 0, args.Count > 4 ? Number(args[4]) : 0);
                break;
            case "tip":
            {
                float x = Number(line.Arg(1, "the tip's x"));
                // The words are joined again with single spaces: `tip 12 lean back` gives the text
                // "lean back" at x 12.
                session.Current.AddTip(x, string.Join(' ', args.Skip(2)));
                break;
            }
            case "stack":
                session.Current.SetStackCount(Whole(line.Arg(1, "how many boxes")));
                break;
            case "box":
                Box(line, session.Current);
                break;
            case "undo":
                if (!session.Current.Undo()) throw new ScriptFailure("there is nothing to undo");
                break;
            case "redo":
                if (!session.Current.Redo()) throw new ScriptFailure("there is nothing to redo");
                break;
            case "save":
                session.Save(runtime);
                break;
            case "ride":
            {
                // -1 stands for no checkpoint given.
                int from = -1;
                bool autopilot = false;
                for (int i = 1; i < args.Count; i++)
                {
                    // The options may come in either order. `++i` uses up the number: in `ride
                    // checkpoint 2 autopilot` the 2 is read at index 2, and the loop goes on at 3.
                    if (args[i] == "autopilot") autopilot = true;
                    else if (args[i] == "checkpoint") from = Whole(line.Arg(++i, "a checkpoint id"));
                    else throw new ScriptFailure($"usage: editor ride [checkpoint N] [autopilot]");
                }
                session.TestRide(runtime, from, autopilot);
                break;
            }
            case "back":
                var ride = runtime.FindFirst<TestRide>() ?? throw new ScriptFailure("no test ride is running");
                ride.Leave();
                break;
        }
    }

    private static CourseEditor OpenWhat(ScriptLine line, Runtime runtime)
    {
        var what = line.Arg(1, "new, level N or a course file");
        if (what == "new") return new CourseEditor(CourseDraft.New(line.Args.Count > 2 ? string.Join(' ', line.Args.Skip(2)) : "My course"));
        if (what == "level")
        {
            int n = Whole(line.Arg(2, "a level number"));
            // Scripts count levels from 1 while `FileName` counts from 0, so `level 1` opens the
            // file of index 0.
            if (n < 1 || n > CourseLibrary.LevelCount) throw new ScriptFailure($"level {n} does not exist; the levels are 1 to {CourseLibrary.LevelCount}");
            return CourseEditor.Open(Path.Combine(CourseLibrary.Folder, CourseLibrary.FileName(n - 1)));
        }
        // A bare name is one of the player's own courses.
        string path = what;
        // `hill` and `hill.json` both mean hill.json in the player's folder. A name with a slash,
        // or any name when the world has no data folder, is used as the path it is.
        if (!what.Contains('/') && runtime.DataFolder is { } data) path = Path.Combine(UserCourses.Folder(data), what.EndsWith(".json", StringComparison.Ordinal) ? what : what + ".json");
        return CourseEditor.Open(path);
    }

    private static void Set(ScriptLine line, CourseEditor editor)
    {
        string field = line.Arg(1, "a field");
        // Joining lets names and tip texts have several words; a numeric field given two words,
        // such as `1 2`, is refused by `Number`.
        string rest = string.Join(' ', line.Args.Skip(2));
        if (rest.Length == 0) throw new ScriptFailure($"'editor set {field}' needs a value");
        switch (field)
        {
            case "name": editor.SetName(rest); break;
            case "theme": editor.SetTheme(rest); break;
            case "prop": editor.SetPropKind(rest); break;
            case "action": editor.SetHintAction(rest); break;
            case "text": editor.SetTipText(rest); break;
            // Any other word is taken as a field name, and its value must be a number before the
            // editor is asked about the field.
            default: editor.SetField(field, Number(rest)); break;
        }
    }

    /// <summary>"box add [FIELD=V…]", "box N remove" or "box N FIELD V", on the selected drop stack.</summary>
    private static void Box(ScriptLine line, CourseEditor editor)
    {
        const string usage = "usage: editor box add [FIELD=V…]|N remove|N FIELD V";
        var what = line.Arg(1, "add or a box number");
        if (what == "add")
        {
            var fields = Fields(line.Args.Skip(2), out var kind);
            // `Fields` keeps the kind out of the dictionary, so without this test it would be
            // silently ignored.
            if (kind is not null) throw new ScriptFailure("a box has no \"kind\"");
            editor.AddBox(fields);
            return;
        }
        int box = Whole(what);
        var field = line.Arg(2, "remove or a field");
        // The counts include `box` itself: `box 2 remove` has 3 words and `box 2 FIELD 1.5` has 4.
        // `box 2 remove 5` matches neither and gets the usage.
        if (field == "remove" && line.Args.Count == 3) editor.RemoveBox(box);
        else if (field != "remove" && line.Args.Count == 4) editor.SetBoxField(box, field, Number(line.Args[3]));
        else throw new ScriptFailure(usage);
    }

    /// <summary>NAME=VALUE words as numbers; a prop's "kind" is a word of its own.</summary>
    private static Dictionary<string, float> Fields(IEnumerable<string> words, out string? propKind)
    {
        propKind = null;
        var fields = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var word in words)
        {
            int eq = word.IndexOf('=');
            // Refuses a word with no `=` (-1), with no name (0) or with no value. The first `=`
            // splits, so `x=1.5` gives `x` and 1.5.
            if (eq <= 0 || eq == word.Length - 1) throw new ScriptFailure($"'{word}' is not FIELD=VALUE");
            string name = word[..eq], value = word[(eq + 1)..];
            if (name == "kind") propKind = value;
            else fields[name] = Number(value);
        }
        return fields;
    }

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every machine, and `1,5` is
    /// refused. NaN, infinities and numbers too large for a float are refused too, so none reaches
    /// a course.
    /// </summary>
    private static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ScriptFailure($"'{text}' is not a number");

    /// <summary>
    /// Accepts a sign, so negative numbers get through and limits are up to the caller; `2.0` and
    /// numbers beyond the range of int are refused.
    /// </summary>
    private static int Whole(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptFailure($"'{text}' is not a whole number");
}

/// <summary>The report's "editor": the course being edited, its problems and where it was saved; null when none is open.</summary>
public sealed class EditorState : IReportContributor
{
    public void Contribute(JsonObject snapshot, Runtime runtime)
    {
        var session = EditorSession.For(runtime);
        var editor = session.Editor;
        // The key is written even with no course open. A selection reads like the words of
        // `select`, such as "piece 3", and a negative index means nothing is selected and gives
        // null.
        snapshot["editor"] = editor is null ? null : new JsonObject
        {
            ["name"] = editor.Draft.Name,
            ["theme"] = editor.Draft.Theme,
            ["par"] = editor.Draft.Par,
            ["pieces"] = editor.Draft.Track.Count,
            ["objects"] = editor.Draft.Objects.Count,
            ["tips"] = editor.Draft.Tips.Count,
            ["selection"] = editor.Selection.Index < 0 ? null : $"{editor.Selection.Part.ToString().ToLowerInvariant()} {editor.Selection.Index}",
            ["problems"] = new JsonArray(editor.Problems.Select(p => (JsonNode)p.ToString()).ToArray()),
            ["saved"] = session.LastSaved,
            ["status"] = session.Status,
        };
    }
}
