using Stuntline.Engine.Diagnostics;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// A course file that is wrong or missing leaves its level unavailable with a warning naming the file and the
/// problem; the other levels play, and the game scene of the broken level runs without its course.
/// </summary>
public sealed class CourseLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-courses-" + Guid.NewGuid().ToString("N"));
    private readonly string _shipped = CourseLibrary.Folder;

    public CourseLibraryTests()
    {
        Directory.CreateDirectory(_folder);
        foreach (var file in Directory.GetFiles(_shipped, "level-*.json")) File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        CourseLibrary.Folder = _folder;
    }

    public void Dispose()
    {
        CourseLibrary.Folder = _shipped;
        Directory.Delete(_folder, recursive: true);
    }

    private void Write(int levelIndex, string json) => File.WriteAllText(Path.Combine(_folder, CourseLibrary.FileName(levelIndex)), json);

    [Fact]
    public void AWrongFileIsReportedOnceByNameAndItsLevelIsUnavailable()
    {
        Write(1, """{ "name": "Broken", "track": [ { "piece": "loop", "length": 5 } ], "objects": [] }""");
        var log = new DebugLog();

        Assert.Null(CourseLibrary.Load(1, log));
        Assert.Null(CourseLibrary.Load(1, log));
        Assert.NotNull(CourseLibrary.Load(0, log));

        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("Level 2 is unavailable: level-02.json: track[0]: \"piece\" must be one of", warning);
    }

    [Fact]
    public void AMissingFileIsReportedOnlyForTheLevelBeingPlayed()
    {
        File.Delete(Path.Combine(_folder, CourseLibrary.FileName(4)));
        var log = new DebugLog();

        Assert.Null(CourseLibrary.Load(4, log, reportMissing: false));
        Assert.Empty(log.Warnings);
        Assert.Null(CourseLibrary.Load(4, log));
        Assert.Contains("level-05.json: the course file is missing", Assert.Single(log.Warnings));
    }

    [Fact]
    public void AFileMendedWhileTheGameRunsIsReadAgain()
    {
        var good = File.ReadAllText(Path.Combine(_folder, CourseLibrary.FileName(2)));
        Write(2, "{ not json");
        var log = new DebugLog();
        Assert.Null(CourseLibrary.Load(2, log));

        Write(2, good);
        File.SetLastWriteTimeUtc(Path.Combine(_folder, CourseLibrary.FileName(2)), DateTime.UtcNow.AddSeconds(5));
        Assert.NotNull(CourseLibrary.Load(2, log));
    }

    [Fact]
    public void TheGameSceneOfABrokenLevelRunsWithoutItsCourse()
    {
        Write(6, """{ "name": "Broken", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 90 } ] }""");
        var run = GameSceneRun.Start(level: 7);
        run.World.RunFrames(30);

        Assert.Null(run.Manager.Course);
        Assert.Contains(run.Runtime.Log.Warnings, w => w.StartsWith("Level 7 is unavailable: level-07.json: objects[0] (finish): \"x\" must be between 0 and 40"));
        Assert.Contains(run.Runtime.Log.Warnings, w => w == "Level 7 is not available: there is no course for it.");
        // The other levels' courses were still built for the scene.
        Assert.NotNull(run.Manager.Current_Level[5]);
        Assert.Null(run.Manager.Current_Level[6]);
        Assert.Equal("LEVEL  7", run.Manager.Level_no!.Text);
    }
}
