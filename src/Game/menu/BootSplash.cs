using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// The title splash of the boot scene: fades the title in, fills its bar over <see cref="seconds"/> of real time,
/// then loads the scene with build index <see cref="nextScene"/> (the main menu).
/// </summary>
public sealed class BootSplash : Component
{
    public float seconds = 2f;
    public float fadeSeconds = 0.5f;
    public int nextScene = GameScenes.MainMenuIndex;
    public UiImage? bar;
    /// <summary>Texts that fade in from clear to their own colour's alpha.</summary>
    public List<UiText> fadeIn = new();

    private readonly List<byte> _alphas = new();
    private float _elapsed;
    private bool _leaving;

    protected override void OnCreated()
    {
        foreach (var text in fadeIn) _alphas.Add(text.Color.A);
        Show();
    }

    protected override void OnFrame()
    {
        _elapsed += Runtime.Clock.UnscaledDelta;
        Show();
        if (_leaving || _elapsed < seconds) return;
        _leaving = true;
        Runtime.Scenes.Load(nextScene);
    }

    private void Show()
    {
        float fade = fadeSeconds > 0f ? Math.Clamp(_elapsed / fadeSeconds, 0f, 1f) : 1f;
        // Smoothstep, so the title eases in rather than popping at the start of the ramp.
        fade = fade * fade * (3f - 2f * fade);
        for (int i = 0; i < fadeIn.Count; i++) fadeIn[i].Color = fadeIn[i].Color.WithAlpha((byte)MathF.Round(_alphas[i] * fade));
        if (bar is not null) bar.FillAmount = seconds > 0f ? Math.Clamp(_elapsed / seconds, 0f, 1f) : 1f;
    }
}
