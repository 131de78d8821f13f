/*
 * Plays through the main menu as a user would, from the boot scene to a loaded level, and checks
 * panels, saved values, sound, links, ads and click counts. Most tests get a run from
 * MenuRun.StartMenu, send it steps with Do and read the outcome through the MenuRun extensions.
 * Values that must be in place when the menu starts are written in the before callback. Level
 * indexes count from 0 in the store and in MainMenu.LevelSelected, while buttons and labels count
 * from 1.
 */
using Stuntline.Engine.Core;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Menu;

public class MainMenuFlowTests
{
    [Fact]
    public void AFreshStartGoesFromTheSplashThroughLevelOneIntoTheGame()
    {
        var run = GameSceneRun.Start(scene: null, level: null);
        // Installed before any step runs, so the recorder is in place when the menu asks for its
        // banner.
        var ads = MenuAds.Install(run.Runtime);
        var store = run.Runtime.Store;
        Assert.Equal(GameScenes.Boot, run.Runtime.Scenes.ActiveSceneName);

        run.Do("waitscene MainMenu 4", "wait 0.1");
        Assert.Equal(1, store.Read(SavedKeys.SoundSettings));
        // A fresh start stores the sound setting but no unlocked level; level 1 is open without
        // one.
        Assert.False(store.Contains(SavedKeys.LevelsUnlocked));
        Assert.Equal(1f, run.Runtime.Audio.ListenerVolume);
        Assert.Equal(SpriteNames.SoundOn, run.SoundPicture());
        Assert.Equal(new[] { "ShowBanner" }, ads.Calls);
        Assert.Equal("Menu", run.Panels());

        run.Do("press Play");
        Assert.Equal("LevelSelection", run.Panels());
        run.Do("press 1");
        double opened = run.Runtime.Clock.RealTime;
        Assert.Equal(0, store.Read(SavedKeys.Levels));
        Assert.Equal(0, MainMenu.LevelSelected);
        Assert.Equal("Loading", run.Panels());
        Assert.Equal("HideBanner", ads.Calls[^1]);

        run.Do("wait 0.1", "report loading");
        Assert.Equal("LEVEL  1", (string?)run.Session.Report.Snapshots[^1]["texts"]!["LoadingLevel"]);
        run.Do("waitscene Game 6");
        double took = run.Runtime.Clock.RealTime - opened;
        // The loading panel takes a little over 4 s: one second empty, then a hundred short steps.
        // The range leaves room for the scene change.
        Assert.InRange(took, 3.5, 4.6);
        Assert.Contains("LoadInterstitial", ads.Calls);

        run.Do("wait 0.1", "report game");
        var game = run.Session.Report.Snapshots[^1];
        Assert.Equal("LEVEL  1", (string?)game["texts"]!["Level_no"]);
        Assert.Equal(0, (int)game["statics"]!["MainMenu.LevelSelected"]!);
        Assert.NotNull(run.Manager.Course);
    }

    [Theory]
    [InlineData(false, "LoadInterstitial")]
    [InlineData(true, "ShowInterstitial")]
    public void ThreeSecondsAfterAPickAnInterstitialIsShownIfOneIsReadyElseLoaded(bool ready, string asked)
    {
        var (run, ads) = MenuRun.StartMenu(interstitialReady: ready);
        run.Do("press Play", "press 1");
        // Drops the banner calls made so far, so that the list holds only what happens after the
        // pick. The two waits then bracket the three seconds: nothing at 2.95 s, one call by 3.05
        // s. Loading takes longer than that, so its panel is still up.
        ads.Calls.Clear();
        run.Do("wait 2.95");
        Assert.Empty(ads.Calls);
        run.Do("wait 0.1");
        Assert.Equal(new[] { asked }, ads.Calls);
        Assert.Equal("Loading", run.Panels());
    }

    [Fact]
    public void TheBackKeyAndTheQuitNoAndBackButtonsWalkThePanelsWithOneClickEach()
    {
        // The steps form one walk, each starting from the panels the last one left. The quit
        // question lies over the title menu, so both are on together, while the level selection
        // replaces it.
        var (run, _) = MenuRun.StartMenu();
        (string Step, string Panels)[] steps =
        {
            ("key back", "Menu+Quit"),
            ("key back", "Menu"),
            ("press Quit", "Menu+Quit"),
            ("press No", "Menu"),
            ("press Play", "LevelSelection"),
            ("key back", "Menu"),
            ("press Play", "LevelSelection"),
            ("press Back", "Menu"),
            ("press Play", "LevelSelection"),
            ("press 1", "Loading"),
            // While loading nothing leads back: the key only clicks.
            ("key back", "Loading"),
            ("key back", "Loading"),
        };
        foreach (var (step, panels) in steps)
        {
            int clicks = run.Clicks();
            run.Do(step, "wait 0.05");
            Assert.True(panels == run.Panels(), $"after '{step}' the panels are {run.Panels()}, not {panels}");
            Assert.True(run.Clicks() == clicks + 1, $"'{step}' played {run.Clicks() - clicks} clicks");
        }
    }

