using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Timing;

/// <summary>
/// Shows the words of a flip effect (its <see cref="banner"/>, a screen text) for a moment each time the
/// effect on this object bursts, so the player reads which flip was landed.
/// </summary>
public sealed class FlipCallout : Component
{
    public SceneObject? banner;
    public float showSeconds = 1.2f;

    private ParticleEffect? _effect;
    private long _seenBursts;
    private float _shownFor = float.PositiveInfinity;

    protected override void OnStarted()
    {
        _effect = Object.Get<ParticleEffect>();
        _seenBursts = _effect?.TotalEmitted ?? 0;
        banner?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (_effect is null || banner is null) return;
        if (_effect.TotalEmitted != _seenBursts)
        {
            _seenBursts = _effect.TotalEmitted;
            _shownFor = 0f;
            banner.SetActive(true);
            return;
        }
        _shownFor += Runtime.Clock.FrameDelta;
        if (_shownFor >= showSeconds) banner.SetActive(false);
    }
}
