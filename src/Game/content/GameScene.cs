using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>The game scene: one level from its intro to its result.</summary>
public static class GameScene
{
    public static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main_Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>();
    }
}
