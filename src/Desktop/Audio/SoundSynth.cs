/*
 * Computes the game's sound effects as float samples and packs them into WAV bytes. Make picks a
 * generator by clip name; the generator fills a buffer from Buffer with waves and noise under
 * decaying envelopes, then hands it to Normalise for its final loudness. ToWav turns the result
 * into a file image, which SoundOutput loads into the audio device. The methods share no mutable
 * state, so they can run on SoundOutput's worker thread, and the noise comes from fixed seeds.
 */
using Stuntline.Engine.Audio;

namespace Stuntline.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from arithmetic at start-up, so no recordings ship with it. Each sound is
/// exactly as long as its clip in <see cref="SoundNames"/>; the engine loop holds a whole number of
/// cycles, so it repeats without a click.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second, used both to generate and in the WAV header; if the two differed, pitch
    /// and length would shift.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// An unknown name gives null, which SoundOutput filters out before calling ToWav.
    /// </summary>
    public static float[]? Make(string clipName) => clipName switch
    {
        SoundNames.EngineLoop => EngineLoop(SoundNames.EngineLoopClip.LengthSeconds),
        SoundNames.BoneCrack => BoneCrack(SoundNames.BoneCrackClip.LengthSeconds),
        SoundNames.CheckpointChime => Chime(SoundNames.CheckpointChimeClip.LengthSeconds),
        SoundNames.Explosion => Explosion(SoundNames.ExplosionClip.LengthSeconds),
        SoundNames.ButtonClick => Click(SoundNames.ButtonClickClip.LengthSeconds),
        SoundNames.Locked => Thud(SoundNames.LockedClip.LengthSeconds),
        _ => null,
    };

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    // A thrum: a sawtooth at the firing rate, a low hum and a rattle; every tone fits a whole number of cycles into the clip.
    private static float[] EngineLoop(float seconds)
    {
        var s = Buffer(seconds);
        // These rates share the factor 2, so a clip length that is a multiple of 0.5 s holds whole
        // cycles of all three: 45, 23 and 135 in half a second. Check this again when changing a
        // rate or the length, or the loop will click.
        const float fire = 90f, sub = 46f, rattle = 270f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float saw = 2f * Frac(t * fire) - 1f;
            float low = MathF.Sin(MathF.Tau * sub * t);
            float grit = MathF.Sin(MathF.Tau * rattle * t) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * fire * t));
            s[i] = 0.45f * saw + 0.35f * low + 0.15f * grit;
        }
        return Normalise(s, 0.7f);
    }

    private static float[] BoneCrack(float seconds)
    {
        var s = Buffer(seconds);
        var random = new Random(7);
        float[] starts = { 0f, 0.07f, 0.16f };
        foreach (var start in starts)
        {
            int from = (int)(start * SampleRate);
            for (int i = from; i < s.Length; i++)
            {
                float t = (i - from) / (float)SampleRate;
                float env = MathF.Exp(-t * 60f);
                // The envelope gets this low after about 0.15 s, longer than the gaps between
                // starts, so the bursts overlap and are added together.
                if (env < 1e-4f) break;
                s[i] += (float)(random.NextDouble() * 2 - 1) * env + MathF.Sin(MathF.Tau * 180f * t) * env * 0.6f;
            }
        }
        return Normalise(LowPass(s, 0.45f), 0.9f);
    }

    private static float[] Chime(float seconds)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float first = MathF.Sin(MathF.Tau * 1318.5f * t) * MathF.Exp(-t * 5f);
            // Time is counted from the note's own start, so its sine begins at zero and enters
            // without a jump.
            float second = t < 0.12f ? 0f : MathF.Sin(MathF.Tau * 1975.5f * (t - 0.12f)) * MathF.Exp(-(t - 0.12f) * 4f);
            // Fades over the last 0.05 s, since the notes may still ring when the clip ends.
            float fadeOut = MathF.Min(1f, (seconds - t) * 20f);
            s[i] = (first + second) * fadeOut;
        }
        return Normalise(s, 0.6f);
    }

    private static float[] Explosion(float seconds)
    {
        var s = Buffer(seconds);
        var random = new Random(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 3.2f);
            // The pitch is the rate of change of the whole product, 55 - 40t: 55 Hz at the start,
            // 35 Hz at 0.5 s.
            float rumble = MathF.Sin(MathF.Tau * (55f - 20f * t) * t);
            s[i] = ((float)(random.NextDouble() * 2 - 1) * 0.8f + rumble * 0.6f) * env;
        }
        return Normalise(LowPass(LowPass(s, 0.18f), 0.3f), 0.95f);
    }

    private static float[] Click(float seconds)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f) + MathF.Sin(MathF.Tau * 600f * t) * MathF.Exp(-t * 60f) * 0.5f;
        }
        return Normalise(s, 0.5f);
    }

    // Two low knocks, the second lower: a door that will not open.
    private static float[] Thud(float seconds)
    {
        var s = Buffer(seconds);
        (float Start, float Pitch)[] knocks = { (0f, 150f), (0.09f, 110f) };
        foreach (var (start, pitch) in knocks)
        {
            // By 0.09 s the first knock has decayed to about 3%, so the second stands apart.
            int from = (int)(start * SampleRate);
            for (int i = from; i < s.Length; i++)
            {
                float t = (i - from) / (float)SampleRate;
                s[i] += MathF.Sin(MathF.Tau * pitch * t) * MathF.Exp(-t * 40f);
            }
        }
        return Normalise(s, 0.8f);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float[] LowPass(float[] s, float amount)
    {
        float y = 0;
        // Each sample moves y by the given share of the distance to the input: at 0.45, a step to
        // 1 gives 0.45, then 0.6975. Smaller amounts muffle more. The array is changed in place.
        for (int i = 0; i < s.Length; i++) s[i] = y += amount * (s[i] - y);
        return s;
    }

    private static float[] Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // Runs last because mixing can exceed 1 and filtering lowers the peak. A silent buffer is
        // left alone, avoiding division by zero.
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    /// <summary>A mono 16-bit PCM WAV file of the samples.</summary>
    public static byte[] ToWav(float[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The size excludes the first 8 bytes of the 44-byte header, hence 36 plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping comes before the cast, so a sample beyond full scale flattens instead of
        // wrapping to the opposite sign; 0.7 becomes 22937.
        foreach (var v in samples) w.Write((short)Math.Clamp(MathF.Round(v * short.MaxValue), short.MinValue, short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }
}
