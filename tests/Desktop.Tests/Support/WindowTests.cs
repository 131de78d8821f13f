namespace Stuntline.Desktop.Tests.Support;

/// <summary>
/// The tests that open the real window: one at a time among themselves (each on its own virtual X server, but the
/// software renderer wants the cores), while the other test classes run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowTests
{
    public const string Name = "Window";

    public static XvfbServer StartXvfb()
    {
        var xvfb = XvfbServer.FindExecutable();
        Skip.If(xvfb is null, "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0); the window cannot be tested.");
        return XvfbServer.Start(xvfb!);
    }

    /// <summary>A server with the tools that click, type and look at it; skipped, saying which is missing.</summary>
    public static (XvfbServer X, XdoTool Xdo) StartWithTools()
    {
        var xdotool = XdoTool.FindExecutable();
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); real mouse clicks cannot be sent.");
        var import = XdoTool.FindImport();
        Skip.If(import is null, "ImageMagick's import is not installed (apt-get install imagemagick); the window cannot be watched for a press.");
        var x = StartXvfb();
        return (x, XdoTool.On(xdotool!, import!, x));
    }
}

/// <summary>The tests that build worlds in this process: worlds register themselves as the current one, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessWorlds
{
    public const string Name = "In-process worlds";
}
