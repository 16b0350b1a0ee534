using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game.Tests.Menus;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Fresh platform services with the game's shipped string tables and assets, a recording URL
/// launcher, and a headless world the size of the desktop window.
/// </summary>
internal sealed class MenuWorld
{
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    public MenuWorld(SystemLanguage language = SystemLanguage.English)
    {
        Platform.Log.AddSink(Log);
        Platform.Current.Text = new FolderShippedText(ShippedAssets.Resources, ShippedAssets.StreamingAssets);
        Platform.Device.LanguageOverride = language;
        Platform.Urls.Launcher = Launcher;
        POMILocalization.init();
        Host = new HeadlessHost(new World { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight });
    }

    public MemoryLogSink Log { get; } = new();
    public RecordingLauncher Launcher { get; } = new();
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneRegistry Scenes => World.Scenes;

    /// <summary>Loads the scene and runs the frame that builds and starts it.</summary>
    public void Enter(string scene)
    {
        Scenes.Load(scene);
        Host.RunFrames(1);
    }

    /// <summary>Clicks the named button where it is drawn, then runs the frame that applies what it asked for.</summary>
    public void Click(string buttonName)
    {
        var button = World.Find(buttonName)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button named {buttonName}");
        var centre = button.GetScreenRect().Center;
        Host.Tap(centre.X, centre.Y);
        Host.RunFrames(1);
    }

    public string TextOf(string objectName)
    {
        var holder = World.Find(objectName) ?? throw new InvalidOperationException($"No object named {objectName}");
        return (holder.GetComponent<Text>() ?? holder.GetComponentInChildren<Text>())!.text;
    }

    /// <summary>The named object of the scene, hidden ones included (a plain find skips those).</summary>
    public GameObject? FindAnywhere(string objectName) => World.Roots().Select(r => Search(r.transform, objectName)).FirstOrDefault(o => o is not null);

    private static GameObject? Search(Transform node, string objectName)
    {
        if (node.gameObject.name == objectName)
            return node.gameObject;
        for (var i = 0; i < node.childCount; i++)
            if (Search(node.GetChild(i), objectName) is { } found)
                return found;
        return null;
    }
}
