/*
 * Checks that POMIUtil.setString fills text labels from a map of label to string id, using a small
 * in-memory table in place of shipped text. The language is set on the device before the call, and
 * the labels are components in a test World.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class SetStringTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly World _world = new();
    private readonly MemoryShippedText _text = new();

    public SetStringTests()
    {
        // Each row holds the id, the English text and the Chinese text.
        _text.Resources["localizations/string"] = "play|Play|开始游戏\nretry|Retry|重试";
        Platform.Current.Text = _text;
    }

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(SystemLanguage.English, "Play", "Retry", "mystery")]
    [InlineData(SystemLanguage.ChineseSimplified, "开始游戏", "重试", "mystery")]
    public void Every_label_shows_the_text_of_its_id(SystemLanguage language, string play, string retry, string unknown)
    {
        Platform.Device.DetectedLanguage = language;
        var labels = new[] { Label("Play"), Label("Retry"), Label("Mystery") };

        // An id the table lacks is shown as the id itself; lower-case "mystery" can't be confused
        // with the object's name, "Mystery".
        POMIUtil.setString(new Dictionary<Text, string> { [labels[0]] = "play", [labels[1]] = "retry", [labels[2]] = "mystery" });

        Assert.Equal([play, retry, unknown], labels.Select(l => l.text));
    }

    [Fact]
    public void Absent_map_changes_nothing()
    {
        var label = Label("Play");
        label.text = "as authored";

        POMIUtil.setString(null);

        Assert.Equal("as authored", label.text);
    }

    private Text Label(string name) => _world.CreateObject(name).AddComponent<Text>();
}
