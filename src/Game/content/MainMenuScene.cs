using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>Build index 1: the main menu over a small course scene with the show bike.</summary>
public static class MainMenuScene
{
    public static void Build(Runtime runtime) => Build(runtime, null);

    /// <param name="configure">Sets the menu's content values before it is created, as a designer would.</param>
    public static void Build(Runtime runtime, Action<MainMenu>? configure)
    {
        MenuBackdrop.Build(runtime);
        var menuObject = runtime.CreateObject("MainMenu");
        menuObject.Add<AudioSource>(a => a.Clip = SoundNames.ButtonClickClip);
        var menu = menuObject.Add<MainMenu>(m =>
        {
            m.click = SoundNames.ButtonClickClip;
            m.Sound_Spr = new[] { new Sprite(SpriteNames.SoundOn), new Sprite(SpriteNames.SoundOff) };
            configure?.Invoke(m);
        });
        MenuScreens.Build(runtime, menu);
    }
}
