/*
 * Checks the samples SoundSynth makes for the clips SoundNames lists, and the WAV bytes it packs
 * samples into. Each listed clip is tested for length and loudness, and the engine loop also for
 * the seam where it repeats. The header test reads fields at their fixed byte offsets.
 */
using Stuntline.Desktop.Audio;
using Stuntline.Engine.Audio;

namespace Stuntline.Desktop.Tests;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Clips => new(SoundNames.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryKnownClipSoundsForExactlyItsLengthWithoutClipping(string name)
    {
        var clip = SoundNames.Find(name)!;
        var samples = SoundSynth.Make(name);
        Assert.NotNull(samples);
        Assert.Equal((int)MathF.Round(clip.LengthSeconds * SoundSynth.SampleRate), samples!.Length);
        float peak = samples.Max(MathF.Abs);
        // The lower bound catches a silent or very faint clip, the upper one samples beyond full
        // scale.
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Fact]
    public void TheEngineLoopJoinsItsEndToItsStartWithoutAJump()
    {
        var s = SoundSynth.Make(SoundNames.EngineLoop)!;
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // The sawtooth's own drop happens inside the clip too, so the seam may be no bigger than the largest step within.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])} against steps of {largestStep}");
    }

    [Fact]
    public void AnUnknownClipHasNoSound() => Assert.Null(SoundSynth.Make("kazoo"));

    [Fact]
    public void TheWaveFileHeaderDescribesMono16BitSamples()
    {
        var wav = SoundSynth.ToWav(new[] { 0f, 1f, -1f, 0.5f });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the eight bytes before its own count ends.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // Four samples of two bytes each. They start at byte 44, so 46 holds the second and 48 the
        // third; −1 becomes −32767, not short.MinValue.
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(wav, 48));
    }
}
