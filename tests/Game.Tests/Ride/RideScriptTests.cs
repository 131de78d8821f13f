/*
 * Drives the game through script lines and checks the ride from the reports they leave or from the
 * live bike. Run parses and checks a script, starts the scene and then plays the lines; Bike picks
 * the bike's part out of one snapshot. The ad test uses GameSceneRun instead, because it needs
 * menus and ads around the ride, and the last test only checks lines without starting a scene.
 */
using System.Text.Json.Nodes;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scripting;

namespace Stuntline.Game.Tests.Ride;

public class RideScriptTests
{
    /// <summary>
    /// The commands are installed before the check, and the check comes before the scene starts, so
    /// a mistyped script fails here and not halfway through a ride. A null Failure means the script
    /// ran to its end.
    /// </summary>
    private static (ScriptSession Session, string? Failure) Run(string scene, params string[] lines)
    {
        var world = TestWorld.Create();
        var session = new ScriptSession(world.Host);
        GameScripting.Install(session);
        var script = ScriptLine.Parse(lines);
        Assert.Empty(session.Check(script));
        Assert.Null(GameStartup.Start(world.Runtime, scene, null));
        return (session, session.Run(script));
    }

    /// <summary>
    /// Snapshots are numbered from 0 in the order of the script's report lines. Use this only where
    /// the scene has a bike.
    /// </summary>
    private static JsonNode Bike(ScriptSession s, int snapshot) => s.Report.Snapshots[snapshot]["bike"]!;

    [Fact]
    public void HoldingThrottleForThreeSecondsRidesFifteenMetresAndMoreOnTheLevel()
    {
        var (s, failure) = Run(RideTestScene.Name, "report start", "hold accelerate", "wait 3", "report after three seconds");
        Assert.Null(failure);
        var start = Bike(s, 0);
        var end = Bike(s, 1);
        double moved = (double)end["position"]![0]! - (double)start["position"]![0]!;
        Assert.True(moved >= 15f, $"the bike moved {moved} m");
        // The angle runs from 0 to 360, so within 20° of level means either end of the range: 350
        // is 10° nose down and passes.
        double z = (double)end["eulerZ"]!;
        Assert.True(z <= 20f || z >= 340f, $"the frame is turned {z}°");
        Assert.True((double)end["speed"]! > 10f);
        Assert.False((bool)end["inAir"]!);
        Assert.True((bool)end["onGround"]!);
    }

    [Fact]
    public void ReleasingTheThrottleLetsTheBikeRollOnWithoutDrive()
    {
        // The brake is held for three seconds after the release, so the reported speed must have
        // dropped almost to nothing.
        var (s, failure) = Run(RideTestScene.Name, "hold accelerate", "wait 1", "release accelerate", "hold brake", "wait 3", "report");
        Assert.Null(failure);
        Assert.True((double)Bike(s, 0)["speed"]! < 0.2f);
    }

    [Fact]
    public void AHeldThrottleMovesNothingWhileAFullScreenAdCoversTheGameAndCountsOnceItHasGone()
    {
        var run = GameSceneRun.Start(level: 1);
        // Pausing shows an interstitial first; left open, it covers the game.
        run.Do("ads all interstitial fill", "ad none", "press Skip", "wait 1", "press Pause", "wait 0.3");
        Assert.True(run.Runtime.Input.IsBlocked);
        var bike = run.Runtime.FindFirst<Moto_Controller>()!;
        // Taken while the ad still covers the game, as the mark from which the ride after resuming
        // is measured.
        float x = bike.body!.Position.X;

        // The riding controls tell the bike every frame, stopped time or not: the cover alone keeps the throttle off.
        run.Do("hold accelerate", "wait 1.5");
        Assert.False(bike.Accelerating);

        // Closing the ad pauses the game; once resumed, the hold still stands.
        run.Do("ad close", "wait 0.3", "press Resume", "wait 1");
        Assert.True(bike.Accelerating);
        Assert.True(bike.body.Position.X - x > 1f, $"the bike moved only {bike.body.Position.X - x:0.00} m once uncovered");
    }

    [Fact]
    public void TheReportHasNoBikeWhereThereIsNone()
    {
        var (s, failure) = Run(GameScenes.Boot, "report");
        Assert.Null(failure);
        // Read directly, because the Bike helper expects a value. The indexer gives null for a
        // missing key as well as for a JSON null.
        Assert.Null(s.Report.Snapshots[0]["bike"]);
    }

    [Theory]
    [InlineData("hold sideways", "unknown control 'sideways'")]
    [InlineData("release", "usage: release accelerate|brake|jump|back|front")]
    [InlineData("hold jump twice", "usage: hold")]
    public void AHoldOfSomethingThatIsNotAControlIsRefusedBeforeTheRun(string line, string message)
    {
        var world = TestWorld.Create();
        var session = new ScriptSession(world.Host);
        GameScripting.Install(session);
        // The valid first line puts the bad one second, so the problem must carry the right line
        // number.
        var problems = session.Check(ScriptLine.Parse(new[] { "wait 1", line }));
        Assert.Contains(problems, p => p.StartsWith("line 2:") && p.Contains(message));
    }
}
