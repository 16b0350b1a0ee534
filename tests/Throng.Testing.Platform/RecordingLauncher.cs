using Throng.Platform;

namespace Throng.Testing;

/// <summary>Stands in for the system's opener and keeps every address it takes.</summary>
public sealed class RecordingLauncher : IUrlLauncher
{
    public List<Uri> Opened { get; } = [];

    /// <summary>When set, the opener takes nothing, as on a machine without a browser.</summary>
    public bool NoBrowser { get; set; }

    public bool Launch(Uri address)
    {
        if (NoBrowser) return false;
        Opened.Add(address);
        return true;
    }
}
