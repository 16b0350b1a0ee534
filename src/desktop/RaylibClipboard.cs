using Raylib_cs;
using Throng.Desktop.StandIns;

namespace Throng.Desktop;

/// <summary>The window system's clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
