using Raylib_cs;

namespace Throng.Desktop.Rendering;

using Throng.Platform;

/// <summary>Saves what the window shows as a PNG; call after the frame is drawn, before it is presented.</summary>
public static class ScreenCapture
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Error($"Screenshot folder for {full} cannot be created: {e.Message}");
            return false;
        }
        // 2D shapes and text wait in Raylib's batch until the frame ends; flush them into the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var saved = Raylib.ExportImage(image, full);
            if (saved)
                Platform.Log.Info($"Screenshot saved to {full} ({image.Width}x{image.Height})");
            else
                Platform.Log.Error($"Screenshot could not be written to {full}");
            return saved;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