    [Fact]
    public void YesOnTheConfirmationQuits()
    {
        var (run, _) = MenuRun.StartMenu();
        run.Do("press Quit", "press Yes");
        Assert.True(run.Runtime.App.QuitRequested);
        Assert.Equal(2, run.Clicks());
    }

    [Fact]
    public void ALockedLevelIsRememberedAsPickedButNothingIsStoredAndNoClickPlays()
    {
        // Unlocked index 1 opens levels 1 and 2, which makes 3 the first locked one.
        var (run, _) = MenuRun.StartMenu(before: r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 1));
        run.Do("press Play", "wait 0.05");
        Assert.False(run.Shown("3_Number"));
        Assert.True(run.Shown("3_Lock"));
        Assert.True(run.Shown("2_Number"));

        int clicks = run.Clicks();
        run.Do("press 3", "wait 0.05");
        // The pick changes the static LevelSelected even for a locked level, so only the store and
        // the panel tell whether a level was really entered.
        Assert.Equal(2, MainMenu.LevelSelected);
        Assert.False(run.Runtime.Store.Contains(SavedKeys.Levels));
        Assert.Equal(clicks, run.Clicks());
        Assert.Equal("LevelSelection", run.Panels());

        run.Do("press 2", "wait 0.05");
        Assert.Equal(1, MainMenu.LevelSelected);
        Assert.Equal(1, run.Runtime.Store.Read(SavedKeys.Levels));
        Assert.Equal(clicks + 1, run.Clicks());
        Assert.Equal("Loading", run.Panels());
    }

    [Fact]
    public void NextOnTheWinPanelOpensTheLevelSelectionAtOnceAtFullSpeedWithTheNextLevelOpen()
    {
        var run = GameSceneRun.Start(level: 1);
        run.Do("press Skip", "wait 0.1");
        run.Manager.GameWin();
        Assert.True(run.Shown("WinPanel"));
        Assert.Equal(1, run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));
        // The restart count and the stopped clock are set by hand so that the menu's resets can be
        // seen. With a scale of 0 the scene change also has to come without scaled time.
        GameManager.Restartcount = 2;
        run.Runtime.Clock.TimeScale = 0f;

        run.Do("press Next", "waitscene MainMenu 1");
        Assert.Equal("LevelSelection", run.Panels());
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        // The flag that sends the player to the level selection must be down again, or a later
        // visit to the menu could open there too.
        Assert.False(GameManager.isNext);
        Assert.Equal(0, GameManager.Restartcount);
        run.Do("wait 0.05");
        Assert.True(run.Shown("2_Number"));
        Assert.False(run.Shown("3_Number"));
    }

    [Fact]
    public void ALevelNumberInContentRewritesTheUnlockedLevelOnEveryVisit()
    {
        var run = GameSceneRun.Start(GameScenes.MainMenu, level: null, before: r =>
        {
            // The scenes are registered here so that the menu can be built with levelNumber 10 on
            // each load, the second visit included.
            var scenes = r.Runtime.Scenes;
            scenes.Register(GameScenes.BootIndex, GameScenes.Boot, BootScene.Build);
            scenes.Register(GameScenes.MainMenuIndex, GameScenes.MainMenu, w => MainMenuScene.Build(w, m => m.levelNumber = 10));
            scenes.Register(GameScenes.GameIndex, GameScenes.Game, GameScene.Build);
            r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 14);
        });
        Assert.Equal(10, run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));

        run.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 12);
        run.Runtime.Scenes.Load(GameScenes.MainMenuIndex);
        run.Do("wait 0.05", "press Play", "wait 0.05");
        Assert.Equal(2, run.Runtime.Scenes.LoadCount);
        Assert.Equal(10, run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));
        // A stored 10 is an index from 0, so level 11 is the last open one.
        Assert.True(run.Shown("11_Number"));
        Assert.False(run.Shown("12_Number"));
    }

    [Theory]
    [InlineData(0, 0f, SpriteNames.SoundOff, 1, 1f, SpriteNames.SoundOn)]
    [InlineData(1, 1f, SpriteNames.SoundOn, 0, 0f, SpriteNames.SoundOff)]
    // Any other value is someone else's: left alone at the start and by the button, which only clicks.
    [InlineData(2, 0.4f, SpriteNames.SoundOn, 2, 0.4f, SpriteNames.SoundOn)]
    public void TheSoundSettingIsAppliedAtTheStartAndFlippedByTheSoundButton(
        int stored, float volume, string picture, int storedAfter, float volumeAfter, string pictureAfter)
    {
        var (run, _) = MenuRun.StartMenu(before: r =>
        {
            r.Runtime.Store.Write(SavedKeys.SoundSettings, stored);
            // A volume of 0.4 is neither on nor off, so it shows whether the start has set the
            // volume: settings 0 and 1 replace it, and 2 leaves it alone.
            r.Runtime.Audio.ListenerVolume = 0.4f;
        });
        Assert.Equal(volume, run.Runtime.Audio.ListenerVolume);
        Assert.Equal(picture, run.SoundPicture());

        run.Do("press Sound");
        Assert.Equal(storedAfter, run.Runtime.Store.Read(SavedKeys.SoundSettings));
        Assert.Equal(volumeAfter, run.Runtime.Audio.ListenerVolume);
        Assert.Equal(pictureAfter, run.SoundPicture());
        Assert.Equal(1, run.Clicks());
    }

    [Fact]
    public void TheMoreGamesCardsNameOtherGamesAndEachOpensThePageOfTheGameItNames()
    {
        var (run, _) = MenuRun.StartMenu();
        var opened = (RecordingUrlOpener)run.Runtime.App.UrlOpener;
        for (int i = 1; i <= 3; i++)
        {
            string title = run.Runtime.FindByName($"Link_0{i}_Text")!.Get<UiText>()!.Text;
            Assert.DoesNotContain("STUNTLINE", title);
            run.Do($"press Link_0{i}");
            // The page's address must end in the card's title in lower case with hyphens for
            // spaces, so "TWO WORDS" would need "two-words".
            string slug = title.ToLowerInvariant().Replace(' ', '-');
            Assert.EndsWith("/games/" + slug, opened.Opened[^1]);
        }
        Assert.Equal(3, opened.Opened.Distinct().Count());
    }

    [Fact]
    public void TheLinksOpenTheirPagesWithAClickAndUnknownNamesDoNothing()
    {
        var (run, _) = MenuRun.StartMenu();
        run.Do("press Link_01", "press Link_02", "press Link_03", "press More_Us", "press Rate_Us");
        var opened = ((RecordingUrlOpener)run.Runtime.App.UrlOpener).Opened;
        Assert.Equal(new[] { GameLinks.Link01, GameLinks.Link02, GameLinks.Link03, GameLinks.MoreUs, GameLinks.RateUs }, opened);
        Assert.Equal(5, run.Clicks());

        // Called directly, since no button in the scene has these names. "play" also shows that
        // case counts: the button named Play opens the level selection, this one does nothing.
        run.Menu().MainMenuDesign(new SceneObject("play"));
        run.Menu().LevelSelectionDesign(new SceneObject("first"));
        Assert.Equal("Menu", run.Panels());
        Assert.Equal(5, run.Clicks());
    }

    [Fact]
    public void ThePrivacyButtonClicksAndOpensWhatItsHookNames()
    {
        // The hooks are static and outlive the run, so they are saved here and put back in the
        // finally block even when an assertion fails.
        var (open, has) = (PrivacyButton.OpenOptions, PrivacyButton.HasOptions);
        try
        {
            PrivacyButton.OpenOptions = null;
            PrivacyButton.HasOptions = null;
            var (run, _) = MenuRun.StartMenu();
            Assert.False(run.Shown("Privacy"));

            PrivacyButton.HasOptions = _ => true;
            // The button follows HasOptions from frame to frame, so the short wait lets it appear.
            // OpenOptions is still null, and the press only clicks.
            run.Do("wait 0.02", "press Privacy");
            Assert.Equal(1, run.Clicks());

            var asked = new List<Runtime>();
            PrivacyButton.OpenOptions = asked.Add;
            run.Do("press Privacy");
            // The hook is called once, with the runtime of this run.
            Assert.Equal(new[] { run.Runtime }, asked);
            Assert.Equal(2, run.Clicks());
            Assert.Equal("Menu", run.Panels());
        }
        finally
        {
            (PrivacyButton.OpenOptions, PrivacyButton.HasOptions) = (open, has);
        }
    }

    /// <summary>
    /// Winning level n unlocks index n, the level after it: level 3 with 2 unlocked gives 3. Level
    /// 2 with 2 unlocked stays at 2, as the next level is open already.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(2, 2, 2)]
    [InlineData(1, 0, 1)]
    public void StartingAtALevelFromTheCommandLineWinsAsIfItsButtonHadBeenPressed(int level, int unlocked, int unlockedAfter)
    {
        var run = GameSceneRun.Start(level: level, before: r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, unlocked));
        Assert.Equal(level - 1, MainMenu.LevelSelected);
        Assert.Equal(level - 1, run.Runtime.Store.Read(SavedKeys.Levels));
        run.Do("press Skip", "wait 0.1");
        run.Manager.GameWin();
        Assert.Equal(unlockedAfter, run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));
    }
}
