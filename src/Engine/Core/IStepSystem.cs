namespace Stuntline.Engine.Core;

/// <summary>A world-wide system advanced once per physics step, after the components' per-step work (the physics world).</summary>
public interface IStepSystem
{
    /// <summary>Advances the system by <paramref name="dt"/> seconds and raises its events.</summary>
    void Step(float dt);

    /// <summary>Called when a scene load has destroyed the old scene's objects.</summary>
    void OnSceneUnloaded() { }
}
