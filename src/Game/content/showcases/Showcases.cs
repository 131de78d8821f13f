using Stuntline.Engine.Core;

/// <summary>
/// The scenes for developers, each showing one part of the game on its own: the bike on a trial course
/// (RideTest), what the window draws, plays and takes in (TestScene), and every kind of stand-in ad (AdShowcase).
/// </summary>
public static class Showcases
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(RideTestScene.BuildIndex, RideTestScene.Name, RideTestScene.Build);
        TestScene.Register(runtime);
        AdShowcase.Register(runtime);
    }
}
