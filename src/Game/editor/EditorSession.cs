using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;

/// <summary>
/// The editor's state in a world, kept across scene loads: the course being edited, where the camera looks, and
/// the last thing said to the player. A test ride leaves it as it is, so the editor opens again where it was left.
/// </summary>
public sealed class EditorSession
{
    public const string SceneName = "Editor";
    public const int SceneIndex = 3;
    public const float MinZoom = 0.4f, MaxZoom = 3f;

    private static readonly ConditionalWeakTable<Runtime, EditorSession> Sessions = new();

    public static EditorSession For(Runtime runtime) => Sessions.GetValue(runtime, _ => new EditorSession());

    public CourseEditor? Editor { get; private set; }
    /// <summary>The x along the course the camera looks at, and how far out it stands (1 is the usual view).</summary>
    public float CameraX { get; set; } = CourseRules.StartX + 10;
    public float Zoom { get; set; } = 1;
    /// <summary>What the last action did or why it could not, for the status line.</summary>
    public string Status { get; set; } = "";
    public string? LastSaved { get; private set; }

    public CourseEditor Current => Editor ?? throw new EditorRefusal("no course is open in the editor; use \"editor open\" first");

    /// <summary>The course open has changes that are in no file yet.</summary>
    public bool Unsaved => Editor is not null && Editor.Edits != _savedAt;
    private int _savedAt;

    public void Open(CourseEditor editor)
    {
        Editor = editor;
        _savedAt = editor.Edits;
        CameraX = CourseRules.StartX + 10;
        Zoom = 1;
        LastSaved = null;
        Status = editor.SourceName is null ? "A NEW COURSE" : $"EDITING A COPY OF {editor.SourceName}";
    }

    /// <summary>The editor opens with a new course when none is open yet.</summary>
    public CourseEditor OpenOrNew()
    {
        if (Editor is null) Open(new CourseEditor(CourseDraft.New("My course")));
        return Editor!;
    }

    /// <summary>What OPEN steps through: the player's own courses, then copies of the shipped levels.</summary>
    public static IReadOnlyList<string> Openable(Runtime runtime)
    {
        var own = UserCourses.List(runtime.DataFolder, runtime.Log).Select(c => c.Path);
        var levels = Enumerable.Range(0, CourseLibrary.LevelCount).Select(i => Path.Combine(CourseLibrary.Folder, CourseLibrary.FileName(i))).Where(File.Exists);
        return own.Concat(levels).ToList();
    }

    /// <summary>Opens the next course of <see cref="Openable"/> after the one open now.</summary>
    public void OpenNext(Runtime runtime)
    {
        var all = Openable(runtime);
        if (all.Count == 0) throw new EditorRefusal("there is no course to open");
        int at = Editor?.SourceName is { } name ? all.ToList().FindIndex(p => Path.GetFileName(p) == name) : -1;
        var path = all[(at + 1) % all.Count];
        Open(CourseEditor.Open(path));
        if (path.StartsWith(UserCourses.Folder(runtime.DataFolder ?? ""), StringComparison.Ordinal) && runtime.DataFolder is not null)
        {
            LastSaved = path;
            Status = $"EDITING {Path.GetFileName(path)}";
        }
    }

    public string Save(Runtime runtime)
    {
        var folder = runtime.DataFolder ?? throw new EditorRefusal("not saved: this run has no data folder");
        var target = Path.Combine(UserCourses.Folder(folder), UserCourses.FileNameFor(Current.Draft.Name));
        // Another course of the same name is the player's too: saving over it would lose it.
        if (File.Exists(target) && target != LastSaved && Current.SourceName != Path.GetFileName(target))
            throw new EditorRefusal($"not saved: a course called \"{Current.Draft.Name}\" is saved already ({Path.GetFileName(target)}); give this one another name");
        LastSaved = UserCourses.Save(Current, folder);
        _savedAt = Current.Edits;
        Status = $"SAVED AS {Path.GetFileName(LastSaved)}";
        return LastSaved;
    }

    /// <summary>Rides the course as it stands, problems left out, from its start or checkpoint <paramref name="fromCheckpoint"/>.</summary>
    public void TestRide(Runtime runtime, int fromCheckpoint = -1, bool autopilot = false)
    {
        var course = Current.Rideable ?? throw new EditorRefusal($"cannot ride: {Current.Problems.FirstOrDefault()?.ToString() ?? "the course cannot be read"}");
        if (fromCheckpoint >= 0 && !course.Checkpoints.Any(c => c.CheckpointId == fromCheckpoint))
            throw new EditorRefusal($"there is no checkpoint {fromCheckpoint} to ride from; the course has {course.Checkpoints.Count()}");
        Status = "";
        CoursePlay.Start(runtime, new CourseRide(course, course.Name, FromEditor: true, fromCheckpoint, autopilot));
    }

    /// <summary>Back from a test ride, with the autopilot's time as the par when it rode to the finish.</summary>
    public void Return(Runtime runtime, float? autopilotSeconds)
    {
        CoursePlay.Clear(runtime);
        Autopilot.Engage(runtime, false);
        if (autopilotSeconds is { } s && Editor is not null)
        {
            Editor.RecordPar(s);
            Status = $"PAR RECORDED: {Editor.Draft.Par:0.0} S";
        }
        runtime.Scenes.Load(SceneName);
    }
}
