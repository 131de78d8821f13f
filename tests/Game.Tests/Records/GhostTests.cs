using System.Numerics;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Records;

/// <summary>
/// The ghost of a level's best run in the real game scene: pictures only, following the recorded poses, with the gap
/// shown near the mini-map; a ride with it goes exactly as one without it, so it touched nothing and set off nothing.
/// </summary>
public class GhostTests
{
    private static Replay BestOfLevelThree()
    {
        var (replay, _, _) = ReplayTests.RecordAutopilot(2);
        return replay;
    }

    /// <summary>Level 3 with <paramref name="best"/> on the shelf: the rider waits on the brake a while, so the ghost runs ahead through every volume, then the autopilot rides.</summary>
    private static (GameSceneRun Run, List<string> Volumes) RideBehind(Replay best, bool ghost)
    {
        var run = GameSceneRun.Start(level: 3, before: r =>
        {
            ReplayShelf.For(r.Runtime).Keep(best);
            r.Runtime.Store.Write(SavedKeys.Ghost, ghost ? 1 : 0);
        });
        var volumes = new List<string>();
        int passed = 0;
        // Each checkpoint passed and the end, with the step of the run it came in.
        bool Watch()
        {
            var clock = run.Runtime.FindFirst<RunClock>();
            if (CheckPoint.checkpointcount != passed) volumes.Add($"checkpoint {passed = CheckPoint.checkpointcount} at step {clock?.Steps}");
            if (GameManager.isLevelFinish && !volumes.Any(v => v.StartsWith("end"))) volumes.Add($"end at step {clock?.Steps}, crashed {CrashTrigger.Iscrashed}");
            return run.Shown("WinPanel");
        }
        run.Do("press Skip", "hold brake");
        Assert.True(run.World.Host.RunUntil(() => Watch() || run.Runtime.FindFirst<RunClock>()!.Steps >= 150, 10f));
        Assert.Equal(ghost, run.Runtime.FindFirst<GhostRider>() is not null);
        run.Do("release brake", "autopilot on");
        Assert.True(run.World.Host.RunUntil(Watch, 200f), "the rider did not finish");
        Assert.Contains(volumes, v => v.StartsWith("checkpoint 1"));
        return (run, volumes);
    }

    [Fact]
    public void TheGhostIsPicturesOnlyAndARideWithItGoesExactlyAsOneWithout()
    {
        var best = BestOfLevelThree();
        var (with, withVolumes) = RideBehind(best, ghost: true);
        var (without, withoutVolumes) = RideBehind(best, ghost: false);

        var ghost = with.Runtime.FindByName("Ghost")!;
        var bodies = new List<PhysicsBody>();
        var colliders = new List<Collider>();
        var visuals = new List<MeshVisual>();
        Walk(ghost, o => { o.GetAll(bodies); o.GetAll(colliders); o.GetAll(visuals); });
        Assert.Empty(bodies);
        Assert.Empty(colliders);
        Assert.True(visuals.Count >= 4, $"the ghost has {visuals.Count} pictures");
        Assert.All(visuals, v => Assert.True(v.Color.A < 255, "a ghost picture is opaque"));

        var a = with.Runtime.FindFirst<RunClock>()!;
        var b = without.Runtime.FindFirst<RunClock>()!;
        Assert.Equal(b.Steps, a.Steps);
        Assert.True(with.Runtime.FindFirst<Moto_Controller>()!.body!.Position == without.Runtime.FindFirst<Moto_Controller>()!.body!.Position);
        Assert.Equal(withoutVolumes, withVolumes);
        Assert.False(CrashTrigger.Iscrashed);
    }

    [Fact]
    public void TheGhostFollowsTheRecordedPosesAndTheGapSaysHowFarBehindTheRiderIs()
    {
        var best = BestOfLevelThree();
        var run = GameSceneRun.Start(level: 3, before: r => ReplayShelf.For(r.Runtime).Keep(best));
        // Not before play begins: the bike is not on the course yet.
        Assert.False(run.Runtime.FindFirst<GhostRider>()!.look!.SelfActive);
        run.World.RunFrames(30);
        Assert.False(run.Shown("GhostLook"));
        run.Do("press Skip", "hold brake", "wait 2");

        var clock = run.Runtime.FindFirst<RunClock>()!;
        var ghost = run.Runtime.FindFirst<GhostRider>()!;
        Assert.True(run.Shown("GhostLook"));
        var expected = best.PoseAt(clock.Steps);
        Assert.True(Vector3.Distance(expected.Position, ghost.Transform.Position) < 1e-4f);
        Assert.True(ghost.Transform.Position.X > run.Runtime.FindFirst<Moto_Controller>()!.body!.Position.X + 5f, "the ghost did not ride ahead");

        // Held on the brake near the start while the ghost rode on: about the time waited behind it.
        Assert.True(run.Shown("GhostGap"));
        Assert.InRange(ghost.Gap!.Value, 1.0f, 2.2f);
        Assert.StartsWith("+", run.Runtime.FindByName("GhostGap")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void TheGhostCanBeTurnedOff()
    {
        var best = BestOfLevelThree();
        var run = GameSceneRun.Start(level: 3, before: r =>
        {
            ReplayShelf.For(r.Runtime).Keep(best);
            r.Runtime.Store.Write(SavedKeys.Ghost, 0);
        });
        run.Do("press Skip", "wait 1");
        Assert.Null(run.Runtime.FindFirst<GhostRider>());
        Assert.False(run.Shown("GhostGap"));
    }

    private static void Walk(Stuntline.Engine.Core.SceneObject o, Action<Stuntline.Engine.Core.SceneObject> visit)
    {
        visit(o);
        foreach (var child in o.Transform.Children) Walk(child.Owner, visit);
    }
}
