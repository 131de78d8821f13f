/*
 * Runs CameraShake on a child of a camera object and watches its local position frame by frame. A
 * test starts a shake by setting shakeDuration, which the component counts down in game time, then
 * checks how long the position keeps changing, how far it strays and what a pause does to it.
 */
using System.Numerics;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Camera;

public class CameraShakeTests
{
    /// <summary>
    /// The holder sits off its parent's origin, so offsets are measured from a real resting place.
    /// One frame runs before a test sets a duration.
    /// </summary>
    private static (TestWorld World, CameraShake Shake) Rig(float decreaseFactor = 1f)
    {
        var world = TestWorld.Create();
        var camera = world.Runtime.CreateObject("Main_Camera");
        var holder = camera.CreateChild("Shake");
        holder.Transform.LocalPosition = new Vector3(0, 1, -2);
        var shake = holder.Add<CameraShake>(s => s.decreaseFactor = decreaseFactor);
        world.RunFrame();
        return (world, shake);
    }

    /// <summary>
    /// Counts the frames whose position differs from the frame before. It runs to the limit even
    /// after the shake has ended, so the limit must outlast the shake.
    /// </summary>
    private static int FramesShaking(TestWorld world, CameraShake shake, int limit = 200)
    {
        int frames = 0;
        var last = shake.Transform.LocalPosition;
        for (int i = 0; i < limit; i++)
        {
            world.RunFrame();
            var now = shake.Transform.LocalPosition;
            if (now != last) frames++;
            last = now;
        }
        return frames;
    }

    /// <summary>
    /// At 60 frames a second, a duration of 1 lasts 60 frames at factor 1 and 30 at factor 2; one
    /// frame either way is allowed for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    public void ACrashShakesForOneSecondScaledByTheDecreaseFactor(float factor, int frames)
    {
        var (world, shake) = Rig(factor);
        shake.shakeDuration = 1f;
        Assert.InRange(FramesShaking(world, shake), frames - 1, frames + 1);
    }

    [Fact]
    public void TheShakeStaysWithinItsRadiusAndIsLeftAtItsLastOffset()
    {
        var (world, shake) = Rig();
        var centre = shake.Transform.LocalPosition;
        shake.shakeDuration = 1f;
        var offsets = new List<float>();
        // Seventy frames outlast the 60-frame shake, so the position read after the loop is the
        // resting one.
        for (int i = 0; i < 70; i++)
        {
            world.RunFrame();
            offsets.Add(Vector3.Distance(centre, shake.Transform.LocalPosition));
        }
        Assert.All(offsets, d => Assert.True(d <= shake.shakeAmount + 1e-5f));
        Assert.Contains(offsets, d => d > shake.shakeAmount * 0.5f);
        Assert.NotEqual(centre, shake.Transform.LocalPosition);
        var resting = shake.Transform.LocalPosition;
        world.RunFrames(10);
        Assert.Equal(resting, shake.Transform.LocalPosition);
    }

    [Fact]
    public void PausingFreezesTheShakeAndResumingCarriesOn()
    {
        var (world, shake) = Rig();
        shake.shakeDuration = 1f;
        world.RunFrames(30);
        world.Runtime.Clock.TimeScale = 0f;
        var frozen = shake.Transform.LocalPosition;
        float left = shake.shakeDuration;
        world.RunFrames(60);
        Assert.Equal(frozen, shake.Transform.LocalPosition);
        Assert.Equal(left, shake.shakeDuration);

        world.Runtime.Clock.TimeScale = 1f;
        // Thirty frames ran before the pause, so about thirty of the sixty must be left.
        Assert.InRange(FramesShaking(world, shake), 29, 31);
    }
}
