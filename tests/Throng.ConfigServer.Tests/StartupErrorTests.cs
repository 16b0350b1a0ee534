/*
 * Runs the server as a child process against a setup it cannot start with, and checks the exit
 * code, the error output and the files left behind. Prepare builds the faulty data directory under
 * the test's temporary folder, and Snapshot hashes the files there before and after the run. A
 * busy port is the one fault that lies outside that folder.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace Throng.ConfigServer.Tests;

/// <summary>
/// Settings a server cannot start with: each ends the process with exit code 2 and one sentence on
/// the error output, and a store file that is not the server's own is left byte for byte.
/// </summary>
public sealed class StartupErrorTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-configserver-start-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// PortInUse spoils the address; the other values spoil the data directory, and Prepare turns
    /// them into files on disk.
    /// </summary>
    public enum Setup
    {
        PortInUse,
        DataDirectoryIsAFile,
        DataDirectoryUnderAFile,
        StoreOfRandomBytes,
        StoreWithTablesOfAnotherShape,
        DatabaseOfAnotherProgram,
    }

    [Theory]
    [InlineData(Setup.PortInUse, "address already in use")]
    [InlineData(Setup.DataDirectoryIsAFile, "is a file, not a folder")]
    [InlineData(Setup.DataDirectoryUnderAFile, "which is a file")]
    [InlineData(Setup.StoreOfRandomBytes, "file is not a database")]
    [InlineData(Setup.StoreWithTablesOfAnotherShape, "has a table \"documents\" without the column \"kind\"")]
    [InlineData(Setup.DatabaseOfAnotherProgram, "is not a document store (it holds a table \"users\")")]
    public void A_start_that_cannot_serve_ends_with_one_sentence_and_exit_code_2_and_touches_no_foreign_store(Setup setup, string reason)
    {
        // The socket listens on a free port picked by the system and is held until the test ends,
        // so the port stays taken for the whole run of the child. It is opened in every case, but
        // only PortInUse points the server at it.
        using var busy = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        busy.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        busy.Listen();
        var url = setup == Setup.PortInUse ? "http://127.0.0.1:" + ((IPEndPoint)busy.LocalEndPoint!).Port : "http://127.0.0.1:0";
        var dataDirectory = Prepare(setup);
        // Taken after Prepare, so the files it wrote belong to the expected state.
        var before = Snapshot();

        var (exit, stdout, stderr) = ConfigServerProcess.Run("--ConfigServer:Url=" + url, "--ConfigServer:DataDirectory=" + dataDirectory);

        Assert.Equal(2, exit);
        // Single fails on no line as well as on two, which holds the server to one sentence.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The configuration server could not start: ", line);
        Assert.Contains(reason, line);
        // Lines of a .NET stack trace begin with this text, so an exception printed in full on
        // either output fails here.
        Assert.DoesNotContain("   at ", stdout + stderr);
        // With a busy port the data directory itself is usable, so the server may create files
        // there before it fails; the comparison covers only the cases with a spoiled directory.
        if (setup != Setup.PortInUse)
            Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Returns the path to pass as the data directory. For PortInUse it is a path where nothing
    /// exists yet.
    /// </summary>
    private string Prepare(Setup setup)
    {
        var store = Path.Combine(_folder.Path, "store");
        switch (setup)
        {
            case Setup.DataDirectoryIsAFile:
                File.WriteAllText(store, "not a folder");
                return store;
            case Setup.DataDirectoryUnderAFile:
                File.WriteAllText(store, "not a folder");
                // The parent of this path is a file, so no folder can be created along it.
                return Path.Combine(store, "below", "configserver");
            case Setup.StoreOfRandomBytes:
                Directory.CreateDirectory(store);
                // The fixed seed gives the same 8192 bytes on each run, drawn from the 256
                // possible byte values.
                File.WriteAllBytes(Path.Combine(store, SqliteDocumentStore.FileName), new Random(20).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 8192));
                return store;
            case Setup.StoreWithTablesOfAnotherShape:
                // The table has the name the server uses but lacks the kind column, which is what
                // the expected message names.
                Database(store, "CREATE TABLE documents (version INTEGER PRIMARY KEY, body TEXT); INSERT INTO documents (body) VALUES ('{}');");
                return store;
            case Setup.DatabaseOfAnotherProgram:
                Database(store, "CREATE TABLE users (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO users (name) VALUES ('someone');");
                return store;
            default:
                return store;
        }
    }

    private static void Database(string folder, string sql)
    {
        Directory.CreateDirectory(folder);
        // An unpooled connection lets go of the file on dispose, before Snapshot reads it and the
        // child process opens it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, SqliteDocumentStore.FileName), Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Every file under the test's folder with its bytes.</summary>
    private List<(string Path, string Hash)> Snapshot() =>
        Directory.GetFiles(_folder.Path, "*", SearchOption.AllDirectories).Order()
            .Select(f => (f, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))))).ToList();
}
