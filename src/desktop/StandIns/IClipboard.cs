namespace Throng.Desktop.StandIns;

/// <summary>The system clipboard, where the host has one.</summary>
public interface IClipboard
{
    void SetText(string text);
}
