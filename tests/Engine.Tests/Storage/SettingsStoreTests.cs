using System.Diagnostics;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Storage;

namespace Stuntline.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-store-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string SettingsPath => Path.Combine(_folder, JsonFileIntStore.FileName);
    private JsonFileIntStore Open() => new(_folder, _log, () => Noon);
    private string[] DamagedFiles() => Directory.GetFiles(_folder, "settings.json.damaged-*").OrderBy(f => f).ToArray();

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

        var reopened = Open();
        Assert.True(reopened.Contains("SoundSettings"));
        Assert.Equal(3, reopened.Read("Levels"));
        Assert.Equal(0, reopened.Read("SoundSettings"));
        Assert.Equal(int.MinValue, reopened.Read("Big"));
        Assert.Empty(_log.Warnings);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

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
    public void ADamagedFileKeepsWhatStillReadsIsMovedAsideAndRewrittenClean(string _, string content, string[] kept)
    {
        File.WriteAllText(SettingsPath, content);
        var store = Open();

        Assert.Equal(kept, store.Snapshot().Select(p => $"{p.Key}={p.Value}").ToArray());
        var aside = Assert.Single(DamagedFiles());
        Assert.Equal("settings.json.damaged-20261223T120000Z", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(SettingsPath, warning);

        // The rewritten file is clean: a second start warns about nothing.
        var again = new JsonFileIntStore(_folder, new DebugLog(), () => Noon);
        Assert.Equal(kept.Length, again.Snapshot().Count);
        Assert.False(again.IsMemoryOnly);
    }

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
        Assert.Equal("{\"Levels\": 9}", File.ReadAllText(SettingsPath));
        Assert.Empty(DamagedFiles());
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenWarnsOnceAndKeepsValuesInMemory()
    {
        // A folder below a regular file can never be created, whoever runs the test.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var store = new JsonFileIntStore(Path.Combine(blocker, "data"), _log);
        store.Write("Levels", 4);
        store.Write("Levels", 5);
        store.Write("SoundSettings", 1);

        Assert.Equal(5, store.Read("Levels"));
        Assert.Equal(1, store.Read("SoundSettings"));
        Assert.Single(_log.Warnings);
    }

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
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(1, 40));
            child.Kill();
            child.WaitForExit();

            var log = new DebugLog();
            var store = new JsonFileIntStore(_folder, log);
            int counter = store.Read("Counter"), mirror = store.Read("Mirror");
            Assert.Empty(log.Warnings);
            Assert.Empty(DamagedFiles());
            Assert.InRange(counter - mirror, 0, 1);
            Assert.True(counter > lastCounter, $"round {round}: {counter} after {lastCounter}");
            lastCounter = counter;
        }
    }
}
