using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

/// <summary>
/// The real bike off the ride course's big ramp (2.5 m, 25°) at full throttle: a back flip and a front flip, each
/// with the counter-lean a player gives as the turn comes round, land upright on both wheels. A rig too heavy to turn
/// in the air, or so light that it spins past any catch, fails here.
/// </summary>
public class RampFlipTests
{
    [Theory]
    // Run-ups of 21 and 27 m: about 15.7 and 17 m/s at the ramp. Slower than about 15 m/s the flight is too short to
    // come round from a front flip.
    [InlineData(true, 21f)]
    [InlineData(true, 27f)]
    [InlineData(false, 21f)]
    [InlineData(false, 27f)]
    public void AFlipWithACounterLeanLandsOnBothWheels(bool back, float runUp)
    {
        var world = TestWorld.Create();
        var runtime = world.Runtime;
        GameScenes.Register(runtime);
        runtime.Scenes.LoadNow(RideTestScene.Name);
        runtime.FindByTag(BikeTemplate.RootTag)!.Destroy();
        runtime.Instantiate(BikeTemplate.Build(runtime), BikeTemplate.CourseStart with { X = RideTestScene.RampX - runUp });
        world.RunFrame();
        var bike = runtime.FindFirst<Moto_Controller>()!;
        var frame = bike.body!;
        var rearWheel = runtime.FindByTag("RearWheel")!.Get<PhysicsBody>()!;
        void Hold(RidingControl c, bool on) => runtime.Input.Hold(RidingActions.Of(c), RidingVerbs.Script, on);

        Hold(RidingControl.Accelerate, true);
        float lip = RideTestScene.RampX + RideTestScene.RampLength;
        for (int f = 0; f < 60 * 10 && !(bike.inAir && rearWheel.Position.X > lip); f++) world.RunFrame();
        Assert.True(bike.inAir, "the bike never left the ramp");
        Hold(RidingControl.Accelerate, false);

        var flipLean = back ? RidingControl.Back : RidingControl.Front;
        var counterLean = back ? RidingControl.Front : RidingControl.Back;
        Hold(flipLean, true);
        float last = frame.EulerAngles.Z;
        // The turn is counted from level, so the ramp's 25° counts toward a back flip and against a front flip.
        float turned = (back ? 1 : -1) * Signed(last);
        int phase = 0;
        for (int f = 0; f < 60 * 4 && bike.inAir; f++)
        {
            world.RunFrame();
            float z = frame.EulerAngles.Z;
            turned += (back ? 1 : -1) * Signed(z - last);
            last = z;
            float spin = (back ? 1 : -1) * frame.AngularVelocity.Z;
            if (phase == 0 && turned > (back ? 150f : 290f))
            {
                Hold(flipLean, false);
                Hold(counterLean, true);
                phase = 1;
            }
            else if (phase == 1 && (turned > 345f || spin < 0.3f))
            {
                Hold(counterLean, false);
                phase = 2;
            }
        }
        Hold(flipLean, false);
        Hold(counterLean, false);
        world.RunFrames(60);

        Assert.False(CrashTrigger.Iscrashed, $"the rider came off after turning {turned:0}°");
        Assert.True(turned > 300f, $"the bike turned only {turned:0}° in the air");
        Assert.False(bike.inAir);
        Assert.InRange(Signed(frame.EulerAngles.Z), -40f, 40f);
    }

    private static float Signed(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
    }
}
