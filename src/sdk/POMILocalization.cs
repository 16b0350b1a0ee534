using Throng.Platform;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The user-visible texts of the game and the SDK panels in English or Chinese, read once from two
/// shipped string tables. A lookup always yields a text: the current language, else English, else the id.
/// </summary>
/// <remarks>
/// A table line is "id|English|Chinese". Lines are stripped of blanks and line breaks (not tabs);
/// empty lines and lines beginning with "#" are skipped; "\n" in a text (not in an id) is a line break.
/// </remarks>
public static class POMILocalization
{
    public const string TAG = "POMILocalization adver";

    public const int STRING_ENGLISH = 1;
    public const int STRING_CHINESE = 2;
    public const int STRING_DEFAULT = 1;

    /// <summary>Read in this order; a later line replaces an earlier one with the same id.</summary>
    public const string RESOURCE_SDK_STRINGS = "localizations/pomistring";
    public const string RESOURCE_GAME_STRINGS = "localizations/string";

    private static readonly char[] LineStrip = [' ', '\r', '\n'];

    internal static Dictionary<string, string[]>? m_stringData
    {
        get => SdkState.Current.StringData;
        set => SdkState.Current.StringData = value;
    }

    internal static int m_currentLanguageIndex
    {
        get => SdkState.Current.CurrentLanguageIndex;
        set => SdkState.Current.CurrentLanguageIndex = value;
    }

    /// <summary>An absent id is logged as not found, like any unknown one, and yields the empty text.</summary>
    public static string getString(string? id)
    {
        if (m_stringData is null)
            init();
        if (id is null || !m_stringData!.TryGetValue(id, out var fields))
        {
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "can not find this id " + id);
            return id ?? string.Empty;
        }
        var k = m_currentLanguageIndex;
        if (k < fields.Length)
        {
            var text = fields[k];
            if (text.Length > 0)
                return text;
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "this language is empty " + id);
        }
        else
        {
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "can not find this language " + id);
        }
        return EnglishOrId(id, fields.Length > STRING_ENGLISH ? fields[STRING_ENGLISH] : null);
    }

    public static void init()
    {
        m_stringData = new Dictionary<string, string[]>(StringComparer.Ordinal);
        parseStringData(POMIUtil.getStringFromAssets(RESOURCE_SDK_STRINGS));
        parseStringData(POMIUtil.getStringFromAssets(RESOURCE_GAME_STRINGS));
        m_currentLanguageIndex = IsChinese(Platform.Device.SystemLanguage) ? STRING_CHINESE : STRING_DEFAULT;
    }

    /// <summary>
    /// Adds a table's lines. Before the first lookup the shipped tables are read and the language
    /// chosen first, so a host's extra lines neither hide the shipped texts nor fix the language.
    /// </summary>
    public static void parseStringData(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        if (m_stringData is null)
            init();
        var table = m_stringData!;
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Trim(LineStrip);
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var fields = line.Split('|');
            // The id is only trimmed; the texts are stored ready to show, so a lookup does no string work.
            fields[0] = fields[0].Trim();
            for (var i = 1; i < fields.Length; i++)
                fields[i] = FieldValue(fields[i]);
            table[fields[0]] = fields;
        }
    }

    /// <summary>The English text of a line's fields as written, stripped and unescaped, when it is not empty; otherwise the id itself.</summary>
    public static string getDefault(string id, string[] fields) =>
        EnglishOrId(id, fields.Length > STRING_ENGLISH ? FieldValue(fields[STRING_ENGLISH]) : null);

    /// <summary>The fallback of a lookup: the English text made ready to show, or the id when there is none.</summary>
    private static string EnglishOrId(string id, string? english) => string.IsNullOrEmpty(english) ? id : english;

    private static string FieldValue(string field) => field.Trim().Replace("\\n", "\n", StringComparison.Ordinal);

    private static bool IsChinese(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
}
