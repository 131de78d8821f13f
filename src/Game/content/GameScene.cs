using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>The game scene: one level from its intro to its result.</summary>
public static class GameScene
{
    public static void Build(Runtime runtime)
    {
        int level = runtime.Store.Read(SavedKeys.Levels);
        var ride = CoursePlay.Current(runtime);
        var course = ride?.Course ?? CourseLibrary.Load(level, runtime.Log);
        var theme = CourseTheme.Named(course?.Theme ?? CourseRules.ThemeForLevel(level));
        var watch = course is null ? null : ReplayWatch.Take(runtime);

        var managerObject = runtime.CreateObject("GameManager");
        var manager = managerObject.Add<GameManager>(m => { m.Ride = ride; m.watchingReplay = watch is not null; });
        // A course of its own takes the stored level's slot, so the level's flow runs unchanged.
        if (ride is not null) level = Math.Clamp(level, 0, CourseLibrary.LevelCount - 1);
        manager.Current_Level = CourseTemplates(level, course, ride is null ? level : CourseCheck.UserLevelIndex, runtime.Drawn);
        manager.moto = BikeTemplates.Find(runtime);

        var sounds = BuildSounds(runtime, manager);
        // Before the riding controls, so what it holds in a step reaches the bike in that same step.
        if (course is not null && watch is null) runtime.CreateObject("Autopilot").Add<Autopilot>(a => a.course = course);
        var (camera, follow) = BuildCamera(runtime, manager, course, theme);
        BuildLight(runtime, theme);
        var hud = GameHud.Build(runtime, manager);
        manager.Settings = SettingsScreens.Build(runtime, sounds.Click_btn, SoundNames.ButtonClickClip);
        var cameraButton = hud.FindChild("CameraSwitch")?.Get<UiButton>();
        if (cameraButton is not null) cameraButton.Clicked += _ => follow.ChangeCamera();
        BuildCelebration(camera, manager);
        BuildMiniMap(manager, course);
        if (course is { Tips.Count: > 0 } && watch is null) BuildTips(manager, course, once: ride is null);
        // A test ride from the editor is the course being made, not a run for the records.
        var clock = BuildRunClock(runtime, hud, manager, course, recording: watch is null && ride?.FromEditor != true);
        if (watch is { } w) BuildReplay(runtime, hud, manager, clock, w.Replay, w.Name);
        if (ride?.FromEditor == true) runtime.CreateObject("TestRide").Add<TestRide>();
    }

    /// <summary>The replay played in place of a rider: no riding buttons or pause, the replay's own bar instead.</summary>
    private static void BuildReplay(Runtime runtime, SceneObject hud, GameManager manager, RunClock clock, Replay replay, string name)
    {
        var player = runtime.CreateObject("ReplayPlayer").Add<ReplayPlayer>(p => { p.replay = replay; p.replayName = name; p.clock = clock; });
        if (manager.GamePlay?.Get<RidingButtonsDisplay>() is { } display) display.mode = RidingButtonsMode.Never;
        manager.Pause?.SetActive(false);
        ReplayHud.Build(hud, player);
    }

    /// <summary>The run's time, shown on the win panel beside the course's par; the run recorded, and its finish taken into the records.</summary>
    private static RunClock BuildRunClock(Runtime runtime, SceneObject hud, GameManager manager, CourseDefinition? course, bool recording)
    {
        var clock = hud.Add<RunClock>(c =>
        {
            c.winPanel = manager.WinPanel;
            c.runTimeText = manager.WinPanel?.FindChild("RunTime")?.Get<UiText>();
            c.par = course?.ParSeconds ?? 0f;
        });
        manager.PlayBegan += clock.Began;
        if (course is null || !recording) return clock;
        // A course of the player's own is kept by its file name, with no level.
        int level = manager.RulesLevel;
        var recorder = runtime.CreateObject("RunRecorder").Add<RunRecorder>(r => { r.course = course; r.level = level; });
        var keeper = hud.Add<RecordKeeper>(k =>
        {
            k.course = course;
            k.recorder = recorder;
            k.winPanel = manager.WinPanel;
            k.bestText = manager.WinPanel?.FindChild("RunBest")?.Get<UiText>();
            k.newRecord = manager.WinPanel?.FindChild("NewRecord");
        });
        BuildGhost(runtime, manager, course, clock);
        manager.PlayBegan += recorder.Began;
        manager.PlayBegan += keeper.Began;
        clock.Finished += keeper.Finished;
        return clock;
    }

