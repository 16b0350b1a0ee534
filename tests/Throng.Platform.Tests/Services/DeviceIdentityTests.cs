/*
 * Checks how a device id is made: a machine id is read from a file, or a random one is made and
 * stored, and then hashed with a salt. The tests take these steps one at a time through the static
 * methods of DeviceIdentity, and last through ForThisMachine. Files go into a temporary folder
 * that is removed after each test.
 */
namespace Throng.Platform.Tests.Services;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Both rows join to "abc", so they share one hash. The first also fixes the order: with the
    /// machine id in front it would hash "cab".
    /// </summary>
    [Theory]
    [InlineData("c", "ab")]
    [InlineData("abc", "")]
    public void The_id_is_the_lowercase_hex_sha256_of_salt_then_machine_id(string machineId, string salt) =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", DeviceIdentity.Compute(machineId, salt));

    [Fact]
    public void The_id_is_stable_depends_on_the_salt_and_hides_the_raw_id()
    {
        const string machineId = "4c4c4544003957108052b4c04f384833";
        var id = DeviceIdentity.Compute(machineId, DeviceIdentity.DefaultSalt);

        Assert.Equal(id, DeviceIdentity.Compute(machineId, DeviceIdentity.DefaultSalt));
        Assert.NotEqual(id, DeviceIdentity.Compute(machineId, "another product"));
        Assert.NotEqual(id, DeviceIdentity.Compute(machineId + "0", DeviceIdentity.DefaultSalt));
        Assert.NotEqual(machineId, id);
        Assert.DoesNotContain(machineId, id);
    }

    /// <summary>
    /// A file with nothing but white space counts as having no id, so null comes back and not an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("abc123\n", "abc123")]
    [InlineData("  \n", null)]
    public void The_machine_id_file_is_read_trimmed(string content, string? expected)
    {
        var path = _folder.File("machine-id");
        File.WriteAllText(path, content);
        Assert.Equal(expected, DeviceIdentity.ReadMachineId(path));
    }

    [Fact]
    public void A_missing_machine_id_file_reads_as_none() =>
        Assert.Null(DeviceIdentity.ReadMachineId(_folder.File("absent/machine-id")));

    [Fact]
    public void Without_a_machine_id_a_random_one_is_made_once_and_kept()
    {
        var dataDirectory = _folder.File("data");
        var first = DeviceIdentity.StoredRandomId(dataDirectory);
        var again = DeviceIdentity.StoredRandomId(dataDirectory);
        // A second, fresh folder must give another id, which shows that the value is random and
        // not derived from the machine.
        using var other = new TempFolder();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, DeviceIdentity.StoredRandomId(other.Path));
    }

    [Fact]
    public void An_id_that_cannot_be_kept_serves_the_run_with_a_warning()
    {
        using var scope = new ServicesScope();
        var dataDirectory = _folder.File("data");
        // A directory standing where the id file belongs makes it impossible to store the id. The
        // caller must still get a usable one, and the log a single warning.
        Directory.CreateDirectory(Path.Combine(dataDirectory, "device-id"));

        Assert.Matches("^[0-9a-f]{32}$", DeviceIdentity.StoredRandomId(dataDirectory));

        Assert.Single(scope.Log.Entries, e => e.Severity == Severity.Warning && e.Line.StartsWith("Device id could not be kept in ", StringComparison.Ordinal));
    }

    [Fact]
    public void This_machine_keeps_one_hashed_id_across_runs()
    {
        // 64 hex digits are the 32 bytes of a SHA-256 hash, against 32 digits for a stored random
        // id. Both calls pass the same folder, so an id kept there can be found again.
        var id = DeviceIdentity.ForThisMachine(_folder.Path);
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Equal(id, DeviceIdentity.ForThisMachine(_folder.Path));
    }
}
