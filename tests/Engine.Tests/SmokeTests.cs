/*
 * Runs a bare runtime for 60 frames of 1/60 s and expects 50 physics steps, one per 0.02 s.
 */
using Stuntline.Engine.Core;

public class SmokeTests
{
    [Fact]
    public void AnEmptyWorldRunsFrames()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowHookFailures = true });
        for (int i = 0; i < 60; i++) runtime.RunFrame(1f / 60f);
        Assert.Equal(60, runtime.Clock.FrameCount);
        Assert.Equal(50, runtime.Clock.PhysicsStepCount);
    }
}
