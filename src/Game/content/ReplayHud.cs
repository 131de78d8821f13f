/*
 * Builds the replay overlay once and wires it to a single ReplayControls component, which is
 * returned to the caller. The component sits on the bar, and the presses of both the bar's buttons
 * and the end panel's buttons go to it. Build then hands it references to the widgets it made;
 * nothing here updates them afterwards.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// What a replay being watched shows over the game: "REPLAY" with the run's time, a progress bar, and the buttons
/// pause, 1×/2×, restart and leave along the bottom; at the end, a panel that says how the run ended.
/// </summary>
public static class ReplayHud
{
    /// <summary>
    /// The bar's buttons sit 300 apart, so a width of 260 leaves a gap of 40 between neighbours.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(260, 100);

    public static ReplayControls Build(SceneObject canvas, ReplayPlayer player)
    {
        var bar = UiKit.Rect(canvas, "ReplayBar", UiKit.Bottom, new Vector2(0, -40), new Vector2(1500, 200), new Vector2(0.5f, 1f));
        // The player must already hold its replay: the length is read here and written into both
        // time texts once.
        var replay = player.replay!;
        UiKit.Text(bar, "ReplayTitle", "REPLAY  \u00b7  " + RunClock.Format(replay.Seconds), UiKit.Top, new Vector2(0, 0), new Vector2(1200, 60), 48, Palette.Gold);
        var progress = UiKit.Bar(bar, "ReplayProgress", UiKit.Top, new Vector2(0, 70), new Vector2(1400, 20), new Rgba(255, 255, 255, 60), Palette.Accent);
        // Added before the buttons because their dispatch delegate is bound to this instance.
        var controls = bar.Add<ReplayControls>(c => c.player = player);
        Action<SceneObject> dispatch = controls.Dispatch;
        var (_, pause) = UiKit.Button(bar, ReplayControls.PauseName, UiKit.Bottom, new Vector2(-450, 0), ButtonSize, Palette.Calm, dispatch, "PAUSE");
        var (_, speed) = UiKit.Button(bar, ReplayControls.SpeedName, UiKit.Bottom, new Vector2(-150, 0), ButtonSize, Palette.Muted, dispatch, "1X");
        UiKit.Button(bar, ReplayControls.RestartName, UiKit.Bottom, new Vector2(150, 0), ButtonSize, Palette.Calm, dispatch, "RESTART");
        UiKit.Button(bar, ReplayControls.LeaveName, UiKit.Bottom, new Vector2(450, 0), ButtonSize, Palette.Muted, dispatch, "LEAVE");

        var end = UiKit.Panel(canvas, "ReplayEnd", Palette.Shade);
        end.SetActive(false);
        // Must equal the full name of the panel's restart button below, prefix included.
        end.Add<UiFocusGroup>(g => g.First = "ReplayEnd" + ReplayControls.RestartName);
        var endText = UiKit.Text(end, "ReplayEndText", ReplayControls.EndedText, UiKit.Centre, new Vector2(0, -200), new Vector2(1600, 130), 96, Palette.Gold);
        UiKit.Text(end, "ReplayEndTime", "TIME " + RunClock.Format(replay.Seconds), UiKit.Centre, new Vector2(0, -90), new Vector2(1000, 70), 52, Palette.SoftText);
        // The end buttons carry a "ReplayEnd" prefix to differ in name from the bar's; cutting
        // those 9 characters leaves the plain name, such as RestartName, for Press.
        Action<SceneObject> endDispatch = o => controls.Press(o.Name["ReplayEnd".Length..]);
        UiKit.Button(end, "ReplayEnd" + ReplayControls.RestartName, UiKit.Centre, new Vector2(-240, 60), new Vector2(420, 110), Palette.Calm, endDispatch, "WATCH AGAIN", SpriteNames.Restart, 38);
        UiKit.Button(end, "ReplayEnd" + ReplayControls.LeaveName, UiKit.Centre, new Vector2(240, 60), new Vector2(420, 110), Palette.Muted, endDispatch, "LEAVE", SpriteNames.Home);

        // Assigned last, since these widgets are made after the component whose handlers they
        // need.
        controls.progress = progress;
        controls.pauseLabel = pause;
        controls.speedLabel = speed;
        controls.endPanel = end;
        controls.endText = endText;
        controls.bar = bar;
        return controls;
    }
}
