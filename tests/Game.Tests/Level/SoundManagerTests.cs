/*
 * Builds a small sound manager with two sources in a bare test world and checks engine pitch and
 * volume, the single shared instance, and the replay of effects. Each test reaches the manager
 * through SoundManager.Instance, which is set once BuildSounds has run.
 */
using Stuntline.Engine.Audio;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Level;

public class SoundManagerTests
{
    /// <summary>
    /// Also serves as the builder of a registered scene, so every load makes a new set. The sources
    /// come first because the manager is handed them as it is added.
    /// </summary>
    private static void BuildSounds(Stuntline.Engine.Core.Runtime r)
    {
        var obj = r.CreateObject("Sounds");
        var engine = obj.CreateChild("BikeEngine").Add<AudioSource>(a => a.Clip = new AudioClip("engine", 1f));
        var crack = obj.CreateChild("Crack").Add<AudioSource>(a => a.Clip = new AudioClip("crack", 0.3f));
        obj.Add<SoundManager>(m => { m.bikeEngine = engine; m.boneCrack = crack; });
    }

    [Fact]
    public void TheEngineFollowsThePitchAndFallsSilentWhileTimeStands()
    {
        var world = TestWorld.Create();
        BuildSounds(world.Runtime);
        var sounds = SoundManager.Instance!;
        sounds.BikeEngineSoundPitch(1.7f);
        Assert.Equal(1.7f, sounds.bikeEngine!.Pitch);
        Assert.Equal(0.5f, sounds.bikeEngine.Volume);

        world.Runtime.Clock.TimeScale = 0f;
        // The silence is checked after a further pitch call, with the time scale already at 0.
        sounds.BikeEngineSoundPitch(0.5f);
        Assert.Equal(0f, sounds.bikeEngine.Volume);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndAReloadHandsTheInstanceOver()
    {
        var world = TestWorld.Create();
        world.Runtime.Scenes.Register(0, "Game", BuildSounds);
        world.Runtime.Scenes.LoadNow("Game");
        var first = SoundManager.Instance!;
        // Built while the first is alive, the second must give way, leaving one Sounds object.
        BuildSounds(world.Runtime);
        Assert.Same(first, SoundManager.Instance);
        Assert.Single(world.Runtime.Lifecycle.Objects, o => o.Name == "Sounds" && !o.IsDestroyed);

        world.Runtime.Scenes.Load("Game");
        // The requested load needs a frame to be carried out before the new instance can be
        // checked.
        world.RunFrame();
        Assert.NotSame(first, SoundManager.Instance);
        Assert.False(SoundManager.Instance!.IsDestroyed);
    }

    [Fact]
    public void EffectsStartFromTheBeginningEachTime()
    {
        var world = TestWorld.Create();
        BuildSounds(world.Runtime);
        SoundManager.Instance!.BoneCrackSound();
        // A few frames in, the 0.3 second clip is still playing, so a play head at 0 proves the
        // second call rewound it.
        world.RunFrames(6);
        SoundManager.Instance.BoneCrackSound();
        Assert.Equal(0f, SoundManager.Instance.boneCrack!.PlayHead);
        Assert.Equal(2, world.Runtime.Audio.Plays.Count(p => p.Clip == "crack"));
    }
}
