using System.Buffers.Binary;
using Throng.Platform;

namespace Throng.Desktop.Audio;

/// <summary>
/// The game's sound effects made from a few notes each: soft-edged sine tones with a touch of the
/// octave above, rising for good news and falling for bad, as 16-bit mono WAV files in memory.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    private const float Volume = 0.45f;
    private const int HeaderBytes = 44;

    /// <summary>One note: its pitch in hertz at the start and the end (a slide when they differ), and its length.</summary>
    private readonly record struct Note(float FromHz, float ToHz, float Seconds);

    public static byte[] Wav(SoundEffect effect) => Encode(Render(Notes(effect)));

    private static Note[] Notes(SoundEffect effect) => effect switch
    {
        SoundEffect.Free => [new(659f, 659f, 0.07f), new(880f, 880f, 0.11f)],
        SoundEffect.Fail => [new(260f, 130f, 0.18f)],
        SoundEffect.Gate => [new(523f, 523f, 0.06f), new(659f, 659f, 0.06f), new(784f, 784f, 0.12f)],
        SoundEffect.Win => [new(523f, 523f, 0.1f), new(659f, 659f, 0.1f), new(784f, 784f, 0.1f), new(1047f, 1047f, 0.3f)],
        SoundEffect.Loss => [new(392f, 392f, 0.16f), new(330f, 330f, 0.16f), new(262f, 240f, 0.34f)],
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "no notes for this effect"),
    };

    private static short[] Render(Note[] notes)
    {
        var total = notes.Sum(n => (int)(n.Seconds * SampleRate));
        var samples = new short[total];
        var at = 0;
        foreach (var note in notes)
        {
            var length = (int)(note.Seconds * SampleRate);
            var phase = 0.0;
            for (var i = 0; i < length; i++)
            {
                var t = (float)i / length;
                var hz = note.FromHz + (note.ToHz - note.FromHz) * t;
                phase += 2 * Math.PI * hz / SampleRate;
                var tone = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase);
                samples[at + i] = (short)(tone / 1.3 * Envelope(i, length) * Volume * short.MaxValue);
            }
            at += length;
        }
        return samples;
    }

    /// <summary>A 5 ms rise and a fall over the note's last 40 %, so notes neither click nor ring on.</summary>
    private static float Envelope(int i, int length)
    {
        var attack = SampleRate / 200;
        if (i < attack) return (float)i / attack;
        var release = length * 0.6f;
        return i < release ? 1f : 1f - (i - release) / (length - release);
    }

    private static byte[] Encode(short[] samples)
    {
        var data = samples.Length * 2;
        var wav = new byte[HeaderBytes + data];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], samples[i]);
        return wav;
    }
}
