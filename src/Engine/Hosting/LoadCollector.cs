using Stuntline.Engine.Core;

namespace Stuntline.Engine.Hosting;

/// <summary>
/// Collects the garbage a couple of frames after each scene load, once the new scene has started and been drawn. A load
/// leaves the last scene and its own building behind, while play itself allocates nothing: collected here, in the
/// moment the new scene begins, the heap shrinks to what is live (a few MB) and no collection is left to fall in the
/// middle of a ride. A full collection, since the scene before may have lived long enough to be old; with so little
/// live it takes a few milliseconds. It is made to hand back the memory it frees at once: the load's garbage would
/// otherwise stay committed through the ride, and the next, bigger load commits more on top of it. A program's hosts use
/// it; tests, which load scenes by the thousand, do not.
/// </summary>
public sealed class LoadCollector
{
    /// <summary>Frames after the load: the new scene's components start in the first, and the window builds its meshes.</summary>
    public const int FramesAfterLoad = 2;

    private int _countdown = -1;

    public LoadCollector(Runtime runtime) => runtime.Scenes.SceneLoaded += _ => _countdown = FramesAfterLoad;

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Call after each frame (and its drawing); true when it collected, the moment the last scene is all let go of.</summary>
    public bool AfterFrame()
    {
        if (_countdown < 0 || _countdown-- > 0) return false;
        Collections++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }
}
