namespace Stuntline.Game.Tests.Support;

/// <summary>
/// Short courses written for one test into a folder of their own, which the course library reads while
/// the test runs; the shipped courses are read again afterwards.
/// </summary>
public sealed class TestCourses : IDisposable
{
    private readonly string _previous = CourseLibrary.Folder;

    public TestCourses(params string[] coursesByLevel)
    {
        Folder = Path.Combine(Path.GetTempPath(), "stuntline-courses-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        for (int i = 0; i < coursesByLevel.Length; i++) File.WriteAllText(Path.Combine(Folder, CourseLibrary.FileName(i)), coursesByLevel[i]);
        CourseLibrary.Folder = Folder;
    }

    public string Folder { get; }

    /// <summary>A flat run with the objects given (JSON), long enough for everything placed up to x = 60.</summary>
    public static string Flat(string objects) => $$"""
        { "name": "Test strip", "track": [ { "piece": "flat", "length": 70 } ], "objects": [ {{objects}} ] }
        """;

    public void Dispose()
    {
        CourseLibrary.Folder = _previous;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
