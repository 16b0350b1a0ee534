using Raylib_cs;

namespace Throng.Desktop.Rendering;

using Throng.Platform;

/// <summary>
/// The UI font, holding only the glyphs the game's texts use: a TrueType font with every Chinese
/// glyph would be a huge atlas. Texts drawn are noted; a codepoint not yet in the atlas marks it
/// stale, and the atlas is rebuilt (once, between frames) with every codepoint seen so far.
/// The Chinese font carries no Latin letters, so Latin, Greek, Cyrillic, punctuation and symbols come from
/// a second font and both sets of glyphs are packed into one atlas. Without any font file the
/// built-in font serves, after an error line in the log.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>
    /// Pixel size the glyphs are rasterised at: large enough that titles stay sharp when scaled up;
    /// mipmaps keep small labels smooth when scaled down.
    /// </summary>
    public const int GlyphSize = 96;
    private const int Padding = 4;

    private readonly byte[]? _wideFont;
    private readonly byte[]? _latinFont;
    private readonly HashSet<int> _codepoints = [];
    private bool _stale;
    private bool _loaded;

    public Font Font { get; private set; }
    public bool IsBuiltIn => _wideFont is null && _latinFont is null;

    private FontAtlas(byte[]? wideFont, byte[]? latinFont, IEnumerable<string> seedTexts)
    {
        _wideFont = wideFont;
        _latinFont = latinFont;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var text in seedTexts) AddCodepoints(text);
    }

    /// <summary>
    /// The atlas built from the configured font files (each also looked up by name under the system
    /// font folders); <paramref name="seedTexts"/> (the shipped string tables) are rasterised up front.
    /// Must be called after the window exists.
    /// </summary>
    public static FontAtlas Open(string widePath, string latinPath, IEnumerable<string> seedTexts, IEnumerable<string>? searchFolders = null)
    {
        var folders = (searchFolders ?? ["/usr/share/fonts", "/usr/local/share/fonts"]).ToArray();
        var wide = ReadFont(widePath, folders, "Chinese text will not show (install fonts-droid-fallback)");
        var latin = ReadFont(latinPath, folders, "Latin text falls back to the other font (install fonts-dejavu-core)");
        if (wide is null && latin is null)
            Platform.Log.Error("No font file found; using the built-in font, which has no Chinese glyphs");
        var atlas = new FontAtlas(wide, latin, seedTexts);
        atlas.Rebuild();
        return atlas;
    }

    /// <summary>
    /// The configured file when it exists, else the first file of the same name under the folders; a
    /// name the search cannot take ("..", a wildcard the system refuses) finds nothing.
    /// </summary>
    public static string? FindFont(string configuredPath, IEnumerable<string> searchFolders)
    {
        if (File.Exists(configuredPath)) return configuredPath;
        var name = Path.GetFileName(configuredPath);
        if (name.Length == 0) return null;
        try
        {
            foreach (var folder in searchFolders.Where(Directory.Exists))
            {
                var found = Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                    .FirstOrDefault();
                if (found is not null) return found;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning($"Font {name} not looked up under the font folders: {e.Message}");
        }
        return null;
    }

    /// <summary>Whether a codepoint is drawn from the Latin font (when there is one): letters, punctuation, arrows and symbols.</summary>
    public static bool IsLatin(int codepoint) => codepoint < 0x0530 || codepoint is >= 0x2000 and < 0x2070 or >= 0x20A0 and < 0x20C0 or >= 0x2190 and < 0x27C0;

    /// <summary>Records the codepoints of a text about to be drawn.</summary>
    public void Note(string text)
    {
        if (AddCodepoints(text)) _stale = true;
    }

    /// <summary>Rebuilds the atlas when a new codepoint was noted; call between frames.</summary>
    public void RefreshIfStale()
    {
        if (!_stale) return;
        _stale = false;
        Rebuild();
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(Font);
        _loaded = false;
    }

    private static byte[]? ReadFont(string configuredPath, string[] folders, string consequence)
    {
        var path = FindFont(configuredPath, folders);
        if (path is null)
        {
            Platform.Log.Error($"Font file {configuredPath} not found: {consequence}");
            return null;
        }
        var font = FontFile.Read(path, out var problem);
        if (font is null)
            Platform.Log.Error($"Font file {path} unusable ({problem}): {consequence}");
        return font;
    }

    private bool AddCodepoints(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) added = true;
        return added;
    }

    private void Rebuild()
    {
        if (IsBuiltIn)
        {
            Font = Raylib.GetFontDefault();
            return;
        }
        var all = _codepoints.Order().ToArray();
        var latin = _latinFont is null ? [] : _wideFont is null ? all : all.Where(IsLatin).ToArray();
        var wide = _wideFont is null ? [] : all.Except(latin).ToArray();
        var font = Pack(_latinFont, latin, _wideFont, wide);
        if (_loaded) Raylib.UnloadFont(Font);
        Font = font;
        _loaded = true;
    }

    /// <summary>Rasterises each font's share of the codepoints and packs all glyphs into one atlas texture.</summary>
    private static unsafe Font Pack(byte[]? firstFont, int[] firstCodepoints, byte[]? secondFont, int[] secondCodepoints)
    {
        var total = firstCodepoints.Length + secondCodepoints.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        var filled = 0;
        foreach (var (data, codepoints) in new[] { (firstFont, firstCodepoints), (secondFont, secondCodepoints) })
        {
            if (data is null || codepoints.Length == 0) continue;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                var loaded = Raylib.LoadFontData(file, data.Length, GlyphSize, points, codepoints.Length, FontType.Default);
                if (loaded is null) continue;
                Buffer.MemoryCopy(loaded, glyphs + filled, sizeof(GlyphInfo) * (total - filled), sizeof(GlyphInfo) * codepoints.Length);
                filled += codepoints.Length;
                Raylib.MemFree(loaded);
            }
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, filled, GlyphSize, Padding, 0);
        var font = new Font
        {
            BaseSize = GlyphSize,
            GlyphCount = filled,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
