using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// The settings panel on a canvas of its own over the screen that opened it: the settings page (a row a setting, the
/// value between its buttons) and the reset question over it. Closed to start with.
/// </summary>
public static class SettingsScreens
{
    public const string CanvasName = "SettingsCanvas";
    public const string PanelName = "SettingsPanel";
    // Clear of the title menu's banner along the bottom edge.
    private const float RowHeight = 76;
    private const float FirstRowY = -345;
    private const float BottomRowY = 320;
    private static readonly Vector2 CardSize = new(1500, 880);
    private static readonly Vector2 CardCentre = new(0, -60);
    // A row's two step buttons stand closer to each other than to the buttons of the rows around them, so the
    // arrows and the d-pad go along a row before they go to the next.
    private static readonly Vector2 StepButton = new(100, 68);
    private const float StepDownX = 250;
    private const float StepUpX = 550;

    public static SettingsPanel Build(Runtime runtime, AudioSource? clickSource, AudioClip? click)
    {
        var canvas = UiKit.Canvas(runtime, CanvasName, sortOrder: 20);
        var panelObject = UiKit.Panel(canvas, PanelName, Palette.Shade);
        var panel = panelObject.Add<SettingsPanel>(p => { p.clickSource = clickSource; p.click = click; });
        Action<SceneObject> dispatch = panel.SettingsDesign;
        UiKit.Image(panelObject, "SettingsCard", UiKit.Centre, CardCentre, CardSize, SpriteNames.Panel, Palette.SolidCard).CornerRadius = 0.06f;

        var page = UiKit.Panel(panelObject, "SettingsPage");
        page.Add<UiFocusGroup>(g => { g.First = SettingsPanel.CloseButton; g.Remember = true; });
        UiKit.Text(page, "SettingsTitle", "SETTINGS", UiKit.Centre, new Vector2(0, -435), new Vector2(1000, 100), 84, Palette.Text);
        int row = 0;
        foreach (var (volume, label) in new[] { (GameSettings.MasterVolume, "MASTER VOLUME"), (GameSettings.EffectsVolume, "EFFECTS VOLUME"), (GameSettings.EngineVolume, "ENGINE VOLUME") })
            StepRow(page, panel, dispatch, row++, volume.Key, label);
        StepRow(page, panel, dispatch, row++, SettingsPanel.DisplayButton, "DISPLAY", fontSize: 30, choice: true);
        StepRow(page, panel, dispatch, row++, SettingsPanel.WindowSizeRow, "WINDOW SIZE", fontSize: 34);
        StepRow(page, panel, dispatch, row++, SettingsPanel.ShakeButton, "CAMERA SHAKE", choice: true);
        StepRow(page, panel, dispatch, row++, SettingsPanel.TouchButtonsButton, "RIDING BUTTONS", choice: true);
        StepRow(page, panel, dispatch, row++, SettingsPanel.GhostButton, "GHOST OF YOUR BEST RUN", fontSize: null, choice: true);

        float bottom = BottomRowY;
        // Far enough along the row that Left and Right go along it, not up to the choice above.
        var wide = new Vector2(420, 90);
        UiKit.Button(page, SettingsPanel.ResetButton, UiKit.Centre, new Vector2(-450, bottom), wide, Palette.Stop, dispatch, "RESET TO DEFAULTS", null, 38);
        UiKit.Button(page, SettingsPanel.ControlsButton, UiKit.Centre, new Vector2(0, bottom), wide, Palette.Calm, dispatch, "CONTROLS", null, 44);
        UiKit.Button(page, SettingsPanel.CloseButton, UiKit.Centre, new Vector2(450, bottom), wide, Palette.Go, dispatch, "BACK", SpriteNames.ArrowLeft, 44);
        panel.SettingsPage = page;
        panel.ControlsPage = BuildControls(panelObject, panel, dispatch);
        BuildCapturePrompt(panelObject, panel, dispatch);
        panel.ResetQuestion = BuildResetQuestion(panelObject, dispatch);
        panelObject.SetActive(false);
        return panel;
    }

    private static float RowY(int row) => FirstRowY + row * RowHeight;

    private static void RowLabel(SceneObject page, int row, string label) =>
        UiKit.Text(page, label.Replace(' ', '_') + "_Label", label, UiKit.Centre, new Vector2(-340, RowY(row)), new Vector2(640, 70), 46, Palette.SoftText, TextAlign.Left);

    /// <summary>
    /// A value stepped down and up by two buttons named the key with "Down" and "Up" (for a choice, the previous and the
    /// next value); every row has its buttons in the same two columns, so the arrows go straight along a column.
    /// </summary>
    private static void StepRow(SceneObject page, SettingsPanel panel, Action<SceneObject> dispatch, int row, string key, string label, float? fontSize = null, bool choice = false)
    {
        RowLabel(page, row, label);
        float y = RowY(row);
        UiKit.Button(page, key + SettingsPanel.Down, UiKit.Centre, new Vector2(StepDownX, y), StepButton, Palette.Calm, dispatch, choice ? "<" : "-", null, 56);
        panel.valueTexts[key] = UiKit.Text(page, key + "_Value", "", UiKit.Centre, new Vector2((StepDownX + StepUpX) / 2, y), new Vector2(StepUpX - StepDownX - StepButton.X, 70), fontSize ?? (choice ? 40 : 52), Palette.Text);
        UiKit.Button(page, key + SettingsPanel.Up, UiKit.Centre, new Vector2(StepUpX, y), StepButton, Palette.Calm, dispatch, choice ? ">" : "+", null, 56);
    }

