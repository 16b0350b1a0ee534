using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The menu's sound button: its label tells the state, a click flips it, and turning it on plays a note to prove it.</summary>
public sealed class SoundSwitch : Behaviour
{
    public const string ON_TEXT = "soundon";
    public const string OFF_TEXT = "soundoff";

    public Text? label;

    protected override void Start() => ShowState();

    public void Toggle()
    {
        GameSounds.Enabled = !GameSounds.Enabled;
        ShowState();
        GameSounds.Play(SoundEffect.Free);
    }

    private void ShowState()
    {
        if (label is not null) label.text = POMILocalization.getString(GameSounds.Enabled ? ON_TEXT : OFF_TEXT);
    }
}
