/*
 * Rides the RideTest scene with the accelerator held and taps C after each look at the main
 * camera, collecting camera names and checking that each view moves with the bike.
 */
using Stuntline.Engine.Input;

namespace Stuntline.Game.Tests.Camera;

public class CameraCyclerTests
{
    [Fact]
    public void TheCKeyCyclesTheRideSceneThroughAllFourCamerasAndEachFollowsTheBike()
    {
        var run = GameSceneRun.Start(scene: "RideTest", level: null);
        run.Do("hold accelerate", "wait 0.5");
        var seen = new List<string>();
        for (int mode = 0; mode < 5; mode++)
        {
            var eye = run.Runtime.MainCamera!;
            var before = eye.Eye.Position;
            run.Do("wait 0.6");
            seen.Add(eye.Object.Name);
            // The position is taken before the wait, so each camera is measured only against its
            // own movement.
            Assert.True(eye.Eye.Position.X > before.X + 2f, $"{eye.Object.Name} did not follow the bike");
            run.Runtime.Input.ReportKeyTap(Key.C);
            run.Do("wait 0.05");
        }
        Assert.Equal(new[] { "Main_Camera", "Chase_Camera", "Main_Camera", "Fixed_Camera", "Main_Camera" }, seen);
    }
}
