namespace Throng.ConfigServer;

/// <summary>The two documents a device asks for.</summary>
public enum DocumentKind
{
    Global,
    Ad,
}

/// <summary>One served document: its kind, the package and the channel it answers.</summary>
public readonly record struct DocumentKey(DocumentKind Kind, string Package, string Channel)
{
    /// <summary>The package and channel name of the documents that answer when nothing more specific is published.</summary>
    public const string Default = "default";

    /// <summary>The kind's name in admin addresses and on the admin page.</summary>
    public static string NameOf(DocumentKind kind) => kind == DocumentKind.Ad ? "ad" : "global";

    public static DocumentKind? KindNamed(string name) => name switch
    {
        "ad" => DocumentKind.Ad,
        "global" => DocumentKind.Global,
        _ => null,
    };

    /// <summary>
    /// Package and channel names are data, never paths or markup: 1 to 100 letters, digits, '.', '_'
    /// or '-', not starting with '.', and never two dots in a row.
    /// </summary>
    public static bool IsValidName(string name) =>
        name.Length is > 0 and <= 100
        && name[0] != '.'
        && !name.Contains("..", StringComparison.Ordinal)
        && !name.AsSpan().ContainsAnyExcept(NameCharacters);

    private static readonly System.Buffers.SearchValues<char> NameCharacters =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789._-");

    /// <summary>The keys that answer a request, most specific first: this channel, the package's default, the overall default.</summary>
    public IEnumerable<DocumentKey> Fallbacks()
    {
        yield return this;
        if (Channel != Default)
            yield return this with { Channel = Default };
        if (Package != Default)
            yield return new DocumentKey(Kind, Default, Default);
    }

    public override string ToString() => NameOf(Kind) + " " + Package + "/" + Channel;
}
