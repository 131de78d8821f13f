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
    private const float RowHeight = 84;
    private const float FirstRowY = -340;
    private const float BottomRowY = 285;
    private static readonly Vector2 CardSize = new(1500, 880);
    private static readonly Vector2 CardCentre = new(0, -60);
    private static readonly Vector2 StepButton = new(110, 78);
    private static readonly Vector2 WideChoice = new(420, 78);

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
        ChoiceRow(page, panel, dispatch, row++, SettingsPanel.DisplayButton, SettingsPanel.DisplayButton, "DISPLAY");
        StepRow(page, panel, dispatch, row++, SettingsPanel.WindowSizeRow, "WINDOW SIZE", valueWidth: 300);
        ChoiceRow(page, panel, dispatch, row++, SettingsPanel.ShakeButton, GameSettings.CameraShake.Key, "CAMERA SHAKE");
        ChoiceRow(page, panel, dispatch, row++, SettingsPanel.TouchButtonsButton, GameSettings.TouchButtons.Key, "RIDING BUTTONS");

        float bottom = BottomRowY;
        var wide = new Vector2(440, 100);
        UiKit.Button(page, SettingsPanel.ResetButton, UiKit.Centre, new Vector2(-470, bottom), wide, Palette.Stop, dispatch, "RESET TO DEFAULTS", null, 38);
        UiKit.Button(page, SettingsPanel.ControlsButton, UiKit.Centre, new Vector2(0, bottom), wide, Palette.Calm, dispatch, "CONTROLS", null, 44);
        UiKit.Button(page, SettingsPanel.CloseButton, UiKit.Centre, new Vector2(470, bottom), wide, Palette.Go, dispatch, "BACK", SpriteNames.ArrowLeft, 44);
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

    /// <summary>A value stepped down and up by two buttons named the key with "Down" and "Up".</summary>
    private static void StepRow(SceneObject page, SettingsPanel panel, Action<SceneObject> dispatch, int row, string key, string label, float valueWidth = 220)
    {
        RowLabel(page, row, label);
        float y = RowY(row);
        UiKit.Button(page, key + SettingsPanel.Down, UiKit.Centre, new Vector2(190, y), StepButton, Palette.Calm, dispatch, "-", null, 56);
        panel.valueTexts[key] = UiKit.Text(page, key + "_Value", "", UiKit.Centre, new Vector2(400, y), new Vector2(valueWidth, 70), valueWidth > 220 ? 42 : 52, Palette.Text);
        UiKit.Button(page, key + SettingsPanel.Up, UiKit.Centre, new Vector2(610, y), StepButton, Palette.Calm, dispatch, "+", null, 56);
    }

    /// <summary>A choice pressed to take the next value; the button shows the value.</summary>
    private static void ChoiceRow(SceneObject page, SettingsPanel panel, Action<SceneObject> dispatch, int row, string button, string key, string label)
    {
        RowLabel(page, row, label);
        var (_, text) = UiKit.Button(page, button, UiKit.Centre, new Vector2(400, RowY(row)), WideChoice, Palette.Calm, dispatch, "", null, 44);
        panel.valueTexts[key] = text!;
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
        UiKit.Button(page, SettingsPanel.ControlsBack, UiKit.Centre, new Vector2(0, BottomRowY), new Vector2(440, 100), Palette.Go, dispatch, "BACK", SpriteNames.ArrowLeft, 44);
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
