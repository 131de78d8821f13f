using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Editor;

/// <summary>The game in a headless world with a data folder of its own, the editor driven by script lines.</summary>
public sealed class EditorWorld : IDisposable
{
    public EditorWorld(string scene = GameScenes.MainMenu)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "stuntline-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Run = GameSceneRun.Start(scene, level: null, dataFolder: DataFolder);
    }

    public string DataFolder { get; }
    public GameSceneRun Run { get; }
    public EditorSession Session => EditorSession.For(Run.Runtime);
    public CourseEditor Editor => Session.Current;
    public string CoursesFolder => UserCourses.Folder(DataFolder);

    public void Do(params string[] lines) => Run.Do(lines);

    /// <summary>The failure message of a line that must fail.</summary>
    public string Fails(string line)
    {
        var failure = Run.Session.Run(Stuntline.Engine.Scripting.ScriptLine.Parse(new[] { line }));
        Assert.NotNull(failure);
        return failure!;
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