    public static readonly Rgba GhostColour = new(150, 210, 255, (byte)GhostRider.Alpha);

    /// <summary>The ghost of the course's best run, unless the player turned it off; a best run that cannot be played shows none.</summary>
    private static void BuildGhost(Runtime runtime, GameManager manager, CourseDefinition course, RunClock clock)
    {
        if (runtime.Store.Read(SavedKeys.Ghost, 1) == 0 || manager.moto is null) return;
        Replay? best;
        try
        {
            best = ReplayShelf.For(runtime).Find(course.FileName);
        }
        catch (ReplayException ex)
        {
            runtime.Log.WarningOnce("ghost:" + course.FileName, ex.Message + " The level is ridden without its ghost.");
            return;
        }
        if (best is null || best.RefusalFor(course, ReplayShelf.FileNameFor(course.FileName)) is not null) return;
        var ghost = runtime.CreateObject("Ghost");
        var look = ghost.CreateChild("GhostLook");
        look.SetActive(false);
        GhostRider.Dress(look, manager.moto, GhostColour);
        var gap = manager.GamePlay is null ? null
            : UiKit.Text(manager.GamePlay, "GhostGap", "", UiKit.Top, new Vector2(0, 92), new Vector2(300, 52), 42, Palette.Text);
        ghost.Add<GhostRider>(g => { g.replay = best; g.clock = clock; g.look = look; g.gapText = gap; });
    }

    /// <summary>The course's tips, over the middle of the riding view, above the bike; a level's only until all were seen once.</summary>
    private static void BuildTips(GameManager manager, CourseDefinition course, bool once)
    {
        if (manager.GamePlay is null) return;
        var text = UiKit.Text(manager.GamePlay, "RidingTip", "", UiKit.Centre, new Vector2(0, -250), new Vector2(1700, 90), 62, Palette.Gold);
        text.Outline = true;
        manager.GamePlay.Add<RidingTips>(t => { t.tips = course.Tips; t.text = text; t.once = once; });
    }

    /// <summary>The marker crosses the whole strip between the start and the finish.</summary>
    private static void BuildMiniMap(GameManager manager, CourseDefinition? course)
    {
        var marker = manager.GamePlay?.FindChild("BikerUI");
        if (manager.GamePlay is null || marker is null) return;
        float run = course is null ? 100f : MathF.Max(10f, course.Finish.X - CourseRules.StartX);
        manager.GamePlay.Add<MiniMapScript>(m => { m.BikerUI = marker; m.normalizationfactor = GameHud.MiniMapLength / run; });
    }

    /// <summary>
    /// A slot per level, with a template only for the level being played: every way to another level goes through
    /// a new game scene, so reading and building the other courses would only slow this one's start.
    /// </summary>
    private static List<SceneObject?> CourseTemplates(int level, CourseDefinition? course, int rulesLevel, bool seen)
    {
        var templates = new List<SceneObject?>(new SceneObject?[CourseLibrary.LevelCount]);
        if (course is not null && level >= 0 && level < templates.Count) templates[level] = CourseBuilder.Build(course, rulesLevel, seen);
        return templates;
    }

    /// <summary>The game's sounds; the engine object waits for the game manager to start it when play begins.</summary>
    private static SoundManager BuildSounds(Runtime runtime, GameManager manager)
    {
        var sounds = GameSounds.Build(runtime, engineRunning: false);
        manager.BikeEngine = sounds.bikeEngine!.Object;
        return sounds;
    }

