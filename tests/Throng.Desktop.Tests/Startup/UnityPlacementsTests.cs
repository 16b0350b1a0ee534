/*
 * Feeds broken ad documents to DesktopBoot.UnityPlacementsOf and checks that each gives an empty
 * result and a single warning instead of an exception. The platform scope supplies both the folder
 * for the document and the log that is inspected.
 */
using Throng.Platform;

namespace Throng.Desktop.Tests.Startup;

/// <summary>The Unity placements the desktop reads from the shipped ad document before the SDK starts.</summary>
public sealed class UnityPlacementsTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// In turn: a repeated key, half of a surrogate pair, an array where an object is expected, and
    /// text that breaks off. The first three are well-formed enough for a lenient reader to accept.
    /// </summary>
    [Theory]
    [InlineData("""{ "placeList": [ { "show": true, "show": false, "adList": [ { "source": "Unity", "adid": "u" } ] } ] }""", "the key \"show\" appears twice")]
    [InlineData("""{ "placeList": [ { "adList": [ { "source": "Unity", "adid": "\ud800" } ] } ] }""", "lone surrogate")]
    [InlineData("""[ { "placeList": [] } ]""", "not a JSON object")]
    [InlineData("""{ "placeList": [ """, "not JSON")]
    public void A_document_the_strict_reader_refuses_gives_one_warning_and_no_placements(string text, string problem)
    {
        var path = _scope.Data.File("adcfg.json");
        File.WriteAllText(path, text);

        Assert.Empty(DesktopBoot.UnityPlacementsOf(path));

        // Filtering out only Info means that an extra error, not just a second warning, fails the
        // test too.
        var warning = Assert.Single(_scope.Log.Entries, e => e.Severity != Severity.Info);
        Assert.Equal(Severity.Warning, warning.Severity);
        Assert.Contains(path, warning.Line);
        Assert.Contains(problem, warning.Line);
    }
}
