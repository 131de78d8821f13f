/*
 * Runs CourseLibrary and the game scene against a private copy of the shipped course files, which
 * each test damages, deletes or mends as it needs. The constructor makes the copy and points
 * CourseLibrary.Folder at it; Dispose puts the old folder back, as that setting is shared by
 * everything in the process. Warnings are read from a DebugLog handed to Load, or from the
 * runtime's log when a scene is run. Load and Write take a level index from 0, while
 * GameSceneRun.Start, the file names and the messages count from 1.
 */
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// A course file that is wrong or missing leaves its level unavailable with a warning naming the file and the
/// problem; the other levels play, and the game scene of the broken level runs without its course.
/// </summary>
public sealed class CourseLibraryTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, since xUnit makes a new instance of the class per test and each
    /// deletes its folder at the end.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-courses-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the folder as it was
    /// before being replaced.
    /// </summary>
    private readonly string _shipped = CourseLibrary.Folder;

    public CourseLibraryTests()
    {
        Directory.CreateDirectory(_folder);
        // The whole set is copied so that levels a test leaves alone still load.
        foreach (var file in Directory.GetFiles(_shipped, "level-*.json")) File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        CourseLibrary.Folder = _folder;
    }

    public void Dispose()
    {
        // Restored before the delete, so the library does not point at a folder that is gone, even
        // if the delete throws.
        CourseLibrary.Folder = _shipped;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Overwrites the copy of that level; index 1 writes level-02.json.
    /// </summary>
    private void Write(int levelIndex, string json) => File.WriteAllText(Path.Combine(_folder, CourseLibrary.FileName(levelIndex)), json);

    [Fact]
    public void AWrongFileIsReportedOnceByNameAndItsLevelIsUnavailable()
    {
        Write(1, """{ "name": "Broken", "track": [ { "piece": "loop", "length": 5 } ], "objects": [] }""");
        var log = new DebugLog();

        // Loaded twice on purpose: both calls give null, yet the single warning below shows that
        // the second stays quiet. Level 1 then loads with the same log and adds nothing.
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

        // A caller that merely looks whether a level exists gets null without a warning. That
        // quiet look must not count as having reported the file, because the next plain Load still
        // has to warn.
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
        // Moves the write time ahead, so the mended file is dated later than the broken one even
        // when both writes fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(Path.Combine(_folder, CourseLibrary.FileName(2)), DateTime.UtcNow.AddSeconds(5));
        Assert.NotNull(CourseLibrary.Load(2, log));
    }

    [Fact]
    public void TheGameSceneOfABrokenLevelRunsWithoutItsCourse()
    {
        // Well-formed JSON whose finish at 90 lies beyond its 40 m track, so the refusal comes
        // from the course rules and not from the syntax.
        Write(6, """{ "name": "Broken", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 90 } ] }""");
        var run = GameSceneRun.Start(level: 7);
        run.World.RunFrames(30);

        Assert.Null(run.Manager.Course);
        // Two warnings are expected: this one says what is wrong with the file, the next that the
        // scene has no course to play.
        Assert.Contains(run.Runtime.Log.Warnings, w => w.StartsWith("Level 7 is unavailable: level-07.json: objects[0] (finish): \"x\" must be between 0 and 40"));
        Assert.Contains(run.Runtime.Log.Warnings, w => w == "Level 7 is not available: there is no course for it.");
        // No level slot is filled, neither with the broken course nor with another in its place.
        Assert.All(run.Manager.Current_Level, Assert.Null);
        Assert.Equal("LEVEL  7", run.Manager.Level_no!.Text);
    }

    [Fact]
    public void OnlyTheCourseBeingPlayedIsReadAndBuilt()
    {
        // Level 3 is broken while level 5 is played; a scene that read every file would leave a
        // warning about level-03.json.
        Write(2, "{ not json");
        var run = GameSceneRun.Start(level: 5);
        run.World.RunFrames(5);

        Assert.NotNull(run.Manager.Course);
        // Keeps the indexes of the filled slots: just 4, the slot of level 5.
        Assert.Equal(new[] { 4 }, run.Manager.Current_Level.Select((t, i) => (t, i)).Where(p => p.t is not null).Select(p => p.i));
        Assert.DoesNotContain(run.Runtime.Log.Warnings, w => w.Contains("level-03.json"));
    }

    /// <summary>
    /// The damage cases swap the flat piece for others by its exact text, so its spelling and
    /// spacing here must match theirs, or the replacement finds nothing and the file stays good.
    /// </summary>
    private const string Good = """{ "name": "Short", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ] }""";

    /// <summary>
    /// Damage a hostile or unlucky file can hold; "\xNN" stands for the byte NN. Each is refused naming the file and,
    /// where there is one, the field; the file is left as it is, the other levels load, and the broken level's scene runs.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Le\xf6els", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ] }""", "level-02.json: \"name\" holds text that is not valid")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "fl\ud800at", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ] }""", "level-02.json: track[0]: \"piece\" holds text that is not valid")]
    [InlineData("""{ "name": "x", "track": [ { "piece": "flat", "length": 40, "l\xffx": 1 } ], "objects": [ { "type": "finish", "x": 30 } ] }""", "level-02.json: track[0] (flat): has a field whose name holds text that is not valid")]
    [InlineData("""{ "name": "x", "theme": "\udfff", "track": [ { "piece": "flat", "length": 40 } ], "objects": [ { "type": "finish", "x": 30 } ] }""", "level-02.json: \"theme\" holds text that is not valid")]
    [InlineData("\x00\x00\x00", "level-02.json: is not valid JSON")]
    [InlineData("{pieces}", "level-02.json: \"track\" has 401 entries; at most 400 are allowed")]
    [InlineData("{long}", "level-02.json: \"track\" ends 3540 m from the start; a course is at most 3000 m long")]
    [InlineData("{huge}", "level-02.json: cannot be read: it is larger than 262144 bytes")]
    [InlineData("{fifo}", "level-02.json: cannot be read: it is a device, named pipe or socket, not a regular file")]
    public void ADamagedFileIsRefusedByFileAndFieldAndTheGameRunsOn(string content, string expected)
    {
        var path = Path.Combine(_folder, CourseLibrary.FileName(1));
        // The copied file has to go first, because mkfifo fails on a path that exists.
        File.Delete(path);
        var flat = """{ "piece": "flat", "length": 500 }""";
        // A name in braces stands for content too long, or too unlike a file, to write in the row;
        // anything else is turned into bytes by EscapedBytes.
        switch (content)
        {
            case "{pieces}": File.WriteAllText(path, Good.Replace("""{ "piece": "flat", "length": 40 }""", string.Join(", ", Enumerable.Repeat("""{ "piece": "flat", "length": 2 }""", 401)))); break;
            // 40 + 7 × 500 = 3540 m in just 8 pieces, so the limit on length is hit and not the
            // one on entries.
            case "{long}": File.WriteAllText(path, Good.Replace("""{ "piece": "flat", "length": 40 }""", """{ "piece": "flat", "length": 40 }, """ + string.Join(", ", Enumerable.Repeat(flat, 7)))); break;
            // Spaces after the JSON leave it valid, so size is the one reason to refuse it.
            case "{huge}": File.WriteAllText(path, Good + new string(' ', (int)CourseFile.MaxBytes)); break;
            case "{fifo}": using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit(); break;
            default: File.WriteAllBytes(path, EscapedBytes.From(content)); break;
        }
        // Reading a named pipe with no writer would block, so that case has no bytes to compare.
        var before = content == "{fifo}" ? null : File.ReadAllBytes(path);
        var log = new DebugLog();

        Assert.Null(CourseLibrary.Load(1, log));
        Assert.StartsWith("Level 2 is unavailable: " + expected, Assert.Single(log.Warnings));
        Assert.NotNull(CourseLibrary.Load(0, log));
        // The library must not repair, truncate or replace a file it refuses.
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(path));

        var run = GameSceneRun.Start(level: 2);
        run.World.RunFrames(10);
        Assert.Null(run.Manager.Course);
        Assert.Equal("LEVEL  2", run.Manager.Level_no!.Text);
    }

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        // Written as bytes to put the UTF-8 mark EF BB BF in front; the name read back proves that
        // the content after it was parsed.
        File.WriteAllBytes(Path.Combine(_folder, CourseLibrary.FileName(1)), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Good)]);
        var log = new DebugLog();
        Assert.Equal("Short", CourseLibrary.Load(1, log)?.Name);
        Assert.Empty(log.Warnings);
    }
}
