using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// The loading panel: when it first shows, it loads <see cref="sceneName"/> in the background and fills its bar
/// on a fixed schedule (empty for a second, then one percent every 0.025 s), letting the new scene take over
/// one step after the bar is full.
/// </summary>
public sealed class Loading : Component
{
    public string sceneName = "";
    public UiImage? fillImage;

    private SceneLoadOperation? asyncOp;
    private int progress;
    private readonly float loadingTime = 0.5f;

    protected override void OnStarted() => StartRoutine(LoadAsync());

    protected override void OnFrame()
    {
        if (fillImage is not null) fillImage.FillAmount = progress / 100f;
    }

    private IEnumerator<Wait> LoadAsync()
    {
        yield return Wait.GameSeconds(loadingTime);
        asyncOp = Runtime.Scenes.LoadInBackground(sceneName, allowActivation: false);
        if (asyncOp is null) yield break;
        yield return Wait.GameSeconds(loadingTime);
        while (progress < 100)
        {
            progress++;
            yield return Wait.GameSeconds(loadingTime / 20f);
        }
        asyncOp.AllowActivation = true;
    }
}
