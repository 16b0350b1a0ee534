/*
 * Checks two static lookups of the font atlas: which of the two fonts a character is drawn from,
 * and where a font file is found when its configured path does not exist.
 */
using Throng.Desktop.Rendering;

namespace Throng.Desktop.Tests;

public sealed class FontAtlasTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-fonts-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The dash and the star count as Latin, while full-width punctuation goes with the ideographs.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('—', true)]
    [InlineData('★', true)]
    [InlineData('人', false)]
    [InlineData('！', false)]
    [InlineData('。', false)]
    public void Latin_letters_and_symbols_come_from_the_latin_font_and_the_rest_from_the_wide_one(char c, bool latin) =>
        Assert.Equal(latin, FontAtlas.IsLatin(c));

    [Fact]
    public void A_font_missing_at_its_configured_path_is_found_by_name_under_the_font_folders()
    {
        var nested = Directory.CreateDirectory(Path.Combine(_folder.Path, "truetype", "droid")).FullName;
        var file = Path.Combine(nested, "Wide.ttf");
        // One byte is enough, because the lookup goes by file name and does not need a readable
        // font.
        File.WriteAllBytes(file, [0]);
        Assert.Equal(file, FontAtlas.FindFont("/nowhere/Wide.ttf", [_folder.Path]));
        // An absent search folder is passed over, and an unknown name gives null instead of an
        // exception.
        Assert.Null(FontAtlas.FindFont("/nowhere/Other.ttf", [_folder.Path, _folder.File("absent")]));
    }
}
