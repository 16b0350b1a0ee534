namespace Throng.Platform;

/// <summary>The game's short sound effects; the host decides how each one sounds.</summary>
public enum SoundEffect
{
    Free,
    Fail,
    Gate,
    Win,
    Loss,
}

/// <summary>Plays a sound effect at once, over whatever else is playing.</summary>
public interface ISoundEffects
{
    void Play(SoundEffect effect);
}

/// <summary>A host without audio: every effect is silence.</summary>
public sealed class SilentSoundEffects : ISoundEffects
{
    public void Play(SoundEffect effect) { }
}
