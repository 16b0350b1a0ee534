/*
 * Checks the listening settings at two depths: one test runs a real server over TLS and sends
 * requests through it, the other only calls ConfigServerApp.Create and expects it to throw. Both
 * take their certificate from one helper, which writes a password-protected PKCS#12 file into a
 * temporary folder. xUnit builds a new instance of the class for each case, so each case has its
 * own folder, removed by Dispose.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Throng.ConfigServer.Tests;

/// <summary>Where and how the server listens.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-configserver-settings-");

    public void Dispose() => _folder.Dispose();

    /// <summary>A self-signed certificate for 127.0.0.1 in a PKCS#12 file.</summary>
    private (string Path, X509Certificate2 Certificate) Certificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects to an IP address, so the address must stand in the certificate as an
        // IP entry; without it the handshake would also report a name mismatch, which the test's
        // client refuses.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var path = _folder.File("server.pfx");
        File.WriteAllBytes(path, certificate.Export(X509ContentType.Pkcs12, "pfx-password"));
        return (path, certificate);
    }

    [Fact]
    public async Task With_a_certificate_the_server_speaks_https()
    {
        var (path, certificate) = Certificate();
        await using var server = await RunningServer.StartAsync(more: new Dictionary<string, string>
        {
            ["Url"] = "https://127.0.0.1:0",
            ["CertificatePath"] = path,
            ["CertificatePassword"] = "pfx-password",
        });
        // The client is replaced before the first request, since a default one rejects a
        // self-signed certificate. The errors must equal the chain error exactly: a name mismatch
        // sets a further flag and fails the comparison, and so does another certificate's
        // thumbprint.
        server.UseClient(new HttpClient(new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, errors) =>
                errors == SslPolicyErrors.RemoteCertificateChainErrors && presented?.Thumbprint == certificate.Thumbprint,
        }));
        using (var published = await server.Publish("global", "com.throng.game", "desktop", Documents.Global("Throng over TLS")))
            Assert.Equal(HttpStatusCode.Created, published.StatusCode);

        Assert.StartsWith("https://", server.Address);
        Assert.Contains("Throng over TLS", await server.AskText("GetGBConfig", "com.throng.game", "desktop"));
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080", false, null, "plain http is served only on loopback")]
    [InlineData("http://192.168.1.20:5080", false, null, "plain http is served only on loopback")]
    [InlineData("https://127.0.0.1:0", false, null, "CertificatePath")]
    [InlineData("http://127.0.0.1:0", true, null, "CertificatePath")]
    [InlineData("ftp://127.0.0.1:21", false, null, "http or https")]
    [InlineData("http://config.example:5080", false, null, "an IP address or localhost")]
    [InlineData("http://127.0.0.1:0", false, "0", "MaxBodyBytes")]
    public void A_setting_that_would_serve_unsafely_or_not_at_all_stops_the_start(string url, bool certificate, string? maxBodyBytes, string message)
    {
        // Each row spoils one thing: the body limit falls back to 65536 so that only the row with
        // "0" can fail on it, and the certificate file is written only for the row that pairs one
        // with plain http.
        var settings = new Dictionary<string, string?>
        {
            ["ConfigServer:Url"] = url,
            ["ConfigServer:DataDirectory"] = _folder.Path,
            ["ConfigServer:CertificatePath"] = certificate ? Certificate().Path : null,
            ["ConfigServer:MaxBodyBytes"] = maxBodyBytes ?? "65536",
        };

        // Create itself must throw. Nothing here starts the app, so the addresses in the rows need
        // not exist on this machine.
        var error = Assert.Throws<InvalidOperationException>(() => ConfigServerApp.Create([], settings));

        Assert.Contains(message, error.Message);
    }
}
