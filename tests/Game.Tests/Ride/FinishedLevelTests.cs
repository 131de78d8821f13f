/*
 * Rides for a second, sets the static level-finished flag and checks that the wheels turn
 * kinematic and the drive stays at zero.
 */
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

public class FinishedLevelTests
{
    [Fact]
    public void AFinishedLevelHoldsTheWheelsStillAndKeepsTheDriveAtZero()
    {
        var w = RideWorld.OnGround();
        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(1f);
        GameManager.isLevelFinish = true;
        w.RunSteps(1);
        Assert.Equal(BodyMotion.Kinematic, w.RearWheel.Motion);
        Assert.Equal(BodyMotion.Kinematic, w.FrontWheel.Motion);
        Assert.Equal(0f, w.Bike.speed);

        var rear = w.RearWheel.Transform.Position;
        // Written from outside while a jump is held: the controller must clear the speed, and the
        // wheel must not move.
        w.Bike.speed = 50f;
        w.Bike.JumpCheck(true);
        w.RunSeconds(1f);
        Assert.Equal(0f, w.Bike.speed);
        Assert.Equal(rear, w.RearWheel.Transform.Position);
    }
}
