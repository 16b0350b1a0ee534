/*
 * Checks the WAV bytes that SoundSynth makes for each sound effect. One test has raylib parse them
 * and compares format and length; the other reads raw samples to compare the effects with each
 * other and to check their ends.
 */
using Raylib_cs;
using Throng.Desktop.Audio;
using Throng.Platform;

namespace Throng.Desktop.Tests;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData(SoundEffect.Free)]
    [InlineData(SoundEffect.Fail)]
    [InlineData(SoundEffect.Gate)]
    [InlineData(SoundEffect.Win)]
    [InlineData(SoundEffect.Loss)]
    public void Every_effect_is_a_short_wav_that_raylib_reads_back(SoundEffect effect)
    {
        var wav = SoundSynth.Wav(effect);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((uint)SoundSynth.SampleRate, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            // Takes off the 44 header bytes, then counts two bytes per 16-bit mono sample.
            var seconds = (wav.Length - 44) / 2.0 / SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.1, 0.8);
        }
        finally
        {
            // The wave holds native memory, so it is released even when an assertion throws.
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void The_effects_sound_different_and_start_and_end_quietly()
    {
        var waves = Enum.GetValues<SoundEffect>().Select(SoundSynth.Wav).ToList();
        // Arrays compare by reference, so the bytes are turned into strings to compare by content.
        Assert.Equal(waves.Count, waves.Select(Convert.ToBase64String).Distinct().Count());
        foreach (var wav in waves)
        {
            Assert.Equal(0, BitConverter.ToInt16(wav, 44));
            // Widening to int first matters because Math.Abs throws on the smallest short.
            Assert.InRange(Math.Abs((int)BitConverter.ToInt16(wav, wav.Length - 2)), 0, 200);
        }
    }
}