    /// <summary>
    /// The main camera: the intro flight over the course, then the game camera. The shake lives on an inner
    /// object the game camera does not place, and the world is seen from there.
    /// </summary>
    private static (SceneObject Camera, NewCameraFollow Follow) BuildCamera(Runtime runtime, GameManager manager, CourseDefinition? course, CourseTheme theme)
    {
        var camera = runtime.CreateObject("Main_Camera");
        camera.Tag = Camera.MainTag;
        var shake = camera.CreateChild("CameraShake");
        shake.Add<CameraShake>();
        camera.Add<Camera>(c => { c.FieldOfView = 60f; c.Background = theme.Sky; c.Viewpoint = shake.Transform; c.Far = 600f; });
        var follow = camera.Add<NewCameraFollow>(f => { f.Enabled = false; f.kameraAcisi = 12f; f.xMesafesi = 0f; });
        camera.Add<CameraEvent>();
        var flight = camera.Add<AnimationController>(a => { a.Clip = IntroFlight(course); a.PlayClipOnStart = false; });
        camera.Add<IntroFlightGate>(g => g.flight = flight);
        camera.Transform.Position = new Vector3(CourseRules.StartX - 2f, CourseRules.GroundY + 3f, -9f);
        manager.Main_Camera = camera;
        return (camera, follow);
    }

    /// <summary>The group's sun, the light from everywhere and the haze at the horizon.</summary>
    private static void BuildLight(Runtime runtime, CourseTheme theme) =>
        runtime.CreateObject("SceneLight").Add<SceneLight>(l => { l.Sun = theme.Sun; l.Ambient = theme.Ambient; l.Horizon = theme.Horizon; });

    /// <summary>A flight from above the finish back along the course to behind the bike, ending the intro.</summary>
    private static TransformClip IntroFlight(CourseDefinition? course)
    {
        float end = course?.Finish.X ?? 60f;
        float y = CourseRules.GroundY;
        var keys = new[]
        {
            new TransformKey(0f, new Vector3(end + 6f, y + 7f, -16f), new Vector3(14f, -20f, 0f)),
            new TransformKey(2.2f, new Vector3(end * 0.55f, y + 10f, -22f), new Vector3(16f, -8f, 0f)),
            new TransformKey(4.4f, new Vector3(CourseRules.StartX + 10f, y + 5f, -14f), new Vector3(10f, -20f, 0f)),
            new TransformKey(5.5f, new Vector3(CourseRules.StartX - 1f, y + 2.5f, -7f), new Vector3(8f, 10f, 0f)),
        };
        return new TransformClip("IntroFlight", keys, new[] { new ClipEvent(5.6f, nameof(CameraEvent.SkipOption)) });
    }

    private static void BuildCelebration(SceneObject camera, GameManager manager)
    {
        var eye = camera.FindChild("CameraShake")!;
        (string Name, Rgba Colour, Vector3 At)[] bursts =
        {
            ("Yellow_Prtcl", new Rgba(255, 214, 60), new Vector3(-2.5f, 1.5f, 7f)),
            ("Yellow_Prtcl", new Rgba(255, 180, 40), new Vector3(2.5f, 1.5f, 7f)),
            ("Spark_Prtcl", new Rgba(120, 220, 255), new Vector3(0f, 2.2f, 8f)),
        };
        foreach (var (name, colour, at) in bursts)
        {
            var burst = eye.CreateChild(name);
            burst.Transform.LocalPosition = at;
            burst.SetActive(false);
            burst.Add<ParticleEffect>(p =>
            {
                p.PlayWhenEnabled = true; p.Burst = 70; p.EmissionRate = 25; p.Duration = 1.5f; p.Lifetime = 1.6f;
                p.Speed = 5f; p.Spread = 1f; p.Gravity = new Vector3(0, -3f, 0); p.StartSize = 0.18f; p.EndSize = 0.08f;
                p.StartColor = colour; p.EndColor = colour.WithAlpha(0);
            });
            (name == "Spark_Prtcl" ? manager.Spark_Prtcl : manager.Yellow_Prtcl).Add(burst);
        }
    }
}