    /// <summary>The controls page: a row a control, its two keys and its pad button, each a button that waits for a new one.</summary>
    private static SceneObject BuildControls(SceneObject panelObject, SettingsPanel panel, Action<SceneObject> dispatch)
    {
        var page = UiKit.Panel(panelObject, "ControlsPage");
        page.Add<UiFocusGroup>(g => { g.First = SettingsPanel.ControlsBack; g.Remember = true; });
        UiKit.Text(page, "ControlsTitle", "CONTROLS", UiKit.Centre, new Vector2(0, -435), new Vector2(1000, 100), 84, Palette.Text);
        float[] columns = { 20, 290, 590 };
        string[] headers = { "KEY", "KEY", "GAMEPAD" };
        for (int c = 0; c < columns.Length; c++)
            UiKit.Text(page, $"ControlsHeader_{c + 1}", headers[c], UiKit.Centre, new Vector2(columns[c], -355), new Vector2(260, 50), 34, Palette.SoftText);
        var slots = new[] { ControlSlot.Key1, ControlSlot.Key2, ControlSlot.Pad };
        for (int r = 0; r < ControlMap.Rows.Count; r++)
        {
            var row = ControlMap.Rows[r];
            float y = -280 + r * 80;
            panel.controlLabels[row.Name] = UiKit.Text(page, row.Name + "_Label", row.Label, UiKit.Centre, new Vector2(-400, y), new Vector2(600, 66), 42, Palette.Text, TextAlign.Left);
            for (int c = 0; c < slots.Length; c++)
            {
                string name = SettingsPanel.SlotButton(row, slots[c]);
                var size = new Vector2(slots[c] == ControlSlot.Pad ? 280 : 240, 70);
                var (button, text) = UiKit.Button(page, name, UiKit.Centre, new Vector2(columns[c], y), size, Palette.Calm, dispatch, "", null, 36);
                // The back key itself stays where it is: it is what cancels a change.
                button.Pressable = row.Rebindable(slots[c]);
                panel.valueTexts[name] = text!;
            }
        }
        panel.ControlsNote = UiKit.Text(page, "ControlsNote", "", UiKit.Centre, new Vector2(0, 208), new Vector2(1400, 50), 34, SettingsPanel.ChangedColour);
        UiKit.Button(page, SettingsPanel.ControlsBack, UiKit.Centre, new Vector2(0, BottomRowY), new Vector2(440, 90), Palette.Go, dispatch, "BACK", SpriteNames.ArrowLeft, 44);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// The wait for a new key: a focus group with no buttons, so the keys pressed go to the control and not to the focus,
    /// and beside it a cancel button for the mouse.
    /// </summary>
    private static void BuildCapturePrompt(SceneObject panelObject, SettingsPanel panel, Action<SceneObject> dispatch)
    {
        var prompt = UiKit.Panel(panelObject, "CapturePrompt", Palette.Shade);
        var wait = UiKit.Panel(prompt, "CaptureWait");
        wait.Add<UiFocusGroup>();
        UiKit.Image(wait, "CaptureCard", UiKit.Centre, Vector2.Zero, new Vector2(1100, 420), SpriteNames.Panel, Palette.SolidCard).CornerRadius = 0.12f;
        panel.CaptureText = UiKit.Text(wait, "CaptureText", "", UiKit.Centre, new Vector2(0, -90), new Vector2(1050, 100), 60, Palette.Text);
        UiKit.Text(wait, "CaptureHint", "ESCAPE CANCELS", UiKit.Centre, new Vector2(0, -10), new Vector2(1000, 60), 36, Palette.SoftText);
        UiKit.Button(prompt, SettingsPanel.CaptureCancel, UiKit.Centre, new Vector2(0, 110), new Vector2(340, 100), Palette.Muted, dispatch, "CANCEL", null, 44);
        prompt.SetActive(false);
        panel.CapturePrompt = prompt;
    }

    private static SceneObject BuildResetQuestion(SceneObject panel, Action<SceneObject> dispatch)
    {
        var question = UiKit.Panel(panel, "ResetQuestion", Palette.Shade);
        question.Add<UiFocusGroup>(g => g.First = SettingsPanel.ResetNo);
        UiKit.Image(question, "ResetCard", UiKit.Centre, Vector2.Zero, new Vector2(1100, 500), SpriteNames.Panel, Palette.SolidCard).CornerRadius = 0.12f;
        UiKit.Text(question, "ResetTitle", "RESET TO DEFAULTS?", UiKit.Centre, new Vector2(0, -130), new Vector2(1000, 120), 84, Palette.Text);
        UiKit.Text(question, "ResetHint", "VOLUMES, DISPLAY, SHAKE, BUTTONS AND CONTROLS. YOUR PROGRESS STAYS.", UiKit.Centre, new Vector2(0, -40), new Vector2(1050, 60), 32, Palette.SoftText);
        UiKit.Button(question, SettingsPanel.ResetYes, UiKit.Centre, new Vector2(-200, 110), new Vector2(340, 120), Palette.Stop, dispatch, "RESET", null, 52);
        UiKit.Button(question, SettingsPanel.ResetNo, UiKit.Centre, new Vector2(200, 110), new Vector2(340, 120), Palette.Go, dispatch, "KEEP", null, 52);
        question.SetActive(false);
        return question;
    }
}
