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

    public void Open(CourseEditor editor)
    {
        Editor = editor;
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

    public string Save(Runtime runtime)
    {
        var folder = runtime.DataFolder ?? throw new EditorRefusal("not saved: this run has no data folder");
        LastSaved = UserCourses.Save(Current, folder);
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
