/*
 * Covers the small helpers of POMIUtil that other code leans on: log lines, stored preferences,
 * the run count, the device id and the empty-text check. Values go in through Platform or through
 * POMIUtil itself and are read back from the other side or from the scope's captured log. Absence
 * is a theme throughout: a missing integer reads as -1, a missing string as null, and a missing
 * run count as 0.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class POMIUtilTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public POMIUtilTests()
    {
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Level 2 maps to Warning and 3 to Error; the levels on both sides of them, 0, 1, 4 and 5,
    /// give Info.
    /// </summary>
    [Theory]
    [InlineData(0, Severity.Info)]
    [InlineData(1, Severity.Info)]
    [InlineData(2, Severity.Warning)]
    [InlineData(3, Severity.Error)]
    [InlineData(4, Severity.Info)]
    [InlineData(5, Severity.Info)]
    public void Log_line_is_the_same_for_every_level_and_only_the_severity_differs(int level, Severity expected)
    {
        POMIUtil.POMILog(level, "AdvertPlacement adver", "show levelend_it");

        var entry = Assert.Single(_scope.Log.Entries);
        Assert.Equal("POMIMSG AdvertPlacement adver show levelend_it", entry.Line);
        Assert.Equal(expected, entry.Severity);
    }

    /// <summary>
    /// The second case joins null parts, which count as empty just as in string.Concat. The third
    /// builds a message of 1,024 characters (17 + 300 + 7 + 700), so a long line must come out
    /// whole.
    /// </summary>
    public static TheoryData<int, string?, string?[]> JoinedLines => new()
    {
        { 1, "AdvertBaseController", ["AdmobIntersController", " ID ", "unit-0", " source ", "Admob", " isload called"] },
        { 3, null, [null, "", null] },
        { 2, "POMIUnityReport", ["reportEvent name ", new string('x', 300), " param ", new string('y', 700)] },
    };

    [Theory]
    [MemberData(nameof(JoinedLines))]
    public void Joined_line_matches_the_line_of_the_concatenated_message(int level, string? tag, string?[] parts)
    {
        POMIUtil.POMILog(level, tag, string.Concat(parts));
        POMIUtil.POMILogJoined(level, tag, parts);

        var entries = _scope.Log.Entries;
        // Exactly two entries means the joined form writes one line for all its parts, not one per
        // part.
        Assert.Equal(2, entries.Count);
        Assert.Equal(entries[0], entries[1]);
    }

    [Fact]
    public void Absent_tag_and_message_count_as_empty_text()
    {
        POMIUtil.POMILog(1, null, null);

        // Both spaces remain: one follows the prefix and one separates the tag from the message.
        Assert.Equal("POMIMSG  ", Assert.Single(_scope.Log.Lines));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(-3, 0)]
    [InlineData(42, 42)]
    public void Run_count_reads_stored_value_with_missing_and_negative_as_zero(int? stored, int expected)
    {
        // For null nothing is written, which is what makes the key missing. A stored -3 is read as
        // 0, so callers see no negative count.
        if (stored is { } value)
            Platform.Preferences.SetInt(POMIUtil.PREFERENCE_TAG_APPRUNCOUNT, value);

        Assert.Equal(expected, POMIUtil.AppRunCount);
    }

    [Fact]
    public void Setting_the_run_count_stores_it_under_its_key()
    {
        POMIUtil.AppRunCount = 1;

        Assert.Equal(1, POMIUtil.AppRunCount);
        // The literal key pins the stored name, as renaming it would lose counts already saved.
        // The default of -1 would show if nothing were stored there.
        Assert.Equal(1, Platform.Preferences.GetInt("appruncount", -1));
    }

    [Fact]
    public void Absent_preferences_read_as_minus_one_and_as_no_text()
    {
        Assert.Equal(-1, POMIUtil.getPreferenceInt("last_show_index_banner"));
        Assert.Null(POMIUtil.getPreferenceString("gbconfig"));
    }

    [Fact]
    public void Deleted_preference_reads_as_absent_again()
    {
        // A stored empty string is distinct from an absent one, so clearing a value takes
        // delPreference.
        POMIUtil.setPreferenceString("gbconfig", "");
        Assert.Equal("", POMIUtil.getPreferenceString("gbconfig"));

        POMIUtil.delPreference("gbconfig");

        Assert.Null(POMIUtil.getPreferenceString("gbconfig"));
    }

    [Fact]
    public void Device_id_comes_from_the_device_facts()
    {
        Platform.Device.DeviceId = "5f0c";

        Assert.Equal("5f0c", POMIUtil.DeviceID);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" ", false)]
    public void Null_or_empty_text(string? text, bool expected) =>
        Assert.Equal(expected, POMIUtil.isNullorEmptyString(text));
}
