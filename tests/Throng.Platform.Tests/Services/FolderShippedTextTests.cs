/*
 * Checks the lookup of shipped text files by name without extension, under a Resources folder. The
 * constructor writes a small tree of files, with one outside Resources, and then opens a
 * FolderShippedText on it. Tests tell two kinds of null apart through the captured log: a missing
 * name stays silent, a refused one logs an error.
 */
using System.Text;

namespace Throng.Platform.Tests.Services;

public sealed class FolderShippedTextTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly TempFolder _folder = new();
    private readonly FolderShippedText _text;

    public FolderShippedTextTests()
    {
        Put("Resources/localizations/string.json", "{\"play\":\"Play\"}");
        // The text starts with a byte order mark, which the loaded result must not contain.
        Put("Resources/localizations/pomistring.txt", "\uFEFFabout=\u5173\u4e8e");
        Put("Resources/top.bytes", "top level");
        // The same name with several extensions fixes the order of choice: txt wins here, and for
        // "other" below bytes wins over yaml.
        Put("Resources/several.bytes", "bytes");
        Put("Resources/several.json", "json");
        Put("Resources/several.txt", "txt");
        Put("Resources/other.yaml", "yaml");
        Put("Resources/other.bytes", "bytes");
        Put("Resources/noext", "no extension");
        Put("Resources/string.de.txt", "german");
        Put("secret.txt", "outside");
        _text = new FolderShippedText(_folder.File("Resources"), _folder.File("StreamingAssets"));
    }

    public void Dispose()
    {
        _folder.Dispose();
        _scope.Dispose();
    }

    private void Put(string relative, string text)
    {
        var path = _folder.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The encoder adds no mark of its own, so a file has one only when the text itself starts
        // with it.
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    [Theory]
    [InlineData("localizations/string", "{\"play\":\"Play\"}")]
    [InlineData("localizations/pomistring", "about=\u5173\u4e8e")]
    [InlineData("top", "top level")]
    [InlineData("several", "txt")]
    [InlineData("other", "bytes")]
    public void A_resource_is_found_by_its_name_without_extension(string name, string expected) =>
        Assert.Equal(expected, _text.LoadResource(name));

    /// <summary>
    /// "noext" exists but has no extension, "string" must not match string.de.txt, and the last row
    /// differs from a real file only in letter case.
    /// </summary>
    [Theory]
    [InlineData("localizations/missing")]
    [InlineData("missing/string")]
    [InlineData("noext")]
    [InlineData("string")]
    [InlineData("Localizations/String")]
    public void A_missing_resource_is_null(string name)
    {
        Assert.Null(_text.LoadResource(name));
        Assert.Empty(_scope.Log.Entries);
    }

    /// <summary>
    /// The empty name and the doubled slash don't climb out of the folder, but are refused in the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("localizations/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("localizations//string")]
    public void A_name_that_leaves_the_folder_is_refused(string name)
    {
        Assert.Null(_text.LoadResource(name));
        // The null alone would look the same as a missing file; the logged error shows that the
        // name was rejected.
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("refused"));
    }

    [Fact]
    public void The_streaming_assets_path_is_the_folder() =>
        Assert.Equal(Path.GetFullPath(_folder.File("StreamingAssets")), _text.StreamingAssetsPath);
}
