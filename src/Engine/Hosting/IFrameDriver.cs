namespace Stuntline.Engine.Hosting;

/// <summary>Something that advances the world one frame at a time: the headless host or the window.</summary>
public interface IFrameDriver
{
    Core.Runtime Runtime { get; }
    /// <summary>The length of one frame in real seconds as the script counts them.</summary>
    float FrameSeconds { get; }
    void RunFrame();
    /// <summary>False when there is nothing to take a picture of.</summary>
    bool CanScreenshot { get; }
    void SaveScreenshot(string path);
}
