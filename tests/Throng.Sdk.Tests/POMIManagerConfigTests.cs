/*
 * Checks how POMIManager.readGbConfig turns a JSON text into static settings: app name,
 * description, channel and two flags, with getGBConfigString reading single values back. Each test
 * reads one or two documents and then inspects those statics and the lines captured by the scope's
 * log. The statics outlive a call, so the second read in a test shows what a new document replaces
 * and what it leaves. The class makes a PlatformScope per test and disposes it afterwards; the
 * defaults checked before a first document rely on no earlier state being left.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class POMIManagerConfigTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public POMIManagerConfigTests()
    {
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Document_sets_names_channel_and_flags()
    {
        POMIManager.readGbConfig("""{"appname":"Throng","appdesc":"crowd runner","channel":"gp","debug":true,"uselocal":true}""");

        Assert.Equal(("Throng", "crowd runner", "gp"), (POMIManager.m_appname, POMIManager.m_appdesc, POMIManager.channel));
        Assert.True(POMIManager.ifDebug);
        Assert.True(POMIManager.ifLocal);
        // The raw text is logged ahead of anything else the read reports, so it is entry 0 here.
        Assert.Equal("""POMIMSG POMIManager adver read gbcfg {"appname":"Throng","appdesc":"crowd runner","channel":"gp","debug":true,"uselocal":true}""", _scope.Log.Lines[0]);
    }

    [Fact]
    public void Later_document_without_flags_keeps_them_and_absent_names_become_none()
    {
        POMIManager.readGbConfig("""{"appname":"Throng","appdesc":"crowd runner","channel":"gp","debug":true,"uselocal":true}""");

        // Names and flags follow different rules: a name missing from the new document becomes
        // null, while a missing flag keeps the value set by the document before it.
        POMIManager.readGbConfig("""{"appname":"Throng 2"}""");

        Assert.Equal("Throng 2", POMIManager.m_appname);
        Assert.Null(POMIManager.m_appdesc);
        Assert.Null(POMIManager.channel);
        Assert.True(POMIManager.ifDebug);
        Assert.True(POMIManager.ifLocal);
    }

    [Fact]
    public void First_document_without_debug_leaves_it_false()
    {
        POMIManager.readGbConfig("""{"appname":"Throng"}""");

        Assert.False(POMIManager.ifDebug);
        Assert.Equal("Throng", POMIManager.getGBConfigString("appname"));
    }

    [Fact]
    public void Empty_text_is_logged_and_changes_nothing()
    {
        POMIManager.readGbConfig("""{"channel":"gp"}""");

        POMIManager.readGbConfig("");

        // The line is the fixed prefix with nothing after it. Being the last entry, it also shows
        // that no "ignored" error follows, unlike text that fails to parse.
        Assert.Equal("POMIMSG POMIManager adver read gbcfg ", _scope.Log.Lines[^1]);
        Assert.Equal("gp", POMIManager.channel);
    }

    /// <summary>
    /// The cases cover other JSON kinds, truncated text, plain words, a repeated key at the top
    /// level, a repeated key nested inside an array, and an escaped lone surrogate. Several carry a
    /// channel of "x" ahead of the defect, so a reader that applied values while parsing would fail
    /// the check for "gp".
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"debug\"")]
    [InlineData("42")]
    [InlineData("{\"channel\":")]
    [InlineData("not json")]
    [InlineData("{\"channel\":\"x\",\"channel\":\"y\"}")]
    [InlineData("{\"channel\":\"x\",\"extra\":{\"k\":[{\"a\":1,\"a\":2}]}}")]
    [InlineData("{\"channel\":\"x\",\"appname\":\"\\udc00\"}")]
    public void Text_that_is_not_a_JSON_object_is_logged_and_keeps_the_earlier_document(string text)
    {
        POMIManager.readGbConfig("""{"channel":"gp","debug":true}""");

        POMIManager.readGbConfig(text);

        Assert.Equal("gp", POMIManager.channel);
        Assert.Equal("gp", POMIManager.getGBConfigString("channel"));
        Assert.True(POMIManager.ifDebug);
        Assert.Equal(Severity.Error, _scope.Log.Entries[^1].Severity);
        Assert.StartsWith("POMIMSG POMIManager adver read gbcfg ignored", _scope.Log.Lines[^1]);
    }

    [Theory]
    [InlineData("\"false\"")]
    [InlineData("0")]
    [InlineData("null")]
    [InlineData("{}")]
    public void Flag_that_is_not_a_JSON_boolean_keeps_its_value(string value)
    {
        POMIManager.readGbConfig("""{"debug":true,"uselocal":true}""");

        // The value is spliced in as raw JSON: "\"false\"" arrives as a JSON string and 0 as a
        // number, and neither may be taken for false.
        POMIManager.readGbConfig("{\"debug\":" + value + ",\"uselocal\":" + value + "}");

        Assert.True(POMIManager.ifDebug);
        Assert.True(POMIManager.ifLocal);
        // Skip(2) passes over the raw-text line of each of the two reads; the warnings come after
        // them, debug before uselocal.
        Assert.Equal(
            [
                (Severity.Warning, "POMIMSG POMIManager adver read gbcfg ignored debug: not a boolean " + value),
                (Severity.Warning, "POMIMSG POMIManager adver read gbcfg ignored uselocal: not a boolean " + value),
            ],
            _scope.Log.Entries.Skip(2));
    }

    [Fact]
    public void False_flags_switch_them_off()
    {
        POMIManager.readGbConfig("""{"debug":true,"uselocal":true}""");

        POMIManager.readGbConfig("""{"debug":false,"uselocal":false}""");

        Assert.False(POMIManager.ifDebug);
        Assert.False(POMIManager.ifLocal);
    }

    /// <summary>
    /// A number comes back as its digits, an object as its JSON text, and a JSON null just like a
    /// missing key, as null.
    /// </summary>
    [Theory]
    [InlineData("base_application_id", "")]
    [InlineData("advertparam_levelend_it_lowerlevel", "3")]
    [InlineData("advertparam_levelend_it_levelinterval", "2")]
    [InlineData("extra", "{\"a\":1}")]
    [InlineData("nothing", null)]
    [InlineData("gone", null)]
    public void Config_string_converts_values_to_text(string key, string? expected)
    {
        POMIManager.readGbConfig("""{"base_application_id":"","advertparam_levelend_it_lowerlevel":3,"advertparam_levelend_it_levelinterval":"2","extra":{"a":1},"gone":null}""");

        Assert.Equal(expected, POMIManager.getGBConfigString(key));
    }

    [Fact]
    public void Config_string_is_none_before_any_document()
    {
        Assert.Null(POMIManager.getGBConfigString("appname"));
        // Before a document the channel is empty text, whereas a document without one makes it
        // null, so callers can meet both.
        Assert.Equal("", POMIManager.channel);
        Assert.False(POMIManager.ifDebug);
    }
}
