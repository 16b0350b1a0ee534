using System.Globalization;
using Raylib_cs;
using Throng.Desktop.Audio;
using Throng.Desktop.Inspector;
using Throng.Desktop.Overlays;
using Throng.Desktop.Rendering;
using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;
using Throng.Sdk;

namespace Throng.Desktop;

using Throng.Platform;
using Color = Raylib_cs.Color;

/// <summary>
/// The window over the frame driver, at the display rate: every frame the driver takes the real-time
/// step, feeds the pointer (unless the ad inspector or an ad overlay takes it) and keys, reads the
/// inspector's keys, advances the simulated ad networks and runs the world's frame, which draws
/// through the world's draw callback (scene, canvases, ad overlays, notices, the inspector) and presents. Closing the window ends it, and so does the game's
/// own quit. The window is where the player answers the consent prompt, so it installs the SDK's
/// prompt as the consent provider. A screenshot request saves the frame drawn once the wanted time has passed and then ends the loop.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly DesktopSettings _settings;
    private readonly IEnumerable<string> _seedTexts;
    private readonly SimulatedAdNetworks _ads;
    private readonly DesktopNotices _notices;
    private readonly PublisherBridgeStandIn _bridge;
    private readonly IFrameClock _clock;

    public DesktopHost(DesktopBoot boot)
    {
        _options = boot.Options;
        _settings = boot.Settings;
        _seedTexts = boot.ShippedTexts().Append(AdInspectorLines.Symbols);
        _ads = boot.Ads;
        _notices = boot.Notices;
        _bridge = boot.Bridge;
        _clock = boot.FrameClock;
    }

    /// <summary>Runs <paramref name="world"/> from its first registered scene until the window closes or the game quits.</summary>
    public int Run(World world)
    {
        using var window = new DesktopWindow(_settings, _seedTexts);
        using var sound = new RaylibSoundEffects(_options.Mute);
        Platform.Current.Sound = sound;
        // A person sits at the window to answer the consent prompt; runs without one count as granted
        // unless --consent says otherwise.
        POMIConsent.installProvider(new PomiConsentPrompt());
        Platform.Log.Info(DesktopBoot.StartedLine(window.Width, window.Height));
        var scene = new SceneRenderer(window);
        var ui = new UiPainter(window.Font);
        var worldRenderer = new WorldRenderer(scene);
        var canvases = new CanvasPainter(ui);
        var ads = new AdOverlay(_ads.Screen);
        var toasts = new NoticeToast(_notices);
        var keys = new KeyTaps();
        var inspector = new AdInspectorOverlay(new AdInspectorModel(_ads, _bridge), new AdInspectorControls(_ads), keys) { IsOpen = _options.ShowInspector };
        var work = new FrameWorkTimer(_clock);
        IFrameInput input = new PointerInput(
            keys,
            (position, held) =>
            {
                var inspected = inspector.HandlePointer(position, held, window.Width);
                return ads.HandlePointer(position, held && !inspected, window.Width, window.Height) || inspected;
            },
            () => ads.CoveredAreas(window.Width, window.Height),
            () => _ads.Screen.FullScreen is not null);
        if (_options.Autoplay) input = new AutoPilotInput(world, input);
        _bridge.Clipboard = new RaylibClipboard();
        if (_options.PreviewAd is { } preview) AdPreview.Show(preview, _ads, _notices);
        var screenshotTaken = false;
        var screenshotSaved = false;
        world.Draw = () =>
        {
            Raylib.BeginDrawing();
            try
            {
                worldRenderer.Draw(world);
                canvases.Draw(world);
                ads.Draw(ui, window.Width, window.Height);
                toasts.Draw(ui, world, ads.CoveredAreas(window.Width, window.Height), window.Width, window.Height);
                inspector.Draw(ui, window.Width, window.Height);
                if (_options.ShowFps) DrawFrameRate(ui, window.Width, work.LastMilliseconds, _ads.Screen.FullScreen is not null);
                if (_options.ScreenshotFile is { } file && world.Time.unscaledTime >= _options.ScreenshotAfterSeconds)
                {
                    screenshotSaved = ScreenCapture.Save(file);
                    screenshotTaken = true;
                }
            }
            finally
            {
                work.End();
                Raylib.EndDrawing();
            }
            window.Font.RefreshIfStale();
        };
        new FrameDriver(world, work, input)
            .With(new WindowSize(world, window))
            .With(inspector)
            .With(new SceneStart(world, _options.Scene))
            .With(_ads)
            .RunWhile(() => !window.CloseRequested && !Platform.IsQuitRequested && !screenshotTaken
                && !(world.Time.unscaledTime >= _options.QuitAfterSeconds));
        world.Draw = null;
        Platform.Current.Sound = new SilentSoundEffects();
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

    /// <summary>Hands the window's current size to the world and the device facts before each frame.</summary>
    private sealed class WindowSize(World world, DesktopWindow window) : IFrameSystem
    {
        public void Step(double seconds)
        {
            world.ScreenWidth = window.Width;
            world.ScreenHeight = window.Height;
            Platform.Device.ScreenWidth = window.Width;
            Platform.Device.ScreenHeight = window.Height;
        }
    }
}
