using Stuntline.Engine.Core;

namespace Stuntline.Engine.Hosting;

/// <summary>
/// Runs the world with no window and no sound device: every frame is exactly 1/60 s of real time,
/// so the same inputs and seed always give the same run.
/// </summary>
public sealed class HeadlessHost : IFrameDriver
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public float FrameSeconds => FrameTime;
    public bool CanScreenshot => false;
    /// <summary>Work done just before each frame, where the window reads its devices: tests feed devices here.</summary>
    public event Action? BeforeFrame;

    /// <summary>Collects after scene loads, as the program does (<see cref="LoadCollector"/>); none in tests.</summary>
    public LoadCollector? Collector { get; init; }

    public void RunFrame()
    {
        BeforeFrame?.Invoke();
        Runtime.RunFrame(FrameTime);
        Collector?.AfterFrame();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (rounded to whole frames, at least one for a positive time).</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        int limit = FramesFor(timeoutSeconds);
        for (int i = 0; i <= limit; i++)
        {
            if (condition()) return true;
            if (i < limit) RunFrame();
        }
        return false;
    }

    public void SaveScreenshot(string path) =>
        throw new InvalidOperationException("Screenshots need the window; this run is headless.");

    public static int FramesFor(float seconds) =>
        seconds <= 0 ? 0 : Math.Max(1, (int)Math.Round(seconds / FrameTime, MidpointRounding.AwayFromZero));
}
