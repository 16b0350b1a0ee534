/*
 * Covers how POMILocalization builds its string table from two shipped texts and picks a text for
 * an id. The constructor puts an SDK table and a game table into a MemoryShippedText, and the
 * first lookup or an explicit init reads them. Language settings therefore have to be made before
 * that point. The tests then check parsing, the fallback from Chinese to English to the id itself,
 * and the log line that goes with each fallback.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class POMILocalizationTests : IDisposable
{
    /// <summary>
    /// Fields are id, English and Chinese, split by a bar. Both tables define "play", with "(SDK)"
    /// in this one's texts to show which table an answer came from.
    /// </summary>
    private const string SdkTable = """
        # the SDK's panels
        Privacy|Privacy Policy|隐私政策
        play|Play (SDK)|开始 (SDK)
        """;

    /// <summary>
    /// Each row is one parsing case: blank lines, mixed line endings, padded fields, a missing or
    /// blank translation, an id alone, and an escaped line break. In C# source "\\n" puts a
    /// backslash and an n into the table, not a line break.
    /// </summary>
    private const string GameTable =
        "  # an indented comment\n" +
        "\n" +
        "   \r\n" +
        "play|Play|开始游戏\r\n" +
        "  retry  |  Retry  \n" +
        "empty|Empty|\n" +
        "appname\n" +
        "needmoremen|Not enough!\\nFree more.|人数不够！\\n下次多救些。\n" +
        "englishonly|Line one\\nline two\n" +
        "\t#tabbed|kept\n" +
        "blankenglish||\n";

    private readonly PlatformScope _scope = new();
    private readonly MemoryShippedText _text = new();

    public POMILocalizationTests()
    {
        // These two names are what the localization asks the shipped text for; under any other key
        // the table would count as missing.
        _text.Resources["localizations/pomistring"] = SdkTable;
        _text.Resources["localizations/string"] = GameTable;
        Platform.Current.Text = _text;
    }

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(SystemLanguage.English, "play", "Play")]
    [InlineData(SystemLanguage.Chinese, "play", "开始游戏")]
    [InlineData(SystemLanguage.ChineseSimplified, "play", "开始游戏")]
    [InlineData(SystemLanguage.ChineseTraditional, "play", "开始游戏")]
    [InlineData(SystemLanguage.Unknown, "play", "Play")]
    [InlineData(SystemLanguage.Japanese, "Privacy", "Privacy Policy")]
    [InlineData(SystemLanguage.Chinese, "Privacy", "隐私政策")]
    [InlineData(SystemLanguage.English, "retry", "Retry")]
    [InlineData(SystemLanguage.English, "needmoremen", "Not enough!\nFree more.")]
    [InlineData(SystemLanguage.Chinese, "needmoremen", "人数不够！\n下次多救些。")]
    [InlineData(SystemLanguage.Chinese, "englishonly", "Line one\nline two")]
    [InlineData(SystemLanguage.English, "appname", "appname")]
    [InlineData(SystemLanguage.Chinese, "appname", "appname")]
    [InlineData(SystemLanguage.English, "#tabbed", "kept")]
    [InlineData(SystemLanguage.English, "blankenglish", "blankenglish")]
    public void Text_of_the_device_language_with_fallbacks(SystemLanguage language, string id, string expected)
    {
        // Set before getString, since the first lookup builds the table and fixes the language.
        // All three Chinese values select the third field; Unknown and Japanese use the English
        // one.
        Platform.Device.DetectedLanguage = language;

        Assert.Equal(expected, POMILocalization.getString(id));
    }

    [Fact]
    public void Game_table_replaces_an_id_the_SDK_table_defined()
    {
        Assert.Equal("Play", POMILocalization.getString("play"));
    }

    [Fact]
    public void Comment_and_blank_lines_make_no_entries()
    {
        POMILocalization.init();

        // Keys come in order of first definition: "play" keeps its place from the SDK table
        // although the game table replaced its texts. A hash after spaces makes a comment, but one
        // after a tab does not, so "\t#tabbed|kept" yields the id "#tabbed".
        Assert.Equal(
            ["Privacy", "play", "retry", "empty", "appname", "needmoremen", "englishonly", "#tabbed", "blankenglish"],
            POMILocalization.m_stringData!.Keys);
    }

    [Fact]
    public void An_id_keeps_a_backslash_n_as_written_while_its_texts_get_a_line_break()
    {
        _text.Resources["localizations/string"] = "  two\\nlines  | First\\nsecond |第一\\n第二\n";

        // The id is looked up with the backslash and n still in it, while the same two characters
        // in the text have become a line break.
        Assert.Equal("First\nsecond", POMILocalization.getString("two\\nlines"));
        Assert.Equal(["Privacy", "play", "two\\nlines"], POMILocalization.m_stringData!.Keys);
    }

    [Fact]
    public void An_absent_id_yields_the_empty_text_and_is_logged_as_not_found()
    {
        POMILocalization.init();

        Assert.Equal(string.Empty, POMILocalization.getString(null));
        // Single also demands that init logged nothing. The line ends after "id " because a null
        // id adds no text.
        Assert.Equal((Severity.Error, "POMIMSG POMILocalization adver can not find this id "), Assert.Single(_scope.Log.Entries));
    }

    /// <summary>
    /// The severity tells the cases apart: Info when the id exists but its text does not, Error
    /// when the id is unknown. "Can not find this language" means the field is absent, as in "retry
    /// |  Retry", and "is empty" means it is there but blank, as in "empty|Empty|".
    /// </summary>
    public static TheoryData<SystemLanguage, string, string, Severity, string> Fallbacks => new()
    {
        { SystemLanguage.Chinese, "retry", "Retry", Severity.Info, "POMIMSG POMILocalization adver can not find this language retry" },
        { SystemLanguage.Chinese, "empty", "Empty", Severity.Info, "POMIMSG POMILocalization adver this language is empty empty" },
        { SystemLanguage.Chinese, "englishonly", "Line one\nline two", Severity.Info, "POMIMSG POMILocalization adver can not find this language englishonly" },
        { SystemLanguage.English, "appname", "appname", Severity.Info, "POMIMSG POMILocalization adver can not find this language appname" },
        { SystemLanguage.English, "blankenglish", "blankenglish", Severity.Info, "POMIMSG POMILocalization adver this language is empty blankenglish" },
        { SystemLanguage.English, "nosuchid", "nosuchid", Severity.Error, "POMIMSG POMILocalization adver can not find this id nosuchid" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Fallbacks_log_what_was_missing(SystemLanguage language, string id, string expected, Severity severity, string line)
    {
        Platform.Device.DetectedLanguage = language;
        POMILocalization.init();

        Assert.Equal(expected, POMILocalization.getString(id));
        // Exactly one entry is allowed, so falling back from Chinese to English must not log a
        // second line.
        Assert.Equal((severity, line), Assert.Single(_scope.Log.Entries));
    }

    [Theory]
    [InlineData(new[] { "retry", "  Retry  " }, "Retry")]
    [InlineData(new[] { " two ", " One\\ntwo ", "一\\n二" }, "One\ntwo")]
    [InlineData(new[] { "blank", "   " }, "blank")]
    [InlineData(new[] { "idonly" }, "idonly")]
    public void The_fallback_of_a_line_as_written_is_its_stripped_and_unescaped_English_text_or_the_id(string[] fields, string expected)
    {
        // Passes the id trimmed but the fields raw, so getDefault has to strip and unescape by
        // itself: " One\\ntwo " gives "One", a line break and "two". A blank or absent English
        // field gives the id.
        Assert.Equal(expected, POMILocalization.getDefault(fields[0].Trim(), fields));
    }

    [Fact]
    public void Lines_added_before_the_first_lookup_join_the_shipped_tables_in_the_device_language()
    {
        Platform.Device.DetectedLanguage = SystemLanguage.Chinese;

        // Called with no init before it. The lookups below show that the shipped tables are still
        // loaded, as "Privacy" is found, and that the added "play" wins over both of theirs.
        POMILocalization.parseStringData("extra|Extra|额外\nplay|Play (host)|开始 (host)");

        Assert.Equal("额外", POMILocalization.getString("extra"));
        Assert.Equal("开始 (host)", POMILocalization.getString("play"));
        Assert.Equal("隐私政策", POMILocalization.getString("Privacy"));
    }

    [Fact]
    public void Language_override_chooses_the_language()
    {
        Platform.Device.DetectedLanguage = SystemLanguage.English;
        // Set against a different detected language, so the Chinese answer can only come from the
        // override.
        Platform.Device.LanguageOverride = SystemLanguage.ChineseSimplified;

        Assert.Equal("开始游戏", POMILocalization.getString("play"));
    }

    [Fact]
    public void Language_is_fixed_once_the_table_is_built()
    {
        // This lookup builds the table in English; the language change that follows comes too late
        // to affect it.
        Assert.Equal("Play", POMILocalization.getString("play"));

        Platform.Device.DetectedLanguage = SystemLanguage.Chinese;

        Assert.Equal("Play", POMILocalization.getString("play"));
    }

    [Fact]
    public void Missing_tables_are_reported_and_every_id_shows_as_itself()
    {
        _text.Resources.Clear();

        Assert.Equal("play", POMILocalization.getString("play"));
        // The first two lines come from loading, SDK table before game table, and the third from
        // the lookup. Missing tables do not throw; they leave the id to serve as its own text.
        Assert.Equal(
            [
                "POMIMSG POMIUtil Read Local Config file failed, confirm Resources/localizations/pomistring.* is exist.",
                "POMIMSG POMIUtil Read Local Config file failed, confirm Resources/localizations/string.* is exist.",
                "POMIMSG POMILocalization adver can not find this id play",
            ],
            _scope.Log.Lines);
    }
}
