using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

/// <summary>
/// The buttons of a replay being watched: pause and play, 1× and 2×, restart and leave, and the progress bar; when the
/// run ends, its panel says whether it rode as recorded. The back key leaves.
/// </summary>
public sealed class ReplayControls : Component
{
    public const string PauseName = "ReplayPause", SpeedName = "ReplaySpeed", RestartName = "ReplayRestart", LeaveName = "ReplayLeave";
    public const string EndedText = "REPLAY ENDED", DivergedText = "THIS REPLAY DID NOT RIDE AS RECORDED";

    public ReplayPlayer? player;
    public UiImage? progress;
    public UiText? pauseLabel;
    public UiText? speedLabel;
    public SceneObject? endPanel;
    public UiText? endText;
    public SceneObject? bar;

    private bool _paused;
    private bool _fast;

    public float Speed => _fast ? 2f : 1f;
    public bool Paused => _paused;

    protected override void OnStarted()
    {
        if (player is not null) player.Finished += ShowEnd;
        Apply();
    }

    protected override void OnFrame()
    {
        if (progress is not null && player is not null) progress.FillAmount = player.Progress;
        if (Runtime.Input.WentDown(UiActions.Back)) Press(LeaveName);
    }

    /// <summary>Every replay button lands here with its own object.</summary>
    public void Dispatch(SceneObject button) => Press(button.Name);

    public void Press(string name)
    {
        switch (name)
        {
            case PauseName:
                _paused = !_paused;
                Apply();
                break;
            case SpeedName:
                _fast = !_fast;
                Apply();
                break;
            case RestartName:
                if (player?.replay is { } replay) ReplayWatch.Again(Runtime, replay, player.replayName);
                break;
            case LeaveName:
                Runtime.Clock.TimeScale = 1f;
                CheckPoint.checkpointcount = 0;
                Runtime.Scenes.Load(GameScenes.MainMenuIndex);
                break;
        }
    }

    private void Apply()
    {
        Runtime.Clock.TimeScale = _paused ? 0f : Speed;
        if (pauseLabel is not null) pauseLabel.Text = _paused ? "PLAY" : "PAUSE";
        if (speedLabel is not null) speedLabel.Text = _fast ? "2X" : "1X";
    }

    private void ShowEnd(ReplayPlayer ended)
    {
        // The finish's own words belong to a level won; the end panel says how the replay ended.
        GameManager.Instance?.HideLevelText("");
        if (endText is not null) endText.Text = ended.State == ReplayState.Reproduced ? EndedText : DivergedText;
        endPanel?.SetActive(true);
    }
}
