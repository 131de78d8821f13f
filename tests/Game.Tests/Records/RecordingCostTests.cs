using System.Numerics;

namespace Stuntline.Game.Tests.Records;

/// <summary>What recording costs: no managed allocation per frame while a run goes on, and small files.</summary>
public class RecordingCostTests
{
    /// <summary>Bytes allocated on this thread over <paramref name="frames"/> frames of the autopilot's ride on level 5, with the run recorded or not.</summary>
    private static long AllocatedWhileRiding(bool recording, int frames)
    {
        var run = GameSceneRun.Start(level: 5);
        run.Do("press Skip", "autopilot on", "wait 2");
        if (!recording) run.Runtime.FindFirst<RunRecorder>()!.Stop();
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.World.RunFrames(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(GameManager.isLevelFinish, "the ride ended inside the measured frames");
        return allocated;
    }

    [Fact]
    public void RecordingARunAllocatesNothingPerFrame()
    {
        // The same ride twice, recorded and not: whatever else the game allocates, it allocates in both.
        AllocatedWhileRiding(recording: true, 60);
        long without = AllocatedWhileRiding(recording: false, 600);
        long with = AllocatedWhileRiding(recording: true, 600);
        Assert.True(with - without < 600, $"600 recorded frames allocated {with - without} bytes more than unrecorded ones ({with} against {without})");
    }

    [Fact]
    public void ANinetySecondReplayStaysUnderFiftyKilobytesEvenWithTheControlsChangingEveryStep()
    {
        const int steps = 90 * 50;
        var changeSteps = Enumerable.Range(0, steps).ToArray();
        var masks = changeSteps.Select(s => (byte)(s % 2 == 0 ? 0b10101 : 0b01010)).ToArray();
        var poses = Enumerable.Range(0, steps / Replay.PoseEvery + 1).Select(i => new GhostPose(new Vector3(i * 0.9f, MathF.Sin(i), 0), i * 3.7f)).ToArray();
        var replay = new Replay(Replay.CurrentGameVersion, "level-30.json", new string('a', 64), 1, 29, steps, 4, changeSteps, masks, steps, poses, poses.Length);

        var bytes = replay.Encode();

        Assert.True(bytes.Length < 50 * 1024, $"a 90 s replay takes {bytes.Length} bytes");
        var back = Replay.Decode(bytes, "long.replay");
        int cursor = 0;
        Assert.Equal(masks, Enumerable.Range(0, steps).Select(s => back.MaskAt(s, ref cursor)).ToArray());
    }
}
