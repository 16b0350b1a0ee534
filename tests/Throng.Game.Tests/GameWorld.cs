using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game.Tests;

/// <summary>
/// A world running the "Game" scene with the given level templates. The end scenes are registered
/// only when asked, so a test can watch a run controller that stays after requesting the loss.
/// </summary>
internal sealed class GameWorld
{
    public const string Table = "level|Level|关卡\nhunter|Crowd|人数\ngo|GO!|出发！";

    public GameWorld(IReadOnlyList<Template> levels, bool withEndScenes = true, int? storedLevel = null)
    {
        Platform.Platform.Log.AddSink(Log);
        if (storedLevel is { } level) Platform.Platform.Preferences.SetInt(GameManager2.LEVEL_KEY, level);
        ((MemoryShippedText)Platform.Platform.Text).Resources[POMILocalization.RESOURCE_GAME_STRINGS] = Table;
        POMILocalization.init();
        Bridge = RecordingBridge.Install();
        Host = new HeadlessHost();
        World.Scenes.Add("Menu", _ => { });
        World.Scenes.Add(GameScene.NAME, w => GameScene.Build(w, levels));
        if (withEndScenes)
        {
            World.Scenes.Add(GameManager2.WIN_SCENE, _ => { });
            World.Scenes.Add(GameManager2.LOSS_SCENE, _ => { });
        }
        World.Scenes.Load(GameScene.NAME);
        Host.RunFrames(1);
    }

    public MemoryLogSink Log { get; } = new();
    public RecordingBridge Bridge { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameManager2 Run => World.FindFirst<GameManager2>() ?? throw new InvalidOperationException("no run controller in the scene");
    public string? Scene => World.Scenes.ActiveName;

    public static int? StoredLevel() =>
        Platform.Platform.Preferences.HasKey(GameManager2.LEVEL_KEY) ? Platform.Platform.Preferences.GetInt(GameManager2.LEVEL_KEY, 0) : null;

    /// <summary>Steers the crowd straight up the track with the arrow key until the condition holds.</summary>
    public bool RunForwardUntil(Func<bool> condition, float limitSeconds = 8f)
    {
        Host.HoldKey(Key.Up, true);
        try
        {
            return Host.RunUntil(condition, limitSeconds);
        }
        finally
        {
            Host.HoldKey(Key.Up, false);
        }
    }
}
