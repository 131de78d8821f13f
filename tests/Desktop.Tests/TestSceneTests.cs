/*
 * Builds a headless world in this process, starts the test scene in it and runs it for half a
 * second, then counts its meshes and clicks its button, reading the outcome from the live counter
 * text and the audio record.
 */
using Stuntline.Desktop;
using Stuntline.Desktop.Cli;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Tests;

/// <summary>The test scene is also what the benchmark draws: it must stay busy, and its button must work headless too.</summary>
[Collection(InProcessWorlds.Name)]
public sealed class TestSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a run gets a fresh data folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stuntline-scene-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheSceneIsInTheBuildAlongsideTheGamesOwnScenesAndItsButtonCounts()
    {
        var runtime = WorldFactory.Create(new LaunchOptions { Headless = true, DataDir = _dir }, TextWriter.Null);
        // Sorted by index, so this pins the order of the scenes as well as their names: adding or
        // moving one changes the expected list.
        Assert.Equal(new[] { "Boot", "MainMenu", "Game", EditorSession.SceneName, RideTestScene.Name, TestScene.Name, AdShowcase.Name }, runtime.Scenes.Entries.OrderBy(e => e.Index).Select(e => e.Name));
        Assert.Null(GameStartup.Start(runtime, TestScene.Name, null));
        var host = new HeadlessHost(runtime);
        host.RunSeconds(0.5f);

        var visuals = new List<MeshVisual>();
        runtime.FindAll(visuals);
        Assert.True(visuals.Count(v => v.IsStatic) >= 200, $"only {visuals.Count(v => v.IsStatic)} course pieces");
        Assert.Contains(visuals, v => v.CastsShadow && !v.IsStatic);

        var counter = runtime.FindByName(TestScene.CounterName)!.Get<UiText>()!;
        Assert.Equal("Pressed 0", counter.Text);
        Assert.True(UiTraversal.FindButton(runtime, TestScene.ButtonName, mustBePressable: true)!.Click());
        Assert.Equal("Pressed 1", counter.Text);
        Assert.Contains(runtime.Audio.Plays, p => p.Clip == Stuntline.Engine.Audio.SoundNames.ButtonClick);
    }
}
