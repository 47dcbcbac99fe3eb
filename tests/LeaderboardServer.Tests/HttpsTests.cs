/*
 * Runs the server as a process with a certificate made for the test, and checks that it answers
 * over HTTPS, gives plain HTTP no usable answer and stops with a message when the certificate
 * cannot be loaded. MakeCertificate writes the certificate and key as PEM files, whose paths go on
 * the server's command line. The client then accepts just that certificate, by comparing hashes.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace LeaderboardServer.Tests;

public sealed class HttpsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "leaderboard-https-" + Guid.NewGuid().ToString("N"));

    public HttpsTests() => Directory.CreateDirectory(_folder);

    /// <summary>A self-signed certificate for 127.0.0.1, written as PEM files; the certificate.</summary>
    private X509Certificate2 MakeCertificate(out string certFile, out string keyFile)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        // The address goes into the subject alternative names, where TLS clients look for the host
        // they connect to.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Starting five minutes in the past keeps small clock differences from making the
        // certificate not yet valid.
        var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        certFile = Path.Combine(_folder, "server.crt");
        keyFile = Path.Combine(_folder, "server.key");
        File.WriteAllText(certFile, cert.ExportCertificatePem());
        // The certificate's PEM holds only the public part, so the key needs a file of its own.
        File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        return cert;
    }

    [Fact]
    public async Task WithACertificateTheServerAnswersOverHttpsAndTheTokenTravelsEncrypted()
    {
        var cert = MakeCertificate(out var certFile, out var keyFile);
        // Port 0 lets the system pick a free port; the real one is read from server.Url.
        using var server = ServerProcess.Start("--port", "0", "--data", Path.Combine(_folder, "players.db"), "--cert", certFile, "--key", keyFile,
            "--accept-unverified");
        Assert.StartsWith("https://127.0.0.1:", server.Url);
        Assert.True(ConnectionServer_MayCarryToken(server.Url));
        var handler = new SocketsHttpHandler();
        // Trust exactly this certificate.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, _) => presented?.GetCertHashString() == cert.GetCertHashString();
        using var http = new HttpClient(handler);
        var token = await ServerScenarios.Register(http, server.Url, "Secure");
        using var write = await ServerScenarios.Post(http, server.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("Secure", 8)), token);
        Assert.Equal(HttpStatusCode.OK, write.StatusCode);
        // Plain HTTP to the same port gets no answer it could use.
        using var plain = new HttpClient();
        // The server expects a TLS handshake on this port, so the plain request breaks off with an
        // exception instead of a status code. ThrowsAny also accepts derived exception types.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.PostAsync(server.Url.Replace("https:", "http:"),
            new FormUrlEncodedContent([new("GiveMeUsers", "5")])));
    }

    private static bool ConnectionServer_MayCarryToken(string url) => ConnectionServer.MayCarryToken(url);

    [Theory]
    [InlineData("missing", "The certificate (--cert")]
    [InlineData("not PEM", "The certificate (--cert")]
    public async Task ABrokenCertificateStopsTheServerWithAMessage(string what, string message)
    {
        var certFile = Path.Combine(_folder, "bad.crt");
        // In the "missing" case the file is never written, so the path leads nowhere; otherwise it
        // exists but holds no PEM.
        if (what != "missing") File.WriteAllText(certFile, "hello");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Certificate and key name the same bad file, yet the message must speak of --cert, so the
        // certificate's problem has to be the one reported.
        foreach (var a in new[] { typeof(LeaderboardApp).Assembly.Location, "--port", "0", "--data", Path.Combine(_folder, "p.db"), "--cert", certFile, "--key", certFile })
            info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // The read ends when the process closes its error stream, so it comes before the wait for
        // the exit; waiting first could hang if the child filled the pipe.
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.Equal(1, p.ExitCode);
        Assert.StartsWith(message, error);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
