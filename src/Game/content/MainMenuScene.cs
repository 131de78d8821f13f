using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>Build index 1: the main menu.</summary>
public static class MainMenuScene
{
    public static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>();
    }
}
