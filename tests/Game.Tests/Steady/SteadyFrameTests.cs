namespace Stuntline.Game.Tests.Steady;

/// <summary>
/// The places a player stays in allocate nothing on the main thread once settled, so play never feeds the collector:
/// a frame's work reuses what it has. Each place is reached the way a player reaches it and given two seconds to
/// settle (the first frames warm caches and pools), then measured over 300 frames.
/// </summary>
public class SteadyFrameTests
{
    private const int MeasuredFrames = 300;

    private static readonly string[] RideToTheWin = { "press Skip", "autopilot on", "waitfor WinPanel 120" };

    /// <summary>Where to start, and how to go from there to the place.</summary>
    private static readonly Dictionary<string, (string Scene, int? Level, Action<GameSceneRun> Reach)> Places = new()
    {
        ["title menu"] = (GameScenes.MainMenu, null, r => r.Do("wait 2")),
        ["level selection"] = (GameScenes.MainMenu, null, r => r.Do("press Play", "wait 2")),
        ["settings panel"] = (GameScenes.MainMenu, null, r => r.Do("press Settings", "wait 2")),
        // Rides are measured the second time round: the physics engine sizes its own pools in a course's first ride.
        ["riding with the autopilot"] = (GameScenes.Game, 3, r =>
        {
            r.Do(RideToTheWin);
            r.Runtime.Store.Write(SavedKeys.Ghost, 0);
            r.Do("press Restart", "wait 2");
        }),
        // The second ride of a level has the first one's ghost beside it.
        ["riding beside the ghost"] = (GameScenes.Game, 3, r => r.Do([.. RideToTheWin, "press Restart", "waitfor Ghost 5", "wait 2"])),
        ["pause panel"] = (GameScenes.Game, 3, r => r.Do("press Skip", "wait 1", "press Pause", "waitfor PausePanel", "wait 2")),
        ["fail panel"] = (GameScenes.Game, 1, r => r.Do("press Skip", "hold back", "waitfor FailedPanel 8", "release back", "wait 2")),
        ["win panel"] = (GameScenes.Game, 1, r => r.Do([.. RideToTheWin, "wait 2"])),
        ["watching a replay"] = (GameScenes.Game, 2, r => r.Do([.. RideToTheWin, "autopilot off", "press Replay", "waitfor ReplayBar 5", "wait 2"])),
        ["editor"] = (GameScenes.MainMenu, null, r => r.Do("editor open level 3", "wait 2")),
    };

    public static TheoryData<string> PlaceNames => new(Places.Keys);

    [Theory]
    [MemberData(nameof(PlaceNames))]
    public void ASettledPlaceAllocatesNothingPerFrame(string place)
    {
        var (scene, level, reach) = Places[place];
        var run = GameSceneRun.Start(scene, level);
        reach(run);
        int loads = run.Runtime.Scenes.LoadCount;

        var first = Measure(run);
        // Something made once on the main thread, such as a class's statics first touched now, is not a cost a frame
        // pays: it depends on when the runtime's background compiler got to that class. A frame's own allocation comes
        // back in the next stretch too.
        var again = first.Bytes == 0 ? first : Measure(run);

        // Still the same place: no scene was loaded inside the measured frames (a ride that ended would have shown its panel, not loaded).
        Assert.Equal(loads, run.Runtime.Scenes.LoadCount);
        Assert.True(first.Frames <= 1 && again.Bytes == 0,
            $"{MeasuredFrames} frames of the {place} allocated {first.Bytes} bytes in {first.Frames} of them, and the next {MeasuredFrames} {again.Bytes} bytes in {again.Frames}");
    }

    /// <summary>Bytes the main thread allocated over the measured frames, and in how many frames it allocated.</summary>
    private static (long Bytes, int Frames) Measure(GameSceneRun run)
    {
        long bytes = 0;
        int frames = 0;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.World.RunFrames(1);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (allocated != 0) frames++;
        }
        return (bytes, frames);
    }
}
