using Throng.Platform;

namespace Throng.Game.Tests.Feedback;

/// <summary>A sound device that remembers what it was asked to play.</summary>
internal sealed class RecordingSounds : ISoundEffects
{
    public List<SoundEffect> Played { get; } = [];

    public static RecordingSounds Install()
    {
        var sounds = new RecordingSounds();
        Throng.Platform.Platform.Current.Sound = sounds;
        return sounds;
    }

    public void Play(SoundEffect effect) => Played.Add(effect);
}
