/*
 * Guards the content of the shipped tables rather than the code that reads them. The constructor
 * loads the real files into an in-memory text source, and the tests run them through
 * POMILocalization, whose static m_stringData holds the parsed rows by id. A broken row, a missing
 * id or an untranslated text therefore fails here.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

/// <summary>The string tables the product ships, read from the desktop's assets folder.</summary>
public sealed class ShippedTablesTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    /// <summary>The desktop's shipped string tables, copied beside the tests with the desktop's assets.</summary>
    private static readonly string LocalizationFolder = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "localizations");

    private readonly MemoryShippedText _text = new();

    public ShippedTablesTests()
    {
        foreach (var name in new[] { "pomistring", "string" })
            _text.Resources["localizations/" + name] = File.ReadAllText(Path.Combine(LocalizationFolder, name + ".txt"));
        Platform.Current.Text = _text;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The ids are listed by hand, so an id newly used by a screen has to be added here to be
    /// covered.
    /// </summary>
    [Theory]
    [InlineData("localizations/pomistring", new[] { "Privacy", "Feedback" })]
    [InlineData("localizations/string", new[] { "level", "hunter", "appname", "play", "continue", "mainmenu", "retry", "needmoremen", "awesome" })]
    public void Every_id_the_screens_ask_for_is_in_its_table(string resource, string[] ids)
    {
        // With an empty text source in place, the ids have to come from the string parsed on the
        // next line.
        Platform.Current.Text = new MemoryShippedText();
        POMILocalization.parseStringData(_text.Resources[resource]);

        Assert.All(ids, id => Assert.Contains(id, POMILocalization.m_stringData!.Keys));
    }

    [Theory]
    [InlineData(SystemLanguage.English, POMILocalization.STRING_ENGLISH)]
    [InlineData(SystemLanguage.ChineseSimplified, POMILocalization.STRING_CHINESE)]
    public void Every_id_has_its_own_text_in_both_languages(SystemLanguage language, int field)
    {
        _scope.Log.Clear();
        Platform.Current.Text = _text;
        Platform.Device.DetectedLanguage = language;
        POMILocalization.init();

        foreach (var (id, fields) in POMILocalization.m_stringData!)
        {
            // Checked before indexing, so a malformed row fails with its id instead of an index
            // error.
            Assert.True(fields.Length == 3, $"{id} has {fields.Length} fields");
            // Surrounding spaces are dropped, and a backslash followed by n in the file becomes a
            // real line break, so "a\\nb" is shown on two lines.
            Assert.Equal(fields[field].Trim().Replace("\\n", "\n"), POMILocalization.getString(id));
        }
        // An empty log shows that loading and looking up ids raised no complaint.
        Assert.Empty(_scope.Log.Lines);
    }

    [Fact]
    public void Chinese_texts_are_Chinese()
    {
        POMILocalization.init();

        // One character from U+4E00 to U+9FFF is enough, so digits or Latin words may be mixed in.
        Assert.All(POMILocalization.m_stringData!.Values, fields =>
            Assert.Contains(fields[POMILocalization.STRING_CHINESE], c => c >= '\u4e00' && c <= '\u9fff'));
    }
}
