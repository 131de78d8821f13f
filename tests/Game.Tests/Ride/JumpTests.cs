/*
 * Checks when a held jump pushes the bike and when it does not. WatchJumps logs the controller's
 * own effect step by step through hooks on either side of it, while the other tests judge the
 * whole rig by its momentum or by how long it stays airborne. Hooks must be set before the steps
 * they are to record.
 */
using System.Numerics;

namespace Stuntline.Game.Tests.Ride;

public class JumpTests
{
    /// <summary>What the controller itself added to the frame's upward speed in each step (seen from hooks around it).</summary>
    private static List<(float Added, bool InAirBefore)> WatchJumps(RideWorld w)
    {
        var log = new List<(float, bool)>();
        float before = 0;
        bool airBefore = false;
        // Both readings fall within one step pass, so the difference holds the controller's push
        // and leaves out gravity. inAir is read first, as the state the controller started from.
        w.Before.Step = () => { before = w.Frame.Velocity.Y; airBefore = w.Bike.inAir; };
        w.After.Step = () => log.Add((w.Frame.Velocity.Y - before, airBefore));
        return log;
    }

    [Fact]
    public void AHeldJumpPushesEveryStepUntilTheBikeIsAirborneAndNotOnceInTheAir()
    {
        var w = RideWorld.OnGround();
        var log = WatchJumps(w);
        w.Bike.JumpCheck(true);
        w.RunSeconds(1.2f);

        // Speed gained from a push of 270 over one step: push × step / mass, using the frame's
        // mass alone.
        float kick = 270f * RideWorld.Step / w.Frame.Mass;
        // Gives -1 if the bike never took off, which the next check also rejects.
        int takeOff = log.FindIndex(e => e.InAirBefore);
        Assert.True(takeOff >= 2, $"the bike left the ground after {takeOff} steps; a held jump should gather several pushes first");
        Assert.All(log.Take(takeOff), e => Assert.Equal(kick, e.Added, 3));
        // Held all the way: in the air it adds nothing; back on the ground it pushes again.
        Assert.All(log.Skip(takeOff).TakeWhile(e => e.InAirBefore), e => Assert.Equal(0f, e.Added, 5));
        Assert.Contains(log.Skip(takeOff), e => !e.InAirBefore && MathF.Abs(e.Added - kick) < 1e-3f);
    }

    [Fact]
    public void AJumpPressedInTheAirDoesNothing()
    {
        var w = RideWorld.Floating();
        w.Sensors(false, false);
        w.RunSteps(1);
        Assert.True(w.Bike.inAir);
        // Momentum is summed over the rig, since the joints pass speed between its parts and the
        // frame alone would not show a plain fall.
        var fallingMomentum = w.Momentum;
        w.Bike.JumpCheck(true);
        w.RunSteps(5);
        // Only gravity changed the rig's momentum.
        float expected = fallingMomentum.Y - w.RigMass * 9.81f * 5 * RideWorld.Step;
        Assert.Equal(expected, w.Momentum.Y, 2);
    }

    [Fact]
    public void AHeldJumpOnTheFlatLiftsBothWheelsForAThirdOfASecond()
    {
        var w = RideWorld.OnGround();
        w.Bike.JumpCheck(true);
        var air = new List<bool>();
        for (int step = 0; step < 60; step++)
        {
            w.RunSteps(1);
            air.Add(w.Bike.inAir);
        }
        // If the bike never rises this is -1, the count below comes to 0, and the range check
        // fails.
        int firstAir = air.IndexOf(true);
        int airSteps = air.Skip(firstAir).TakeWhile(a => a).Count();
        Assert.InRange(airSteps * RideWorld.Step, 0.25f, 0.6f);
    }
}
