using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Throng.Desktop.Rendering;

namespace Throng.Desktop;

using Throng.Platform;
using Color = Raylib_cs.Color;

/// <summary>
/// The window's frame loop at the display rate: poll the pointer, advance the content, draw it,
/// present. Closing the window ends it, and so does the game's own quit. A screenshot request saves
/// the frame drawn once the wanted time has passed and then ends the loop.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The longest step a frame may take, so a stall (a dragged window) does not make the game jump.</summary>
    public const float MaxStep = 0.1f;

    private readonly DesktopOptions _options;
    private readonly DesktopSettings _settings;
    private readonly IEnumerable<string> _seedTexts;

    public DesktopHost(DesktopOptions options, DesktopSettings settings, IEnumerable<string> seedTexts)
    {
        _options = options;
        _settings = settings;
        _seedTexts = seedTexts;
    }

    public static float ClampStep(float dt) => float.IsFinite(dt) ? Math.Clamp(dt, 0f, MaxStep) : 0f;

    public int Run(Func<IDesktopContent> createContent)
    {
        using var window = new DesktopWindow(_settings, _seedTexts);
        Platform.Log.Info(DesktopBoot.StartedLine(window.Width, window.Height));
        var content = createContent();
        var scene = new SceneRenderer(window);
        var ui = new UiPainter(window.Font);
        var input = new PointerInput();
        var clock = Stopwatch.StartNew();
        var screenshotTaken = false;
        while (!window.CloseRequested && !Platform.IsQuitRequested)
        {
            var dt = ClampStep(Raylib.GetFrameTime());
            var pointer = input.Poll();
            Platform.Dispatcher.Pump();
            Platform.Device.ScreenWidth = window.Width;
            Platform.Device.ScreenHeight = window.Height;
            content.Update(dt, pointer, window.Width, window.Height);
            var seconds = clock.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            scene.Clear();
            content.Draw(scene, ui, window.Width, window.Height);
            if (_options.ShowFps) DrawFrameRate(ui, window.Width);
            if (_options.ScreenshotFile is { } file && seconds >= _options.ScreenshotAfterSeconds)
            {
                ScreenCapture.Save(file);
                screenshotTaken = true;
            }
            Raylib.EndDrawing();
            window.Font.RefreshIfStale();

            if (screenshotTaken) break;
            if (_options.QuitAfterSeconds is { } limit && seconds >= limit) break;
        }
        Platform.Log.Info("Throng window closed");
        return _options.ScreenshotFile is not null && !screenshotTaken ? 1 : 0;
    }

    private static void DrawFrameRate(UiPainter ui, int width)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000:0.0} ms");
        var box = new Rectangle(width - 190, 8, 182, 30);
        ui.RoundedRect(box, 8, new Color(0, 0, 0, 140));
        ui.Text(text, box, 20, TextAlign.Center, Color.White);
    }
}
