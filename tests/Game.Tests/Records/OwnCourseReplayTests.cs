using System.Numerics;
using Stuntline.Game.Tests.Editor;

namespace Stuntline.Game.Tests.Records;

/// <summary>
/// A replay of a course the player built: ridden from "My courses" with the autopilot, kept, and watched from the win
/// panel, from the tile and as a file; it ends at the same step, time and place. Once the course file changes or
/// goes, the replay is refused with a sentence, never played on another course.
/// </summary>
public sealed class OwnCourseReplayTests : IDisposable
{
    private const string CourseFileName = "user-short-hop.json";
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Stuntline.Engine.Core.Runtime Runtime => _world.Run.Runtime;
    private string ReplayPath => Path.Combine(_world.DataFolder, ReplayShelf.FolderName, "user-short-hop" + ReplayShelf.Extension);

    private void SaveCourse() => _world.Do("editor open new Short Hop", "editor select piece 0", "editor piece kicker length=4 rise=1",
        "editor piece gap length=8 rise=-0.6", "editor piece ramp length=8 rise=-0.6", "editor piece flat length=20",
        "editor object checkpoint 55", "editor piece flat length=20", "editor save", "waitscene Editor 5");

    /// <summary>Where the bike's frame is in the physics step that sees the finish.</summary>
    private Func<Vector3> FinishPlace()
    {
        var place = new Vector3(float.NaN);
        Runtime.FindFirst<RunClock>()!.Finished += _ => place = Runtime.FindFirst<Moto_Controller>()!.body!.Position;
        return () => place;
    }

    /// <summary>The saved course ridden from its tile by the autopilot, the intro skipped some frames in as a player would.</summary>
    private (Replay Kept, int Steps, float Seconds, Vector3 AtFinish) RideFromMyCourses()
    {
        _world.Do("press Menu", "waitscene MainMenu 5", "press Play", "wait 0.1", "press User_1", "waitscene Game 10");
        var atFinish = FinishPlace();
        _world.Run.World.RunFrames(23);
        _world.Do("press Skip", "autopilot on", "waitfor WinPanel 90", "autopilot off");
        var kept = Runtime.FindFirst<RecordKeeper>()!.Kept;
        Assert.NotNull(kept);
        var clock = Runtime.FindFirst<RunClock>()!;
        return (kept!, clock.Steps, clock.Seconds!.Value, atFinish());
    }

    private void AssertPlayedAsRidden((Replay Kept, int Steps, float Seconds, Vector3 AtFinish) ride, Func<Vector3> atFinish)
    {
        _world.Do("waitfor ReplayEnd 90");
        var player = Runtime.FindFirst<ReplayPlayer>()!;
        Assert.Equal(ReplayState.Reproduced, player.State);
        Assert.Equal(ride.Steps, player.PlayedSteps);
        Assert.Equal(BitConverter.SingleToInt32Bits(ride.Seconds), BitConverter.SingleToInt32Bits(Runtime.FindFirst<RunClock>()!.Seconds!.Value));
        Assert.True(atFinish() == ride.AtFinish, $"the replay ended with the bike at {atFinish()}, the run at {ride.AtFinish}");
        Assert.Equal(CourseFileName, CoursePlay.Current(Runtime)?.Course.FileName);
    }

