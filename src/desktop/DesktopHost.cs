using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Throng.Desktop.Inspector;
using Throng.Desktop.Overlays;
using Throng.Desktop.Rendering;
using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;

namespace Throng.Desktop;

using Throng.Platform;
using Color = Raylib_cs.Color;

/// <summary>
/// The window's frame loop at the display rate: advance the simulated ad networks, feed the pointer
/// (unless an ad overlay takes it) and keys into the world, run its frame (which draws through the
/// world's draw callback: scene, canvases, ad overlays, notices), present. Closing the window ends it, and
/// so does the game's own quit. A screenshot request saves the frame drawn once the wanted time
/// has passed and then ends the loop.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The longest step a frame may take, so a stall (a dragged window) does not make the game jump.</summary>
    public const float MaxStep = 0.1f;

    private readonly DesktopOptions _options;
    private readonly DesktopSettings _settings;
    private readonly IEnumerable<string> _seedTexts;
    private readonly SimulatedAdNetworks _ads;
    private readonly DesktopNotices _notices;
    private readonly PublisherBridgeStandIn _bridge;

    public DesktopHost(DesktopBoot boot)
    {
        _options = boot.Options;
        _settings = boot.Settings;
        _seedTexts = boot.ShippedTexts().Append(AdInspectorLines.Symbols);
        _ads = boot.Ads;
        _notices = boot.Notices;
        _bridge = boot.Bridge;
    }

    public static float ClampStep(float dt) => float.IsFinite(dt) ? Math.Clamp(dt, 0f, MaxStep) : 0f;

    /// <summary>Runs <paramref name="world"/> from its first registered scene until the window closes or the game quits.</summary>
    public int Run(World world)
    {
        using var window = new DesktopWindow(_settings, _seedTexts);
        Platform.Log.Info(DesktopBoot.StartedLine(window.Width, window.Height));
        var scene = new SceneRenderer(window);
        var ui = new UiPainter(window.Font);
        var worldRenderer = new WorldRenderer(scene);
        var canvases = new CanvasPainter(ui);
        var input = new PointerInput();
        var ads = new AdOverlay(_ads.Screen);
        var toasts = new NoticeToast(_notices);
        var inspector = new AdInspectorOverlay(new AdInspectorModel(_ads, _bridge), new AdInspectorControls(_ads)) { IsOpen = _options.ShowInspector };
        var work = new FrameWorkTimer();
        _bridge.Clipboard = new RaylibClipboard();
        if (_options.PreviewAd is { } preview) AdPreview.Show(preview, _ads, _notices);
        var clock = Stopwatch.StartNew();
        var screenshotTaken = false;
        var screenshotSaved = false;
        world.Draw = () =>
        {
            worldRenderer.Draw(world);
            canvases.Draw(world);
            ads.Draw(ui, window.Width, window.Height);
            toasts.Draw(ui, window.Width, window.Height);
            inspector.Draw(ui, window.Width, window.Height);
            if (_options.ShowFps) DrawFrameRate(ui, window.Width, work.LastMilliseconds, _ads.Screen.FullScreen is not null);
            if (_options.ScreenshotFile is { } file && clock.Elapsed.TotalSeconds >= _options.ScreenshotAfterSeconds)
            {
                screenshotSaved = ScreenCapture.Save(file);
                screenshotTaken = true;
            }
        };
        var start = new SceneStart(world, _options.Scene);
        start.Begin();
        while (!window.CloseRequested && !Platform.IsQuitRequested)
        {
            var dt = ClampStep(Raylib.GetFrameTime());
            work.Begin();
            _ads.Step(dt);
            inspector.HandleKeys();
            input.Feed(world.Input, (position, held) =>
            {
                var inspected = inspector.HandlePointer(position, held, window.Width, window.Height);
                return ads.HandlePointer(position, held && !inspected, window.Width, window.Height) || inspected;
            });
            world.ScreenWidth = window.Width;
            world.ScreenHeight = window.Height;
            Platform.Device.ScreenWidth = window.Width;
            Platform.Device.ScreenHeight = window.Height;
            Raylib.BeginDrawing();
            world.Frame(dt);
            start.AfterFrame();
            work.End();
            Raylib.EndDrawing();
            window.Font.RefreshIfStale();
            if (screenshotTaken) break;
            if (_options.QuitAfterSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit) break;
        }
        world.Draw = null;
        Platform.Log.Info("Throng window closed");
        return _options.ScreenshotFile is not null && !screenshotSaved ? 1 : 0;
    }

    /// <summary>
    /// The display interval (what vsync paces) and, beneath it, the frame's own work (input, networks,
    /// the world's frame and its drawing, before the wait for the display): compact, in the top right
    /// corner, or the top left while a full-screen ad has its close button there.
    /// </summary>
    private static void DrawFrameRate(UiPainter ui, int width, double workMilliseconds, bool fullScreenAd)
    {
        var interval = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps · {Raylib.GetFrameTime() * 1000:0.0} ms");
        var work = string.Create(CultureInfo.InvariantCulture, $"work {workMilliseconds:0.0} ms");
        var box = new Rectangle(fullScreenAd ? 6 : width - 132, 6, 126, 36);
        ui.RoundedRect(box, 7, new Color(0, 0, 0, 150));
        ui.Text(interval, box with { Height = 18 }, 14, TextAlign.Center, Color.White);
        ui.Text(work, box with { Y = box.Y + 17, Height = 18 }, 14, TextAlign.Center, new Color(170, 230, 170, 255));
    }
}
