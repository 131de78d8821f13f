/*
 * Exercises the integer settings store on real files: what survives a restart, how damaged,
 * oversized, locked or odd files are treated, and how two stores or a killed writer affect one
 * folder. xUnit builds a new instance per case, so each case has its own temporary folder, which
 * Dispose removes. A restart is played by opening another store on the same folder. The tests then
 * compare the values read, the warnings logged and the files left on disk. Damage leads to a file
 * moved aside and rewritten; an unusable path is left alone and values live in memory.
 */
using System.Diagnostics;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Storage;

namespace Stuntline.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores that Open makes within a test, so a check for a single warning covers
    /// the opening and the later writes together.
    /// </summary>
    private readonly DebugLog _log = new();
    /// <summary>
    /// A fixed clock makes the time stamp in a moved file's name predictable, and makes two moves
    /// in one test compete for the same name.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string SettingsPath => Path.Combine(_folder, JsonFileIntStore.FileName);
    private JsonFileIntStore Open() => new(_folder, _log, () => Noon);
    /// <summary>
    /// The pattern ends in a wildcard, so it also finds copies whose name had to differ from the
    /// plain time stamp. Sorting keeps the result independent of the file system's order.
    /// </summary>
    private string[] DamagedFiles() => Directory.GetFiles(_folder, "settings.json.damaged-*").OrderBy(f => f).ToArray();

    /// <summary>
    /// Contains is what tells a stored 0 from a missing key, since Read gives 0 for both unless a
    /// default is passed. int.MinValue checks the lower end of the range.
    /// </summary>
    [Fact]
    public void ValuesSurviveANewStoreAndMissingKeysReadTheirDefault()
    {
        var store = Open();
        Assert.False(store.Contains("Levels"));
        Assert.Equal(0, store.Read("Levels"));
        Assert.Equal(-5, store.Read("Levels", -5));

        store.Write("Levels", 3);
        store.Write("SoundSettings", 0);
        store.Write("Big", int.MinValue);

        // The first store is neither closed nor flushed, so this one sees just what Write had
        // already put on disk.
        var reopened = Open();
        Assert.True(reopened.Contains("SoundSettings"));
        Assert.Equal(3, reopened.Read("Levels"));
        Assert.Equal(0, reopened.Read("SoundSettings"));
        Assert.Equal(int.MinValue, reopened.Read("Big"));
        Assert.Empty(_log.Warnings);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>Damaged files as bytes: "\\xNN" in a case stands for the byte NN, so cases can hold text that is not UTF-8.</summary>
    [Theory]
    [InlineData("garbage", "not JSON at all", new string[0])]
    [InlineData("truncated", "{\"Levels\": 4, \"LevelsUnlocked\": 7, \"Sound", new[] { "Levels=4", "LevelsUnlocked=7" })]
    [InlineData("empty", "", new string[0])]
    [InlineData("fraction", "{\"Levels\": 2, \"SoundSettings\": 1.5}", new[] { "Levels=2" })]
    [InlineData("too big", "{\"Levels\": 3000000000, \"ChangeCamera\": 2}", new[] { "ChangeCamera=2" })]
    [InlineData("text value", "{\"Levels\": \"three\", \"ChangeCamera\": 3}", new[] { "ChangeCamera=3" })]
    [InlineData("nested", "{\"Levels\": {\"a\": 1}, \"LevelsUnlocked\": 5}", new[] { "LevelsUnlocked=5" })]
    [InlineData("array", "[1, 2, 3]", new string[0])]
    [InlineData("trailing", "{\"Levels\": 1} {\"x\": 2}", new[] { "Levels=1" })]
    [InlineData("bad UTF-8 in a key", "{\"Le\\xf6els\": 3, \"LevelsUnlocked\": 6}", new[] { "LevelsUnlocked=6" })]
    [InlineData("bad UTF-8 in a value", "{\"Levels\": \"\\xff\\xfe\", \"SoundSettings\": 0}", new[] { "SoundSettings=0" })]
    [InlineData("lone surrogate key", "{\"\\ud800\": 1, \"ChangeCamera\": 2}", new[] { "ChangeCamera=2" })]
    [InlineData("lone low surrogate", "{\"Levels\": 8, \"a\\udc00b\": 1}", new[] { "Levels=8" })]
    [InlineData("flipped bit in a quote", "{\"Levels\": 2, \"SoundSettings\\xa2: 1}", new[] { "Levels=2" })]
    [InlineData("nul bytes", "\\x00\\x00\\x00\\x00", new string[0])]
    public void ADamagedFileKeepsWhatStillReadsIsMovedAsideAndRewrittenClean(string _, string content, string[] kept)
    {
        var bytes = EscapedBytes.From(content);
        File.WriteAllBytes(SettingsPath, bytes);
        var store = Open();

        // Entries are salvaged one by one: an unfinished, fractional, out-of-range or non-numeric
        // value is dropped and its readable neighbours stay. For example 3000000000 exceeds the
        // int maximum of 2147483647, so Levels goes while ChangeCamera=2 is kept. The comparison
        // includes the order of the entries.
        Assert.Equal(kept, store.Snapshot().Select(p => $"{p.Key}={p.Value}").ToArray());
        var aside = Assert.Single(DamagedFiles());
        Assert.Equal("settings.json.damaged-20261223T120000Z", Path.GetFileName(aside));
        // The moved copy must match byte for byte, so whatever the salvage dropped can still be
        // recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(SettingsPath, warning);

        // The rewritten file is clean: a second start warns about nothing.
        var again = new JsonFileIntStore(_folder, new DebugLog(), () => Noon);
        // No Write happened in between, so the same number of entries here shows that opening the
        // damaged file already saved the salvaged ones.
        Assert.Equal(kept.Length, again.Snapshot().Count);
        Assert.False(again.IsMemoryOnly);
    }

    [Fact]
    public void AFileFarLargerThanAnySettingsIsDamageNotSettings()
    {
        // SetLength gives the file its size, one byte above the limit, without writing content.
        // The using statement closes it before the store opens it.
        using (var big = File.Create(SettingsPath)) big.SetLength(JsonFileIntStore.MaxBytes + 1);
        var store = Open();
        Assert.Empty(store.Snapshot());
        Assert.Contains("larger than", Assert.Single(_log.Warnings));
        Assert.Equal(JsonFileIntStore.MaxBytes + 1, new FileInfo(Assert.Single(DamagedFiles())).Length);
    }

    /// <summary>
    /// The mark is the three bytes EF BB BF before the opening brace. Both keys must read, and the
    /// file must stay in place.
    /// </summary>
    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{\"Levels\": 3, \"LevelsUnlocked\": 9}"u8]);
        var store = Open();
        Assert.Equal(3, store.Read("Levels"));
        Assert.Equal(9, store.Read("LevelsUnlocked"));
        Assert.Empty(_log.Warnings);
        Assert.Empty(DamagedFiles());
    }

    /// <summary>
    /// Single-bit flips of a sound file: whatever a flip does, opening never throws, and the file is either read as
    /// it stands or moved aside with a warning.
    /// </summary>
    [Fact]
    public void NoSingleBitFlipStopsTheStoreFromOpening()
    {
        var sound = "{\n  \"ChangeCamera\": 2,\n  \"Levels\": 4,\n  \"LevelsUnlocked\": 30,\n  \"SoundSettings\": 1\n}\n"u8.ToArray();
        // The fixed seed repeats the same flips in every run, so a round number in a failure
        // message can be reproduced.
        var random = new Random(7);
        for (int round = 0; round < 200; round++)
        {
            // Moved copies from the round before must go too, or the count of damaged files below
            // would include them.
            foreach (var f in Directory.GetFiles(_folder)) File.Delete(f);
            var bytes = (byte[])sound.Clone();
            // Picks one byte and inverts one of its eight bits; the clone keeps the sound bytes
            // intact for the next round.
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            File.WriteAllBytes(SettingsPath, bytes);
            var log = new DebugLog();
            var store = new JsonFileIntStore(_folder, log, () => Noon);
            // A flip may leave valid JSON, such as a changed digit, which cannot be noticed and
            // needs no warning. If there is a warning, exactly one moved file must go with it.
            Assert.True(log.Warnings.Count == 0 || DamagedFiles().Length == 1, $"round {round}: {string.Join(" | ", log.Warnings)}");
            // The sound file has four entries; a flip may lose or rename one but must not produce
            // a fifth.
            Assert.True(store.Snapshot().Count <= 4);
        }
    }

    /// <summary>
    /// Both openings happen at the same fixed time, so the second copy finds its natural name taken
    /// and must get another. Comparing the contents shows that neither replaced the other.
    /// </summary>
    [Fact]
    public void AnEarlierDamagedCopyIsNeverOverwritten()
    {
        File.WriteAllText(SettingsPath, "first damage");
        Open();
        File.WriteAllText(SettingsPath, "second damage");
        Open();
        var files = DamagedFiles();
        Assert.Equal(2, files.Length);
        Assert.Equal(new[] { "first damage", "second damage" }, files.Select(File.ReadAllText).OrderBy(t => t).ToArray());
    }

    /// <summary>
    /// A directory at the settings path can be neither read nor replaced as a file. The store must
    /// not move or empty it, and opening plus writing gives one warning, not two.
    /// </summary>
    [Fact]
    public void AFolderWhereTheFileShouldBeIsLeftAloneAndValuesLiveInMemory()
    {
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "keep.txt"), "mine");
        var store = Open();
        store.Write("Levels", 2);

        Assert.True(store.IsMemoryOnly);
        Assert.Equal(2, store.Read("Levels"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SettingsPath, "keep.txt")));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftAsItIs()
    {
        File.WriteAllText(SettingsPath, "{\"Levels\": 9}");
        // An exclusive lock stands in for a permission problem (these tests may run as root, who reads anything).
        using (new FileStream(SettingsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var store = Open();
            store.Write("Levels", 1);
            Assert.True(store.IsMemoryOnly);
            Assert.Equal(1, store.Read("Levels"));
        }
        // Read after the using block, because the exclusive lock would refuse this read as well.
        // The 9 shows that the Write of 1 stayed in memory.
        Assert.Equal("{\"Levels\": 9}", File.ReadAllText(SettingsPath));
        Assert.Empty(DamagedFiles());
        Assert.Single(_log.Warnings);
    }

    /// <summary>
    /// Opening a fifo for reading waits for a writer, and /dev/zero has no end, so a store that
    /// opened either could hang at start. The kind has to be checked before opening.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public void SomethingThatIsNotARegularFileIsNeverOpenedAndLeftAsItIs(string kind)
    {
        if (kind == "fifo") Run("mkfifo", SettingsPath);
        else File.CreateSymbolicLink(SettingsPath, "/dev/zero");

        var store = Open();
        store.Write("Levels", 2);

        Assert.True(store.IsMemoryOnly);
        Assert.Equal(2, store.Read("Levels"));
        Assert.Contains("not a regular file", Assert.Single(_log.Warnings));
        // Still the same special file after a Write, so it was not replaced by a regular one.
        Assert.Equal(FileKind.Other, FileKinds.Of(SettingsPath));
        Assert.Empty(DamagedFiles());
    }

    /// <summary>
    /// Leftovers are recognised by the store's own name pattern, so mine.tmp stays. Their
    /// half-written JSON counts neither as settings nor as damage, hence no warning.
    /// </summary>
    [Fact]
    public void TempFilesLeftByAKilledWriterAreRemovedAtTheNextStart()
    {
        File.WriteAllText(SettingsPath, "{\"Levels\": 5}");
        var orphans = new[] { ".settings.json.4242.0123456789abcdef.tmp", ".settings.json.1.x.tmp" };
        foreach (var o in orphans) File.WriteAllText(Path.Combine(_folder, o), "{\"Levels\": ");
        File.WriteAllText(Path.Combine(_folder, "mine.tmp"), "not ours");

        var store = Open();

        Assert.Equal(5, store.Read("Levels"));
        Assert.Equal(new[] { "mine.tmp" }, Directory.GetFiles(_folder, "*.tmp").Select(Path.GetFileName));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Keys listed as progress may not be lowered by a store whose copy is out of date; other keys
    /// take the latest write.
    /// </summary>
    [Fact]
    public void TwoStoresOnOneFolderKeepEachOthersChangesAndProgressOnlyGrows()
    {
        string[] progress = { "LevelsUnlocked" };
        File.WriteAllText(SettingsPath, "{\"LevelsUnlocked\": 2, \"SoundSettings\": 1}");
        var first = new JsonFileIntStore(_folder, _log, () => Noon, progress);
        var second = new JsonFileIntStore(_folder, _log, () => Noon, progress);

        first.Write("LevelsUnlocked", 30);
        first.Write("ChangeCamera", 2);
        // The second copy still holds its stale copy of the file; its writes must not take those back.
        second.Write("LevelsUnlocked", 3);
        // This key is not listed as progress, so the lower value 0 replaces the 1 in the file.
        second.Write("SoundSettings", 0);

        var after = new JsonFileIntStore(_folder, new DebugLog());
        Assert.Equal(30, after.Read("LevelsUnlocked"));
        Assert.Equal(2, after.Read("ChangeCamera"));
        Assert.Equal(0, after.Read("SoundSettings"));
        // The second store had read 2 and asked for 3, yet ends with 30: writing also brought in
        // the value that the first store had saved.
        Assert.Equal(30, second.Read("LevelsUnlocked"));

        // One copy on its own may still set progress lower (a menu that sets the unlocked level each time it opens).
        first.Write("LevelsUnlocked", 3);
        Assert.Equal(3, new JsonFileIntStore(_folder, new DebugLog()).Read("LevelsUnlocked"));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Runs a helper command to its end and requires exit code 0, so a failed setup shows up here
    /// and not as a puzzling failure later. There is no time limit, so the command must end by
    /// itself.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenWarnsOnceAndKeepsValuesInMemory()
    {
        // A folder below a regular file can never be created, whoever runs the test.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var store = new JsonFileIntStore(Path.Combine(blocker, "data"), _log);
        // Three writes fail to reach the disk but share one warning, so a game that saves often
        // does not flood the log.
        store.Write("Levels", 4);
        store.Write("Levels", 5);
        store.Write("SoundSettings", 1);

        Assert.Equal(5, store.Read("Levels"));
        Assert.Equal(1, store.Read("SoundSettings"));
        Assert.Single(_log.Warnings);
    }

    /// <summary>
    /// A separate process is needed because a kill cannot be staged inside the test's own. The
    /// folder is kept between rounds, so each one starts from what the last kill left behind.
    /// </summary>
    [Fact]
    public void AWriterKilledAtAnyMomentLeavesTheOldValuesOrTheNewOnesNeverAMix()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Stuntline.StoreWriter.dll");
        var random = new Random(12345);
        int lastCounter = 0;
        for (int round = 0; round < 12; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(_folder);
            using var child = Process.Start(start)!;
            // Blocks until the child reports that it is running; otherwise the kill could hit the
            // start-up and test nothing.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // Waits 1 to 39 ms, as the upper bound is exclusive, so that kills land at different
            // points of the writing.
            Thread.Sleep(random.Next(1, 40));
            child.Kill();
            child.WaitForExit();

            var log = new DebugLog();
            var store = new JsonFileIntStore(_folder, log);
            int counter = store.Read("Counter"), mirror = store.Read("Mirror");
            Assert.Empty(log.Warnings);
            Assert.Empty(DamagedFiles());
            // Counter may be one ahead of Mirror when the kill falls between two saves. So 42 with
            // 41 passes, while 41 with 42 or 43 with 41 would mean a mixed or lost save.
            Assert.InRange(counter - mirror, 0, 1);
            // Every round must get further than the one before, which fails if a kill reset the
            // file or if nothing was saved after "ready".
            Assert.True(counter > lastCounter, $"round {round}: {counter} after {lastCounter}");
            lastCounter = counter;
        }
    }
}
