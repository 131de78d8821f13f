using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;

/// <summary>
/// The tyre smoke that shows. The bike controller plays and stops the effects of the objects tagged for
/// tyre smoke, and hides those objects when it starts; this effect, on an object that stays active,
/// does whatever its hidden source is told.
/// </summary>
public sealed class TyreSmoke : Component
{
    public ParticleEffect? source;

    private ParticleEffect? _own;

    protected override void OnStarted() => _own = Object.Get<ParticleEffect>();

    // After every frame's work, so a stop or start made this frame shows this frame.
    protected override void OnLateFrame()
    {
        if (_own is null || source is null || source.IsDestroyed) return;
        if (source.IsPlaying && !_own.IsPlaying) _own.Play();
        else if (!source.IsPlaying && _own.IsPlaying) _own.Stop();
    }
}
