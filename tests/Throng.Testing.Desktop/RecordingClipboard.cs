using Throng.Desktop.StandIns;

namespace Throng.Testing;

/// <summary>Stands in for the window's clipboard and keeps every text put on it.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Texts { get; } = [];

    public void SetText(string text) => Texts.Add(text);
}
