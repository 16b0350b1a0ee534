using System.Security.Cryptography;
using System.Text;

namespace Throng.Platform;

/// <summary>
/// The device identifier handed to servers: a salted SHA-256 of the machine id, so the raw id never
/// leaves the machine and two products with different salts cannot match their users.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>The salt used unless a setting names another; it keeps ids apart, it is not a secret.</summary>
    public const string DefaultSalt = "throng-device-id-v1";

    private const string MachineIdFile = "/etc/machine-id";
    private const string FallbackIdFile = "device-id";

    /// <summary>Lowercase hex SHA-256 of <paramref name="salt"/> followed by <paramref name="machineId"/>.</summary>
    public static string Compute(string machineId, string salt) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + machineId)));

    /// <summary>The identifier of this machine: from the system's machine id, else from one kept in <paramref name="dataDirectory"/>.</summary>
    public static string ForThisMachine(string dataDirectory, string salt = DefaultSalt) =>
        Compute(ReadMachineId(MachineIdFile) ?? StoredRandomId(dataDirectory), salt);

    internal static string? ReadMachineId(string path)
    {
        try
        {
            var id = File.ReadAllText(path).Trim();
            return id.Length > 0 ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A random id made on first use and kept, so the identifier stays the same across runs. One that
    /// cannot be kept (a full disk) serves this run only: the game starts all the same.
    /// </summary>
    internal static string StoredRandomId(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FallbackIdFile);
        if (ReadMachineId(path) is { } kept)
            return kept;
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning($"Device id could not be kept in {path} ({e.Message}); this run uses one of its own");
        }
        return id;
    }
}
