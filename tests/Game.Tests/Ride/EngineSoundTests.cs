/*
 * Checks the engine sound on a floating bike: how pitch answers to throttle and rear wheel, when
 * the volume drops to zero, and which clip each game sound holds. WithSounds builds the game
 * sounds in the bike's own runtime, so a test can drive the bike, run a frame and read the result
 * from the audio source.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Ride;

public class EngineSoundTests
{
    private static (RideWorld World, AudioSource Engine) WithSounds()
    {
        var w = RideWorld.Floating();
        var sounds = GameSounds.Build(w.Runtime, engineRunning: true);
        return (w, sounds.bikeEngine!);
    }

    /// <summary>
    /// With the throttle on, the rows fit 1 + 0.2 × speed with a cap of 2: 2.5 gives 1.5, while 5
    /// and 12 both give 2. With it off, 0.5 holds at either speed.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.5f)]
    [InlineData(false, 8f, 0.5f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 2.5f, 1.5f)]
    [InlineData(true, 5f, 2f)]
    [InlineData(true, 12f, 2f)]
    public void ThePitchFollowsTheThrottleAndTheRearWheelsSpeed(bool accelerate, float rearSpeed, float pitch)
    {
        var (w, engine) = WithSounds();
        w.Bike.AcceleraterCheck(accelerate);
        // Set from the Before hook, which runs ahead of the controller in the frame pass, so the
        // controller reads exactly this speed.
        w.Before.Frame = () => w.RearWheel.Velocity = new Vector3(rearSpeed, 0, 0);
        w.World.RunFrame();
        Assert.Equal(pitch, w.Bike.Pitch, 4);
        Assert.Equal(pitch, engine.Pitch, 4);
        Assert.Equal(0.5f, engine.Volume, 4);
    }

    [Fact]
    public void TheEngineIsSilentWhileTimeStandsAndLoopsFromTheStart()
    {
        var (w, engine) = WithSounds();
        w.World.RunFrame();
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Loop);
        Assert.Equal(SoundNames.EngineLoop, engine.Clip!.Name);

        w.Runtime.Clock.TimeScale = 0f;
        w.World.RunFrame();
        Assert.Equal(0f, engine.Volume);
        w.Runtime.Clock.TimeScale = 1f;
        w.World.RunFrame();
        Assert.Equal(0.5f, engine.Volume);
    }

    [Fact]
    public void TheGameSoundsAreTheDesktopsClips()
    {
        var (_, _) = WithSounds();
        var m = SoundManager.Instance!;
        Assert.Equal(SoundNames.BoneCrack, m.boneCrack!.Clip!.Name);
        Assert.Equal(SoundNames.CheckpointChime, m.checkPoint!.Clip!.Name);
        Assert.Equal(SoundNames.Explosion, m.BombSound!.Clip!.Name);
        Assert.Equal(SoundNames.ButtonClick, m.Click_btn!.Clip!.Name);
        Assert.Equal(GameSounds.EngineObjectName, m.bikeEngine!.Object.Name);
    }
}
