using Raylib_cs;
using Throng.Desktop.Rendering;

namespace Throng.Desktop;

using Throng.Platform;
using Color = Raylib_cs.Color;

/// <summary>
/// The native window: opened resizable and portrait, with vsync; Escape is the game's back key, so
/// Raylib's own quit-on-Escape is switched off. Owns the GPU resources every frame shares.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Throng";

    public MeshLibrary Meshes { get; }
    public LitShader Lit { get; }
    /// <summary>The lit shader with the fog worked out at the vertices, for the finely divided round shapes.</summary>
    public LitShader RoundLit { get; }
    public ShadowShader Shadow { get; }
    public FontAtlas Font { get; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public DesktopWindow(DesktopSettings settings, IEnumerable<string> seedTexts, bool vsync = true)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.WindowWidth, settings.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
            throw new StartupRefusal(DisplayProbe.NoDisplay);
        Raylib.SetWindowMinSize(240, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(vsync ? (refresh > 0 ? refresh : 60) : 0);
        Meshes = new MeshLibrary();
        Lit = new LitShader();
        RoundLit = new LitShader(fogAtVertices: true);
        Shadow = new ShadowShader();
        Font = FontAtlas.Open(settings.FontPath, settings.LatinFontPath, seedTexts);
        
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Dispose()
    {
        Font.Dispose();
        Shadow.Dispose();
        RoundLit.Dispose();
        Lit.Dispose();
        Meshes.Dispose();
        Raylib.CloseWindow();
    }
}
