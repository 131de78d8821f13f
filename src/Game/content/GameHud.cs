/*
 * Builds the game scene's canvas and hands the game manager the objects it works with during play.
 * One builder per panel creates a subtree and returns its root, which Build stores on the manager,
 * while out parameters and label lists carry the inner pieces. Apart from the camera switch, the
 * buttons created here call the manager's single GamePlayDesign handler. The scene builder must
 * run this before it adds the minimap, run clock, ghost and tips, because those read the manager's
 * panels or find children by name. The name strings are therefore part of the contract.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// The game scene's screens, each panel's object named after the game manager's field so scripts can wait for it:
/// PreGamePlay, GamePlay, PausePanel, WinPanel, FailedPanel, preAdPanel, with the texts LevelText and Level_no.
/// </summary>
public static class GameHud
{
    /// <summary>
    /// Shared by the pause panel's column and the win panel's Next. The pause buttons sit 150 units
    /// apart, so the height of 120 leaves a gap of 30; a taller size needs a wider step there.
    /// </summary>
    private static readonly Vector2 WideButton = new(440, 120);
    /// <summary>Canvas units from the progress strip's start to its end.</summary>
    public const float MiniMapLength = 900f;

    /// <summary>
    /// Call it once per manager: the panel builders append to the manager's Restart_Btn_Text and
    /// Menu_Btn_Text lists, so a second call would leave labels of both canvases in them. The
    /// returned canvas is where the scene builder looks up CameraSwitch and adds the run clock.
    /// </summary>
    public static SceneObject Build(Runtime runtime, GameManager manager)
    {
        var canvas = UiKit.Canvas(runtime, "GameCanvas");
        Action<SceneObject> dispatch = manager.GamePlayDesign;

        manager.Level_no = UiKit.Text(canvas, "Level_no", "LEVEL", UiKit.TopLeft, new Vector2(48, 36), new Vector2(520, 80), 60, Palette.Text, TextAlign.Left);

        manager.PreGamePlay = BuildPreGame(canvas, dispatch);
        manager.GamePlay = BuildGamePlay(canvas, dispatch, out var pause);
        manager.Pause = pause;
        manager.PausePanel = BuildPause(canvas, dispatch, manager, out var resume);
        manager.Resume = resume;
        manager.WinPanel = BuildWin(canvas, dispatch, manager);
        manager.FailedPanel = BuildFailed(canvas, dispatch, manager);
        manager.preAdPanel = BuildPreAd(canvas);

        var levelText = UiKit.Text(canvas, "LevelText", "", UiKit.Centre, new Vector2(0, -120), new Vector2(1600, 200), 140, Palette.Gold);
        manager.LevelText = levelText;
        // Created empty and inactive, so it shows nothing until it is given words and activated.
        levelText.Object.SetActive(false);
        NoticePanel.Build(runtime);
        return canvas;
    }

    /// <summary>
    /// The one panel here that is not deactivated after it is built, so the scene opens on it.
    /// </summary>
    private static SceneObject BuildPreGame(SceneObject canvas, Action<SceneObject> dispatch)
    {
        var panel = UiKit.Panel(canvas, "PreGamePlay");
        // The focus group refers to its first button by name, so this string must match the name
        // given to the Skip button below.
        panel.Add<UiFocusGroup>(g => g.First = "Skip");
        UiKit.Text(panel, "IntroHint", "GET READY", UiKit.Bottom, new Vector2(0, -190), new Vector2(900, 90), 64, Palette.Text);
        UiKit.Button(panel, "Skip", UiKit.BottomRight, new Vector2(-48, -48), new Vector2(320, 120), Palette.Accent, dispatch, "SKIP", SpriteNames.Play);
        return panel;
    }

    private static SceneObject BuildGamePlay(SceneObject canvas, Action<SceneObject> dispatch, out SceneObject pause)
    {
        var panel = UiKit.Panel(canvas, "GamePlay");
        panel.SetActive(false);
        // Handed out separately from its panel so that it can be hidden alone, as the scene
        // builder does for a replay.
        pause = UiKit.Button(panel, "Pause", UiKit.TopRight, new Vector2(-40, 36), new Vector2(120, 120), Palette.Control, dispatch, icon: SpriteNames.Pause).Button.Object;
        // Gets no handler here because the follow camera is not known to this class; the scene
        // builder finds the button by this name and subscribes the view change to its click.
        UiKit.Button(panel, "CameraSwitch", UiKit.TopRight, new Vector2(-180, 36), new Vector2(120, 120), Palette.Control, null, icon: SpriteNames.Camera);
        var strip = UiKit.Image(panel, "MiniMapStrip", UiKit.Top, new Vector2(0, 56), new Vector2(MiniMapLength, 22), SpriteNames.Bar, new Rgba(255, 255, 255, 120));
        UiKit.Image(strip.Object, "MiniMapFinish", UiKit.Right, Vector2.Zero, new Vector2(30, 52), SpriteNames.Panel, Palette.Gold);
        // A child of the strip, anchored at its left end, so its x offset is the distance covered
        // in canvas units. The minimap's scale is MiniMapLength divided by the course's run: 150
        // metres gives 900 / 150 = 6 units a metre, which brings the marker to 900 at the finish.
        var marker = UiKit.Image(strip.Object, "BikerUI", UiKit.Left, Vector2.Zero, new Vector2(46, 46), SpriteNames.Circle, Palette.Accent);
        // With a centred pivot, the middle of the marker and not its edge marks the place on the
        // strip.
        marker.Object.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        RidingPanel.Build(panel);
        return panel;
    }

    private static SceneObject BuildPause(SceneObject canvas, Action<SceneObject> dispatch, GameManager manager, out SceneObject resume)
    {
        var panel = UiKit.Panel(canvas, "PausePanel", Palette.Shade);
        panel.Add<UiFocusGroup>(g => g.First = "Resume");
        panel.SetActive(false);
        UiKit.Text(panel, "PauseTitle", "PAUSED", UiKit.Centre, new Vector2(0, -300), new Vector2(900, 160), 120, Palette.Text);
        var (resumeButton, _) = UiKit.Button(panel, "Resume", UiKit.Centre, new Vector2(0, -80), WideButton, Palette.Go, dispatch, "RESUME", SpriteNames.Play);
        resume = resumeButton.Object;
        var (_, restart) = UiKit.Button(panel, "Restart", UiKit.Centre, new Vector2(0, 70), WideButton, Palette.Calm, dispatch, "RESTART", SpriteNames.Restart);
        var (_, menu) = UiKit.Button(panel, "MainMenu", UiKit.Centre, new Vector2(0, 220), WideButton, Palette.Muted, dispatch, "MENU", SpriteNames.Home);
        UiKit.Button(panel, SettingsPanel.OpenButton, UiKit.Centre, new Vector2(0, 370), WideButton, Palette.Card, dispatch, "SETTINGS");
        // The label can be null in the button's result, but this button was given a text. The win
        // and failed panels add theirs to the same lists, so one pass over a list reaches all
        // three.
        manager.Restart_Btn_Text.Add(restart!);
        manager.Menu_Btn_Text.Add(menu!);
        return panel;
    }

    private static SceneObject BuildWin(SceneObject canvas, Action<SceneObject> dispatch, GameManager manager)
    {
        var panel = UiKit.Panel(canvas, "WinPanel", Palette.Shade);
        panel.Add<UiFocusGroup>(g => g.First = "Next");
        panel.SetActive(false);
        UiKit.Text(panel, "WinTitle", "LEVEL COMPLETED", UiKit.Centre, new Vector2(0, -330), new Vector2(1400, 150), 110, Palette.Gold);
        var record = UiKit.Text(panel, "NewRecord", "NEW RECORD", UiKit.Centre, new Vector2(0, -445), new Vector2(800, 70), 64, Palette.Accent);
        // Hidden until a run earns it; the record keeper receives this object by its name.
        record.Object.SetActive(false);
        // Starts empty; the run clock takes this text by name, and the record keeper takes RunBest
        // below.
        UiKit.Text(panel, "RunTime", "", UiKit.Centre, new Vector2(0, -225), new Vector2(1000, 70), 52, Palette.SoftText);
        UiKit.Text(panel, "RunBest", "", UiKit.Centre, new Vector2(0, -168), new Vector2(1400, 50), 38, Palette.Gold);
        var (next, nextLabel) = UiKit.Button(panel, "Next", UiKit.Centre, new Vector2(0, -60), WideButton, Palette.Go, dispatch, "NEXT", SpriteNames.ArrowRight);
        manager.Next_Btn_Text = nextLabel;
        var (_, restart) = UiKit.Button(panel, "Restart", UiKit.Centre, new Vector2(-330, 100), new Vector2(320, 110), Palette.Calm, dispatch, "RESTART", SpriteNames.Restart, 40);
        UiKit.Button(panel, "Replay", UiKit.Centre, new Vector2(0, 100), new Vector2(300, 110), Palette.Accent, dispatch, "REPLAY", SpriteNames.Play, 40);
        var (_, menu) = UiKit.Button(panel, "MainMenu", UiKit.Centre, new Vector2(330, 100), new Vector2(320, 110), Palette.Muted, dispatch, "MENU", SpriteNames.Home, 40);
        manager.Restart_Btn_Text.Add(restart!);
        manager.Menu_Btn_Text.Add(menu!);
        UiKit.Text(panel, "MoreGames", "MORE GAMES", UiKit.Centre, new Vector2(0, 235), new Vector2(800, 60), 40, Palette.SoftText);
        // Names run from Link_01 to Link_03, at x = -200, 0 and 200; buttons 160 wide leave 40
        // units between them.
        for (int i = 1; i <= 3; i++)
            UiKit.Button(panel, $"Link_0{i}", UiKit.Centre, new Vector2((i - 2) * 200, 330), new Vector2(160, 110), Palette.Card, dispatch, icon: SpriteNames.Star);
        return panel;
    }

    private static SceneObject BuildFailed(SceneObject canvas, Action<SceneObject> dispatch, GameManager manager)
    {
        var panel = UiKit.Panel(canvas, "FailedPanel", Palette.Shade);
        panel.Add<UiFocusGroup>(g => g.First = "Continue");
        panel.SetActive(false);
        // The words the level ended with, so the panel reads as the same moment.
        UiKit.Text(panel, "FailTitle", "LEVEL FAILED", UiKit.Centre, new Vector2(0, -320), new Vector2(1400, 160), 120, Palette.Stop);
        var (cont, contLabel) = UiKit.Button(panel, "Continue", UiKit.Centre, new Vector2(0, -90), new Vector2(560, 130), Palette.Go, dispatch, "CONTINUE", SpriteNames.Play);
        // The manager keeps the button itself here, not just its object, along with its label and
        // hint.
        manager.Continue_Btn = cont;
        manager.Continue_Btn_Text = contLabel;
        manager.Continue_Hint_Text = UiKit.Text(panel, "ContinueHint", GameManager.ContinueHintWatch, UiKit.Centre, new Vector2(0, 10), new Vector2(1400, 60), 34, Palette.SoftText);
        var (_, restart) = UiKit.Button(panel, "Restart", UiKit.Centre, new Vector2(-240, 150), new Vector2(420, 110), Palette.Calm, dispatch, "RESTART", SpriteNames.Restart);
        var (_, menu) = UiKit.Button(panel, "MainMenu", UiKit.Centre, new Vector2(240, 150), new Vector2(420, 110), Palette.Muted, dispatch, "MENU", SpriteNames.Home);
        manager.Restart_Btn_Text.Add(restart!);
        manager.Menu_Btn_Text.Add(menu!);
        return panel;
    }

    /// <summary>
    /// Takes no dispatch because it has no buttons, so the player cannot close it from here; the
    /// code that shows it must also hide it.
    /// </summary>
    private static SceneObject BuildPreAd(SceneObject canvas)
    {
        var panel = UiKit.Panel(canvas, "preAdPanel", Palette.DeepShade);
        panel.SetActive(false);
        UiKit.Text(panel, "PreAdText", "A SHORT AD IS COMING UP", UiKit.Centre, Vector2.Zero, new Vector2(1400, 120), 72, Palette.Text);
        return panel;
    }
}