    [Fact]
    public void ARunOnASavedCourseIsWatchedFromTheWinPanelTheTileAndAsAFileAndRidesAsItWasRidden()
    {
        SaveCourse();
        var ride = RideFromMyCourses();
        Assert.Equal(CourseFileName, ride.Kept.CourseFile);
        Assert.Equal(CourseCheck.UserLevelIndex, ride.Kept.Level);
        Assert.True(File.Exists(ReplayPath));
        var records = RecordBook.For(Runtime).Store.Snapshot();

        int loads = Runtime.Scenes.LoadCount;
        _world.Do("press Replay");
        Assert.True(_world.Run.World.Host.RunUntil(() => Runtime.Scenes.LoadCount > loads, 2f));
        AssertPlayedAsRidden(ride, FinishPlace());
        // Watching is not riding: the records stay as they were.
        Assert.Equal(records, RecordBook.For(Runtime).Store.Snapshot());

        _world.Do("press ReplayLeave", "waitscene MainMenu 5", "press Play", "wait 0.1");
        Assert.True(_world.Run.Shown("User_1_Replay"));
        // The tile shows the course's best as a level's tile does.
        var best = RecordBook.For(Runtime).Get(CourseFileName);
        Assert.Equal(RunClock.Format(best.BestSeconds), Runtime.FindByName("User_1_Best")!.Get<Stuntline.Engine.Ui.UiText>()!.Text);
        Assert.Equal(LevelRecordBadge.ColourOf(best.Medal), Runtime.FindByName("User_1_Medal")!.Get<Stuntline.Engine.Ui.UiImage>()!.Color);
        loads = Runtime.Scenes.LoadCount;
        _world.Do("press User_1_Replay");
        Assert.True(_world.Run.World.Host.RunUntil(() => Runtime.Scenes.LoadCount > loads, 2f));
        AssertPlayedAsRidden(ride, FinishPlace());

        // The file itself, as "--replay FILE" plays it: from the title menu, with no course chosen before.
        _world.Do("press ReplayLeave", "waitscene MainMenu 5", $"replay {ReplayPath}", "waitscene Game 5");
        AssertPlayedAsRidden(ride, FinishPlace());
        // Restart plays it again on the same course.
        loads = Runtime.Scenes.LoadCount;
        _world.Do("press ReplayRestart");
        Assert.True(_world.Run.World.Host.RunUntil(() => Runtime.Scenes.LoadCount > loads, 2f));
        AssertPlayedAsRidden(ride, FinishPlace());
    }

    [Fact]
    public void AReplayOfACourseThatChangedOrWentIsRefusedWithASentence()
    {
        SaveCourse();
        RideFromMyCourses();
        _world.Do("press MainMenu", "waitscene MainMenu 5");
        var coursePath = Path.Combine(_world.CoursesFolder, CourseFileName);

        // Mended and saved again in the editor: the run was ridden on the course as it was.
        _world.Do("editor open user-short-hop", "editor select piece 4", "editor set length 24", "editor save", "waitscene Editor 5", "press Menu", "waitscene MainMenu 5");
        Assert.Contains("as it was before the course changed", _world.Fails($"replay {ReplayPath}"));
        _world.Do("press Play", "wait 0.1", "press User_1_Replay", "wait 0.1");
        Assert.Contains(Runtime.Log.Warnings, w => w.Contains("before the course changed", StringComparison.Ordinal));
        Assert.Equal(GameScenes.MainMenu, Runtime.Scenes.ActiveSceneName);

        File.Delete(coursePath);
        Assert.Contains($"is of your course {CourseFileName}, which cannot be loaded", _world.Fails($"replay {ReplayPath}"));
        File.WriteAllText(coursePath, "{ \"name\": \"Short Hop\", \"track\": [] }");
        Assert.Contains("\"track\" has no pieces", _world.Fails($"replay {ReplayPath}"));
        _world.Run.World.RunFrames(5);
        Assert.Null(Runtime.FindFirst<ReplayPlayer>());
    }

    [Fact]
    public void ATestRideSaysItIsNotRecordedWhenItsReplayIsAskedFor()
    {
        SaveCourse();
        _world.Do("editor ride autopilot", "waitscene Game 5", "waitfor WinPanel 90", "press Replay", "wait 0.1");
        Assert.Contains(Runtime.Log.Warnings, w => w.Contains("A test ride is not recorded", StringComparison.Ordinal));
        Assert.Null(Runtime.FindFirst<ReplayPlayer>());
        Assert.False(File.Exists(ReplayPath));
    }

    public static TheoryData<string, bool> FileNames => new()
    {
        { "user-short-hop.json", true },
        { "user-My_Course.json", true },
        { "level-01.json", false },
        { "user-.json", false },
        { "user-a.replay", false },
        { "../user-a.json", false },
        { "courses/user-a.json", false },
        { "/tmp/user-a.json", false },
        { "user-a\\..\\..\\b.json", false },
        { " user-a.json", false },
    };

    /// <summary>A replay names its course; only a plain name of the player's courses is looked for in the courses folder.</summary>
    [Theory]
    [MemberData(nameof(FileNames))]
    public void OnlyAPlainUserCourseNameIsTakenForOneOfThePlayersCourses(string name, bool own)
    {
        Assert.Equal(own, UserCourses.IsUserFileName(name));
        if (!own) Assert.Contains("is not the name of one of your courses", Assert.Throws<CourseFileException>(() => UserCourses.Load(_world.DataFolder, name)).Message);
    }
}
