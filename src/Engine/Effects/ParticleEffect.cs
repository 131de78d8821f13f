using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Effects;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A cloud of short-lived sprites: tyre smoke, sparks, confetti. The engine moves the particles in
/// game time (a paused game freezes them); the desktop draws each one as a camera-facing square.
/// <para>An effect plays from <see cref="Play"/> until <see cref="Stop"/>, or, when it does not loop,
/// until its emission has run for <see cref="Duration"/> and its last particle has died. Stopping ends
/// the emission at once; particles already out fade away on their own.</para>
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Keeps emitting until stopped; otherwise emits for <see cref="Duration"/> seconds.</summary>
    public bool Looping;
    public float Duration = 1f;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 20f;
    /// <summary>Particles thrown out at once when the effect starts playing.</summary>
    public int Burst;
    public bool PlayWhenEnabled;
    public float Lifetime = 1f;
    /// <summary>Each particle's lifetime is <see cref="Lifetime"/> times a random factor in [1 − this, 1].</summary>
    public float LifetimeJitter = 0.3f;
    /// <summary>Start velocity along the object's up axis, before <see cref="Spread"/>.</summary>
    public float Speed = 2f;
    /// <summary>A random velocity of up to this many units per second in any direction is added.</summary>
    public float Spread = 1f;
    /// <summary>Acceleration in world units per second squared (smoke rises: positive y).</summary>
    public Vector3 Gravity;
    /// <summary>Particles are born this far from the object's position at most.</summary>
    public float EmitRadius;
    public float StartSize = 0.3f;
    public float EndSize = 0.6f;
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.White.WithAlpha(0);
    public int MaxParticles = 256;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitted;
    private float _emitClock;
    private bool _emitting;
    private uint _random;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Particles born since the effect was created; lets tests and the desktop see emission without timing.</summary>
    public long TotalEmitted { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        _emitting = true;
        _emitClock = 0f;
        _emitted = 0f;
        for (int i = 0; i < Burst; i++) Emit();
    }

    public void Stop()
    {
        IsPlaying = false;
        _emitting = false;
    }

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        Stop();
        _count = 0;
    }

    public Rgba ColorAt(in Particle p) => Rgba.Mix(StartColor, EndColor, p.Progress);
    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    protected internal override void OnEnabled()
    {
        if (PlayWhenEnabled) Play();
    }

    protected internal override void OnDisabled() => Clear();

    protected internal override void OnCopied()
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        IsPlaying = _emitting = false;
        TotalEmitted = 0;
    }

    protected internal override void OnFrame() => Advance(Runtime.Clock.FrameDelta);

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            float before = _emitClock;
            _emitClock += dt;
            float until = Looping ? _emitClock : Math.Min(_emitClock, Duration);
            if (until > before)
            {
                _emitted += (until - before) * EmissionRate;
                // A little slack, or summing frame times would come up a particle short (10/s for 1 s giving 9).
                while (_emitted >= 1f - 1e-3f)
                {
                    _emitted -= 1f;
                    Emit();
                }
            }
            if (!Looping && _emitClock >= Duration) _emitting = false;
        }
        if (!_emitting && IsPlaying && _count == 0) IsPlaying = false;
    }

    private void Emit()
    {
        if (_count >= MaxParticles) return;
        if (_particles.Length < MaxParticles) Array.Resize(ref _particles, MaxParticles);
        var origin = Transform.Position + RandomInBall() * EmitRadius;
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = Transform.Up * Speed + RandomInBall() * Spread,
            Lifetime = Lifetime * (1f - LifetimeJitter * NextFloat()),
        };
        TotalEmitted++;
    }

    // Each effect keeps its own generator so that drawing smoke never shifts the world's random sequence.
    private float NextFloat()
    {
        if (_random == 0) _random = (uint)(Sequence * 2654435761L) | 1u;
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomInBall()
    {
        while (true)
        {
            var v = new Vector3(NextFloat() * 2 - 1, NextFloat() * 2 - 1, NextFloat() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
