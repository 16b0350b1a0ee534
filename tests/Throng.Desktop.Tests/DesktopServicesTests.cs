using Throng.Platform;
using PlatformServices = Throng.Platform.Platform;

namespace Throng.Desktop.Tests;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("throng-services-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _scope.Dispose();
    }

    private DesktopServiceSettings Settings(string salt = DeviceIdentity.DefaultSalt) =>
        new(Path.Combine(_folder, "data"), Path.Combine(_folder, "Resources"), Path.Combine(_folder, "StreamingAssets"), salt);

    [Fact]
    public void Installed_services_keep_their_files_in_the_data_directory()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Resources"));
        File.WriteAllText(Path.Combine(_folder, "Resources", "greeting.txt"), "hi");

        using (DesktopServices.Install(Settings()))
        {
            PlatformServices.Preferences.SetInt("Level", 4);
            PlatformServices.Log.Info("started");
            Assert.Equal("hi", PlatformServices.Text.LoadResource("greeting"));
            Assert.Equal(Path.Combine(_folder, "StreamingAssets"), PlatformServices.Text.StreamingAssetsPath);
            Assert.Equal(Path.Combine(_folder, "data"), PlatformServices.Device.PersistentDataPath);
            Assert.Matches("^[0-9a-f]{64}$", PlatformServices.Device.DeviceId);
            Assert.True(PlatformServices.Web.Get("http://example.com/").IsNetworkError);
        }

        using var reopened = SqlitePreferenceStore.OpenIn(Path.Combine(_folder, "data"));
        Assert.Equal(4, reopened.GetInt("Level", -1));
        Assert.Contains(File.ReadAllLines(Path.Combine(_folder, "data", DesktopServices.LogFileName)), l => l.EndsWith("[info] started"));
    }

    [Fact]
    public void The_device_id_follows_the_salt_setting()
    {
        string first, second;
        using (DesktopServices.Install(Settings("one")))
            first = PlatformServices.Device.DeviceId;
        using (DesktopServices.Install(Settings("two")))
            second = PlatformServices.Device.DeviceId;

        Assert.NotEqual(first, second);
    }
}
