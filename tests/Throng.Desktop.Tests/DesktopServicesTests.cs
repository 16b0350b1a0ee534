/*
 * Installs the real desktop services over a temporary folder and uses them through the static
 * Platform. What Install returns is disposed at the end of each using block, and files are
 * inspected or services installed again only after that. The tests cover persistence, a log file
 * that cannot be opened, and the device id's dependence on the salt.
 */
using Throng.Platform;
using PlatformServices = Throng.Platform.Platform;

namespace Throng.Desktop.Tests;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _folder = new("throng-services-");

    public void Dispose()
    {
        _folder.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// All paths lie in the temporary folder, so between two calls in one test only the salt can
    /// differ.
    /// </summary>
    private DesktopServiceSettings Settings(string salt = DeviceIdentity.DefaultSalt) =>
        new(_folder.File("data"), _folder.File("Resources"), _folder.File("StreamingAssets"), salt);

    [Fact]
    public void Installed_services_keep_their_files_in_the_data_directory()
    {
        // The resource is asked for as "greeting", without the .txt extension that the file has on
        // disk.
        Directory.CreateDirectory(_folder.File("Resources"));
        File.WriteAllText(Path.Combine(_folder.Path, "Resources", "greeting.txt"), "hi");

        using (DesktopServices.Install(Settings()))
        {
            PlatformServices.Preferences.SetInt("Level", 4);
            PlatformServices.Log.Info("started");
            Assert.Equal("hi", PlatformServices.Text.LoadResource("greeting"));
            Assert.Equal(_folder.File("StreamingAssets"), PlatformServices.Text.StreamingAssetsPath);
            Assert.Equal(_folder.File("data"), PlatformServices.Device.PersistentDataPath);
            // The id is 64 lowercase hexadecimal digits, the length of 32 bytes.
            Assert.Matches("^[0-9a-f]{64}$", PlatformServices.Device.DeviceId);
            Assert.True(PlatformServices.Web.Get("http://example.com/").IsNetworkError);
        }

        // Reading through a new store after disposal shows that the value was written to disk; the
        // default -1 would come back if it had been lost.
        using var reopened = SqlitePreferenceStore.OpenIn(_folder.File("data"));
        Assert.Equal(4, reopened.GetInt("Level", -1));
        Assert.Contains(File.ReadAllLines(Path.Combine(_folder.Path, "data", DesktopServices.LogFileName)), l => l.EndsWith("[info] started"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_game_starting()
    {
        // A folder in the log file's place cannot be opened for writing, whoever runs the test.
        Directory.CreateDirectory(Path.Combine(_folder.File("data"), DesktopServices.LogFileName));
        var memory = new MemoryLogSink();

        using (DesktopServices.Install(Settings()))
        {
            PlatformServices.Log.AddSink(memory);
            PlatformServices.Log.Info("started");
            PlatformServices.Preferences.SetInt("Level", 3);
            Assert.Equal(3, PlatformServices.Preferences.GetInt("Level", 0));
        }

        // The memory sink joined after Install, so it holds only what was logged from then on.
        Assert.Equal(["started"], memory.Lines);
        Assert.True(Directory.Exists(Path.Combine(_folder.File("data"), DesktopServices.LogFileName)));
    }

    [Fact]
    public void The_device_id_follows_the_salt_setting()
    {
        string first, second;
        // The first installation is disposed before the second starts, because both set the same
        // static Platform.
        using (DesktopServices.Install(Settings("one")))
            first = PlatformServices.Device.DeviceId;
        using (DesktopServices.Install(Settings("two")))
            second = PlatformServices.Device.DeviceId;

        Assert.NotEqual(first, second);
    }
}
