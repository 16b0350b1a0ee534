using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>The game's sound switch, kept in the preference store (on unless the player turned it off), and the one way the game plays a sound.</summary>
public static class GameSounds
{
    public const string PREFERENCE_KEY = "Sound";

    public static bool Enabled
    {
        get => Platform.Preferences.GetInt(PREFERENCE_KEY, 1) != 0;
        set => Platform.Preferences.SetInt(PREFERENCE_KEY, value ? 1 : 0);
    }

    public static void Play(SoundEffect effect)
    {
        if (Enabled) Platform.Sound.Play(effect);
    }
}
