using Raylib_cs;
using Throng.Platform;

namespace Throng.Desktop.Audio;

/// <summary>
/// The sound effects through Raylib's audio: the synthesized effects are loaded once the device opens.
/// Without a device, or with sound muted from the command line, the game stays silent and says so in
/// one log line.
/// </summary>
public sealed class RaylibSoundEffects : ISoundEffects, IDisposable
{
    public const string NoDeviceLine = "No audio device could be opened: the game runs silent";

    private readonly Dictionary<SoundEffect, Sound> _sounds = [];
    private readonly bool _deviceOpen;

    public RaylibSoundEffects(bool muted)
    {
        if (muted)
        {
            Platform.Platform.Log.Info("Sound is off (--mute)");
            return;
        }
        if (!MayHaveDevice())
        {
            Platform.Platform.Log.Warning(NoDeviceLine);
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Platform.Platform.Log.Warning(NoDeviceLine);
            return;
        }
        _deviceOpen = true;
        foreach (var effect in Enum.GetValues<SoundEffect>())
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(effect));
            _sounds[effect] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// On Linux, a machine with neither sound cards nor a sound server socket has nothing to open, and
    /// trying fills the console with the sound library's complaints; elsewhere the attempt decides.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Play(SoundEffect effect)
    {
        if (_sounds.TryGetValue(effect, out var sound)) Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        if (_deviceOpen) Raylib.CloseAudioDevice();
    }
}
