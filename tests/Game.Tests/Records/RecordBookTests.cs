/*
 * Checks how finishes become stored records, from the rules for times, flips and medals to the
 * text on the win panel. Open builds a new runtime over the test's own folder, so calling it again
 * acts as a restart and sees only what reached the disk. Some tests put a damaged or hand-written
 * file there first, and others hold two books open at once. The win panel test rides a real level
 * twice, because its text depends on the record left by the first ride.
 */
using Stuntline.Engine.Core;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Storage;
using Stuntline.Engine.Ui;
using Stuntline.Game.Tests.Courses;

namespace Stuntline.Game.Tests.Records;

/// <summary>The records in <c>records.json</c> on a real temporary data folder, and on the win panel after a real finish.</summary>
public sealed class RecordBookTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases from reading
    /// each other's records.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-records-" + Guid.NewGuid().ToString("N"));

    public RecordBookTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure; exceptions other than
        // IOException still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string RecordsPath => Path.Combine(_folder, RecordBook.FileName);

    private (RecordBook Book, DebugLog Log) Open()
    {
        var log = new DebugLog();
        // The settings live in memory here, so a settings file appearing in the folder would mean
        // that records were written to the wrong place.
        var runtime = new Runtime(new RuntimeOptions { DataFolder = _folder, Log = log, Store = new MemoryIntStore() });
        return (RecordBook.For(runtime), log);
    }

    [Fact]
    public void RecordsSurviveANewStartAndOnlyBetterResultsReplaceThem()
    {
        var (book, log) = Open();
        // 42,000 ms is over the par of 40 s but under 50 s, which earns silver.
        var first = book.Finish("level-03.json", 42_000, flips: 1, parSeconds: 40f);
        Assert.True(first.IsNewRecord);
        Assert.Equal(Medal.Silver, first.Earned);
        // Time and flips are judged apart: 47.5 s loses to 42 s, while 3 flips beat 1. The stored
        // record therefore mixes two runs.
        var slowerWithMoreFlips = book.Finish("level-03.json", 47_500, flips: 3, parSeconds: 40f);
        Assert.False(slowerWithMoreFlips.IsNewRecord);
        Assert.True(slowerWithMoreFlips.NewMostFlips);
        book.Finish("level-04.json", 30_000, flips: 0, parSeconds: 31f);

        var (again, _) = Open();
        Assert.Equal(new LevelRecord(42_000, 3, Medal.Silver), again.Get("level-03.json"));
        Assert.Equal(new LevelRecord(30_000, 0, Medal.Gold), again.Get("level-04.json"));
        Assert.False(again.Get("level-05.json").HasFinish);
        // 39,980 ms is within par, so the medal rises to gold, and the 3 flips stay although this
        // run had none.
        var faster = again.Finish("level-03.json", 39_980, flips: 0, parSeconds: 40f);
        Assert.True(faster.IsNewRecord);
        Assert.Equal(new LevelRecord(39_980, 3, Medal.Gold), Open().Book.Get("level-03.json"));
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(Path.Combine(_folder, JsonFileIntStore.FileName)), "records went into the settings file");
    }

    /// <summary>
    /// Gold reaches up to par and silver up to a quarter more, both limits included: 40 s gives
    /// 50,000 ms, and 12.34 s gives 15,425 ms, which lies between the 15,420 and 15,440 cases. A
    /// par of zero leaves only bronze.
    /// </summary>
    [Theory]
    [InlineData(40_000, 40f, Medal.Gold)]
    [InlineData(40_020, 40f, Medal.Silver)]
    [InlineData(50_000, 40f, Medal.Silver)]
    [InlineData(50_020, 40f, Medal.Bronze)]
    [InlineData(9_000, 12.34f, Medal.Gold)]
    [InlineData(15_420, 12.34f, Medal.Silver)]
    [InlineData(15_440, 12.34f, Medal.Bronze)]
    [InlineData(90_000, 0f, Medal.Bronze)]
    public void MedalsAgainstPar(int milliseconds, float par, Medal medal) => Assert.Equal(medal, RecordBook.MedalFor(milliseconds, par));

    /// <summary>
    /// Damage costs only the entries it touches. A fraction or a text value drops its own key, and
    /// a cut file keeps the pairs completed before the cut. An empty file counts as damaged too.
    /// </summary>
    [Theory]
    [InlineData("garbage", "not JSON", new string[0])]
    [InlineData("truncated", "{\"level-01.json.best_ms\": 41000, \"level-01.json.flips\": 2, \"level-02", new[] { "level-01.json.best_ms=41000", "level-01.json.flips=2" })]
    [InlineData("fraction", "{\"level-01.json.best_ms\": 41.5, \"level-01.json.medal\": 3}", new[] { "level-01.json.medal=3" })]
    [InlineData("text value", "{\"level-02.json.best_ms\": \"fast\", \"level-02.json.flips\": 1}", new[] { "level-02.json.flips=1" })]
    [InlineData("bad UTF-8", "{\"level-0\\xf6.json.flips\": 1, \"level-03.json.medal\": 2}", new[] { "level-03.json.medal=2" })]
    [InlineData("empty", "", new string[0])]
    public void ADamagedRecordsFileKeepsWhatReadsIsMovedAsideWithOneWarningAndTheSettingsAreUntouched(string _, string content, string[] kept)
    {
        var settings = Path.Combine(_folder, JsonFileIntStore.FileName);
        File.WriteAllText(settings, "{\"Levels\": 2, \"LevelsUnlocked\": 5}\n");
        var settingsBefore = File.ReadAllBytes(settings);
        // The case text is turned into raw bytes because a C# string cannot itself carry a byte
        // that is invalid UTF-8.
        var bytes = EscapedBytes.From(content);
        File.WriteAllBytes(RecordsPath, bytes);

        var (book, log) = Open();

        Assert.Equal(kept, book.Store.Snapshot().Select(p => $"{p.Key}={p.Value}").ToArray());
        var aside = Assert.Single(Directory.GetFiles(_folder, "records.json.damaged-*"));
        // The copy set aside must match byte for byte, so the values that could not be read are
        // still there to recover.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(RecordsPath, warning);
        Assert.Contains("records", warning);
        Assert.Equal(settingsBefore, File.ReadAllBytes(settings));
        // Rewritten clean: the next start warns about nothing and still reads the kept values.
        var (again, quiet) = Open();
        Assert.Equal(kept.Length, again.Store.Snapshot().Count);
        Assert.Empty(quiet.Warnings);
    }

    [Fact]
    public void ValuesWrittenByHandThatCannotBeRecordsReadAsNone()
    {
        // These are whole numbers in sound JSON, so the file loads; the range of each value has to
        // be checked as well.
        File.WriteAllText(RecordsPath, "{\"level-01.json.best_ms\": -5, \"level-01.json.flips\": -1, \"level-01.json.medal\": 9}");
        Assert.Equal(new LevelRecord(0, 0, Medal.None), Open().Book.Get("level-01.json"));
    }

    [Fact]
    public void TwoCopiesOfTheGameKeepTheFasterTimeAndTheLargerCounts()
    {
        // Both books open before either writes, so neither has loaded the other's result. The last
        // finish makes the first book save again while its own time for level 1 is the slower
        // 30,000 ms, which must not come back. 25,000 ms is exactly 1.25 times the par of 20 s,
        // hence silver.
        var (a, _) = Open();
        var (b, _) = Open();
        a.Finish("level-01.json", 30_000, flips: 4, parSeconds: 20f);
        b.Finish("level-01.json", 25_000, flips: 1, parSeconds: 20f);
        a.Finish("level-02.json", 10_000, flips: 0, parSeconds: 20f);
        Assert.Equal(new LevelRecord(25_000, 4, Medal.Silver), Open().Book.Get("level-01.json"));
    }

    [Fact]
    public void TheWinPanelShowsTheTimeTheBestTheMedalAndNewRecordOnlyWhenItIsOne()
    {
        var run = GameSceneRun.Start(level: 2);
        run.Do("press Skip", "autopilot on", "waitfor WinPanel 120");
        // Courses are loaded by an index from zero, so level 2 is course 1.
        var course = ShippedCourseTests.Load(1);
        var seconds = run.Runtime.FindFirst<RunClock>()!.Seconds!.Value;
        var medal = RecordBook.MedalFor((int)Math.Round(seconds * 1000), course.ParSeconds);
        Assert.True(run.Shown("NewRecord"));
        // The split drops the flips part, which appears only if the ride had any.
        Assert.Equal($"BEST {RunClock.Format(seconds)}  \u00b7  {RecordBook.Describe(medal)}", Text(run, "RunBest").Split("  \u00b7  MOST")[0]);

        // A slower ride (the same rider, a second late off the line): the best stays, and no "NEW RECORD".
        int loads = run.Runtime.Scenes.LoadCount;
        run.Do("press Restart");
        // Without this wait the old win panel could satisfy the next "waitfor" before the new run
        // has begun.
        Assert.True(run.World.Host.RunUntil(() => run.Runtime.Scenes.LoadCount > loads, 1f), "Restart loaded nothing");
        run.Do("autopilot off", "wait 1", "autopilot on", "waitfor WinPanel 120");
        Assert.True(run.Runtime.FindFirst<RunClock>()!.Seconds > seconds, "the late start was not slower");
        Assert.False(run.Shown("NewRecord"));
        Assert.StartsWith($"BEST {RunClock.Format(seconds)}", Text(run, "RunBest"));
        // Records hold whole milliseconds, so rounding can move the time by up to half of one.
        Assert.Equal(seconds * 1000, RecordBook.For(run.Runtime).Get(course.FileName).BestMilliseconds, 0.5f);
    }

    /// <summary>
    /// With no flips on record the flips part is left out, and a single flip takes the singular
    /// word.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "BEST 41.0 s  \u00b7  GOLD")]
    [InlineData(1, 3, "BEST 41.0 s  \u00b7  GOLD  \u00b7  MOST FLIPS 3  \u00b7  1 FLIP THIS RUN")]
    [InlineData(3, 3, "BEST 41.0 s  \u00b7  GOLD  \u00b7  MOST FLIPS 3  \u00b7  3 FLIPS THIS RUN")]
    public void TheWinPanelCountsTheRunsOwnFlipsBesideTheMost(int runFlips, int mostFlips, string expected)
    {
        var record = new LevelRecord(41_000, mostFlips, Medal.Gold);
        var outcome = new RecordOutcome(record, record, Medal.Gold, NewBestTime: false, NewMostFlips: false);
        Assert.Equal(expected, RecordKeeper.Describe(outcome, runFlips));
    }

    private static string Text(GameSceneRun run, string name) => run.Runtime.FindByName(name)!.Get<UiText>()!.Text;
}
