using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game.Tests;

/// <summary>The level files and string tables the product ships, read from the copy of the desktop's assets beside the tests.</summary>
internal static class ShippedLevels
{
    public static readonly string ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    /// <summary>Makes the current platform scope's shipped text the product's own and reads its string tables.</summary>
    public static void Install()
    {
        Platform.Platform.Current.Text = new FolderShippedText(ResourcesFolder, ResourcesFolder);
        POMILocalization.init();
    }

    /// <summary>The shipped levels as templates, read without leaving the shipped text installed.</summary>
    public static IReadOnlyList<Template> Templates() => WithShippedText(LevelCatalog.Load);

    /// <summary>The shipped levels' plans, read without leaving the shipped text installed.</summary>
    public static IReadOnlyList<LevelPlan> Plans() => WithShippedText(LevelCatalog.LoadPlans);

    private static T WithShippedText<T>(Func<T> read)
    {
        var services = Platform.Platform.Current;
        var previous = services.Text;
        services.Text = new FolderShippedText(ResourcesFolder, ResourcesFolder);
        try
        {
            return read();
        }
        finally
        {
            services.Text = previous;
        }
    }

    public static int AuthoredCount => LevelCatalog.LoadPlans().Count;

    /// <summary>Every authored level number and the first <paramref name="endless"/> endless ones.</summary>
    public static TheoryData<int> AuthoredAndEndless(int endless)
    {
        using var scope = new PlatformScope();
        Install();
        var data = new TheoryData<int>();
        for (var i = 0; i < AuthoredCount + endless; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// A headless game in the current platform scope on the shipped data with stored level
    /// <paramref name="level"/>, its "Game" scene loaded and one frame run; the end scenes are empty.
    /// </summary>
    public static HeadlessHost StartGame(int level, RandomSource? random = null)
    {
        Install();
        Platform.Platform.Preferences.SetInt(GameManager2.LEVEL_KEY, level);
        var host = new HeadlessHost(new World(random));
        var world = host.World;
        world.Scenes.Add("Menu", _ => { });
        world.Scenes.Add(GameScene.NAME, GameScene.Build);
        world.Scenes.Add(GameManager2.WIN_SCENE, _ => { });
        world.Scenes.Add(GameManager2.LOSS_SCENE, _ => { });
        world.Scenes.Load(GameScene.NAME);
        host.RunFrames(1);
        return host;
    }
}
