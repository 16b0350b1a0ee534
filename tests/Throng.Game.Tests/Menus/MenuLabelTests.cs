/*
 * Checks the texts that the screens show for a device language and a stored level. Tests build
 * their own MenuWorld, because the language goes into its constructor and is set before the string
 * tables are initialised. They then register scenes, enter one, and read labels by object name or
 * by kept reference. Labels are filled when a screen starts, so whatever should affect them has to
 * be in place before Enter.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Menus;

using Platform = Throng.Platform.Platform;

public sealed class MenuLabelTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Crosses four screens with two languages into eight cases: Splash in English, Splash in
    /// Chinese, Menu in English, and so on.
    /// </summary>
    public static TheoryData<string, SystemLanguage> ScreensInBothLanguages()
    {
        var cases = new TheoryData<string, SystemLanguage>();
        foreach (var screen in new[] { SceneNames.Splash, SceneNames.Menu, SceneNames.GameWin, SceneNames.GameOver })
            foreach (var language in new[] { SystemLanguage.English, SystemLanguage.ChineseSimplified })
                cases.Add(screen, language);
        return cases;
    }

    [Theory]
    [MemberData(nameof(ScreensInBothLanguages))]
    public void Every_label_of_every_screen_has_its_text_in_both_languages(string screen, SystemLanguage language)
    {
        var game = new MenuWorld(language);
        GameScenes.Register(game.Scenes);

        game.Enter(screen);

        var labels = game.World.FindAll<Text>();
        // Assert.All passes on an empty collection, so without this line a screen with no labels
        // would pass.
        Assert.NotEmpty(labels);
        Assert.All(labels, label => Assert.False(string.IsNullOrWhiteSpace(label.text), $"{label} is empty"));
        // A label can hold some text although its lookup failed, so the log is searched for the
        // two lookup messages too.
        Assert.DoesNotContain(game.Log.Lines, line => line.Contains("can not find this id") || line.Contains("this language is empty"));
    }

    /// <summary>
    /// The last two rows pin the fallbacks: Traditional Chinese gets the Simplified text, and
    /// French gets the English one. A button's name works as holder because TextOf looks for a Text
    /// on the object first and then in its children.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, SceneNames.Menu, "Title", "Throng")]
    [InlineData(SystemLanguage.English, SceneNames.Menu, "PlayButton", "Play")]
    [InlineData(SystemLanguage.English, SceneNames.GameWin, "Awesome", "Awesome!")]
    [InlineData(SystemLanguage.English, SceneNames.GameWin, "ContinueButton", "Continue")]
    [InlineData(SystemLanguage.English, SceneNames.GameOver, "NeedMore", "Keep at least half of your\nrunners to reach the finish.")]
    [InlineData(SystemLanguage.English, SceneNames.GameOver, "RetryButton", "Retry")]
    [InlineData(SystemLanguage.English, SceneNames.GameOver, "MainMenuButton", "Main Menu")]
    [InlineData(SystemLanguage.ChineseSimplified, SceneNames.Menu, "Title", "人潮")]
    [InlineData(SystemLanguage.ChineseSimplified, SceneNames.Menu, "PlayButton", "开始游戏")]
    [InlineData(SystemLanguage.ChineseSimplified, SceneNames.GameWin, "Awesome", "太棒了！")]
    [InlineData(SystemLanguage.ChineseSimplified, SceneNames.GameWin, "MainMenuButton", "主菜单")]
    [InlineData(SystemLanguage.ChineseSimplified, SceneNames.GameOver, "RetryButton", "重试")]
    [InlineData(SystemLanguage.ChineseTraditional, SceneNames.GameOver, "RetryButton", "重试")]
    [InlineData(SystemLanguage.French, SceneNames.GameOver, "RetryButton", "Retry")]
    public void Screen_labels_show_the_texts_of_the_device_language(SystemLanguage language, string screen, string holder, string expected)
    {
        var game = new MenuWorld(language);
        GameScenes.Register(game.Scenes);

        game.Enter(screen);

        Assert.Equal(expected, game.TextOf(holder));
    }

    [Theory]
    [InlineData(SystemLanguage.English, null, "Level 1")]
    [InlineData(SystemLanguage.English, 7, "Level 7")]
    [InlineData(SystemLanguage.English, 120, "Level 120")]
    [InlineData(SystemLanguage.ChineseSimplified, 3, "关卡 3")]
    public void The_level_label_shows_the_stored_level_and_level_one_on_a_fresh_install(SystemLanguage language, int? stored, string expected)
    {
        var game = new MenuWorld(language);
        // Null leaves the preference unset, which stands for the fresh install and must give
        // "Level 1". A stored level is written before Enter, as the label is not refreshed later.
        if (stored is { } level)
            Platform.Preferences.SetInt(MenuManager.LEVEL_PREFERENCE, level);
        GameScenes.Register(game.Scenes);

        game.Enter(SceneNames.Menu);

        Assert.Equal(expected, game.TextOf("LevelLabel"));
    }

    [Fact]
    public void Labels_are_set_once_when_the_screen_starts()
    {
        var game = new MenuWorld();
        GameScenes.Register(game.Scenes);
        game.Enter(SceneNames.Menu);

        // Both the source and the label change after the start. A controller that refreshed its
        // labels would overwrite "changed" with "Level 9" within the five frames.
        Platform.Preferences.SetInt(MenuManager.LEVEL_PREFERENCE, 9);
        game.World.Find("LevelLabel")!.GetComponent<Text>()!.text = "changed";
        game.Host.RunFrames(5);

        Assert.Equal("changed", game.TextOf("LevelLabel"));
    }

    [Fact]
    public void A_controller_fills_exactly_the_labels_its_screen_provides_and_leaves_the_others_alone()
    {
        var game = new MenuWorld();
        // Assigned inside the scene builder, which runs during Enter, and kept out here so that
        // the texts can be read after "Bare" has been entered.
        Text awesome = null!, continues = null!, mainMenu = null!, bystander = null!;
        game.Scenes.Add("Partial", world =>
        {
            var holder = world.CreateObject("Screen");
            var menu = holder.AddComponent<MenuManager>();
            // Only three label fields are assigned, and "Bare" assigns none, so the controller has
            // to cope with missing labels. The bystander belongs to no field and must keep its
            // text.
            menu.m_awesome = awesome = world.CreateObject("Awesome").AddComponent<Text>();
            menu.m_continue = continues = world.CreateObject("Continue").AddComponent<Text>();
            menu.m_mainmenu = mainMenu = world.CreateObject("MainMenu").AddComponent<Text>();
            bystander = world.CreateObject("Bystander").AddComponent<Text>();
            bystander.text = "untouched";
        });
        game.Scenes.Add("Bare", world => world.CreateObject("Screen").AddComponent<MenuManager>());

        game.Enter("Partial");
        game.Enter("Bare");

        Assert.Equal(["Awesome!", "Continue", "Main Menu", "untouched"], new[] { awesome.text, continues.text, mainMenu.text, bystander.text });
        // Covers both scenes, since the sink has collected entries from the moment the MenuWorld
        // was built.
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Severity == Severity.Error);
    }
}
