using System.Globalization;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// The main menu: the title menu, the quit confirmation, the level selection and the loading panel, the sound
/// toggle, the links and the back key; picking an open level stores it and starts loading the game scene.
/// </summary>
public sealed class MainMenu : Component
{
    public int levelNumber;
    public SceneObject? Menu;
    public SceneObject? Quit;
    public SceneObject? LevelSelection;
    public SceneObject? Loading;
    public static int LevelSelected;
    public UiButton? Sound_Btn;
    /// <summary>[0] sound on, [1] sound off.</summary>
    public Sprite[] Sound_Spr = Array.Empty<Sprite>();
    public string more_us = GameLinks.MoreUs;
    public string rate_us = GameLinks.RateUs;
    public string link01 = GameLinks.Link01;
    public string link02 = GameLinks.Link02;
    public string link03 = GameLinks.Link03;
    public AudioClip? click;
    /// <summary>The settings panel that "Settings" opens over the title menu.</summary>
    public SettingsPanel? Settings;

    private AudioSource? Local_ads;

    protected override void OnCreated()
    {
        CoursePlay.Clear(Runtime);
        Runtime.Clock.TimeScale = 1f;
        Runtime.Clock.TargetFrameRate = 60;
        if (levelNumber > 0) Runtime.Store.Write(SavedKeys.LevelsUnlocked, levelNumber);
        if (GameManager.isNext)
        {
            Menu?.SetActive(false);
            LevelSelection?.SetActive(true);
            GameManager.isNext = false;
        }
        if (Runtime.Store.Contains(SavedKeys.SoundSettings))
        {
            int sound = Runtime.Store.Read(SavedKeys.SoundSettings);
            if (sound == 1) SetSound(on: true);
            else if (sound == 0) SetSound(on: false);
        }
        else
        {
            Runtime.Store.Write(SavedKeys.SoundSettings, 1);
        }
        GameSettings.ApplyBuses(Runtime);
        Local_ads = Object.Get<AudioSource>();
        GameManager.Restartcount = 0;
    }

    protected override void OnStarted() => AdManager.Instance?.ShowBanner();

    protected override void OnFrame()
    {
        // While the settings panel is up, the back key is the panel's.
        if (Runtime.Input.WentDown(UiActions.Back) && !SettingsPanel.IsOpen(Runtime)) BackPress();
    }

    /// <summary>Every menu button but the level buttons lands here with its own object.</summary>
    public void MainMenuDesign(SceneObject obj_name)
    {
        switch (obj_name.Name)
        {
            case "Play":
                Click();
                Menu?.SetActive(false);
                LevelSelection?.SetActive(true);
                break;
            case "Link_01": Click(); ScreenNotice.OpenLink(Runtime, link01); break;
            case "Link_02": Click(); ScreenNotice.OpenLink(Runtime, link02); break;
            case "Link_03": Click(); ScreenNotice.OpenLink(Runtime, link03); break;
            case "More_Us": Click(); ScreenNotice.OpenLink(Runtime, more_us); break;
            case "Rate_Us": Click(); ScreenNotice.OpenLink(Runtime, rate_us); break;
            case "Sound": Click(); ToggleSound(); break;
            case SettingsPanel.OpenButton: Click(); Settings?.Open(); break;
            case "Editor": Click(); Runtime.Scenes.Load(EditorSession.SceneName); break;
            case "Yes": Click(); Runtime.App.Quit(); break;
            case "Quit":
            case "Back":
            case "No":
                BackPress();
                break;
        }
    }

    /// <summary>A level button, named by its level number from 1: stores the level and starts loading it if it is open.</summary>
    public void LevelSelectionDesign(SceneObject obj_name)
    {
        if (!int.TryParse(obj_name.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        LevelSelected = n - 1;
        int unlocked = Runtime.Store.Read(SavedKeys.LevelsUnlocked);
        if (unlocked < LevelSelected) return;
        Click();
        Runtime.Store.Write(SavedKeys.Levels, LevelSelected);
        LevelSelection?.SetActive(false);
        Loading?.SetActive(true);
        AdManager.Instance?.HideBanner();
        CallLater(nameof(showAdmob), 3f);
    }

    /// <summary>A tile's "REPLAY" (named "N_Replay"): plays level N's best run, or says on screen why it cannot.</summary>
    public void WatchReplayDesign(SceneObject button)
    {
        var number = button.Name.Split('_')[0];
        if (!int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        if (Runtime.Store.Read(SavedKeys.LevelsUnlocked) < n - 1) return;
        Watch(() => ReplayWatch.StartBest(Runtime, n - 1));
    }

    /// <summary>A "My courses" tile's "REPLAY" ("User_N_Replay"): plays the best run of that course of the player's.</summary>
    public void WatchOwnReplay(string courseFile) => Watch(() => ReplayWatch.StartBestOfOwn(Runtime, courseFile));

    private void Watch(Func<string?> start)
    {
        Click();
        if (start() is { } problem)
        {
            Runtime.Log.Warning(problem);
            ScreenNotice.Show(Runtime, problem);
            return;
        }
        AdManager.Instance?.HideBanner();
    }

    /// <summary>A tile of "My courses": rides that course, through the loading panel as a level does; it needs no unlocking.</summary>
    public void UserCourseDesign(CourseRide ride)
    {
        Click();
        CoursePlay.Start(Runtime, ride, load: false);
        LevelSelection?.SetActive(false);
        Loading?.SetActive(true);
        AdManager.Instance?.HideBanner();
        CallLater(nameof(showAdmob), 3f);
    }

    public void ToggleSound()
    {
        int sound = Runtime.Store.Read(SavedKeys.SoundSettings);
        if (sound == 0)
        {
            Runtime.Store.Write(SavedKeys.SoundSettings, 1);
            SetSound(on: true);
        }
        else if (sound == 1)
        {
            Runtime.Store.Write(SavedKeys.SoundSettings, 0);
            SetSound(on: false);
        }
    }

    private void BackPress()
    {
        Click();
        bool menu = Menu?.SelfActive == true;
        bool quit = Quit?.SelfActive == true;
        bool levels = LevelSelection?.SelfActive == true;
        if (menu && !quit) Quit?.SetActive(true);
        else if (menu && quit) Quit?.SetActive(false);
        else if (!menu && levels)
        {
            Menu?.SetActive(true);
            LevelSelection?.SetActive(false);
        }
    }

    private void showAdmob()
    {
        var ads = AdManager.Instance;
        if (ads is null) return;
        if (ads.IsReadyInterstitial()) ads.ShowInterstitial(InterstitialClosed);
        else ads.LoadInterstitial();
    }

    private void InterstitialClosed() { }

    private void SetSound(bool on)
    {
        Runtime.Audio.ListenerVolume = GameSettings.ListenerVolume(Runtime.Store, on);
        var image = Sound_Btn?.Graphic;
        if (image is not null && Sound_Spr.Length == 2) image.Sprite = Sound_Spr[on ? 0 : 1];
    }

    private void Click()
    {
        if (Local_ads is not null && click is not null) Local_ads.PlayOnce(click);
    }
}
