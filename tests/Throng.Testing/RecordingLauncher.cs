using Throng.Platform;

namespace Throng.Testing;

/// <summary>Stands in for the system's opener and keeps every address it is handed.</summary>
public sealed class RecordingLauncher : IUrlLauncher
{
    public List<Uri> Opened { get; } = [];

    public void Launch(Uri address) => Opened.Add(address);
}
