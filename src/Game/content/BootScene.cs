using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>Build index 0: what must exist before anything else, then on to the main menu.</summary>
public static class BootScene
{
    public static void Build(Runtime runtime)
    {
        BootSplashScreen.Build(runtime);
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 2, -10);
        AdContent.Build(runtime);
    }
}
