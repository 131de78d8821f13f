using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// Runs one level of the game scene: the intro, the in-game panels and their buttons, the back key, and the
/// result panels that the crash and the finish open. Its class-level fields carry what a reload must keep.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance;

    public SceneObject? PreGamePlay;
    public SceneObject? preAdPanel;
    public SceneObject? BikeEngine;
    public SceneObject? GamePlay;
    public SceneObject? PausePanel;
    public SceneObject? WinPanel;
    public SceneObject? FailedPanel;
    public UiText? LevelText;
    public UiText? Level_no;
    public static bool isLevelFinish;
    public UiText? Continue_Btn_Text;
    /// <summary>The line under "Continue" that says what it does, or why it cannot be pressed.</summary>
    public UiText? Continue_Hint_Text;
    public UiText? Next_Btn_Text;
    public List<UiText> Restart_Btn_Text = new();
    public List<UiText> Menu_Btn_Text = new();
    public SceneObject? Main_Camera;
    public static int Restartcount;
    /// <summary>One course template per level; an empty entry is a level whose course could not be loaded.</summary>
    public List<SceneObject?> Current_Level = new();
    public UiButton? Continue_Btn;
    public SceneObject? moto;
    public SceneObject? Pause;
    public SceneObject? Resume;
    public static bool isNext;
    /// <summary>This scene plays a replay: no intro, no pause panel, and its end unlocks nothing and shows no result panel.</summary>
    public bool watchingReplay;
    public List<SceneObject> Yellow_Prtcl = new();
    public List<SceneObject> Spark_Prtcl = new();
    /// <summary>The settings panel that "Settings" on the pause panel opens.</summary>
    public SettingsPanel? Settings;

    /// <summary>The three store pages of "Link_01" to "Link_03" (settings).</summary>
    public string link01 = GameLinks.Link01;
    public string link02 = GameLinks.Link02;
    public string link03 = GameLinks.Link03;

    public const string ContinueHintWatch = "WATCH A VIDEO TO RIDE ON FROM THE LAST CHECKPOINT";
    public const string ContinueHintLoading = "THE VIDEO IS LOADING: CONTINUE WORKS ONCE IT IS READY";
    public const string ContinueHintNoCheckpoint = "NO CHECKPOINT PASSED YET: RESTART TO RIDE AGAIN";
    public const string ContinueHintNoVideo = "NO VIDEO CAN BE SHOWN NOW: RESTART TO RIDE AGAIN";
    private const string ContinueLabel = "CONTINUE";
    private const string LoadingLabel = "LOADING...";
    /// <summary>The reward came: the scene is reloading, and the button's label stays as it is.</summary>
    private bool _continuing;

    /// <summary>A course ride that is not a numbered level (a user course, the editor's test ride); null for a level.</summary>
    public CourseRide? Ride;

    /// <summary>The level index the course's rules are read with: a user course's are the plain ones.</summary>
    public int RulesLevel => Ride is null ? Runtime.Store.Read(SavedKeys.Levels) : CourseCheck.UserLevelIndex;

    /// <summary>The editor's test rides show no ads.</summary>
    public AdManager? Ads => Ride?.FromEditor == true ? null : AdManager.Instance;

    /// <summary>Raised when play begins (the intro ends), for the camera and the HUD.</summary>
    public event Action? PlayBegan;

    /// <summary>The course built for this level, or null when the level is not available.</summary>
    public SceneObject? Course { get; private set; }

    protected override void OnCreated()
    {
        Runtime.Clock.TimeScale = 1f;
        if (!Instance.Exists()) Instance = this;
        else if (Instance != this)
        {
            Object.Destroy();
            return;
        }
        if (Restartcount >= 1 && !watchingReplay) SkipCamera();
        ApplySoundSetting();
        isNext = false;
        isLevelFinish = false;
    }

    protected override void OnStarted()
    {
        int level = Runtime.Store.Read(SavedKeys.Levels);
        var template = level >= 0 && level < Current_Level.Count ? Current_Level[level] : null;
        if (template is not null) Course = Runtime.Instantiate(template);
        else Runtime.Log.Warning($"Level {level + 1} is not available: there is no course for it.");
        if (Level_no is not null) Level_no.Text = Ride is not null ? Ride.Title.ToUpperInvariant() : "LEVEL  " + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (CourseAvailable) HideLevelText("");
        else ShowLevelText("LEVEL NOT AVAILABLE");
    }

    /// <summary>Whether the stored level has a course to ride (a course file that is missing or wrong has none).</summary>
    private bool CourseAvailable
    {
        get
        {
            int level = Runtime.Store.Read(SavedKeys.Levels);
            return level >= 0 && level < Current_Level.Count && Current_Level[level] is not null;
        }
    }

    protected override void OnFrame()
    {
        ShowContinueReadiness();
        if (watchingReplay || !Runtime.Input.WentDown(UiActions.Back)) return;
        // While the settings panel is up, the back key is the panel's.
        if (SettingsPanel.IsOpen(Runtime)) return;
        if (PreGamePlay is { ActiveInHierarchy: true })
        {
            // The back key skips the intro, as its Skip button does.
            if (Runtime.FindByName("Skip") is { } skip) GamePlayDesign(skip);
            return;
        }
        bool paused = PausePanel is not null && PausePanel.SelfActive;
        var wanted = paused ? Resume : Pause;
        if (wanted is null) return;
        var target = Runtime.FindByName(wanted.Name);
        if (target is not null) GamePlayDesign(target);
    }

    /// <summary>Every in-game button lands here with its own object; the name says what to do.</summary>
    public void GamePlayDesign(SceneObject object_name)
    {
        switch (object_name.Name)
        {
            case "Skip":
                SkipCamera();
                break;
            case "Pause":
                if (isLevelFinish) return;
                Runtime.Clock.TimeScale = 0f;
                Click();
                if (Ads?.IsReadyInterstitial() == true) Ads.ShowInterstitial(GamePaused);
                else
                {
                    GamePaused();
                    Ads?.LoadInterstitial();
                }
                break;
            case "Resume":
                if (isLevelFinish) return;
                Runtime.Clock.TimeScale = 1f;
                Click();
                PausePanel?.SetActive(false);
                GamePlay?.SetActive(true);
                break;
            case "Restart":
                Click();
                Restartcount++;
                foreach (var t in Restart_Btn_Text) t.Text = LoadingLabel;
                CheckPoint.checkpointcount = 0;
                Runtime.Scenes.Load(Runtime.Scenes.ActiveSceneName);
                break;
            case "Next":
                Click();
                if (Next_Btn_Text is not null) Next_Btn_Text.Text = LoadingLabel;
                CheckPoint.checkpointcount = 0;
                Runtime.Scenes.Load(GameScenes.MainMenuIndex);
                isNext = true;
                break;
            case "Continue":
                Click();
                if (Continue_Btn_Text is not null) Continue_Btn_Text.Text = LoadingLabel;
                // Counted when the reload really happens: a video closed early or not there restarts nothing.
                if (AdManager.Instance?.IsReadyRewardedVideo() == true) AdManager.Instance.ShowRewardedVideo(ContinueFunction);
                break;
            case "MainMenu":
                Click();
                foreach (var t in Menu_Btn_Text) t.Text = LoadingLabel;
                CheckPoint.checkpointcount = 0;
                Runtime.Scenes.Load(GameScenes.MainMenuIndex);
                break;
            case SettingsPanel.OpenButton:
                Click();
                Settings?.Open();
                break;
            case "Replay":
                Click();
                WatchBestRun();
                break;
            case "Link_01":
                Click();
                ScreenNotice.OpenLink(Runtime, link01);
                break;
            case "Link_02":
                Click();
                ScreenNotice.OpenLink(Runtime, link02);
                break;
            case "Link_03":
                Click();
                ScreenNotice.OpenLink(Runtime, link03);
                break;
        }
    }

    /// <summary>Plays this course's best run, or says on screen why it cannot.</summary>
    private void WatchBestRun()
    {
        var problem = Ride switch
        {
            null => ReplayWatch.StartBest(Runtime, Runtime.Store.Read(SavedKeys.Levels)),
            { FromEditor: true } => "A test ride is not recorded: save the course and ride it from My courses to keep its best run.",
            _ => ReplayWatch.StartBestOfOwn(Runtime, Ride.Course.FileName),
        };
        if (problem is not null)
        {
            Runtime.Log.Warning(problem);
            ScreenNotice.Show(Runtime, problem);
        }
    }

    /// <summary>Ends the intro and begins play: the bike, the game camera, the riding controls.</summary>
    public void SkipCamera()
    {
        if (!CourseAvailable)
        {
            // Nothing to ride: no bike, and the way out through the pause panel's Restart and MainMenu.
            IntroCamera.StopAndFollow(Main_Camera);
            PreGamePlay?.SetActive(false);
            PausePanel?.SetActive(true);
            Resume?.SetActive(false);
            return;
        }
        CheckPoint.Reset();
        IntroCamera.StopAndFollow(Main_Camera);
        PreGamePlay?.SetActive(false);
        GamePlay?.SetActive(true);
        BikeEngine?.SetActive(true);
        PlayBegan?.Invoke();
    }

    public void ShowLevelText(string text)
    {
        if (LevelText is null) return;
        LevelText.Object.SetActive(true);
        LevelText.Text = text;
    }

    public void HideLevelText(string text)
    {
        if (LevelText is null) return;
        LevelText.Object.SetActive(false);
        LevelText.Text = text;
    }

    public void ShowParticle()
    {
        foreach (var o in Yellow_Prtcl) o.SetActive(true);
        foreach (var o in Spark_Prtcl) o.SetActive(true);
    }

    public void GamePaused()
    {
        GamePlay?.SetActive(false);
        PausePanel?.SetActive(true);
    }

    public void GameWin() => OpenWinPanel();

    public void GameFailed() => OpenFailPanel();

    /// <summary>The level is won: unlock the next one if this was the furthest, then show the win panel.</summary>
    internal void OpenWinPanel()
    {
        if (watchingReplay) return;
        int unlocked = Runtime.Store.Read(SavedKeys.LevelsUnlocked);
        // A course of the player's own unlocks nothing.
        if (Ride is null && unlocked == MainMenu.LevelSelected) Runtime.Store.Write(SavedKeys.LevelsUnlocked, Runtime.Store.Read(SavedKeys.LevelsUnlocked) + 1);
        HideLevelText("");
        preAdPanel?.SetActive(false);
        WinPanel?.SetActive(true);
        GamePlay?.SetActive(false);
    }

    /// <summary>The level is lost: decide about "Continue", show the fail panel and stop time.</summary>
    internal void OpenFailPanel()
    {
        if (watchingReplay) return;
        DecideContinue();
        HideLevelText("");
        preAdPanel?.SetActive(false);
        FailedPanel?.SetActive(true);
        GamePlay?.SetActive(false);
        Runtime.Clock.TimeScale = 0f;
    }

    private void DecideContinue()
    {
        if (!CrashTrigger.Iscrashed || Continue_Btn is null) return;
        string hint;
        if (CheckPoint.checkpointcount <= 0)
        {
            Continue_Btn.Pressable = false;
            hint = ContinueHintNoCheckpoint;
        }
        else if (AdManager.Instance?.IsReadyRewardedVideo() == true)
        {
            Continue_Btn.Pressable = true;
            hint = ContinueHintWatch;
        }
        else
        {
            Continue_Btn.Pressable = false;
            AdManager.Instance?.LoadRewardedVideo();
            hint = ContinueHintNoVideo;
        }
        if (Continue_Hint_Text is not null) Continue_Hint_Text.Text = hint;
    }

    private void ContinueFunction()
    {
        _continuing = true;
        Restartcount++;
        if (Continue_Btn_Text is not null) Continue_Btn_Text.Text = LoadingLabel;
        Runtime.Scenes.Load(Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// While the fail panel waits, "Continue" says what a press would do now: start the video at once, or wait for
    /// one still loading (after a video closed early, the next one loads).
    /// </summary>
    private void ShowContinueReadiness()
    {
        if (_continuing || Continue_Btn is null || Continue_Btn_Text is null || FailedPanel is not { SelfActive: true }) return;
        if (!Continue_Btn.Pressable) return;
        bool ready = AdManager.Instance?.IsReadyRewardedVideo() == true;
        Continue_Btn_Text.Text = ready ? ContinueLabel : LoadingLabel;
        if (Continue_Hint_Text is not null) Continue_Hint_Text.Text = ready ? ContinueHintWatch : ContinueHintLoading;
    }

    private void ApplySoundSetting() => GameSettings.ApplySound(Runtime);

    private static void Click()
    {
        if (SoundManager.Instance.Exists()) SoundManager.Instance.ClickButtonSound();
    }
}
