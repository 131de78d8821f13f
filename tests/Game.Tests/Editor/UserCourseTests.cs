namespace Stuntline.Game.Tests.Editor;

/// <summary>Saved courses in "My courses": listed at the end of the level selection, ridden to the finish, refused when damaged.</summary>
public sealed class UserCourseTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ASavedCourseIsInMyCoursesAndTheAutopilotRidesItToTheFinish()
    {
        _world.Do("editor open new Short Hop", "editor select piece 0", "editor piece kicker length=4 rise=1",
            "editor piece gap length=8 rise=-0.6", "editor piece ramp length=8 rise=-0.6", "editor piece flat length=30",
            "editor save", "waitscene Editor 5");
        _world.Do("editor ride autopilot", "waitscene Game 5", "waitfor WinPanel 60");
        // The autopilot's time comes back to the editor as the course's par.
        _world.Do("editor back", "waitscene Editor 5");
        Assert.True(_world.Editor.Draft.Par > 0);
        // A test ride is not a run for the records.
        Assert.False(RecordBook.For(_world.Run.Runtime).Get("user-short-hop.json").HasFinish);

        _world.Do("press Menu", "waitscene MainMenu 5", "press Play", "wait 0.1");
        Assert.Equal("SHORT HOP", _world.Run.Runtime.FindByName("User_1_Text")!.Get<Stuntline.Engine.Ui.UiText>()!.Text);
        // Nothing kept from a test ride: no best and no run to watch on the tile.
        Assert.False(_world.Run.Shown("User_1_Best"));
        Assert.False(_world.Run.Shown("User_1_Replay"));
        _world.Do("press User_1", "waitscene Game 10", "press Skip", "autopilot on", "waitfor WinPanel 60");
        Assert.True(RecordBook.For(_world.Run.Runtime).Get("user-short-hop.json").HasFinish);
        // A course of the player's own unlocks no level.
        Assert.Equal(0, _world.Run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));
    }

    [Fact]
    public void ADamagedUserCourseIsRefusedByNameAndTheGameStillStarts()
    {
        Directory.CreateDirectory(_world.CoursesFolder);
        File.WriteAllText(Path.Combine(_world.CoursesFolder, "user-broken.json"),
            """{ "name": "Broken", "track": [ { "piece": "flat", "length": 30 }, { "piece": "ramp", "length": 2, "rise": 9 } ], "objects": [ { "type": "finish", "x": 25 } ] }""");
        File.WriteAllText(Path.Combine(_world.CoursesFolder, "user-garbage.json"), "{ not json");
        _world.Run.Runtime.Scenes.Load(GameScenes.MainMenu);
        _world.Do("wait 0.1", "press Play", "wait 0.1");

        var warnings = _world.Run.Runtime.Log.Warnings;
        Assert.Contains(warnings, w => w.Contains("user-broken.json: track[1] (ramp): \"rise\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("user-garbage.json: is not valid JSON", StringComparison.Ordinal));
        Assert.Null(_world.Run.Runtime.FindByName("User_1"));
        Assert.Equal(MyCourses.Empty, _world.Run.Runtime.FindByName($"Group_{MenuScreens.GroupCount + 1}_Range")!.Get<Stuntline.Engine.Ui.UiText>()!.Text);
        _world.Do("press 1", "waitscene Game 10");
    }
}
