namespace Throng.ConfigServer;

/// <summary>
/// A device's place, 0 to 99, among the devices of a package: a hash of the device id and the
/// package, the same on every server and at every start, so a device stays on its side of a rollout
/// while the share grows, and a device in a 10 % share is in every larger one.
/// </summary>
public static class RolloutBucket
{
    private const ulong Offset = 14695981039346656037;
    private const ulong Prime = 1099511628211;

    /// <summary>FNV-1a over the UTF-16 units of the id, a separator and the package; no allocation on the device path.</summary>
    public static int Of(string deviceId, string package)
    {
        var hash = Offset;
        foreach (var c in deviceId)
            hash = (hash ^ c) * Prime;
        hash = (hash ^ '\n') * Prime;
        foreach (var c in package)
            hash = (hash ^ c) * Prime;
        // The low bits of FNV mix poorly; fold the high half in before taking the remainder.
        return (int)((hash ^ (hash >> 32)) % DocumentHistory.FullShare);
    }
}
