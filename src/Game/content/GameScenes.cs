using Stuntline.Engine.Core;

/// <summary>The build list: which scene has which index and what builds it, the developers' showcases included; and the game's input bindings.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string Game = "Game";

    public const int BootIndex = 0;
    public const int MainMenuIndex = 1;
    public const int GameIndex = 2;

    public static void Register(Runtime runtime)
    {
        GameActions.Install(runtime);
        runtime.Scenes.Register(BootIndex, Boot, BootScene.Build);
        runtime.Scenes.Register(MainMenuIndex, MainMenu, MainMenuScene.Build);
        runtime.Scenes.Register(GameIndex, Game, GameScene.Build);
        runtime.Scenes.Register(EditorSession.SceneIndex, EditorSession.SceneName, EditorScene.Build);
        Showcases.Register(runtime);
    }
}
