/*
 * Runs particle effects on a headless runtime and checks how emission, lifetime and the playing
 * state fit together. A test builds an effect through the Effect helper, starts it with Play or by
 * switching its object on, lets game time pass through Host, then reads the counters. A one-shot
 * counts as playing until its last particle dies, while Stop ends playing at once and lets live
 * particles run out. Jitter is set to zero where exact death times matter.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests;

public sealed class ParticleEffectTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RethrowHookFailures = true });
    /// <summary>
    /// Builds a new host on each use; the clock and objects belong to the shared runtime, so
    /// successive runs continue from where the last one ended.
    /// </summary>
    private HeadlessHost Host => new(_runtime);

    private ParticleEffect Effect(Action<ParticleEffect> configure)
    {
        var obj = _runtime.CreateObject("Smoke");
        return obj.Add(configure);
    }

    [Fact]
    public void ABurstPlaysUntilItsLastParticleHasDied()
    {
        var fx = Effect(p => { p.Burst = 12; p.EmissionRate = 0; p.Duration = 0.1f; p.Lifetime = 0.5f; p.LifetimeJitter = 0; });
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);

        // At 0.4 s the 0.1 s duration is long over but the particles, which live 0.5 s, are not,
        // so they alone keep the effect playing. The next run passes 0.5 s.
        Host.RunSeconds(0.4f);
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);

        Host.RunSeconds(0.2f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void ALoopingEffectEmitsAtItsRateUntilStoppedThenItsParticlesFadeOut()
    {
        var fx = Effect(p => { p.Looping = true; p.EmissionRate = 30; p.Lifetime = 0.5f; p.LifetimeJitter = 0; });
        fx.Play();
        Host.RunSeconds(2f);
        Assert.True(fx.IsPlaying);
        // 30 a second for 2 s makes 60 emitted, and 30 × 0.5 s of life keeps about 15 alive; one
        // either way allows for where the frame boundaries fall.
        Assert.InRange(fx.TotalEmitted, 59, 61);
        Assert.InRange(fx.ParticleCount, 14, 16);

        fx.Stop();
        Assert.False(fx.IsPlaying);
        long emitted = fx.TotalEmitted;
        Assert.True(fx.ParticleCount > 0, "stopping lets the particles already out fade away");
        // Longer than the 0.5 s lifetime, so even a particle emitted just before Stop has died.
        Host.RunSeconds(0.6f);
        Assert.Equal(emitted, fx.TotalEmitted);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void AOneShotEmitsForItsDurationAndStaysPlayingWhileParticlesLive()
    {
        var fx = Effect(p => { p.EmissionRate = 10; p.Duration = 1f; p.Lifetime = 3f; p.LifetimeJitter = 0; });
        fx.Play();
        Host.RunSeconds(2f);
        // 10 a second for 1 s gives 10. The last is born near 1 s and dies near 4 s, so the effect
        // still plays at 2 s and has ended by 4.5 s.
        Assert.Equal(10, fx.TotalEmitted);
        Assert.True(fx.IsPlaying);
        Host.RunSeconds(2.5f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void ParticlesMoveWithGravityInGameTimeAndFreezeWhilePaused()
    {
        var fx = Effect(p => { p.Burst = 1; p.EmissionRate = 0; p.Speed = 0; p.Spread = 0; p.Lifetime = 10; p.Gravity = new Vector3(0, 2, 0); });
        fx.Play();
        Host.RunSeconds(1f);
        var risen = fx.Particles[0].Position.Y;
        // Starting at rest, the rise is ½ · 2 · 1² = 1; the margin leaves room for the error of
        // stepping through time.
        Assert.InRange(risen, 0.9f, 1.1f);

        _runtime.Clock.TimeScale = 0;
        Host.RunSeconds(1f);
        Assert.Equal(risen, fx.Particles[0].Position.Y);
    }

    [Fact]
    public void NoMoreThanMaxParticlesLiveAtOnce()
    {
        var fx = Effect(p => { p.Burst = 500; p.MaxParticles = 64; p.Lifetime = 5; });
        fx.Play();
        // Read straight after Play with no time run, so the burst must be emitted, and cut to the
        // limit, inside Play itself.
        Assert.Equal(64, fx.ParticleCount);
    }

    [Fact]
    public void AnEffectSwitchedOnWithItsObjectPlaysWhenAskedToAndStopsWhenSwitchedOff()
    {
        var fx = Effect(p => { p.PlayWhenEnabled = true; p.Looping = true; });
        fx.Object.SetActive(false);
        Assert.False(fx.IsPlaying);
        fx.Object.SetActive(true);
        Assert.True(fx.IsPlaying);
        Host.RunSeconds(0.5f);
        fx.Object.SetActive(false);
        Assert.False(fx.IsPlaying);
        // Switching the object off clears live particles at once, unlike Stop, which lets them
        // fade.
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void ACopyOfAPlayingEffectStartsEmpty()
    {
        var fx = Effect(p => { p.Looping = true; p.EmissionRate = 50; });
        fx.Play();
        Host.RunSeconds(0.5f);
        // No time passes between copying and checking, so a count of 0 means the live particles
        // were not copied along with the settings.
        var copy = _runtime.Instantiate(fx.Object).Get<ParticleEffect>()!;
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.ParticleCount);
        Assert.True(fx.ParticleCount > 0);
    }
}
